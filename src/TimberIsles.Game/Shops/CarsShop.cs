using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Shops;

/// <summary>
/// Sells cars 1 to 4 once each and chooses among the owned ones (car 0 is always owned); the
/// chosen car becomes the vehicle at once. Opens with the upgrades window of its building.
/// </summary>
public sealed class CarsShop : Component
{
    /// <summary>Where the selection frame stands for car 0, and how far it moves down per car.</summary>
    public const float FrameTop = -250f;
    public const float RowStep = 160f;

    /// <summary>Scene: the buy button of car i + 1 at index i.</summary>
    public UiImage[] BuyButtons = Array.Empty<UiImage>();
    /// <summary>Scene: the look of a buy button whose price the balance covers, and of one it does not.</summary>
    public string NormalBut = "";
    public string DisabledBut = "";
    /// <summary>Scene: the panel that scales in and out.</summary>
    public RectTransform? UpgradeBanner;
    /// <summary>Scene: the frame that marks the chosen car.</summary>
    public RectTransform? SelectFrame;
    /// <summary>True while the shop is open or closing.</summary>
    public bool WindowsShowed;
    /// <summary>The price of car i + 1 at index i.</summary>
    public int[] Prices = { 5000, 25000, 50000, 100000 };

    Action? _closed;
    bool _closing;

    /// <summary>Open and not closing.</summary>
    public bool IsOpen => WindowsShowed && !_closing;

    public void ShowWindow()
    {
        if (WindowsShowed) return;
        GameObject.SetActive(true);
        UpdateWindow();
        WindowTweens.Open(UpgradeBanner);
        WindowsShowed = true;
        _closing = false;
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

    /// <summary>Shows the buy buttons of the cars not owned, coloured by the balance, and puts the frame on the chosen car.</summary>
    public void UpdateWindow()
    {
        var prefs = SaveKeys.Prefs;
        var coins = UiManager.Coins;
        for (var i = 1; i <= 4; i++)
        {
            var button = BuyButtons[i - 1];
            button.GameObject.SetActive(prefs.GetInt(SaveKeys.CarPurchased(i), 0) == 0);
            button.Sprite = Prices[i - 1] <= coins ? NormalBut : DisabledBut;
        }
        if (SelectFrame != null)
            SelectFrame.AnchoredPosition = FramePosition(prefs.GetInt(SaveKeys.CurSkin, 0));
    }

    /// <summary>The frame's anchored position for car <paramref name="car"/>.</summary>
    public static Vector2 FramePosition(int car) => new(0f, -RowStep * car + FrameTop);

    /// <summary>The buy button of car <paramref name="ind"/> (1 to 4): buys it if the balance covers it, then chooses it.</summary>
    public void Buy(int ind)
    {
        var price = Prices[ind - 1];
        if (UiManager.Coins < price) return;
        UiManager.Coins -= price;
        Statistics.Add(Statistics.CoinsSpent, price);
        if (Player.instance != null) Effects.Raise(this, Effects.Pop, Player.instance.Transform.Position + new Vector3(0f, 1.5f, 0f));
        var prefs = SaveKeys.Prefs;
        if (prefs.GetInt(SaveKeys.CarPurchased(ind), 0) != 1) Statistics.Add(Statistics.CarsBought);
        prefs.SetInt(SaveKeys.CarPurchased(ind), 1);
        prefs.RequestCheckpoint();
        SelectCar(ind);
    }

    /// <summary>The choose button of car <paramref name="ind"/> (0 to 4): an owned car becomes the vehicle; the vehicle is refreshed either way.</summary>
    public void SelectCar(int ind)
    {
        var prefs = SaveKeys.Prefs;
        prefs.SetInt(SaveKeys.CarPurchased(0), 1);
        if (prefs.GetInt(SaveKeys.CarPurchased(ind), 0) == 1) prefs.SetInt(SaveKeys.CurSkin, ind);
        Player.instance?.UpdateCar();
        UpdateWindow();
    }
}
