/*
 * Checks what changes when another vehicle model is chosen: the capacity and the logs above it,
 * the model shown, the slot layout, the bonus looks and the cutting power. Start writes saved
 * values before the world is built, so the vehicle starts from them. Choose then switches models
 * by storing the number first and calling UpdateCar afterwards. The last test needs no world and
 * calculates slot positions on a bare CarSkin.
 */
using System.Numerics;
using TimberIsles.Autoplay;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Vehicle;

public class CarTests : GameTest
{
    static Player Start(params (string Key, int Value)[] values)
    {
        var host = Host(Store(values));
        new TestWorld().StartIn(host);
        return Player.instance!;
    }

    /// <summary>
    /// The order matters: UpdateCar is given no model number and takes up the one stored under
    /// CurSkin, so calling it first would apply the previous choice.
    /// </summary>
    static void Choose(Player player, int model)
    {
        Engine.Runtime.GameRuntime.Current.Prefs.SetInt("CurSkin", model);
        player.UpdateCar();
    }

    /// <summary>
    /// Counts instead of returning a flag, so that both no model and two models at once show up as
    /// a wrong number.
    /// </summary>
    static int ShownModels(Player player)
    {
        var n = 0;
        foreach (var skin in player.CarSkins) if (skin.GameObject.ActiveSelf) n++;
        return n;
    }

    [Fact]
    public void SwitchingToASmallerCapacityThrowsAwayTheLogsAboveIt()
    {
        // The capacity car at level 1 holds 24: twenty type-1 logs with four type-2 logs on top.
        var player = Start(("CurSkin", 2), ("LogsCount1", 20), ("LogsCount2", 4));
        Assert.Equal(24, player.curBackLogs);

        Choose(player, 0);

        Assert.Equal(20, player.curBackLogs);
        Assert.Equal(20, UiManager.LogsCount(1));
        Assert.Equal(0, UiManager.LogsCount(2));
        // Slots 20 to 23 held the four type-2 logs, the top of the stack, so they are the ones
        // lost and the type-1 counter stays whole.
        for (var i = 20; i < 24; i++) Assert.False(player.BackLogs[i].ActiveSelf);
        Assert.True(player.BackLogs[19].ActiveSelf);
        Assert.Equal("20/20", UiManager.instance!.BackCounter!.Text);
    }

    [Fact]
    public void SwitchingToASmallerCapacityWhileLogsFlyOntoTheBackLeavesTheBackAsTheCountersSay()
    {
        // 22 landed on the capacity car (twenty type 1, two type 2), two type-6 logs in the air.
        var host = Host(Store(("CurSkin", 2), ("LogsCount1", 20), ("LogsCount2", 2)));
        new TestWorld().StartIn(host);
        var player = Player.instance!;
        var invariants = new PlayInvariants(host.Runtime);
        for (var i = 0; i < 2; i++)
        {
            var go = LogTemplates.Build(6);
            // Both logs start inside the pickup volume, half a unit apart along z.
            go.Transform.Position = player.Transform.Position + new Vector3(1f, 0.2f, 0.5f * i);
            go.GetComponent<Rigidbody>()!.IsKinematic = true;
            host.Add(go);
            go.GetComponent<DroppedLog>()!.SetToCollectable();
        }
        host.Step();
        // Landed against counted: the two flying logs are in the counters but not yet on the back.
        Assert.Equal((22, 24), (player.curBackLogs, UiManager.LogsCount(-1)));

        Choose(player, 0);

        Assert.Equal(20, player.curBackLogs);
        // Only landed logs above the new capacity of 20 are thrown away, here the two of type 2.
        // The two in the air keep their place in the counters, which therefore add up to 22.
        Assert.Equal((20, 0, 2), (UiManager.LogsCount(1), UiManager.LogsCount(2), UiManager.LogsCount(6)));
        host.Step(30);
        Assert.Equal(22, player.curBackLogs);
        // The flying logs land in slots 20 and 21, above the capacity, because they were already
        // counted when the model changed.
        Assert.Equal(new[] { 6, 6 }, player.BackLogsTypes[20..22]);
        for (var i = 0; i < 24; i++) Assert.Equal(i < 22, player.BackLogs[i].ActiveSelf);
        Assert.True(invariants.Check(), string.Join("\n", invariants.Violations));
    }

    [Fact]
    public void TheChosenModelIsTheOnlyOneShownAndTheLoadIsRestackedOnIt()
    {
        var player = Start(("LogsCount1", 6));
        Assert.Same(player.CarSkins[0], player.curSkin);

        Choose(player, 2);

        Assert.Equal(1, ShownModels(player));
        Assert.Same(player.CarSkins[2], player.curSkin);
        Assert.Equal(Player.SkinType.Capacity, player.curSkinType);
        Assert.Equal(24, player.BackpackCapacity());
        for (var i = 0; i < 6; i++) Assert.Equal(player.CarSkins[2].SlotPosition(i), player.BackLogs[i].Transform.LocalPosition);
        Assert.Equal("6/24", UiManager.instance!.BackCounter!.Text);
    }

