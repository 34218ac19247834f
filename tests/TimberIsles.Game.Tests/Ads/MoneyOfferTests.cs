/*
 * Checks how the money offer sizes its reward and how its window behaves. IncomeEstimateTests
 * calls the estimate directly with its own sawmills and preferences. MoneyOfferTests builds the
 * HUD, the offer and the vehicle around a started AdsFixture, taps real button positions and
 * raises SDK events by hand. Both rely on a sawmill's place in the list to find its stored levels
 * and ratio.
 */
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;
using static TimberIsles.Game.Tests.Ads.AdsFixture;

namespace TimberIsles.Game.Tests.Ads;

/// <summary>A sawmill as the estimate sees it: an object that is open (active) or not.</summary>
public sealed class SawmillStandIn : Component { }

/// <summary>
/// IncomeEstimate takes the sawmills and preferences as arguments, so these tests need neither a
/// host nor a reset of statics.
/// </summary>
public class IncomeEstimateTests
{
    // Each sawmill: open, income level, speed level, earning ratio of type position + 1.
    public static TheoryData<(bool Open, int Income, int Speed, int Ratio)[], int> Cases => new()
    {
        { Array.Empty<(bool, int, int, int)>(), 1 },
        { new[] { (true, 1, 1, 1) }, 26 },
        { new[] { (false, 1, 1, 1) }, 1 },
        { new[] { (true, 1, 1, 0) }, 26 },
        { new[] { (true, 1, 1, 5000) }, 1 + 1000 * 25 },
        { new[] { (true, 5, 12, 1) }, 1 + 13 * 25 },
        { new[] { (true, 1, 2, 1) }, 26 },
        { new[] { (true, 1, 1, 1), (true, 2, 3, 15) }, 1 + 25 + 15 * 2 * 25 },
        { new[] { (false, 9, 9, 9), (true, 1, 1, 7) }, 1 + 7 * 25 },
    };

    /// <summary>
    /// The total starts at 1 and each open sawmill adds ratio × a whole number from its levels ×
    /// 25. Levels 2 and 3 with ratio 15 add 15 × 2 × 25 = 750, which with a basic sawmill's 25
    /// gives 776. A ratio of 0 counts as 1 and 5000 is held to 1000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_estimate_counts_open_sawmills_by_their_levels_and_ratio((bool Open, int Income, int Speed, int Ratio)[] sawmills, int expected)
    {
        var prefs = new MemoryPreferences();
        var list = new List<Component?>();
        for (var i = 0; i < sawmills.Length; i++)
        {
            var (open, income, speed, ratio) = sawmills[i];
            var go = new GameObject("Sawmill " + i);
            list.Add(go.AddComponent<SawmillStandIn>());
            // A closed sawmill keeps its place in the list, so the one after it still reads its
            // own keys.
            go.SetActive(open);
            prefs.SetInt("SawmillIncomeLvl" + i, income);
            prefs.SetInt("SawmillSpeedLvl" + i, speed);
            // Ratio keys count from 1 while level keys count from 0: the first sawmill uses
            // SawmillIncomeLvl0 and EarnRatio-1.
            prefs.SetInt("EarnRatio-" + (i + 1), ratio);
        }
        Assert.Equal(expected, AdsManager.IncomeEstimate(list, prefs));
    }

    [Fact]
    public void A_sawmill_inside_a_closed_platform_does_not_count()
    {
        var platform = new GameObject("Platform");
        var sawmill = platform.AddChild("Sawmill").AddComponent<SawmillStandIn>();
        // The sawmill itself stays switched on; only its parent is off. The result of 1 shows that
        // the state of the whole parent chain decides.
        platform.SetActive(false);
        Assert.Equal(1, AdsManager.IncomeEstimate(new Component?[] { sawmill }, new MemoryPreferences()));
    }
}

