using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

/// <summary>The shipped world: it builds and runs, keeps its own rules, and its islands open and join as a player pays for them.</summary>
public class WorldSceneTests : WorldTest
{
    static WorldLayout Layout() => LayoutReader.Shipped();

    static HeadlessHost Start(out WorldScene world, MemoryPreferences? prefs = null)
    {
        world = new WorldScene(Layout());
        var host = Host(prefs, world);
        host.Step(3);
        return host;
    }

    /// <summary>A point of an island, in the world.</summary>
    static Vector3 On(WorldScene world, int platform, float x, float z) =>
        IslandGrid.Centre(world.Layout.Platforms[platform].Cell, world.Layout.Pitch) + new Vector3(x, 0f, z);

    /// <summary>Steers toward <paramref name="target"/> in the ground plane until within reach; false if the frames run out first.</summary>
    static bool DriveTo(HeadlessHost host, Vector3 target, int maxFrames = 900, float reach = 0.5f)
    {
        var player = Player.instance!;
        var arrived = host.StepUntil(() =>
        {
            var to = new Vector2(target.X - player.Transform.Position.X, target.Z - player.Transform.Position.Z);
            host.SetStick(to.Length() > reach ? Vector2.Normalize(to) : Vector2.Zero);
            return to.Length() <= reach;
        }, maxFrames);
        host.SetStick(Vector2.Zero);
        return arrived;
    }

    [Fact]
    public void ANewGameOpensTheStartIslandsWithEveryPartLinked()
    {
        var host = Start(out var world);
        var built = world.Last!;
        var layout = world.Layout;
        var manager = PlatformsManager.instance!;

        Assert.Same(built.Land.Manager, manager);
        for (var i = 0; i < layout.Platforms.Length; i++)
        {
            Assert.Equal(layout.Platforms[i].OpenAtStart, built.Platforms[i].ActiveSelf);
            Assert.Equal(layout.Platforms[i].OpenAtStart ? 1 : 0, host.Runtime.Prefs.GetInt(SaveKeys.PlatformActive(i), -1));
        }
        Assert.Same(built.Player, Player.instance);
        Assert.True(built.Player.Transform.Position.Y > -0.1f);

        // Every log type grows somewhere and is sawn by the sawmill at its place, as the income estimate reads them.
        for (var t = 1; t <= 6; t++)
        {
            Assert.Contains(built.Areas, a => a.treesType == t);
            Assert.Equal(t, manager.sawmills[t - 1].TreesType);
            Assert.Equal(t - 1, manager.sawmills[t - 1].ind);
        }
        // The areas of the open islands have counted their members; those of closed islands wait.
        Assert.All(built.Areas, a => Assert.Equal(a.isActive(), a.TreesCount > 0));
        Assert.Contains(built.Areas, a => a.isActive());
        // Each island of an area has its own countdown marker, standing on that island.
        foreach (var area in built.Areas)
        {
            Assert.True(area.Outlines.Length >= area.Platforms.Length);
            for (var k = 0; k < area.Platforms.Length; k++) Assert.Same(area.Platforms[k].Transform, area.Outlines[k].OutlineGo!.Transform.Parent);
        }

        // Oakwood asks for Oak hollow first: its frame takes coins, those of Pine ridge and Pine slope stand unfed.
        Assert.True(manager.PlatfromsBuildFrames[3].ActiveSelf);
        Assert.True(manager.PlatfromsBuildFramesCs[3].isActive);
        foreach (var i in new[] { 5, 6 })
        {
            Assert.True(manager.PlatfromsBuildFrames[i].ActiveSelf);
            Assert.False(manager.PlatfromsBuildFramesCs[i].isActive);
        }
        // Harbour's own neighbours can be fed at once; frames further out are not up yet.
        Assert.True(manager.PlatfromsBuildFramesCs[2].isActive);
        Assert.True(manager.PlatfromsBuildFramesCs[4].isActive);
        Assert.False(manager.PlatfromsBuildFrames[7].ActiveSelf);
        Assert.False(manager.PlatfromsBuildFrames[0].ActiveSelf);
        Assert.Equal(layout.Frames[0].NeededLogs.ToString(CultureInfo.InvariantCulture), manager.PlatfromsBuildFramesCs[layout.Frames[0].Ind].text!.Text);
    }

