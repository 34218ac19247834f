namespace TimberIsles.Desktop.Platform;

/// <summary>Whether a window can be opened at all, asked before raylib tries.</summary>
public static class Display
{
    public const string NoDisplayMessage = "no display found: run it in a desktop session, or under xvfb-run";

    public const string WaylandWithoutXMessage =
        "no X display found: this is a Wayland session without XWayland, and the game's window needs X11: install or enable XWayland";

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display named in the environment.</summary>
    public static bool Available(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// What to tell the player when no X display can be opened: the window speaks X11 only, so a
    /// Wayland session needs its XWayland.
    /// </summary>
    public static string WhyNoWindow(Func<string, string?> env) =>
        string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? NoDisplayMessage : WaylandWithoutXMessage;
}
