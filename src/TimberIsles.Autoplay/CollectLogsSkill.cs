using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>Drives over collectable logs lying about, nearest first, while the back has room.</summary>
public sealed class CollectLogsSkill : BotSkill
{
    /// <summary>Close enough for the vehicle's pickup volume to touch a log.</summary>
    public const float Reach = 0.8f;
    /// <summary>Frames between two looks around the vehicle for logs made since the last survey.</summary>
    public const int LookAroundEvery = 30;
    public const float LookAroundRadius = 14f;
    /// <summary>Frames to wait on top of a log that does not come; it is then left alone for a while.</summary>
    public const int GiveUpFrames = 120;

    readonly List<DroppedLog> _logs = new();
    // Each known log with the generation it had when met: a haystack used again by a later cut is
    // a new log to the bot, as a newly made one would be.
    readonly Dictionary<DroppedLog, int> _known = new();
    readonly List<Collider> _near = new();
    DroppedLog? _target;
    int _targetGeneration;
    int _waited;
    int _lookIn;

    public override string Name => "collect logs";

    /// <summary>Every log the bot knows of (for the invariants and tests).</summary>
    public IReadOnlyList<DroppedLog> Logs => _logs;
    public DroppedLog? Target => _target;

    public override void BeginSurvey()
    {
        _logs.Clear();
        _known.Clear();
    }

    public override IReadOnlyList<Type> Surveyed { get; } = new[] { typeof(DroppedLog) };

    public override void Consider(Component component)
    {
        if (component is DroppedLog log && _known.TryAdd(log, log.GameObject.Generation)) _logs.Add(log);
    }

    /// <summary>Logs copied from templates after the survey (haystacks) are found around the vehicle.</summary>
    void LookAround(BotContext ctx)
    {
        if (--_lookIn > 0) return;
        _lookIn = LookAroundEvery;
        // The query adds to the list.
        _near.Clear();
        ctx.Runtime.Physics.OverlapSphere(ctx.Position, LookAroundRadius, _near);
        for (var i = 0; i < _near.Count; i++)
        {
            var log = _near[i].GameObject.GetComponent<DroppedLog>();
            if (log == null) continue;
            if (_known.TryGetValue(log, out var met))
            {
                if (met == log.GameObject.Generation) continue;
                // Met in an earlier life: it goes to the end as a new log.
                _logs.Remove(log);
            }
            _known[log] = log.GameObject.Generation;
            _logs.Add(log);
        }
        for (var i = _logs.Count - 1; i >= 0; i--)
        {
            var log = _logs[i];
            if (!log.GameObject.IsDestroyed && Current(log)) continue;
            _known.Remove(log);
            _logs.RemoveAt(i);
        }
    }

    bool Current(DroppedLog log) => _known.TryGetValue(log, out var met) && met == log.GameObject.Generation;

    public static bool Collectable(DroppedLog log) =>
        !log.GameObject.IsDestroyed && log.GameObject.ActiveInHierarchy && log.GameObject.CompareTag(DroppedLog.CollectableTag) && !log.IsFlying;

    public override bool TryPlan(BotContext ctx, out float cost)
    {
        LookAround(ctx);
        cost = 0f;
        _target = null;
        if (ctx.Load >= ctx.Capacity) return false;
        var best = float.MaxValue;
        var here = ctx.Position;
        var speed = MathF.Max(ctx.Player.Speed, 0.5f);
        for (var i = 0; i < _logs.Count; i++)
        {
            var log = _logs[i];
            if (!Collectable(log) || !Current(log) || !ctx.Wants(log.LogType) || ctx.Avoided(log)) continue;
            // A log lying about is a log not to be cut: its worth counts as for trees.
            var seconds = Vector3.Distance(here, log.Transform.Position) / speed;
            if (seconds >= best) continue;
            seconds += ctx.ValuePenalty(log.LogType);
            if (seconds >= best || !ctx.Reaches(log.Transform.Position, Reach)) continue;
            best = seconds;
            _target = log;
        }
        if (_target == null) return false;
        _targetGeneration = _target.GameObject.Generation;
        _waited = 0;
        cost = best;
        return true;
    }

    public override SkillStatus Run(BotContext ctx)
    {
        var log = _target;
        if (log == null || !Collectable(log) || log.GameObject.Generation != _targetGeneration || ctx.Load >= ctx.Capacity) return SkillStatus.Done;
        if (ctx.Drive(log.Transform.Position, Reach) && ++_waited > GiveUpFrames || ctx.Steering.Blocked)
        {
            ctx.Avoid(log, 30);
            return SkillStatus.Failed;
        }
        return SkillStatus.Running;
    }

    public override void GiveUp(BotContext ctx)
    {
        if (_target != null && _target.GameObject.Generation == _targetGeneration) ctx.Avoid(_target, 60);
    }

    public override void End(BotContext ctx) => _target = null;
}
