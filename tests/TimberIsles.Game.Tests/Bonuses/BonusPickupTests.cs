using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Tests.Shops;

namespace TimberIsles.Game.Tests.Bonuses;

public class BonusPickupTests : GameStatics
{
    readonly ShopWorld _world;
    readonly BonusUiTemplate.BonusUi _ui;

    public BonusPickupTests()
    {
        _world = ShopWorld.Start();
        _ui = _world.AddBonuses();
    }

    /// <summary>A pickup resting on the ground ahead of the vehicle (out of reach of everything on it by default).</summary>
    Bonus Drop(BonusTypes kind, float ahead = 6f)
    {
        var at = new Vector3(0f, BonusTemplates.BodyRadius, ahead);
        var copy = _world.Host.Runtime.Instantiate(_ui.Manager.Bonuses[(int)kind], at, Quaternion.Identity);
        // Cleared after the copy is made, so the sound list holds only what happens from here on.
        _world.ClearSounds();
        return copy.GetComponent<Bonus>()!;
    }

    // A pickup gone (shrunk away, or put back for the next of its kind) has left the scene.
    static bool InPlay(Bonus bonus) => bonus.GameObject.Scene != null && !bonus.GameObject.IsDestroyed;

    /// <summary>Drives straight ahead until the pickup is taken or a second has passed.</summary>
    void DriveInto(Bonus bonus)
    {
        _world.Host.SetStick(new Vector2(0f, 1f));
        // RemovingBonus also turns true when a pickup gets too old, so this proves a touch only
        // for one dropped shortly before.
        _world.Host.StepUntil(() => bonus.RemovingBonus, 60);
        _world.Host.SetStick(Vector2.Zero);
    }

    [Fact]
    public void A_pickup_left_alone_shrinks_after_15_seconds_and_is_gone_at_15_4()
    {
        var bonus = Drop(BonusTypes.magnet);

        _world.Host.StepSeconds(14.95);
        Assert.False(bonus.RemovingBonus);
        Assert.Equal(1f, bonus.Transform.LocalScale.X);

        _world.Host.StepSeconds(0.25);
        Assert.True(bonus.RemovingBonus);
        Assert.InRange(bonus.Transform.LocalScale.X, 0.05f, 0.6f);
        Assert.True(InPlay(bonus));

        _world.Host.StepSeconds(0.25);
        Assert.False(InPlay(bonus));
    }

    [Fact]
    public void A_pickup_gone_comes_back_as_the_next_of_its_kind_with_its_whole_life()
    {
        var first = Drop(BonusTypes.size, ahead: 2.8f);
        DriveInto(first);
        _world.Host.StepSeconds(Bonus.ShrinkSeconds + 0.05);
        Assert.False(InPlay(first));
        _world.PlaceVehicle(new Vector3(0f, 0f, -6f));
        _world.Host.StepSeconds(1);

        var again = Drop(BonusTypes.size);
        Assert.Same(first, again);
        Assert.False(again.RemovingBonus);
        Assert.Equal(1f, again.Transform.LocalScale.X);
        // The first life's lifetime ended with it: this one lasts its own 15 s.
        _world.Host.StepSeconds(14.95);
        Assert.False(again.RemovingBonus);
        _world.Host.StepSeconds(0.25);
        Assert.True(again.RemovingBonus);
        _world.Host.StepSeconds(0.25);
        Assert.False(InPlay(again));
    }

    [Fact]
    public void The_vehicle_touching_a_pickup_opens_the_offer_of_its_kind()
    {
        var bonus = Drop(BonusTypes.size, ahead: 2.8f);

        DriveInto(bonus);

        Assert.Equal(new[] { "Pick" }, _world.Sounds);
        Assert.True(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
        Assert.Equal(BonusTypes.size, _ui.Manager.curBonus);
        Assert.True(bonus.RemovingBonus);
        _world.Host.StepSeconds(Bonus.ShrinkSeconds + 0.05);
        Assert.False(InPlay(bonus));
    }

    [Fact]
    public void Only_the_vehicle_body_takes_a_pickup()
    {
        // Inside the wide log pickup volume, clear of the hull: the volume reaches where bonuses
        // appear and must not take them.
        var bonus = Drop(BonusTypes.magnet, ahead: 2.3f);
        // A foreign body is laid over the pickup as well, so a trigger that answers to just any
        // collider would be noticed.
        var log = new GameObject("Log");
        log.Transform.Position = bonus.Transform.Position + new Vector3(0.3f, 0f, 0f);
        log.AddComponent<Rigidbody>().IsKinematic = true;
        log.AddComponent<BoxCollider>();
        _world.Host.Add(log);
        _world.Host.Step(10);

        Assert.Empty(_world.Sounds);
        Assert.False(bonus.RemovingBonus);
        Assert.False(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_touch_during_the_shrink_still_opens_the_offer_and_the_pickup_goes_on_time()
    {
        var bonus = Drop(BonusTypes.sawmillBonus);
        _world.Host.StepSeconds(15.1);
        Assert.True(bonus.RemovingBonus);

        _world.PlaceVehicle(new Vector3(0f, 0f, 4.6f));

        Assert.Equal(BonusTypes.sawmillBonus, _ui.Manager.curBonus);
        Assert.True(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
        _world.Host.StepSeconds(0.25);
        Assert.False(InPlay(bonus));
    }
}
