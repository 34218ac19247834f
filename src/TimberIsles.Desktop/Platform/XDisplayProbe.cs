using System.Runtime.InteropServices;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// Opens the X display that the window would use and holds it until the window is open. Raylib's
/// window layer speaks X11 only, and when it cannot open the display it goes on into GL set-up and
/// calls through a null pointer, so this is asked first. The connection is held, not closed at
/// once: an X server resets when its last client leaves, and the window's own connection made
/// during that reset fails.
/// </summary>
sealed partial class XDisplayProbe : IDisposable
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    nint _display;

    XDisplayProbe(bool opened, nint display)
    {
        Opened = opened;
        _display = display;
    }

    /// <summary>True when the display could be opened (always on systems without X11).</summary>
    public bool Opened { get; }

    public static XDisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new XDisplayProbe(true, 0);
        try
        {
            // Null opens the display named by $DISPLAY.
            var d = XOpenDisplay(0);
            return new XDisplayProbe(d != 0, d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new XDisplayProbe(false, 0);
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
    }
}
