using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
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

    void Build() => _batcher.Build(_host.Runtime.Rendering, _camera);

    // Instance matrices are stored transposed (raylib's layout): translation in the last column.
    static Vector3 Position(in Matrix4x4 m) => new(m.M14, m.M24, m.M34);
    /// <summary>
    /// The bottom row of such a matrix would be a constant 0, 0, 0, 1, so it has room for the
    /// colour.
    /// </summary>
    static Color ColourOf(in Matrix4x4 m) => new(m.M41, m.M42, m.M43, m.M44);

    [Fact]
    public void WaterGoesToTheWaterPassTheSeaApartFromTheShallowsAndTheVehicleSeesThroughWhatIsInTheWay()
    {
        var sea = Add("Sea", PrimitiveMesh.Plane, new Color(0.2f, 0.5f, 0.8f), new Vector3(0, -1, 40), 400f);
        sea.Material = new Material(sea.Material.Color, WaterRenderer.Texture);
        var shallows = Add("Shallows", PrimitiveMesh.Plane, new Color(0.4f, 0.7f, 0.9f, 0.6f), new Vector3(0, -0.9f, 30), 30f);
        shallows.Material = new Material(shallows.Material.Color, WaterRenderer.Texture);
        Add("Lawn", PrimitiveMesh.Plane, new Color(0.3f, 0.7f, 0.2f), new Vector3(0, -0.5f, 30), 30f);
        var vehicle = Add("Vehicle", PrimitiveMesh.Box, Color.White, new Vector3(0, 0, 30));
        vehicle.GameObject.AddComponent(new KeepInView { Reach = 1.5f });
        Add("Crown", PrimitiveMesh.Sphere, Color.White, new Vector3(0, 0.8f, 15));
        Build();

        Assert.Equal(1, _batcher.WaterCount);
        Assert.Equal(1, _batcher.ShoreWaterCount);
        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Plane));
        // The crown halfway between the camera and the vehicle is drawn thinned; the vehicle itself is not.
        Assert.Equal(1, _batcher.ThinnedCount(PrimitiveMesh.Sphere));
        Assert.True(_batcher.ThinnedInstances(PrimitiveMesh.Sphere)[0].M44 > 1f);
        Assert.Equal(0, _batcher.ThinnedCount(PrimitiveMesh.Box));
        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Box));
    }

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

    [Fact]
    public void AMeshMovedIntoViewFromAGroundChunkOutOfViewIsDrawnAndOneSwitchedOffIsNot()
    {
        // A cart far to the side (its chunk wholly out of view) carrying a crate on a child object.
        var cart = new GameObject("Cart");
        cart.Transform.LocalPosition = new Vector3(400, 0, 10);
        var crate = cart.AddChild("Crate", new Vector3(0, 1, 0));
        crate.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material(Color.White)));
        _host.Add(cart);
        var post = Add("Post", PrimitiveMesh.Cylinder, new Color(1, 0, 0), new Vector3(0, 0, 12));
        Build();
        Assert.Equal(0, _batcher.OpaqueCount(PrimitiveMesh.Box));

        // Only the parent moves; the crate comes with it.
        cart.Transform.Position = new Vector3(0, 0, 20);
        post.GameObject.SetActive(false);
        Build();
        Assert.Equal(1, _batcher.OpaqueCount(PrimitiveMesh.Box));
        Assert.Equal(new Vector3(0, 1, 20), Position(_batcher.OpaqueInstances(PrimitiveMesh.Box)[0]));
        Assert.Equal(0, _batcher.OpaqueCount(PrimitiveMesh.Cylinder));

        cart.Transform.Position = new Vector3(-400, 0, 10);
        Build();
        Assert.Equal(0, _batcher.OpaqueCount(PrimitiveMesh.Box));
    }

    [Theory]
    [InlineData(17f, 0f, 20f, 1f)]   // slid sideways along its own patch of ground into the view's edge
    [InlineData(24f, 0f, 20f, 12f)]  // grown where it stands until it reaches into view
    public void AMeshChangingInsideItsOwnChunkIntoViewIsDrawn(float x, float y, float z, float scale)
    {
        var crate = Add("Crate", PrimitiveMesh.Box, Color.White, new Vector3(24, 0, 20));
        Build();
        Assert.Empty(Drawn());
        crate.Transform.LocalPosition = new Vector3(x, y, z);
        crate.Transform.LocalScale = new Vector3(scale);
        Build();
        Assert.Equal([new Vector3(x, y, z)], Drawn());
    }

    [Fact]
    public void PartsInsideAMotionBoundAreDrawnWhereTheyAreAndOneTakenOutFollowsItsNewParent()
    {
        // A rig out of view whose arm swings about inside its promised reach.
        var rig = new GameObject("Rig");
        rig.Transform.LocalPosition = new Vector3(400, 0, 20);
        rig.AddComponent(new MotionBound { Radius = 3f });
        var arm = rig.AddChild("Arm");
        arm.AddChild("Box", new Vector3(0, 1, 0)).AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material(Color.White)));
        var ball = rig.AddChild("Ball", new Vector3(0.5f, 0, 0));
        ball.AddComponent(new MeshRenderer(PrimitiveMesh.Sphere, new Material(Color.White)));
        var shelf = new GameObject("Shelf");
        shelf.Transform.LocalPosition = new Vector3(-400, 0, 20);
        _host.Add(rig);
        _host.Add(shelf);
        Build();
        Assert.Empty(Drawn());

        // Moves below the rig while it is out of view, then the rig comes into view, leaves and comes back.
        arm.Transform.LocalPosition = new Vector3(0, 0, 1);
        rig.Transform.Position = new Vector3(0, 0, 20);
        Build();
        Assert.Equal([new Vector3(0, 1, 21), new Vector3(0.5f, 0, 20)], Drawn());
        rig.Transform.Position = new Vector3(-400, 0, 20);
        arm.Transform.LocalPosition = new Vector3(1, 0, -1);
        Build();
        Assert.Empty(Drawn());
        rig.Transform.Position = new Vector3(2, 0, 20);
        Build();
        Assert.Equal([new Vector3(2.5f, 0, 20), new Vector3(3, 1, 19)], Drawn());

        // The ball put on a shelf out of view leaves the rig's promise and comes into view with the shelf.
        ball.Transform.SetParent(shelf.Transform, keepWorldPose: false);
        Build();
        Assert.Equal([new Vector3(3, 1, 19)], Drawn());
        shelf.Transform.Position = new Vector3(0, 0, 30);
        rig.Transform.Position = new Vector3(400, 0, 20);
        Build();
        Assert.Equal([new Vector3(0.5f, 0, 30)], Drawn());
        // And back on the rig, it follows the rig again.
        ball.Transform.SetParent(rig.Transform, keepWorldPose: false);
        rig.Transform.Position = new Vector3(-2, 0, 15);
        Build();
        Assert.Equal([new Vector3(-1.5f, 0, 15), new Vector3(-1, 1, 14)], Drawn());
    }

    [Fact]
    public void AWalkerInsideItsAreaIsDrawnWhereItIsAndOneThatLeftItStillIs()
    {
        // A walker whose area lies wholly to the side of the view, its legs swinging.
        var walker = new GameObject("Walker");
        walker.Transform.LocalPosition = new Vector3(100, 0, 20);
        var bound = walker.AddComponent(new MotionBound { Radius = 2f });
        var leg = walker.AddChild("Leg", new Vector3(0, 0.5f, 0));
        leg.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material(Color.White)));
        _host.Add(walker);
        bound.SetArea(new Vector3(80, -3, 0), new Vector3(120, 3, 40));
        Build();
        Assert.Empty(Drawn());

        // About inside the area: still out of view.
        walker.Transform.Position = new Vector3(90, 0, 30);
        leg.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        Build();
        Assert.Empty(Drawn());

        // Grown where it stands until a leg reaches into view: the area no longer holds it.
        leg.Transform.LocalPosition = new Vector3(-1, 0.5f, 0);
        walker.Transform.LocalScale = new Vector3(50);
        Build();
        Assert.Equal([new Vector3(40, 25, 30)], Drawn());
        walker.Transform.LocalScale = Vector3.One;
        leg.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        Build();
        Assert.Empty(Drawn());

        // Out of the area and into view, then back in, then out again somewhere else in view.
        walker.Transform.Position = new Vector3(0, 0, 20);
        Build();
        Assert.Equal([new Vector3(1, 0.5f, 20)], Drawn());
        walker.Transform.Position = new Vector3(110, 0, 10);
        Build();
        Assert.Empty(Drawn());
        walker.Transform.Position = new Vector3(-3, 0, 25);
        Build();
        Assert.Equal([new Vector3(-2, 0.5f, 25)], Drawn());

        // An area round the view: inside it the walker is drawn wherever it goes, and gone when it leaves the view.
        bound.SetArea(new Vector3(-20, -3, 0), new Vector3(20, 3, 40));
        walker.Transform.Position = new Vector3(4, 0, 30);
        Build();
        Assert.Equal([new Vector3(5, 0.5f, 30)], Drawn());
        walker.Transform.Position = new Vector3(17, 0, 2);
        Build();
        Assert.Empty(Drawn());
        bound.ClearArea();
        walker.Transform.Position = new Vector3(0, 0, 12);
        Build();
        Assert.Equal([new Vector3(1, 0.5f, 12)], Drawn());
    }

    [Fact]
    public void ABoundThatLetsGoLeavesItsPartsToTheirOwnPlacesAndOneThatTakesHoldFollowsItsOwn()
    {
        // A shrinking tree out of view whose leaf flies about within its unscaled reach.
        var tree = new GameObject("Tree");
        tree.Transform.LocalPosition = new Vector3(400, 0, 20);
        var bound = tree.AddComponent(new MotionBound { Radius = 7f, Unscaled = true });
        var leaf = tree.AddChild("Leaf", new Vector3(0, 2, 0));
        leaf.AddComponent(new MeshRenderer(PrimitiveMesh.Sphere, new Material(Color.White)));
        _host.Add(tree);
        // Let go before anything was culled.
        bound.Holding = false;
        Build();
        Assert.Empty(Drawn());

        // Not holding: the leaf thrown far into view is drawn there.
        leaf.Transform.Position = new Vector3(0, 1, 20);
        Build();
        Assert.Equal([new Vector3(0, 1, 20)], Drawn());

        // Holding, the leaf flies inside the reach while the tree shrinks: the tree is looked at, not
        // the leaf, and its reach does not shrink with it (just beside the view, the leaf inside it).
        leaf.Transform.Position = new Vector3(404, 1, 20);
        bound.Holding = true;
        tree.Transform.LocalScale = new Vector3(0.5f);
        leaf.Transform.Position = new Vector3(395, -2, 22);
        Build();
        Assert.Empty(Drawn());
        tree.Transform.Position = new Vector3(26, 0, 20);
        Build();
        Assert.Equal([new Vector3(21, -2, 22)], Drawn());

        // Let go again, away from the view: the leaf is followed on its own.
        tree.Transform.Position = new Vector3(400, 0, 20);
        bound.Holding = false;
        Build();
        Assert.Empty(Drawn());
        leaf.Transform.Position = new Vector3(2, 0, 25);
        Build();
        Assert.Equal([new Vector3(2, 0, 25)], Drawn());
    }

    List<Vector3> Drawn()
    {
        var drawn = new List<Vector3>();
        for (var k = 0; k < InstanceBatcher.KindCount; k++)
            for (var i = 0; i < _batcher.OpaqueCount((PrimitiveMesh)k); i++)
                drawn.Add(Position(_batcher.OpaqueInstances((PrimitiveMesh)k)[i]));
        return drawn.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToList();
    }

    [Theory]
    [InlineData(0f, 40f, 0f, 50f, 0f, 300f)]      // the game's camera, looking down ahead
    [InlineData(0f, 2f, 0f, 0f, 30f, 300f)]       // level, to the horizon
    [InlineData(250f, 120f, 40f, 90f, 0f, 300f)]  // straight down over a far corner
    [InlineData(-50f, 1f, 300f, -30f, 200f, 90f)] // looking up and back, a short view
    [InlineData(0f, 60f, -200f, 35f, 10f, 1500f)] // a view wider than the whole field
    public void EveryViewDrawsWhatTestingEveryMeshWouldWhateverRegionsItCrosses(float x, float y, float z, float pitch, float yaw, float far)
    {
        // Meshes scattered over many regions, high and low, small, nearly as wide as a chunk and wider.
        var rng = new Random(3);
        for (var i = 0; i < 3000; i++)
            Add("Thing", (PrimitiveMesh)(i % InstanceBatcher.KindCount), Color.White,
                new Vector3(rng.Next(-700, 700), rng.Next(-20, 60), rng.Next(-700, 700)), i % 40 == 0 ? 50f : i % 7 == 0 ? 10f + (float)rng.NextDouble() * 8f : 0.5f + (float)rng.NextDouble() * 4f);
        var camera = new CameraMath(new Vector3(x, y, z), MathX.Euler(pitch, yaw, 0f), 45f, 0.3f, far, new Vector2(1280, 720));

        _batcher.Build(_host.Runtime.Rendering, camera);

        var expected = EveryMeshInView(camera);
        Assert.NotEmpty(expected);
        Assert.Equal(Sorted(expected), Sorted(AllDrawn()));
        Assert.Equal(_host.Runtime.Rendering.Meshes.Count - expected.Count, _batcher.Culled);
    }

    [Fact]
    public void ABigMeshWhoseChunkLiesBeyondTheGroundUnderTheViewIsDrawnWhereItReachesIn()
    {
        // Looking straight down, 48 m to either side at the ground: a box 15 m in radius just
        // past the edge (its centre on a chunk that begins 16 m beyond) still reaches in.
        var camera = new CameraMath(new Vector3(0, 48f / 0.7357f, 0), MathX.Euler(90f, 0f, 0f), 45f, 0.3f, 300f, new Vector2(1280, 720));
        Add("Big", PrimitiveMesh.Box, Color.White, new Vector3(65, 0, 0), 17.3f);
        _batcher.Build(_host.Runtime.Rendering, camera);
        var expected = EveryMeshInView(camera);
        Assert.Equal([new Vector3(65, 0, 0)], expected);
        Assert.Equal(expected, AllDrawn());
    }

    [Fact]
    public void AMeshAppearingWhereTheWorldHadNothingYetIsDrawn()
    {
        // A wide world of many regions behind the view, and one far corner ahead; the view looks
        // at empty ground between them.
        for (var x = -1280; x <= 1280; x += 128)
            for (var z = -1280; z <= -640; z += 128)
                Add("Far", PrimitiveMesh.Box, Color.White, new Vector3(x, 0, z));
        Add("Far", PrimitiveMesh.Box, Color.White, new Vector3(700, 0, 700));
        var camera = new CameraMath(new Vector3(300, 5, 0), Quaternion.Identity, 60f, 0.3f, 300f, new Vector2(1280, 720));
        _batcher.Build(_host.Runtime.Rendering, camera);
        Assert.Empty(AllDrawn());

        Add("New", PrimitiveMesh.Box, Color.White, new Vector3(300, 5, 20));
        _batcher.Build(_host.Runtime.Rendering, camera);
        Assert.Equal([new Vector3(300, 5, 20)], AllDrawn());
    }

    [Fact]
    public void ChunkedCullingDrawsExactlyWhatTestingEveryMeshWould()
    {
        // A wide field of objects in groups, some growing in by a clip, moved, switched and turned
        // frame by frame while the camera pans across it.
        var rng = new Random(7);
        var groups = new List<GameObject>();
        var meshes = new List<MeshRenderer>();
        for (var g = 0; g < 40; g++)
        {
            var group = new GameObject("Group " + g);
            group.Transform.LocalPosition = new Vector3(rng.Next(-150, 150), 0, rng.Next(-40, 200));
            var clip = g % 4 == 0 ? group.AddComponent<ClipPlayer>() : null;
            for (var i = 0; i < 8; i++)
            {
                var part = group.AddChild("Part", new Vector3(rng.Next(-6, 6), rng.Next(0, 3), rng.Next(-6, 6)));
                part.Transform.LocalScale = new Vector3(0.5f + (float)rng.NextDouble() * 3f);
                meshes.Add(part.AddComponent(new MeshRenderer((PrimitiveMesh)(i % InstanceBatcher.KindCount), new Material(Color.White))));
            }
            _host.Add(group);
            clip?.Play(g % 8 == 0 ? "punch" : "grow", 2f);
            groups.Add(group);
        }
        var water = Add("Water", PrimitiveMesh.Plane, new Color(0, 0, 1, 0.5f), new Vector3(0, -0.5f, 60), 500f);
        // Walkers that keep to an area of their own, now and then stepping out of it and back, and
        // grounds wider than a chunk, some far off in regions of their own.
        var roam = new Random(11);
        var walkers = new List<MotionBound>();
        // Two of them walk on a raft that stands still, so their places are not their own.
        var raft = new GameObject("Raft");
        _host.Add(raft);
        for (var w = 0; w < 8; w++)
        {
            var walker = new GameObject("Walker " + w);
            var home = new Vector3(roam.Next(-200, 200), 0, roam.Next(-20, 180));
            walker.Transform.LocalPosition = home;
            var bound = walker.AddComponent(new MotionBound { Radius = 2.5f });
            bound.SetArea(home - new Vector3(20, 5, 20), home + new Vector3(20, 5, 20));
            for (var i = 0; i < 4; i++)
                walker.AddChild("Limb", new Vector3(i * 0.4f - 0.6f, 0.5f, 0)).AddComponent(new MeshRenderer((PrimitiveMesh)i, new Material(Color.White)));
            if (w >= 6) walker.Transform.SetParent(raft.Transform, keepWorldPose: false);
            else _host.Add(walker);
            walkers.Add(bound);
        }
        for (var i = 0; i < 6; i++)
            Add("Ground", PrimitiveMesh.Box, Color.White, new Vector3(i * 160 - 400, -1, roam.Next(0, 150)), 30f + i * 8f);

        var seen = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            var camera = new CameraMath(new Vector3(frame * 6f - 120f, 15f, -11f), MathX.Euler(50f, frame * 3f - 60f, 0f), 45f, 0.3f, 120f, new Vector2(1280, 720));
            _batcher.Build(_host.Runtime.Rendering, camera);

            var expected = EveryMeshInView(camera);
            var drawn = AllDrawn();
            seen += expected.Count;
            Assert.Equal(Sorted(expected), Sorted(drawn));
            Assert.Equal(_host.Runtime.Rendering.Meshes.Count - expected.Count, _batcher.Culled);

            // Between frames: groups drive across chunks, parts shift and switch, one group turns.
            for (var n = 0; n < 6; n++)
            {
                var group = groups[rng.Next(groups.Count)];
                group.Transform.Position += new Vector3(rng.Next(-40, 40), 0, rng.Next(-40, 40));
                meshes[rng.Next(meshes.Count)].Transform.LocalPosition += new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20));
                var toggled = meshes[rng.Next(meshes.Count)].GameObject;
                toggled.SetActive(!toggled.ActiveSelf);
            }
            groups[frame % groups.Count].Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(frame, 0f, 0f);
            foreach (var bound in walkers)
            {
                // Mostly a step inside the area, its limbs swinging; sometimes a jump far out of it, and back.
                var t = bound.Transform;
                var mid = (bound.AreaMin + bound.AreaMax) * 0.5f;
                var ahead = Vector3.Transform(new Vector3(roam.Next(-10, 10), 0, 40), camera.Rotation) * new Vector3(1, 0, 1) + camera.Position * new Vector3(1, 0, 1);
                t.Position = roam.Next(5) switch
                {
                    0 => ahead,
                    1 => mid + new Vector3(roam.Next(-90, 90), 0, roam.Next(-60, 60)),
                    _ => mid + new Vector3(roam.Next(-17, 17), 0, roam.Next(-17, 17)),
                };
                t.GetChild(roam.Next(4)).LocalPosition = new Vector3(roam.Next(-2, 2), roam.Next(0, 2), roam.Next(-2, 2)) * 0.5f;
            }
            // One grows and shrinks where it stands, its bound with it.
            walkers[5].Transform.LocalScale = new Vector3(1f + frame % 4);
            // An area given up, and one moved to where its walker now is.
            if (frame == 15) walkers[0].ClearArea();
            if (frame == 25) walkers[1].SetArea(walkers[1].Transform.Position - new Vector3(30), walkers[1].Transform.Position + new Vector3(30));
            if (frame == 20) water.GameObject.SetActive(false);
            _host.StepSeconds(0.1);
        }
        // The field was in view, not all of it.
        Assert.InRange(seen, 1, 40 * meshes.Count / 2);
    }

    static List<Vector3> Sorted(List<Vector3> v) => v.OrderBy(p => p.X).ThenBy(p => p.Y).ThenBy(p => p.Z).ToList();

    // What testing every mesh of the scene against the view, one by one, draws.
    List<Vector3> EveryMeshInView(in CameraMath camera)
    {
        var frustum = Frustum.FromViewProjection(camera.ViewProjection);
        var expected = new List<Vector3>();
        foreach (var mr in _host.Runtime.Rendering.Meshes)
        {
            var world = mr.Transform.WorldMatrix;
            var clip = mr.ClipSource;
            if (clip != null && clip.IsPlaying && ClipMotion.TryGetOffset(clip.Clip, clip.Progress, out var offset))
            {
                Matrix4x4.Invert(clip.Transform.WorldMatrix, out var inv);
                world = world * inv * offset * clip.Transform.WorldMatrix;
            }
            var radius = MathF.Sqrt(MathF.Max(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                new Vector3(world.M21, world.M22, world.M23).LengthSquared()), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
            if (frustum.IntersectsSphere(world.Translation, radius * MeshFactory.BoundingRadius(mr.Mesh))) expected.Add(world.Translation);
        }
        return expected;
    }

    // Everything the last build drew, solid or see-through.
    List<Vector3> AllDrawn()
    {
        var drawn = new List<Vector3>();
        for (var k = 0; k < InstanceBatcher.KindCount; k++)
            for (var i = 0; i < _batcher.OpaqueCount((PrimitiveMesh)k); i++)
                drawn.Add(Position(_batcher.OpaqueInstances((PrimitiveMesh)k)[i]));
        for (var i = 0; i < _batcher.TransparentCount; i++) drawn.Add(Position(_batcher.Transparent(i)));
        return drawn;
    }
}
