using System.Numerics;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Robots;

/// <summary>A robot at work frame after frame: nothing allocated, nothing stuck.</summary>
public class RobotSteadyTests : GameTest
{
    [Fact]
    public void AWalkingRobotAndAWaitingOneAllocateNothingPerFrame()
    {
        var world = new RobotsWorld();
        var far = world.Tree(RobotsWorld.GaragePosition + new Vector3(20f, 0f, 25f));
        var walking = world.Garage(new[] { far });
        // A second garage whose storage is full: its robot waits for room.
        var waiting = GarageTemplate.Build(1, 1, new Vector3(-20f, 0f, 10f), 0f, new[] { far }, Array.Empty<TimberIsles.Game.Forest.Hay>());
        GarageTemplate.AddTo(world.Host.Scene, waiting);
        RobotsWorld.Store(waiting.Cs, 20);
        world.Host.StepSeconds(2);
        Assert.True(walking.Robot.Anim!.GetBool(Robot.RideParameter));

        Assert.Equal(0, Allocations.Least(() => world.Host.Step(120)));
        Assert.True(walking.Robot.Anim!.GetBool(Robot.RideParameter));
        Assert.False(waiting.Robot.Anim!.GetBool(Robot.RideParameter));
    }

    [Fact]
    public void ARobotAtATreeItsSawCannotCutStandsThereFrameAfterFrame()
    {
        var world = new RobotsWorld();
        var sprout = world.Tree(RobotsWorld.GaragePosition + new Vector3(-1.5f, 0f, 4f));
        sprout.CanBeCutted = false;
        var g = world.Garage(new[] { sprout });

        // It arrives, finds the same tree nearest again, and arrives again: once a frame, never more.
        world.StepUntil(() => new Vector2(g.Robot.Transform.Position.X - sprout.Transform.Position.X,
            g.Robot.Transform.Position.Z - sprout.Transform.Position.Z).Length() < Robot.TreeArrivalDistance, 30f, "at the sprout");
        world.Host.Step(30);

        Assert.True(Vector3.Distance(sprout.Transform.Position, g.Robot.Transform.Position) < Robot.TreeArrivalDistance);
        Assert.Equal(1, world.Host.Runtime.Sequences.Count);
    }
}