    [Fact]
    public void TheHudButtonsOpenWhatTheyShow()
    {
        var host = Start(out var world);
        var ui = world.Last!.Hud.Ui;

        host.Tap(CentreOf(host, "SettingsButton"));
        Assert.True(ui.SettingsBg!.ActiveSelf);
        host.Tap(CentreOf(host, "SettingsButton"));
        Assert.False(ui.SettingsBg.ActiveSelf);

        var offer = host.Scene.Find("Money offer window")!;
        Assert.False(offer.ActiveSelf);
        host.Tap(CentreOf(host, "Money offer button"));
        Assert.True(offer.ActiveSelf);
    }

    static Vector2 CentreOf(HeadlessHost host, string name) =>
        host.Runtime.Ui.GetScreenRect(host.Scene.Find(name)!.GetComponent<RectTransform>()!).Center;

    [Fact]
    public void PayingAFrameOpensItsIslandAndItsBridgeStaysOpenAfterARestart()
    {
        var prefs = new MemoryPreferences();
        var host = Start(out var world, prefs);
        var meadow = world.Last!.Platforms[2];
        var frame = PlatformsManager.instance!.PlatfromsBuildFramesCs[2];

        // Before it opens, the shore toward the Meadow is closed (and with no coins, the frame takes none).
        Assert.False(DriveTo(host, On(world, 2, 0f, 0f), maxFrames: 600));
        Assert.InRange(Player.instance!.Transform.Position.X, 0f, IslandGrid.Half);

        UiManager.Coins = frame.NeededLogs + 20;
        Assert.True(DriveTo(host, frame.Transform.Position));
        Assert.True(host.StepUntil(() => meadow.ActiveSelf, maxFrames: 60 * 15));
        Assert.Equal(20, UiManager.Coins);
        Assert.Equal(1, prefs.GetInt(SaveKeys.PlatformActive(2), 0));
        host.StepSeconds(0.5);
        Assert.True(DriveTo(host, On(world, 2, -4f, 0f)), $"stopped at {Player.instance.Transform.Position}");

        // A new start loads the island open, with its gate open from Harbour.
        var again = Start(out var second, prefs);
        Assert.True(second.Last!.Platforms[2].ActiveSelf);
        Assert.False(PlatformsManager.instance!.PlatfromsBuildFrames[2].ActiveSelf);
        Assert.True(DriveTo(again, On(second, 2, -4f, 0f)), $"stopped at {Player.instance!.Transform.Position}");
    }

    [Fact]
    public void ANewcomerCutsTheHarbourOaksSellsThemAndCollectsTheCoins()
    {
        var host = Start(out var world);
        var harbour = world.Last!.Platforms[0];
        var sawmill = PlatformsManager.instance!.sawmills[0];
        var player = Player.instance!;

        // Push into the nearest standing oaks of the Harbour grove until four have fallen.
        var cut = 0;
        for (var attempt = 0; cut < 4 && attempt < 12; attempt++)
        {
            Tree? nearest = null;
            foreach (var child in harbour.Transform.Children)
                if (child.GameObject.GetComponent<Tree>() is { TreeCutted: false } t && t.GameObject.ActiveSelf &&
                    (nearest == null || Vector3.Distance(t.Transform.Position, player.Transform.Position) < Vector3.Distance(nearest.Transform.Position, player.Transform.Position)))
                    nearest = t;
            Assert.NotNull(nearest);
            DriveTo(host, nearest.Transform.Position, maxFrames: 240, reach: 0.2f);
            if (nearest.TreeCutted) cut++;
        }
        Assert.Equal(4, cut);

        // The trunks lie about as logs; once they may be taken, drive over each.
        host.StepSeconds(2.2);
        foreach (var log in Logs(harbour.Scene!))
            if (UiManager.LogsCount(1) < 4) DriveTo(host, log.Transform.Position, maxFrames: 300, reach: 0.4f);
        Assert.Equal(4, UiManager.LogsCount(1));

        // Along the sawmill's back onto its intake pad, then onto its coin pad.
        var mill = sawmill.Transform.Position;
        foreach (var (x, z) in new[] { (mill.X + 8f, mill.Z + 4.5f), (mill.X - 3.3f, mill.Z + 4.5f), (mill.X - 3.3f, mill.Z - 0.6f) })
            Assert.True(DriveTo(host, new Vector3(x, 0f, z)), $"stopped at {player.Transform.Position} on the way to the intake");
        Assert.True(host.StepUntil(() => UiManager.LogsCount(1) == 0, maxFrames: 300));
        Assert.True(host.StepUntil(() => sawmill.CoinsInStorageCount == 8, maxFrames: 60 * 12), $"{sawmill.CoinsInStorageCount} coins on the pile");
        foreach (var (x, z) in new[] { (mill.X - 3.3f, mill.Z + 4.5f), (mill.X + 3.5f, mill.Z + 4.5f), (mill.X + 3.5f, mill.Z + 0.9f) })
            Assert.True(DriveTo(host, new Vector3(x, 0f, z)), $"stopped at {player.Transform.Position} on the way to the coins");
        Assert.True(host.StepUntil(() => UiManager.Coins == 8, maxFrames: 300), $"{UiManager.Coins} coins collected");
    }

