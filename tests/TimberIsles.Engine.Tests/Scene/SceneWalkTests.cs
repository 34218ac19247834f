/*
 * Tests how the scene lists its components and root objects while trees are added, moved and
 * destroyed. Walk turns the full component walk into object names, one per component, so an
 * expected list shows both order and count. The survey test compares the overload that selects by
 * type with a filter over the full walk, after each kind of change. Destroyed objects stay listed
 * until the host's Step ends the frame, so the tests step before they expect them gone.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Scene;

sealed class Marker : Component { }
/// <summary>
/// Not sealed, so that SpecialTagged can derive from it and a survey for Tagged has to find a
/// derived type too.
/// </summary>
class Tagged : Component { }
sealed class SpecialTagged : Tagged { }

public class SceneWalkTests
{
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The number of markers is the number of times the name shows up in Walk; with 0 the object is
    /// in the hierarchy but never listed.
    /// </summary>
    static GameObject Build(string name, GameObject? parent = null, int markers = 1, bool active = true)
    {
        var go = new GameObject(name);
        for (var i = 0; i < markers; i++) go.AddComponent<Marker>();
        if (!active) go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return go;
    }

    List<string> Walk()
    {
        var seen = new List<string>();
        _host.Scene.ForEachComponent(c => seen.Add(c.GameObject.Name));
        return seen;
    }

    [Fact]
    public void EveryComponentIsVisitedDepthFirstInHierarchyOrderInactiveOnesTooDestroyedOnesNot()
    {
        var a = Build("a", markers: 2);
        Build("b", a);
        var c = Build("c", a, active: false);
        Build("d", c);
        Build("e", a, markers: 0);
        _host.Add(a);
        var f = _host.Add(Build("f"));
        Build("g", f);

        // "a" comes twice for its two markers and "e" has none to show. "c" is switched off, yet
        // it and its child "d" are listed, and the tree under "a" ends before "f" begins.
        Assert.Equal(new[] { "a", "a", "b", "c", "d", "f", "g" }, Walk());

        c.Destroy();
        // Until the end of the frame the object is still there.
        Assert.Equal(new[] { "a", "a", "b", "c", "d", "f", "g" }, Walk());
        _host.Step();
        // "d" goes along with its destroyed parent "c".
        Assert.Equal(new[] { "a", "a", "b", "f", "g" }, Walk());
    }

    [Fact]
    public void RootsFollowEveryMoveBetweenParentsAndDestroys()
    {
        var a = _host.Add(Build("a"));
        var b = _host.Add(Build("b"));
        var c = _host.Add(Build("c"));
        string[] Roots() => _host.Scene.Roots.Select(r => r.Name).ToArray();

        // A root under another object, then on to a third parent, then a root again (at the end).
        a.Transform.SetParent(b.Transform, keepWorldPose: false);
        Assert.Equal(new[] { "b", "c" }, Roots());
        a.Transform.SetParent(c.Transform, keepWorldPose: false);
        Assert.Equal(new[] { "b", "c" }, Roots());
        a.Transform.SetParent(null, keepWorldPose: false);
        // Clearing the parent of an object that is already a root must not list it a second time.
        a.Transform.SetParent(null, keepWorldPose: false);
        Assert.Equal(new[] { "b", "c", "a" }, Roots());
        Assert.Equal(new[] { "b", "c", "a" }, Walk());

        // A child destroyed leaves the roots alone; a root destroyed leaves them.
        var d = Build("d", b);
        d.Destroy();
        b.Destroy();
        _host.Step();
        Assert.Equal(new[] { "c", "a" }, Roots());
        c.Transform.SetParent(a.Transform, keepWorldPose: false);
        Assert.Equal(new[] { "a" }, Roots());
        Assert.Equal(new[] { "a", "c" }, Walk());
    }

    // The survey by type must see exactly what a walk of the whole scene sees of those types,
    // whichever way the components came in or went.
    [Fact]
    public void ASurveyByTypeFindsWhatTheWholeWalkFindsOfThoseTypes()
    {
        List<Component> ByWalk()
        {
            var found = new List<Component>();
            _host.Scene.ForEachComponent(c => { if (c is Tagged) found.Add(c); });
            return found;
        }
        List<Component> ByType()
        {
            var asked = new List<Type>();
            var found = new List<Component>();
            // The first delegate is asked about types and the second receives the components of
            // the accepted ones. The check below holds the survey to asking once per type, however
            // many components share it.
            _host.Scene.ForEachComponent(t => { asked.Add(t); return typeof(Tagged).IsAssignableFrom(t); }, found.Add);
            Assert.Equal(asked.Distinct().Count(), asked.Count);
            return found;
        }
        // Compared as sets, so a survey may use another order than the walk. A component reported
        // twice would not show here, but the separate counts catch it.
        void Same() => Assert.Equal(ByWalk().ToHashSet(), ByType().ToHashSet());

        var a = Build("a");
        a.AddComponent<Tagged>();
        var b = Build("b", a);
        b.AddComponent<SpecialTagged>();
        _host.Add(a);
        Same();
        Assert.Equal(2, ByType().Count);

        var late = Build("late", b); // joins through its parent
        late.AddComponent<Tagged>();
        a.AddComponent<SpecialTagged>(); // added while in the scene
        var loose = new GameObject("loose");
        loose.AddComponent<Tagged>();
        Same();
        // Two on "a", one on "b" and one on "late" make four; the one on "loose" does not count
        // while that object is outside the scene.
        Assert.Equal(4, ByType().Count);

        b.Destroy(); // takes "late" along
        _host.Step();
        Same();
        Assert.Equal(2, ByType().Count);
        // "loose" enters the scene only through its new parent, and leaves it when "a" is
        // destroyed.
        loose.Transform.SetParent(a.Transform);
        Same();
        a.Destroy();
        _host.Step();
        Assert.Empty(ByType());
        Assert.Empty(_host.Scene.Roots);
    }
}
