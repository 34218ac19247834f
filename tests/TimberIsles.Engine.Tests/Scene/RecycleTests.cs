/*
 * Checks that a recycled copy is put away and handed out again by its own template instead of
 * being rebuilt. Template builds a two-object copy with recorders and counts its builds,
 * Runtime.Instantiate hands copies out, and Recycle puts them back when the frame ends, so tests
 * step the host between recycling and asking again. The journal shows which life hooks ran, and
 * object identity shows whether a copy was reused.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.Tweening;

namespace TimberIsles.Engine.Tests.Scene;

public class RecycleTests
{
    readonly List<string> _log = new();
    readonly HeadlessHost _host = new();
    /// <summary>
    /// Counts runs of the template's build delegate; it stays at 1 when a second Instantiate reuses
    /// the copy.
    /// </summary>
    int _built;

    // The life hooks, without the frames and steps in between.
    List<string> Lifecycle() => _log.Where(h => !h.EndsWith(".frame", StringComparison.Ordinal) && !h.EndsWith(".physics", StringComparison.Ordinal)).ToList();

    // A copy turned a quarter about y and twice as large, with a child, as its template builds it.
    Template Template(string name = "copy") => new(name, () =>
    {
        _built++;
        var go = new GameObject(name);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        go.Transform.LocalScale = new Vector3(2f);
        go.AddComponent(new Recorder(_log));
        go.AddChild("part").AddComponent(new Recorder(_log));
        return go;
    });

    [Fact]
    public void ARecycledCopyLeavesAtTheEndOfTheFrameAndComesBackAsTheNextCopyOfItsTemplate()
    {
        var template = Template();
        var copy = _host.Runtime.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        // Changed away from the template's scale of 2, so the check after reuse shows that the
        // scale is put back.
        copy.Transform.LocalScale = new Vector3(0.5f);
        _host.Step();
        var objects = _host.Scene.ObjectCount;
        _log.Clear();

        copy.Recycle();
        // Recycling, like destroying, waits for the end of the frame, so the copy is still active
        // here.
        Assert.True(copy.ActiveInHierarchy);
        _host.Step();
        // Switched off and out of the scene like a destroyed copy, but never told it is destroyed.
        Assert.Equal(new[] { "copy.inactive", "part.inactive" }, Lifecycle());
        Assert.Null(copy.Scene);
        Assert.False(copy.IsDestroyed);
        // The copy and its child both leave the count, hence two.
        Assert.Equal(objects - 2, _host.Scene.ObjectCount);
        Assert.DoesNotContain(copy, _host.Scene.Roots);
        var listed = new List<Component>();
        _host.Scene.ForEachComponent(_ => true, listed.Add);
        Assert.DoesNotContain(copy.Components[0], listed);

        _log.Clear();
        var again = _host.Runtime.Instantiate(template, new Vector3(0, 0, 5));
        _host.Step();
        Assert.Same(copy, again);
        Assert.Equal(1, _built);
        // A first reuse raises the generation to 1, which tells the new life from the old one
        // although the object is the same.
        Assert.Equal(1, again.Generation);
        // Its hooks start again from activation: it was made and had its first frame before.
        Assert.Equal(new[] { "copy.active", "part.active" }, Lifecycle());
        Assert.Contains("copy.frame", _log);
        // The root is posed as its template builds it, at the new place.
        Assert.Equal(new Vector3(0, 0, 5), again.Transform.Position);
        Assert.Equal(new Vector3(2f), again.Transform.LocalScale);
        Assert.Equal(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f)), again.Transform.LocalRotation);
        Assert.Equal(objects, _host.Scene.ObjectCount);
    }

    [Theory]
    [InlineData("not made by a template")]
    [InlineData("destroyed while put back")]
    [InlineData("another template")]
    [InlineData("scene reloaded")]
    public void OnlyTheSameTemplateTakesBackACopyThatIsStillWhole(string case_)
    {
        var template = Template();
        if (case_ == "not made by a template")
        {
            // Calling Build directly bypasses the runtime, so the object has no template to return
            // to and Recycle ends in its destruction.
            var built = _host.Add(template.Build());
            built.Recycle();
            _host.Step();
            Assert.True(built.IsDestroyed);
            Assert.Contains("copy.destroyed", _log);
            Assert.NotSame(built, _host.Runtime.Instantiate(template, Vector3.Zero));
            return;
        }
        var copy = _host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Recycle();
        _host.Step();
        switch (case_)
        {
            case "destroyed while put back":
                // No step follows: a destroyed copy must already be passed over by the very next
                // Instantiate.
                copy.Destroy();
                Assert.NotSame(copy, _host.Runtime.Instantiate(template, Vector3.Zero));
                break;
            case "another template":
                Assert.NotSame(copy, _host.Runtime.Instantiate(Template("other"), Vector3.Zero));
                // The request to the other template left this copy waiting, so its own template
                // still gets it.
                Assert.Same(copy, _host.Runtime.Instantiate(template, Vector3.Zero));
                break;
            case "scene reloaded":
                // Loading a scene drops the copies that were put back, so the template has to
                // build anew.
                _host.Runtime.LoadScene(new EmptyScene());
                Assert.NotSame(copy, _host.Runtime.Instantiate(template, Vector3.Zero));
                break;
        }
    }

    sealed class EmptyScene : ISceneBuilder
    {
        public void Build(SceneGraph scene) { }
    }

    [Fact]
    public void WhatRanOnACopyEndsWithItsLifeEvenWhenItComesBackBeforeTheNextUpdate()
    {
        var template = Template();
        var copy = _host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var recorder = (Recorder)copy.Components[0];
        var called = 0;
        // The call is due after 0.5 s and the tween lasts 1 s, so both are still pending when the
        // copy is recycled one frame later.
        recorder.Schedule(0.5f, () => called++);
        var tween = copy.Transform.MoveTo(new Vector3(10, 0, 0), 1f);
        _host.Step();

        copy.Recycle();
        _host.Step();
        // Shown again before the tween's next update: the old tween and call are over all the same.
        var again = _host.Runtime.Instantiate(template, new Vector3(0, 3, 0));
        // 1.5 s outlasts both, so a leftover call would raise the count and a leftover tween would
        // drag the copy towards x = 10.
        _host.StepSeconds(1.5);

        Assert.Same(copy, again);
        Assert.False(tween.IsActive);
        Assert.Equal(0, called);
        Assert.Equal(new Vector3(0, 3, 0), again.Transform.Position);

        // A tween made on the new life runs.
        again.Transform.MoveTo(new Vector3(0, 0, 0), 0.5f);
        // Slightly longer than the 0.5 s tween, so it has finished and rests exactly on its
        // target.
        _host.StepSeconds(0.6);
        Assert.Equal(Vector3.Zero, again.Transform.Position);
    }
}
