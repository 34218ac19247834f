using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Autoplay;

/// <summary>
/// Sawmills: drives into a sawmill's intake zone with logs of its type and waits there while they
/// fly in; drives onto its coin pile when coins wait there. The sawmills on open land say which
/// log types are worth carrying.
/// </summary>
public sealed class SawmillSkill : BotSkill
{
    public const string IntakeZoneName = "IntakeZone";
    public const string CoinZoneName = "CoinZone";
    /// <summary>Coins on a pile worth a trip of their own.</summary>
    public const int CoinsWorthATrip = 10;
    /// <summary>Seconds of driving that count as passing by a pile.</summary>
    public const float PassingBy = 4f;
    /// <summary>Share of the coins still missing for the next land that a pile must hold to be worth a trip.</summary>
    public const float PileShareWorthATrip = 0.25f;
    /// <summary>Frames with nothing happening in a zone before the bot moves on.</summary>
    public const int IdleFrames = 60;
    /// <summary>A back this full goes to be unloaded even if more could be cut.</summary>
    public const float FullEnough = 0.999f;
    /// <summary>A zone counts as reachable when the open land comes this near its middle.</summary>
    public const float ZoneSlack = 1.2f;

    sealed class Mill
    {
        public Sawmill Sawmill = null!;
        public Zone Intake;
        public Zone CoinPile;
    }

    enum Job { None, Unload, Collect }

    readonly List<Mill> _mills = new();
    Mill? _target;
    Job _job;
    int _idle;
    int _last;

    public override string Name => _job == Job.Collect ? "collect coins" : "sell logs";

    public IEnumerable<Sawmill> Sawmills
    {
        get
        {
            foreach (var m in _mills) yield return m.Sawmill;
        }
    }

