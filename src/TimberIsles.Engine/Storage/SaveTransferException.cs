namespace TimberIsles.Engine.Storage;

/// <summary>A save file was refused for import, or the save cannot be exported or replaced. Nothing was changed.</summary>
public sealed class SaveTransferException : IOException
{
    public SaveTransferException(string message, string? key = null, int line = 0, Exception? inner = null)
        : base(message, inner)
    {
        Key = key;
        Line = line;
    }

    /// <summary>The key the problem is about, or null.</summary>
    public string? Key { get; }

    /// <summary>The line of the file (from 1) where the problem is, or 0 when it is not about one line.</summary>
    public int Line { get; }
}
