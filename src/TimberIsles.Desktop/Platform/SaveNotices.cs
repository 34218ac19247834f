using TimberIsles.Engine.Storage;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// Tells the player what became of the save: a restore from a backup or a new game at the start,
/// and at once whenever writing stops working (a full disk, a read-only file) and works again.
/// Every message goes to stderr and to the window's notices, when there is a window.
/// </summary>
public sealed class SaveNotices : IDisposable
{
    readonly SqlitePreferences _store;
    readonly TextWriter _errors;
    readonly Action<string>? _notice;

    public SaveNotices(SqlitePreferences store, TextWriter errors, Action<string>? notice = null)
    {
        _store = store;
        _errors = errors;
        _notice = notice;
        if (store.OpenReport.PlayerMessage is { } opened) Say(opened);
        if (store.Health.Failing) Say(store.Health.PlayerMessage);
        store.HealthChanged += OnHealthChanged;
    }

    void OnHealthChanged(SaveHealth health) => Say(health.PlayerMessage);

    void Say(string message)
    {
        _errors.WriteLine($"TimberIsles: {message}");
        _errors.Flush();
        _notice?.Invoke(message);
    }

    public void Dispose() => _store.HealthChanged -= OnHealthChanged;
}
