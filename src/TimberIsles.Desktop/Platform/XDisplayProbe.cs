using System.Runtime.InteropServices;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// Tries to open the X display that the window would use. Raylib's window layer speaks X11 only, and
/// when it cannot open the display it goes on into GL set-up and crashes, so this is asked first.
/// </summary>
static partial class XDisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public static bool CanOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        try
        {
            // Null opens the display named by $DISPLAY.
            var d = XOpenDisplay(0);
            if (d == 0) return false;
            _ = XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
