using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Bonuses;

/// <summary>
/// The bonuses: spawning a pickup now and then when the player cuts, the offer banner a pickup
/// opens, and the routine that runs a bonus bought with a rewarded video (a countdown on the
/// status display for the timed kinds, a one-off payout for the coin chest).
/// </summary>
/// <remarks>
/// One timed bonus runs at a time: taking a timed bonus while another runs first ends the running
/// one, switching its effect off and hiding its display, and then starts the new one with its full
/// time. A coin chest taken meanwhile pays and leaves the running bonus as it is.
/// </remarks>
public sealed partial class BonusesManager : Component
{
    public const float SpawnSpacing = 15f;
    public const float MinAdDelay = 5f;
    public const int CutsPerBonus = 25;
    public const float ThrowForce = 200f;
    public const float SpawnHeight = 2f;
    public const float BannerSeconds = 0.4f;
    public const float ChestSeconds = 0.833f;
    public const string ChestClip = "coin burst";
    public const string RewardPrefix = "Bonus RV ";

    /// <summary>The banner's backdrop while it is shown: black at 41.2 %.</summary>
    public static readonly Color BackdropShown = new(0f, 0f, 0f, 0.412f);
    public static readonly Color BackdropHidden = new(0f, 0f, 0f, 0f);

    static readonly BonusTypes[] FourCandidates = { BonusTypes.magnet, BonusTypes.size, BonusTypes.moneyChest, BonusTypes.sawmillBonus };
    static readonly BonusTypes[] FiveCandidates = { BonusTypes.magnet, BonusTypes.size, BonusTypes.moneyChest, BonusTypes.sawmillBonus, BonusTypes.strength };
    static readonly string[] RewardNames = BuildRewardNames();

    public static BonusesManager? instance;

    /// <summary>Scene: the offer banner; its image is the tinted backdrop.</summary>
    public RectTransform? BonusBanner;
    public UiImage? BonusBannerLogo;
    public UiText? BonusBannerName;
    public UiText? BonusBannerTime;
    public UiText? BonusBannerDescription;
    /// <summary>Scene: the coin amount line, shown only for the coin chest.</summary>
    public UiText? MoneyBonusText;
    public string[] bonusNames = { "Magnet", "Infinite damage", "Large saws", "Coins big chest", "Trees refresh", "Sawmill boost" };
    public string[] bonusDescriptions =
    {
        "Collect trees instantly!",
        "Cut down any trees instantly!",
        "Cut down more trees!",
        "Open the chest and get some money!",
        "Trees grow back X60 faster!",
        "Max capacity and speed!",
    };
    /// <summary>Seconds each kind runs; 0 for the chest, which pays once.</summary>
    public float[] bonusTimes = { 270f, 180f, 180f, 0f, 180f, 180f };
    /// <summary>Scene: the status display of the running bonus, its logo and its countdown.</summary>
    public GameObject? BonusStatusGo;
    public UiImage? BonusStatusLogo;
    public UiText? BonusStatusTime;
    /// <summary>Scene: the logo sprite of each kind, indexed by kind.</summary>
    public string[] BonusLogos = Array.Empty<string>();

    /// <summary>The timed bonus now running, or <see cref="BonusTypes.none"/>; only the bonus routine writes it.</summary>
    public static BonusTypes curActiveBonus = BonusTypes.none;

    /// <summary>Forgets the last game's bonus front and running bonus (before a game is built).</summary>
    public static void ResetStatics()
    {
        instance = null;
        curActiveBonus = BonusTypes.none;
    }

    /// <summary>Scene: the pickup template of each kind, indexed by kind.</summary>
    public Template[] Bonuses = Array.Empty<Template>();
    /// <summary>Qualifying cuts since the last spawn.</summary>
    public int treesForBonus;
    /// <summary>Game time of the last spawn.</summary>
    public float prevBonusSpawnTime = -5f;
    /// <summary>Scene: played when the coin chest opens.</summary>
    public ClipPlayer? CoinsAnim;
    /// <summary>The kind the banner offers now.</summary>
    public BonusTypes curBonus;

    /// <summary>Picks the kind of each spawned bonus.</summary>
    public Random random = GameRandom.NewSource();

    /// <summary>Lets tests see every cut that asks for a bonus.</summary>
    internal Action<Vector3>? SpawnAsked;

