using TimberIsles.Engine.Input;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Autoplay;

/// <summary>
/// The autoplay bot's brain. Before every frame, <see cref="Think"/> reads the scene and writes the
/// devices of that frame (stick and touch) into the input; it never changes the game otherwise.
/// It surveys the scene now and then into the skills' lists, answers whatever the screen asks
/// (videos, windows, banners), and otherwise runs the cheapest plan the skills offer.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Frames between two choices of a plan while one runs (urgent plans may cut in).</summary>
    public const int DecideEvery = 6;
    /// <summary>Frames between two full surveys of the scene (a walk over the whole world is not cheap).</summary>
    public const int SurveyEvery = 1200;
    /// <summary>After land opened, surveys come this often for a while, so its ground joins the map once grown.</summary>
    public const int SurveyEveryAfterOpening = 120;
    public const int FastSurveyFrames = 600;
    /// <summary>Game seconds a single plan may run before it counts as making no progress.</summary>
    public const double MaxRunSeconds = 150;

    readonly GameRuntime _runtime;
    readonly BotSkill[] _skills;
    readonly BotContext _ctx;
    readonly Action<Component> _consider;
    readonly SurveyFilter _surveyed;
    BotSkill? _current;
    double _currentSince;
    bool _chooseNow;
    Player? _player;
    long _frame;
    long _nextSurvey;
    long _fastSurveysUntil;
    int _platformsOpen = -1;

    public AutoplayBot(GameRuntime runtime, IEnumerable<BotSkill>? skills = null)
    {
        _runtime = runtime;
        _skills = (skills ?? AutoplaySkills.All()).ToArray();
        _ctx = new BotContext(runtime);
        _consider = Consider;
        _surveyed = new SurveyFilter(_skills.SelectMany(s => s.Surveyed).Concat(OpenGround.Surveyed));
    }

    public BotStats Stats => _ctx.Stats;
    /// <summary>The open land the drives are planned on.</summary>
    public OpenGround Ground => _ctx.Ground;
    public IReadOnlyList<BotSkill> Skills => _skills;
    /// <summary>The plan now running, or null.</summary>
    public BotSkill? Current => _current;
    /// <summary>The devices of the last frame thought about.</summary>
    public BotInput LastInput => _ctx.Input;

    /// <summary>The skill of a kind, for tests and reports.</summary>
    public T? Skill<T>() where T : BotSkill
    {
        foreach (var s in _skills)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Decides this frame's devices and writes them into <paramref name="input"/> (after the host began its frame).</summary>
    public void Think(InputState input)
    {
        _frame++;
        _ctx.BeginFrame();
        _ctx.Input = default;
        var player = _ctx.Here(Player.instance);
        if (player == null || !player.GameObject.ActiveInHierarchy)
        {
            _ctx.Input.ApplyTo(input);
            return;
        }
        if (!ReferenceEquals(player, _player))
        {
            // A new scene (or a reload): every list is stale.
            _player = player;
            _ctx.Player = player;
            _current?.End(_ctx);
            _current = null;
            _nextSurvey = 0;
        }
        if (_ctx.Stats.PlatformsOpen != _platformsOpen)
        {
            _platformsOpen = _ctx.Stats.PlatformsOpen;
            _fastSurveysUntil = _frame + FastSurveyFrames;
            _nextSurvey = Math.Min(_nextSurvey, _frame + SurveyEveryAfterOpening);
        }
        if (_frame >= _nextSurvey)
        {
            Survey();
            _nextSurvey = _frame + (_frame < _fastSurveysUntil ? SurveyEveryAfterOpening : SurveyEvery);
        }

        _ctx.BeginObserving();
        for (var i = 0; i < _skills.Length; i++) _skills[i].Observe(_ctx);

        var screen = false;
        if (!_ctx.Press.Busy)
        {
            foreach (var skill in _skills)
            {
                if (!skill.Screen(_ctx)) continue;
                screen = true;
                break;
            }
        }
        else
        {
            screen = true;
        }

        if (!screen) Play();
        _ctx.Press.Apply(ref _ctx.Input);
        _ctx.Input.ApplyTo(input);
    }

    void Play()
    {
        if (_current != null && _frame % DecideEvery == 0)
        {
            foreach (var skill in _skills)
            {
                if (ReferenceEquals(skill, _current) || !skill.Urgent(_ctx)) continue;
                if (!skill.TryPlan(_ctx, out _)) continue;
                Switch(skill);
                break;
            }
        }
        // A plan that just ended is followed at once: waiting for the next turn leaves the vehicle standing.
        if (_current == null && (_chooseNow || _frame % DecideEvery == 0))
        {
            _chooseNow = false;
            Choose();
        }
        if (_current == null)
        {
            _ctx.Hold();
            return;
        }
        var status = _current.Run(_ctx);
        if (status == SkillStatus.Running && _ctx.Time - _currentSince > MaxRunSeconds)
        {
            // Whatever keeps it going, it is not getting anywhere: something else is chosen.
            _current.GiveUp(_ctx);
            _ctx.Stats.PlansGivenUp++;
            status = SkillStatus.Failed;
        }
        if (status == SkillStatus.Running) return;
        _current.End(_ctx);
        _current = null;
        _chooseNow = true;
        _ctx.Steering.Reset();
        _ctx.ForgetWay();
    }

    void Choose()
    {
        BotSkill? best = null;
        var bestCost = float.MaxValue;
        foreach (var skill in _skills)
        {
            if (!skill.TryPlan(_ctx, out var cost) || cost >= bestCost) continue;
            best = skill;
            bestCost = cost;
        }
        // Each skill keeps the target of its own plan, so the winner's plan stands as it was made.
        if (best != null) Switch(best);
    }

    void Switch(BotSkill skill)
    {
        _current?.End(_ctx);
        _current = skill;
        _currentSince = _ctx.Time;
        _ctx.Steering.Reset();
        _ctx.ForgetWay();
    }

    void Survey()
    {
        _ctx.ClearSinks();
        _ctx.Ground.BeginSurvey();
        foreach (var s in _skills) s.BeginSurvey();
        _runtime.Scene.ForEachComponent(_surveyed.Wants, _consider);
        _ctx.Ground.EndSurvey();
        foreach (var s in _skills) s.EndSurvey(_ctx);
    }

    void Consider(Component component)
    {
        _ctx.Ground.Consider(component);
        for (var s = 0; s < _skills.Length; s++) _skills[s].Consider(component);
    }
}
