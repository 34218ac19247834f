using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Robots;

/// <summary>
/// A robot garage: it owns one robot, the trees (or hay patches) that robot may cut, and a log
/// storage that the robot fills and the vehicle empties by standing in the garage's zone. The
/// robot's speed and the storage's capacity are bought here; their levels and the stored logs are
/// saved per garage.
/// </summary>
public sealed class RobotsGarage : Component
{
    public const int SpeedButton = 0;
    public const int CapacityButton = 1;
    public const int MaxSpeedLevel = 5;
    public const int MaxCapacityLevel = 9;
    public const string MaxText = "MAX";
    public const string LevelPrefix = "Lvl ";
    public const string NormalSprite = "button-normal";
    public const string DisabledSprite = "button-disabled";
    public const string MaxSprite = "button-max";
    /// <summary>The clip the upgrade animations play.</summary>
    public const string BoughtClip = "punch";
    public const float BoughtClipLength = 0.6f;

    public int RobotsGarageInd;
    /// <summary>The log type (1..6) stored and given; it also picks the earning ratio of the prices.</summary>
    public int LogsType = 1;
    /// <summary>One visible log per storage place, at least as many as the largest capacity (100).</summary>
    public GameObject[] StorageWoods = Array.Empty<GameObject>();
    public Tree[] WoodsToCut = Array.Empty<Tree>();
    /// <summary>Consulted only while <see cref="WoodsToCut"/> is empty: a garage serves trees or hay, never both.</summary>
    public Hay[] WoodsToCutHay = Array.Empty<Hay>();
    /// <summary>Logs now in the storage; saved under "GarageStorage" and the garage's number.</summary>
    public int StorageWoodsCount;
    public TextLabel? LogsCounter;
    /// <summary>Where the robot unloads.</summary>
    public Transform? logsToStoragePoint;
    /// <summary>Entry 0 the speed upgrade, entry 1 the capacity upgrade (also for the three arrays below).</summary>
    public UiButton[] UpgButtons = Array.Empty<UiButton>();
    public UiText[] UpgPrices = Array.Empty<UiText>();
    public UiText[] UpgLevels = Array.Empty<UiText>();
    public ClipPlayer[] UpgButAnims = Array.Empty<ClipPlayer>();
    public Robot? RobotCs;

    Action? _updateUpgButtons;
    int _keysFor = int.MinValue;
    string _speedKey = "";
    string _capacityKey = "";
    string _storageKey = "";
    bool _storageRestored;
    // Texts are composed only when their number changes, so the refresh on every coin costs nothing.
    readonly int[] _shownLevel = { int.MinValue, int.MinValue };
    readonly int[] _shownPrice = { int.MinValue, int.MinValue };
    double _lastHandOverStep = double.NaN;

    /// <summary>"GarageSpeedLvl" followed by this garage's number.</summary>
    public string SpeedLevelKey
    {
        get
        {
            EnsureKeys();
            return _speedKey;
        }
    }

    /// <summary>"GarageCapacityLvl" followed by this garage's number.</summary>
    public string CapacityLevelKey
    {
        get
        {
            EnsureKeys();
            return _capacityKey;
        }
    }

    void EnsureKeys()
    {
        if (_keysFor == RobotsGarageInd) return;
        _keysFor = RobotsGarageInd;
        _speedKey = SaveKeys.GarageSpeedLvl(RobotsGarageInd);
        _capacityKey = SaveKeys.GarageCapacityLvl(RobotsGarageInd);
        _storageKey = SaveKeys.GarageStorage(RobotsGarageInd);
    }

    /// <summary>The saved speed level of the robot (default 1).</summary>
    public int SpeedLevel() => SaveKeys.Prefs.GetInt(SpeedLevelKey, SaveKeys.DefaultLevel);

    protected override void OnActivated()
    {
        if (!_storageRestored) RestoreStorage();
        UpdateUpgButtons();
        RobotCs?.UpdateSpeed(SpeedLevel());
        UpdateStorageCounter();
        UiManager.AffordAction.Subscribe(_updateUpgButtons ??= UpdateUpgButtons);
    }

    protected override void OnDeactivated()
    {
        if (_updateUpgButtons != null) UiManager.AffordAction.Unsubscribe(_updateUpgButtons);
    }

