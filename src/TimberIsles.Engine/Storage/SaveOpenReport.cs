namespace TimberIsles.Engine.Storage;

/// <summary>What became of the save file when the store was opened.</summary>
public enum SaveOpenOutcome
{
    /// <summary>The save was read as it was found.</summary>
    Loaded,

    /// <summary>There was no save yet (or an empty one): a new one was started.</summary>
    Created,

    /// <summary>The save could not be read: it was moved aside and the newest good backup put in its place.</summary>
    Restored,

    /// <summary>The save could not be read and no backup could: it was moved aside and a fresh save started.</summary>
    StartedFresh,
}

/// <summary>What opening the save did, for the log and for a message to the player.</summary>
public sealed record SaveOpenReport
{
    public required SaveOpenOutcome Outcome { get; init; }

    /// <summary>The full path of the save.</summary>
    public required string SavePath { get; init; }

    /// <summary>The backup made at this start, or null (nothing to back up, or the backup failed).</summary>
    public string? BackupPath { get; init; }

    /// <summary>Where an unreadable save was moved, or null.</summary>
    public string? MovedAsidePath { get; init; }

    /// <summary>Why the save could not be read, or null.</summary>
    public string? Problem { get; init; }

    /// <summary>The backup restored in place of an unreadable save, or null.</summary>
    public string? RestoredFrom { get; init; }

    /// <summary>Why the save could be read but never written this time (a journal file that is a folder), or null.</summary>
    public string? WriteBlocker { get; init; }

    /// <summary>Backups that could not be read either, newest first.</summary>
    public IReadOnlyList<string> SkippedBackups { get; init; } = [];

    /// <summary>True when the player should be told (the save was restored or started anew).</summary>
    public bool NeedsAttention => Outcome is SaveOpenOutcome.Restored or SaveOpenOutcome.StartedFresh;

    /// <summary>A sentence for the player when <see cref="NeedsAttention"/>, otherwise null.</summary>
    public string? PlayerMessage => Outcome switch
    {
        SaveOpenOutcome.Restored => $"Your saved game could not be read. It was restored from the backup {Path.GetFileName(RestoredFrom)}; the unreadable file was kept as {Path.GetFileName(MovedAsidePath)}.",
        SaveOpenOutcome.StartedFresh => $"Your saved game could not be read and there was no good backup, so a new game was started; the unreadable file was kept as {Path.GetFileName(MovedAsidePath)}.",
        _ => null,
    };
}
