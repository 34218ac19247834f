using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>
/// Cuts trees and hay patches whose logs something takes (and coin trees, which pay): drives up to
/// the nearest one and keeps the saws in it until it falls.
/// </summary>
public sealed class CutTreesSkill : BotSkill
{
    /// <summary>From this far from a tree's middle, pushing on toward it brings the saws (ahead of the vehicle) into its volume.</summary>
    public const float SawReach = 2.1f;
    /// <summary>Closer than this the saws have passed the tree: back off and come again.</summary>
    public const float TooClose = 0.7f;
    public const float BackOff = 2.4f;
    public const float FacingDegrees = 20f;
    /// <summary>Game seconds of pushing into one tree before it is left alone for a while.</summary>
    public const float GiveUpSeconds = 8f;

    readonly List<Tree> _trees = new();
    readonly List<Hay> _hay = new();
    Component? _target;
    double _cuttingSince;
    bool _backingOff;
    Vector3 _backTo;

    public override string Name => "cut trees";
    public Component? Target => _target;
    public int Cuts { get; private set; }

    public override void BeginSurvey()
    {
        _trees.Clear();
        _hay.Clear();
    }

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(Tree), typeof(Hay) };

    public override void Consider(Component component)
    {
        if (component is Tree t) _trees.Add(t);
        else if (component is Hay h) _hay.Add(h);
    }

    static int LogType(Tree t) => t.Trunk?.GetComponent<DroppedLog>()?.LogType ?? t.TreesManager?.treesType ?? 0;

    public static bool Standing(Tree t) =>
        !t.GameObject.IsDestroyed && t.GameObject.ActiveInHierarchy && !t.TreeCutted && t.CanBeCutted && t.Capsule is { IsActiveAndEnabled: true };

    public static bool Standing(Hay h) =>
        !h.GameObject.IsDestroyed && h.GameObject.ActiveInHierarchy && !h.TreeCutted && h.CanBeCutted && h.Capsule is { IsActiveAndEnabled: true };

    static bool Worth(BotContext ctx, Tree t) => t.DropCoins || (t.DropTrunk && ctx.Wants(LogType(t)));

    static bool Worth(BotContext ctx, Hay h) => h.DropCoins || ctx.Wants(h.TreesManager?.treesType ?? 0);

    /// <summary>What cutting it costs beyond the drive: a log that sells for less than the best is worth a shorter detour.</summary>
    static float Penalty(BotContext ctx, bool coins, int type, Garden? garden)
    {
        if (!coins) return ctx.ValuePenalty(type);
        var best = ctx.BestValue;
        // A garden's plant pays its reward at once, with no trip to a sawmill.
        return best <= 0f || garden == null ? 0f : (1f - MathF.Min(garden.reward * 2f, best) / best) * BotContext.LowValueDetour;
    }

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        cost = 0f;
        _target = null;
        var room = ctx.Load < ctx.Capacity;
        var best = float.MaxValue;
        var here = ctx.Position;
        var speed = MathF.Max(ctx.Player.Speed, 0.5f);
        for (var i = 0; i < _trees.Count; i++)
        {
            var t = _trees[i];
            // Distance first: most trees of a big world cost more than the best so far.
            var seconds = Vector3.Distance(here, t.Transform.Position) / speed;
            if (seconds >= best || !Standing(t) || !(room || t.DropCoins) || !Worth(ctx, t) || ctx.Avoided(t)) continue;
            seconds += Penalty(ctx, t.DropCoins, LogType(t), t.garden);
            if (seconds >= best) continue;
            if (ctx.Reaches(t.Transform.Position, SawReach))
            {
                best = seconds;
                _target = t;
            }
        }
        for (var i = 0; i < _hay.Count; i++)
        {
            var h = _hay[i];
            var seconds = Vector3.Distance(here, h.Transform.Position) / speed;
            if (seconds >= best || !Standing(h) || !(room || h.DropCoins) || !Worth(ctx, h) || ctx.Avoided(h)) continue;
            seconds += Penalty(ctx, h.DropCoins, h.TreesManager?.treesType ?? 0, h.garden);
            if (seconds >= best) continue;
            if (ctx.Reaches(h.Transform.Position, SawReach))
            {
                best = seconds;
                _target = h;
            }
        }
        if (_target == null) return false;
        _cuttingSince = -1;
        _backingOff = false;
        // The cutting itself takes about a second more than the drive.
        cost = best + 1.5f;
        return true;
    }

    bool StillStanding() => _target switch
    {
        Tree t => Standing(t),
        Hay h => Standing(h),
        _ => false,
    };

    public override SkillStatus Run(BotContext ctx)
    {
        if (_target == null) return SkillStatus.Failed;
        if (!StillStanding())
        {
            Cuts++;
            return SkillStatus.Done;
        }
        var at = _target.Transform.Position;
        var distance = ctx.FlatDistance(at);
        if (_backingOff)
        {
            if (!ctx.Drive(_backTo, 0.3f) && !ctx.Steering.Blocked) return SkillStatus.Running;
            _backingOff = false;
        }
        if (_cuttingSince < 0 && distance > SawReach)
        {
            ctx.Drive(at, SawReach * 0.9f);
            if (!ctx.Steering.Blocked) return SkillStatus.Running;
            ctx.Avoid(_target, 30);
            return SkillStatus.Failed;
        }
        if (_cuttingSince < 0) _cuttingSince = ctx.Time;
        if (distance < TooClose)
        {
            var away = ctx.Position - at;
            away.Y = 0f;
            // Backing off never leaves the open land.
            _backTo = ctx.Ground.Nearest(at + (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ) * BackOff);
            _backingOff = true;
            ctx.Steering.Reset();
        }
        // Face the tree first, then push on toward its middle: that keeps the saws in the volume while the tree slows the vehicle.
        else if (ctx.Face(at, FacingDegrees))
        {
            ctx.Push(at);
        }
        if (ctx.Time - _cuttingSince < GiveUpSeconds) return SkillStatus.Running;
        ctx.Avoid(_target, 30);
        return SkillStatus.Failed;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null) ctx.Avoid(_target, 60);
    }

    public override void End(BotContext ctx) => _target = null;
}
