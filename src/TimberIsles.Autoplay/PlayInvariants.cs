using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>
/// Checks, after each frame, what must hold however the game is played: each log counter equals the
/// logs of that type landed on the back plus those flying onto it; the balance is never negative;
/// and every coin is accounted for: the balance is what it was plus the coins earned (counted at
/// their sources) less the coins spent (counted at what they bought); coins never leave it unseen.
/// </summary>
public sealed class PlayInvariants
{
    /// <summary>Violations kept in full; later ones are only counted.</summary>
    public const int Kept = 20;
    /// <summary>
    /// Logs flying onto the back start no farther from the vehicle than this: a long trunk is
    /// picked up by one end, so its middle starts its flight well beyond the pickup volume.
    /// </summary>
    public const float FlightRadius = 8f;
    /// <summary>Frames between two surveys for the coin sources and sinks (those of shut islands are there from the start).</summary>
    public const int SurveyEvery = 1800;

    readonly GameRuntime _runtime;
    readonly List<string> _violations = new();
    readonly List<Collider> _near = new();
    readonly HashSet<DroppedLog> _flying = new();
    readonly List<DroppedLog> _flights = new();
    readonly int[] _landed = new int[SaveKeys.LogTypes + 1];
    readonly int[] _inAir = new int[SaveKeys.LogTypes + 1];
    readonly CoinFlow[] _flows;
    readonly Action<Component> _consider;
    readonly SurveyFilter _surveyed;
    long _frame;
    long _nextSurvey;
    bool _started;
    long _expectedBalance;
    Player? _player;

    public PlayInvariants(GameRuntime runtime, IEnumerable<CoinFlow>? flows = null)
    {
        _runtime = runtime;
        _flows = (flows ?? CoinFlows.All()).ToArray();
        _consider = Consider;
        _surveyed = new SurveyFilter(_flows.SelectMany(f => f.Surveyed));
    }

    public IReadOnlyList<string> Violations => _violations;
    public int ViolationCount { get; private set; }
    public bool Holding => ViolationCount == 0;

    /// <summary>Coins counted in at their sources since the start, and out at their sinks.</summary>
    public long Earned { get; private set; }
    public long Spent { get; private set; }
    /// <summary>The balance when checking began.</summary>
    public long StartBalance { get; private set; }

    /// <summary>
    /// Coins that came into the balance from no counted source (a coin tree's throw, a chest, the
    /// money offer, the developer panel). Allowed unless <see cref="StrictIncome"/>; coins that
    /// leave the balance without a counted sink are always a fault.
    /// </summary>
    public long OtherIncome { get; private set; }
    public bool StrictIncome { get; set; }

    /// <summary>Checks the state after a frame; returns false when something did not hold.</summary>
    public bool Check()
    {
        _frame++;
        var before = ViolationCount;
        var player = Player.instance;
        // A vehicle left over from another game is none of this one's.
        if (player != null && !ReferenceEquals(player.GameObject.Scene, _runtime.Scene)) player = null;
        if (!ReferenceEquals(player, _player))
        {
            _player = player;
            _started = false;
        }
        if (_frame >= _nextSurvey || !_started)
        {
            Survey();
            _nextSurvey = _frame + SurveyEvery;
        }
        if (!_started)
        {
            _started = true;
            StartBalance = UiManager.Coins;
            _expectedBalance = StartBalance;
            foreach (var f in _flows) f.Snapshot();
        }
        else
        {
            CheckCoins();
        }
        if (player != null && player.GameObject.ActiveInHierarchy) CheckCounters(player);
        return ViolationCount == before;
    }

    void Survey()
    {
        foreach (var f in _flows) f.BeginSurvey();
        _runtime.Scene.ForEachComponent(_surveyed.Wants, _consider);
    }

    void Consider(Component component)
    {
        foreach (var f in _flows) f.Consider(component);
    }

    void CheckCoins()
    {
        var balance = UiManager.Coins;
        if (balance < 0) Fail($"the balance is negative: {balance}");
        long earned = 0, spent = 0;
        foreach (var f in _flows)
        {
            f.Measure(out var e, out var s);
            earned += e;
            spent += s;
        }
        Earned += earned;
        Spent += spent;
        _expectedBalance += earned - spent;
        if (_expectedBalance == balance) return;
        if (balance > _expectedBalance && !StrictIncome)
        {
            OtherIncome += balance - _expectedBalance;
            _expectedBalance = balance;
            return;
        }
        Fail($"coins unaccounted for: the balance is {balance}, earned and spent make it {_expectedBalance} (this frame: +{earned} −{spent})");
        // One fault is reported once, not on every frame after it.
        _expectedBalance = balance;
    }

