using Velmora.Desktop.Tests.Support;
using Velmora.Game.Platform;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The window draws only what changed, and nothing while nothing in sight changes. With --check-redraw
/// the game compares, after every frame, what the window shows with the screen drawn whole anew: a change
/// that reached the screen without naming its object, or one wrongly judged out of sight, is a difference.
/// </summary>
public sealed class RedrawTests(Display display) : IClassFixture<Display>
{
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close;wait:0.3";

    [SkippableTheory]
    // Every tab, the profile's screens, typing, a drop-down list, scrolling and the settings' switches.
    [InlineData("click:IF;type:Zoë;wait:0.6;key:Backspace;click:historybutton;wait:0.5;key:Escape;click:medalbutton;wait:0.5;key:Escape;"
        + "click:casebutton;wait:2.2;click:case0;wait:1;click:cross;scroll:caseslist:-3;wait:0.3;click:shopbutton;wait:0.5;"
        + "click:inventbutton;click:SearchField;type:ka;wait:0.6;key:Backspace;key:Backspace;click:sortdropdown;wait:0.3;key:Escape;"
        + "click:tradebutton;wait:0.5;click:settingsbutton;click:mastervolume/down;click:fastopening/switch;wait:0.5;click:profilebutton")]
    // A case opened, its drop card and sale, a roulette spin, and the keyboard's focus ring.
    // (A rare drop asks for a rating after its sale, over the tabs: that prompt is put off when it comes.)
    [InlineData("click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;waitfor:sellbttn;wait:0.5;click:sellbttn;waitgone:sellbttn;clickif:fivestar/pozhe;wait:0.5;"
        + "click:tradebutton;wait:0.3;click:Minbet;click:Orangebtn;click:spinbut;wait:6;key:Tab;key:Tab;key:Right;wait:0.3;key:Escape")]
    // The dialogs: the fortune wheel's countdowns, the daily gifts, a promo code, and the chat with lines scrolled.
    [InlineData("click:fortuneopen;wait:2.2;key:Escape;wait:0.3;click:dailybutton;wait:1;key:Escape;click:settingsbutton;click:vvestpromo;click:inputpromo;"
        + "type:NOPE;click:sendpromo;wait:1;key:Escape;click:chatbutton;clickif:chatnameskip;waitgone:loadcirclechat;click:chatinput;type:hello;key:Enter;"
        + "type:a line long enough to wrap round the edge of the chat view at least once, or twice;key:Enter;type:three;key:Enter;type:four;key:Enter;wait:0.5;"
        + "scroll:chatview:-3;wait:0.5;scroll:chatview:3;wait:1")]
    public void What_the_window_shows_is_always_the_screen_drawn_whole(string script)
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        // The listing comes after a rest of 1.5 s, so still frames are checked too.
        var r = GameProcess.Run(display.Name, TimeSpan.FromSeconds(180), "--check-redraw", "--play", SignIn + ";" + script, "--dump-ui", "--after", "1.5");
        Assert.DoesNotContain("Redraw check", r.Output);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
    }

    /// <summary>
    /// The real window, read from the X server's screen, against a screenshot of the same frame (drawn whole,
    /// focus ring included): the picture the player sees is the screen, ring and all.
    /// </summary>
    [SkippableFact]
    public void The_window_shows_what_a_screenshot_of_the_same_frame_shows_the_focus_ring_included()
    {
        using var screen = Framebuffer.Start();
        Skip.If(screen == null, "no Xvfb to read a window from");
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-window-{Guid.NewGuid():N}.png");
        using var game = GameProcess.Start(GameProcess.NewHome(), screen.Name, "--play", $"{SignIn};key:Tab;key:Tab;wait:0.5;shot:{shot};wait:60");
        try
        {
            Assert.True(game.WaitForOutput("Screenshot saved", TimeSpan.FromSeconds(90)), game.Output);
            // The shot's frame is on the window now, and the profile stays still.
            Thread.Sleep(1000);
            var window = screen.Window();
            var picture = Png.Load(shot);
            var ring = 0;
            for (var i = 0; i < window.Data.Length; i += 4)
                if ((window.Data[i], window.Data[i + 1], window.Data[i + 2]) == (FocusRing.Light.R, FocusRing.Light.G, FocusRing.Light.B)) ring++;
            Assert.True(ring > 200, $"the focus ring is not on the window ({ring} pixels of its colour)");
            Assert.Equal(0, window.Differences(picture, 0, 0, 1280, 720));
        }
        finally
        {
            game.Process.Kill(entireProcessTree: true);
            File.Delete(shot);
        }
    }
}
