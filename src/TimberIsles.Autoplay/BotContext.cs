using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>What a skill sees and how it acts for one frame: readings of the game, the stick and the presses.</summary>
public sealed class BotContext
{
    // Until when, and the generation of the target's object then: a copy used again is not avoided.
    readonly Dictionary<object, (double Until, int Generation)> _avoidUntil = new(ReferenceEqualityComparer.Instance);
    readonly bool[] _sinks = new bool[SaveKeys.LogTypes + 1];
    readonly float[] _values = new float[SaveKeys.LogTypes + 1];
    readonly int[] _shortNeeds = new int[SaveKeys.LogTypes + 1];
    bool _anySink;
    internal BotInput Input;

    internal BotContext(GameRuntime runtime)
    {
        Runtime = runtime;
    }

    public GameRuntime Runtime { get; }
    public Player Player { get; internal set; } = null!;
    public Steering Steering { get; } = new();
    public ScreenPress Press { get; } = new();
    public BotStats Stats { get; } = new();

    /// <summary>Game seconds since the scene started.</summary>
    public double Time => Runtime.Clock.TimeAsDouble;
    public Vector3 Position => Player.Transform.Position;

    /// <summary>Logs carried, those still flying onto the back included (the counters).</summary>
    public int Load => UiManager.LogsCount(-1);
    public int Capacity => Player.BackpackCapacity();
    public int Carried(int type) => UiManager.LogsCount(type);
    public int Coins => UiManager.Coins;

    /// <summary>Frames between two looks at whether the vehicle drifted off its way to the same goal.</summary>
    public const int ReplanEvery = 60;
    /// <summary>A vehicle this far from the leg of the way it follows has drifted: the way is planned again.</summary>
    public const float OffWay = 1f;
    /// <summary>A corner this near is passed.</summary>
    public const float CornerReached = 0.6f;

    /// <summary>The open land the drives are planned on.</summary>
    public OpenGround Ground { get; } = new();

    readonly List<Vector3> _way = new();
    int _wayNext;
    Vector3 _wayGoal = new(float.NaN);
    int _wayVersion = -1;
    long _wayFrame;
    long _frame;

    internal void BeginFrame() => _frame++;

    /// <summary>
    /// Drives toward <paramref name="goal"/> along a way planned on the open land (straight where
    /// there is no map); true once within <paramref name="arrive"/> (then the stick rests).
    /// </summary>
    public bool Drive(Vector3 goal, float arrive)
    {
        Steering.SetGoal(goal);
        if (!Ground.HasMap)
        {
            Input.Stick = Steering.Stick(Player, arrive);
            return Input.Stick == Vector2.Zero;
        }
        var here = Position;
        var map = Ground.Map;
        if (_frame - _wayFrame >= ReplanEvery && !OffTheWay(here)) _wayFrame = _frame;
        if (Vector2.DistanceSquared(new Vector2(goal.X, goal.Z), new Vector2(_wayGoal.X, _wayGoal.Z)) > 0.25f || float.IsNaN(_wayGoal.X)
            || map.Version != _wayVersion || _frame - _wayFrame >= ReplanEvery)
        {
            // A way that ends short of the goal (another island, across a shut gate) is given up at once.
            if (map.FindPath(here, goal, _way) == PathStatus.Partial) Steering.MarkBlocked();
            _wayGoal = goal;
            _wayVersion = map.Version;
            _wayFrame = _frame;
            _wayNext = _way.Count > 1 ? 1 : 0;
        }
        if (_way.Count == 0)
        {
            Input.Stick = Steering.Stick(Player, arrive);
            return Input.Stick == Vector2.Zero;
        }
        while (_wayNext < _way.Count - 1 && FlatDistance(_way[_wayNext]) < CornerReached) _wayNext++;
        var toward = _way[_wayNext];
        var remaining = FlatDistance(toward);
        for (var i = _wayNext + 1; i < _way.Count; i++) remaining += Vector2.Distance(new Vector2(_way[i].X, _way[i].Z), new Vector2(_way[i - 1].X, _way[i - 1].Z));
        if (_wayNext == _way.Count - 1)
        {
            // The last corner is the goal, or the land nearest to it when the goal lies off the land:
            // reaching that corner short of the goal means the goal cannot be reached.
            var end = toward - goal;
            if (end.X * end.X + end.Z * end.Z <= MathF.Max(arrive, 0.1f) * MathF.Max(arrive, 0.1f)) toward = goal;
            else if (FlatDistance(toward) < CornerReached * 0.5f) toward = here;
        }
        Input.Stick = Steering.Stick(Player, arrive, toward, remaining);
        return Input.Stick == Vector2.Zero && !Steering.Blocked;
    }

