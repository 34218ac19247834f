using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Land;

/// <summary>
/// A sawmill: logs of one type fly from the vehicle into its storage pile, a claw carries them one
/// by one onto the conveyor, and every processed log drops coins onto the coin pile. Collecting
/// the coins is in Sawmill.Coins.cs, the three upgrades in Sawmill.Upgrades.cs.
/// </summary>
public sealed partial class Sawmill : Component
{
    public const int MaxStorage = 85;
    /// <summary>Coin objects that may lie on the pile; the stored count keeps every coin beyond them.</summary>
    public const int MaxCoinObjects = 100;
    public const float IntakeSpacing = 0.1f;
    public const float IntakeFlight = 0.1f;
    public const float ReachTime = 0.5f;
    public const float LiftTime = 0.5f;
    public const float CarryTime = 0.5f;
    public const float CarryWait = 0.55f;
    public const float GripTurnTime = 0.1f;
    public const float ReleaseTurnTime = 0.1f;
    public const float ConveyorTime = 0.45f;
    public const float ConveyorLength = 2.876101f;
    public const float CoinFallTime = 0.3f;
    public const float CoinFallLow = -0.5f;
    public const float CoinFallHigh = 0.14f;
    public const int PileRowLength = 7;
    public const string ClosedParameter = "Closed";

    /// <summary>Where a flying log ends, from its slot: a little behind the pile.</summary>
    public static readonly Vector3 IntakeOffset = new(0f, 0f, 1f);
    /// <summary>Where the claw reaches, from the log it takes.</summary>
    public static readonly Vector3 ReachOffset = new(-0.1f, 0.1f, 0f);
    public static readonly Vector3 PoleCarryPosition = new(1.47f, 1.698f, -2.551128f);
    public static readonly Quaternion GripRotation = MathX.Euler(0f, -180f, 0f);
    public static readonly Quaternion ConveyorRotation = MathX.Euler(-65.338f, 90f, 90f);
    public static readonly Vector3 CoinSpawn = new(0.04440308f, 1.533132f, 0.4324563f);

    public int TreesType = 1;
    /// <summary>Scene: the sawmill's own number, the suffix of its saved keys.</summary>
    public int ind;
    public int capacity;
    public int reward = 1;
    public float speed = 1f;
    public float delay;
    /// <summary>Scene: the storage slots; slot i is a child of <see cref="LogsParent"/> while it is in the pile.</summary>
    public List<Transform> LogsInStorage = new();
    public Transform? Target;
    public Transform? Pole;
    /// <summary>Scene: the lift point above the pile, then the drop point above the conveyor.</summary>
    public Transform[] PathToConvPoint = Array.Empty<Transform>();
    public Transform? ClawLogParent;
    public Transform? ClawAnimParent;
    public Animator? ClawAnim;
    public TextLabel? LogsCounter;
    public int LogsCountInStorage;
    public int[] LogsTypes = new int[MaxStorage];
    /// <summary>Coin objects on the pile, oldest first.</summary>
    public List<GameObject> CoinsInStorage = new();
    public Template? CoinPrefab;
    public Transform? CoinsParent;
    public TextLabel? CoinsCounter;
    public Transform? LogsParent;
    public UiImage?[] UpgButtons = new UiImage?[3];
    public UiText?[] UpgPrices = new UiText?[3];
    public UiText?[] UpgLevels = new UiText?[3];
    public string[] UpgRvSprites = new string[3];
    public string[] UpgStdSprites = new string[3];
    public string[] UpgDisabledSprites = new string[3];
    public ClipPlayer?[] UpgButAnims = new ClipPlayer?[3];
    /// <summary>Scene: per button, the coin beside the price and the play mark shown instead while the button offers a video.</summary>
    public GameObject?[] UpgCoinMarks = new GameObject?[3];
    public GameObject?[] UpgVideoMarks = new GameObject?[3];
    public TextLabel? RewardText;
    public float logZposInStorage;
    public bool CanTakeMoney = true;

