/*
 * Checks that the upgrade buttons beside a sawmill can be reached and pressed from the keyboard,
 * where Tab moves the focus and Enter presses. Both tests start the whole world from a store with
 * a chosen number of coins, give it three steps to settle and work with the first active sawmill.
 */
using TimberIsles.Engine.Input;
using TimberIsles.Game.Core;
using TimberIsles.Game.Tests.World;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Menus;

/// <summary>The upgrade buttons beside a building, reached without the mouse.</summary>
public class BuildingPanelTests : WorldTest
{
    [Fact]
    public void BesideTheFirstSawmillTabAndEnterBuyAnUpgradeAndEscStillPauses()
    {
        var world = new WorldScene();
        var host = Host(Store((SaveKeys.Coins, 1000)), world);
        host.Step(3);
        var p = (Host: host, World: world.Last!);
        var sawmill = p.World.Land.Sawmills.First(s => s.IsActiveAndEnabled);
        // The sum of the three levels grows by one whichever upgrade Tab reaches, so the test does
        // not depend on the button order.
        int Levels() => sawmill.Level(0) + sawmill.Level(1) + sawmill.Level(2);
        void Press(Engine.Input.Key key)
        {
            p.Host.KeyDown(key);
            p.Host.Step();
            p.Host.KeyUp(key);
            p.Host.Step();
        }
        var before = Levels();

        Press(Key.Tab);
        Press(Key.Enter);

        Assert.Equal(before + 1, Levels());
        Assert.True(UiManager.Coins < 1000);
        Press(Key.Escape);
        Assert.True(p.World.Hud.Menus.Pause.IsOpen);
    }

    /// <summary>
    /// The expected number is a button index. In the second row income and speed are at level 1,
    /// which offers no video, while capacity at level 2 does.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1, 1000, 1)] // income complete: speed, bought with coins
    [InlineData(1, 1, 2, 0, 2)] // no coins: the first two can do nothing, capacity offers a video
    public void TabsFirstStopBesideASawmillIsAButtonAPressCanBuyWith(int income, int speed, int capacity, int coins, int expected)
    {
        var world = new WorldScene();
        var host = Host(Store((SaveKeys.Coins, coins)), world);
        host.Step(3);
        var sawmill = world.Last!.Land.Sawmills.First(s => s.IsActiveAndEnabled);
        SaveKeys.Prefs.SetInt(SaveKeys.SawmillIncomeLvl(sawmill.ind), income);
        SaveKeys.Prefs.SetInt(SaveKeys.SawmillSpeedLvl(sawmill.ind), speed);
        SaveKeys.Prefs.SetInt(SaveKeys.SawmillCapacityLvl(sawmill.ind), capacity);
        // The levels were written after the sawmill had started, so its buttons must be refreshed
        // before Tab looks for one that can be used.
        sawmill.UpdateUpgButtons();
        host.Step();

        host.KeyDown(Key.Tab);
        host.Step();
        host.KeyUp(Key.Tab);
        host.Step();

        Assert.Same(sawmill.UpgButtons[expected]!.GetComponent<Engine.UI.UiButton>(), host.Runtime.Ui.Focused);
    }
}
