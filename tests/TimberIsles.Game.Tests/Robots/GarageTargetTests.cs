/*
 * Checks which target a garage picks for its robot from the two lists it is given, trees and hay
 * patches. A target counts while it is uncut and active in the scene, parents included;
 * GetAvailableTree returns the nearest one's Transform, or null, and isAnyTreeAvailable tells
 * whether there is one. The tests place bare trees and patches around a shared robot object and
 * change their state between calls. The last class checks that a wrongly built garage is refused
 * when it is added to the scene.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>Which trees or hay patches a garage offers its robot, and which of them is nearest.</summary>
public class GarageTargetTests : GameTest
{
    readonly HeadlessHost _host = Host();
    readonly Transform _robot;

    public GarageTargetTests() => _robot = _host.Add(new GameObject("Robot")).Transform;

    T Member<T>(float x, float z, bool cut = false, bool active = true, GameObject? parent = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        var member = go.AddComponent<T>();
        go.Transform.LocalPosition = new Vector3(x, 0f, z);
        // The pose is not kept, so x and z are then measured from the parent.
        if (parent != null) go.Transform.SetParent(parent.Transform, keepWorldPose: false);
        go.SetActive(active);
        switch (member)
        {
            case Tree t: t.TreeCutted = cut; break;
            case Hay h: h.TreeCutted = cut; break;
        }
        // A member with a parent enters the scene with that parent, which the caller has to add.
        if (parent == null) _host.Add(go);
        return member;
    }

    RobotsGarage Garage(Tree[] trees, Hay[] hay)
    {
        var garage = new RobotsGarage { WoodsToCut = trees, WoodsToCutHay = hay };
        _host.Add("Garage", garage);
        return garage;
    }

    [Fact]
    public void TheNearestStandingTreeIsChosenAndTiesGoToTheEarlierEntry()
    {
        _robot.Position = new Vector3(0f, 0f, 0f);
        var far = Member<Tree>(9f, 0f);
        var tieFirst = Member<Tree>(0f, 4f);
        var tieSecond = Member<Tree>(4f, 0f);
        var nearButCut = Member<Tree>(1f, 0f, cut: true);
        // From the origin the distances are 9, 4, 4 and 1. The cut tree at 1 is passed over, and a
        // later tree at the same distance does not replace the earlier one.
        var garage = Garage(new[] { far, tieFirst, tieSecond, nearButCut }, Array.Empty<Hay>());

        Assert.True(garage.isAnyTreeAvailable());
        Assert.Same(tieFirst.Transform, garage.GetAvailableTree(_robot));

        // Distances are measured in space, from wherever the robot stands now.
        _robot.Position = new Vector3(8f, 0f, 0f);
        // From x = 8 the tree at 9 is only 1 away and the next uncut one 4, so the earlier choice
        // must not be remembered.
        Assert.Same(far.Transform, garage.GetAvailableTree(_robot));
    }

    [Fact]
    public void ATreeBeingCutIsStillACandidateButOneInAnInactivePlaceIsNot()
    {
        var hiddenPlatform = new GameObject("ClosedPlatform");
        hiddenPlatform.SetActive(false);
        // The tree itself is active and only its parent is not, so a check of the tree's own flag
        // would wrongly accept it.
        var underClosedPlatform = Member<Tree>(1f, 0f, parent: hiddenPlatform);
        _host.Add(hiddenPlatform);
        var removed = Member<Tree>(2f, 0f, active: false);
        var beingCut = Member<Tree>(6f, 0f);
        // Progress on the cut does not rule a tree out; only TreeCutted does.
        beingCut.CutTime = 0.9f;
        var garage = Garage(new[] { underClosedPlatform, removed, beingCut }, Array.Empty<Hay>());

        Assert.Same(beingCut.Transform, garage.GetAvailableTree(_robot));

        beingCut.TreeCutted = true;
        Assert.False(garage.isAnyTreeAvailable());
        Assert.Null(garage.GetAvailableTree(_robot));

        hiddenPlatform.SetActive(true);
        Assert.Same(underClosedPlatform.Transform, garage.GetAvailableTree(_robot));
    }

    [Fact]
    public void AGarageWithAnyTreeNeverSendsItsRobotToHay()
    {
        var cutTree = Member<Tree>(5f, 0f, cut: true);
        var hay = Member<Hay>(1f, 0f);
        var garage = Garage(new[] { cutTree }, new[] { hay });

        // The hay is uncut and close, yet it is ignored: a tree list with entries decides the
        // choice even when none of its trees stands.
        Assert.False(garage.isAnyTreeAvailable());
        Assert.Null(garage.GetAvailableTree(_robot));
    }

    [Fact]
    public void WithoutTreesTheNearestUncutHayPatchIsChosen()
    {
        var far = Member<Hay>(6f, 0f);
        var cut = Member<Hay>(1f, 0f, cut: true);
        var near = Member<Hay>(0f, -3f);
        var garage = Garage(Array.Empty<Tree>(), new[] { far, cut, near });

        Assert.True(garage.isAnyTreeAvailable());
        Assert.Same(near.Transform, garage.GetAvailableTree(_robot));

        near.TreeCutted = true;
        far.TreeCutted = true;
        Assert.False(garage.isAnyTreeAvailable());
    }

    [Fact]
    public void AGarageWithNothingListedHasNothingToOffer()
    {
        var garage = Garage(Array.Empty<Tree>(), Array.Empty<Hay>());

        Assert.False(garage.isAnyTreeAvailable());
        Assert.Null(garage.GetAvailableTree(_robot));
    }
}

/// <summary>A garage built wrong fails when it is added, naming itself.</summary>
public class GarageCheckTests : GameTest
{
    [Theory]
    [InlineData("storage")]
    [InlineData("back")]
    [InlineData("tree")]
    public void ABrokenGarageIsNamed(string broken)
    {
        var host = Host();
        // The null tree is the fault of the "tree" case. The other cases replace that list with an
        // empty one, so each garage has a single fault to report.
        var g = TimberIsles.Game.Robots.GarageTemplate.Build(7, 1, System.Numerics.Vector3.Zero, 0f, new Tree[] { null! }, Array.Empty<Hay>());
        if (broken != "tree") g.Cs.WoodsToCut = Array.Empty<Tree>();
        if (broken == "storage") g.Cs.StorageWoods = g.Cs.StorageWoods[..99];
        if (broken == "back") g.Robot.BackLogs = g.Robot.BackLogs[..9];

        var e = Assert.Throws<InvalidOperationException>(() => TimberIsles.Game.Robots.GarageTemplate.AddTo(host.Scene, g));
        // "RobotsGarage-7" does not contain "Robot-7", so the check tells the two names apart.
        Assert.Contains(broken == "back" ? "Robot-7" : "RobotsGarage-7", e.Message);
    }
}