    Action? _updateUpgButtons;
    SawmillKeys? _keys;
    // Texts are composed only when the number they show changes.
    int _shownLogs = int.MinValue, _shownCapacity = int.MinValue, _shownCoins = int.MinValue;
    // Coin objects off the pile wait hidden for the next log's coins, so a pile that keeps turning
    // over makes no new objects: a pile's worth falling, one on the pile, one flying to the balance.
    // They wait under the pile itself: hiding and showing a coin then moves nothing in the scene.
    const int SpareCoinsLimit = 3 * MaxCoinObjects;
    readonly Stack<PileCoin> _spareCoins = new(SpareCoinsLimit);
    // The pile's coins with their callbacks, in the order of CoinsInStorage.
    readonly List<PileCoin> _pile = new();
    readonly Stack<CoinBatch> _spareBatches = new();
    readonly Stack<IntakeLog> _spareFlights = new();
    Action[] _logProcessed = Array.Empty<Action>();
    // Logs that landed in the pile and have not yet turned into coins; what the save keeps.
    int _pileKept;
    bool _pileRestored;

    /// <summary>The coins waiting on this sawmill, kept in the store; writing refreshes the coin counter.</summary>
    public int CoinsInStorageCount
    {
        get => SaveKeys.Prefs.GetInt(Keys().Coins, 0);
        set
        {
            var prefs = SaveKeys.Prefs;
            var key = Keys().Coins;
            prefs.SetInt(key, value);
            ShowCoinsCount(prefs.GetInt(key, 0));
        }
    }

    /// <summary>This sawmill's saved keys; composed once per number, since the coin count is written for every coin.</summary>
    SawmillKeys Keys()
    {
        if (_keys == null || _keys.Ind != ind) _keys = new SawmillKeys(ind);
        return _keys;
    }

    sealed class SawmillKeys
    {
        public SawmillKeys(int ind)
        {
            Ind = ind;
            Coins = SaveKeys.CoinsInStorage(ind);
            Pile = SaveKeys.SawmillPile(ind);
            Levels = new[] { SaveKeys.SawmillIncomeLvl(ind), SaveKeys.SawmillSpeedLvl(ind), SaveKeys.SawmillCapacityLvl(ind) };
        }

        public int Ind { get; }
        public string Coins { get; }
        public string Pile { get; }
        public string[] Levels { get; }
    }

    protected override void OnActivated()
    {
        if (!_pileRestored) RestorePile();
        StartSequence(MoveLogToConveyor());
        LogsCountUpdate();
        ShowCoinsCount(CoinsInStorageCount);
        UpdateReward();
        BonusUpdate(BonusesManager.curActiveBonus == BonusTypes.sawmillBonus);
        UpdateUpgButtons();
        _updateUpgButtons ??= UpdateUpgButtons;
        UiManager.AffordAction.Subscribe(_updateUpgButtons);
        Main.onTuningFetched.Subscribe(_updateUpgButtons);
        if (LogsInStorage.Count > 0) logZposInStorage = LogsInStorage[0].LocalPosition.Z;
    }

    protected override void OnDeactivated()
    {
        if (_updateUpgButtons == null) return;
        UiManager.AffordAction.Unsubscribe(_updateUpgButtons);
        Main.onTuningFetched.Unsubscribe(_updateUpgButtons);
    }

    protected override void OnFrame() => delay -= Time.DeltaTime;

    /// <summary>
    /// The pile as the save left it: its logs lie in the lowest slots again. A log counts for the
    /// save from its landing until its coins drop, so a log in the claw or on the conveyor at quit
    /// is back in the pile at the next start and nothing delivered is lost.
    /// </summary>
    void RestorePile()
    {
        _pileRestored = true;
        var prefs = SaveKeys.Prefs;
        // A save from before piles were kept: the pile stands as the scene placed it.
        if (!prefs.HasKey(Keys().Pile))
        {
            _pileKept = LogsCountInStorage;
            return;
        }
        var saved = prefs.GetInt(Keys().Pile, 0);
        var n = Math.Clamp(saved, 0, Math.Min(LogsTypes.Length, LogsInStorage.Count));
        for (var i = 0; i < n; i++)
        {
            LogsInStorage[i].GameObject.SetActive(true);
            LogsTypes[i] = TreesType;
        }
        LogsCountInStorage = n;
        _pileKept = n;
    }

    void KeepPile(int change)
    {
        _pileKept = Math.Max(_pileKept + change, 0);
        SaveKeys.Prefs.SetInt(Keys().Pile, _pileKept);
    }

