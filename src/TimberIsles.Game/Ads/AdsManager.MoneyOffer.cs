using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Ads;

// The money offer: a video for 60 % of the income estimate. Only the scene opens its window.
public sealed partial class AdsManager
{
    public const string MoneyOfferRewardName = "Money offer";
    public const string CoinsAnimClip = "coin burst";
    public const float CoinsAnimSeconds = 0.833f;

    /// <summary>Scene: the money-offer window.</summary>
    public GameObject? MoneyOfferWindow;
    /// <summary>Scene: a text of the window; the game never writes it.</summary>
    public UiText? MoneyOfferText;
    /// <summary>Scene: played just before the offer pays out.</summary>
    public ClipPlayer? CoinsAnim;

    /// <summary>
    /// Every sawmill in array order, open or not, as the platforms manager lists them; the income
    /// estimate counts the active ones. Empty until the land is built.
    /// </summary>
    public static IReadOnlyList<Component?> EstimateSawmills = Array.Empty<Component?>();

    /// <summary>The window's watch button.</summary>
    public void ShowBonusRv() => instance?.ShowRewardedAd(GetOfferMoney, MoneyOfferRewardName);

    /// <summary>The reward callback: hides the window and starts the payout.</summary>
    public void GetOfferMoney()
    {
        MoneyOfferWindow?.SetActive(false);
        // The vehicle runs the payout, so disabling the ad front cannot cut it short; a paid video
        // must still pay when no vehicle is active, and then the ad front runs it.
        Component owner = Player.instance is { IsActiveAndEnabled: true } player ? player
            : instance is { IsActiveAndEnabled: true } live ? live : this;
        owner.StartSequence(MoneyOfferPayout(owner.Runtime.Prefs));
    }

    /// <summary>The window's close button: nothing is paid.</summary>
    public void CloseMoneyOfferWindow() => MoneyOfferWindow?.SetActive(false);

    /// <summary>Never opens the window: the offer is shown only where the scene shows it.</summary>
    public void TryShowMoneyOfferWindow() { }

    IEnumerator<Wait> MoneyOfferPayout(IPreferences prefs)
    {
        CoinsAnim?.Play(CoinsAnimClip, CoinsAnimSeconds);
        yield return Wait.Seconds(CoinsAnimSeconds);
        // Estimated anew: levels bought during the animation count.
        var estimate = IncomeEstimate(EstimateSawmills, prefs);
        UiManager.AddCoins((int)(0.6f * estimate));
    }

    /// <summary>
    /// What the open sawmills earn: 1 plus, for each sawmill active in the hierarchy at array
    /// position i, its earning ratio (type i + 1, limited to 1..1000) times
    /// trunc((speed level × 0.14 + 1) × income level) × 25, in single precision.
    /// </summary>
    public static int IncomeEstimate(IReadOnlyList<Component?> sawmills, IPreferences prefs)
    {
        var estimate = 1;
        for (var i = 0; i < sawmills.Count; i++)
        {
            var sawmill = sawmills[i];
            if (sawmill == null || !sawmill.GameObject.ActiveInHierarchy) continue;
            var income = prefs.GetInt(SaveKeys.SawmillIncomeLvl(i), SaveKeys.DefaultLevel);
            var speed = prefs.GetInt(SaveKeys.SawmillSpeedLvl(i), SaveKeys.DefaultLevel);
            var ratio = prefs.GetInt(SaveKeys.EarnRatio(i + 1), 0);
            if (ratio > 1000) ratio = 1000;
            if (ratio <= 1) ratio = 1;
            var value = (int)((speed * 0.14f + 1f) * income) * 25;
            estimate = unchecked(estimate + ratio * value);
        }
        return estimate;
    }
}
