namespace TimberIsles.Desktop.Platform;

/// <summary>Whether a window can be opened at all, asked before raylib tries.</summary>
public static class Display
{
    public const string NoDisplayMessage = "no display found: run it in a desktop session, or under xvfb-run";

    /// <summary>On Linux and the BSDs a window needs an X11 or Wayland display named in the environment.</summary>
    public static bool Available(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"));
    }
}