    /// <summary>The intake, called while the vehicle stays in the zone: one log of this type per 0.1 s, until the pile is full.</summary>
    public void AddLog()
    {
        // A capacity level beyond the upgrade table (a damaged save) promises more than the pile
        // has slots for: the pile stops at its slots.
        if (delay > 0f || LogsCountInStorage >= capacity || LogsCountInStorage >= LogsTypes.Length) return;
        var player = Player.instance;
        if (player == null || UiManager.LogsCount(TreesType) < 1) return;
        var carried = player.GetLog(TreesType);
        if (carried == null) return;

        var slot = LogsInStorage[FreeSlot()];
        LogsTypes[LogsCountInStorage] = TreesType;
        LogsCountInStorage++;
        Statistics.LogSold(TreesType);
        FlyIntoPile(carried.Transform, slot);
        delay = IntakeSpacing;
    }

    // The move and the turn run together over the same time; the turn, made last, writes last in
    // the update that ends both, so its completion sees the log at the end of both.
    void FlyIntoPile(Transform log, Transform slot)
    {
        var flight = _spareFlights.Count > 0 ? _spareFlights.Pop() : new IntakeLog(this);
        flight.Log = log;
        flight.Slot = slot;
        flight.LocalPosition = log.LocalPosition;
        flight.LocalRotation = log.LocalRotation;
        log.MoveTo(slot.Position + IntakeOffset, IntakeFlight).SetEase(Ease.InOutQuad).SetRecyclable();
        log.RotateTo(slot.Rotation, IntakeFlight).SetEase(Ease.InOutQuad).SetRecyclable().OnComplete(flight.Landed);
    }

    /// <summary>A log flying from the vehicle into the pile; reused by later flights once it has landed.</summary>
    sealed class IntakeLog
    {
        readonly Sawmill _sawmill;
        public Transform? Log, Slot;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public readonly Action Landed;

        public IntakeLog(Sawmill sawmill)
        {
            _sawmill = sawmill;
            Landed = Land;
        }

        void Land()
        {
            var log = Log!;
            var slot = Slot!;
            Player.instance?.RemoveLog(_sawmill.TreesType);
            // The flying object is the vehicle's own slot: it goes back where it was, hidden by the removal.
            log.LocalPosition = LocalPosition;
            log.LocalRotation = LocalRotation;
            slot.GameObject.SetActive(true);
            _sawmill.KeepPile(+1);
            _sawmill.LogsCountUpdate();
            Log = Slot = null;
            _sawmill._spareFlights.Push(this);
        }
    }

    /// <summary>The pile's fill: logs counted in it against its capacity, e.g. 3/20.</summary>
    public void LogsCountUpdate()
    {
        if (LogsCounter == null || (_shownLogs == LogsCountInStorage && _shownCapacity == capacity)) return;
        _shownLogs = LogsCountInStorage;
        _shownCapacity = capacity;
        NumberTexts.ShowFraction(LogsCounter, LogsCountInStorage, capacity);
    }

    void ShowCoinsCount(int count)
    {
        if (CoinsCounter == null || _shownCoins == count) return;
        _shownCoins = count;
        NumberTexts.Show(CoinsCounter, count);
    }

    bool InPile(Transform slot) => slot.Parent == LogsParent;

    /// <summary>The lowest slot that is free (hidden and in the pile); slot 0 when there is none.</summary>
    int FreeSlot()
    {
        for (var i = 0; i < LogsInStorage.Count; i++)
        {
            var slot = LogsInStorage[i];
            if (!slot.GameObject.ActiveSelf && InPile(slot)) return i;
        }
        return 0;
    }

    /// <summary>The highest slot that holds a log (shown and in the pile); slot 0 when there is none. Last in, first out.</summary>
    int TopLog()
    {
        for (var i = LogsInStorage.Count - 1; i >= 0; i--)
        {
            var slot = LogsInStorage[i];
            if (slot.GameObject.ActiveSelf && InPile(slot)) return i;
        }
        return 0;
    }

    /// <summary>Where slot <paramref name="i"/> lies in the pile: rows of seven, piled upward.</summary>
    public Vector3 SlotPosition(int i) =>
        new(2.51f - 0.182f * (i % PileRowLength), 0.16f + 0.148f * (i / PileRowLength), logZposInStorage);

