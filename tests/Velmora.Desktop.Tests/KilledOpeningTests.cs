/*
 * Kills the real game with signal 9 at chosen points of a case opening, then starts it again on
 * the same home directory and reads the result from its UI listing. The journal file in that home
 * links the two runs: it appears once an opening has a drop still to be decided, and goes when the
 * drop is kept or handed over at the next start. The tests watch it from outside to time the kill.
 * Each test uses a new home, and the class shares one Display.
 */
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests;

/// <summary>The real game killed at moments of an opening: the next start must have lost nothing.</summary>
public sealed class KilledOpeningTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close";
    /// <summary>A free case: its opening is counted and drawn like a paid one.</summary>
    private const string Open = SignIn + ";click:casebutton;click:case0;click:opencasebut0;clickif:podtvok";

    /// <summary>
    /// Skip.If ends the test by throwing, so the name is not null after it.
    /// </summary>
    private string RequireDisplay()
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        return display.Name!;
    }

    private static string Journal(string home) => Path.Combine(home, "data", "drop-journal.json");

    /// <summary>
    /// Polls every 20 ms, then asks once more after the deadline, so a condition that came true
    /// during the last sleep still counts.
    /// </summary>
    private static bool Eventually(Func<bool> condition, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    /// <summary>Starts again on the same home, signs in, and reads the profile and any notice.</summary>
    private static List<UiListing.Entry> Restart(string display, string home)
    {
        var r = GameProcess.RunIn(home, display, Timeout, "--play", SignIn, "--dump-ui", "--after", "0.2");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        return UiListing.Parse(r.Stdout);
    }

    /// <summary>
    /// Single throws when the name is missing or listed twice, so each read also checks that the
    /// entry is unique.
    /// </summary>
    private static string Text(List<UiListing.Entry> ui, string name) => ui.Single(e => e.Name == name).Text;

    [SkippableTheory]
    [InlineData("strip")]
    [InlineData("card")]
    public void A_game_killed_before_keep_or_sell_gives_the_drop_at_the_next_start(string moment)
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        var log = Path.Combine(home, "ui.txt");
        // The script ends by waiting for savebttn and never clicks it, so the choice is still open
        // when the kill comes.
        using (var game = GameProcess.Start(home, d, "--play", Open + ";waitfor:savebttn", "--ui-log", log))
        {
            Assert.True(Eventually(() => File.Exists(Journal(home)), Timeout), $"no journal once the strip was filled:\n{game.Output}");
            // "strip" kills 1.5 s after the journal appears; "card" waits until the UI log lists
            // savebttn, when the player could already choose.
            if (moment == "strip") Thread.Sleep(1500);
            else Assert.True(Eventually(() => File.Exists(log) && File.ReadAllText(log).Contains("\tsavebttn\t"), Timeout), game.Output);
            // A game that had ended by itself would have had the chance to shut down in order, and
            // the test would prove nothing.
            Assert.False(game.Process.HasExited, game.Output);
            // Signal 9 cannot be caught, so no exit handler can save anything: only what is
            // already on disk survives.
            game.Signal(9);
            // The process must be gone before the restart, because a home still in use refuses a
            // second game.
            game.Process.WaitForExit();
        }

        var ui = Restart(d, home);
        Assert.Contains(ui, e => e.Text.StartsWith("Kept from your last game: ", StringComparison.Ordinal));
        Assert.Equal("1", Text(ui, "CaseCount"));
        Assert.Equal("2", Text(ui, "WeapCount")); // the service medal of the first opening, and the drop
        // The restart must remove the journal once it has given the drop, or the next start would
        // give it again.
        Assert.False(File.Exists(Journal(home)));

        // Given once: the start after that finds nothing more to give.
        var again = Restart(d, home);
        Assert.DoesNotContain(again, e => e.Text.StartsWith("Kept from your last game: ", StringComparison.Ordinal));
        Assert.Equal("2", Text(again, "WeapCount"));
    }

    [SkippableFact]
    public void A_game_killed_after_keep_has_the_drop_once()
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        using (var game = GameProcess.Start(home, d, "--play", Open + ";click:savebttn;waitgone:savebttn;wait:0.5"))
        {
            // The click has to be seen first. The journal is also absent before the opening, so
            // the check below would otherwise pass at once, with nothing kept yet.
            Assert.True(game.WaitForOutput("play: click savebttn", Timeout), game.Output);
            Assert.True(Eventually(() => !File.Exists(Journal(home)), TimeSpan.FromSeconds(5)), game.Output);
            Thread.Sleep(300);
            game.Signal(9);
            game.Process.WaitForExit();
        }
        var ui = Restart(d, home);
        Assert.DoesNotContain(ui, e => e.Text.StartsWith("Kept from your last game: ", StringComparison.Ordinal));
        // The same total as after a kill before the choice: 1 would mean the drop was lost, 3 that
        // it was given twice.
        Assert.Equal("2", Text(ui, "WeapCount"));
    }
}
