/*
 * Checks the host's parts by calling them directly in the test process, with no game window and no
 * display. Fonts and text layout are measured with the real font chain, and configuration is
 * loaded from throwaway folders with a hashtable in place of the process environment. Play scripts
 * are parsed, and partly run, against a bare screen. The UI log is driven by a clock the test
 * passes in, so its timing does not depend on the machine. The tests share no state; each makes
 * its own fonts, folders and screens.
 */
using System.Collections;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Input;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Tests;

/// <summary>What the host does without a window: fonts, wrapping, settings, scripts.</summary>
public sealed class HeadlessTests
{
    [Fact]
    public void The_font_chain_covers_latin_cyrillic_chinese_japanese_korean_and_common_emoji()
    {
        // Receives the messages the chain reports for characters it has no font for; the checks
        // below count the entries for one code point.
        var missing = new List<string>();
        using var fonts = FontChain.Load(missing.Add);
        foreach (var ch in "Aé Жж 你好 こんにちは 안녕하세요".Where(c => c != ' '))
            Assert.True(fonts.Covers(ch), $"no font for '{ch}' in {string.Join(", ", fonts.Files)}");
        // Written as code points because three of them lie above U+FFFF and do not fit in one
        // char.
        foreach (var emoji in new[] { 0x1F44D, 0x1F525, 0x1F600, 0x2764, 0x2605 }) // thumbs up, fire, grin, heart, star
            Assert.True(fonts.Covers(emoji), $"no font for U+{emoji:X4} in {string.Join(", ", fonts.Files)}");
        Assert.False(fonts.Covers(0x10FFFD)); // a private-use character: reported, drawn as '?'
        Assert.Single(missing, l => l.Contains("U+10FFFD"));
        fonts.Covers(0x10FFFD);
        Assert.Single(missing, l => l.Contains("U+10FFFD")); // reported once only
    }

    [Fact]
    public void A_relayout_reusing_the_last_ones_paragraphs_gives_the_same_lines()
    {
        using var fonts = FontChain.Load(_ => { });
        // One memo goes through all five layouts in turn, so each starts from what the one before
        // left. The layout made without a memo is the reference: a paragraph reused for the wrong
        // width or size would show up as differing lines.
        var memo = new WrapMemo();
        var chat = string.Concat(Enumerable.Range(0, 40).Select(i => $"P{i % 3}: line {i} привет 你好 and words to wrap around the edge\r\n"));
        // Grown at the end, cut at the start, a repeated line, a narrower box, a different size.
        foreach (var (text, width, size) in new[]
                 {
                     (chat, 300f, 20), (chat + "new: one more\r\n", 300f, 20), (chat[(chat.IndexOf('\n') + 1)..] + "P0: line 1 привет 你好 and words to wrap around the edge\r\n", 300f, 20),
                     (chat, 180f, 20), (chat, 180f, 26),
                 })
            Assert.Equal(TextLayout.Layout(fonts.Regular, text, size, width, 1000, wrap: true).Lines,
                TextLayout.Layout(fonts.Regular, text, size, width, 1000, wrap: true, memo).Lines);
    }

    [Theory]
    [InlineData("one two three four five six seven", false)]
    [InlineData("你好世界你好世界你好世界你好世界", true)]
    [InlineData("Supercalifragilisticexpialidocious", true)]
    public void Wrapped_lines_fit_the_width(string text, bool splitsInsideWords)
    {
        using var fonts = FontChain.Load(_ => { });
        const float width = 120;
        var lines = TextLayout.Layout(fonts.Regular, text, 20, width, 1000, wrap: true);
        Assert.True(lines.Lines.Count > 1);
        // Half a unit of slack, as widths are measured in floating point.
        Assert.All(lines.Lines, l => Assert.True(l.Width <= width + 0.5f, $"'{l.Text}' is {l.Width} wide"));
        // Nothing may be lost or doubled by wrapping. Spaces are left out of the comparison, since
        // those at a line break need not belong to either line.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines.Lines.Select(l => l.Text)).Replace(" ", ""));
        // Text with spaces must break only at them: every word on a line has to be a whole word of
        // the input. The other two cases have no spaces, so they can wrap only by splitting.
        if (!splitsInsideWords)
            Assert.All(lines.Lines, l => Assert.All(l.Text.Split(' '), w => Assert.Contains(w, text.Split(' '))));
    }

    [Fact]
    public void Unwrapped_text_shrinks_to_fit_its_box()
    {
        using var fonts = FontChain.Load(_ => { });
        // With wrapping off, the 30 px asked for is an upper limit: the text stays on one line and
        // the pixel size drops until it fits the 150 units of width.
        var lines = TextLayout.Layout(fonts.Regular, "A rather long caption for a small button", 30, 150, 40, wrap: false);
        Assert.Single(lines.Lines);
        Assert.True(lines.PixelSize < 30);
        Assert.True(lines.Width <= 150.5f);
    }