    /// <summary>
    /// The claw: reach for the top log, lift it, carry it over the conveyor and let it go, then go
    /// for the next one while it rides to the saw. Every duration is divided by the speed.
    /// </summary>
    IEnumerator<Wait> MoveLogToConveyor()
    {
        while (true)
        {
            while (LogsCountInStorage <= 0) yield return Wait.Frame;
            if (Target == null || ClawAnimParent == null || ClawLogParent == null || PathToConvPoint.Length < 2 || LogsInStorage.Count == 0)
                yield break;

            var i = TopLog();
            var slot = LogsInStorage[i];
            var p = slot.Position;
            var s = speed;
            Target.MoveTo(p + ReachOffset, ReachTime / s).SetEase(Ease.InOutQuad).SetRecyclable();
            TurnClaw(p, ReachTime / s);
            yield return Wait.Seconds(ReachTime / s);

            s = speed;
            ClawAnim?.SetBool(ClosedParameter, true);
            slot.SetParent(ClawLogParent, keepWorldPose: true);
            slot.LocalPosition = Vector3.Zero;
            slot.LocalRotateTo(GripRotation, GripTurnTime / s).SetEase(Ease.InOutQuad).SetRecyclable();
            var lift = PathToConvPoint[0].Position;
            Target.MoveTo(lift, LiftTime / s).SetEase(Ease.InOutQuad).SetRecyclable();
            TurnClaw(lift, LiftTime / s);
            yield return Wait.Seconds(LiftTime / s);

            s = speed;
            if (Pole != null) Pole.LocalPosition = PoleCarryPosition;
            var drop = PathToConvPoint[1].Position;
            Target.MoveTo(drop, CarryTime / s).SetEase(Ease.InOutQuad).SetRecyclable();
            TurnClaw(drop, CarryTime / s);
            yield return Wait.Seconds(CarryWait / s);

            s = speed;
            ClawAnim?.SetBool(ClosedParameter, false);
            LogsCountInStorage--;
            LogsCountUpdate();
            slot.SetParent(null, keepWorldPose: true);
            slot.RotateTo(ConveyorRotation, ReleaseTurnTime / s).SetEase(Ease.InOutQuad).SetRecyclable();
            slot.MoveTo(slot.Position + new Vector3(0f, 0f, ConveyorLength), ConveyorTime / s)
                .SetRecyclable().OnComplete(LogProcessedAction(i));
        }
    }

    void TurnClaw(Vector3 towards, float duration)
    {
        var direction = towards - ClawAnimParent!.Position;
        if (MathX.NormalizeSafe(direction) != Vector3.Zero) ClawAnimParent.LookDirectionTo(direction, duration).SetRecyclable();
    }

    /// <summary>The end of the conveyor for the log of slot <paramref name="i"/>, made once per slot.</summary>
    Action LogProcessedAction(int i)
    {
        if (_logProcessed.Length != LogsInStorage.Count) _logProcessed = new Action[LogsInStorage.Count];
        return _logProcessed[i] ??= NewLogProcessed(i);
    }

    // Apart, so that only making one captures the slot.
    Action NewLogProcessed(int i) => () => LogProcessed(LogsInStorage[i], i);

    /// <summary>A log reached the end of the conveyor: its slot goes back to the pile, hidden, and its coins drop.</summary>
    void LogProcessed(Transform slot, int i)
    {
        if (GameObject.IsDestroyed) return;
        slot.SetParent(LogsParent, keepWorldPose: true);
        slot.GameObject.SetActive(false);
        slot.LocalPosition = SlotPosition(i);
        KeepPile(-1);
        DropCoins(CoinsPerLog());
    }

    /// <summary>
    /// Coins one processed log yields: the earning ratio (1..1000) times the reward; a huge income
    /// level (a damaged save) gives the largest count rather than wrapping negative.
    /// </summary>
    public int CoinsPerLog() => (int)Math.Clamp((long)Main.EarnRatio(TreesType) * reward, int.MinValue, int.MaxValue);

