/*
 * Drives the vehicle on and off the upgrade house's pad in the built game scene and checks what
 * its two shop windows do. Start clears the statics, builds the host, runs one frame and only then
 * looks up the house and its trigger zone. Place teleports the vehicle, and the tests then step
 * the host so that the zone can react and the window tweens can finish before anything is
 * asserted. The last test projects points on the vehicle to the screen and raycasts the UI there.
 */
using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Shops;

/// <summary>The workshop's windows while the vehicle comes and goes: they never hide where it drives.</summary>
public class WorkshopZoneTests : GameStatics
{
    static (HeadlessHost Host, UpgradeHouse House, Trigger Zone) Start(Vector2? screen = null)
    {
        ShopWorld.ResetStatics();
        var host = new HeadlessHost(new GameScene(), new MemoryPreferences());
        // The size goes in before the first frame, so whatever the scene lays out in that frame
        // already sees it.
        if (screen is { } size) host.Runtime.Input.ScreenSize = size;
        host.Step();
        var house = host.Scene.Find("UpgradeHouse")!.GetComponent<UpgradeHouse>()!;
        var zone = house.Transform.Find("Zone")!.GameObject.GetComponent<Trigger>()!;
        return (host, house, zone);
    }

    /// <summary>
    /// Moves the body straight to the spot and pins its height to 0, whatever height the zone has.
    /// Nothing reacts until the host is stepped.
    /// </summary>
    static void Place(Vector3 at) => Player.instance!.RB!.Position = new Vector3(at.X, 0f, at.Z);

    [Fact]
    public void DrivingOffThePadClosesBothWindowsAndComingBackOpensThemAgain()
    {
        var (host, house, zone) = Start();
        Place(zone.Transform.Position);
        host.StepSeconds(2);
        // Standing on the pad keeps them open.
        Assert.True(house.UpgradesWindow!.IsOpen);
        Assert.True(house.CarsShopWindow!.IsOpen);

        Place(zone.Transform.Position + new Vector3(0f, 0f, -8f));
        // The extra 0.1 s lets the trigger notice the departure and the closing tween run to its
        // end, after which the window's object is inactive as well.
        host.StepSeconds(WindowTweens.Seconds + 0.1);
        Assert.False(house.UpgradesWindow.WindowsShowed);
        Assert.False(house.CarsShopWindow.WindowsShowed);
        Assert.False(house.UpgradesWindow.GameObject.ActiveSelf);

        Place(zone.Transform.Position);
        host.StepSeconds(WindowTweens.Seconds + 0.1);
        Assert.True(house.UpgradesWindow.IsOpen);
        Assert.True(house.CarsShopWindow.IsOpen);
    }

    [Fact]
    public void AWindowClosedByHandStaysClosedWhenTheVehicleLeaves()
    {
        var (host, house, zone) = Start();
        Place(zone.Transform.Position);
        host.StepSeconds(1);
        house.UpgradesWindow!.CloseBut();
        host.StepSeconds(WindowTweens.Seconds + 0.1);
        // Forgets the sounds made so far, including those of closing by hand, so that only the
        // departure's own sounds are counted below.
        host.Runtime.Audio.ClearRecord();

        Place(zone.Transform.Position + new Vector3(0f, 0f, -8f));
        host.StepSeconds(WindowTweens.Seconds + 0.1);
        Assert.False(house.UpgradesWindow.WindowsShowed);
        Assert.False(house.CarsShopWindow!.WindowsShowed);
        // Only the car shop had something to close.
        Assert.Single(host.Runtime.Audio.Played, "Button");
    }

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1280f, 720f)]
    [InlineData(1024f, 768f)]
    [InlineData(2560f, 1080f)]
    public void WithBothWindowsOpenTheVehicleStaysInSight(float width, float height)
    {
        var (host, house, zone) = Start(new Vector2(width, height));
        Place(zone.Transform.Position);
        host.StepSeconds(2);
        Assert.True(house.CarsShopWindow!.IsOpen);

        var camera = host.Runtime.Rendering.MainCamera!;
        var screen = host.Runtime.Input.ScreenSize;
        var player = Player.instance!.Transform.Position;
        var hits = new List<RectTransform>();
        // The vehicle's middle and the four corners around it, a car's length apart.
        foreach (var offset in new[] { Vector3.Zero, new(1f, 0f, 1f), new(-1f, 0f, 1f), new(1f, 0f, -1f), new(-1f, 0f, -1f) })
        {
            // The points are taken half a unit above the vehicle's position, and each must project
            // successfully before the raycast at its screen point means anything.
            Assert.True(CameraProjection.WorldToScreen(camera, screen, player + offset + new Vector3(0f, 0.5f, 0f), out var at));
            host.Runtime.Ui.Raycast(at, hits);
            Assert.DoesNotContain(hits, h => IsUnder(h.GameObject, house.UpgradesWindow!.GameObject) || IsUnder(h.GameObject, house.CarsShopWindow.GameObject));
        }
    }

    /// <summary>
    /// Climbs from the hit object through its parents, starting with the object itself, so a hit on
    /// the window's root counts as well as one on a nested label or button.
    /// </summary>
    static bool IsUnder(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }
}
