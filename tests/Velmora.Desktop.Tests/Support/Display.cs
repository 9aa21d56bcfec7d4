using System.Diagnostics;

namespace Velmora.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or a private Xvfb started for the
/// test run. Where neither can be had the window tests report themselves skipped, saying why.
/// </summary>
public sealed class Display : IDisposable
{
    private readonly Process? xvfb;

    public Display()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { Name = existing; return; }
        if (!OperatingSystem.IsLinux()) { Problem = "no DISPLAY and not on Linux"; return; }
        var xvfbPath = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfbPath == null) { Problem = "no DISPLAY and no Xvfb (apt-get install xvfb)"; return; }

        for (var n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfbPath, [$":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            var p = Process.Start(psi);
            if (p == null) continue;
            for (var i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) { p.Dispose(); continue; }
            xvfb = p;
            Name = $":{n}";
            return;
        }
        Problem = "Xvfb could not be started";
    }

    /// <summary>The display to use, or null (see <see cref="Problem"/>).</summary>
    public string? Name { get; }
    public string? Problem { get; }

    public void Dispose()
    {
        if (xvfb == null) return;
        try
        {
            // A polite stop lets Xvfb remove its lock and socket files.
            using (var kill = Process.Start("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill?.WaitForExit(2000);
            if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        xvfb.Dispose();
    }
}
