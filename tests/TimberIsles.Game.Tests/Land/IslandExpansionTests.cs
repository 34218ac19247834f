/*
 * Plays the opening of new islands: the vehicle stands in a build frame, coins flow from the
 * balance into the frame's need, and at zero the platform opens and its neighbours' frames appear.
 * Build lays out platforms, frames and a PlatformsManager in a fresh LandWorld; Enter and Leave
 * move the vehicle, and Feed steps the host while recording each payment. Coins are set through
 * the static UiManager after the world is built. Needs, open platforms and the opened count are
 * kept in the preferences, so two worlds sharing one MemoryPreferences stand for a game and its
 * restart.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Tests.Land;

public class IslandExpansionTests : LandTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the pulse count starts from
    /// zero each time.
    /// </summary>
    readonly NoHaptics _haptics = new();

    /// <summary>
    /// GameServices holds the haptics statically, so they are put in place before the test body
    /// builds its world.
    /// </summary>
    public IslandExpansionTests() => GameServices.Haptics = _haptics;

    /// <summary>Platforms in a row with a build frame each; the listed platforms are open in a new game.</summary>
    sealed class Islands
    {
        public required LandWorld World { get; init; }
        public required PlatformsManager Manager { get; init; }
        public required GameObject[] Platforms { get; init; }
        public required IslandFrame[] Frames { get; init; }

        /// <summary>The vehicle drives into a frame: its volume reports it from the next physics step.</summary>
        public void Enter(int frame) => World.PlaceVehicle(Frames[frame].Transform.Position);

        /// <summary>The vehicle goes back to the start, far from every frame.</summary>
        public void Leave(int frame) => World.PlaceVehicle(Vector3.Zero);
    }

    /// <summary>
    /// <paramref name="neighbours"/>[i] lists the platforms bordering platform i; <paramref name="first"/>
    /// optionally names, per platform, the neighbour that must open first.
    /// </summary>
    static Islands Build(LandWorld world, bool[] open, int[] needs, int[][] neighbours, int[]? first = null)
    {
        var count = open.Length;
        var platforms = new GameObject[count];
        var frames = new IslandFrame[count];
        for (var i = 0; i < count; i++)
        {
            // Platforms stand 40 apart with each frame 20 in front of its own, so the vehicle can
            // be in only one frame at a time, and the start at the origin is at least 80 from them
            // all.
            platforms[i] = LandTemplates.Platform("Platform " + i, new Vector3(i * 40f, 0f, 100f));
            frames[i] = LandTemplates.BuildFrame(i, needs[i], new Vector3(i * 40f, 0f, 80f));
            // -1 means that no neighbour has to open first.
            frames[i].FirstNeighbourFrames = first?[i] ?? -1;
            // Frames start hidden; which of them show is left to the manager, and the tests check
            // its choice.
            frames[i].GameObject.SetActive(false);
        }
        // A second pass, because a platform may border one with a higher index, whose frame does
        // not exist yet during the first.
        for (var i = 0; i < count; i++)
        {
            frames[i].NeighbourFrames = neighbours[i].Select(n => frames[n].GameObject).ToArray();
            frames[i].NeighbourFramesCs = neighbours[i].Select(n => frames[n]).ToArray();
        }
        var manager = new PlatformsManager
        {
            Platfroms = platforms,
            PlatfromsBuildFrames = frames.Select(f => f.GameObject).ToArray(),
            PlatfromsBuildFramesCs = frames,
            ActivePlatforms = open.ToArray(),
        };
        // Platforms and frames join the host before the manager that refers to them, and the one
        // step lets them all start before a test looks.
        foreach (var p in platforms) world.Host.Add(p);
        foreach (var f in frames) world.Host.Add(f.GameObject);
        world.Host.Add("PlatformsManager", manager);
        world.Host.Step();
        return new Islands { World = world, Manager = manager, Platforms = platforms, Frames = frames };
    }

    /// <summary>
    /// Island 0 is open and borders island 1, so frame 1 shows from the start and is the only one
    /// to feed.
    /// </summary>
    static Islands TwoIslands(LandWorld world, int need) =>
        Build(world, new[] { true, false }, new[] { 0, need }, new[] { new[] { 1 }, Array.Empty<int>() });

    /// <summary>Steps until the need stops falling or <paramref name="seconds"/> pass; returns each tick's amount and time.</summary>
    static List<(float Time, int Amount)> Feed(Islands land, int frame, float seconds)
    {
        // Runs for the full time given, even once the need is at zero. Times count from the call
        // and are read after a frame; frames in which the need did not fall are left out.
        var ticks = new List<(float, int)>();
        var world = land.World;
        var start = world.Time;
        while (world.Time - start < seconds)
        {
            var need = land.Frames[frame].NeededLogs;
            world.Host.Step();
            var taken = need - land.Frames[frame].NeededLogs;
            if (taken > 0) ticks.Add((world.Time - start, taken));
        }
        return ticks;
    }

    [Fact]
    public void ANeedOfThirtyIsFedOneCoinATickThenFourFourAndTwoAndThePlatformGrows()
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 30);
        UiManager.Coins = 100;
        Assert.True(land.Frames[1].GameObject.ActiveSelf);
        Assert.Equal("30", land.Frames[1].text!.Text);
        world.Host.Runtime.Audio.ClearRecord();

        land.Enter(1);
        // The last payment falls at about 3.2 s, so 4 s also covers the coin still in flight and
        // the platform's growth, which are checked below.
        var ticks = Feed(land, 1, 4f);

        // Twenty ticks of 1 leave 10; two of 4 leave 2, and the last tick takes just those 2
        // instead of a full step.
        Assert.Equal(Enumerable.Repeat(1, 20).Concat(new[] { 4, 4, 2 }), ticks.Select(t => t.Amount));
        // Feeding begins one second after the vehicle enters, with three frames of slack for the
        // trigger to report it.
        Assert.InRange(ticks[0].Time, 1f, 1f + 3f / 60f);
        for (var i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i].Time - ticks[i - 1].Time, 0.099f - 1e-4f, 0.1f + 1f / 60f + 1e-4f);
        // One second of waiting plus 22 gaps of 0.1 s makes 3.2 s.
        Assert.InRange(ticks[^1].Time, 3.15f, 3.3f);
        Assert.Equal(70, UiManager.Coins);
        Assert.Equal(0, world.Prefs.GetInt("NeededLogsForIsland1", -1));

        // Open: counted and stored, its frame gone, the platform grown to full size with the new-land sound.
        Assert.True(land.Manager.ActivePlatforms[1]);
        Assert.Equal(1, world.Prefs.GetInt("Platform 1 Active", 0));
        Assert.Equal(1, world.Prefs.GetInt("OpenedPlatforms", 0));
        Assert.True(land.Platforms[1].ActiveSelf);
        Assert.False(land.Frames[1].GameObject.ActiveSelf);
        Assert.Equal(1, land.Manager.activePlatformsCount);
        Assert.Equal(Vector3.One, land.Platforms[1].Transform.LocalScale);
        Assert.Contains("NewLandOpen", world.Host.Runtime.Audio.Played);
        Assert.Equal(23, world.Host.Runtime.Audio.Played.Count(c => c == "Coin"));
        // One pulse fewer than there are ticks, as in the test where the balance runs out: ten
        // ticks there, nine pulses.
        Assert.Equal(22, _haptics.Pulses);
    }

    [Fact]
    public void AnOpenedPlatformGrowsFromNothingInAThirdOfASecondLengthOvershootingFirst()
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 1);
        UiManager.Coins = 5;
        land.Enter(1);
        Assert.True(world.Host.StepUntil(() => land.Manager.ActivePlatforms[1], 120));
        var platform = land.Platforms[1].Transform;
        world.Host.StepSeconds(0.2);
        var mid = platform.LocalScale;
        Assert.InRange(mid.X, 0.5f, 1f);
        // Length runs ahead of width on the way up; both are exactly one by 0.35 s.
        Assert.True(mid.Z > mid.X);
        world.Host.StepSeconds(0.15);
        Assert.Equal(Vector3.One, platform.LocalScale);
    }

    /// <summary>
    /// With n as the ticks divided by ten, remainder dropped, the step is n to the power n: 19
    /// ticks give 1, 20 give 2 x 2 = 4, 30 give 27. The value at 90 is 9 to the 9th, 387420489,
    /// rounded to the nearest single-precision number. From 100 on the result no longer fits an int
    /// and stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(19, 1)]
    [InlineData(20, 4)]
    [InlineData(30, 27)]
    [InlineData(40, 256)]
    [InlineData(50, 3125)]
    [InlineData(60, 46656)]
    [InlineData(70, 823543)]
    [InlineData(80, 16777216)]
    [InlineData(90, 387420480)]
    [InlineData(100, int.MaxValue)]
    [InlineData(5000, int.MaxValue)]
    public void TheStepGrowsAsNToTheNForEveryTenTicks(int ticks, int step) => Assert.Equal(step, IslandFrame.FeedStep(ticks));

    [Fact]
    public void ALargeNeedIsPaidInRisingStepsTheLastTakingWhatIsLeft()
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 1_000_000);
        // Twice the need, so the check on the coins left shows that no more than the need was
        // taken.
        UiManager.Coins = 2_000_000;
        land.Enter(1);
        // 71 ticks take one second of waiting and 70 gaps of 0.1 s, about 8 s in all.
        var ticks = Feed(land, 1, 9f);
        Assert.Equal(1_000_000, ticks.Sum(t => t.Amount));
        Assert.Equal(1_000_000, UiManager.Coins);
        Assert.True(land.Manager.ActivePlatforms[1]);
        // 20 ticks of 1, then ten each of 4, 27, 256, 3125 and 46656 pay 500700; the 71st takes the remaining 499300.
        Assert.Equal(71, ticks.Count);
        // The first tick of each block of ten, where the step has just risen.
        Assert.Equal(new[] { 4, 27, 256, 3125, 46656 }, new[] { 20, 30, 40, 50, 60 }.Select(i => ticks[i].Amount));
        Assert.Equal(499300, ticks[^1].Amount);
    }

    [Fact]
    public void LeavingResetsTheRateAndTheFrameComingBackStartsAgainAfterOneSecond()
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 10_000);
        UiManager.Coins = 10_000;
        var frame = land.Frames[1];
        land.Enter(1);
        world.Host.StepSeconds(0.5);
        Assert.InRange(frame.frame!.LocalScale.X, 0.7f, 1.16f);
        // Covers the rest of the one-second wait, 24 gaps between 25 ticks, and half a gap of
        // slack so that frame rounding cannot add or lose a tick.
        var ticks = Feed(land, 1, 0.5f + 24 * 0.1f + 0.05f);
        Assert.Equal(25, ticks.Count);
        Assert.Equal(20 + 5 * 4, ticks.Sum(t => t.Amount));
        Assert.Equal(0.7f, frame.frame.LocalScale.X, 3);

        land.Leave(1);
        world.Host.StepSeconds(0.25);
        // The marking has two resting sizes: 0.7 while the frame is being fed and 1.16 when the
        // vehicle is away.
        Assert.Equal(1.16f, frame.frame.LocalScale.X, 3);
        Assert.False(frame.inTrigger);
        world.Host.StepSeconds(2);
        // Two more seconds outside take nothing: the need stays at 10000 less the 40 already paid.
        Assert.Equal(10_000 - 40, frame.NeededLogs);

        land.Enter(1);
        var again = Feed(land, 1, 1.35f);
        Assert.InRange(again[0].Time, 1f, 1f + 3f / 60f);
        // Had the tick count survived the absence, these payments would still be 4 each.
        Assert.All(again, t => Assert.Equal(1, t.Amount));
    }

    [Fact]
    public void ABalanceThatRunsOutPausesTheFeedingTheNeedIsKeptAndFeedingResumesAtOnce()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        var land = TwoIslands(world, 30);
        UiManager.Coins = 10;
        land.Enter(1);
        world.Host.StepSeconds(3);

        // Ten coins paid ten ticks of 1, and the feeding then stopped without losing or resetting
        // the need.
        Assert.Equal(20, land.Frames[1].NeededLogs);
        Assert.Equal(0, UiManager.Coins);
        Assert.Equal("20", land.Frames[1].text!.Text);
        Assert.Equal(20, prefs.GetInt("NeededLogsForIsland1", -1));
        Assert.Equal(9, _haptics.Pulses);

        UiManager.Coins = 3;
        // The vehicle never left the frame, so a payment must come within 0.05 s, not after
        // another second of waiting. The time is shorter than one gap, so just one coin goes and
        // 19 remain.
        var resumed = Feed(land, 1, 0.05f);
        Assert.NotEmpty(resumed);

        var restarted = LandWorld.Start(prefs);
        // The scene asks for 30 again, but the stored 19 wins.
        var again = TwoIslands(restarted, 30);
        Assert.Equal(19, again.Frames[1].NeededLogs);
        Assert.Equal("19", again.Frames[1].text!.Text);
    }

    [Fact]
    public void AFirstNeighbourMustOpenBeforeTheOtherNeighboursCanBeFed()
    {
        var world = LandWorld.Start();
        var neighbours = new[]
        {
            new[] { 2 }, Array.Empty<int>(), new[] { 3, 4, 5 }, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(),
        };
        // Island 2 borders 3, 4 and 5, and names 5 as the one to open first. Islands 2 and 5 cost
        // a single coin, so opening them takes one tick each.
        var land = Build(world, new[] { true, false, false, false, false, false }, new[] { 0, 5, 1, 5, 5, 1 }, neighbours,
            first: new[] { -1, -1, 5, -1, -1, -1 });
        var frames = land.Frames;
        Assert.True(frames[2].GameObject.ActiveSelf);
        Assert.False(frames[3].GameObject.ActiveSelf);
        UiManager.Coins = 100;

        land.Enter(2);
        Assert.True(world.Host.StepUntil(() => land.Manager.ActivePlatforms[2], 120));
        land.Leave(2);
        foreach (var i in new[] { 3, 4, 5 }) Assert.True(frames[i].GameObject.ActiveSelf);
        // The waiting frames are shown but locked: no marking on the ground, and a lock in place
        // of the coin.
        foreach (var i in new[] { 3, 4 })
        {
            Assert.False(frames[i].isActive);
            Assert.False(frames[i].frame!.GameObject.ActiveSelf);
            Assert.Equal(IslandFrame.LockIcon, frames[i].text!.Icon);
        }
        Assert.True(frames[5].isActive);
        Assert.True(frames[5].frame!.GameObject.ActiveSelf);
        Assert.Equal(IslandFrame.CoinIcon, frames[5].text!.Icon);

        // A frame that cannot be fed ignores the vehicle.
        land.Enter(3);
        // Longer than the one-second wait, so a frame that accepted the vehicle would have taken
        // coins by now.
        world.Host.StepSeconds(1.5);
        Assert.False(frames[3].inTrigger);
        Assert.Equal(5, frames[3].NeededLogs);

        land.Enter(5);
        Assert.True(world.Host.StepUntil(() => land.Manager.ActivePlatforms[5], 120));
        foreach (var i in new[] { 3, 4 })
        {
            Assert.True(frames[i].isActive);
            Assert.True(frames[i].frame!.GameObject.ActiveSelf);
            Assert.Equal(IslandFrame.CoinIcon, frames[i].text!.Icon);
        }
        // Platforms 0, 2 and 5 are open, so this is not how many there are: it matches the highest
        // open index, as it does in the other tests.
        Assert.Equal(5, land.Manager.activePlatformsCount);
    }

    [Fact]
    public void ANewGameStoresTheSceneStatesAndLaterStartsLoadThem()
    {
        var prefs = new MemoryPreferences();
        var world = LandWorld.Start(prefs);
        var land = Build(world, new[] { true, false, true }, new[] { 0, 40, 0 }, new[] { new[] { 1 }, Array.Empty<int>(), Array.Empty<int>() });
        Assert.Equal(1, prefs.GetInt("DefaultsSet", 0));
        // The default of -1 tells a platform stored as closed, 0, from one that was never stored.
        Assert.Equal(new[] { 1, 0, 1 }, new[] { 0, 1, 2 }.Select(i => prefs.GetInt("Platform " + i + " Active", -1)));
        Assert.Equal(new[] { true, false, true }, land.Platforms.Select(p => p.ActiveSelf));
        Assert.Equal(2, land.Manager.activePlatformsCount);
        // The need is stored when the frame first shows.
        Assert.Equal(40, prefs.GetInt("NeededLogsForIsland1", -1));

        // Changed between the two runs, so the 12 found later can only have come from the
        // preferences.
        prefs.SetInt("NeededLogsForIsland1", 12);
        var restarted = LandWorld.Start(prefs);
        // The scene's open platforms differ on purpose from the stored ones: 1 and 2 swap states,
        // and the stored states must win.
        var again = Build(restarted, new[] { true, true, false }, new[] { 0, 40, 0 }, new[] { new[] { 1 }, Array.Empty<int>(), Array.Empty<int>() });
        Assert.Equal(new[] { true, false, true }, again.Manager.ActivePlatforms);
        Assert.Equal(new[] { true, false, true }, again.Platforms.Select(p => p.ActiveSelf));
        Assert.Equal(12, again.Frames[1].NeededLogs);
        Assert.Equal("12", again.Frames[1].text!.Text);
    }

    /// <summary>
    /// The prompt goes by the count after opening: 3 and 7 become 4 and 8 and show it, 4 becomes 5
    /// and does not. A stored rating keeps it away even at the fourth.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(7, 0, true)]
    public void TheRatingPromptShowsAtTheFourthAndEighthOpenedPlatform(int openedBefore, int rated, bool prompt)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("OpenedPlatforms", openedBefore);
        prefs.SetInt("GameRated", rated);
        var world = LandWorld.Start(prefs);
        var land = TwoIslands(world, 2);
        UiManager.Coins = 2;
        land.Enter(1);
        Assert.True(world.Host.StepUntil(() => land.Manager.ActivePlatforms[1], 120));
        Assert.Equal(openedBefore + 1, prefs.GetInt("OpenedPlatforms", 0));
        Assert.Equal(prompt, world.Ui.RateWindow!.ActiveSelf);
    }

    [Theory]
    // The frame's zone is 4 wide: at 3.9 from its middle only the wide log pickup volume reaches it;
    // at 2.4 the hull's nose is inside.
    [InlineData(3.9f, false)]
    [InlineData(2.4f, true)]
    public void OnlyTheVehiclesBodyInTheFrameFeedsIt(float distance, bool feeds)
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 50);
        UiManager.Coins = 50;
        // Facing the frame from the south: the nose is toward it.
        world.PlaceVehicle(land.Frames[1].Transform.Position - new Vector3(0f, 0f, distance));
        // Well past the one-second wait, so a need still at 50 means the frame never took the
        // vehicle in.
        world.Host.StepSeconds(3);
        Assert.Equal(feeds, land.Frames[1].NeededLogs < 50);
        Assert.Equal(feeds, land.Frames[1].inTrigger);
    }

    [Fact]
    public void EachTickSendsOneCoinFromTheVehicleToTheFrame()
    {
        var world = LandWorld.Start();
        var land = TwoIslands(world, 50);
        UiManager.Coins = 50;
        world.Vehicle.Transform.LocalPosition = new Vector3(3f, 0f, 2f);
        land.Enter(1);
        Assert.True(world.Host.StepUntil(() => land.Frames[1].NeededLogs < 50, 120));
        // The last root of that name is the coin added most recently.
        var coin = world.Host.Scene.Roots.Last(r => r.Name == "Coin");
        var from = world.Vehicle.CoinsTarget!.Position;
        var to = land.Frames[1].Transform.Position;
        // The coin may already have moved for a frame, hence the tolerance.
        Assert.Equal(from, coin.Transform.Position, new Vec3Near(0.3f));
        world.Host.Runtime.Audio.ClearRecord();
        // Half way at half time (in-out ease), there at 0.4 s, and gone with the coin sound.
        world.Host.StepSeconds(0.2);
        // Projects the coin onto the line from vehicle to frame: 0 is the start and 1 the end.
        // Comparing it with the point at that share of the way then shows that it flies straight.
        var along = Vector3.Dot(coin.Transform.Position - from, to - from) / (to - from).LengthSquared();
        Assert.InRange(along, 0.4f, 0.65f);
        Assert.Equal(Vector3.Lerp(from, to, along), coin.Transform.Position, new Vec3Near(0.01f));
        // 0.41 s in all, just past the flight time. The next coin sets off 0.1 s after this one,
        // so the sound recorded is this coin's arrival.
        world.Host.StepSeconds(0.21);
        Assert.True(coin.IsDestroyed);
        Assert.Contains("Coin", world.Host.Runtime.Audio.Played);
    }
}
