using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Desktop.CommandLine;

/// <summary>What the command line asked for; defaults are a normal interactive run.</summary>
public sealed record DesktopOptions
{
    /// <summary>Save file; null means the default place under the user's data folder.</summary>
    public string? SavePath { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames (smoke tests and measuring); null runs until the window closes.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG of the last frame drawn.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Shows the developer panel; the game reads it.</summary>
    public bool Dev { get; init; }
    /// <summary>No frame cap and no vsync.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Print frame statistics at exit.</summary>
    public bool Stats { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the version and the commit it was built from, then exit.</summary>
    public bool Version { get; init; }
    /// <summary>The least level the log keeps; null is each mode's own default.</summary>
    public LogLevel? LogLevel { get; init; }
    /// <summary>Hidden: writes the game's icon as PNG to this file, then exits (the installer's and the publish script's).</summary>
    public string? WriteIconPath { get; init; }
    /// <summary>The bot plays a game through the player's input.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: no window, frames back to back as fast as the machine allows.</summary>
    public bool Headless { get; init; }
    /// <summary>With <see cref="Autoplay"/>: stop after this many minutes of game time; null plays on.</summary>
    public double? GameMinutes { get; init; }
    /// <summary>Write the save as JSON to this file and exit.</summary>
    public string? ExportSavePath { get; init; }
    /// <summary>Check this JSON file and, if it is good, make it the save (after a backup), then exit.</summary>
    public string? ImportSavePath { get; init; }
    /// <summary>Hidden: replaces the scene by a field of this many objects for measuring the renderer.</summary>
    public int BenchObjects { get; init; }
    /// <summary>
    /// Hidden: the world repeated this many times side by side with every island open (the save is
    /// made so), for measuring how drawing grows with the world.
    /// </summary>
    public int BenchWorld { get; init; }
    /// <summary>
    /// Hidden, with a headless autoplay: prints a line with the save's digest before and after each
    /// commit, for the fault runs that kill the game and check the save.
    /// </summary>
    public bool CommitMarks { get; init; }
    /// <summary>
    /// Hidden, with a headless autoplay: each progress line also gives the process's memory and the
    /// scene's object and hook counts, for the soak.
    /// </summary>
    public bool SoakStats { get; init; }
    /// <summary>
    /// Hidden, with a headless autoplay: the bot plays on once all land is open, as in a soak, so
    /// that the fault runs keep killing a game in play however far the save has come.
    /// </summary>
    public bool PlayOn { get; init; }
    /// <summary>Hidden: opens this window a moment after the start (screenshots of each window).</summary>
    public string? ShowWindow { get; init; }
    /// <summary>Hidden: checks that a PNG exists and is not one flat colour, then exits (CI).</summary>
    public string? CheckPng { get; init; }
}