public class MoneyOfferTests : GameStatics
{
    // Built in the constructor body: field initialisers would run before the statics are reset.
    readonly AdsFixture _f;
    /// <summary>
    /// A plain list touches no statics, so an initialiser is fine here.
    /// </summary>
    readonly List<Component?> _sawmills = new();
    readonly MoneyOfferParts _offer;
    readonly GameObject _vehicle;

    public MoneyOfferTests()
    {
        _f = Started();
        var canvas = new GameObject("Hud");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        canvas.AddComponent<RectTransform>().Stretch();
        _offer = MoneyOffer.Build(canvas, _f.Ads);
        _f.Host.Add(canvas);
        _vehicle = _f.Host.Add(TimberIsles.Game.Vehicle.VehicleTemplate.Build(Vector3.Zero).GameObject);
        // One frame lets the added objects start before a test taps anything; the check that
        // follows makes sure the vehicle is in place.
        _f.Host.Step();
        Assert.NotNull(Player.instance);
        // Handed over while still empty. AddSawmill later grows this same list, and the estimate
        // sees the additions.
        AdsManager.EstimateSawmills = _sawmills;
    }

    static int Coins => UiManager.Coins;

    void AddSawmill(bool open, int income = 1, int speed = 1, int ratio = 1)
    {
        // Taken before the add, so it is the index the new sawmill will have and matches its
        // preference keys.
        var i = _sawmills.Count;
        var go = _f.Host.Add("Sawmill " + i, new SawmillStandIn());
        go.SetActive(open);
        _sawmills.Add(go.GetComponent<SawmillStandIn>());
        var prefs = _f.Host.Runtime.Prefs;
        prefs.SetInt("SawmillIncomeLvl" + i, income);
        prefs.SetInt("SawmillSpeedLvl" + i, speed);
        prefs.SetInt("EarnRatio-" + (i + 1), ratio);
    }

    /// <summary>
    /// Reads the layout at the moment of the call, so a button on a moving or growing panel should
    /// be looked up after it has settled.
    /// </summary>
    Vector2 CenterOf(Component c) => _f.Host.Runtime.Ui.GetScreenRect(c.GetComponent<RectTransform>()!).Center;

    void OpenFromHud()
    {
        _f.Host.Tap(CenterOf(_offer.HudButton));
        _f.Host.StepSeconds(MoneyOffer.OpenSeconds);
    }

    /// <summary>
    /// The SDK events are raised by hand in playing order: displayed pauses the game, reward runs
    /// the callback and resumes, hidden asks for the next video.
    /// </summary>
    void WatchToTheEnd()
    {
        _f.Host.Tap(CenterOf(_offer.WatchButton));
        _f.Sdk.RaiseDisplayed(Unit);
        _f.Sdk.RaiseReward(Unit);
        _f.Sdk.RaiseHidden(Unit);
    }

    [Fact]
    public void The_hud_button_opens_the_window_growing_its_banner()
    {
        Assert.False(_offer.Window.ActiveSelf);
        _f.Host.Tap(CenterOf(_offer.HudButton));
        Assert.True(_offer.Window.ActiveSelf);
        // The growth is sampled near its start, about halfway and after 0.55 seconds, when the
        // scale must be exactly 1 and not merely close.
        Assert.InRange(_offer.Banner.Transform.LocalScale.X, 0f, 0.2f);
        _f.Host.StepSeconds(0.25);
        Assert.InRange(_offer.Banner.Transform.LocalScale.X, 0.3f, 0.8f);
        _f.Host.StepSeconds(0.3);
        Assert.Equal(1f, _offer.Banner.Transform.LocalScale.X);
        Assert.Same(_offer.Window, _f.Ads.MoneyOfferWindow);
    }

