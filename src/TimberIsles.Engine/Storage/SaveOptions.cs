namespace TimberIsles.Engine.Storage;

/// <summary>How <see cref="SqlitePreferences.Open(string, TimberIsles.Engine.Diagnostics.ILog, SaveOptions)"/> keeps the save safe.</summary>
public sealed record SaveOptions
{
    /// <summary>The defaults: a checkpoint every 30 s of real time, three backups, the system clock.</summary>
    public static SaveOptions Default { get; } = new();

    /// <summary>
    /// The longest real time a committed write waits for the full-sync checkpoint that makes it
    /// survive a power cut (it already survives the process being killed). Counted by the commits.
    /// </summary>
    public TimeSpan CheckpointInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The real time a failed commit (a full disk, say) waits before it is tried again; the changes
    /// stay in memory meanwhile. Trying in every frame would only repeat the failure.
    /// </summary>
    public TimeSpan RetryInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How many backups are kept in the backups folder beside the save; the oldest go first.</summary>
    public int BackupsKept { get; init; } = 3;

    /// <summary>Real time: the checkpoint interval and the stamps in backup and moved-aside file names.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    internal void Validate()
    {
        ArgumentNullException.ThrowIfNull(Time);
        if (CheckpointInterval <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(CheckpointInterval), CheckpointInterval, "the checkpoint interval must be positive");
        if (RetryInterval <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(RetryInterval), RetryInterval, "the retry interval must be positive");
        ArgumentOutOfRangeException.ThrowIfLessThan(BackupsKept, 1, nameof(BackupsKept));
    }
}
