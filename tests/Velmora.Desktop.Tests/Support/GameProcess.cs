/*
 * Runs the built game through the dotnet host in a controlled environment and gathers its output
 * and exit code. The Run methods create a Running with Start and hand it to Finish, which waits up
 * to the time-out and turns it into a Result. A test that must act on a live game calls Start
 * itself and disposes the Running afterwards. Output arrives on other threads, so each buffer is
 * touched only under its own lock.
 */
using System.Diagnostics;
using System.Text;

namespace Velmora.Desktop.Tests.Support;

/// <summary>Runs the real game executable, each run with its own home folder.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string Home)
    {
        public string Output => Stdout + Stderr;
    }

    /// <summary>The game's own build output (next to this test's, or copied into it).</summary>
    public static string Executable
    {
        get
        {
            var here = AppContext.BaseDirectory;
            // Slot builds put each project under its own folder: .../Velmora.Desktop.Tests/bin/... → .../Velmora.Desktop/bin/...
            var candidates = new List<string>();
            // A path without the tests folder comes back from Replace unchanged, and both
            // candidates are then the same folder.
            candidates.Add(here.Replace($"{Path.DirectorySeparatorChar}Velmora.Desktop.Tests{Path.DirectorySeparatorChar}",
                $"{Path.DirectorySeparatorChar}Velmora.Desktop{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
            candidates.Add(here);
            foreach (var dir in candidates)
            {
                var dll = Path.Combine(dir, "Velmora.dll");
                // The dotnet host needs the runtimeconfig.json to run a dll as a program, so a
                // folder with the dll alone is passed over.
                if (File.Exists(dll) && File.Exists(Path.Combine(dir, "Velmora.runtimeconfig.json"))) return dll;
            }
            throw new FileNotFoundException("The game's Velmora.dll was not found next to the tests: " + string.Join(", ", candidates));
        }
    }

    /// <summary>A fresh home folder for one or more runs.</summary>
    public static string NewHome()
    {
        var home = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(home);
        return home;
    }

    public static Result Run(string? display, TimeSpan timeout, params string[] args) => RunIn(NewHome(), display, timeout, args);

    public static Result RunIn(string home, string? display, TimeSpan timeout, params string[] args) =>
        Finish(Start(home, display, args), timeout);

    /// <summary>A run on a desktop whose locale is <paramref name="lang"/> (LANG, with LC_ALL and LC_MESSAGES unset).</summary>
    public static Result RunInLocale(string lang, string? display, TimeSpan timeout, params string[] args) =>
        Finish(Start(NewHome(), display, args, lang), timeout);

    private static Result Finish(Running started, TimeSpan timeout)
    {
        using var game = started;
        if (!game.Process.WaitForExit(timeout))
        {
            game.Process.Kill(entireProcessTree: true);
            // Waiting again after the kill lets the readers drain, so the message holds what the
            // game printed up to its end.
            game.Process.WaitForExit();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{game.Output}");
        }
        return game.Finish();
    }

    /// <summary>Starts the game and returns while it runs.</summary>
    public static Running Start(string home, string? display, params string[] args) => Start(home, display, args, null);

    private static Running Start(string home, string? display, string[] args, string? lang)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = home,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VELMORA_HOME"] = home;
        if (display == null) psi.Environment.Remove("DISPLAY"); else psi.Environment["DISPLAY"] = display;
        // Removed in every run: with a null display, an inherited Wayland session would still
        // offer the game a desktop.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (lang != null)
        {
            // LC_ALL overrides LC_MESSAGES, which overrides LANG, so an inherited value of either
            // would hide the locale asked for.
            psi.Environment["LANG"] = lang;
            psi.Environment.Remove("LC_ALL");
            psi.Environment.Remove("LC_MESSAGES");
        }
        // Inherited VELMORA_ settings would make a run depend on the caller's shell. ToList copies
        // the keys first, since the loop removes entries from the dictionary they come from.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("VELMORA_", StringComparison.Ordinal) && k != "VELMORA_HOME").ToList())
            psi.Environment.Remove(key);
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("Could not start dotnet."), home);
    }

    /// <summary>A game process still running, its output collected as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly StringBuilder stdout = new();
        private readonly StringBuilder stderr = new();

        public Running(Process process, string home)
        {
            Process = process;
            Home = home;
            // A game that reads standard input gets end-of-file at once instead of waiting for a
            // terminal.
            process.StandardInput.Close();
            // Both handlers are attached before reading begins, so no line is missed. A null Data
            // marks the end of the stream, not an empty line.
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }
        public string Home { get; }

        public string Output
        {
            get
            {
                // Both locks are taken in the order stdout, stderr; the other users hold one at a
                // time, so they cannot deadlock with this.
                lock (stdout) lock (stderr) return stdout + "\n" + stderr;
            }
        }

        /// <summary>Waits until the output holds <paramref name="text"/>; false at the time-out or when the game ended first.</summary>
        public bool WaitForOutput(string text, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                // One last look, for text that came between the check above and the exit.
                if (Process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Sends a signal by number (15 TERM, 2 INT, 9 KILL).</summary>
        public void Signal(int signal)
        {
            // Signal 15 to process 1234 runs "kill -15 1234". The wait is for the kill command,
            // not for the game to end.
            using var kill = Process.Start("kill", [$"-{signal}", Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill?.WaitForExit(2000);
        }

        /// <summary>The result of a process that has exited.</summary>
        public Result Finish()
        {
            // Without a time-out, WaitForExit also waits for the redirected output to reach its
            // end. The timed overload does not, so the last lines could be missing without this
            // call.
            Process.WaitForExit();
            string o, e;
            lock (stdout) o = stdout.ToString();
            lock (stderr) e = stderr.ToString();
            return new Result(Process.ExitCode, o, e, Home);
        }

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }
            Process.Dispose();
        }
    }
}
