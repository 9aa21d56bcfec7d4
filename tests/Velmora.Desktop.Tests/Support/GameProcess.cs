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
            candidates.Add(here.Replace($"{Path.DirectorySeparatorChar}Velmora.Desktop.Tests{Path.DirectorySeparatorChar}",
                $"{Path.DirectorySeparatorChar}Velmora.Desktop{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
            candidates.Add(here);
            foreach (var dir in candidates)
            {
                var dll = Path.Combine(dir, "Velmora.dll");
                if (File.Exists(dll) && File.Exists(Path.Combine(dir, "Velmora.runtimeconfig.json"))) return dll;
            }
            throw new FileNotFoundException("The game's Velmora.dll was not found next to the tests: " + string.Join(", ", candidates));
        }
    }

    public static Result Run(string? display, TimeSpan timeout, params string[] args)
    {
        var home = Path.Combine(Path.GetTempPath(), "velmora-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(home);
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
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("VELMORA_", StringComparison.Ordinal) && k != "VELMORA_HOME").ToList())
            psi.Environment.Remove(key);

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start dotnet.");
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{stdout}\n{stderr}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString(), home);
    }
}
