/*
 * Checks whether a window can be opened and which message explains why not. The environment is
 * passed in as a function, so the real variables are neither read nor changed by the tests.
 */
using TimberIsles.Desktop.Platform;

namespace TimberIsles.Desktop.Tests.Platform;

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":99", "wayland-1", true)]
    public void AWindowNeedsAnX11OrWaylandDisplay(string? display, string? wayland, bool available)
    {
        // On other systems the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Any other name gives a value too, so only these two may sway the answer.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => "x" };
        Assert.Equal(available, Display.Available(Env));
    }

    /// <summary>
    /// A Wayland display decides the message, even when DISPLAY is set as well.
    /// </summary>
    [Theory]
    [InlineData(null, null, Display.NoDisplayMessage)]
    [InlineData(":0", null, Display.NoDisplayMessage)]
    [InlineData(null, "wayland-0", Display.WaylandWithoutXMessage)]
    [InlineData(":1", "wayland-0", Display.WaylandWithoutXMessage)]
    public void AWaylandSessionWithoutXIsToldSo(string? display, string? wayland, string message)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        Assert.Equal(message, Display.WhyNoWindow(Env));
    }
}
