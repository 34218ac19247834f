using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;

namespace TimberIsles.Autoplay;

/// <summary>
/// Robot garages: drives into a garage's zone to take the logs its robot stored (when they are worth
/// the trip and the back has room), and there presses the garage's upgrade buttons, the cheaper first.
/// A garage with an upgrade within the budget is worth a trip of its own.
/// </summary>
public sealed class GarageSkill : BotSkill
{
    public const string ZoneName = "CollectZone";
    /// <summary>Stored logs worth a trip when the back has room for at least as many.</summary>
    public const int LogsWorthATrip = 20;
    /// <summary>Seconds of cutting one stored log saves.</summary>
    public const float SecondsPerLog = 2f;
    public const int IdleFrames = 60;
    public const float FruitlessAvoidSeconds = 60f;

    sealed class Site
    {
        public RobotsGarage Garage = null!;
        public Zone Zone;
    }

    readonly List<Site> _sites = new();
    Site? _target;
    int _idle;
    int _last;
    bool _gained;

    public override string Name => "visit garage";

    public IEnumerable<RobotsGarage> Garages
    {
        get
        {
            foreach (var s in _sites) yield return s.Garage;
        }
    }

    public override void BeginSurvey() => _sites.Clear();

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(RobotsGarage) };

    public override void Consider(Component component)
    {
        if (component is RobotsGarage g) _sites.Add(new Site { Garage = g, Zone = Zone.Find(g.GameObject, ZoneName) });
    }

    static bool Usable(Site s) => !s.Garage.GameObject.IsDestroyed && s.Garage.GameObject.ActiveInHierarchy && s.Zone.Active;

    static int Level(RobotsGarage g, int button) =>
        SaveKeys.Prefs.GetInt(button == RobotsGarage.SpeedButton ? g.SpeedLevelKey : g.CapacityLevelKey, SaveKeys.DefaultLevel);

    static int Price(RobotsGarage g, int button) => RobotsGarage.Price(Level(g, button), Main.EarnRatio(g.LogsType));

    /// <summary>The upgrade to buy next within <paramref name="budget"/> (the cheaper first), or -1.</summary>
    static int NextUpgrade(RobotsGarage g, int budget)
    {
        var pick = -1;
        var cheapest = int.MaxValue;
        for (var b = RobotsGarage.SpeedButton; b <= RobotsGarage.CapacityButton; b++)
        {
            if (Level(g, b) >= RobotsGarage.MaxLevel(b)) continue;
            var price = Price(g, b);
            if (price > budget || price >= cheapest) continue;
            cheapest = price;
            pick = b;
        }
        return pick;
    }

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        var room = ctx.Capacity - ctx.Load;
        var budget = ctx.Budget(Purpose.GarageUpgrade);
        var best = float.MaxValue;
        foreach (var s in _sites)
        {
            if (!Usable(s) || ctx.Avoided(s) || !ctx.Reaches(s.Zone.Centre, SawmillSkill.ZoneSlack)) continue;
            var g = s.Garage;
            var take = Math.Min(g.StorageWoodsCount, room);
            var c = float.MaxValue;
            if (ctx.Wants(g.LogsType) && take > 0 && take >= Math.Min(LogsWorthATrip, room))
            {
                var top = MathF.Max(ctx.BestValue, 1f);
                c = ctx.TravelSeconds(s.Zone.Centre) + ctx.ValuePenalty(g.LogsType) - SecondsPerLog * take * MathF.Min(ctx.Value(g.LogsType), top) / top;
            }
            if (NextUpgrade(g, budget) >= 0) c = MathF.Min(c, ctx.TravelSeconds(s.Zone.Centre) - 15f);
            if (c >= best) continue;
            best = c;
            _target = s;
        }
        if (_target == null) return false;
        _idle = 0;
        _last = -1;
        _gained = false;
        _startLoad = ctx.Load;
        cost = best;
        return true;
    }

    int _startLoad;

    public override SkillStatus Run(BotContext ctx)
    {
        var s = _target;
        if (s == null || !Usable(s)) return SkillStatus.Failed;
        if (ctx.Enter(s.Zone, s, 30) is { } onTheWay) return onTheWay;
        ctx.Hold();
        var g = s.Garage;
        if (!ctx.Press.Busy)
        {
            var b = NextUpgrade(g, ctx.Budget(Purpose.GarageUpgrade));
            if (b >= 0 && b < g.UpgButtons.Length && ctx.Tap(g.UpgButtons[b], GarageTemplate.PanelScale))
            {
                ctx.Stats.UpgradesBought++;
                _gained = true;
                _idle = 0;
            }
        }
        var load = ctx.Load;
        // Logs come from the storage as soon as the vehicle touches the zone, before it is well inside.
        if (load > _startLoad) _gained = true;
        if (load != _last) _idle = 0;
        _last = load;
        // The storage emptied (or the back is full) and nothing is left to buy: the robot's next
        // logs are fetched another time rather than waited for.
        var done = (g.StorageWoodsCount == 0 || load >= ctx.Capacity) && !ctx.Press.Busy && NextUpgrade(g, ctx.Budget(Purpose.GarageUpgrade)) < 0;
        if (done && _gained)
        {
            ctx.Avoid(s, 5);
            return SkillStatus.Done;
        }
        if (++_idle <= IdleFrames) return SkillStatus.Running;
        if (!_gained) ctx.Avoid(s, FruitlessAvoidSeconds);
        else ctx.Avoid(s, 5);
        return SkillStatus.Done;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, FruitlessAvoidSeconds);
    }

    public override void End(BotContext ctx) => _target = null;
}

