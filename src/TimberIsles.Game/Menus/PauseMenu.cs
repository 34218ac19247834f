using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Menus;

/// <summary>
/// The pause menu and the pages it opens: Esc (with no window open) or the gamepad's Start shows
/// it, and the game stands still beneath it until Resume. Quit ends the game; the host commits the
/// save on the way out.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Scene: the menu's window (its <see cref="GamePause"/> stops the game while it is shown).</summary>
    public GameObject? PauseWindow;
    public GameObject? StatisticsWindow;
    public GameObject? ControlsWindow;
    public StatisticsPage? Statistics;
    public SettingsPage? Settings;

    Action? _open;

    public bool IsOpen => PauseWindow != null && PauseWindow.ActiveSelf;

    protected override void OnCreated()
    {
        // The player's settings reach the engine at every start and after a reload.
        SettingsPage.Apply(Runtime, PlayerSettings.Current);
    }

    protected override void OnActivated()
    {
        _open ??= Open;
        Runtime.Ui.MenuKeyHandler = _open;
    }

    protected override void OnDeactivated()
    {
        if (Runtime.Ui.MenuKeyHandler == _open) Runtime.Ui.MenuKeyHandler = null;
    }

    public void Open() => PauseWindow?.SetActive(true);

    /// <summary>Closes the menu and every page it opened; the game goes on where it stopped.</summary>
    public void Resume()
    {
        StatisticsWindow?.SetActive(false);
        ControlsWindow?.SetActive(false);
        if (Settings != null && Settings.GameObject.ActiveSelf) Settings.GameObject.SetActive(false);
        PauseWindow?.SetActive(false);
    }

    /// <summary>The same settings page as the settings button's.</summary>
    public void ShowSettings()
    {
        if (Settings != null && !Settings.GameObject.ActiveSelf) UiManager.instance?.ShowHideSettings();
    }

    public void ShowStatistics()
    {
        Statistics?.Refresh();
        StatisticsWindow?.SetActive(true);
    }

    public void CloseStatistics() => StatisticsWindow?.SetActive(false);

    public void ShowControls() => ControlsWindow?.SetActive(true);

    public void CloseControls() => ControlsWindow?.SetActive(false);

    public void Quit() => Runtime.RequestQuit();
}

/// <summary>Stops the game while its object is shown.</summary>
public sealed class GamePause : Component
{
    protected override void OnActivated() => Time.Paused = true;
    protected override void OnDeactivated() => Time.Paused = false;
}

/// <summary>Counts the seconds of play into the statistics (the pause runs no frame hooks, so it is left out).</summary>
public sealed class PlayTime : Component
{
    /// <summary>A frame longer than this (the window dragged, the machine asleep) counts as this much.</summary>
    public const float LongestFrame = 1f;

    float _seconds;

    protected override void OnFrame()
    {
        _seconds += MathF.Min(Time.UnscaledDeltaTime, LongestFrame);
        if (_seconds < 1f) return;
        var whole = (int)_seconds;
        _seconds -= whole;
        Core.Statistics.Add(Core.Statistics.TimePlayed, whole);
    }
}
