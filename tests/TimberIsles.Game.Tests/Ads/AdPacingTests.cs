/*
 * Covers the timer that paces ads and the interval it is measured against. The timer, adDelay,
 * grows with game time, and once the SDK is initialised it goes back to 0 when it reaches
 * AdsDelay. That interval lives in the preferences, 30 unless something else is stored, and a
 * start-up routine overwrites it when the remote configuration is ready. The first class steps
 * frames and reads the timer; the second checks the parsing and storing of the remote value.
 */
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Ads;
using static TimberIsles.Game.Tests.Ads.AdsFixture;

namespace TimberIsles.Game.Tests.Ads;

public class AdPacingTests : GameStatics
{
    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    public void With_an_initialised_sdk_the_timer_cycles_at_the_interval(int interval)
    {
        var f = Started();
        f.Ads.AdsDelay = interval;
        f.Ads.adDelay = 0f;

        // Stops 0.2 s short of the interval, then steps 0.4 s across it. For 30 the timer reads
        // about 29.8, then about 0.2 after the reset.
        f.Host.StepSeconds(interval - 0.2);
        Assert.InRange(f.Ads.adDelay, interval - 0.3f, interval - 0.1f);
        f.Host.StepSeconds(0.4);
        Assert.InRange(f.Ads.adDelay, 0f, 0.3f);

        // And again one interval later.
        f.Host.StepSeconds(interval - 0.4);
        Assert.InRange(f.Ads.adDelay, interval - 0.5f, interval);
        f.Host.StepSeconds(0.4);
        Assert.InRange(f.Ads.adDelay, 0f, 0.3f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(45)]
    [InlineData(0)]
    public void Without_an_initialised_sdk_the_timer_keeps_growing(int interval)
    {
        var f = Started(initialise: false);
        f.Ads.AdsDelay = interval;
        f.Ads.adDelay = 0f;
        f.Host.StepSeconds(interval + 10);
        // Even an interval of 0, due in each frame, causes no reset before initialisation: the
        // timer reads about 10.
        Assert.InRange(f.Ads.adDelay, interval + 9.9f, interval + 10.1f);
    }

    [Fact]
    public void An_interval_of_0_resets_the_timer_every_frame_once_initialised()
    {
        var f = Started();
        f.Ads.AdsDelay = 0;
        for (var i = 0; i < 600; i++)
        {
            f.Host.Step();
            Assert.Equal(0f, f.Ads.adDelay);
        }
    }

    [Fact]
    public void The_timer_stands_still_while_game_time_does()
    {
        var f = Started(initialise: false);
        f.Ads.adDelay = 3f;
        f.TimeScale = 0f;
        f.Host.StepSeconds(10);
        Assert.Equal(3f, f.Ads.adDelay);
    }

    /// <summary>
    /// The timer is due when it is equal to or above the interval: 29.9 of 30 stays, 30 goes to 0.
    /// With a negative interval, a timer of 2 is due as well.
    /// </summary>
    [Theory]
    [InlineData(30, 29.9f, 29.9f)]
    [InlineData(30, 30f, 0f)]
    [InlineData(30, 75f, 0f)]
    [InlineData(0, 0f, 0f)]
    [InlineData(-5, 2f, 0f)]
    public void The_pacing_step_resets_the_timer_only_when_due(int interval, float before, float after)
    {
        var f = Started(initialise: false);
        f.Ads.AdsDelay = interval;
        f.Ads.adDelay = before;
        // Called directly, the step resets the timer though the SDK is not initialised. The
        // condition on initialisation that the frame tests show therefore lies with the caller,
        // not in this method.
        f.Ads.TryShowInterstitial();
        Assert.Equal(after, f.Ads.adDelay);
    }

    [Fact]
    public void The_interval_is_the_stored_preference_with_30_by_default()
    {
        var f = Started(initialise: false);
        Assert.Equal(30, f.Ads.AdsDelay);
        f.Ads.AdsDelay = 45;
        // Setting the property writes the preference at once, under the same key the remote value
        // uses.
        Assert.Equal(45, f.Host.Runtime.Prefs.GetInt("AdsDelay"));
    }

    [Fact]
    public void Pacing_allocates_nothing_per_frame()
    {
        var f = Started();
        // With an interval of 1 s the 600 measured frames include several resets, not just the
        // counting. The 120 frames before them keep first-use allocations out of the measurement.
        f.Ads.AdsDelay = 1;
        f.Host.Step(120);
        Assert.Equal(0, Allocations.Least(() => f.Host.Step(600)));
    }
}

public class AdsDelayTuningTests : GameStatics
{
    /// <summary>
    /// Outer spaces and a sign are accepted, and zero and negative numbers pass through unchanged.
    /// A fraction, an inner space, empty text or a number too large for an int gives 30 instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("45", 45)]
    [InlineData(" 60 ", 60)]
    [InlineData("+7", 7)]
    [InlineData("0", 0)]
    [InlineData("-5", -5)]
    [InlineData("45.5", 30)]
    [InlineData("4 5", 30)]
    [InlineData("abc", 30)]
    [InlineData("", 30)]
    [InlineData("99999999999", 30)]
    public void The_remote_value_parses_as_a_whole_number_or_gives_30(string text, int expected) =>
        Assert.Equal(expected, AdsManager.ParseAdsDelay(text));

    [Fact]
    public void The_routine_waits_for_the_configuration_and_then_stores_the_interval()
    {
        var f = Started();
        f.Host.Runtime.Prefs.SetInt("AdsDelay", 20);
        f.Analytics.Values["AdsDelay"] = "45";
        // The remote value is already there but the configuration is not ready, so the stored 20
        // must hold for as long as the routine waits.
        f.Host.Step(30);
        Assert.Equal(20, f.Ads.AdsDelay);

        f.Analytics.ReadyWithoutStart = true;
        f.Host.Step();
        Assert.Equal(45, f.Host.Runtime.Prefs.GetInt("AdsDelay"));

        // Stored: the next run keeps it while its configuration is not ready yet.
        AdsManager.instance = null; // a new run of the program
        // The new fixture installs fresh fake services whose configuration is not ready. The old
        // preferences are handed over before the manager is added, so 45 can only come from
        // storage.
        var next = new AdsFixture();
        next.Host.Runtime.Prefs = f.Host.Runtime.Prefs;
        var ads = next.AddAdsManager();
        next.Host.Step();
        Assert.Equal(45, ads.AdsDelay);
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData("not a number", 30)]
    [InlineData("12", 12)]
    public void A_ready_configuration_sets_the_interval_at_once(string? remote, int expected)
    {
        // Built by hand, not with Started, because the configuration must be ready before the
        // manager's first frame. The stored 99 must give way in each case: a missing or unreadable
        // value stores 30 and does not keep the old number.
        var f = new AdsFixture();
        f.Host.Runtime.Prefs.SetInt("AdsDelay", 99);
        f.Analytics.ReadyWithoutStart = true;
        if (remote != null) f.Analytics.Values["AdsDelay"] = remote;
        var ads = f.AddAdsManager();
        f.Host.Step();
        Assert.Equal(expected, ads.AdsDelay);
    }
}
