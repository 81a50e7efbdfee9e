// Quitting and opening links. Links go to the system's browser only when they are https
// links; they start the browser with an argument list, never through a shell.
using System.Diagnostics;

namespace Velmo.Platform;

public static class Application
{
    /// <summary>Set by the host; the headless host only logs links.</summary>
    public static Action<string> UrlOpener { get; set; } = LogUrl;

    /// <summary>The opener of hosts without a desktop: the link is only written to the log.</summary>
    public static void LogUrl(string url) => Debug.Log($"Open URL: {url}");

    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        Debug.Log("Application quit requested");
        QuitRequested = true;
    }

    internal static void ResetQuit() => QuitRequested = false;

    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            Debug.LogWarning($"Refused to open \"{url}\": only https links are opened.");
            return;
        }
        UrlOpener(uri.AbsoluteUri);
    }

    /// <summary>Opens an https link in the desktop's browser with xdg-open (or the platform's opener).</summary>
    public static void OpenInSystemBrowser(string url)
    {
        Debug.Log($"Open URL: {url}");
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Could not open a browser for {url}: {e.Message}");
        }
    }
}
