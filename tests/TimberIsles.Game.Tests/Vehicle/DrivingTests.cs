/*
 * Checks how the vehicle moves, turns and meets obstacles, and how its camera and load label
 * follow it. The driving tests set the stick or a key, step the host and compare position, facing
 * and animation with exact values, measuring speed in the physics clock's time. The gliding tests
 * put one box in the vehicle's way and check whether it slides past or stops. Both classes start
 * the small test world first, which also sets the Player.instance they use.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Tests.Vehicle;

public class DrivingTests : GameTest
{
    static (HeadlessHost Host, Player Player) Drive(int speedLevel = 1, int skin = 0)
    {
        var host = Host(Store(("Upg_Speed", speedLevel), ("CurSkin", skin)));
        new TestWorld().StartIn(host);
        return (host, Player.instance!);
    }

    /// <summary>Units per second over the ground, in game time, over the next <paramref name="frames"/> frames.</summary>
    static float MeasureSpeed(HeadlessHost host, Player player, int frames = 60)
    {
        // Takes the straight line between the two ends, so the result is a speed only while the
        // vehicle drives without turning. Dividing by the fixed time that really passed keeps it
        // exact even if the frames and the physics steps do not pair up.
        var from = Flat(player.Transform.Position);
        var t0 = host.Runtime.Clock.FixedTime;
        host.Step(frames);
        return Vector2.Distance(from, Flat(player.Transform.Position)) / (float)(host.Runtime.Clock.FixedTime - t0);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    static float FacingAngle(Player player, Vector3 direction) =>
        MathX.Angle(player.Transform.Rotation, MathX.LookRotation(direction, Vector3.UnitY));

    /// <summary>
    /// Speed is 4 at level 1 and gains 0.1 a level, so level 10 gives 4.9. Model 1 is 15% faster: 4
    /// * 1.15 = 4.6 and 4.9 * 1.15 = 5.635. Model 2 changes nothing here.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 4.0f)]
    [InlineData(10, 0, 4.9f)]
    [InlineData(1, 1, 4.6f)]
    [InlineData(10, 1, 5.635f)]
    [InlineData(10, 2, 4.9f)]
    public void AFullyPushedStickDrivesAtTheUpgradeSpeed(int level, int skin, float speed)
    {
        var (host, player) = Drive(level, skin);
        host.SetStick(new Vector2(0f, 1f));
        host.Step();

        Assert.Equal(speed, MeasureSpeed(host, player), 3);
        Assert.True(player.CarSkins[skin].Anim!.GetBool("Ride"));
    }

    [Fact]
    public void HowFarTheStickIsPushedBeyondTheThresholdDoesNotMatter()
    {
        var (host, player) = Drive();
        // Just over the threshold, and the speed is already the full 4. The next test shows that
        // 0.2 lies below it.
        host.SetStick(new Vector2(0f, 0.31f));
        host.Step();

        Assert.Equal(4f, MeasureSpeed(host, player), 3);
    }

    [Fact]
    public void AStickPushedLittleTurnsOnTheSpotAndStillRides()
    {
        var (host, player) = Drive(speedLevel: 3);
        host.SetStick(new Vector2(0.2f, 0f));
        host.Step(30);

        Assert.Equal(Vector2.Zero, Flat(player.Transform.Position));
        Assert.Equal(0f, FacingAngle(player, Vector3.UnitX), 1);
        var anim = player.curSkin!.Anim!;
        Assert.True(anim.GetBool("Ride"));
        // The stick's push of 0.2 plus half of what the upgrade adds: level 3 is two steps of 0.1,
        // so the expected value is 0.3.
        Assert.Equal(0.2f + 2 * 0.1f * 0.5f, anim.GetFloat("RideSpeed"), 4);

        host.SetStick(Vector2.Zero);
        host.Step();
        Assert.False(anim.GetBool("Ride"));
    }

    [Fact]
    public void AReversedStickTakesHalfASecondToFaceButMovesTheNewWayAtOnce()
    {
        var (host, player) = Drive();
        host.SetStick(new Vector2(0f, -1f));
        host.Step();
        var t0 = host.Runtime.Clock.FixedTime;
        var lastZ = player.Transform.Position.Z;

        Assert.True(host.StepUntil(() =>
        {
            // Asserted on every frame of the turn: the vehicle may not move forward first, even
            // while it still faces that way.
            Assert.True(player.Transform.Position.Z <= lastZ);
            lastZ = player.Transform.Position.Z;
            return FacingAngle(player, -Vector3.UnitZ) < 0.01f;
        }, maxFrames: 120));

        var turned = host.Runtime.Clock.FixedTime - t0;
        Assert.InRange(turned, 0.48, 0.52);
        // Half a second at 4 units a second covers about 2 units, so nearly the whole turn was
        // driven at full speed.
        Assert.True(player.Transform.Position.Z < -1.9f);
    }

    [Fact]
    public void WhileCuttingTheVehicleCrawlsAtTheSpeedTheTreeSets()
    {
        var (host, player) = Drive(speedLevel: 10);
        host.SetStick(new Vector2(0f, 1f));
        host.Step();

        // While this is not negative it replaces the driving speed outright, even with the stick
        // fully pushed. Setting it to -1 below ends the cut and brings back the 4.9 of level 10.
        player.SpeedWhileCutting = 0.25f;
        Assert.Equal(0.25f, MeasureSpeed(host, player), 3);

        player.SpeedWhileCutting = -1f;
        Assert.Equal(4.9f, MeasureSpeed(host, player), 3);
    }

    [Fact]
    public void EveryStepClearsTheBodysVelocitySoNothingDrifts()
    {
        var (host, player) = Drive();
        // The stick is left at rest, so any movement over these frames could come only from this
        // velocity.
        player.RB!.Velocity = new Vector3(3f, 0f, 1f);
        host.Step(30);

        Assert.Equal(Vector2.Zero, Flat(player.Transform.Position));
    }

    [Fact]
    public void TheCameraSettlesBehindAndAboveWithoutOvershooting()
    {
        var (host, player) = Drive();
        var camera = player.cameraTr!;
        camera.Position = new Vector3(6f, 25f, -30f);
        var rotation = camera.Rotation;
        var target = new Vector3(0f, 15.12f, -10.94f);
        // The vehicle stands still at the origin, so the target stays fixed. The signs of this
        // first gap, (-6, -9.88, 19.06), record the side each axis starts from; a negative product
        // later means that axis has passed the target.
        var start = target - camera.Position;

        for (var frame = 0; frame < 180; frame++)
        {
            host.Step();
            var left = target - camera.Position;
            // Each axis approaches from its own side and never passes the target.
            Assert.True(left.X * start.X >= 0f && left.Y * start.Y >= 0f && left.Z * start.Z >= 0f, $"overshot at frame {frame}: {camera.Position}");
        }

        Assert.True(Vector3.Distance(target, camera.Position) < 1e-3f);
        Assert.Equal(rotation, camera.Rotation);
    }

    [Fact]
    public void TheCameraFollowsAtAFixedHeight()
    {
        var (host, player) = Drive();
        player.Transform.Position = new Vector3(4f, 3f, 9f);
        host.Step(240);

        var camera = player.cameraTr!.Position;
        Assert.Equal(4f, camera.X, 2);
        // Only x and z follow the vehicle. The height stays at 15.12 itself, not 15.12 above the 3
        // the vehicle was set to.
        Assert.Equal(15.12f, camera.Y, 2);
        Assert.Equal(9f - 10.94f, camera.Z, 2);
    }

    /// <summary>
    /// The climb is (carried - 1) / 4 rows and not less than 0: 4 logs give 0.75 and 9 give 2,
    /// while 0 and 1 both leave the label at the bottom row.
    /// </summary>
    [Theory]
    // carried logs, rows of four: the label climbs by fractional rows
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(4, 0.75f)]
    [InlineData(9, 2f)]
    public void TheLoadLabelSitsAboveTheLoadAndFacesTheCamera(int carried, float rows)
    {
        var (host, player) = Drive();
        // Only the count is set and no slot is filled, so the label's height is shown to come from
        // the count alone.
        player.curBackLogs = carried;
        // The label turns before it moves: it faces the camera from where it stood a frame ago.
        host.Step(2);

        var skin = player.curSkin!;
        var expected = new Vector3(0f, skin.StartLogPos.Y + rows * skin.yOffset + 0.2f, -0.8449998f);
        var label = player.TrunksCounter!;
        Assert.Equal(expected.Y, label.LocalPosition.Y, 4);
        Assert.Equal(expected.Z, label.LocalPosition.Z, 4);
        var toCamera = Vector3.Normalize(player.cameraTr!.Position - label.Position);
        Assert.True(Vector3.Dot(label.Forward, toCamera) > 0.9999f);
    }

    [Fact]
    public void KeysDriveWhenNoPressHoldsTheStick()
    {
        var (host, player) = Drive();
        host.KeyDown(Key.D);
        host.Step(40);

        Assert.True(player.Transform.Position.X > 1f);
        Assert.Equal(0f, FacingAngle(player, Vector3.UnitX), 1);
    }
}

/// <summary>What the vehicle does against something solid: it slides past what it only grazes and stops at what it meets square on.</summary>
public class GlidingTests : GameTest
{
    static (TimberIsles.Engine.Testing.HeadlessHost Host, Player Player) Start(Vector3 at, Vector3 size, float yaw = 0f)
    {
        // The obstacle joins after the world's first frame. The callers place its centre at y = 1
        // with a height of 2, so it stands on the ground at y = 0.
        var host = Host();
        new TestWorld().StartIn(host);
        var obstacle = new TimberIsles.Engine.Scene.GameObject("Obstacle");
        obstacle.Transform.LocalPosition = at;
        obstacle.Transform.LocalRotation = MathX.Euler(0f, yaw, 0f);
        obstacle.AddComponent<TimberIsles.Engine.Physics.BoxCollider>().Size = size;
        host.Add(obstacle);
        return (host, Player.instance!);
    }

    [Theory]
    // A post or a fence's end a little to either side of the vehicle's middle.
    [InlineData(0.4f, 0.3f)]
    [InlineData(-0.4f, 0.3f)]
    [InlineData(0.55f, 0.3f)]
    // A rock-sized block half a hull to the side.
    [InlineData(0.7f, 0.9f)]
    public void DrivingStraightAtSomethingOffItsMiddleSlidesPastIt(float offset, float width)
    {
        var (host, player) = Start(new Vector3(offset, 1f, 5f), new Vector3(width, 2f, width));
        host.SetStick(new Vector2(0f, 1f));
        host.StepSeconds(3);
        // 4 units a second for 3 s from the start: well past the post, having lost little time.
        Assert.True(player.Transform.Position.Z > 9f, $"held at {player.Transform.Position}");
    }

    [Fact]
    public void AWallMetSquareOnStopsTheVehicleAndOneMetAtAnAngleLetsItSlideAlong()
    {
        var (host, player) = Start(new Vector3(0f, 1f, 5f), new Vector3(20f, 2f, 0.4f));
        host.SetStick(new Vector2(0f, 1f));
        host.StepSeconds(2);
        // The wall's near face is at z = 4.8. The vehicle's middle stops one to two units short of
        // it, and the sideways range shows that a square hit does not push it off its line.
        Assert.InRange(player.Transform.Position.Z, 3f, 4f);
        Assert.InRange(player.Transform.Position.X, -0.3f, 0.3f);

        // A second host with its own vehicle; the first player still belongs to the first host, so
        // the pair returned here must be used together.
        var (angled, p) = Start(new Vector3(0f, 1f, 5f), new Vector3(20f, 2f, 0.4f), yaw: 45f);
        angled.SetStick(new Vector2(0f, 1f));
        angled.StepSeconds(3);
        // The side it slides towards does not matter, only that it moved along the wall rather
        // than sticking to it.
        Assert.True(MathF.Abs(p.Transform.Position.X) > 2.5f, $"held at {p.Transform.Position}");
    }

    [Fact]
    public void TheNoseMeetsWhatStandsInTheWayButNeverRestsOnTheGround()
    {
        var (host, player) = Start(new Vector3(0f, 1f, 5f), new Vector3(20f, 2f, 0.4f));
        host.SetStick(new Vector2(0f, 1f));
        host.StepSeconds(2);
        var solids = new List<TimberIsles.Engine.Physics.SphereCollider>();
        player.GameObject.GetComponents(solids);
        // The vehicle also carries sphere volumes that only detect, so the triggers are dropped to
        // leave the two solid balls of the nose.
        solids.RemoveAll(c => c.IsTrigger);
        Assert.Equal(2, solids.Count);
        var hits = new List<TimberIsles.Engine.Physics.Collider>();
        foreach (var nose in solids)
            host.Runtime.Physics.OverlapSphere(player.Transform.TransformPoint(nose.Center), nose.Radius + 0.01f, hits, includeTriggers: false);
        // The vehicle's own colliders overlap the balls as well and would hide what is being
        // asked, namely what else they touch.
        hits.RemoveAll(h => h.GameObject == player.GameObject);
        // Against the wall, off the ground: the hull's box carries the vehicle, and balls resting on
        // the ground as well would only add their contacts with it to every step.
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Equal("Obstacle", h.GameObject.Name));
    }
}
