using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Land;

// The three upgrades of a sawmill: income, speed, capacity; their levels, prices and buttons.
public sealed partial class Sawmill
{
    public const int IncomeButton = 0;
    public const int SpeedButton = 1;
    public const int CapacityButton = 2;
    public const string UpgradeRewardName = "SawmillUpgrade";
    public const string ButtonClip = "punch";
    public const string MaxText = "MAX";
    /// <summary>What a button offering its upgrade for a video says in place of the price it cannot pay.</summary>
    public const string VideoText = "Watch";
    /// <summary>The look of a complete upgrade's button: nothing left to buy.</summary>
    public const string MaxSprite = "button-max";
    static readonly Vector3 PopAt = new(1.3f, 2.6f, 1.2f);
    public const float BoostSpeed = 3.5f;
    /// <summary>The speed of level −7, the slowest a whole level gives before the formula turns negative.</summary>
    public const float MinSpeed = 1f + 0.14f * -7;
    public const int BoostCapacity = 85;

    /// <summary>The highest level of each upgrade, by button index.</summary>
    public static readonly int[] MaxLevels = { 5, 12, 14 };

    RvRewardFunc[]? _upgradeRewards;
    readonly int[] _shownLevel = { int.MinValue, int.MinValue, int.MinValue };
    readonly int[] _shownPrice = { int.MinValue, int.MinValue, int.MinValue };
    int _shownReward = int.MinValue;

    /// <summary>The stored level of upgrade <paramref name="button"/> (0 income, 1 speed, 2 capacity).</summary>
    public int Level(int button) => SaveKeys.Prefs.GetInt(LevelKey(button), SaveKeys.DefaultLevel);

    string LevelKey(int button)
    {
        if ((uint)button > CapacityButton) throw new ArgumentOutOfRangeException(nameof(button), button, "upgrade buttons are 0, 1 and 2");
        return Keys().Levels[button];
    }

    /// <summary>The base price of the next level from <paramref name="level"/>: 5 + 7.8 × (level − 1)^1.7, in single precision, truncated.</summary>
    public int GetPrice(int level)
    {
        var power = MathF.Pow(level - 1, 1.7f);
        var product = 7.8f * power;
        var sum = 5f + product;
        return (int)sum;
    }

    int Price(int level) => GetPrice(level) * Main.EarnRatio(TreesType);

    /// <summary>The boost gives every sawmill top speed and the largest pile; without it the levels rule.</summary>
    public void BonusUpdate(bool state)
    {
        if (state)
        {
            speed = BoostSpeed;
            capacity = BoostCapacity;
            return;
        }
        // Whole levels below −7 (a damaged save) would run the claw backwards in time: the slowest claw it is.
        speed = Math.Max(1f + 0.14f * Level(SpeedButton), MinSpeed);
        capacity = 5 * Level(CapacityButton) + 15;
    }

    public void UpdateReward()
    {
        reward = (int)Math.Clamp(2L * Level(IncomeButton), int.MinValue, int.MaxValue);
        var perLog = CoinsPerLog();
        if (RewardText == null || _shownReward == perLog) return;
        _shownReward = perLog;
        RewardText.Text = perLog.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Level, price and look of the three buttons (standard, video or disabled), then the reward and the pile counter.</summary>
    public void UpdateUpgButtons()
    {
        var balance = UiManager.Coins;
        for (var i = 0; i < 3; i++)
        {
            var level = Level(i);
            var image = UpgButtons[i];
            var price = UpgPrices[i];
            if (level >= MaxLevels[i])
            {
                if (image != null) image.Sprite = MaxSprite;
                SetLevelText(i, level, complete: true);
                price?.GameObject.SetActive(false);
                SetFocusable(image, false);
                continue;
            }
            SetLevelText(i, level, complete: false);
            var cost = Price(level);
            // A button that a press would turn into a video says so, instead of a price it cannot pay.
            var affords = UiManager.Affords(balance, cost);
            var video = !affords && level != 1;
            if (price != null)
            {
                price.GameObject.SetActive(true);
                var shown = video ? -1 : cost;
                if (_shownPrice[i] != shown)
                {
                    _shownPrice[i] = shown;
                    price.Text = video ? VideoText : Main.MoneyToString(cost);
                }
            }
            UpgCoinMarks[i]?.SetActive(!video);
            UpgVideoMarks[i]?.SetActive(video);
            if (image != null)
                image.Sprite = affords ? UpgStdSprites[i] : level == 1 ? UpgDisabledSprites[i] : UpgRvSprites[i];
            // Tab and the d-pad stop only where a press buys something, with coins or a video.
            SetFocusable(image, affords || video);
        }
        UpdateReward();
        LogsCountUpdate();
    }

    static void SetFocusable(UiImage? image, bool focusable)
    {
        if (image?.GetComponent<UiButton>() is { } button) button.Focusable = focusable;
    }

    void SetLevelText(int i, int level, bool complete)
    {
        var text = UpgLevels[i];
        var shown = complete ? int.MinValue + 1 : level;
        if (text == null || _shownLevel[i] == shown) return;
        _shownLevel[i] = shown;
        text.Text = complete ? MaxText : "Lvl " + level.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// A button press: bought with coins when the balance covers the price; otherwise, from level 2
    /// on, offered for a rewarded video. A complete upgrade does nothing.
    /// </summary>
    public void Buy(int ButtonInd)
    {
        var level = Level(ButtonInd);
        if (level >= MaxLevels[ButtonInd]) return;
        var price = Price(level);
        if (price <= UiManager.Coins)
        {
            SoundManager.instance?.BuySound();
            UiManager.Coins -= price;
            Statistics.Add(Statistics.CoinsSpent, price);
            BuyUpgrade(ButtonInd);
            UpdateUpgButtons();
            AdsManager.instance?.TryShowInterstitial();
            return;
        }
        if (level == 1) return;
        _upgradeRewards ??= new RvRewardFunc[] { () => BuyUpgrade(0), () => BuyUpgrade(1), () => BuyUpgrade(2) };
        AdsManager.instance?.ShowRewardedAd(_upgradeRewards[ButtonInd], UpgradeRewardName);
    }

    /// <summary>Raises a level by one and applies it (the highest level is tested by <see cref="Buy"/>).</summary>
    public void BuyUpgrade(int ButtonInd)
    {
        Effects.Raise(this, Effects.Pop, Transform.Position + PopAt);
        var prefs = SaveKeys.Prefs;
        var key = LevelKey(ButtonInd);
        prefs.SetInt(key, prefs.GetInt(key, SaveKeys.DefaultLevel) + 1);
        Statistics.Add(Statistics.UpgradesBought);
        UiManager.instance?.LogsCountUpdate();
        UpdateReward();
        BonusUpdate(BonusesManager.curActiveBonus == BonusTypes.sawmillBonus);
        UpgButAnims[ButtonInd]?.Play(ButtonClip);
        UpdateUpgButtons();
    }
}
