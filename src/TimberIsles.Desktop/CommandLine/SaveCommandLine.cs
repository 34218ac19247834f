using TimberIsles.Desktop.Diagnostics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.DevTools;

namespace TimberIsles.Desktop.CommandLine;

/// <summary>
/// <c>--export-save FILE</c> and <c>--import-save FILE</c>, run instead of the game: the keys the game
/// keeps and the saved-state checks its fault runs apply decide what a file may hold.
/// </summary>
public static class SaveCommandLine
{
    /// <summary>The exit code when <paramref name="options"/> asked for a save command, otherwise null.</summary>
    public static int? Run(DesktopOptions options, string savePath, TextWriter output, TextWriter error)
    {
        if (options.ExportSavePath != null)
            return SaveCommands.Export(savePath, options.ExportSavePath, output, error, SaveKeys.IsKnown);
        if (options.ImportSavePath == null)
            return null;
        using var log = DesktopLog.Open(savePath, options, error, DesktopLog.WindowDefault);
        return SaveCommands.Import(options.ImportSavePath, savePath, SaveKeys.IsKnown, log, output, error, PlayableSave.Check);
    }
}
