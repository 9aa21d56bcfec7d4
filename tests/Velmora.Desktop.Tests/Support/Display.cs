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
        if (StartXvfb([]) is not var (p, name)) { Problem = "no DISPLAY and no Xvfb that starts (apt-get install xvfb)"; return; }
        xvfb = p;
        Name = name;
    }

    /// <summary>A private Xvfb of 1280 × 720 on a free display number, with further options; null when none starts.</summary>
    internal static (Process Xvfb, string Name)? StartXvfb(string[] options)
    {
        var xvfbPath = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfbPath == null) return null;
        for (var n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfbPath, [$":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", .. options])
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
            };
            var p = Process.Start(psi);
            if (p == null) continue;
            for (var i = 0; i < 50 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            if (p.HasExited) { p.Dispose(); continue; }
            return (p, $":{n}");
        }
        return null;
    }

    /// <summary>The display to use, or null (see <see cref="Problem"/>).</summary>
    public string? Name { get; }
    public string? Problem { get; }

    public void Dispose()
    {
        if (xvfb != null) Stop(xvfb);
    }

    internal static void Stop(Process xvfb)
    {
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