    [Fact]
    public void Settings_come_from_the_file_then_the_environment_then_the_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-config").FullName;
        File.WriteAllText(Path.Combine(dir, ConfigLoader.FileName),
            """{ "Game": { "GameVersion": "2.5", "StoreUrl": "https://file.example/store", "ChatAppId": "from-file" } }""");
        // Leaves the game version out on purpose of the check below: that value must still come
        // from the file, while the two keys given here win over the file's.
        var env = new Hashtable { ["VELMORA_STORE_URL"] = "https://env.example/store", ["VELMORA_CHAT_APP_ID"] = "from-env" };

        var plain = ConfigLoader.Load(dir, env);
        Assert.Equal("2.5", plain.Config.GameVersion);
        Assert.Equal("https://env.example/store", plain.Config.StoreUrl);
        Assert.Equal("from-env", plain.Config.ChatAppId);
        Assert.False(plain.BackendGiven); // the embedded backend is started

        // The option marks the backend as given, so none is embedded. Its trailing slash is
        // dropped before other addresses are built on it, which keeps a double slash out of the
        // maintenance URL.
        var remote = ConfigLoader.Load(dir, env, backendOption: "http://10.1.2.3:5080/");
        Assert.True(remote.BackendGiven);
        Assert.Equal("http://10.1.2.3:5080", remote.Config.BackendUrl);
        Assert.Equal("http://10.1.2.3:5080/velmora/maintenance", remote.Config.MaintenanceUrl);

