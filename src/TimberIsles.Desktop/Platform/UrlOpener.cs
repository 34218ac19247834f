using System.Diagnostics;
using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Desktop.Platform;

/// <summary>Opens a web address in the desktop's browser.</summary>
public static class UrlOpener
{
    /// <summary>
    /// Hands the address to xdg-open as one argument: no shell ever sees it, so nothing in it can
    /// run as a command. Failures are logged; the game goes on.
    /// </summary>
    public static void Open(string address)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            if (process == null) Log.Default.Warning("the browser could not be started (xdg-open)");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Default.Warning($"the browser could not be started: {e.Message}");
        }
    }
}
