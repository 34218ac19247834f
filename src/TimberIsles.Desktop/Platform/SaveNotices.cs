using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;

namespace TimberIsles.Desktop.Platform;

/// <summary>
/// Tells the player what became of the save: a restore from a backup or a new game at the start,
/// and at once whenever writing stops working (a full disk, a read-only file) and works again.
/// Every message goes to stderr at once, and to the window's notices once there is a window.
/// </summary>
public sealed class SaveNotices : IDisposable
{
    const string OpenKey = "save-open";
    const string HealthKey = "save-health";

    readonly SqlitePreferences _store;
    readonly TextWriter _errors;
    NoticeBoard? _board;

    public SaveNotices(SqlitePreferences store, TextWriter errors)
    {
        _store = store;
        _errors = errors;
        if (store.OpenReport.PlayerMessage is { } opened) Say(opened);
        if (store.Health.Failing) Say(store.Health.PlayerMessage);
        store.HealthChanged += OnHealthChanged;
    }

    /// <summary>From now on messages show in the window as well; what was said before is shown there now.</summary>
    public void ShowOn(NoticeBoard board)
    {
        _board = board;
        var report = _store.OpenReport;
        if (report.PlayerMessage is { } opened)
            board.Post(opened, report.Outcome == SaveOpenOutcome.StartedFresh ? NoticeKind.Problem : NoticeKind.Warning, float.PositiveInfinity, OpenKey);
        if (_store.Health.Failing) Post(_store.Health);
    }

    void OnHealthChanged(SaveHealth health)
    {
        Say(health.PlayerMessage);
        if (_board != null) Post(health);
    }

    /// <summary>A problem stays until the player closes it; the news that saving works again replaces it and fades.</summary>
    void Post(SaveHealth health)
    {
        if (health.Failing)
            _board!.Post(health.PlayerMessage, NoticeKind.Problem, float.PositiveInfinity, HealthKey);
        else
            _board!.Post(health.PlayerMessage, NoticeKind.Info, NoticeBoard.DefaultSeconds, HealthKey);
    }

    void Say(string message)
    {
        _errors.WriteLine($"TimberIsles: {message}");
        _errors.Flush();
    }

    public void Dispose() => _store.HealthChanged -= OnHealthChanged;
}
