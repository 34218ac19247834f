/*
 * Checks the scene built by GameScene by running it in a headless host, and checks the vehicle
 * template and log looks directly, without frames. The scene tests step the host before they read
 * the singletons, HUD and scene roots, and they drive by a held key or by setting the stick ahead
 * of the frames. The vehicle test counts saws through SawColliders, which also asserts how each
 * saw is wired.
 */
using System.Numerics;
using TimberIsles.Engine.Input;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

public class GameSceneTests : GameTest
{
    [Fact]
    public void ANewcomerSeesTheVehicleTheHudAndLogsOfEveryType()
    {
        var host = Host(builder: new GameScene());
        host.Step(2);

        var player = Player.instance!;
        var ui = UiManager.instance!;
        Assert.NotNull(SoundManager.instance);
        Assert.Same(player.cameraTr, host.Runtime.Rendering.MainCamera!.Transform);
        Assert.Equal("0", ui.CoinsText!.Text);
        Assert.Equal("0/20", ui.BackCounter!.Text);
        Assert.All(ui.LogsCountersRt, row => Assert.True(row.GameObject.ActiveSelf));
        Assert.All(ui.LogsCounters, count => Assert.Equal("0", count.Text));
        Assert.False(ui.SettingsBg!.ActiveSelf);
        Assert.False(ui.RateWindow!.ActiveSelf);
        // The fallback is 0, so reading 1 shows that the ratio was really stored.
        Assert.Equal(1, host.Runtime.Prefs.GetInt("EarnRatio-1", 0));

        // Gathered before the wait below, so the tag check covers the logs present at the start.
        // Only scene roots are looked at, not their children.
        var logs = new List<DroppedLog>();
        foreach (var root in host.Scene.Roots)
            if (root.GetComponent<DroppedLog>() is { } log) logs.Add(log);
        for (var t = 1; t <= 6; t++) Assert.Contains(logs, l => l.LogType == t);
        // The tag is expected only once 2.1 seconds have passed; the heap test waits equally long
        // before it sets off.
        host.StepSeconds(2.1);
        Assert.All(logs, l => Assert.Equal("DroppedLog", l.Tag));
    }

    [Fact]
    public void TheVehicleDrivesOnTheKeysAndTheCameraLooksDownOnIt()
    {
        var host = Host(builder: new GameScene());
        host.Step();
        var player = Player.instance!;

        host.KeyDown(Key.W);
        host.StepSeconds(1.0);
        host.KeyUp(Key.W);
        // The pause after the key is released lets vehicle and camera settle before their distance
        // is compared to two decimals.
        host.StepSeconds(2.0);

        Assert.True(player.Transform.Position.Z > 3.5f);
        var camera = player.cameraTr!;
        Assert.Equal(player.Transform.Position.Z - 10.94f, camera.Position.Z, 2);
        // The vehicle is ahead of and below the camera, a little below the middle of the view.
        var toVehicle = Vector3.Normalize(player.Transform.Position - camera.Position);
        // Both angles are degrees below the horizontal, from the arcsine of a unit vector's
        // downward part: a drop of 0.8 gives about 53. With the vehicle at 55 and the view at 50,
        // it appears 5 degrees below the middle.
        var below = MathF.Asin(-toVehicle.Y) * 180f / MathF.PI;
        var pitch = MathF.Asin(-camera.Forward.Y) * 180f / MathF.PI;
        Assert.InRange(pitch, 45f, 60f);
        Assert.InRange(below - pitch, 0f, 10f);
    }

    [Fact]
    public void DrivingRoundTheHeapsFillsTheBackToTwentyOfTwenty()
    {
        var host = Host(builder: new GameScene());
        host.StepSeconds(2.1);
        var player = Player.instance!;
        var heaps = new[] { new Vector2(7f, 5f), new Vector2(0f, 9f), new Vector2(-7f, 5f), new Vector2(-8f, -2f), new Vector2(0f, 14f), new Vector2(8f, -2f) };

        foreach (var heap in heaps)
        {
            // The condition steers as well as tests: each evaluation aims the stick afresh from
            // the current position. Inside 0.3 units it lets go, which also keeps Normalize away
            // from a zero vector. A heap not reached within 900 frames fails the test.
            Assert.True(host.StepUntil(() =>
            {
                var to = heap - new Vector2(player.Transform.Position.X, player.Transform.Position.Z);
                host.SetStick(to.Length() > 0.3f ? Vector2.Normalize(to) : Vector2.Zero);
                return to.Length() <= 0.3f;
            }, maxFrames: 900));
        }
        host.SetStick(Vector2.Zero);
        host.StepSeconds(0.5);

        // The counter, the player's own field and the HUD text must agree on the load.
        Assert.Equal(20, UiManager.LogsCount(-1));
        Assert.Equal(20, player.curBackLogs);
        Assert.Equal("20/20", UiManager.instance!.BackCounter!.Text);
        // Only active roots count as lying on the ground, so the full back must leave exactly four
        // logs behind.
        var onTheGround = 0;
        foreach (var root in host.Scene.Roots)
            if (root.GetComponent<DroppedLog>() != null && root.ActiveSelf) onTheGround++;
        Assert.Equal(4, onTheGround);
    }

