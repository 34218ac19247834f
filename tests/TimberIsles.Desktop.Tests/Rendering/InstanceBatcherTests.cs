/*
 * Checks how InstanceBatcher sorts a scene's meshes into what is drawn, and in what order. Add
 * puts objects into a headless host, Build runs the batcher over the host's registered meshes with
 * a fixed camera, and the tests read the counts and instance matrices back. Opaque meshes are
 * grouped by shape, while transparent ones form a single list ordered by distance. A batch shows
 * the scene as it was at the last Build, so each change needs another call before it is checked.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Desktop.Tests.Rendering;

public class InstanceBatcherTests
{
    readonly HeadlessHost _host = new();
    readonly InstanceBatcher _batcher = new();
    /// <summary>
    /// Stands at the origin and looks along +z, so an object's z is its depth; the view covers
    /// depths from 0.3 to 300.
    /// </summary>
    readonly CameraMath _camera = new(Vector3.Zero, Quaternion.Identity, 60f, 0.3f, 300f, new Vector2(1280, 720));

    /// <summary>
    /// Returns the renderer so that a test can later tint it or switch its object off.
    /// </summary>
    MeshRenderer Add(string name, PrimitiveMesh mesh, Color colour, Vector3 at, float scale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(scale);
        var mr = go.AddComponent(new MeshRenderer(mesh, new Material(colour)));
        _host.Add(go);
        return mr;
    }

    void Build() => _batcher.Build(_host.Runtime.Rendering.Meshes, _camera);

    // Instance matrices are stored transposed (raylib's layout): translation in the last column.
    static Vector3 Position(in Matrix4x4 m) => new(m.M14, m.M24, m.M34);
    /// <summary>
    /// The bottom row of such a matrix would be a constant 0, 0, 0, 1, so it has room for the
    /// colour.
    /// </summary>
    static Color ColourOf(in Matrix4x4 m) => new(m.M41, m.M42, m.M43, m.M44);

    [Fact]
    public void OnlyMeshesInViewAreBatchedEachWithItsShapeAndColour()
    {
        var red = Add("In front", PrimitiveMesh.Box, new Color(1, 0, 0), new Vector3(1, 2, 10));
        Add("Behind", PrimitiveMesh.Box, new Color(0, 1, 0), new Vector3(0, 0, -10));
        // 80 to the side at a depth of 10 is about 83 degrees off the view axis, far outside the
        // picture.
        Add("Far left", PrimitiveMesh.Sphere, new Color(0, 0, 1), new Vector3(-80, 0, 10));
        Add("Ball", PrimitiveMesh.Sphere, new Color(1, 1, 0), new Vector3(0, 0, 20), 2f);
        // Set after the object joined the scene, so Build has to read the tint as it is now: (0.5,
        // 1, 1) times red (1, 0, 0) leaves (0.5, 0, 0).
        red.Tint = new Color(0.5f, 1f, 1f, 1f);

        Build();

        Assert.Equal(2, _batcher.Drawn);
        Assert.Equal(2, _batcher.Culled);
        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Box));
        var box = _batcher.OpaqueInstances(PrimitiveMesh.Box)[0];
        Assert.Equal(new Vector3(1, 2, 10), Position(box));
        // The tint multiplies the material colour.
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), ColourOf(box));
        var ball = _batcher.OpaqueInstances(PrimitiveMesh.Sphere)[0];
        // The ball was added at scale 2, which shows on the diagonal of its matrix.
        Assert.Equal(2f, ball.M11, 4);
        Assert.Equal(new Color(1, 1, 0), ColourOf(ball));
    }

    [Fact]
    public void TransparentMeshesComeApartFarthestFirstAndInvisibleOnesNotAtAll()
    {
        // Added at depths 5, 30 and 15, so neither the order of adding nor its reverse gives the
        // expected order. Farthest first matters because blending mixes each surface with what is
        // already drawn behind it.
        Add("Near glass", PrimitiveMesh.Box, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 5));
        Add("Far glass", PrimitiveMesh.Sphere, new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 30));
        Add("Middle glass", PrimitiveMesh.Box, new Color(1, 1, 1, 0.3f), new Vector3(0, 0, 15));
        // Zero alpha would leave no mark on the picture, so this box appears in neither the opaque
        // nor the transparent count.
        Add("Gone", PrimitiveMesh.Box, new Color(1, 1, 1, 0f), new Vector3(0, 0, 8));
        Add("Solid", PrimitiveMesh.Box, new Color(1, 1, 1), new Vector3(0, 0, 12));

        Build();

        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Box));
        Assert.Equal(3, _batcher.TransparentCount);
        Assert.Equal([30f, 15f, 5f], Enumerable.Range(0, 3).Select(i => Position(_batcher.Transparent(i)).Z));
        Assert.Equal(PrimitiveMesh.Sphere, _batcher.TransparentKind(0));
        Assert.Equal(0.3f, ColourOf(_batcher.Transparent(1)).A, 4);

        // The two boxes after the sphere form one run of the same shape.
        Span<Matrix4x4> run = new Matrix4x4[8];
        // A run begins at the given index and stops where the shape changes: the sphere at 0
        // stands alone, and from 1 the boxes at depths 15 and 5 go together. Runs never reorder,
        // since that would break the farthest-first order.
        Assert.Equal(1, _batcher.TransparentRun(0, run));
        Assert.Equal(2, _batcher.TransparentRun(1, run));
    }

    [Fact]
    public void SwitchedOffObjectsAreNotDrawnAndComeBackWhenSwitchedOn()
    {
        var tree = Add("Tree", PrimitiveMesh.Cone, new Color(0, 1, 0), new Vector3(0, 0, 10));
        // The object stays in the host while switched off, so switching it on is enough to bring
        // it back.
        tree.GameObject.SetActive(false);
        Build();
        Assert.Equal(0, _batcher.Drawn);

        tree.GameObject.SetActive(true);
        Build();
        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Cone));
    }

    [Fact]
    public void AGrowClipScalesTheObjectsChildrenAboutItsOrigin()
    {
        var platform = new GameObject("Platform");
        platform.Transform.LocalPosition = new Vector3(0, 0, 10);
        // The player sits on the parent and the mesh on the child, so the clip has to reach down
        // the hierarchy.
        var player = platform.AddComponent<ClipPlayer>();
        var ground = platform.AddChild("Ground", new Vector3(2, 0, 0));
        ground.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material(Color.White)));
        _host.Add(platform);

        player.Play("grow", 1f);
        // No time has passed since Play, so the clip is at progress 0 and its scale is 0: the
        // child's offset (2, 0, 0) shrinks to nothing, leaving the platform's position.
        Build();
        var start = _batcher.OpaqueInstances(PrimitiveMesh.Box)[0];
        // At the start the child sits on the clip's origin with no size at all.
        Assert.Equal(new Vector3(0, 0, 10), Position(start));
        Assert.Equal(0f, start.M11, 4);

        // Slightly more than the clip's 1 second, so rounding in the steps cannot leave it short
        // of the end.
        _host.StepSeconds(1.1);
        Build();
        var end = _batcher.OpaqueInstances(PrimitiveMesh.Box)[0];
        Assert.Equal(new Vector3(2, 0, 10), Position(end));
        Assert.Equal(1f, end.M11, 4);
        // The clip never moves the object itself.
        Assert.Equal(new Vector3(2, 0, 10), ground.Transform.Position);
    }
}
