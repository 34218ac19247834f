using System.Numerics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Tests.Shops;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.World;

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

    Bonus Drop(BonusTypes kind)
    {
        var copy = _world.Host.Runtime.Instantiate(_ui.Manager.Bonuses[(int)kind], new Vector3(0f, 0f, 6f), Quaternion.Identity);
        _world.ClearSounds();
        return copy.GetComponent<Bonus>()!;
    }

    static Collider Stranger()
    {
        var go = new GameObject("Log") { Tag = "DroppedLog" };
        return go.AddComponent<BoxCollider>();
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
        Assert.False(bonus.GameObject.IsDestroyed);

        _world.Host.StepSeconds(0.25);
        Assert.True(bonus.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_vehicle_touching_a_pickup_opens_the_offer_of_its_kind()
    {
        var bonus = Drop(BonusTypes.size);

        Hooks.Enter(bonus, _world.Hull);

        Assert.Equal(new[] { "Pick" }, _world.Sounds);
        Assert.True(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
        Assert.Equal(BonusTypes.size, _ui.Manager.curBonus);
        Assert.True(bonus.RemovingBonus);
        _world.Host.StepSeconds(Bonus.ShrinkSeconds + 0.05);
        Assert.True(bonus.GameObject.IsDestroyed);
    }

    [Fact]
    public void Only_the_vehicle_body_takes_a_pickup()
    {
        var bonus = Drop(BonusTypes.magnet);

        // The wide log pickup volume reaches where bonuses appear; it must not take them.
        Hooks.Enter(bonus, _world.PickupVolume);
        Hooks.Enter(bonus, Stranger());

        Assert.Empty(_world.Sounds);
        Assert.False(bonus.RemovingBonus);
        Assert.False(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_touch_during_the_shrink_still_opens_the_offer_and_the_pickup_goes_on_time()
    {
        var bonus = Drop(BonusTypes.sawmillBonus);
        _world.Host.StepSeconds(15.2);
        Assert.True(bonus.RemovingBonus);

        Hooks.Enter(bonus, _world.Hull);

        Assert.Equal(BonusTypes.sawmillBonus, _ui.Manager.curBonus);
        Assert.True(_ui.Manager.BonusBanner!.GameObject.ActiveSelf);
        _world.Host.StepSeconds(0.25);
        Assert.True(bonus.GameObject.IsDestroyed);
    }
}
