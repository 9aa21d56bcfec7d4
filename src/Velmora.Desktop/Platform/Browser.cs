/*
 * Lets only absolute web addresses through to the platform's own opener program, and turns a
 * refusal or a Win32Exception from starting it into a log line.
 */
using System.Diagnostics;

namespace Velmora.Desktop.Platform;

/// <summary>Opens web links in the user's browser. Only http and https addresses are opened.</summary>
public static class Browser
{
    public static void Open(string url, DesktopLog log)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"Open URL refused (not a web address): {url}");
            return;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Passed as one argument with no shell in between, so an & in a query stays part of
            // the address.
            psi.ArgumentList.Add(uri.AbsoluteUri);
            // Disposing releases only the handle; the opener runs on and is not waited for.
            using var p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log.Write($"Open URL failed ({url}): {e.Message}");
        }
    }
}
