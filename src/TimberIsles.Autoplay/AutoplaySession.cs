using System.Globalization;
using TimberIsles.Engine.Runtime;
using TimberIsles.Game.Core;

namespace TimberIsles.Autoplay;

/// <summary>
/// Plays a running game with the bot: before each frame the bot writes the devices, after it the
/// invariants are checked. Frames are of a fixed game length, run back to back; a line of progress
/// goes out per game minute and a summary at the end.
/// </summary>
public sealed class AutoplaySession
{
    public const float FrameTime = 1f / 60f;

    readonly GameRuntime _runtime;
    int _reportedMinute;
    int _reportedOpen = -1;

    public AutoplaySession(GameRuntime runtime, AutoplayBot? bot = null, PlayInvariants? invariants = null)
    {
        _runtime = runtime;
        Bot = bot ?? new AutoplayBot(runtime);
        Invariants = invariants ?? new PlayInvariants(runtime);
    }

    public AutoplayBot Bot { get; }
    public PlayInvariants Invariants { get; }
    public GameRuntime Runtime => _runtime;
    public long Frames { get; private set; }

    /// <summary>Words added to each progress line (a host's measurements), or null.</summary>
    public Func<string>? ProgressDetail { get; set; }

    /// <summary>Game minutes since the scene started (a video's pause does not count).</summary>
    public double GameMinutes => _runtime.Clock.TimeAsDouble / 60.0;

    /// <summary>One frame: the bot's devices, the frame, the checks.</summary>
    public void Step(float frameTime = FrameTime)
    {
        _runtime.MakeCurrent();
        _runtime.Input.BeginFrame();
        BeforeFrame();
        _runtime.Frame(frameTime);
        AfterFrame();
    }

    /// <summary>For a host that runs the frame itself (the window): the bot writes this frame's devices, after the host began the input frame.</summary>
    public void BeforeFrame() => Bot.Think(_runtime.Input);

    /// <summary>For a host that runs the frame itself: the checks after the frame, and a progress line per game minute.</summary>
    public void AfterFrame(TextWriter? progress = null)
    {
        Invariants.Check();
        Frames++;
        if (progress != null) ReportMinutes(progress);
    }

    /// <summary>
    /// Plays until <paramref name="gameMinutes"/> of game time have passed or <paramref name="until"/>
    /// holds (checked after each frame); true if it ended for the second reason. Frames of real
    /// time also end it, so that a game stuck at time scale 0 cannot hold it forever.
    /// </summary>
    public bool Play(double gameMinutes, Func<bool>? until = null, TextWriter? progress = null)
    {
        var endTime = _runtime.Clock.TimeAsDouble + gameMinutes * 60.0;
        var frameBudget = Frames + (long)((gameMinutes * 60.0 * 3 + 600) / FrameTime);
        while (_runtime.Clock.TimeAsDouble < endTime - 1e-9 && Frames < frameBudget)
        {
            _runtime.MakeCurrent();
            _runtime.Input.BeginFrame();
            BeforeFrame();
            _runtime.Frame(FrameTime);
            AfterFrame(progress);
            if (until != null && until()) return true;
        }
        return false;
    }

    /// <summary>True once every platform of a world with more than one is open.</summary>
    public bool AllOpen => Bot.Stats.PlatformsTotal > 1 && Bot.Stats.PlatformsOpen >= Bot.Stats.PlatformsTotal;

    void ReportMinutes(TextWriter progress)
    {
        var open = Bot.Stats.PlatformsOpen;
        if (open != _reportedOpen && Bot.Stats.PlatformsTotal > 1)
        {
            // The moment each platform opened, for the timeline of a game.
            if (_reportedOpen >= 0 && open > _reportedOpen)
                progress.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: opened platforms_open={open}/{Bot.Stats.PlatformsTotal} at game minute {GameMinutes:F1}"));
            _reportedOpen = open;
        }
        var minute = (int)Math.Floor(GameMinutes + 1e-9);
        while (_reportedMinute < minute)
        {
            _reportedMinute++;
            progress.WriteLine(ProgressLine(_reportedMinute));
        }
    }

    public string ProgressLine(int minute)
    {
        var s = Bot.Stats;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"autoplay: minute={minute} coins={UiManager.Coins} platforms_open={s.PlatformsOpen}/{s.PlatformsTotal} logs_sold={s.LogsSold} load={UiManager.LogsCount(-1)} doing={Bot.Current?.Name ?? "nothing"}");
        if (ProgressDetail != null) line += " " + ProgressDetail();
        return Invariants.Holding ? line : line + " invariant_violations=" + Invariants.ViolationCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What the bot did besides selling: a line for the end of a run.</summary>
    public string ActivityLine()
    {
        var s = Bot.Stats;
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: upgrades_bought={s.UpgradesBought} videos_watched={s.VideosWatched} bonuses_taken={s.BonusesTaken} houses_built={s.HousesBuilt} gardens_planted={s.GardensPlanted} plans_given_up={s.PlansGivenUp}");
    }

    public string SummaryLine()
    {
        var s = Bot.Stats;
        return string.Create(CultureInfo.InvariantCulture,
            $"summary: game_minutes={Math.Round(GameMinutes, 2)} platforms_open={s.PlatformsOpen}/{s.PlatformsTotal} coins={UiManager.Coins} logs_sold={s.LogsSold}");
    }
}