    [Fact]
    public void AFullResetBuildsTheWorldAgainAsForANewGame()
    {
        var prefs = new MemoryPreferences();
        var host = Start(out var world, prefs);
        var frame = PlatformsManager.instance!.PlatfromsBuildFramesCs[2];
        UiManager.Coins = frame.NeededLogs;
        Assert.True(DriveTo(host, frame.Transform.Position));
        Assert.True(host.StepUntil(() => world.Last!.Platforms[2].ActiveSelf, maxFrames: 60 * 15));

        // What the developer panel's reset does: wipe the save, build the scene again.
        prefs.DeleteAll();
        host.Runtime.ReloadScene();
        host.Step(3);

        var rebuilt = world.Last!;
        Assert.Same(rebuilt.Land.Manager, PlatformsManager.instance);
        Assert.False(rebuilt.Platforms[2].ActiveSelf);
        Assert.True(rebuilt.Platforms[0].ActiveSelf);
        Assert.Equal(world.Layout.Frames[0].NeededLogs, PlatformsManager.instance!.PlatfromsBuildFramesCs[2].NeededLogs);
        Assert.Same(rebuilt.Player, Player.instance);
        Assert.False(DriveTo(host, On(world, 2, 0f, 0f), maxFrames: 600));
        Assert.InRange(Player.instance!.Transform.Position.X, 0f, IslandGrid.Half);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void AGarageOnAnOpenedIslandSendsItsRobotToCutAndStore(int platform, int garage)
    {
        // A save in which the island was opened before.
        var prefs = new MemoryPreferences();
        var start = LayoutReader.Shipped();
        for (var i = 0; i < start.Platforms.Length; i++) prefs.SetInt(SaveKeys.PlatformActive(i), start.Platforms[i].OpenAtStart || i == platform ? 1 : 0);
        prefs.SetInt(SaveKeys.DefaultsSet, 1);
        var host = Start(out var world, prefs);
        var cs = world.Last!.Garages[garage];
        Assert.True(cs.GameObject.ActiveInHierarchy);

        Assert.True(host.StepUntil(() => cs.StorageWoodsCount > 0, maxFrames: 60 * 180), $"{cs.Name} stored nothing; its robot is at {cs.RobotCs!.Transform.Position} with {cs.RobotCs.curCollectedLogs} logs");
        Assert.Equal(cs.StorageWoodsCount + "/20", cs.LogsCounter!.Text);
    }

    static List<DroppedLog> Logs(TimberIsles.Engine.Scene.SceneGraph scene)
    {
        var logs = new List<DroppedLog>();
        foreach (var root in scene.Roots)
            if (root.GetComponent<DroppedLog>() is { } log && root.CompareTag("DroppedLog")) logs.Add(log);
        return logs;
    }
}
