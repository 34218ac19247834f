namespace TimberIsles.Engine.Storage;

/// <summary>
/// The save cannot be opened for a reason that is no damage of the file (a full disk, a journal
/// file that is a folder, a file the system will not let the game open): nothing was moved or changed.
/// </summary>
public sealed class SaveUnavailableException : IOException
{
    public SaveUnavailableException(string savePath, string reason, Exception? inner = null)
        : base($"the save {savePath} cannot be opened ({reason}); it was left as it is, and the game cannot start without it", inner)
    {
        SavePath = savePath;
        Reason = reason;
    }

    public string SavePath { get; }

    public string Reason { get; }
}
