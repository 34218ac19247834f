using TimberIsles.Engine.Diagnostics;

namespace TimberIsles.Engine.Storage;

/// <summary>
/// The save commands of the game's command line (<c>--export-save FILE</c>, <c>--import-save FILE</c>),
/// run instead of the game: each says what it did on <c>output</c>, or why it refused on <c>error</c>,
/// and returns the process exit code.
/// </summary>
public static class SaveCommands
{
    public const int ExitDone = 0;

    /// <summary>The file or the save was refused or could not be written; nothing was changed.</summary>
    public const int ExitRefused = 1;

    /// <summary>A running copy of the game holds the save; nothing was changed.</summary>
    public const int ExitSaveInUse = 3;

    /// <summary>Writes the save at <paramref name="savePath"/> to <paramref name="file"/> as JSON. Allowed while the game runs.</summary>
    public static int Export(string savePath, string file, TextWriter output, TextWriter error, Func<string, bool>? isKnownKey = null)
    {
        try
        {
            var result = SaveTransfer.Export(savePath, file, isKnownKey);
            if (result.LeftOut.Count > 0)
                error.WriteLine($"left out {result.LeftOut.Count} keys this version of the game does not keep (they stay in the save): {string.Join(", ", result.LeftOut.Take(10))}{(result.LeftOut.Count > 10 ? ", ..." : "")}");
            output.WriteLine($"exported {result.Keys} keys of the save {Path.GetFullPath(savePath)} to {Path.GetFullPath(file)}");
            return ExitDone;
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return ExitRefused;
        }
    }

    /// <summary>
    /// Replaces the save at <paramref name="savePath"/> with the keys of <paramref name="file"/> after
    /// checking the file with <paramref name="isKnownKey"/> and backing up the save.
    /// </summary>
    public static int Import(string file, string savePath, Func<string, bool> isKnownKey, ILog log, TextWriter output, TextWriter error, SaveStateCheck? check = null)
    {
        try
        {
            var result = SaveTransfer.Import(file, savePath, isKnownKey, log, check: check);
            output.WriteLine($"imported {result.Keys} keys from {Path.GetFullPath(file)} into the save {result.SavePath}"
                + (result.BackupPath is null ? "" : $"; the save as it was is kept as {result.BackupPath}"));
            return ExitDone;
        }
        catch (SaveInUseException e)
        {
            error.WriteLine(e.Message + "; quit the game and import again");
            return ExitSaveInUse;
        }
        catch (IOException e)
        {
            error.WriteLine(e.Message);
            return ExitRefused;
        }
    }
}