    /// <summary>
    /// A stored number past the last model and a negative one both fall back to model 0, with its
    /// capacity of 20 at level 1.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void AModelNumberTheSceneDoesNotHaveDrivesTheStandardCar(int stored)
    {
        var player = Start(("CurSkin", stored), ("LogsCount1", 3));

        Assert.Same(player.CarSkins[0], player.curSkin);
        Assert.Equal(Player.SkinType.Standrt, player.curSkinType);
        Assert.Equal(1, ShownModels(player));
        Assert.Equal("3/20", UiManager.instance!.BackCounter!.Text);
    }

    /// <summary>
    /// At 10 logs a level, level 500 would ask for 5,010, and the two larger levels would overflow
    /// an int if multiplied out. The capacity must end at the number of slots in every case.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(1_000_000_000)]
    [InlineData(int.MaxValue)]
    public void ABackpackLevelBeyondTheTableCarriesNoMoreThanTheBackHasSlots(int level)
    {
        var player = Start(("Upg_BackpackCapacity", level));
        Assert.Equal(player.BackLogs.Length, player.BackpackCapacity());
        // The counters may hold as much: a huge level must not wrap their limit below the capacity.
        Assert.True(UiManager.CounterLimit(level) >= player.BackpackCapacity(), $"limit {UiManager.CounterLimit(level)}");
    }

    [Fact]
    public void ARunningSizeBonusIsCarriedOverToTheNewModelAndEndsOnTheModelInUse()
    {
        var player = Start();
        BonusesManager.curActiveBonus = BonusTypes.size;
        player.OnBonusUpdate(BonusTypes.size, true);
        var standard = player.CarSkins[0];

        // The bonus began on model 0, so the big saws can appear on model 3 only if the switch
        // itself carries the running bonus over.
        Choose(player, 3);
        var power = player.CarSkins[3];
        Assert.True(power.BigSawsParent!.ActiveSelf);
        Assert.False(power.StandardSawsParent!.ActiveSelf);

        BonusesManager.curActiveBonus = BonusTypes.none;
        player.OnBonusUpdate(BonusTypes.size, false);
        Assert.False(power.BigSawsParent.ActiveSelf);
        Assert.True(power.StandardSawsParent.ActiveSelf);
        // The hidden model keeps the look it had.
        Assert.True(standard.BigSawsParent!.ActiveSelf);
    }

    [Fact]
    public void TheMagnetAndStrengthBonusesShowOnTheModelInUse()
    {
        var player = Start();
        var skin = player.curSkin!;

        player.OnBonusUpdate(BonusTypes.magnet, true);
        Assert.True(skin.MagnetGO!.ActiveSelf);
        player.OnBonusUpdate(BonusTypes.magnet, false);
        Assert.False(skin.MagnetGO.ActiveSelf);

        player.OnBonusUpdate(BonusTypes.strength, true);
        Assert.All(skin.Saws, saw => Assert.Equal((skin.bonusSaw.Mesh, skin.bonusSaw.Scale), (saw.Mesh, saw.Transform.LocalScale)));
        player.OnBonusUpdate(BonusTypes.strength, false);
        Assert.All(skin.Saws, saw => Assert.Equal((skin.standardSaw.Mesh, skin.standardSaw.Scale), (saw.Mesh, saw.Transform.LocalScale)));
        // Without this the checks above could pass with no swap at all, since equal looks would
        // satisfy both.
        Assert.NotEqual(skin.standardSaw, skin.bonusSaw);
    }

    /// <summary>
    /// Each level above the first takes 0.1 s off, so level 12 gives 1.1. Model 3 adds a fifth: 1.1
    /// * 1.2 = 1.32. The strength bonus replaces the result with 100 whatever the level and model,
    /// and the magnet leaves it alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0, BonusTypes.none, 0f)]
    [InlineData(6, 0, BonusTypes.none, 0.5f)]
    [InlineData(12, 0, BonusTypes.none, 1.1f)]
    [InlineData(12, 3, BonusTypes.none, 1.32f)]
    [InlineData(12, 3, BonusTypes.magnet, 1.32f)]
    [InlineData(1, 0, BonusTypes.strength, 100f)]
    [InlineData(12, 3, BonusTypes.strength, 100f)]
    public void SawPowerTakesTimeOffEveryCut(int level, int model, BonusTypes bonus, float seconds)
    {
        var player = Start(("Upg_Power", level), ("CurSkin", model));
        BonusesManager.curActiveBonus = bonus;

        Assert.Equal(seconds, player.CutTimeDecrease(), 4);
    }

    [Theory]
    // slot index, rows of four from (0, 1, -0.5) with 0.25 along z and 0.3 per row
    [InlineData(0, 0f, 1f, -0.5f)]
    [InlineData(3, 0f, 1f, 0.25f)]
    [InlineData(4, 0f, 1.3f, -0.5f)]
    [InlineData(6, 0f, 1.3f, 0f)]
    [InlineData(167, 0f, 13.3f, 0.25f)]
    public void SlotsStackInRowsAlongZAndRowsPileUp(int index, float x, float y, float z)
    {
        // The index splits into row index / 4 and place index % 4. Slot 6 is row 1, place 2: y = 1
        // + 0.3 and z = -0.5 + 2 * 0.25 = 0. Slot 167 is row 41, place 3: y = 1 + 41 * 0.3 = 13.3.
        var skin = new CarSkin { LogsCountInARow = 4, StartLogPos = new Vector3(0f, 1f, -0.5f), zOffset = 0.25f, yOffset = 0.3f };

        var p = skin.SlotPosition(index);

        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }
}
