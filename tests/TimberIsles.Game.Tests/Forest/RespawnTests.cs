/*
 * Tests how a forest area grows back: members handed to TreeRemoved are collected until their
 * number reaches TreesCount, then a five-second countdown runs on a marker and the members are
 * reset one per frame in hand-over order. Most tests use Member, which records when it was reset,
 * in place of real trees, so TreesCount has to be set by hand. CutArea prepares such an area, and
 * the tests then call TreeRemoved and step the host. Other tests interrupt the countdown, choose
 * among several platforms, end the wait with a rewarded video, or repeat the cycle with real
 * trees.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Testing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Ads;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Forest;

/// <summary>A member of an area that notes the frame it was stood up in.</summary>
sealed class Member(HeadlessHost host, string name) : IResetable
{
    /// <summary>
    /// Stays at -1 until the first reset, which no real frame number can equal.
    /// </summary>
    public long ResetFrame = -1;
    public int Resets;
    public void ResetTree()
    {
        ResetFrame = host.Runtime.Clock.FrameCount;
        Resets++;
    }
    /// <summary>
    /// Empty because these tests follow the area's own cycle, in which ResetTree is the call that
    /// gets recorded.
    /// </summary>
    public void ResetCoinTree() { }
    public void SetToCanBeCutted() { }
    public override string ToString() => name;
}

public class RespawnTests : GameTest
{
    /// <summary>An area on <paramref name="platforms"/> platforms (each on or off), with a marker for each.</summary>
    static TreesManager Area(HeadlessHost host, params bool[] platforms)
    {
        // Platforms and Outlines are parallel arrays: marker k belongs to platform k. Both are
        // filled before the area joins the host, so the area never runs with half of its data.
        var area = new TreesManager { treesType = 1 };
        area.Platforms = new GameObject[platforms.Length];
        area.Outlines = new Outline[platforms.Length];
        for (var k = 0; k < platforms.Length; k++)
        {
            var platform = new GameObject("Platform" + k);
            platform.SetActive(platforms[k]);
            area.Platforms[k] = host.Add(platform);
            area.Outlines[k] = ForestTemplates.Marker(area, new Vector3(10f * k, 0f, 0f), new Vector2(5f, 5f), 0);
            host.Add(area.Outlines[k].OutlineGo!);
        }
        host.Add("Area", area);
        return area;
    }

    static (HeadlessHost Host, TreesManager Area, Member[] Members) CutArea(int members)
    {
        var host = Host();
        host.Step();
        var area = Area(host, true);
        // Members do not count themselves in, so the area learns here how many hand-overs make it
        // complete.
        area.TreesCount = members;
        var list = Enumerable.Range(0, members).Select(i => new Member(host, "m" + i)).ToArray();
        return (host, area, list);
    }

    /// <summary>
    /// Looks at the first marker, which is enough for areas with a single platform.
    /// </summary>
    static bool Shown(TreesManager area) => area.Outlines[0].OutlineGo!.ActiveSelf;

    [Fact]
    public void Nothing_happens_until_the_last_member_is_handed_over()
    {
        var (host, area, members) = CutArea(10);
        for (var i = 0; i < 9; i++)
        {
            area.TreeRemoved(members[i]);
            // Thirty frames after each of nine hand-overs make 270 frames, so a countdown started
            // too early would have had time to show its marker.
            host.Step(30);
        }
        Assert.False(Shown(area));
        Assert.All(members, m => Assert.Equal(0, m.Resets));

        area.TreeRemoved(members[9]);
        // No step lies between the last hand-over and this check: the marker must appear within
        // the call itself. It starts at 0:04 although five seconds follow, since each text stands
        // for one second down to 0:00.
        Assert.True(Shown(area));
        Assert.Equal("0:04", area.Outlines[0].Text!.Text);
    }

    [Fact]
    public void The_marker_counts_down_from_0_04_to_0_00_then_the_members_stand_up_one_per_frame_in_cut_order()
    {
        var (host, area, members) = CutArea(3);
        // Handed over as 2, 0, 1, so that hand-over order cannot be confused with the order in the
        // array.
        area.TreeRemoved(members[2]);
        area.TreeRemoved(members[0]);
        area.TreeRemoved(members[1]);
        var started = host.Runtime.Clock.FrameCount;
        var texts = new List<string> { area.Outlines[0].Text!.Text };
        // Ends when the last member handed over is reset. The limit of 400 frames, against about
        // 300 for the countdown, keeps a countdown that never finishes from hanging the test.
        while (members[1].Resets == 0 && host.Runtime.Clock.FrameCount < started + 400)
        {
            host.Step();
            // Adds a text only when it differs from the last one, so the list holds each second
            // once however many frames it was shown.
            if (Shown(area) && texts[^1] != area.Outlines[0].Text!.Text) texts.Add(area.Outlines[0].Text!.Text);
        }
        Assert.Equal(new[] { "0:04", "0:03", "0:02", "0:01", "0:00" }, texts);
        Assert.False(Shown(area));
        // About five seconds at 60 frames per second, then one member per frame in hand-over order.
        Assert.InRange(members[2].ResetFrame - started, 299, 302);
        Assert.Equal(members[2].ResetFrame + 1, members[0].ResetFrame);
        Assert.Equal(members[0].ResetFrame + 1, members[1].ResetFrame);
        Assert.Empty(area.RemovedTree);
        Assert.All(members, m => Assert.Equal(1, m.Resets));
    }

    // Every regrowth of an area is a whole one: the full countdown, then the members cut since the
    // last one, in their new order; one cut short when the area was switched off included.
    [Fact]
    public void An_area_grows_back_whole_every_time()
    {
        var (host, area, members) = CutArea(3);
        foreach (var m in members) area.TreeRemoved(m);
        host.Step(60);
        // Switching the area off one second into the countdown cuts it short. The members stay in
        // RemovedTree after it is switched on again.
        area.GameObject.SetActive(false);
        host.Step();
        area.GameObject.SetActive(true);
        Assert.Equal(members, area.RemovedTree);
        // Emptied by hand so that the first round starts with no members; otherwise its hand-overs
        // would be added to the three already there.
        area.RemovedTree.Clear();

        for (var round = 0; round < 3; round++)
        {
            // Rotates the order by one each round: 0 1 2, then 1 2 0, then 2 0 1. Members left
            // over from an earlier round would break the expected order.
            var order = Enumerable.Range(0, 3).Select(i => members[(i + round) % 3]).ToArray();
            var resets = members.Select(m => m.Resets).ToArray();
            foreach (var m in order) area.TreeRemoved(m);
            var started = host.Runtime.Clock.FrameCount;
            Assert.True(Shown(area));
            Assert.Equal("0:04", area.Outlines[0].Text!.Text);
            // 5.2 s are 312 frames: about 300 for the countdown, three for the members and a few
            // to spare.
            host.StepSeconds(5.2);
            Assert.False(Shown(area));
            Assert.InRange(order[0].ResetFrame - started, 299, 302);
            Assert.Equal(order[0].ResetFrame + 1, order[1].ResetFrame);
            Assert.Equal(order[1].ResetFrame + 1, order[2].ResetFrame);
            // Compared with the counts taken before the round, each member must have been reset
            // exactly once more.
            Assert.Equal(resets.Select(r => r + 1), members.Select(m => m.Resets));
            Assert.Empty(area.RemovedTree);
        }
    }

    [Fact]
    public void New_members_of_an_opened_platform_end_the_countdown_and_the_cut_ones_wait_for_them()
    {
        var (host, area, members) = CutArea(2);
        foreach (var m in members) area.TreeRemoved(m);
        host.Step(60);
        var late = new Member(host, "new");
        // The count is now 3 with two members cut, so the area is no longer complete. The
        // countdown ends on the next step, but the cut members are kept.
        area.TreesCount++;
        host.Step();
        Assert.False(Shown(area));
        Assert.Equal(members, area.RemovedTree);

        // Longer than a whole countdown, to show that the old one was stopped and not just hidden.
        host.StepSeconds(8);
        Assert.All(members, m => Assert.Equal(0, m.Resets));

        area.TreeRemoved(late);
        Assert.True(Shown(area));
        host.StepSeconds(5.2);
        // The members that waited come first and the late one last, on three frames in a row.
        Assert.Equal(new long[] { members[0].ResetFrame, members[0].ResetFrame + 1, members[0].ResetFrame + 2 },
            new[] { members[0].ResetFrame, members[1].ResetFrame, late.ResetFrame });
    }

    /// <summary>
    /// A closed platform between open ones does not end the search, as in the second case. With no
    /// platform open the last marker is used and isActive is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, false }, 1)]
    [InlineData(new[] { true, false, true }, 2)]
    [InlineData(new[] { false, true, false }, 1)]
    [InlineData(new[] { true, false, false }, 0)]
    [InlineData(new[] { false, false, false }, 2)]
    public void The_countdown_shows_on_the_marker_of_the_highest_open_platform(bool[] open, int marker)
    {
        var host = Host();
        host.Step();
        var area = Area(host, open);
        // With a count of one, the single hand-over below starts the countdown at once.
        area.TreesCount = 1;
        area.TreeRemoved(new Member(host, "m"));
        for (var k = 0; k < open.Length; k++) Assert.Equal(k == marker, area.Outlines[k].OutlineGo!.ActiveSelf);
        Assert.Equal(open.Any(o => o), area.isActive());
    }

    [Fact]
    public void The_refresh_video_ends_the_countdown_and_the_area_stands_up_from_the_next_frame()
    {
        // The instance is static and could survive from another test, so it is cleared before the
        // fixture starts its own.
        TimberIsles.Game.Ads.AdsManager.instance = null;
        var f = AdsFixture.Started();
        var area = Area(f.Host, true);
        area.TreesCount = 2;
        var members = new[] { new Member(f.Host, "a"), new Member(f.Host, "b") };
        foreach (var m in members) area.TreeRemoved(m);
        f.Host.Step(30);

        // The marker's button asks for the video; closing it early pays nothing.
        var button = area.Outlines[0].OutlineGo!.GetComponentInChildren<UiButton>()!;
        button.Click();
        Assert.Equal(TreesManager.RefreshRewardName, f.Ads.CurRewardName);
        // Displayed and then hidden without a reward is a video closed early. The 30 frames before
        // and after make one second, well inside the countdown, so the marker must still be shown.
        f.Sdk.RaiseDisplayed(AdsFixture.Unit);
        f.Sdk.RaiseHidden(AdsFixture.Unit);
        f.Host.Step(30);
        Assert.True(Shown(area));
        Assert.All(members, m => Assert.Equal(0, m.Resets));

        // Another video has to be loaded before the second click can show one.
        f.Sdk.RaiseLoaded(AdsFixture.Unit);
        button.Click();
        f.Sdk.RaiseDisplayed(AdsFixture.Unit);
        f.Sdk.RaiseReward(AdsFixture.Unit);
        // The reward itself resets nobody: the first member follows in the next frame and the
        // second in the one after, without the rest of the countdown.
        var paidAt = f.Host.Runtime.Clock.FrameCount;
        f.Host.Step();
        Assert.False(Shown(area));
        Assert.Equal(paidAt + 1, members[0].ResetFrame);
        f.Host.Step();
        Assert.Equal(paidAt + 2, members[1].ResetFrame);
    }

    [Fact]
    public void Cut_trees_of_a_whole_area_grow_back_after_the_countdown()
    {
        var w = new ForestWorld();
        var trees = new[] { w.AddTree(new Vector3(-2f, 0f, 3f)), w.AddTree(new Vector3(2f, 0f, 3f)) };
        Assert.Equal(2, w.Area.TreesCount);
        foreach (var tree in trees) ForestWorld.CutWith(tree, w.VehicleSaws[0]);
        // The cut trees need this time to disappear and be handed to the area, after which the
        // marker shows.
        w.StepSeconds(1.6);
        Assert.True(Shown(w.Area));
        Assert.All(trees, t => Assert.False(t.GameObject.ActiveSelf));

        w.StepSeconds(5.1);
        Assert.False(Shown(w.Area));
        Assert.All(trees, t =>
        {
            Assert.True(t.GameObject.ActiveSelf);
            Assert.False(t.TreeCutted);
            // The trunk has to be back under its own tree, since a tree whose trunk stayed
            // elsewhere would not stand whole.
            Assert.Equal(t.Transform, t.Trunk!.Transform.Parent);
        });
        // Standing up again must not count a tree twice, or the area would wait for members that
        // do not exist.
        Assert.Equal(2, w.Area.TreesCount);
    }
}
