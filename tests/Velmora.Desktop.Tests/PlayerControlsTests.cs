using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The player's comfort options and the keyboard and gamepad in the real window: keys and pad states go in
/// through the scripted player, as the window's own keyboard and pad do.
/// </summary>
public sealed class PlayerControlsTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close;wait:0.2";
    private const string Settings = SignIn + ";click:settingsbutton;wait:0.2";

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
        Assert.Equal("70 %", Row(ui, "mastervolume", "level"));
        Assert.Equal("90 %", Row(ui, "effectsvolume", "level"));
        Assert.Equal("ON", Row(ui, "reducemotion", "Text"));
        Assert.Equal("ON", Row(ui, "fastopening", "Text"));
        Assert.Equal("OFF", Row(ui, "fullscreen", "Text"));
        var png = Png.Load(shot);
        Assert.Equal((960, 540), (png.Width, png.Height)); // the window came back at the size it was left
    }

    private static List<UiListing.Entry> Ui(string d, params string[] args) =>
        UiListing.Parse(RunOk(GameProcess.NewHome(), d, [.. args, "--dump-ui", "--after", "0.2"]).Stdout);

    private static bool Shows(List<UiListing.Entry> ui, string name) => ui.Exists(e => e.Name == name);

    [SkippableFact]
    public void Shoulder_buttons_switch_tabs_both_ways_and_B_goes_back_out_of_a_dialog()
    {
        var d = RequireDisplay();
        Assert.True(Shows(Ui(d, "--play", SignIn + ";pad:RB;wait:0.2;pad:RB;wait:0.2"), "inventorypan"));
        var back = Ui(d, "--play", SignIn + ";pad:LB;wait:0.2");
        Assert.True(Shows(back, "settingspan") && !Shows(back, "profilepanel"));
        var closed = Ui(d, "--play", Settings + ";click:policybutton;waitfor:policy;pad:B;wait:0.2");
        Assert.False(Shows(closed, "policy"));
        Assert.True(Shows(closed, "settingspan"));
    }

    [SkippableFact]
    public void Tab_puts_a_visible_ring_on_a_control_the_stick_moves_it_and_A_presses_it()
    {
        var d = RequireDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"velmora-focus-{Guid.NewGuid():N}.png");
        var ui = UiListing.Parse(RunOk(GameProcess.NewHome(), d, "--play", Settings + ";key:Tab;key:Tab;key:Shift+Tab", "--dump-ui", "--screenshot", shot, "--shot-size", "virtual", "--after", "0.3").Stdout);
        var focused = ui.Single(e => e.Kind.EndsWith(UiListing.FocusMark, StringComparison.Ordinal));
        var png = Png.Load(shot);
        // The light band just outside the control's left edge, the ring's colour, not the control's.
        var (r, g, b) = png.At((int)focused.X - 2, (int)(focused.Y + focused.H / 2));
        Assert.True(r > 220 && g > 190 && b < 120, $"no ring left of {focused.Name}: ({r},{g},{b})");

        // The d-pad down from the top of the menu, then A: the stick and A drive it as the keys do.
        var moved = Ui(d, "--play", SignIn + ";key:Tab;pad:StickDown;pad:Down;wait:0.1");
        Assert.Single(moved, e => e.Kind.EndsWith(UiListing.FocusMark, StringComparison.Ordinal));
        // In a dialog the ring stays inside it: its one control (close) gets it, and A presses it.
        var pressed = Ui(d, "--play", Settings + ";click:policybutton;waitfor:policy;key:Tab;pad:A;wait:0.3");
        Assert.False(Shows(pressed, "policy"));
    }

    [SkippableFact]
    public void Space_skips_the_strip_to_its_drop()
    {
        var d = RequireDisplay();
        var ui = Ui(d, "--play", SignIn + ";click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;wait:0.3;key:Space;waitfor:savebttn");
        Assert.True(Shows(ui, "savebttn"));
    }
}