    /// <summary>
    /// With the sawmill closed the estimate is 1 and 0.6 is cut to 0 coins; with it open the
    /// estimate is 26 and 15.6 is cut to 15.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 15)]
    public void A_watched_video_hides_the_window_and_pays_60_percent_of_the_estimate_after_the_coins_burst(bool sawmillOpen, int coins)
    {
        AddSawmill(sawmillOpen);
        OpenFromHud();
        WatchToTheEnd();

        Assert.Equal(new[] { "show " + Unit }, _f.Sdk.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
        Assert.Equal("Money offer", _f.Ads.CurRewardName);
        Assert.False(_offer.Window.ActiveSelf);
        Assert.Equal(AdsManager.CoinsAnimClip, _offer.CoinsAnim.Clip);
        Assert.True(_offer.CoinsAnim.IsPlaying);
        // These two steps bracket the payout between 0.8 and 0.85 seconds after the video.
        _f.Host.StepSeconds(0.8);
        Assert.Equal(0, Coins);
        _f.Host.StepSeconds(0.05);
        Assert.Equal(coins, Coins);
        // A long wait afterwards shows that the payout happens once and does not repeat.
        _f.Host.StepSeconds(5);
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void The_payout_estimates_anew_and_belongs_to_the_vehicle()
    {
        AddSawmill(true);
        OpenFromHud();
        WatchToTheEnd();
        // The coins still arrive with the ads object switched off, so the delayed payout cannot
        // depend on that object being active.
        _f.Ads.GameObject.SetActive(false);
        _f.Host.Runtime.Prefs.SetInt("SawmillIncomeLvl0", 2); // bought during the coin burst

        _f.Host.StepSeconds(1);
        // E = 1 + trunc(1.14 × 2) × 25 = 51; trunc(0.6 × 51) = 30.
        Assert.Equal(30, Coins);
    }

    [Fact]
    public void Without_an_active_vehicle_the_paid_video_still_pays()
    {
        AddSawmill(true);
        // Switched off before the video, so the payout has to manage without the vehicle from the
        // outset.
        _vehicle.SetActive(false);
        OpenFromHud();
        WatchToTheEnd();
        _f.Host.StepSeconds(1);
        Assert.Equal(15, Coins);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_leaves_the_window_open()
    {
        AddSawmill(true);
        OpenFromHud();
        _f.Host.Tap(CenterOf(_offer.WatchButton));
        _f.Sdk.RaiseDisplayed(Unit);
        _f.Sdk.RaiseHidden(Unit);
        // Longer than the payout delay, so a late payment would be caught.
        _f.Host.StepSeconds(2);

        Assert.Equal(0, Coins);
        // The window is hidden by the reward and not by the video closing, so the player can try
        // again.
        Assert.True(_offer.Window.ActiveSelf);
    }

    [Fact]
    public void Without_a_ready_video_the_watch_button_does_nothing()
    {
        // Startup had already loaded a video, so readiness is withdrawn here; the window still
        // opens without it.
        _f.Sdk.Ready.Clear();
        OpenFromHud();
        _f.Host.Tap(CenterOf(_offer.WatchButton));
        Assert.DoesNotContain(_f.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        Assert.True(_offer.Window.ActiveSelf);
    }

    [Fact]
    public void The_close_button_hides_the_window_and_pays_nothing()
    {
        AddSawmill(true);
        OpenFromHud();
        _f.Host.Tap(CenterOf(_offer.CloseButton));
        // Waits past the payout delay, so the zero balance is not just a payment still on its way.
        _f.Host.StepSeconds(2);
        Assert.False(_offer.Window.ActiveSelf);
        Assert.Equal(0, Coins);
        Assert.DoesNotContain(_f.Sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_but_the_scene_opens_the_window()
    {
        // Calling this method directly leaves the window closed even after a second; in these
        // tests it is the HUD button that opens it.
        _f.Ads.TryShowMoneyOfferWindow();
        _f.Host.StepSeconds(1);
        Assert.False(_offer.Window.ActiveSelf);
    }

    [Fact]
    public void The_game_never_writes_the_offer_text()
    {
        // Captured before opening and compared after the payout, so a change at any stage that
        // lasts to the end would show.
        var text = _offer.MoneyOfferText.Text;
        AddSawmill(true);
        OpenFromHud();
        WatchToTheEnd();
        _f.Host.StepSeconds(1);
        Assert.Equal(text, _offer.MoneyOfferText.Text);
    }
}
