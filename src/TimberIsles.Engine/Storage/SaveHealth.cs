namespace TimberIsles.Engine.Storage;

/// <summary>Why the save cannot be written at the moment.</summary>
public enum SaveWriteProblem
{
    None,

    /// <summary>The disk (or the user's share of it) is full; the changes are kept and written once there is space.</summary>
    DiskFull,

    /// <summary>The save file, its folder or its file system does not allow writing.</summary>
    ReadOnly,

    /// <summary>Anything else SQLite or the file system reported.</summary>
    Other,
}

/// <summary>
/// Whether the store's writes reach the disk. A failing store keeps every change in memory and tries
/// again at a calm rate, so play loses nothing as long as the process lives; the player must be told.
/// </summary>
public sealed record SaveHealth
{
    public static SaveHealth Writing { get; } = new() { Problem = SaveWriteProblem.None };

    public required SaveWriteProblem Problem { get; init; }

    /// <summary>What the file system or SQLite said, for the log.</summary>
    public string? Detail { get; init; }

    /// <summary>True while changes are not reaching the disk.</summary>
    public bool Failing => Problem != SaveWriteProblem.None;

    /// <summary>A short sentence for the player about this state.</summary>
    public string PlayerMessage => Problem switch
    {
        SaveWriteProblem.None => "Your progress is being saved again.",
        SaveWriteProblem.DiskFull => "The disk is full, so your progress cannot be saved right now. Nothing is lost while the game runs: free some space and it is saved at once.",
        SaveWriteProblem.ReadOnly => "Your progress cannot be saved: the save file cannot be written (it is read-only, or on a read-only disk). Make it writable and start the game again.",
        _ => $"Your progress cannot be saved: {Detail}.",
    };
}