    [Fact]
    public void SteadyDrivingAllocatesNothingPerFrame()
    {
        var host = Host(builder: new GameScene());
        // Circles of about two units behind the start: on the platform and clear of every heap of logs.
        var frame = 0;
        // The frame number lives outside the function, so the measured run carries on the circle
        // where the warm-up left it.
        void DriveInCircles(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                // The stick turns 120 degrees in 60 frames, a full circle in 180. At frame 45 the
                // angle is -90 degrees and the stick points to (0, -1).
                var angle = -frame / 60f * 120f * MathF.PI / 180f;
                host.SetStick(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                host.Step();
            }
        }
        // A warm-up, so that allocations made on first use are not counted as a cost per frame.
        DriveInCircles(120);

        Assert.Equal(0, Allocations.Least(() => DriveInCircles(300)));
        // Guards the result above: a vehicle that stood still or drove away would not have
        // measured steady circling.
        Assert.InRange(Player.instance!.Transform.Position.Length(), 0.5f, 5f);
    }

    [Fact]
    public void FiveDistinctCarModelsEachWithSawsMagnetAndLargeSaws()
    {
        var player = VehicleTemplate.Build(Vector3.Zero);
        var paints = new HashSet<Color>();
        var sawCounts = new int[5];

        Assert.Equal(5, player.CarSkins.Length);
        Assert.True(player.BackLogs.Length >= 168);
        for (var m = 0; m < 5; m++)
        {
            var skin = player.CarSkins[m];
            Assert.Equal(m == 0, skin.GameObject.ActiveSelf);
            Assert.NotNull(skin.Anim);
            Assert.False(skin.MagnetGO!.ActiveSelf);
            Assert.False(skin.BigSawsParent!.ActiveSelf);
            Assert.True(skin.LogsCountInARow >= 1);
            sawCounts[m] = SawColliders(skin.StandardSawsParent!, player);
            // The standard set, the large set and the skin's Saws array must be equally long,
            // model by model.
            Assert.Equal(sawCounts[m], SawColliders(skin.BigSawsParent, player));
            Assert.Equal(sawCounts[m], skin.Saws.Length);
            paints.Add(skin.GameObject.Transform.Find("Chassis")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color);
        }

        // The set drops repeated colours, so five entries mean that no two models share a paint.
        Assert.Equal(5, paints.Count);
        Assert.True(sawCounts[4] > sawCounts[0]);
        Assert.True(player.CarSkins[2].LogsCountInARow > player.CarSkins[0].LogsCountInARow);
        Assert.True(player.CarSkins[3].standardSaw.Scale.X > player.CarSkins[0].standardSaw.Scale.X);
    }

    [Fact]
    public void LogTypesLookDifferent()
    {
        // Types may share a mesh, a scale or a colour; only the combination of all three has to be
        // unique.
        var looks = new HashSet<(PrimitiveMesh, Vector3, Color)>();
        for (var t = 1; t <= 6; t++) looks.Add((Looks.LogShape(t).Mesh, Looks.LogShape(t).Scale, Looks.LogMaterial(t).Color));
        Assert.Equal(6, looks.Count);
    }

    /// <summary>Saw colliders under a saw set: triggers tagged "Saw" naming the vehicle.</summary>
    static int SawColliders(GameObject set, Player player)
    {
        var saws = new List<Saws>();
        // Inactive objects must be included, because the large saws and all skins but the first
        // are switched off in a newly built vehicle.
        set.GetComponentsInChildren(saws, includeInactive: true);
        foreach (var saw in saws)
        {
            Assert.Equal("Saw", saw.Tag);
            Assert.Same(player, saw.CuttingMachine);
            Assert.True(saw.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
        }
        return saws.Count;
    }
}
