using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Land;

// Collecting the coin pile into the balance, and the three upgrades: income, speed, capacity.
public sealed partial class Sawmill
{
    public const int IncomeButton = 0;
    public const int SpeedButton = 1;
    public const int CapacityButton = 2;
    public const string UpgradeRewardName = "SawmillUpgrade";
    public const string ButtonClip = "punch";
    public const string MaxText = "MAX";
    public const float BoostSpeed = 3.5f;
    /// <summary>The speed of level −7, the slowest a whole level gives before the formula turns negative.</summary>
    public const float MinSpeed = 1f + 0.14f * -7;
    public const int BoostCapacity = 85;
    public const float CoinToPileTime = 0.35f;
    public const float CoinToIconTime = 0.1f;
    public const float CoinGroupDelay = 0.03f;
    /// <summary>How far in front of the camera the coin icon is placed in the world.</summary>
    public const float IconDepth = 5f;

    /// <summary>The highest level of each upgrade, by button index.</summary>
    public static readonly int[] MaxLevels = { 5, 12, 14 };

    int _collectRemaining;
    int _collectExtra;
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
                if (image != null) image.Sprite = UpgStdSprites[i];
                SetLevelText(i, level, complete: true);
                price?.GameObject.SetActive(false);
                continue;
            }
            SetLevelText(i, level, complete: false);
            var cost = Price(level);
            if (price != null)
            {
                price.GameObject.SetActive(true);
                if (_shownPrice[i] != cost)
                {
                    _shownPrice[i] = cost;
                    price.Text = Main.MoneyToString(cost);
                }
            }
            if (image != null)
                image.Sprite = cost <= balance ? UpgStdSprites[i] : level == 1 ? UpgDisabledSprites[i] : UpgRvSprites[i];
        }
        UpdateReward();
        LogsCountUpdate();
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

    /// <summary>
    /// The vehicle on the coin pile: the coin objects fly to the coin icon, oldest first, and are
    /// added to the balance one by one; the coins without an object follow at once with the last.
    /// </summary>
    public void GetCoins()
    {
        if (CoinsInStorageCount < 1 || !CanTakeMoney) return;
        CanTakeMoney = false;
        if (CoinsParent == null || CoinsParent.ChildCount == 0 || CoinsInStorage.Count == 0)
        {
            CheckExtraCoins(0, CoinsInStorageCount);
            return;
        }
        var n = CoinsInStorage.Count;
        _collectRemaining = n;
        _collectExtra = CoinsInStorageCount - n;
        var icon = IconPoint();
        var halfway = icon + 0.2f * (CoinsInStorage[0].Transform.Position - icon);
        var groupSize = n / 20 + 1;
        for (var k = n - 1; k >= 0; k--)
        {
            var coin = CoinsInStorage[k];
            CoinsInStorage.RemoveAt(k);
            coin.Transform.MoveTo(halfway, CoinToPileTime).SetEase(Ease.InOutQuad).SetDelay(k / groupSize * CoinGroupDelay)
                .SetRecyclable().OnComplete(StateOf(coin).Halfway);
        }
    }

    void CoinArrived(GameObject coin)
    {
        UiManager.AddCoins(1);
        CoinsInStorageCount -= 1;
        _collectRemaining -= 1;
        PutAway(coin);
        CheckExtraCoins(_collectRemaining, _collectExtra);
        SoundManager.instance?.CoinSound();
    }

    /// <summary>Ends a collection once no coin is still flying: the coins without an object are added at once.</summary>
    public void CheckExtraCoins(int curCoinsInStorage, int removeCoinsCount)
    {
        if (curCoinsInStorage > 0) return;
        UiManager.AddCoins(removeCoinsCount);
        CoinsInStorageCount -= removeCoinsCount;
        CanTakeMoney = true;
    }

    /// <summary>The world point in front of the camera where the screen's coin icon appears.</summary>
    Vector3 IconPoint()
    {
        var camera = Runtime.Rendering.MainCamera;
        var icon = UiManager.instance?.CoinsIcon;
        if (camera == null || icon == null || !icon.IsActiveAndEnabled) return Transform.Position + new Vector3(0f, IconDepth, 0f);
        var screen = Runtime.Ui.GetScreenRect(icon).Center;
        return CameraProjection.ScreenToWorld(camera, Runtime.Input.ScreenSize, screen, IconDepth);
    }
}