    bool OffTheWay(Vector3 here)
    {
        if (_way.Count < 2) return true;
        var to = _way[_wayNext];
        var from = _way[Math.Max(_wayNext - 1, 0)];
        var leg = new Vector2(to.X - from.X, to.Z - from.Z);
        var rel = new Vector2(here.X - from.X, here.Z - from.Z);
        var along = leg.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(rel, leg) / leg.LengthSquared(), 0f, 1f) : 0f;
        return (rel - along * leg).LengthSquared() > OffWay * OffWay;
    }

    /// <summary>Forgets the planned way (a new plan starts).</summary>
    internal void ForgetWay() => _wayGoal = new Vector3(float.NaN);

    /// <summary>Whether a drive can bring the vehicle within <paramref name="slack"/> of <paramref name="p"/> on the open land.</summary>
    public bool Reaches(Vector3 p, float slack) => Ground.Reaches(p, slack);

    /// <summary>Pushes the stick straight toward a point, with no arriving (cutting into a tree).</summary>
    public void Push(Vector3 toward)
    {
        var d = toward - Position;
        var flat = new Vector2(d.X, d.Z);
        Input.Stick = flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : Vector2.Zero;
    }

    public void Hold() => Input.Stick = Vector2.Zero;

    /// <summary>
    /// Drives into <paramref name="zone"/>: null once inside (the stick is the caller's), Running on
    /// the way, Failed when the way is blocked, <paramref name="target"/> then avoided for a while.
    /// </summary>
    public SkillStatus? Enter(Zone zone, object target, double avoidSeconds)
    {
        if (zone.Contains(Position, 0.3f)) return null;
        Drive(zone.Centre, 0.3f);
        if (!Steering.Blocked) return SkillStatus.Running;
        Avoid(target, avoidSeconds);
        return SkillStatus.Failed;
    }

    /// <summary>
    /// The component if it belongs to the scene played now: a singleton left over from another
    /// game (another runtime in the same process) must not be answered.
    /// </summary>
    public T? Here<T>(T? component) where T : Engine.Scene.Component =>
        component != null && !component.GameObject.IsDestroyed && ReferenceEquals(component.GameObject.Scene, Runtime.Scene) ? component : null;

    /// <summary>A stick pushed this little turns the vehicle on the spot without moving it.</summary>
    public const float TurnOnlyPush = 0.25f;

    /// <summary>
    /// True when the vehicle faces <paramref name="toward"/> within <paramref name="degrees"/>;
    /// otherwise turns it on the spot this frame (the vehicle moves wherever the stick points, so
    /// it must face a tree before driving its saws in).
    /// </summary>
    public bool Face(Vector3 toward, float degrees)
    {
        var d = toward - Position;
        var flat = new Vector2(d.X, d.Z);
        if (flat.LengthSquared() < 1e-6f) return true;
        flat = Vector2.Normalize(flat);
        var f = Player.Transform.Forward;
        var forward = new Vector2(f.X, f.Z);
        if (forward.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(forward), flat) >= MathF.Cos(degrees * MathF.PI / 180f)) return true;
        Input.Stick = flat * TurnOnlyPush;
        return false;
    }

    /// <summary>Starts a press of a button on the screen; false when it cannot be pressed now.</summary>
    public bool Tap(UiButton? button, float shownScale = 1f) => Press.TryPress(Runtime, button, shownScale);

    public float FlatDistance(Vector3 p)
    {
        var d = p - Position;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>Seconds the drive to <paramref name="p"/> takes at the vehicle's speed.</summary>
    public float TravelSeconds(Vector3 p) => FlatDistance(p) / MathF.Max(Player.Speed, 0.5f);

    /// <summary>Leaves <paramref name="target"/> alone for a while (it could not be reached).</summary>
    public void Avoid(object target, double seconds) => _avoidUntil[target] = (Time + seconds, GenerationOf(target));

    public bool Avoided(object target) =>
        _avoidUntil.TryGetValue(target, out var avoided) && avoided.Until > Time && avoided.Generation == GenerationOf(target);

    static int GenerationOf(object target) => target switch
    {
        Component c => c.GameObject.Generation,
        GameObject g => g.Generation,
        _ => 0,
    };

    /// <summary>Says that logs of <paramref name="type"/> can be delivered somewhere (a survey fills it).</summary>
    public void AddSink(int type)
    {
        if (type < 1 || type > SaveKeys.LogTypes) return;
        _sinks[type] = true;
        _anySink = true;
    }

    internal void ClearSinks()
    {
        Array.Clear(_sinks);
        Array.Clear(_values);
        _anySink = false;
    }

    /// <summary>Says what one log of <paramref name="type"/> brings where it is delivered (the best place counts).</summary>
    public void OfferValue(int type, float coinsPerLog)
    {
        if (type < 1 || type > SaveKeys.LogTypes) return;
        _values[type] = MathF.Max(_values[type], coinsPerLog);
    }

    /// <summary>Coins one log of a type brings at the best place that takes it (0 when none does).</summary>
    public float Value(int type) => type >= 1 && type <= SaveKeys.LogTypes ? _values[type] : 0f;

    /// <summary>The most a log of any type brings.</summary>
    public float BestValue
    {
        get
        {
            var best = 0f;
            for (var t = 1; t <= SaveKeys.LogTypes; t++) best = MathF.Max(best, _values[t]);
            return best;
        }
    }

    /// <summary>Seconds of driving a log of this type is worth leaving for one of the best type (0 for the best).</summary>
    public const float LowValueDetour = 60f;

    /// <summary>
    /// Extra cost, in seconds, of gathering logs of <paramref name="type"/> rather than of the type
    /// that pays most: a good player fills the back with what sells best.
    /// </summary>
    public float ValuePenalty(int type)
    {
        if (type >= 1 && type <= SaveKeys.LogTypes && Carried(type) < _shortNeeds[type]) return 0f;
        var best = BestValue;
        if (best <= 0f) return 0f;
        return (1f - MathF.Min(Value(type), best) / best) * LowValueDetour;
    }

    /// <summary>Whether logs of a type are worth carrying: every type while nothing takes logs, else the types something takes.</summary>
    public bool Wants(int type) => !_anySink || (type >= 1 && type <= SaveKeys.LogTypes && _sinks[type]);

    public bool HasSinks => _anySink;

    /// <summary>Coins the next piece of land needs, while the bot saves up for it (0 when nothing waits).</summary>
    public int SavingFor { get; set; }

    /// <summary>Share of the balance that upgrades may take while the bot saves up for land.</summary>
    public const float UpgradeShareWhileSaving = 0.5f;

    /// <summary>
    /// Coins that may go to <paramref name="purpose"/> now: land may take everything; upgrades half
    /// the balance while land waits to be paid, all of it otherwise.
    /// </summary>
    public int Budget(Purpose purpose)
    {
        var coins = Coins;
        if (purpose == Purpose.Land || SavingFor <= 0) return coins;
        return (int)(coins * UpgradeShareWhileSaving);
    }

    /// <summary>
    /// Says that a few logs of <paramref name="type"/> are wanted somewhere (a house to finish):
    /// until the back holds that many, that type is gathered as if it sold best.
    /// </summary>
    public void NeedFew(int type, int logs)
    {
        if (type >= 1 && type <= SaveKeys.LogTypes) _shortNeeds[type] = Math.Max(_shortNeeds[type], logs);
    }

    internal void BeginObserving()
    {
        SavingFor = 0;
        Array.Clear(_shortNeeds);
    }
}

/// <summary>What coins may be spent on.</summary>
public enum Purpose
{
    Land,
    VehicleUpgrade,
    SawmillUpgrade,
    GarageUpgrade,
}

/// <summary>What the bot has done, for progress lines and the summary.</summary>
public sealed class BotStats
{
    public long LogsSold { get; set; }
    public int PlatformsOpen { get; set; } = 1;
    public int PlatformsTotal { get; set; } = 1;
    public int VideosWatched { get; set; }
    public int BonusesTaken { get; set; }
    public int UpgradesBought { get; set; }
    public int HousesBuilt { get; set; }
    /// <summary>Gardens planted full (each then grows its coin plants).</summary>
    public int GardensPlanted { get; set; }
    /// <summary>Plans that ran too long and were given up.</summary>
    public int PlansGivenUp { get; set; }
}