        // An absolute URL is not enough; a file scheme is refused.
        Assert.Throws<InvalidOperationException>(() => ConfigLoader.Load(dir, env, backendOption: "file:///etc/passwd"));
    }

    [Fact]
    public void The_house_reel_is_set_in_the_file_or_the_environment()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-config").FullName;
        File.WriteAllText(Path.Combine(dir, ConfigLoader.FileName), """{ "Game": { "VideoSeconds": 3.5, "VideoUnavailable": true } }""");
        // The two sources are merged key by key: the seconds and the missing video come from the
        // file, the failure to show from the environment, where "1" reads as true.
        var reel = ConfigLoader.Load(dir, new Hashtable { ["VELMORA_VIDEO_FAILS_TO_SHOW"] = "1" }).Reel;
        Assert.Equal(new Velmora.Game.Rewards.HouseReelSettings(Seconds: 3.5f, NoVideo: true, FailToShow: true), reel);
        Assert.Equal(new Velmora.Game.Rewards.HouseReelSettings(), ConfigLoader.Load(Directory.CreateTempSubdirectory().FullName, new Hashtable()).Reel);
        // Zero seconds, a word for a number and a word that is no yes or no each stop the load;
        // they do not fall back to the file's valid values.
        foreach (var (name, value) in new[] { ("VELMORA_VIDEO_SECONDS", "0"), ("VELMORA_VIDEO_SECONDS", "eight"), ("VELMORA_VIDEO_UNAVAILABLE", "maybe") })
            Assert.Throws<InvalidOperationException>(() => ConfigLoader.Load(dir, new Hashtable { [name] = value }));
    }

    [Fact]
    public void Achievement_identifiers_are_a_setting_of_seventeen()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-config").FullName;
        // Range takes a start and a count, so this gives rank2 to rank18: 17 entries, with rank18
        // at index 16.
        var ids = string.Join(",", Enumerable.Range(2, 17).Select(r => $"\"rank{r}\""));
        File.WriteAllText(Path.Combine(dir, ConfigLoader.FileName), $$"""{ "Game": { "AchievementIds": [{{ids}}] } }""");
        var fromFile = ConfigLoader.Load(dir, new Hashtable()).Config.AchievementIds;
        Assert.Equal("rank2", fromFile[0]);
        Assert.Equal("rank18", fromFile[16]);

        var env = new Hashtable { ["VELMORA_ACHIEVEMENT_IDS"] = string.Join(",", Enumerable.Range(2, 17).Select(r => $"e{r}")) };
        Assert.Equal("e18", ConfigLoader.Load(dir, env).Config.AchievementIds[16]);
        Assert.Equal(17, ConfigLoader.Load(Directory.CreateTempSubdirectory().FullName, new Hashtable()).Config.AchievementIds.Count);
        // A list of the wrong length is refused whole, neither padded nor cut to 17.
        Assert.Throws<InvalidOperationException>(() => ConfigLoader.Load(dir, new Hashtable { ["VELMORA_ACHIEVEMENT_IDS"] = "a,b" }));
    }

    /// <summary>
    /// The smaller of the two window-to-virtual ratios sets the scale, and the rest is split into
    /// two equal bars. For 1000×800 it is 1000 / 1280 = 0.78125, so the height is 562.5, given as
    /// 562, and the top bar is (800 - 562.5) / 2 = 118.75, given as 119. For 1500×700 it is 700 /
    /// 720, so the width is about 1244.4 and the left bar about 127.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]    // exact fit
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]  // same shape, larger
    [InlineData(1000, 800, 0, 119, 1000, 562)]  // taller window: bars above and below
    [InlineData(1500, 700, 128, 0, 1244, 700)]  // wider window: bars left and right
    public void The_virtual_screen_is_letterboxed_into_the_window(int w, int h, int x, int y, int bw, int bh)
    {
        var (view, bounds) = VelmoraGame.Letterbox(w, h);
        Assert.Equal((x, y, bw, bh), (bounds.X, bounds.Y, bounds.Width, bounds.Height));
        // Clicks go back through the inverse: the content's corners are the virtual screen's.
        Assert.True(System.Numerics.Matrix3x2.Invert(view, out var inverse));
        var topLeft = System.Numerics.Vector2.Transform(new(bounds.X, bounds.Y), inverse);
        var bottomRight = System.Numerics.Vector2.Transform(new(bounds.Right, bounds.Bottom), inverse);
        // The rectangle is in whole pixels, so a corner may be slightly off: at 1000×800 the
        // quarter pixel between 118.75 and 119 is about a third of a virtual unit, within the
        // slack of one.
        Assert.InRange(topLeft.X, -1, 1);
        Assert.InRange(topLeft.Y, -1, 1);
        Assert.InRange(bottomRight.X, 1279, 1281);
        Assert.InRange(bottomRight.Y, 719, 721);
    }

    /// <summary>
    /// Semicolons separate the steps, and a repeated click such as clicks:5 counts as one step, not
    /// five.
    /// </summary>
    [Theory]
    [InlineData("click:casebutton;wait:0.5;type:hello world;key:Enter;scroll:Grid:-2;shot:/tmp/x.png", 6)]
    [InlineData("key:Tab;key:Shift+Tab;key:Down;key:Space;key:F11;pad:A;pad:RB;pad:StickLeft", 8)]
    [InlineData("click:Item 0: English", 1)]
    [InlineData("click:podklbut3;waitgone:autpan;clickif:dailypan/close;waitfor:casepan", 4)]
    [InlineData("waitfor:savebttn;clicks:5:card/sellbttn", 2)]
    public void Play_scripts_parse(string script, int steps)
    {
        Assert.Equal(steps, PlayScript.Parse(script).Steps.Count);
        // Only the first colon ends the verb; later colons and spaces stay in the name, so
        // captions can be used as targets.
        Assert.Equal("Item 0: English", ((PlayScript.Click)PlayScript.Parse("click:Item 0: English").Steps[0]).Name);
    }

    [Fact]
    public void A_shot_ends_its_update_so_later_steps_run_after_the_picture()
    {
        var play = PlayScript.Parse("shot:/tmp/a.png;shot:/tmp/b.png");
        var shots = new List<string>();
        // Each update runs one shot and stops there, although the next step is ready. Neither step
        // uses the third argument, so null will do.
        play.Update(0.01, new Velmora.Game.Platform.Screen(), null!, shots.Add, _ => { });
        Assert.Equal(["/tmp/a.png"], shots);
        play.Update(0.01, new Velmora.Game.Platform.Screen(), null!, shots.Add, _ => { });
        Assert.Equal(["/tmp/a.png", "/tmp/b.png"], shots);
        Assert.True(play.Done);
    }

    /// <summary>
    /// In order: an unknown verb, a wait that is no number, a key and a pad button outside the
    /// known names, a repeat count of zero, one that is no number, and a verb without its argument.
    /// All fail while parsing, before any step could run.
    /// </summary>
    [Theory]
    [InlineData("jump:3")]
    [InlineData("wait:soon")]
    [InlineData("key:F13")]
    [InlineData("pad:X")]
    [InlineData("clicks:0:sellbttn")]
    [InlineData("clicks:many:sellbttn")]
    [InlineData("click")]
    public void Bad_play_scripts_are_refused(string script) =>
        Assert.Throws<FormatException>(() => PlayScript.Parse(script));

    [Fact]
    public void The_ui_log_follows_a_moving_object_ten_times_a_second_and_not_more()
    {
        var screen = new Velmora.Game.Platform.Screen();
        var strip = screen.Root.Add(new Velmora.Game.Platform.SceneObject("strip") { Size = new(100, 100) });
        strip.Add(new Velmora.Game.Platform.Button());
        var file = Path.Combine(Path.GetTempPath(), $"velmora-uilog-{Guid.NewGuid():N}.txt");
        using var log = new Velmora.Desktop.Platform.DesktopLog(null);
        var writer = new UiLogWriter(file, screen, log);
        // Two seconds of 100 frames a second, the object moving every frame as the strip does.
        for (var frame = 0; frame < 200; frame++)
        {
            strip.Position = new(frame * 7, 50);
            writer.Update(frame / 100.0);
        }
        // Frames run from 0 to 1.99 s, so ten writes a second make about 20 out of 200 changes;
        // one either way allows for where the interval falls.
        Assert.InRange(writer.Writes, 19, 21);
        Assert.Contains("strip", File.ReadAllText(file));

        // Once the last position is out, a still screen is not rewritten.
        writer.Update(2.0);
        // The move made at 1.99 s may still have been held back by the rate limit, so the count is
        // taken only after the update at 2.0 has let it out.
        var before = writer.Writes;
        for (var frame = 201; frame < 300; frame++) writer.Update(frame / 100.0);
        Assert.Equal(before, writer.Writes);
    }
}