    void CheckCounters(Player player)
    {
        Array.Clear(_landed);
        Array.Clear(_inAir);
        var slots = Math.Min(player.BackLogs.Length, player.BackLogsTypes.Length);
        var landed = Math.Min(player.curBackLogs, slots);
        for (var i = 0; i < landed; i++)
        {
            var t = player.BackLogsTypes[i];
            if (t >= 1 && t <= SaveKeys.LogTypes) _landed[t]++;
        }
        // Most frames nothing is in the air and the back alone explains the counters: no query then.
        var explained = true;
        for (var t = 1; t <= SaveKeys.LogTypes && explained; t++) explained = UiManager.LogsCount(t) == _landed[t];
        if (explained)
        {
            _flights.Clear();
            return;
        }
        // A flight lasts some frames: the flights of the last look explain most of them without a query.
        if (FlightsExplain(player)) return;
        // The query adds to the list.
        _near.Clear();
        _runtime.Physics.OverlapSphere(player.Transform.Position, FlightReach(player, slots), _near);
        _flying.Clear();
        _flights.Clear();
        for (var i = 0; i < _near.Count; i++)
        {
            var log = _near[i].GameObject.GetComponent<DroppedLog>();
            // Robots load their own backs nearby: only flights that end on the vehicle count.
            if (log == null || !log.IsFlying || !EndsOn(log.FlightTarget, player) || !_flying.Add(log)) continue;
            _flights.Add(log);
        }
        if (FlightsExplain(player)) return;
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            var counter = UiManager.LogsCount(t);
            if (counter == _landed[t] + _inAir[t]) continue;
            Fail(string.Create(CultureInfo.InvariantCulture,
                $"log counter {t} is {counter}, but {_landed[t]} are on the back and {_inAir[t]} flying onto it"));
        }
    }

    /// <summary>Whether the landed logs and the known flights still flying onto the vehicle make every counter.</summary>
    bool FlightsExplain(Player player)
    {
        Array.Clear(_inAir);
        for (var i = _flights.Count - 1; i >= 0; i--)
        {
            var log = _flights[i];
            if (log.GameObject.IsDestroyed || !log.IsFlying || !EndsOn(log.FlightTarget, player))
            {
                _flights.RemoveAt(i);
                continue;
            }
            if (log.LogType >= 1 && log.LogType <= SaveKeys.LogTypes) _inAir[log.LogType]++;
        }
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
            if (UiManager.LogsCount(t) != _landed[t] + _inAir[t]) return false;
        return true;
    }

    /// <summary>
    /// How far from the vehicle a flight onto it can be: it runs straight from where the log was
    /// taken to its slot, and the top slots of a large load stand well above the vehicle.
    /// </summary>
    static float FlightReach(Player player, int slots)
    {
        if (slots == 0) return FlightRadius;
        var top = player.BackLogs[slots - 1].Transform.Position;
        return FlightRadius + Vector3.Distance(top, player.Transform.Position);
    }

    static bool EndsOn(Engine.Scene.Transform? target, Player player)
    {
        for (var t = target; t != null; t = t.Parent)
            if (ReferenceEquals(t, player.Transform)) return true;
        return false;
    }

    void Fail(string message)
    {
        ViolationCount++;
        if (_violations.Count < Kept)
            _violations.Add(string.Create(CultureInfo.InvariantCulture, $"t={_runtime.Clock.TimeAsDouble:F2}s: {message}"));
    }
}

/// <summary>
/// A place where coins come from or go to, measured from the game's own state between two frames
/// (a sawmill's coin store, a build frame's need, a level bought).
/// </summary>
public abstract class CoinFlow
{
    public virtual void BeginSurvey() { }
    /// <summary>The component types <see cref="Consider"/> looks for (derived types included).</summary>
    public virtual IReadOnlyList<Type> Surveyed => Type.EmptyTypes;
    public virtual void Consider(Component component) { }
    /// <summary>Takes the state as it is now, without counting anything.</summary>
    public abstract void Snapshot();
    /// <summary>Coins earned and spent here since the last call (or snapshot).</summary>
    public abstract void Measure(out long earned, out long spent);
}

/// <summary>The coin sources and sinks of the game.</summary>
public static class CoinFlows
{
    public static IEnumerable<CoinFlow> All()
    {
        yield return new SawmillPileFlow();
        yield return new BuildFrameFlow();
        yield return new UpgradeFlow();
    }
}