    RvRewardFunc? _getBonus;
    Action? _bannerFaded;
    TimedSequence? _timedRoutine;
    int _shownSecond = -1;

    protected override void OnCreated()
    {
        instance = this;
        curActiveBonus = BonusTypes.none;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The kinds a spawn picks from: the strength bonus joins from nine open platforms on.</summary>
    public static IReadOnlyList<BonusTypes> Candidates(int activePlatformsCount) =>
        activePlatformsCount > 8 ? FiveCandidates : FourCandidates;

    /// <summary>
    /// Called for every cut of a tree or hay patch by the player, with the unit vector from the
    /// vehicle to what was cut (zero when they stand together). Every 25th cut that passes the
    /// tests throws a bonus away from the cut.
    /// </summary>
    public void TrySpawnBonus(Vector3 cutVector)
    {
        SpawnAsked?.Invoke(cutVector);
        if (curActiveBonus != BonusTypes.none) return;
        var now = Time.Time;
        if (now - prevBonusSpawnTime < SpawnSpacing) return;
        var ads = AdsManager.instance;
        if (ads == null || ads.adDelay < MinAdDelay) return;
        if (!ads.IsRewardedAdReady()) return;
        var player = Player.instance;
        if (player == null) return;

        treesForBonus++;
        if (treesForBonus != CutsPerBonus) return;

        var candidates = Candidates(ActivePlatformsCount());
        var kind = candidates[random.Next(candidates.Count)];
        // Bonus templates are built upright: their own rotation is the identity.
        var copy = Runtime.Instantiate(Bonuses[(int)kind], player.Transform.Position + new Vector3(0f, SpawnHeight, 0f), Quaternion.Identity);
        copy.GetComponent<Engine.Physics.Rigidbody>()?.AddForce(cutVector * -ThrowForce);

        treesForBonus = 0;
        prevBonusSpawnTime = now;
    }

    /// <summary>Opens the banner for <paramref name="bonus"/>, or refills it when it is open.</summary>
    public void ShowBonusWindow(BonusTypes bonus)
    {
        if (BonusBanner != null)
        {
            BonusBanner.GameObject.SetActive(true);
            // The tweens of an earlier closing would otherwise hide this offer when they end.
            KillBannerTweens();
            BonusBanner.Transform.ScaleTo(1f, BannerSeconds);
            var backdrop = BonusBanner.GetComponent<UiImage>();
            backdrop?.ColorTo(BackdropShown, BannerSeconds);
        }
        curBonus = bonus;
        MoneyBonusText?.GameObject.SetActive(false);

        var k = (int)bonus;
        if (BonusBannerLogo != null) BonusBannerLogo.Sprite = Logo(bonus);
        if (BonusBannerName != null) BonusBannerName.Text = bonusNames[k];
        if (BonusBannerDescription != null) BonusBannerDescription.Text = bonusDescriptions[k];
        var line = DurationLine(bonusTimes[k]);
        if (line != null && BonusBannerTime != null) BonusBannerTime.Text = line;

        if (bonus == BonusTypes.moneyChest && MoneyBonusText != null)
        {
            MoneyBonusText.Text = Main.MoneyToString(IncomeEstimate());
            MoneyBonusText.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The banner's duration line for <paramref name="seconds"/>: whole minutes as minutes, other
    /// times in seconds; null for 0 (the chest), which leaves the line as it was.
    /// </summary>
    public static string? DurationLine(float seconds)
    {
        if (seconds == 0f) return null;
        if (seconds % 60f != 0f) return "For " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds";
        var minutes = seconds / 60f;
        return "For " + minutes.ToString(CultureInfo.InvariantCulture) + " minute" + (minutes > 1f ? "s" : "");
    }

    /// <summary>The banner's watch button: asks for the bonus video; without a ready video nothing happens.</summary>
    public void ShowBonusRv()
    {
        _getBonus ??= GetBonus;
        AdsManager.instance?.ShowRewardedAd(_getBonus, RewardNames[(int)curBonus]);
    }

    /// <summary>The banner's decline button.</summary>
    public void DeclineBonus()
    {
        HideBanner();
        AdsManager.instance?.TryShowInterstitial();
    }

    /// <summary>The banner vanishes at once; its tweens run on unseen, so the next offer grows and fades in from nothing.</summary>
    public void HideBanner()
    {
        if (BonusBanner == null) return;
        KillBannerTweens();
        BonusBanner.Transform.ScaleTo(0f, BannerSeconds);
        var backdrop = BonusBanner.GetComponent<UiImage>();
        if (backdrop != null)
        {
            _bannerFaded ??= BannerFaded;
            backdrop.ColorTo(BackdropHidden, BannerSeconds).OnComplete(_bannerFaded);
        }
        BonusBanner.GameObject.SetActive(false);
    }

    void BannerFaded() => BonusBanner?.GameObject.SetActive(false);

    void KillBannerTweens()
    {
        if (BonusBanner == null) return;
        BonusBanner.Transform.KillTweens();
        BonusBanner.GetComponent<UiImage>()?.KillTweens();
    }

    /// <summary>The reward of the bonus video: closes the banner and starts the bonus on the vehicle.</summary>
    public void GetBonus()
    {
        HideBanner();
        Statistics.Add(Statistics.BonusesTaken);
        var kind = curBonus;
        // The vehicle runs the bonus, whatever becomes of the banner; without an active vehicle
        // the bonus must still run, and then this object runs it.
        Component owner = Player.instance is { IsActiveAndEnabled: true } player ? player : this;
        var routine = owner.StartSequence(StartBonus(kind, bonusTimes[(int)kind]));
        if (kind != BonusTypes.moneyChest) _timedRoutine = routine;
    }

    /// <summary>
    /// Runs a bonus: the chest pays the income estimate after its coin animation; a timed kind
    /// switches its effect on, counts <paramref name="time"/> down on the status display and
    /// switches the effect off when the time is up (or when the routine is stopped).
    /// </summary>
    public IEnumerator<Wait> StartBonus(BonusTypes bonusType, float time)
    {
        if (bonusType == BonusTypes.moneyChest)
        {
            var running = curActiveBonus;
            curActiveBonus = bonusType;
            CoinsAnim?.Play(ChestClip, ChestSeconds);
            curActiveBonus = running;
            yield return Wait.Seconds(ChestSeconds);
            // Estimated anew: a level bought during the animation counts.
            UiManager.AddCoins(IncomeEstimate());
            yield break;
        }

        EndRunningBonus();
        curActiveBonus = bonusType;
        BonusStatusGo?.SetActive(true);
        if (BonusStatusLogo != null) BonusStatusLogo.Sprite = Logo(bonusType);
        Player.instance?.OnBonusUpdate(curActiveBonus, true);
        if (bonusType == BonusTypes.sawmillBonus) SetSawmillsBoost(true);
        _shownSecond = -1;
        try
        {
            while (time > 0f)
            {
                time -= Time.DeltaTime;
                ShowCountdown((int)time);
                yield return Wait.Frame;
            }
        }
        finally
        {
            EndBonus(bonusType);
        }
    }

    /// <summary>The timed bonus running now, stopped cleanly (its effect off, its display hidden).</summary>
    void EndRunningBonus()
    {
        var running = _timedRoutine;
        _timedRoutine = null;
        running?.Stop();
    }

    void EndBonus(BonusTypes bonusType)
    {
        if (bonusType == BonusTypes.sawmillBonus) SetSawmillsBoost(false);
        Player.instance?.OnBonusUpdate(bonusType, false);
        BonusStatusGo?.SetActive(false);
        curActiveBonus = BonusTypes.none;
    }

    // Composed only when the shown second changes. A very fast game speed can take the time below
    // zero on the last frame; the display then stays at 0:00.
    void ShowCountdown(int seconds)
    {
        if (seconds < 0) seconds = 0;
        if (seconds == _shownSecond || BonusStatusTime == null) return;
        _shownSecond = seconds;
        BonusStatusTime.Text = Countdown(seconds);
    }

    /// <summary>Minutes, a colon and two-digit seconds: 269 reads "4:29".</summary>
    public static string Countdown(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>What the coin chest holds: the income estimate of the open sawmills.</summary>
    public int IncomeEstimate() => AdsManager.IncomeEstimate(Sawmills(), SaveKeys.Prefs);

    string Logo(BonusTypes bonus) => (int)bonus < BonusLogos.Length ? BonusLogos[(int)bonus] : "";

    static string[] BuildRewardNames()
    {
        var names = new string[(int)BonusTypes.none + 1];
        for (var k = 0; k < names.Length; k++) names[k] = RewardPrefix + (BonusTypes)k;
        return names;
    }
}
