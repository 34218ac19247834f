using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Tests.World;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>What the guide makes of the trees: which fall was the vehicle's, and which tree it points at.</summary>
public class GuideTreeTests : WorldTest
{
    static float Ground(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    static bool Standing(Tree t) => !t.TreeCutted && t.CanBeCutted && t.GameObject.ActiveInHierarchy;

    // A new game's guide, first goal still to do, on a world with every island open.
    static GuideWorld EveryIslandOpen()
    {
        var layout = LayoutReader.Shipped();
        var prefs = new MemoryPreferences();
        prefs.SetInt(SaveKeys.DefaultsSet, 1);
        for (var i = 0; i < layout.Platforms.Length; i++) prefs.SetInt(SaveKeys.PlatformActive(i), 1);
        return new GuideWorld(prefs);
    }

    static int IslandOf(GuideBoard board, Vector3 at)
    {
        var best = -1;
        for (var i = 0; i < board.Platforms.Length; i++)
            if (board.Platforms[i].ActiveInHierarchy && (best < 0 || Ground(board.Platforms[i].Transform.Position, at) < Ground(board.Platforms[best].Transform.Position, at)))
                best = i;
        return best;
    }

    static Tree[] TreesOn(GuideBoard board, int island) =>
        board.Trees.Where(t => t.Transform.Parent != null && IsUnder(t, board.Platforms[island])).ToArray();

    static bool IsUnder(Tree t, Engine.Scene.GameObject platform)
    {
        for (var p = t.Transform; p != null; p = p.Parent)
            if (p.GameObject == platform) return true;
        return false;
    }

    public enum Fall { NextToTheVehicle, FarThenDrivenTo, NextToTheVehicleAndStoodAgain, FarStoodAgainThenNextToTheVehicle }

    [Theory]
    [InlineData(Fall.NextToTheVehicle, true)]
    [InlineData(Fall.FarThenDrivenTo, false)]
    [InlineData(Fall.NextToTheVehicleAndStoodAgain, false)]
    [InlineData(Fall.FarStoodAgainThenNextToTheVehicle, true)]
    public void OnlyATreeThatFellNextToTheVehicleSinceTheLastLookIsTheVehiclesCut(Fall fall, bool vehiclesCut)
    {
        var world = new GuideWorld();
        var board = world.Board;
        Assert.Equal(GuideGoal.CutTree, board.Goal);
        var vehicle = world.Vehicle.Transform;
        var tree = board.Trees.Where(Standing).OrderByDescending(t => Ground(t.Transform.Position, vehicle.Position)).First();
        var nextTo = tree.Transform.Position + new Vector3(1f, 0f, 1f);
        switch (fall)
        {
            case Fall.NextToTheVehicle:
                vehicle.Position = nextTo;
                tree.TreeCutted = true;
                break;
            case Fall.FarThenDrivenTo:
                // A robot's cut, away from the vehicle, seen at one look; the vehicle comes by later.
                tree.TreeCutted = true;
                board.Think();
                vehicle.Position = nextTo;
                break;
            case Fall.NextToTheVehicleAndStoodAgain:
                vehicle.Position = nextTo;
                tree.TreeCutted = true;
                tree.TreeCutted = false;
                break;
            case Fall.FarStoodAgainThenNextToTheVehicle:
                // Felled away from the vehicle and grown again, each seen at a look: the next fall is new.
                tree.TreeCutted = true;
                board.Think();
                tree.TreeCutted = false;
                board.Think();
                vehicle.Position = nextTo;
                tree.TreeCutted = true;
                break;
        }
        board.Think();
        Assert.Equal(vehiclesCut, GuideBoard.Reached(GuideGoal.CutTree));
        Assert.Equal(vehiclesCut ? GuideGoal.PickUpLog : GuideGoal.CutTree, board.Goal);
    }

    public enum Left { OneFarTreeOnTheIsland, NoneOnTheIsland, NoneHereAndOneFarOnTheNext }

    // The vehicle's island keeps one tree (the farthest from the vehicle) or none: the guide points
    // at that tree however near the others across the water stand, or at the nearest of all the
    // world, even when the nearest island keeps only its farthest tree.
    [Theory]
    [InlineData(0, Left.OneFarTreeOnTheIsland)]
    [InlineData(0, Left.NoneOnTheIsland)]
    [InlineData(7, Left.NoneOnTheIsland)]
    [InlineData(13, Left.NoneOnTheIsland)]
    [InlineData(13, Left.OneFarTreeOnTheIsland)]
    [InlineData(0, Left.NoneHereAndOneFarOnTheNext)]
    [InlineData(13, Left.NoneHereAndOneFarOnTheNext)]
    public void TheTreePointedAtIsTheNearestOnTheVehiclesIslandOrElseTheNearestAnywhere(int island, Left left)
    {
        var world = EveryIslandOpen();
        var board = world.Board;
        var vehicle = world.Vehicle.Transform;
        // At the shore toward the nearest other island, so that its trees stand nearer than the far side of this one.
        var middle = board.Platforms[island].Transform.Position;
        var next = Enumerable.Range(0, board.Platforms.Length).Where(i => i != island).MinBy(i => Ground(board.Platforms[i].Transform.Position, middle));
        var neighbour = board.Platforms[next].Transform.Position;
        var toward = Vector3.Normalize((neighbour - middle) with { Y = 0f });
        vehicle.Position = middle + toward * 16f;
        Assert.Equal(island, IslandOf(board, vehicle.Position));

        var own = TreesOn(board, island).Where(Standing).OrderBy(t => Ground(t.Transform.Position, vehicle.Position)).ToArray();
        Assert.NotEmpty(own);
        var keep = left == Left.OneFarTreeOnTheIsland ? own[^1] : null;
        foreach (var t in own)
            if (t != keep) t.TreeCutted = true;
        Tree? keptNext = null;
        if (left == Left.NoneHereAndOneFarOnTheNext)
        {
            var theirs = TreesOn(board, next).Where(Standing).OrderBy(t => Ground(t.Transform.Position, vehicle.Position)).ToArray();
            keptNext = theirs[^1];
            foreach (var t in theirs)
                if (t != keptNext) t.TreeCutted = true;
        }
        board.Think();

        // Felled next to the vehicle, the trees count as its cut; their logs never came down, so
        // a tree is still what the guide asks for.
        Assert.Contains(board.Goal, new[] { GuideGoal.CutTree, GuideGoal.PickUpLog });
        Tree? nearest = null;
        foreach (var t in board.Trees)
            if (Standing(t) && (nearest == null || Ground(t.Transform.Position, vehicle.Position) < Ground(nearest.Transform.Position, vehicle.Position)))
                nearest = t;
        var expected = keep ?? nearest!;
        if (keep != null) Assert.NotSame(keep, nearest);
        if (keptNext != null) Assert.NotSame(keptNext, nearest);
        Assert.Equal(expected.Transform.Position, board.WorldTarget);
    }
}