    public override void BeginSurvey() => _mills.Clear();

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(Sawmill) };

    public override void Consider(Component component)
    {
        if (component is not Sawmill s) return;
        _mills.Add(new Mill { Sawmill = s, Intake = Zone.Find(s.GameObject, IntakeZoneName), CoinPile = Zone.Find(s.GameObject, CoinZoneName) });
    }

    public override void EndSurvey(BotContext ctx)
    {
        foreach (var m in _mills)
        {
            if (!Usable(m)) continue;
            ctx.AddSink(m.Sawmill.TreesType);
            if (m.Intake.Active && ctx.Reaches(m.Intake.Centre, ZoneSlack)) ctx.OfferValue(m.Sawmill.TreesType, Worth(m.Sawmill));
        }
    }

    /// <summary>Seconds a visit waits with logs on the back that the sawmill does not take before it is given up.</summary>
    public const float FruitlessAvoidSeconds = 60f;

    /// <summary>
    /// What a log will bring here once the income upgrade is bought: the upgrade costs little beside
    /// what the logs bring, so a sawmill is judged by its type's earning ratio.
    /// </summary>
    public static float Worth(Sawmill s) => Main.EarnRatio(s.TreesType) * MathF.Max(s.reward, 2f * Sawmill.MaxLevels[Sawmill.IncomeButton]);

    /// <summary>Capacity and speed are bought only at sawmills whose logs sell at least this share of the best.</summary>
    public const float UpgradeWorthShare = 0.5f;

    static bool Usable(Mill m) => !m.Sawmill.GameObject.IsDestroyed && m.Sawmill.GameObject.ActiveInHierarchy;

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        _job = Job.None;
        var full = ctx.Load >= ctx.Capacity * FullEnough;
        var best = float.MaxValue;
        var piles = 0L;
        foreach (var m in _mills)
            if (Usable(m) && m.CoinPile.Active) piles += m.Sawmill.CoinsInStorageCount;
        foreach (var m in _mills)
        {
            if (!Usable(m) || ctx.Avoided(m)) continue;
            var s = m.Sawmill;
            if (m.Intake.Active && ctx.Carried(s.TreesType) > 0 && s.LogsCountInStorage < s.capacity && ctx.Reaches(m.Intake.Centre, ZoneSlack))
            {
                // A full back must be emptied; a part-full one is worth it only when nothing is left to gather.
                var top = MathF.Max(ctx.BestValue, 1f);
                var travel = ctx.TravelSeconds(m.Intake.Centre);
                // What the visit takes off the back, in logs of the best type.
                var gain = ctx.Carried(s.TreesType) * MathF.Min(Worth(s), top) / top;
                var fill = ctx.Load / (float)Math.Max(ctx.Capacity, 1);
                // A full back goes where it frees the most worth per second of the trip (a far sawmill
                // for a heap of one type beats a near one for a few logs); a part-full one is
                // worth a trip the fuller it is.
                var c = full
                    ? -1000f - 100f * gain / (travel + 10f)
                    : travel + (1f - fill) * 60f - 10f * gain / Math.Max(ctx.Capacity, 1);
                if (c < best)
                {
                    best = c;
                    _target = m;
                    _job = Job.Unload;
                }
            }
            var coins = s.CoinsInStorageCount;
            if (m.CoinPile.Active && coins > 0 && s.CanTakeMoney && ctx.Reaches(m.CoinPile.Centre, ZoneSlack))
            {
                var trip = ctx.TravelSeconds(m.CoinPile.Centre);
                if (coins < CoinsWorthATrip && trip > 3f) continue;
                // The piles keep their coins: a trip of its own is made for a pile that brings the
                // land nearer by a good share, or when all the piles together pay for it now.
                var missing = ctx.SavingFor - ctx.Coins;
                if (trip > PassingBy && missing > 0 && coins < missing * PileShareWorthATrip && ctx.Coins + piles < ctx.SavingFor) continue;
                var c = trip - 5f - MathF.Min(coins, 200) * 0.05f;
                if (c < best)
                {
                    best = c;
                    _target = m;
                    _job = Job.Collect;
                }
            }
        }
        if (_target == null) return false;
        _idle = 0;
        _last = -1;
        _took = false;
        _collecting = false;
        cost = best;
        return true;
    }

    bool _took;
    bool _collecting;

    public override SkillStatus Run(BotContext ctx)
    {
        var m = _target;
        if (m == null || !Usable(m)) return SkillStatus.Failed;
        var zone = _job == Job.Unload ? m.Intake : m.CoinPile;
        if (!zone.Active) return SkillStatus.Failed;
        if (ctx.Enter(zone, m, 20) is { } onTheWay) return onTheWay;
        ctx.Hold();
        var s = m.Sawmill;
        TryUpgrade(ctx, s);
        if (_job == Job.Unload)
        {
            var carried = ctx.Carried(s.TreesType);
            if (_last >= 0 && carried < _last)
            {
                ctx.Stats.LogsSold += _last - carried;
                _took = true;
            }
            if (carried != _last) _idle = 0;
            _last = carried;
            if (carried == 0 || s.LogsCountInStorage >= s.capacity) return SkillStatus.Done;
            if (_idle + 1 > IdleFrames && !_took)
            {
                // The counters say logs of this type are carried but none flies in: whatever the
                // cause, coming back at once would only wait here again.
                ctx.Avoid(m, FruitlessAvoidSeconds);
                return SkillStatus.Failed;
            }
        }
        else
        {
            var coins = s.CoinsInStorageCount;
            if (coins != _last) _idle = 0;
            _last = coins;
            if (!s.CanTakeMoney) _collecting = true;
            // One collection and the bot moves on: the coins of the logs still being sawn keep
            // dropping onto the pile, and waiting for them all is time not spent cutting.
            if (s.CanTakeMoney && (coins == 0 || _collecting)) return SkillStatus.Done;
        }
        return ++_idle > IdleFrames ? SkillStatus.Done : SkillStatus.Running;
    }

    /// <summary>Upgrades bought at a sawmill, income first: it pays back fastest.</summary>
    static readonly int[] UpgradeOrder = { Sawmill.IncomeButton, Sawmill.CapacityButton, Sawmill.SpeedButton };

    /// <summary>Presses the sawmill's on-screen button of an upgrade within the budget (never one that would ask for a video).</summary>
    void TryUpgrade(BotContext ctx, Sawmill s)
    {
        if (ctx.Press.Busy) return;
        var budget = ctx.Budget(Purpose.SawmillUpgrade);
        // A sawmill of a cheap type never needs a big pile or a fast claw: its logs are few.
        var minor = Worth(s) < ctx.BestValue * UpgradeWorthShare;
        foreach (var i in UpgradeOrder)
        {
            var level = s.Level(i);
            if (level >= Sawmill.MaxLevels[i] || (minor && i != Sawmill.IncomeButton)) continue;
            var price = s.GetPrice(level) * Main.EarnRatio(s.TreesType);
            if (price > budget) continue;
            var button = s.UpgButtons[i]?.GetComponent<TimberIsles.Engine.UI.UiButton>();
            if (ctx.Tap(button))
            {
                ctx.Stats.UpgradesBought++;
                _idle = 0;
            }
            return;
        }
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, FruitlessAvoidSeconds);
    }

    public override void End(BotContext ctx)
    {
        _target = null;
        _job = Job.None;
    }
}

