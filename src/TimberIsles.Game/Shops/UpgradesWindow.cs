using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Shops;

/// <summary>
/// Sells the vehicle's backpack, speed and power levels (rows 1 to 3) for coins. Opens from the
/// upgrade building's zone, closes with its close button; the rows refresh on opening and after
/// every press of a buy button, not on balance changes in between. Each row states what its own
/// levels give, in the same words.
/// </summary>
public sealed class UpgradesWindow : Component
{
    public const string MaxText = "MAX";

    /// <summary>The highest level of each entry of <see cref="UpgKeys"/>; a level at or above it is complete.</summary>
    public static readonly int[] MaxLevels = { 9, 13, 10, 12 };

    /// <summary>Scene: the window's background; nothing uses it.</summary>
    public UiImage? BG;
    /// <summary>Scene: the panel that scales in and out.</summary>
    public RectTransform? UpgradeBanner;
    /// <summary>Scene: per row (1 to 3; entry 0 unused) the level text, the increase text, the price text and the buy button.</summary>
    public UiText[] LevelText = Array.Empty<UiText>();
    public UiText[] IncreaseText = Array.Empty<UiText>();
    public UiText[] PriceText = Array.Empty<UiText>();
    public UiImage[] BuyButton = Array.Empty<UiImage>();
    /// <summary>Scene: the look of a buy button that can buy, and of one that cannot.</summary>
    public string NormalBut = "";
    public string DisabledBut = "";
    /// <summary>The buy button of a row at its top level.</summary>
    public string MaxBut = "";
    /// <summary>The level keys; entry 0 is listed but never shown as a row.</summary>
    public string[] UpgKeys = { SaveKeys.SawmillCapacityUpgrade, SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel };
    /// <summary>True while the window is open or closing.</summary>
    public bool WindowsShowed;

    Action? _closed;
    bool _closing;

    /// <summary>Open and not closing.</summary>
    public bool IsOpen => WindowsShowed && !_closing;

    /// <summary>The price of the next level from <paramref name="level"/>: 5 + 7.8 × (level − 1)³ in single precision, cut to a whole number.</summary>
    public static int GetPrice(int level)
    {
        var n = (float)(level - 1);
        var cube = n * n * n;
        var product = 7.8f * cube;
        var sum = 5f + product;
        return (int)sum;
    }

    public void ShowWindow()
    {
        if (WindowsShowed) return;
        GameObject.SetActive(true);
        UpgradeWindow();
        WindowTweens.Open(UpgradeBanner);
        WindowsShowed = true;
        _closing = false;
    }

    /// <summary>Refreshes the three rows from the stored levels and the balance.</summary>
    public void UpgradeWindow()
    {
        var prefs = SaveKeys.Prefs;
        var coins = UiManager.Coins;
        for (var k = 1; k <= 3; k++)
        {
            var level = prefs.GetInt(UpgKeys[k], SaveKeys.DefaultLevel);
            LevelText[k].Text = "Level " + Number(level);
            if (level < MaxLevels[k])
            {
                var price = GetPrice(level);
                IncreaseText[k].Text = "Increase from " + LevelValue(k, level) + " to " + LevelValue(k, level + 1);
                PriceText[k].Text = Main.MoneyToString(price);
                BuyButton[k].Sprite = price <= coins ? NormalBut : DisabledBut;
            }
            else
            {
                IncreaseText[k].Text = "";
                PriceText[k].Text = MaxText;
                BuyButton[k].Sprite = MaxBut;
            }
        }
    }

    /// <summary>The buy button of row <paramref name="ind"/> (1 to 3): the buy sound plays whether or not anything is bought.</summary>
    public void Buy(int ind)
    {
        SoundManager.instance?.BuySound();
        var prefs = SaveKeys.Prefs;
        var level = prefs.GetInt(UpgKeys[ind], SaveKeys.DefaultLevel);
        var price = GetPrice(level);
        if (price <= UiManager.Coins && level < MaxLevels[ind])
        {
            UiManager.Coins -= price;
            Statistics.Add(Statistics.CoinsSpent, price);
            Statistics.Add(Statistics.UpgradesBought);
            if (Player.instance != null) Effects.Raise(this, Effects.Pop, Player.instance.Transform.Position + new Vector3(0f, 1.5f, 0f));
            prefs.SetInt(UpgKeys[ind], level + 1);
            prefs.RequestCheckpoint();
            UiManager.instance?.LogsCountUpdate();
        }
        UpgradeWindow();
    }

    public void CloseBut()
    {
        SoundManager.instance?.ButtonSound();
        _closed ??= Closed;
        _closing = true;
        WindowTweens.Close(UpgradeBanner, _closed);
        AdsManager.instance?.TryShowInterstitial();
    }

    void Closed()
    {
        GameObject.SetActive(false);
        WindowsShowed = false;
        _closing = false;
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// What level <paramref name="level"/> of row <paramref name="row"/> gives the standard car: logs
    /// carried, units per second, or seconds the saws take off each cut.
    /// </summary>
    public static string LevelValue(int row, int level) => row switch
    {
        2 => OneDecimal(Player.BaseSpeed + Player.SpeedPerLevel * (level - 1)),
        3 => OneDecimal((level - 1) * Player.PowerPerLevel),
        _ => Number(10 * level + 10),
    };

    static string OneDecimal(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
