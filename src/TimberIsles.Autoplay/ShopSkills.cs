using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Shops;
using TimberIsles.Game.World;

namespace TimberIsles.Autoplay;

/// <summary>
/// The upgrade building: when a vehicle upgrade is within the budget, drives into the building's
/// zone; in the window that opens, presses the buy buttons of what it can afford (the back first,
/// then speed, then power), then closes the window (and the car shop, which it leaves alone).
/// </summary>
public sealed class VehicleShopSkill : BotSkill
{
    /// <summary>Rows of the window in the order they are bought: backpack, speed, power.</summary>
    static readonly int[] Rows = { 1, 2, 3 };

    UpgradeHouse? _house;
    Zone _zone;
    bool _going;
    double _leftAt = -100;

    public override string Name => "buy upgrades";

    public override void BeginSurvey()
    {
        _house = null;
        _zone = default;
    }

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(UpgradeHouse) };

    public override void Consider(Component component)
    {
        if (component is not UpgradeHouse h) return;
        _house = h;
        _zone = Zone.Find(h.GameObject, null);
    }

    UpgradesWindow? Window => _house?.UpgradesWindow;

    /// <summary>The row to buy next within <paramref name="budget"/>, or 0.</summary>
    int NextRow(int budget)
    {
        var w = Window;
        if (w == null) return 0;
        var prefs = SaveKeys.Prefs;
        foreach (var k in Rows)
        {
            var level = prefs.GetInt(w.UpgKeys[k], SaveKeys.DefaultLevel);
            if (level >= UpgradesWindow.MaxLevels[k]) continue;
            if (UpgradesWindow.GetPrice(level) <= budget) return k;
        }
        return 0;
    }

    public override bool Screen(BotContext ctx)
    {
        var handled = false;
        var cars = _house?.CarsShopWindow;
        var w = Window;
        if (w != null && w.GameObject.ActiveInHierarchy && w.WindowsShowed)
        {
            handled = true;
            ctx.Hold();
            var row = NextRow(ctx.Budget(Purpose.VehicleUpgrade));
            var buy = row > 0 && row < w.BuyButton.Length ? w.BuyButton[row].GetComponent<UiButton>() : null;
            if (buy != null && ctx.Tap(buy, ShopWindowsTemplate.PanelScale)) ctx.Stats.UpgradesBought++;
            else if (row == 0 || buy == null) ctx.Tap(ScreenPress.FindButton(w.GameObject, w, nameof(UpgradesWindow.CloseBut)), ShopWindowsTemplate.PanelScale);
        }
        else if (cars != null && cars.GameObject.ActiveInHierarchy && cars.WindowsShowed)
        {
            handled = true;
            ctx.Hold();
            ctx.Tap(ScreenPress.FindButton(cars.GameObject, cars, nameof(CarsShop.CloseBut)), ShopWindowsTemplate.PanelScale);
        }
        if (handled) _leftAt = ctx.Time;
        return handled;
    }

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        if (_house == null || !_zone.Active || ctx.Avoided(_house) || !ctx.Reaches(_zone.Centre, SawmillSkill.ZoneSlack)) return false;
        if (NextRow(ctx.Budget(Purpose.VehicleUpgrade)) == 0) return false;
        // Just out of the window: the zone must be left before it opens the window again.
        if (ctx.Time - _leftAt < 2 && _zone.Contains(ctx.Position)) return false;
        _going = true;
        cost = ctx.TravelSeconds(_zone.Centre) - 20f;
        return true;
    }

    public override SkillStatus Run(BotContext ctx)
    {
        if (!_going || _house == null) return SkillStatus.Done;
        if (ctx.Time - _leftAt < 0.5) return SkillStatus.Done;
        if (_zone.Contains(ctx.Position, 0.5f))
        {
            // Inside but the window stayed shut (it opens on entering): back out and come again later.
            ctx.Avoid(_house, 10);
            return SkillStatus.Failed;
        }
        ctx.Drive(_zone.Centre, 0.3f);
        if (!ctx.Steering.Blocked) return SkillStatus.Running;
        ctx.Avoid(_house, 30);
        return SkillStatus.Failed;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_house != null) ctx.Avoid(_house, 60);
    }

    public override void End(BotContext ctx) => _going = false;
}

/// <summary>
/// Bonuses: drives into a bonus pickup lying near the vehicle, presses the banner's watch button
/// and lets the video play; declines when no video comes.
/// </summary>
public sealed class BonusSkill : BotSkill
{
    public const float NoticeRadius = 16f;
    // A pickup lies for seconds: a look a second finds it in time, and the query is not cheap.
    public const int LookAroundEvery = 60;
    /// <summary>Presses of the watch button (a video may still be loading) before declining.</summary>
    public const int WatchTries = 12;

    readonly List<Collider> _near = new();
    readonly List<Bonus> _pickups = new();
    BonusesManager? _manager;
    Bonus? _target;
    int _lookIn;
    int _tries;

    public override string Name => "take bonus";

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(BonusesManager) };

    public override void Consider(Component component)
    {
        if (component is BonusesManager m) _manager = m;
    }

    public override void Observe(BotContext ctx)
    {
        if (--_lookIn > 0) return;
        _lookIn = LookAroundEvery;
        _near.Clear();
        _pickups.Clear();
        ctx.Runtime.Physics.OverlapSphere(ctx.Position, NoticeRadius, _near);
        for (var i = 0; i < _near.Count; i++)
            if (_near[i].GameObject.GetComponent<Bonus>() is { RemovingBonus: false } b && !_pickups.Contains(b)) _pickups.Add(b);
    }

    public override bool Screen(BotContext ctx)
    {
        var m = _manager ?? ctx.Here(BonusesManager.instance);
        var banner = m?.BonusBanner;
        if (m == null || banner == null || !banner.GameObject.ActiveInHierarchy)
        {
            _tries = 0;
            return false;
        }
        ctx.Hold();
        if (ctx.Press.Busy || banner.Transform.LocalScale.X < 0.98f) return true;
        if (_tries < WatchTries)
        {
            if (ctx.Tap(ScreenPress.FindButton(banner.GameObject, m, nameof(BonusesManager.ShowBonusRv))))
            {
                if (_tries == 0) ctx.Stats.BonusesTaken++;
                _tries++;
            }
        }
        else
        {
            ctx.Tap(ScreenPress.FindButton(banner.GameObject, m, nameof(BonusesManager.DeclineBonus)));
        }
        return true;
    }

    static bool Lying(Bonus b) => !b.GameObject.IsDestroyed && b.GameObject.ActiveInHierarchy && !b.RemovingBonus;

    public override bool Urgent(BotContext ctx) => _target == null && _pickups.Count > 0;

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        var best = float.MaxValue;
        foreach (var b in _pickups)
        {
            if (!Lying(b) || ctx.Avoided(b) || !ctx.Reaches(b.Transform.Position, 0.5f)) continue;
            var d = Vector3.DistanceSquared(ctx.Position, b.Transform.Position);
            if (d >= best) continue;
            best = d;
            _target = b;
        }
        if (_target == null) return false;
        cost = ctx.TravelSeconds(_target.Transform.Position) - 3000f;
        return true;
    }

    public override SkillStatus Run(BotContext ctx)
    {
        var b = _target;
        if (b == null || !Lying(b)) return SkillStatus.Done;
        ctx.Drive(b.Transform.Position, 0.05f);
        if (!ctx.Steering.Blocked) return SkillStatus.Running;
        ctx.Avoid(b, 20);
        return SkillStatus.Failed;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, 60);
    }

    public override void End(BotContext ctx) => _target = null;
}
