/*
 * Starts the real game twice on one home folder: the first run changes options through a play
 * script and exits, the second opens the same settings panel and dumps its UI. The second run's
 * listing and the size of its screenshot show what carried over between the two processes. Both
 * need an X display, and the test is skipped where there is none.
 */
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests;

/// <summary>The player's comfort options in the real window: they take effect and come back after a restart.</summary>
public sealed class ComfortTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private const string Settings = "click:podklbut3;waitgone:autpan;clickif:dailypan/close;click:settingsbutton;wait:0.2";

    private string RequireDisplay()
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        return display.Name!;
    }

    private static GameProcess.Result RunOk(string home, string d, params string[] args)
    {
        var r = GameProcess.RunIn(home, d, Timeout, args);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        return r;
    }

    /// <summary>
    /// Relies on the listing putting children after their parent at a greater depth: the search
    /// ends at the first entry no deeper than the row, so a child of the same name in another row
    /// is not picked up. A missing row or child throws.
    /// </summary>
    private static string Row(List<UiListing.Entry> ui, string row, string child)
    {
        var at = ui.FindIndex(e => e.Name == row);
        return ui.Skip(at + 1).TakeWhile(e => e.Depth > ui[at].Depth).First(e => e.Name == child).Text;
    }

    [SkippableFact]
    public void Volumes_switches_and_the_window_size_survive_a_restart()
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        RunOk(home, d, "--size", "960x540", "--play",
            Settings + ";click:mastervolume/down;click:mastervolume/down;click:mastervolume/down;click:effectsvolume/down;click:reducemotion/switch;click:fastopening/switch",
            "--dump-ui", "--after", "0.2");

        var shot = Path.Combine(Path.GetTempPath(), $"velmora-comfort-{Guid.NewGuid():N}.png");
        var ui = UiListing.Parse(RunOk(home, d, "--play", Settings, "--dump-ui", "--screenshot", shot, "--after", "0.3").Stdout);
        // The home was new, so three presses end at 70 % and one at 90 %: 10 points a press, down
        // from 100.
        Assert.Equal("70 %", Row(ui, "mastervolume", "level"));
        Assert.Equal("90 %", Row(ui, "effectsvolume", "level"));
        Assert.Equal("ON", Row(ui, "reducemotion", "Text"));
        Assert.Equal("ON", Row(ui, "fastopening", "Text"));
        Assert.Equal("OFF", Row(ui, "fullscreen", "Text"));
        var png = Png.Load(shot);
        Assert.Equal((960, 540), (png.Width, png.Height)); // the window came back at the size it was left
    }
}