    /// <summary>The storage as the save left it; a save without it starts empty.</summary>
    void RestoreStorage()
    {
        _storageRestored = true;
        EnsureKeys();
        var prefs = SaveKeys.Prefs;
        if (!prefs.HasKey(_storageKey)) return;
        StorageWoodsCount = Math.Max(prefs.GetInt(_storageKey, 0), 0);
        for (var i = 0; i < StorageWoods.Length; i++) ShowStored(i, i < StorageWoodsCount);
    }

    void KeepStorage()
    {
        EnsureKeys();
        SaveKeys.Prefs.SetInt(_storageKey, StorageWoodsCount);
    }

    /// <summary>Capacity level × 10 + 10, read from the store each time (20 at level 1, 100 at level 9).</summary>
    public int StorageCapacity() => SaveKeys.Prefs.GetInt(CapacityLevelKey, SaveKeys.DefaultLevel) * 10 + 10;

    /// <summary>Whether a candidate is active in the hierarchy and not cut.</summary>
    public bool isAnyTreeAvailable()
    {
        if (WoodsToCut.Length > 0)
        {
            foreach (var tree in WoodsToCut)
                if (IsCuttable(tree)) return true;
            return false;
        }
        foreach (var hay in WoodsToCutHay)
            if (IsCuttable(hay)) return true;
        return false;
    }

    /// <summary>The nearest cuttable candidate to <paramref name="curRobot"/>; ties go to the earlier entry; null when none.</summary>
    public Transform? GetAvailableTree(Transform curRobot)
    {
        var from = curRobot.Position;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        if (WoodsToCut.Length > 0)
        {
            foreach (var tree in WoodsToCut)
            {
                if (!IsCuttable(tree)) continue;
                Keep(tree!.Transform, from, ref best, ref bestDistance);
            }
            return best;
        }
        foreach (var hay in WoodsToCutHay)
        {
            if (!IsCuttable(hay)) continue;
            Keep(hay!.Transform, from, ref best, ref bestDistance);
        }
        return best;
    }

    static void Keep(Transform candidate, Vector3 from, ref Transform? best, ref float bestDistance)
    {
        var d = Vector3.Distance(candidate.Position, from);
        if (best != null && !(d < bestDistance)) return;
        best = candidate;
        bestDistance = d;
    }

    void ShowStored(int place, bool shown)
    {
        if ((uint)place < (uint)StorageWoods.Length) StorageWoods[place].SetActive(shown);
    }

    static bool IsCuttable(Tree? tree) => tree != null && tree.GameObject.ActiveInHierarchy && !tree.TreeCutted;
    static bool IsCuttable(Hay? hay) => hay != null && hay.GameObject.ActiveInHierarchy && !hay.TreeCutted;

    /// <summary>One more log in the storage; the robot has checked the room.</summary>
    public void AddLog()
    {
        // A capacity level beyond the upgrade table (a damaged save) holds more logs than there
        // are places to show them: the extra logs are counted, just not drawn.
        ShowStored(StorageWoodsCount, true);
        StorageWoodsCount++;
        KeepStorage();
        UpdateStorageCounter();
    }

    /// <summary>
    /// One stored log onto the vehicle, if the storage has one and the vehicle has room. Bound to
    /// the stay event of the garage's zone. The vehicle's colliders each report their own stay, so
    /// within one physics step only the first call hands a log over.
    /// </summary>
    public void GiveLogsFromStorageToPlayer()
    {
        if (StorageWoodsCount <= 0) return;
        var player = Player.instance;
        if (player == null) return;
        if (UiManager.LogsCount(-1) >= player.BackpackCapacity()) return;
        if (Time.InPhysicsStep)
        {
            if (_lastHandOverStep == Time.FixedTime) return;
            _lastHandOverStep = Time.FixedTime;
        }
        StorageWoodsCount--;
        KeepStorage();
        ShowStored(StorageWoodsCount, false);
        UpdateStorageCounter();
        UiManager.AddLog(LogsType, UiManager.LogsCount(LogsType) + 1);
        Statistics.LogCollected(LogsType);
        player.AddLog(LogsType);
    }

