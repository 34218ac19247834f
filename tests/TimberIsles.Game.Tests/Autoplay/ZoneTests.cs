/*
 * Checks that Zone.Find keeps giving the right trigger box while objects under a building are
 * added, moved out or destroyed. The single test changes one small tree step by step and looks the
 * zones up again after each change, so the order of the steps matters. With a null name the first
 * zone found is expected, whatever it is called.
 */
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Game.Tests.Autoplay;

public class ZoneTests
{
    static GameObject ZoneObject(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>().IsTrigger = true;
        go.AddComponent<Trigger>();
        go.Transform.SetParent(parent, keepWorldPose: false);
        return go;
    }

    [Fact]
    public void AZoneIsFoundAgainWhileItStaysUnderItsBuildingAndAnotherOnceItLeavesOrGoes()
    {
        var host = new HeadlessHost();
        var building = new GameObject("building");
        var pile = new GameObject("pile");
        pile.Transform.SetParent(building.Transform, keepWorldPose: false);
        var intake = ZoneObject("Intake", pile.Transform);
        var coins = ZoneObject("Coins", building.Transform);
        // Shares its name with the zone under the pile but joins the building later, so it is the
        // answer only once that one has left.
        var spare = ZoneObject("Intake", building.Transform);
        host.Add(building);

        Assert.Same(intake.GetComponent<BoxCollider>(), Zone.Find(building, "Intake").Box);
        Assert.Same(coins.GetComponent<BoxCollider>(), Zone.Find(building, "Coins").Box);
        Assert.Same(intake.GetComponent<BoxCollider>(), Zone.Find(building, null).Box);

        // More under the building (piles grow) changes nothing.
        for (var i = 0; i < 5; i++) new GameObject("log").Transform.SetParent(pile.Transform, keepWorldPose: false);
        Assert.Same(intake.GetComponent<BoxCollider>(), Zone.Find(building, "Intake").Box);

        // Moved out from under the building: the next one in its place is the answer.
        intake.Transform.SetParent(null, keepWorldPose: true);
        // Earlier lookups already answered with the first intake, so a remembered answer that was
        // not checked again would fail here.
        Assert.Same(spare.GetComponent<BoxCollider>(), Zone.Find(building, "Intake").Box);
        Assert.Same(coins.GetComponent<BoxCollider>(), Zone.Find(building, null).Box);

        // Gone: none is left of that name.
        spare.Destroy();
        host.Step();
        // The first intake still exists, but outside the building it must not be found.
        Assert.False(Zone.Find(building, "Intake").Exists);
        Assert.Same(coins.GetComponent<BoxCollider>(), Zone.Find(building, "Coins").Box);
    }
}
