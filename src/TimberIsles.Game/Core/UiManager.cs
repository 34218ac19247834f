using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Services;

namespace TimberIsles.Game.Core;

/// <summary>
/// The screen interface: the coin text and icon, the log counter rows, the load label above the
/// vehicle, the settings panel with the sound switch, and the rating prompt. The economy side
/// (balance and counters) is in UiManager.Economy.cs.
/// </summary>
public sealed partial class UiManager : Component
{
    public const int TestMoney = 10000;

    public static UiManager? instance;

    /// <summary>Forgets the last game's interface and the handlers of its balance (before a game is built).</summary>
    public static void ResetStatics()
    {
        instance = null;
        MoneyAction.Clear();
        ResetAfford();
    }

    public UiImage? SettingsButImg;
    public UiText? SoundText;
    /// <summary>The sound switch's own face: green while on, grey while off, as every switch of the settings.</summary>
    public UiImage? SoundFace;

    public const string SwitchOnSprite = "button-normal";
    public const string SwitchOffSprite = "button-disabled";
    public string SoundOn = "sound-on";
    public string SoundOff = "sound-off";
    public GameObject? SettingsBg;
    public TreesManager[] treesManagers = Array.Empty<TreesManager>();
    public GameObject? RateWindow;
    public UiText? CoinsText;
    public RectTransform? CoinsIcon;
    public TextLabel? BackCounter;
    public RectTransform[] LogsCountersRt = Array.Empty<RectTransform>();
    public UiText[] LogsCounters = Array.Empty<UiText>();

    protected override void OnCreated()
    {
        instance = this;
        MigrateLegacyCounter();
    }

    protected override void OnFirstFrame()
    {
        ShowSoundSetting(SaveKeys.Prefs.GetInt(SaveKeys.Sound, SaveKeys.DefaultSound) == 1);
        LogsCountUpdate();
    }

    // A destroyed interface must not be reached through the static link (a reload brings a new one).
    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The sound switch: on becomes off; off, or anything else stored, becomes on.</summary>
    public void OnOffSound()
    {
        var prefs = SaveKeys.Prefs;
        var on = prefs.GetInt(SaveKeys.Sound, SaveKeys.DefaultSound) == 1;
        prefs.SetInt(SaveKeys.Sound, on ? 0 : 1);
        ShowSoundSetting(!on);
    }

    void ShowSoundSetting(bool on)
    {
        if (SettingsButImg != null) SettingsButImg.Sprite = on ? SoundOn : SoundOff;
        if (SoundText != null) SoundText.Text = on ? "On" : "Off";
        if (SoundFace != null) SoundFace.Sprite = SwitchSprite(on);
    }

    public static string SwitchSprite(bool on) => on ? SwitchOnSprite : SwitchOffSprite;

    public void ShowHideSettings()
    {
        if (SettingsBg != null) SettingsBg.SetActive(!SettingsBg.ActiveSelf);
    }

    /// <summary>Asks for a rating after the 4th, 8th and 16th opened platform, until the player has rated.</summary>
    public void RequestReview()
    {
        var prefs = SaveKeys.Prefs;
        var opened = prefs.GetInt(SaveKeys.OpenedPlatforms, 0);
        if ((opened == 4 || opened == 8 || opened == 16) && prefs.GetInt(SaveKeys.GameRated, 0) == 0)
            RateWindow?.SetActive(true);
    }

    public void RateBut()
    {
        SaveKeys.Prefs.SetInt(SaveKeys.GameRated, 1);
        GameServices.StorePage.Open();
        RateWindow?.SetActive(false);
    }

    public void CloseRateWindow() => RateWindow?.SetActive(false);

    public void AddTestMoney() => AddCoins(TestMoney, earned: false);
}