    /// <summary>Buys the next level of the speed (0) or capacity (1) upgrade when the balance covers it; refreshes in every case.</summary>
    public void Buy(int ButtonInd)
    {
        if (ButtonInd is not (SpeedButton or CapacityButton)) return;
        var prefs = SaveKeys.Prefs;
        var key = ButtonInd == SpeedButton ? SpeedLevelKey : CapacityLevelKey;
        var max = MaxLevel(ButtonInd);
        var level = prefs.GetInt(key, SaveKeys.DefaultLevel);
        if (UiManager.Coins >= GetPrice(level) && level < max)
        {
            SoundManager.instance?.BuySound();
            UiManager.Coins = UiManager.Coins - GetPrice(level);
            Statistics.Add(Statistics.CoinsSpent, GetPrice(level));
            Statistics.Add(Statistics.UpgradesBought);
            prefs.SetInt(key, level + 1);
            prefs.RequestCheckpoint();
            UiManager.instance?.LogsCountUpdate();
            if (ButtonInd < UpgButAnims.Length) UpgButAnims[ButtonInd]?.Play(BoughtClip, BoughtClipLength);
            AdsManager.instance?.TryShowInterstitial();
        }
        UpdateUpgButtons();
        UpdateStorageCounter();
        RobotCs?.UpdateSpeed(SpeedLevel());
    }

    public static int MaxLevel(int ButtonInd) => ButtonInd == SpeedButton ? MaxSpeedLevel : MaxCapacityLevel;

    /// <summary>Both rows: the level, and the price with the button state, or "MAX" with the price hidden.</summary>
    public void UpdateUpgButtons()
    {
        var prefs = SaveKeys.Prefs;
        for (var i = 0; i < 2; i++)
        {
            var level = prefs.GetInt(i == SpeedButton ? SpeedLevelKey : CapacityLevelKey, SaveKeys.DefaultLevel);
            var levelText = i < UpgLevels.Length ? UpgLevels[i] : null;
            var priceText = i < UpgPrices.Length ? UpgPrices[i] : null;
            if (level < MaxLevel(i))
            {
                var price = GetPrice(level);
                if (levelText != null && _shownLevel[i] != level) levelText.Text = LevelPrefix + Plain(level);
                if (priceText != null && _shownPrice[i] != price) priceText.Text = Plain(price);
                _shownLevel[i] = level;
                _shownPrice[i] = price;
                if (i < UpgButtons.Length && UpgButtons[i] != null)
                {
                    SetButton(UpgButtons[i], UiManager.Affords(UiManager.Coins, price));
                    UpgButtons[i].Focusable = true;
                }
            }
            else
            {
                if (levelText != null) levelText.Text = MaxText;
                priceText?.GameObject.SetActive(false);
                if (i < UpgButtons.Length && UpgButtons[i]?.GetComponent<UiImage>() is { } image) image.Sprite = MaxSprite;
                // Nothing left to buy: Tab and the d-pad pass it by.
                if (i < UpgButtons.Length && UpgButtons[i] != null) UpgButtons[i].Focusable = false;
                _shownLevel[i] = int.MinValue;
            }
        }
    }

    static void SetButton(UiButton button, bool affordable)
    {
        button.Interactable = affordable;
        var image = button.GetComponent<UiImage>();
        if (image != null) image.Sprite = affordable ? NormalSprite : DisabledSprite;
    }

    /// <summary>Count "/" capacity on the storage's label.</summary>
    void UpdateStorageCounter()
    {
        if (LogsCounter == null) return;
        Span<char> chars = stackalloc char[32];
        StorageWoodsCount.TryFormat(chars, out var n, default, CultureInfo.InvariantCulture);
        chars[n++] = '/';
        StorageCapacity().TryFormat(chars[n..], out var d, default, CultureInfo.InvariantCulture);
        LogsCounter.SetText(chars[..(n + d)]);
    }

    /// <summary>r × trunc(7.8 × (level − 1)^1.7 + 5) in single precision, r the earning ratio of the garage's type (1..1000).</summary>
    int GetPrice(int level) => Price(level, Main.EarnRatio(LogsType));

    public static int Price(int level, int ratio)
    {
        var bracket = (int)(7.8f * MathF.Pow(level - 1, 1.7f) + 5f);
        return ratio * bracket;
    }

    static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
