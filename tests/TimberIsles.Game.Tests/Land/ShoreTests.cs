using System.Numerics;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Tests.World;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Land;

/// <summary>The shores keep the vehicle on open land; a bridge joins two open islands.</summary>
public class ShoreTests : WorldTest
{
    // Harbour and Forest open and bridged; Farm closed east of Harbour, its frame on Harbour.
    static readonly WorldLayout Islands = new()
    {
        Platforms =
        [
            new PlatformLayout { Name = "Harbour", Cell = [0, 0], OpenAtStart = true, Decor = 0 },
            new PlatformLayout { Name = "Forest", Cell = [0, 1], OpenAtStart = true, Decor = 0 },
            new PlatformLayout { Name = "Farm", Cell = [1, 0], Decor = 0 },
        ],
        Frames = [new FrameLayout { Ind = 2, Host = 0, NeededLogs = 10 }],
        Bridges = [[0, 1]],
        Vehicle = new VehicleLayout { Platform = 0, At = [0f, 0f] },
    };

    static HeadlessHost Start(WorldLayout layout) => Start(layout, out _);

    static HeadlessHost Start(WorldLayout layout, out WorldScene world)
    {
        world = new WorldScene(layout);
        var host = Host(builder: world);
        host.Step(2);
        return host;
    }

    /// <summary>Holds the stick toward <paramref name="direction"/> for <paramref name="seconds"/>.</summary>
    static Vector3 Drive(HeadlessHost host, Vector2 direction, double seconds)
    {
        host.SetStick(direction);
        host.StepSeconds(seconds);
        host.SetStick(Vector2.Zero);
        host.Step();
        return Player.instance!.Transform.Position;
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    public void TheVehicleStopsAtAShoreWhateverLiesBeyond(float x, float z)
    {
        var host = Start(Islands);
        // Ten seconds at full speed would carry it 40 units: well past the shore 15 units away.
        var at = Drive(host, new Vector2(x, z), 10);
        Assert.InRange(MathF.Abs(at.X), 0f, IslandGrid.Half);
        Assert.InRange(MathF.Abs(at.Z), 0f, IslandGrid.Half);
        Assert.True(at.Y > -0.1f, $"the vehicle sank to {at.Y}");
    }

    [Fact]
    public void ABridgeCarriesTheVehicleToTheOpenIslandAcross()
    {
        var host = Start(Islands);
        var at = Drive(host, new Vector2(0f, 1f), 12);
        Assert.True(at.Z > Islands.Pitch - IslandGrid.Half + 2f, $"the vehicle stopped at z {at.Z}");
        Assert.True(at.Y > -0.1f, $"the vehicle sank to {at.Y}");
    }

    [Fact]
    public void TheGateToAnIslandOpensWhenItDoes()
    {
        var host = Start(Islands, out var world);
        var farm = world.Last!.Platforms[2];
        Assert.False(farm.ActiveSelf);
        Assert.InRange(Drive(host, new Vector2(1f, 0f), 8).X, 0f, IslandGrid.Half);

        farm.SetActive(true);
        var at = Drive(host, new Vector2(1f, 0f), 8);
        Assert.True(at.X > Islands.Pitch - IslandGrid.Half + 2f, $"the vehicle stopped at x {at.X}");
    }
    [Fact]
    public void EveryDrawnFaceOfABridgeStandsClearOfTheGroundItRestsOn()
    {
        var host = Start(Islands);
        var bridge = (host.Scene.Find("Bridge to 0") ?? host.Scene.Find("Bridge to 1"))!;
        // The top of the grass, read from the island's own ground piece.
        var ground = host.Scene.Find("Platform 0 Harbour")!.Transform.Find("Ground")!;
        var grassTop = ground.TransformPoint(new Vector3(0f, 0.5f, 0f)).Y;
        var meshes = new List<Engine.Rendering.MeshRenderer>();
        bridge.GetComponentsInChildren(meshes);
        Assert.NotEmpty(meshes);
        foreach (var m in meshes)
        {
            // A face level with the grass fights it in the depth buffer; a clear gap or a crossing does not.
            var top = m.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f)).Y;
            Assert.True(MathF.Abs(top - grassTop) >= 0.02f, $"{m.GameObject.Name} tops out at {top}, the grass at {grassTop}");
        }
    }
}
