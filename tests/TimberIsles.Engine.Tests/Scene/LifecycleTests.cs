/*
 * Pins the order in which components receive their life hooks as objects are added, switched,
 * moved, destroyed, spawned and reloaded. Recorder writes "name.hook" lines into a journal shared
 * by the objects of a test, so one list shows the order across a whole tree. Tests build objects
 * with Build, add them to a headless host, often clear the journal to drop the setup entries, then
 * act and compare. Frame length matters: physics runs in 0.02 s steps, so a shorter frame may run
 * none.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Scene;

/// <summary>Records every hook call of its object into a shared journal.</summary>
class Recorder : Component
{
    public readonly List<string> Journal;
    public Recorder(List<string> journal) => Journal = journal;
    /// <summary>
    /// The object's name is read at the time of the call, so recorders on the same object write
    /// identical lines.
    /// </summary>
    void Log(string hook) => Journal.Add($"{Name}.{hook}");
    protected internal override void OnCreated() => Log("created");
    protected internal override void OnActivated() => Log("active");
    protected internal override void OnDeactivated() => Log("inactive");
    protected internal override void OnFirstFrame() => Log("first");
    protected internal override void OnFrame() => Log("frame");
    protected internal override void OnPhysicsStep() => Log("physics");
    protected internal override void OnDestroyed() => Log("destroyed");
}

/// <summary>A recorder whose frame hook only serves the picture.</summary>
[PictureOnly]
sealed class LooksRecorder : Recorder
{
    public LooksRecorder(List<string> journal) : base(journal) { }
}

public class LifecycleTests
{
    readonly List<string> _log = new();
    readonly HeadlessHost _host = new();

    /// <summary>
    /// Nothing is logged here, because hooks start only once the tree joins a running scene;
    /// callers can therefore assemble parents and children first and add the root alone.
    /// </summary>
    GameObject Build(string name, GameObject? parent = null, bool active = true)
    {
        var go = new GameObject(name);
        go.AddComponent(new Recorder(_log));
        if (!active) go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return go;
    }

    [Fact]
    public void AddingATreeCreatesEverythingBeforeActivatingAnything()
    {
        var root = Build("root");
        Build("child", root);
        _host.Add(root);

        Assert.Equal(new[] { "root.created", "child.created", "root.active", "child.active" }, _log);
    }

    /// <summary>
    /// With 0.02 s frames each frame holds one physics step. The first-frame hook precedes even
    /// that step, and the second frame does not repeat it.
    /// </summary>
    [Fact]
    public void FirstFrameRunsOnceBeforeTheFirstFrameHookAndPhysicsStepsComeFirst()
    {
        _host.Add(Build("a"));
        _log.Clear();
        _host.FrameTime = 0.02f;
        _host.Step(2);

        Assert.Equal(new[] { "a.first", "a.physics", "a.frame", "a.physics", "a.frame" }, _log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFrameHookThatOnlyServesThePictureRunsOnlyWhereThereIsOne(bool drawsPicture)
    {
        var host = new HeadlessHost(drawsPicture: drawsPicture) { FrameTime = 0.02f };
        var looks = new GameObject("looks");
        looks.AddComponent(new LooksRecorder(_log));
        host.Add(looks);
        // Added after looks, yet expected first below: switching looks off and on puts it behind
        // the objects that stayed on.
        host.Add(Build("rules"));
        host.Step();
        // Switched off and on again: still never on the frame list without a picture.
        looks.SetActive(false);
        looks.SetActive(true);
        // Clearing after the switch leaves just the hooks of the next frame to compare.
        _log.Clear();
        host.Step();

        var expected = drawsPicture
            ? new[] { "rules.physics", "looks.physics", "rules.frame", "looks.frame" }
            : new[] { "rules.physics", "looks.physics", "rules.frame" };
        Assert.Equal(expected, _log);
    }

    /// <summary>
    /// Creation is put off until the first activation and happens once; switching off and on later
    /// gives only the inactive and active hooks.
    /// </summary>
    [Fact]
    public void AnInactiveObjectIsCreatedOnlyWhenFirstActivated()
    {
        var go = _host.Add(Build("late", active: false));
        _host.Step();
        Assert.Empty(_log);

        go.SetActive(true);
        Assert.Equal(new[] { "late.created", "late.active" }, _log);
        _log.Clear();

        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "late.inactive", "late.active" }, _log);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesChildrenInsideTheCallAndStopsTheirHooks()
    {
        var root = Build("root");
        var child = Build("child", root);
        _host.Add(root);
        _host.Step();
        _log.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "root.inactive", "child.inactive" }, _log);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; it is off only because its parent is, so showing
        // the parent again would not need the child to be set.
        Assert.True(child.ActiveSelf);

        _log.Clear();
        _host.Step(3);
        Assert.Empty(_log);
    }

    [Theory]
    // The object starts off (switched off itself, or under a hidden parent), moves under the other
    // parent, then that parent is shown: it comes up only if it is on itself, created then active.
    [InlineData(false, true, new[] { "item.created", "item.active" })]
    [InlineData(true, false, new string[0])]
    [InlineData(false, false, new string[0])]
    public void AHiddenObjectMovedAboutComesUpOnlyWhenItsNewParentIsShown(bool switchedOff, bool onWhenMoved, string[] whenShown)
    {
        var hidden = Build("hidden", active: false);
        var other = Build("other", active: false);
        // An item that starts switched off is built as its own root and added separately below;
        // otherwise it enters the scene as a child of the hidden parent.
        var item = Build("item", switchedOff ? null : hidden, active: !switchedOff);
        _host.Add(hidden);
        _host.Add(other);
        if (switchedOff) _host.Add(item);
        _log.Clear();

        item.Transform.SetParent(other.Transform, keepWorldPose: false);
        // In the last case this turns off an item that was on under a hidden parent; in the second
        // it is off already and the call changes nothing.
        if (!onWhenMoved) item.SetActive(false);
        item.Transform.SetParent(hidden.Transform, keepWorldPose: false);
        // Moving to the first parent and back must leave no pending activation behind, since both
        // parents are hidden throughout.
        item.Transform.SetParent(other.Transform, keepWorldPose: false);
        Assert.Empty(_log);
        Assert.False(item.ActiveInHierarchy);

        other.SetActive(true);
        // The shown parent logs its own creation and activation too, so the journal is filtered to
        // the item.
        Assert.Equal(whenShown, _log.Where(e => e.StartsWith("item.", StringComparison.Ordinal)));
        Assert.Equal(whenShown.Length > 0, item.ActiveInHierarchy);
    }

    /// <summary>
    /// Both recorders sit on one object and log the same name, so a single physics and a single
    /// frame entry prove that one of them went quiet. The inactive entry comes from setting
    /// Enabled, before the step.
    /// </summary>
    [Fact]
    public void DisablingAComponentStopsOnlyThatComponent()
    {
        var go = _host.Add(Build("a"));
        var second = go.AddComponent(new Recorder(_log));
        _host.Step();
        _log.Clear();

        second.Enabled = false;
        _host.Step();

        // The second frame of 1/60 s reaches the first 0.02 s physics step.
        Assert.Equal(new[] { "a.inactive", "a.physics", "a.frame" }, _log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndReachesChildren()
    {
        var root = Build("root");
        Build("child", root);
        _host.Add(root);
        _host.Step();
        _log.Clear();

        // Destroy only marks the object: its hooks still run for the coming frame. At the end of
        // it, deactivation goes from parent to child, but destruction from child to parent, so a
        // parent's destroyed hook runs after its children's.
        root.Destroy();
        Assert.Empty(_log);
        Assert.False(root.IsDestroyed);

        _host.Step();
        Assert.Equal(new[] { "root.physics", "child.physics", "root.frame", "child.frame", "root.inactive", "child.inactive", "child.destroyed", "root.destroyed" }, _log);
        Assert.True(root.IsDestroyed);
        Assert.Equal(0, _host.Scene.ObjectCount);
    }

    [Fact]
    public void ObjectsAddedDuringAFrameStartOnTheNextFrame()
    {
        var spawner = new Spawner(() => Build("spawned"));
        _host.Add("spawner", spawner);
        _host.Step();

        // Adding from inside a frame hook creates and activates at once, but the first-frame hook
        // is missing here because it waits for the next frame.
        Assert.Equal(new[] { "spawned.created", "spawned.active" }, _log);
        _log.Clear();
        _host.Step();
        Assert.Equal("spawned.first", _log[0]);
    }

    sealed class Spawner : Component
    {
        readonly Func<GameObject> _make;
        bool _done;
        public Spawner(Func<GameObject> make) => _make = make;
        protected internal override void OnFrame()
        {
            // The hook runs each frame, so the flag keeps the spawn to one object and the journal
            // to one set of entries.
            if (_done) return;
            _done = true;
            Runtime.Scene.Add(_make());
        }
    }

    [Fact]
    public void ReloadKeepsSurvivorsAndRebuildsTheRest()
    {
        var builds = 0;
        var host = new HeadlessHost(new LambdaScene(scene =>
        {
            builds++;
            scene.Add(new GameObject($"level{builds}"));
            // Built on the first pass only, so finding the keeper after the reload proves it was
            // carried over and not built again.
            if (builds == 1) scene.Add(new GameObject("keeper") { SurvivesSceneLoad = true });
        }));
        host.Step();

        host.Runtime.ReloadScene();
        host.Step();

        Assert.Equal(2, builds);
        Assert.Null(host.Scene.Find("level1"));
        Assert.NotNull(host.Scene.Find("level2"));
        Assert.NotNull(host.Scene.Find("keeper"));
    }

    [Fact]
    public void InstantiatePlacesTheCopyAndRunsItsHooksBeforeReturning()
    {
        var template = new Template("thing", () => Build("copy"));
        var parent = _host.Add(new GameObject("parent"));
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);

        var copy = _host.Runtime.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);

        Assert.Equal(new[] { "copy.created", "copy.active" }, _log);
        // The given position is in world space: under a parent at x = 10 the copy still stands at
        // x = 1, not 11.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }
}

/// <summary>
/// Wraps a delegate as a scene builder, so a test can count builds and vary what each build adds.
/// </summary>
sealed class LambdaScene : ISceneBuilder
{
    readonly Action<SceneGraph> _build;
    public LambdaScene(Action<SceneGraph> build) => _build = build;
    public void Build(SceneGraph scene) => _build(scene);
}
