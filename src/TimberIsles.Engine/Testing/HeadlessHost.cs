using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Runtime;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Testing;

/// <summary>
/// Runs a scene without a window on a manual clock: N frames of a fixed length, input fed by hand,
/// sounds recorded. Tests and the headless autoplay drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    readonly Dictionary<Key, bool> _keyChanges = new();
    Vector2 _pointer;
    bool _pointerHeld;

    public HeadlessHost(ISceneBuilder? builder = null, IPreferences? prefs = null, bool drawsPicture = true)
    {
        Runtime = new GameRuntime(prefs) { DrawsPicture = drawsPicture };
        Runtime.Audio.Record = true;
        Runtime.Input.ScreenSize = new Vector2(1920, 1080);
        if (builder != null) Runtime.LoadScene(builder);
    }

    public GameRuntime Runtime { get; }
    public SceneGraph Scene => Runtime.Scene;
    public float FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Adds a built object tree to the scene (its hooks run now) and returns it.</summary>
    public GameObject Add(GameObject root) => Runtime.Scene.Add(root);

    public GameObject Add(string name, params Component[] components)
    {
        var go = new GameObject(name);
        foreach (var c in components) go.AddComponent(c);
        return Runtime.Scene.Add(go);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) StepOnce(FrameTime);
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="done"/> holds (checked after each frame); false if it never did within the bound.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            StepOnce(FrameTime);
        }
        return done();
    }

    public void StepOnce(float dt)
    {
        Runtime.MakeCurrent();
        var input = Runtime.Input;
        input.BeginFrame();
        foreach (var (k, held) in _keyChanges) input.SetKey(k, held);
        _keyChanges.Clear();
        input.SetPointer(_pointer, _pointerHeld);
        Runtime.Frame(dt);
    }

    // Input for the next frame.
    public void PointerDown(Vector2 screen) { _pointer = screen; _pointerHeld = true; }
    public void PointerMove(Vector2 screen) => _pointer = screen;
    public void PointerUp() => _pointerHeld = false;
    public void KeyDown(Key k) => _keyChanges[k] = true;
    public void KeyUp(Key k) => _keyChanges[k] = false;
    public void SetStick(Vector2 stick) => Runtime.Input.GamepadStick = stick;

    /// <summary>A press and release at one point, over two frames.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }
}
