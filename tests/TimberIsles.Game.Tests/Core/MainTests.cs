/*
 * Tests how Main fills the six EarnRatio keys, first from built-in values and later from a remote
 * list. A fake configuration is installed before Main is added to a host; Main then waits, frame
 * by frame, until that configuration is ready. Storing a full set raises onTuningFetched, which
 * the constructor counts in _raised. Readers get the ratios through Main.EarnRatio, which limits
 * them.
 */
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Services;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Core;

public class MainTests : GameTest
{
    /// <summary>
    /// In order of type 1 to 6, as Ratios reads them, not in the order of a remote list.
    /// </summary>
    static readonly int[] BuiltIn = { 1, 15, 7, 3, 10, 20 };
    /// <summary>
    /// The first value must not be zero, or Main would replace the whole set with the built-in one
    /// at the start.
    /// </summary>
    static readonly int[] Earlier = { 50, 51, 52, 53, 54, 55 };

    readonly FakeRemoteConfig _remote = new();
    int _raised;

    /// <summary>
    /// xUnit makes a new instance for each case, so the count begins at zero, and the fake is in
    /// place before Start adds Main.
    /// </summary>
    public MainTests()
    {
        GameServices.RemoteConfig = _remote;
        Main.onTuningFetched.Subscribe(() => _raised++);
    }

    /// <summary>
    /// Adding the object already runs Main's start and its first look at the configuration; cases
    /// with a ready configuration need no Step.
    /// </summary>
    static HeadlessHost Start(MemoryPreferences prefs)
    {
        var host = Host(prefs);
        var main = new GameObject("Main");
        main.AddComponent<Main>();
        host.Add(main);
        return host;
    }

    static int[] Ratios(MemoryPreferences prefs)
    {
        var r = new int[6];
        for (var t = 1; t <= 6; t++) r[t - 1] = prefs.GetInt("EarnRatio-" + t, 0);
        return r;
    }

    static MemoryPreferences StoreWith(int[] ratios)
    {
        var prefs = new MemoryPreferences();
        for (var t = 1; t <= 6; t++) prefs.SetInt("EarnRatio-" + t, ratios[t - 1]);
        return prefs;
    }

    /// <summary>
    /// Seeding raises the event once by itself. While the configuration is not ready, the frames
    /// that follow neither read a value nor raise again.
    /// </summary>
    [Fact]
    public void AFreshStartSeedsTheBuiltInRatiosAndWaitsForTheRemoteConfiguration()
    {
        var prefs = new MemoryPreferences();
        var host = Start(prefs);

        Assert.Equal(60, host.Runtime.Clock.TargetFrameRate);
        Assert.Equal(BuiltIn, Ratios(prefs));
        Assert.Equal(1, _raised);

        host.Step(30);
        Assert.Equal(BuiltIn, Ratios(prefs));
        Assert.Equal(1, _raised);
        Assert.Equal(0, _remote.Reads);
    }

    /// <summary>
    /// Type 1 serves as the mark for an unseeded store, so valid values of the other five are
    /// overwritten too.
    /// </summary>
    [Fact]
    public void ATypeOneRatioOfZeroRewritesAllSixFromTheBuiltInList()
    {
        var prefs = StoreWith(new[] { 0, 51, 52, 53, 54, 55 });
        Start(prefs);

        Assert.Equal(BuiltIn, Ratios(prefs));
    }

    /// <summary>
    /// Types 1 to 6 take list positions 0, 4, 2, 1, 3, 5, so 2,4,6,8,10,12 is stored as 2, 10, 6,
    /// 4, 8, 12. With 9,8,7,6, type 1 gets 9 and type 2 finds no position 4; writing stops there,
    /// although type 3's position exists, and the event is not raised.
    /// </summary>
    [Theory]
    [InlineData("2,4,6,8,10,12", new[] { 2, 10, 6, 4, 8, 12 }, 1)]
    [InlineData(" 2 , +4,6 ,8,10,-12", new[] { 2, 10, 6, 4, 8, -12 }, 1)]
    [InlineData("1,2,3,4,5,6,7,8", new[] { 1, 5, 3, 2, 4, 6 }, 1)]
    // Not all whole 32-bit numbers: nothing is stored.
    [InlineData("1,2,x,4,5,6", new[] { 50, 51, 52, 53, 54, 55 }, 0)]
    [InlineData("1,2,3,4,5,99999999999", new[] { 50, 51, 52, 53, 54, 55 }, 0)]
    [InlineData("1,2,3.5,4,5,6", new[] { 50, 51, 52, 53, 54, 55 }, 0)]
    [InlineData("1,,3,4,5,6", new[] { 50, 51, 52, 53, 54, 55 }, 0)]
    [InlineData("", new[] { 50, 51, 52, 53, 54, 55 }, 0)]
    // Too few pieces: types are written in order until one's list position is missing.
    [InlineData("1,2,3,4,5", new[] { 1, 5, 3, 2, 4, 55 }, 0)]
    [InlineData("9,8,7,6", new[] { 9, 51, 52, 53, 54, 55 }, 0)]
    [InlineData("9", new[] { 9, 51, 52, 53, 54, 55 }, 0)]
    public void TheRemoteListIsStoredByTheRatioMapping(string list, int[] expected, int raised)
    {
        var prefs = StoreWith(Earlier);
        _remote.Values["EarnRatio"] = list;
        _remote.IsReady = true;

        Start(prefs);

        Assert.Equal(expected, Ratios(prefs));
        Assert.Equal(raised, _raised);
    }

    [Fact]
    public void TheRoutineTestsOncePerFrameAndStoresWhenTheConfigurationBecomesReady()
    {
        var prefs = StoreWith(Earlier);
        _remote.Values["EarnRatio"] = "2,4,6,8,10,12";
        var host = Start(prefs);
        host.Step(5);
        Assert.Equal(Earlier, Ratios(prefs));

        _remote.IsReady = true;
        host.Step();

        Assert.Equal(new[] { 2, 10, 6, 4, 8, 12 }, Ratios(prefs));
        Assert.Equal(1, _raised);
        // Further frames must not store or raise again.
        host.Step(5);
        Assert.Equal(1, _raised);
    }

    [Fact]
    public void AReadyConfigurationWithoutTheKeyWritesTheBuiltInListAgain()
    {
        var prefs = StoreWith(new[] { 2, 10, 6, 4, 8, 12 });
        _remote.IsReady = true;

        Start(prefs);

        Assert.Equal(BuiltIn, Ratios(prefs));
        Assert.Equal(1, _raised);
    }

    [Fact]
    public void ASubscriberThatLeftBeforeTheFetchIsNotCalled()
    {
        var prefs = StoreWith(Earlier);
        _remote.Values["EarnRatio"] = "2,4,6,8,10,12";
        var host = Start(prefs);
        var sawmill = 0;
        void Refresh() => sawmill++;
        Main.onTuningFetched.Subscribe(Refresh);
        // This converts the local function to a delegate a second time, so removal depends on
        // delegate equality, not on a kept reference.
        Main.onTuningFetched.Unsubscribe(Refresh);

        _remote.IsReady = true;
        host.Step();

        Assert.Equal(0, sawmill);
        Assert.Equal(1, _raised);
    }

    /// <summary>
    /// The limit applies on reading; the stored number may lie outside 1 to 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(37, 37)]
    [InlineData(1000, 1000)]
    [InlineData(5000, 1000)]
    public void ReadersLimitTheRatioToOneToAThousand(int stored, int read)
    {
        Host(Store(("EarnRatio-3", stored)));
        Assert.Equal(read, Main.EarnRatio(3));
    }
}
