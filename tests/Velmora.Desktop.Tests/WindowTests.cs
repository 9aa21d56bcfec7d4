/*
 * Runs the game as a separate process and judges it from outside: by exit code, printed output,
 * the --dump-ui listing and screenshots. Most tests build a --play script that begins with SignIn,
 * pass it through RunOk, then parse the listing with UiListing or the picture with Png. Each run
 * starts a new process, so a before-and-after comparison takes two runs with different scripts.
 * Tests that need a window take their display from RequireDisplay or skip, while the two about
 * refused starts pass a null display.
 */
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests;

/// <summary>The real executable in a real window (under Xvfb where there is no desktop).</summary>
public sealed class WindowTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The navigation tabs down the left side of the menu.</summary>
    private static readonly string[] Tabs = ["profilebutton", "casebutton", "inventbutton", "tradebutton", "chatbutton", "settingsbutton"];

    /// <summary>
    /// The sign-in panel covers the game at every start; "this device" signs in against the embedded
    /// backend. The daily gifts dialog may then come up over the middle of the menu.
    /// </summary>
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close;wait:0.2";

    /// <summary>
    /// Skip.If works by throwing, so a caller must be marked SkippableFact or SkippableTheory;
    /// under a plain Fact a missing display would count as a failure.
    /// </summary>
    private string RequireDisplay()
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        return display.Name!;
    }

    /// <summary>
    /// Fails on a non-zero exit with the game's whole output in the message, so callers can go
    /// straight to the listing or the screenshot.
    /// </summary>
    private static GameProcess.Result RunOk(string display, params string[] args)
    {
        var r = GameProcess.Run(display, Timeout, args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        return r;
    }

    [SkippableFact]
    public void Boots_draws_the_menu_frame_and_lists_its_tabs_with_rectangles()
    {
        var d = RequireDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-boot-{Guid.NewGuid():N}.png");
        var r = RunOk(d, "--play", SignIn, "--screenshot", shot, "--dump-ui", "--after", "0.5");

        var png = Png.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.Colours(0, 0, png.Width, png.Height) > 20, "the screenshot is (nearly) one flat colour");

        var entries = UiListing.Parse(r.Stdout);
        foreach (var name in Tabs)
        {
            var index = entries.FindIndex(e => e.Name == name);
            Assert.True(index >= 0, $"tab {name} is not in the listing:\n{r.Stdout}");
            var tab = entries[index];
            Assert.Contains("Button", tab.Kind);
            // Besides checking the layout, these bounds keep the Colours call below inside the
            // picture, because Png.At does not check its coordinates.
            Assert.True(tab.W > 20 && tab.H > 20 && tab.X >= 0 && tab.Y >= 0 && tab.X + tab.W <= 1280 && tab.Y + tab.H <= 720,
                $"tab {name} has no sensible rectangle: {tab}");
            // The listing is flat, with parents before their children. A tab's descendants are the
            // entries after it that are deeper: for a tab at depth 3 followed by depths 4, 5, 4,
            // 3, the first three belong to it.
            var caption = entries.Skip(index + 1).TakeWhile(e => e.Depth > tab.Depth).FirstOrDefault(e => e.Kind.Contains("Label"));
            Assert.True(caption is { Text.Length: > 0 }, $"tab {name} has no caption");
            // The caption really is drawn: text leaves many anti-aliased shades in the tab's rectangle.
            Assert.True(png.Colours((int)tab.X, (int)tab.Y, (int)tab.W, (int)tab.H) > 8, $"tab {name} shows no caption");
        }
    }

    /// <summary>
    /// The first two rows leave the choice to the locale; the third sets a Russian locale against
    /// --language Korean, and the option must win.
    /// </summary>
    [SkippableTheory]
    // locale, --language, the profile tab's caption
    [InlineData("ru_RU.UTF-8", null, "Профиль")]
    [InlineData("it_IT.UTF-8", null, "Profile")]
    [InlineData("ru_RU.UTF-8", "Korean", "프로필")]
    public void The_game_speaks_the_desktop_language_or_the_one_asked_for(string lang, string? language, string caption)
    {
        var d = RequireDisplay();
        string[] args = ["--play", SignIn, "--dump-ui", "--after", "0.2"];
        var r = GameProcess.RunInLocale(lang, d, Timeout, language == null ? args : ["--language", language, .. args]);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        var entries = UiListing.Parse(r.Stdout);
        var tab = entries.FindIndex(e => e.Name == "profilebutton");
        Assert.Contains(entries.Skip(tab + 1).TakeWhile(e => e.Depth > entries[tab].Depth), e => e.Text == caption);
    }

    /// <summary>
    /// Runs without a display and still expects the usage exit code, so the arguments must be
    /// checked before a window is opened.
    /// </summary>
    [Fact]
    public void A_language_the_game_does_not_speak_is_refused_on_the_command_line()
    {
        var r = GameProcess.Run(null, Timeout, "--language", "Klingon");
        Assert.Equal(Program.ExitUsage, r.ExitCode);
        Assert.Contains("Klingon", r.Output);
    }

    /// <summary>
    /// The window is 960x540 in both rows; only --shot-size differs, so "virtual" must give
    /// 1280x720 whatever the window measures.
    /// </summary>
    [SkippableTheory]
    [InlineData("window", 960, 540)]
    [InlineData("virtual", 1280, 720)]
    public void A_screenshot_has_the_window_size_or_the_virtual_one_and_the_start_prints_no_sound_library_noise(string size, int w, int h)
    {
        var d = RequireDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-size-{Guid.NewGuid():N}.png");
        var r = RunOk(d, "--size", "960x540", "--shot-size", size, "--screenshot", shot, "--after", "0.2");
        var png = Png.Load(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.True(png.Colours(0, 0, png.Width, png.Height) > 20, "the screenshot is (nearly) one flat colour");
        // Without a sound device: one line of our own, none of the sound library's.
        Assert.DoesNotContain("ALSA lib", r.Output);
        // None is accepted too, as a machine with a working sound device need not print the line.
        Assert.True(r.Output.Split('\n').Count(l => l.StartsWith("Audio:", StringComparison.Ordinal)) <= 1, r.Output);
    }

    [SkippableFact]
    public void A_scripted_click_on_a_tab_shows_its_panel()
    {
        var d = RequireDisplay();
        var before = UiListing.Parse(RunOk(d, "--play", SignIn, "--dump-ui", "--after", "0.2").Stdout);
        Assert.Contains(before, e => e.Name == "profilepanel");
        Assert.DoesNotContain(before, e => e.Name == "casepan");

        var after = UiListing.Parse(RunOk(d, "--play", SignIn + ";click:casebutton;wait:0.3", "--dump-ui", "--after", "0.2").Stdout);
        Assert.Contains(after, e => e.Name == "casepan");
        Assert.DoesNotContain(after, e => e.Name == "profilepanel");
    }

    [SkippableFact]
    public void The_chat_tab_joins_the_embedded_backend_and_Enter_sends_a_line()
    {
        var d = RequireDisplay();
        // The device's player is still "Your name": the chat asks for a name once, and this player skips.
        var ui = UiListing.Parse(RunOk(d, "--play", SignIn + ";click:chatbutton;click:chatnameskip;waitgone:loadcirclechat;click:chatinput;type:привет 你好;key:Enter;wait:1",
            "--dump-ui", "--after", "0.3").Stdout);
        // The order matters: the join notice must come first and the typed line directly after it.
        var lines = ui.Where(e => e.Name == "text").Select(e => e.Text).ToList();
        Assert.EndsWith(" joined.", lines[0]);
        Assert.Equal("привет 你好", lines[1]);
        // Single also demands exactly one "who" entry, so the join notice must not carry one.
        Assert.EndsWith("(you)", ui.Single(e => e.Name == "who").Text);
        Assert.DoesNotContain("привет", ui.Single(e => e.Name == "chatinput").Text); // emptied for the next line
    }

    /// <summary>
    /// The first click may already close the card, and the later ones then land on whatever lies at
    /// that spot. The case list must be in view afterwards, with no preview, confirmation or card
    /// open.
    /// </summary>
    [SkippableTheory]
    [InlineData("savebttn", 2)]
    [InlineData("sellbttn", 5)]
    public void Clicks_as_fast_as_the_window_takes_them_on_the_drop_card_reach_nothing_behind_it(string button, int clicks)
    {
        var d = RequireDisplay();
        var open = SignIn + ";click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;waitfor:savebttn;wait:0.5";
        var ui = UiListing.Parse(RunOk(d, "--play", $"{open};clicks:{clicks}:{button};wait:0.5", "--dump-ui", "--after", "0.1").Stdout);
        Assert.Contains(ui, e => e.Name == "caseslist");
        Assert.DoesNotContain(ui, e => e.Name.EndsWith("preview", StringComparison.Ordinal) || e.Name is "podtvwin" or "savebttn");
    }

    [SkippableFact]
    public void A_clicked_text_field_takes_typing_and_backspace()
    {
        var d = RequireDisplay();
        var before = UiListing.Parse(RunOk(d, "--play", SignIn, "--dump-ui", "--after", "0.2").Stdout).Single(e => e.Name == "IF").Text;
        var after = UiListing.Parse(RunOk(d, "--play", SignIn + ";click:IF;key:Backspace;type:Zoë 안", "--dump-ui", "--after", "0.2").Stdout)
            .Single(e => e.Name == "IF").Text;
        // Backspace takes the last character and the typing follows it: "abc" would end as "abZoë
        // 안". The field must not start empty, or the range would throw.
        Assert.Equal(before[..^1] + "Zoë 안", after);
    }

    [SkippableFact]
    public void Korean_chinese_japanese_and_cyrillic_text_draws_real_glyphs()
    {
        var d = RequireDisplay();
        // Draws the text in a fresh run and returns the path of its screenshot; the run's output
        // goes to the out parameter for the check on missing characters.
        string Shot(string text, out string output)
        {
            var file = Path.Combine(Path.GetTempPath(), $"velmora-text-{Guid.NewGuid():N}.png");
            output = RunOk(d, "--text-sample", text, "--screenshot", file, "--after", "0.3").Output;
            return file;
        }

        var korean = Png.Load(Shot("안녕하세요", out _));
        // Five question marks match the five Korean syllables, so if every glyph were missing the
        // two pictures would be the same and the difference count near 0.
        var marks = Png.Load(Shot("?????", out _));
        // The sample sits in the middle of the screen; missing glyphs would draw exactly as "?".
        Assert.True(korean.Differences(marks, 40, 260, 1200, 200) > 500, "Korean text draws like question marks");

        // Only the log counts here: with four scripts in one sample, a single character without a
        // font would be reported in it.
        Shot("Привет 你好 こんにちは 안녕하세요", out var log);
        Assert.DoesNotContain("no font has the character", log);
    }

    /// <summary>
    /// Needs no X server itself, hence a plain Fact. The message is looked for in Stderr alone, not
    /// in the combined output.
    /// </summary>
    [Fact]
    public void Without_a_display_it_says_so_and_exits_non_zero()
    {
        var r = GameProcess.Run(null, Timeout, "--screenshot", Path.Combine(Path.GetTempPath(), "never.png"));
        Assert.Equal(Program.ExitNoWindow, r.ExitCode);
        Assert.Contains("DISPLAY", r.Stderr);
    }
}
