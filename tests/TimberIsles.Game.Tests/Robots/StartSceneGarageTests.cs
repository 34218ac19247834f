/*
 * Plays the real start scene instead of a built test world, to check that its garage, grove,
 * vehicle and HUD are wired together. The scene objects are looked up by name after the first
 * frame. One test follows logs from tree to vehicle; the other follows the upgrade panel as the
 * vehicle comes and goes, and buys a level with a tap on the screen.
 */
using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>The garage of the start scene, as a newcomer meets it.</summary>
public class StartSceneGarageTests : GameTest
{
    [Fact]
    public void TheRobotWalksToTheGroveCutsTreesCarriesTheLogsHomeAndTheVehicleCollectsThem()
    {
        var host = Host(builder: new GameScene());
        // Frame counts below depend on this: 3000 frames are 60 s of game time and 6000 are 120 s.
        host.FrameTime = 0.02f;
        host.Step();
        var garage = host.Scene.Find("RobotsGarage-0")!.GetComponent<RobotsGarage>()!;
        var robot = garage.RobotCs!;
        var walk = robot.GetComponent<RobotWalk>()!;
        Assert.Equal(1, garage.LogsType);
        Assert.Equal(8, garage.WoodsToCut.Length);
        Assert.Equal("0/20", garage.LogsCounter!.Text);

        // It sets out after its start-up second, legs swinging.
        host.StepSeconds(2);
        Assert.True(robot.Anim!.GetBool(Robot.RideParameter));
        // A leg turned away from its rest rotation shows that the walk animation is really
        // running.
        Assert.True(MathX.Angle(walk.LegL!.LocalRotation, System.Numerics.Quaternion.Identity) > 1f);

        Assert.True(host.StepUntil(() => garage.WoodsToCut.Any(t => t.TreeCutted), 3000), "a tree cut by the robot");
        Assert.True(host.StepUntil(() => garage.StorageWoodsCount > 0, 6000), "logs stored");
        // The wait above ends with the first stored log, so the robot is given up to 100 frames to
        // finish unloading before the count is read.
        host.StepUntil(() => robot.curBackLogs == 0, 100);
        var stored = garage.StorageWoodsCount;
        // One trip can bring no more than a full back.
        Assert.InRange(stored, 1, Robot.BackCapacity);
        Assert.Equal(stored + "/20", garage.LogsCounter.Text);

        var player = Player.instance!;
        player.RB!.Position = garage.Transform.TransformPoint(GarageTemplate.ZoneCentre) with { Y = 0f };
        Assert.True(host.StepUntil(() => garage.StorageWoodsCount == 0, 50), "the storage emptied into the vehicle");
        Assert.Equal(stored, UiManager.LogsCount(1));
    }

    [Fact]
    public void TheUpgradePanelHangsOverTheGarageJustAboveTheJoystickWhileTheVehicleIsNear()
    {
        var host = Host(builder: new GameScene());
        host.Step(2);
        var panel = host.Scene.Find("GaragePanel-0")!;
        var hud = UiManager.instance!.GameObject.Transform;
        Assert.Same(hud, panel.Transform.Parent);
        // The panel comes directly after the joystick among the HUD's children, so their order
        // decides which of the two is drawn on top.
        Assert.Equal(hud.Find("Joystick")!.GetSiblingIndex() + 1, panel.Transform.GetSiblingIndex());

        var pin = panel.GetComponent<ScreenPin>()!;
        var vehicle = Player.instance!;
        // Beside the garage; the camera catches up.
        vehicle.RB!.Position = new Vector3(8.5f, 0f, 1f);
        host.StepSeconds(1.5);
        Assert.True(pin.IsShown);
        var rect = host.Runtime.Ui.GetScreenRect(pin.Content!);
        // The whole panel must fit a 1920 by 1080 screen, with 0.01 allowed for rounding.
        Assert.True(rect.X >= 0f && rect.X + rect.Width <= 1920.01f && rect.Y >= 0f && rect.Y + rect.Height <= 1080.01f, rect.ToString());

        // Pressing the speed button with the coins for it buys a level.
        UiManager.AddCoins(100);
        var garage = host.Scene.Find("RobotsGarage-0")!.GetComponent<RobotsGarage>()!;
        // The tap goes to the button's place on the screen, so the purchase also proves that
        // nothing covers the button and that it is wired to the garage.
        var button = host.Runtime.Ui.GetScreenRect(garage.UpgButtons[RobotsGarage.SpeedButton].GetComponent<RectTransform>()!);
        host.Tap(button.Center);
        Assert.Equal(2, host.Runtime.Prefs.GetInt("GarageSpeedLvl0", 1));

        // Far from the garage again; after the same 1.5 s the panel must be hidden.
        vehicle.RB!.Position = new Vector3(-12f, 0f, -10f);
        host.StepSeconds(1.5);
        Assert.False(pin.IsShown);
    }
}
