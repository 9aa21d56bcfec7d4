using System.Diagnostics;
using System.Text.RegularExpressions;
using Velmora.Desktop.Tests.Support;

namespace Velmora.Desktop.Tests;

/// <summary>Starting and ending the real game: signals, a second copy on one home.</summary>
public sealed partial class LifecycleTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close";

    private string RequireDisplay()
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        return display.Name!;
    }

    [GeneratedRegex(@"Embedded backend at (http://\S+)")]
    private static partial Regex BackendLine();

    [SkippableTheory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("window close")]
    public void A_quit_signal_or_a_closed_window_ends_the_game_and_its_backend_within_two_seconds_with_exit_code_0(string how)
    {
        var d = RequireDisplay();
        using var game = GameProcess.Start(GameProcess.NewHome(), d, "--play", SignIn);
        Assert.True(game.WaitForOutput("Login1", StartTimeout), $"the game did not sign in:\n{game.Output}");
        var backend = BackendLine().Match(game.Output).Groups[1].Value;

        var clock = Stopwatch.StartNew();
        switch (how)
        {
            case "SIGTERM": game.Signal(15); break;
            case "SIGINT": game.Signal(2); break;
            default: Assert.True(X11Close.Close(d, game.Process.Id), "no window of the game to close"); break;
        }
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(2)), $"still running 2 s after {how}:\n{game.Output}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
        Assert.Equal(0, game.Process.ExitCode);

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        Assert.ThrowsAny<Exception>(() => http.GetStringAsync(backend).GetAwaiter().GetResult());
    }

    [SkippableFact]
    public void A_second_start_on_the_same_home_says_the_game_is_running_and_leaves_the_first_alone()
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        using var first = GameProcess.Start(home, d, "--play", SignIn);
        Assert.True(first.WaitForOutput("Login1", StartTimeout), $"the first game did not sign in:\n{first.Output}");

        var second = GameProcess.RunIn(home, d, StartTimeout, "--screenshot", Path.Combine(home, "never.png"));
        Assert.Equal(Desktop.Program.ExitAlreadyRunning, second.ExitCode);
        Assert.Contains("already running", second.Stderr);
        Assert.False(File.Exists(Path.Combine(home, "never.png")));
        Assert.False(first.Process.HasExited);

        // Once the first has gone, the home is free again.
        first.Signal(15);
        Assert.True(first.Process.WaitForExit(TimeSpan.FromSeconds(5)));
        var third = GameProcess.RunIn(home, d, StartTimeout, "--dump-ui", "--after", "0.1");
        Assert.Equal(0, third.ExitCode);
    }

    /// <summary>
    /// A data or config folder the game cannot write says so and ends the start with code 1: no stack trace, and never the
    /// "already running" of a lock another game holds (a read-only disk failed the lock's file the same way). As root
    /// no permission stops a write, so something else stands where the folder or the lock file should be. A folder where
    /// the outbox should be failed the sign-in with an unhandled exception before.
    /// </summary>
    [SkippableTheory]
    [InlineData("data")]
    [InlineData("data/velmora.lock")]
    [InlineData("config")]
    [InlineData("data/outbox.json")]
    public void A_folder_the_game_cannot_write_is_named_and_ends_the_start_with_code_1(string blocked)
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        var path = Path.Combine(home, blocked);
        if (blocked is "data" or "config") File.WriteAllText(path, "not a folder");
        else Directory.CreateDirectory(path);

        var run = GameProcess.RunIn(home, d, StartTimeout, "--screenshot", Path.Combine(home, "never.png"));
        Assert.Equal(Desktop.Program.ExitUsage, run.ExitCode);
        Assert.Contains("cannot use the game's folders", run.Stderr);
        Assert.Contains(path, run.Stderr);
        Assert.DoesNotContain("Unhandled", run.Stderr);
        Assert.DoesNotContain("already running", run.Stderr);
    }

    /// <summary>
    /// The world is made and the window drawn while the backend starts beside them, so a game that is quick to finish
    /// (a screenshot right away) must still notice a backend that never came up.
    /// </summary>
    [SkippableFact]
    public void A_backend_that_cannot_open_its_database_ends_the_game_with_code_3_and_its_reason()
    {
        var d = RequireDisplay();
        var home = GameProcess.NewHome();
        Directory.CreateDirectory(Path.Combine(home, "data", "backend.db"));
        var run = GameProcess.RunIn(home, d, StartTimeout, "--screenshot", Path.Combine(home, "shot.png"), "--after", "0");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("the embedded backend could not start: SQLite Error 14", run.Stderr);
    }
}