    /// <summary>
    /// Drops <paramref name="coins"/> coins: at most as many objects as the pile can show fall onto
    /// it and are counted as they land; the rest are added with them, so the count stays exact
    /// without making objects nobody could see.
    /// </summary>
    void DropCoins(int coins)
    {
        if (coins <= 0) return;
        if (CoinPrefab == null || CoinsParent == null)
        {
            AddToPile(coins);
            return;
        }
        var objects = Math.Min(coins, MaxCoinObjects);
        var batch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new CoinBatch(this);
        batch.Begin(coins - objects);
        // They fall alike, each to a height of its own: one tween moves them all.
        var fall = Runtime.Tweens.LocalMoveAxisGroup(this, Axis.Y, CoinFallTime);
        for (var k = 0; k < objects; k++)
        {
            var coin = TakeCoin();
            batch.Coins.Add(coin);
            coin.Go.Transform.LocalPosition = CoinSpawn;
            fall.Add(coin.Go.Transform, CoinRestHeight());
        }
        fall.SetRecyclable().OnComplete(batch.Landed);
    }

    /// <summary>A coin object for the pile: a spare one (already under the pile) shown again, or a new one.</summary>
    PileCoin TakeCoin()
    {
        while (_spareCoins.Count > 0)
        {
            var coin = _spareCoins.Pop();
            if (coin.Go.IsDestroyed) continue;
            coin.Go.SetActive(true);
            return coin;
        }
        return new PileCoin(this, Runtime.Instantiate(CoinPrefab!, CoinsParent!));
    }

    /// <summary>A coin object done with (pushed off the pile, or arrived at the balance) is hidden away for the next log's coins.</summary>
    void PutAway(PileCoin coin)
    {
        if (coin.Go.IsDestroyed) return;
        if (_spareCoins.Count >= SpareCoinsLimit || GameObject.IsDestroyed)
        {
            coin.Go.Destroy();
            return;
        }
        coin.Go.SetActive(false);
        _spareCoins.Push(coin);
    }

    /// <summary>A random height in [−0.5, 0.14], both ends included.</summary>
    static float CoinRestHeight() => GameRandom.Range(CoinFallLow, CoinFallHigh);

    /// <summary>The pile stops at the largest 32-bit count instead of wrapping negative (a huge stored pile, a damaged save).</summary>
    void AddToPile(int coins) => CoinsInStorageCount = (int)Math.Min((long)CoinsInStorageCount + coins, int.MaxValue);

    /// <summary>
    /// The coins of one log on the pile: they fell together and land in the same frame, so they
    /// are counted and piled together, and the oldest objects beyond the pile's hundred go away
    /// oldest first, as they would one by one.
    /// </summary>
    void CoinsLanded(List<PileCoin> coins, int withoutObject)
    {
        AddToPile(coins.Count + withoutObject);
        for (var i = 0; i < coins.Count; i++) CoinsInStorage.Add(coins[i].Go);
        _pile.AddRange(coins);
        var excess = _pile.Count - MaxCoinObjects;
        if (excess <= 0) return;
        for (var i = 0; i < excess; i++) PutAway(_pile[i]);
        CoinsInStorage.RemoveRange(0, excess);
        _pile.RemoveRange(0, excess);
    }

    /// <summary>The coins of one processed log: the objects falling and the coins that got no object. Reused once they have landed.</summary>
    sealed class CoinBatch
    {
        readonly Sawmill _sawmill;
        public readonly List<PileCoin> Coins = new();
        public readonly Action Landed;
        int _withoutObject;

        public CoinBatch(Sawmill sawmill)
        {
            _sawmill = sawmill;
            Landed = Land;
        }

        public void Begin(int withoutObject) => _withoutObject = withoutObject;

        void Land()
        {
            _sawmill.CoinsLanded(Coins, _withoutObject);
            Coins.Clear();
            _sawmill._spareBatches.Push(this);
        }
    }

    /// <summary>A coin object with its callbacks made once, so its flights make no closures.</summary>
    sealed class PileCoin
    {
        public readonly GameObject Go;
        public readonly Action Halfway;
        public readonly Action Arrived;

        public PileCoin(Sawmill sawmill, GameObject go)
        {
            Go = go;
            Arrived = () => sawmill.CoinArrived(this);
            Halfway = () => Go.Transform.MoveTo(sawmill.IconPoint(), CoinToIconTime).SetEase(Ease.InOutQuad).SetRecyclable().OnComplete(Arrived);
        }
    }
}