/// <summary>
/// House sites and gardens: drives into the zone with logs of the type it takes and waits while they
/// fly in. A house still to be built makes its few logs worth gathering whatever they sell for.
/// </summary>
public sealed class BuildSitesSkill : BotSkill
{
    public const int IdleFrames = 60;
    public const float FruitlessAvoidSeconds = 120f;
    /// <summary>Seconds a house or a garden is worth over selling the same logs.</summary>
    public const float HouseBonus = 40f;
    public const float GardenBonus = 10f;

    sealed class Site
    {
        public HousesBuilding? House;
        public Garden? Garden;
        public Zone Zone;
        public Component Owner => (Component?)House ?? Garden!;
    }

    readonly List<Site> _sites = new();
    Site? _target;
    int _idle;
    int _last;
    bool _gained;

    public override string Name => _target?.House != null ? "build house" : "plant garden";

    public override void BeginSurvey() => _sites.Clear();

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(HousesBuilding), typeof(Garden) };

    public override void Consider(Component component)
    {
        if (component is HousesBuilding h) _sites.Add(new Site { House = h, Zone = Zone.Find(h.GameObject, null) });
        else if (component is Garden g) _sites.Add(new Site { Garden = g, Zone = Zone.Find(g.GameObject, null) });
    }

    static bool Usable(Site s) => !s.Owner.GameObject.IsDestroyed && s.Owner.GameObject.ActiveInHierarchy && s.Zone.Active;

    /// <summary>Logs the site still takes now (a grown garden takes none until it is cut).</summary>
    static int Takes(Site s) => s.House != null
        ? Math.Max(0, s.House.Needed - s.House.curLogsCount)
        : Math.Max(0, Garden.Places - s.Garden!.SproutsCount);

    static int Type(Site s) => s.House?.BuildLogsType ?? s.Garden!.TreesType;

    public override void Observe(BotContext ctx)
    {
        foreach (var s in _sites)
            if (s.House != null && Usable(s) && !ctx.Avoided(s)) ctx.NeedFew(Type(s), Takes(s));
    }

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        var best = float.MaxValue;
        foreach (var s in _sites)
        {
            if (!Usable(s) || ctx.Avoided(s) || Takes(s) == 0 || ctx.Carried(Type(s)) == 0) continue;
            // A site is visited once with all it takes (a full back goes with what it has).
            if (ctx.Carried(Type(s)) < Takes(s) && ctx.Load < ctx.Capacity) continue;
            if (!ctx.Reaches(s.Zone.Centre, SawmillSkill.ZoneSlack)) continue;
            var c = ctx.TravelSeconds(s.Zone.Centre) - (s.House != null ? HouseBonus : GardenBonus);
            if (c >= best) continue;
            best = c;
            _target = s;
        }
        if (_target == null) return false;
        _idle = 0;
        _last = -1;
        _gained = false;
        cost = best;
        return true;
    }

    public override SkillStatus Run(BotContext ctx)
    {
        var s = _target;
        if (s == null || !Usable(s)) return SkillStatus.Failed;
        if (ctx.Enter(s.Zone, s, 30) is { } onTheWay) return onTheWay;
        ctx.Hold();
        var takes = Takes(s);
        if (_last >= 0 && takes < _last) _gained = true;
        if (takes != _last) _idle = 0;
        _last = takes;
        if (takes == 0)
        {
            if (s.House != null) ctx.Stats.HousesBuilt++;
            else ctx.Stats.GardensPlanted++;
            return SkillStatus.Done;
        }
        if (ctx.Carried(Type(s)) == 0) return SkillStatus.Done;
        if (++_idle <= IdleFrames) return SkillStatus.Running;
        if (!_gained) ctx.Avoid(s, FruitlessAvoidSeconds);
        return SkillStatus.Done;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, FruitlessAvoidSeconds);
    }

    public override void End(BotContext ctx) => _target = null;
}
