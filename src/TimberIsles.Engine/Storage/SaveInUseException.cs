namespace TimberIsles.Engine.Storage;

/// <summary>Another running copy of the game (or another store in this process) holds the save.</summary>
public sealed class SaveInUseException : IOException
{
    public SaveInUseException(string savePath, Exception? inner = null)
        : base($"the save {savePath} is in use by another running copy of the game", inner)
    {
        SavePath = savePath;
    }

    public string SavePath { get; }
}