/// <summary>
/// Build frames: saves up for the cheapest frame that can be fed, then stands in it until the
/// platform opens. Also reports how many platforms are open.
/// </summary>
public sealed class BuildFrameSkill : BotSkill
{
    public const int IdleFrames = 90;

    readonly List<IslandFrame> _frames = new();
    PlatformsManager? _platforms;
    IslandFrame? _target;
    int _idle;
    int _last;

    public override string Name => "open land";

    /// <summary>The feedable frame with the smallest need, or null.</summary>
    public IslandFrame? Cheapest { get; private set; }

    public override void BeginSurvey()
    {
        _frames.Clear();
        _platforms = null;
    }

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(IslandFrame), typeof(PlatformsManager) };

    public override void Consider(Component component)
    {
        if (component is IslandFrame f) _frames.Add(f);
        else if (component is PlatformsManager p) _platforms = p;
    }

    public static bool Feedable(IslandFrame f) =>
        !f.GameObject.IsDestroyed && f.GameObject.ActiveInHierarchy && f.isActive && f.NeededLogs > 0;

    public override void Observe(BotContext ctx)
    {
        IslandFrame? cheapest = null;
        foreach (var f in _frames)
            if (Feedable(f) && (cheapest == null || f.NeededLogs < cheapest.NeededLogs)) cheapest = f;
        Cheapest = cheapest;
        if (cheapest != null) ctx.SavingFor = cheapest.NeededLogs;
        CountPlatforms(ctx);
    }

    void CountPlatforms(BotContext ctx)
    {
        var p = _platforms ?? ctx.Here(PlatformsManager.instance);
        if (p == null) return;
        var open = 0;
        foreach (var a in p.ActivePlatforms)
            if (a) open++;
        ctx.Stats.PlatformsOpen = open;
        ctx.Stats.PlatformsTotal = p.ActivePlatforms.Length;
    }

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        if (Cheapest == null || ctx.Avoided(Cheapest) || ctx.Coins < Cheapest.NeededLogs || !ctx.Reaches(Cheapest.Transform.Position, SawmillSkill.ZoneSlack)) return false;
        _target = Cheapest;
        _idle = 0;
        _last = -1;
        // Opening land comes before anything else the coins could do.
        cost = ctx.TravelSeconds(_target.Transform.Position) - 2000f;
        return true;
    }

    public override SkillStatus Run(BotContext ctx)
    {
        var f = _target;
        if (f == null || !Feedable(f) || ctx.Coins == 0) return SkillStatus.Done;
        if (!f.inTrigger)
        {
            ctx.Drive(f.Transform.Position, 0.3f);
            if (!ctx.Steering.Blocked) return SkillStatus.Running;
            ctx.Avoid(f, 20);
            return SkillStatus.Failed;
        }
        ctx.Hold();
        if (f.NeededLogs != _last) _idle = 0;
        _last = f.NeededLogs;
        return ++_idle > IdleFrames ? SkillStatus.Failed : SkillStatus.Running;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, 30);
    }

    public override void End(BotContext ctx) => _target = null;
}
