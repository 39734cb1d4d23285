using System.Diagnostics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Host;

/// <summary>Opens web addresses in the system browser; anything but an absolute http(s) address is refused and logged.</summary>
public static class UrlOpener
{
    public static Action<string> Open(Log log) => url =>
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Error($"open url: refused '{url}' (only http and https addresses are opened)");
            return;
        }
        try
        {
            // the address goes to the opener as one argument, never through a shell
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", new[] { uri.AbsoluteUri }) { UseShellExecute = false };
            using var p = Process.Start(psi);
            log.Info("open url: " + uri.AbsoluteUri);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"open url: {uri.AbsoluteUri} could not be opened: {ex.Message}");
        }
    };
}
