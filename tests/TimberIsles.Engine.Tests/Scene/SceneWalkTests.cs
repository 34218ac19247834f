using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Scene;

sealed class Marker : Component { }

public class SceneWalkTests
{
    readonly HeadlessHost _host = new();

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

        Assert.Equal(new[] { "a", "a", "b", "c", "d", "f", "g" }, Walk());

        c.Destroy();
        // Until the end of the frame the object is still there.
        Assert.Equal(new[] { "a", "a", "b", "c", "d", "f", "g" }, Walk());
        _host.Step();
        Assert.Equal(new[] { "a", "a", "b", "f", "g" }, Walk());
    }
}
