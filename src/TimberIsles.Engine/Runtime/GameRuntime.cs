using System.Numerics;
using TimberIsles.Engine.Audio;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;

namespace TimberIsles.Engine.Runtime;

/// <summary>
/// The engine of one running game: the scene, the clock, the systems, and the frame loop.
/// Single-threaded; every hook runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic] static GameRuntime? _current;

    readonly Action<Exception, object> _reportError;
    ISceneBuilder? _builder;
    bool _reloadRequested;
    double _physicsAccumulator;

    public GameRuntime(IPreferences? prefs = null)
    {
        Clock = new GameClock();
        Scene = new SceneGraph(this);
        Sequences = new SequenceRunner(Clock);
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenRunner();
        Physics = new PhysicsWorld();
        Rendering = new RenderRegistry();
        Audio = new AudioSystem();
        Input = new InputState();
        Ui = new UiSystem(this);
        Notices = new NoticeBoard(() => Scene);
        Prefs = prefs ?? new MemoryPreferences();
        _reportError = ReportHookError;
        _current = this;
    }

    /// <summary>The runtime of this thread (the game has one; tests make one per test).</summary>
    public static GameRuntime Current => _current ?? throw new InvalidOperationException("no game runtime on this thread");
    public static bool HasCurrent => _current != null;

    /// <summary>Makes this the runtime that <see cref="Current"/> returns on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public GameClock Clock { get; }
    public SceneGraph Scene { get; }
    public SequenceRunner Sequences { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public RenderRegistry Rendering { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    /// <summary>Messages to the player in the window.</summary>
    public NoticeBoard Notices { get; }
    public IPreferences Prefs { get; set; }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends its loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after the current frame (it commits the save on the way out).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Called at the very end of every frame (the save store commits here).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// When true, an exception thrown by a hook, a sequence or a scheduled call is reported to
    /// <see cref="HookError"/> and the frame goes on; when false (tests) it propagates.
    /// </summary>
    public bool CatchHookErrors { get; set; }

    /// <summary>
    /// Whether anything shows this game (true unless its host says otherwise, as a headless run
    /// does): without a picture, frame hooks marked <see cref="Scene.PictureOnlyAttribute"/> are
    /// never called, and the game may leave undone what only the picture would show. Set before
    /// the first scene is loaded.
    /// </summary>
    public bool DrawsPicture { get; init; } = true;

    /// <summary>When set, each frame adds the time of its parts to it (benchmarks only).</summary>
    public FrameProfile? Profile { get; set; }
    public event Action<Exception, object>? HookError;

    internal void ReportHookError(Exception ex, object context)
    {
        if (HookError != null) HookError(ex, context);
        else Log.Default.Error($"error in {context}: {ex}");
    }

    /// <summary>Builds the scene from <paramref name="builder"/>; <see cref="ReloadScene"/> uses it again.</summary>
    public void LoadScene(ISceneBuilder builder)
    {
        _builder = builder;
        Scene.Unload();
        builder.Build(Scene);
    }

    /// <summary>Destroys every object that does not survive loads and builds the scene again, at the end of this frame.</summary>
    public void ReloadScene()
    {
        if (_builder == null) throw new InvalidOperationException("no scene has been loaded");
        _reloadRequested = true;
    }

    /// <summary>
    /// Builds a copy of a template at a pose, or shows again one put back by
    /// <see cref="GameObject.Recycle"/>; it goes live (hooks run) before this returns.
    /// </summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Copy(template);
        if (parent != null) go.Transform.SetParent(parent, keepWorldPose: false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        if (go.Scene == null) Scene.Add(go);
        return go;
    }

    /// <summary>A copy at a position, in the rotation its template gives it.</summary>
    public GameObject Instantiate(Template template, Vector3 position)
    {
        var go = Copy(template);
        go.Transform.Position = position;
        if (go.Scene == null) Scene.Add(go);
        return go;
    }

    public GameObject Instantiate(Template template, Transform parent)
    {
        var go = Copy(template);
        go.Transform.SetParent(parent, keepWorldPose: false);
        if (go.Scene == null) Scene.Add(go);
        return go;
    }

    // A spare of the template with its root posed as the template builds it, or a new copy.
    GameObject Copy(Template template)
    {
        var go = Scene.TakeSpare(template);
        if (go != null) template.PoseAsBuilt(go.Transform);
        else go = template.Build();
        go.Source = template;
        return go;
    }

    /// <summary>
    /// One frame: first-frame hooks, the physics steps the accumulated game time allows, frame
    /// hooks, timed sequences and scheduled calls, tweens, then deferred destroys and the
    /// end-of-frame callbacks. Input must have been filled by the host before.
    /// </summary>
    public void Frame(float unscaledDeltaTime)
    {
        _current = this;
        var profile = Profile;
        Physics.Profile = profile;
        Clock.BeginFrame(unscaledDeltaTime);
        Notices.Update(Clock.UnscaledDeltaTime);
        Ui.DispatchPointer();
        Ui.Navigate();
        Clock.SettlePause();

        // Paused: the menus still take the pointer and the keys (above); the game stands still
        // where it was, so resuming goes on from the same step, sequence and tween.
        if (Clock.Paused)
        {
            Scene.ProcessDestroys();
            FrameEnded?.Invoke();
            return;
        }

        profile?.Mark();
        Scene.RunFirstFrameHooks();
        profile?.Charge(FramePart.FirstFrameHooks);

        _physicsAccumulator += Clock.FrameDeltaTime;
        var step = Clock.FixedDeltaTime;
        var steps = Clock.MaximumPhysicsSteps;
        // Tolerance so that frames of exactly 0.02 s take one step each despite rounding.
        while (_physicsAccumulator >= step - 1e-7)
        {
            // Time beyond the frame's steps is dropped, not carried into the next frames.
            if (steps-- == 0)
            {
                _physicsAccumulator = 0;
                break;
            }
            _physicsAccumulator -= step;
            Clock.InPhysicsStep = true;
            try
            {
                Scene.RunPhysicsHooks();
                profile?.Charge(FramePart.PhysicsHooks);
                Physics.Step(step);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
            Clock.FixedTime += step;
        }

        profile?.Mark();
        Scene.RunFrameHooks();
        profile?.Charge(FramePart.FrameHooks);
        Sequences.Update(CatchHookErrors ? _reportError : null);
        profile?.Charge(FramePart.Sequences);
        Scheduler.Update(CatchHookErrors ? _reportError : null);
        profile?.Charge(FramePart.Scheduler);
        Tweens.Update(Clock.FrameDeltaTime, CatchHookErrors ? _reportError : null);
        profile?.Charge(FramePart.Tweens);

        Scene.ProcessDestroys();
        profile?.Charge(FramePart.Destroys);
        if (_reloadRequested)
        {
            _reloadRequested = false;
            Scene.Unload();
            _builder!.Build(Scene);
        }
        FrameEnded?.Invoke();
    }
}
