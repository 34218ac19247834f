using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
using TimberIsles.Game.Shops;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Guide;

/// <summary>
/// Shows the guide's goal of the moment as one line at the top of the screen and points at its
/// target: over the target while it is on the screen, at the screen's edge toward it otherwise.
/// The goal is chosen from the game's state a few times a second; a goal reached is saved and
/// never asked again. With a full back it points at the sawmill that takes most of the load,
/// guide or no guide. Nothing here takes a press: the line and the pointer let every press through.
/// </summary>
public sealed class GuideBoard : Component
{
    public const float ThinkSeconds = 0.2f;
    /// <summary>How long a log the vehicle's saws felled stays worth pointing at.</summary>
    public const float TrunkMemorySeconds = 60f;
    /// <summary>A log the vehicle has stood near this long without loading it lies out of reach (on a stump, against a wall).</summary>
    public const float OutOfReachSeconds = 2.5f;
    /// <summary>How far above a target the pointer hangs, in canvas units, and how far it bobs.</summary>
    public const float PointerLift = 70f;
    public const float PointerBob = 12f;
    /// <summary>How far from the screen's edge the pointer stands when the target is off the screen.</summary>
    public const float EdgeInset = 80f;
    /// <summary>At the top the goal line takes the edge's place: the pointer stays below it.</summary>
    public const float TopInset = 160f;
    /// <summary>The goal panel's size as laid out, and its gap to the top of the screen.</summary>
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 78f;
    public const float PanelTop = 22f;
    /// <summary>
    /// The width the top corners' coin panel and settings button take (the wider one, the coin panel,
    /// with a gap): the goal line stands between them while it fits there at this share of its size.
    /// </summary>
    public const float BesideReserve = 390f;
    public const float BesideLeast = 0.8f;
    /// <summary>Otherwise it goes under the coin panel, clear of the log counters down the right.</summary>
    public const float UnderTop = 128f;
    public const float UnderReserve = 230f;

    float _pointerTopInset = TopInset;

    public static GuideBoard? instance;

    /// <summary>Forgets the last game's board (before a game is built).</summary>
    public static void ResetStatics() => instance = null;

    /// <summary>Scene: the line's panel and text, and the pointer.</summary>
    public RectTransform? Panel;
    public UiText? Line;
    public RectTransform? Pointer;
    public UiImage? PointerImage;
    /// <summary>Scene: what the goals point at.</summary>
    public Tree[] Trees = Array.Empty<Tree>();
    /// <summary>Scene: the islands; a tree on the vehicle's own island is worth more than a nearer one across the water.</summary>
    public GameObject[] Platforms = Array.Empty<GameObject>();
    public RobotsGarage[] Garages = Array.Empty<RobotsGarage>();
    public Trigger?[] GarageZones = Array.Empty<Trigger?>();
    public UpgradeHouse? Workshop;
    public Trigger? WorkshopZone;
    public RectTransform? BonusWatch;

    /// <summary>The goal of the moment, or <see cref="GuideGoal.None"/>.</summary>
    public GuideGoal Goal { get; private set; } = GuideGoal.None;
    /// <summary>Whether the load has reached the back's capacity.</summary>
    public bool BackFull { get; private set; }
    /// <summary>The line shown, or empty.</summary>
    public string LineText => _line ?? "";
    /// <summary>Whether the pointer has something to point at: a place in the world or a button.</summary>
    public bool HasTarget => _line != null && (_hasWorldTarget || _screenTarget != null);
    public Vector3 WorldTarget => _worldTarget;
    /// <summary>Where to head for first on the way to <see cref="WorldTarget"/>: round the buildings and over the bridges.</summary>
    public Vector3 WayPoint => _hasWay ? _way : _worldTarget;
    public RectTransform? ScreenTarget => _screenTarget;

    float _think;
    string? _line;
    string? _shownLine;
    bool _hasWorldTarget;
    Vector3 _worldTarget;
    bool _hasWay;
    Vector3 _way;
    readonly List<Vector3> _path = new();
    RectTransform? _screenTarget;
    bool _playerCut;
    bool _bonusSeen;
    int _landNeedShown = int.MinValue;
    string _landLine = "";
    readonly Transform?[] _trunks = new Transform?[8];
    readonly float[] _trunkTimes = new float[8];
    readonly float[] _trunkNear = new float[8];
    Sawmill[]? _sawmillsFor;
    int[]? _treeIsland;
    // The trees of each island in the order of Trees, those under no island last, and the ground
    // box (min x, min z, max x, max z) each group stands in: trees never move once grown.
    int[][] _islandTrees = Array.Empty<int[]>();
    Vector4[] _islandBoxes = Array.Empty<Vector4>();
    float[] _groupReach = Array.Empty<float>();
    int[] _groupOrder = Array.Empty<int>();
    bool[]? _wasCut;
    // The trees whose cut changed since the last look (each once), told by the trees themselves.
    Tree[]? _watched;
    Dictionary<Tree, int>? _treeIndex;
    int[] _sameTree = Array.Empty<int>();
    bool[] _cutChanged = Array.Empty<bool>();
    readonly List<int> _cutChanges = new();
    Action<Tree>? _onCutChanged;
    Transform?[] _intakes = Array.Empty<Transform?>();
    Transform?[] _coinPads = Array.Empty<Transform?>();

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        Unwatch();
    }

    /// <summary>Whether the save says <paramref name="goal"/> was reached.</summary>
    public static bool Reached(GuideGoal goal) => SaveKeys.Prefs.GetInt(Guide.Key(goal), 0) == 1;

    /// <summary>How near the vehicle a tree falls for the vehicle's saws to have felled it (a robot works away from it).</summary>
    public const float OwnCutReach = 4f;
    /// <summary>How near a felled log must lie to be fetched before the load goes to the sawmill.</summary>
    public const float NearLog = 10f;

    // A tree that was standing at the last look and lies felled now, next to the vehicle, is the
    // vehicle's cut. Only the trees that told of a change since the last look can have changed:
    // the first look takes them all, later ones only those, in the same order.
    void WatchCuts(Player player)
    {
        var from = player.Transform.Position;
        if (!ReferenceEquals(_watched, Trees))
        {
            Watch();
            for (var i = 0; i < Trees.Length; i++) SeeCut(i, from);
            return;
        }
        if (_cutChanges.Count == 0) return;
        _cutChanges.Sort();
        for (var k = 0; k < _cutChanges.Count; k++)
        {
            var i = _cutChanges[k];
            _cutChanged[i] = false;
            SeeCut(i, from);
        }
        _cutChanges.Clear();
    }

    void SeeCut(int i, Vector3 from)
    {
        var tree = Trees[i];
        var cut = tree.TreeCutted;
        if (cut && !_wasCut![i] && Ground(tree.Transform.Position - from) < OwnCutReach * OwnCutReach)
            PlayerCut(tree.DropTrunk && tree.Trunk != null ? tree.Trunk.Transform : null);
        _wasCut![i] = cut;
    }

    void Watch()
    {
        Unwatch();
        _watched = Trees;
        _wasCut = new bool[Trees.Length];
        _cutChanged = new bool[Trees.Length];
        _sameTree = new int[Trees.Length];
        _treeIndex = new Dictionary<Tree, int>(Trees.Length, ReferenceEqualityComparer.Instance);
        _onCutChanged ??= CutChanged;
        var last = new Dictionary<Tree, int>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < Trees.Length; i++)
        {
            _sameTree[i] = -1;
            // A tree listed twice is told at each of its places.
            if (last.TryGetValue(Trees[i], out var before)) _sameTree[before] = i;
            else
            {
                _treeIndex.Add(Trees[i], i);
                Trees[i].CutChanged += _onCutChanged;
            }
            last[Trees[i]] = i;
        }
    }

    void Unwatch()
    {
        if (_watched == null || _treeIndex == null) return;
        foreach (var tree in _treeIndex.Keys) tree.CutChanged -= _onCutChanged;
        _watched = null;
        _treeIndex = null;
        _cutChanges.Clear();
    }

    void CutChanged(Tree tree)
    {
        if (_treeIndex == null || !_treeIndex.TryGetValue(tree, out var first)) return;
        for (var i = first; i >= 0; i = _sameTree[i])
        {
            if (_cutChanged[i]) continue;
            _cutChanged[i] = true;
            _cutChanges.Add(i);
        }
    }

    /// <summary>The vehicle's saws felled a tree; its trunk, if it drops one, is the log to load.</summary>
    public void PlayerCut(Transform? trunk)
    {
        _playerCut = true;
        if (trunk == null) return;
        var slot = 0;
        for (var i = 1; i < _trunks.Length; i++)
            if (_trunks[i] == null || _trunkTimes[i] < _trunkTimes[slot]) slot = i;
        _trunks[slot] = trunk;
        _trunkTimes[slot] = Time.Time;
        _trunkNear[slot] = 0f;
    }

    protected override void OnFrame()
    {
        _think -= Time.DeltaTime;
        if (_think <= 0f)
        {
            _think = ThinkSeconds;
            Think();
        }
        FitPanel();
        // The pointer only shows (and lets every press through): a game without a picture leaves it.
        if (Runtime.DrawsPicture) PlacePointer();
    }

    // A large interface or a narrow window leaves too little room beside the top corners: the line
    // shrinks to fit between them, or goes down under the coin panel, never over the coins.
    void FitPanel()
    {
        if (Panel == null) return;
        var width = Runtime.Ui.CanvasSize.X;
        var top = PanelTop;
        var scale = (width - 2f * BesideReserve) / PanelWidth;
        if (scale < BesideLeast)
        {
            top = UnderTop;
            scale = (width - 2f * UnderReserve) / PanelWidth;
        }
        scale = Math.Clamp(scale, 0.3f, 1f);
        if (Panel.Transform.LocalScale.X != scale) Panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Panel.AnchoredPosition.Y != -top) Panel.AnchoredPosition = new Vector2(0f, -top);
        var bottom = top + PanelHeight * scale;
        _pointerTopInset = bottom + (TopInset - PanelTop - PanelHeight);
        // Notices stack under the line when it stands under the coin panel.
        Runtime.Notices.Top = Panel.GameObject.ActiveSelf ? Math.Max(NoticeBoard.DefaultTop, bottom + NoticeGap) : NoticeBoard.DefaultTop;
    }

    /// <summary>The gap between the goal line and a notice under it.</summary>
    public const float NoticeGap = 14f;

    /// <summary>Chooses the goal, its line and its target from the state of the game now.</summary>
    public void Think()
    {
        var player = Player.instance;
        if (player != null) WatchCuts(player);
        MarkReached(player);
        _hasWorldTarget = false;
        _screenTarget = null;
        _line = null;
        if (player == null)
        {
            Show();
            return;
        }
        var carried = UiManager.LogsCount(-1);
        var capacity = player.BackpackCapacity();
        BackFull = capacity > 0 && carried >= capacity;
        Goal = Guide.Enabled ? Choose() : GuideGoal.None;

        if (Goal == GuideGoal.Bonus)
        {
            _line = Guide.Text(GuideGoal.Bonus);
            _screenTarget = BonusWatch;
        }
        else if (BackFull && BestIntake(player, out var intake))
        {
            _line = Guide.BackFullText;
            Aim(intake);
        }
        else if (Goal != GuideGoal.None)
        {
            Explain(Goal, player, carried);
        }
        // The way is the pointer's alone.
        if (Runtime.DrawsPicture) FindWay(player);
        Show();
    }

    GuideGoal Choose()
    {
        if (!Reached(GuideGoal.Bonus) && BonusOffered()) return GuideGoal.Bonus;
        for (var g = GuideGoal.CutTree; g <= GuideGoal.OpenLand; g++)
            if (!Reached(g)) return g;
        if (!Reached(GuideGoal.Garage) && ActiveGarage() >= 0) return GuideGoal.Garage;
        return GuideGoal.None;
    }

    // The line and the target of a goal; a goal the player cannot act on yet says what comes first.
    void Explain(GuideGoal goal, Player player, int carried)
    {
        switch (goal)
        {
            case GuideGoal.CutTree:
                _line = Guide.Text(goal);
                if (NearestTree(player, out var tree)) Aim(tree);
                return;
            case GuideGoal.PickUpLog:
            case GuideGoal.FillBack:
                if (PendingTrunk(player, out var trunk))
                {
                    _line = Guide.Text(goal);
                    Aim(trunk);
                }
                else
                {
                    _line = goal == GuideGoal.PickUpLog ? Guide.MoreLogsText : Guide.Text(goal);
                    if (NearestTree(player, out var next)) Aim(next);
                }
                return;
            case GuideGoal.Deliver:
                // A log just felled nearby is worth the detour before the long way to the sawmill.
                if (PendingTrunk(player, out var last) && Ground(last - player.Transform.Position) < NearLog * NearLog)
                {
                    _line = Guide.Text(GuideGoal.PickUpLog);
                    Aim(last);
                }
                else if (carried > 0 && BestIntake(player, out var intake))
                {
                    _line = Guide.Text(goal);
                    Aim(intake);
                }
                else
                {
                    MoreLogs(player, carried);
                }
                return;
            case GuideGoal.Collect:
                // The first logs are in, the rest of the load still on the back: unload it all first.
                if (carried > 0 && BestIntake(player, out var unload))
                {
                    _line = Guide.Text(GuideGoal.Deliver);
                    Aim(unload);
                }
                else if (RichestCoinPad(out var pad, out var coins))
                {
                    _line = coins > 0 ? Guide.Text(goal) : Guide.WaitForCoinsText;
                    Aim(pad);
                }
                else
                {
                    MoreLogs(player, carried);
                }
                return;
            case GuideGoal.Upgrade:
                if (WorkshopZone != null && UiManager.Coins >= CheapestVehicleUpgrade())
                {
                    _line = Guide.Text(goal);
                    Aim(WorkshopZone.Transform.Position);
                }
                else
                {
                    MoreLogs(player, carried);
                }
                return;
            case GuideGoal.OpenLand:
                var frame = CheapestFrame(player);
                if (frame == null)
                {
                    MoreLogs(player, carried);
                }
                else if (UiManager.Coins >= frame.NeededLogs || frame.inTrigger)
                {
                    _line = Guide.Text(goal);
                    Aim(frame.Transform.Position);
                }
                else
                {
                    MoreLogs(player, carried);
                    _line = LandLine(frame.NeededLogs - Math.Max(UiManager.Coins, 0));
                }
                return;
            case GuideGoal.Garage:
                var g = ActiveGarage();
                _line = Guide.Text(goal);
                if (g >= 0) Aim(GarageZones[g]!.Transform.Position);
                return;
        }
    }

    // The round that earns coins: coins waiting are collected, logs are loaded until the back is
    // full (the full back's cue takes over then) or the island is cut bare, and then sold.
    void MoreLogs(Player player, int carried)
    {
        if (RichestCoinPad(out var pad, out var coins) && coins > 0)
        {
            _line = Guide.Text(GuideGoal.Collect);
            Aim(pad);
            return;
        }
        if (PendingTrunk(player, out var trunk))
        {
            _line = Guide.MoreLogsText;
            Aim(trunk);
            return;
        }
        var tree = NearestTree(player, out var at, out var here);
        if (carried > 0 && !here && BestIntake(player, out var intake))
        {
            _line = Guide.Text(GuideGoal.Deliver);
            Aim(intake);
            return;
        }
        _line = Guide.MoreLogsText;
        if (tree) Aim(at);
    }

    string LandLine(int missing)
    {
        if (missing != _landNeedShown)
        {
            _landNeedShown = missing;
            _landLine = Guide.SellForLandText + Main.MoneyToString(missing) + " coins more";
        }
        return _landLine;
    }

    // The first turn of the walkable way to the target, far enough ahead to be worth heading for.
    void FindWay(Player player)
    {
        _hasWay = false;
        if (_line == null || !_hasWorldTarget) return;
        var from = player.Transform.Position;
        // A target the walkable map cannot reach (a log against a wall) is pointed at straight.
        if (NavMap.Of(Runtime).FindPath(from, _worldTarget, _path) != PathStatus.Complete) return;
        for (var i = 1; i < _path.Count; i++)
        {
            if (Ground(_path[i] - from) < 1.5f * 1.5f && i < _path.Count - 1) continue;
            _way = _path[i] with { Y = _worldTarget.Y };
            _hasWay = true;
            return;
        }
    }

    void Aim(Vector3 at)
    {
        _hasWorldTarget = true;
        _worldTarget = at;
    }

    // A goal counts as reached once the state shows it, or shows that a later step of the first
    // round was reached (an old save, a player who sold before the back was full).
    void MarkReached(Player? player)
    {
        var carried = UiManager.LogsCount(-1);
        var later = false;
        for (var g = GuideGoal.OpenLand; g >= GuideGoal.CutTree; g--)
        {
            if (later || Reached(g) || Shows(g, player, carried))
            {
                Mark(g);
                later = true;
            }
        }
        if (!Reached(GuideGoal.Garage) && GarageUsed()) Mark(GuideGoal.Garage);
        var offered = BonusOffered();
        if (offered) _bonusSeen = true;
        if (!Reached(GuideGoal.Bonus) && (BonusesManager.curActiveBonus != BonusTypes.none || (_bonusSeen && !offered))) Mark(GuideGoal.Bonus);
    }

    bool Shows(GuideGoal goal, Player? player, int carried) => goal switch
    {
        GuideGoal.CutTree => _playerCut || carried > 0,
        GuideGoal.PickUpLog => carried > 0,
        GuideGoal.FillBack => player != null && (carried >= player.BackpackCapacity() || (carried > 0 && !TreeOnThisIsland(player))),
        GuideGoal.Deliver => AnySawmillWorked(),
        GuideGoal.Collect => UiManager.Coins > 0,
        GuideGoal.Upgrade => AnyUpgradeBought(),
        GuideGoal.OpenLand => SaveKeys.Prefs.GetInt(SaveKeys.OpenedPlatforms, 0) >= 1,
        _ => false,
    };

    // Once the island is cut bare, what is carried is worth selling before crossing to another.
    bool TreeOnThisIsland(Player player)
    {
        TreeIslands();
        return StandingOn(IslandOf(player.Transform.Position));
    }

    static void Mark(GuideGoal goal)
    {
        var prefs = SaveKeys.Prefs;
        var key = Guide.Key(goal);
        if (prefs.GetInt(key, 0) != 1) prefs.SetInt(key, 1);
    }

    bool AnySawmillWorked()
    {
        var sawmills = Sawmills();
        for (var i = 0; i < sawmills.Length; i++)
        {
            var s = sawmills[i];
            if (s != null && (s.LogsCountInStorage > 0 || s.CoinsInStorageCount > 0)) return true;
        }
        return false;
    }

    bool AnyUpgradeBought()
    {
        var prefs = SaveKeys.Prefs;
        if (prefs.GetInt(SaveKeys.BackpackLevel, 1) > 1 || prefs.GetInt(SaveKeys.SpeedLevel, 1) > 1 || prefs.GetInt(SaveKeys.PowerLevel, 1) > 1) return true;
        var sawmills = Sawmills();
        for (var i = 0; i < sawmills.Length; i++)
        {
            var s = sawmills[i];
            if (s == null) continue;
            for (var b = 0; b < 3; b++)
                if (s.Level(b) > 1) return true;
        }
        return false;
    }

    bool GarageUsed()
    {
        for (var i = 0; i < Garages.Length && i < GarageZones.Length; i++)
        {
            var zone = GarageZones[i];
            if (zone != null && zone.Occupied && Garages[i].GameObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    int ActiveGarage()
    {
        for (var i = 0; i < Garages.Length && i < GarageZones.Length; i++)
            if (GarageZones[i] != null && Garages[i].GameObject.ActiveInHierarchy) return i;
        return -1;
    }

    static bool BonusOffered()
    {
        var m = BonusesManager.instance;
        return m?.BonusBanner != null && m.BonusBanner.GameObject.ActiveInHierarchy && m.BonusBanner.Transform.LocalScale.X > 0.5f;
    }

    static int CheapestVehicleUpgrade()
    {
        var prefs = SaveKeys.Prefs;
        var keys = UpgradeKeys;
        var cheapest = int.MaxValue;
        for (var k = 1; k <= 3; k++)
        {
            var level = prefs.GetInt(keys[k], SaveKeys.DefaultLevel);
            if (level < UpgradesWindow.MaxLevels[k]) cheapest = Math.Min(cheapest, UpgradesWindow.GetPrice(level));
        }
        return cheapest;
    }

    static readonly string[] UpgradeKeys = { SaveKeys.SawmillCapacityUpgrade, SaveKeys.BackpackLevel, SaveKeys.SpeedLevel, SaveKeys.PowerLevel };

    Sawmill?[] Sawmills()
    {
        var all = PlatformsManager.instance?.sawmills;
        if (all == null) return Array.Empty<Sawmill?>();
        if (!ReferenceEquals(all, _sawmillsFor))
        {
            _sawmillsFor = all;
            _intakes = new Transform?[all.Length];
            _coinPads = new Transform?[all.Length];
            for (var i = 0; i < all.Length; i++)
            {
                _intakes[i] = all[i]?.Transform.Find("IntakeZone");
                _coinPads[i] = all[i]?.Transform.Find("CoinZone");
            }
        }
        return all;
    }

    /// <summary>The intake of the open sawmill that takes the type carried most; ties go to the nearer one.</summary>
    bool BestIntake(Player player, out Vector3 at)
    {
        at = default;
        var sawmills = Sawmills();
        var best = -1;
        var bestLogs = 0;
        var bestDistance = float.MaxValue;
        var from = player.Transform.Position;
        for (var i = 0; i < sawmills.Length; i++)
        {
            var s = sawmills[i];
            var intake = _intakes[i];
            if (s == null || intake == null || !s.GameObject.ActiveInHierarchy) continue;
            var logs = UiManager.LogsCount(s.TreesType);
            if (logs <= 0) continue;
            var d = Ground(intake.Position - from);
            if (logs > bestLogs || (logs == bestLogs && d < bestDistance))
            {
                best = i;
                bestLogs = logs;
                bestDistance = d;
            }
        }
        if (best < 0) return false;
        at = _intakes[best]!.Position;
        return true;
    }

    /// <summary>The coin pad of the open sawmill with the most coins waiting, or one whose pile is still being sawn.</summary>
    bool RichestCoinPad(out Vector3 at, out int coins)
    {
        at = default;
        coins = -1;
        var sawmills = Sawmills();
        var best = -1;
        for (var i = 0; i < sawmills.Length; i++)
        {
            var s = sawmills[i];
            if (s == null || _coinPads[i] == null || !s.GameObject.ActiveInHierarchy) continue;
            var waiting = s.CoinsInStorageCount;
            if (waiting <= 0 && s.LogsCountInStorage <= 0) continue;
            if (waiting > coins)
            {
                best = i;
                coins = waiting;
            }
        }
        if (best < 0) return false;
        at = _coinPads[best]!.Position;
        return true;
    }

    /// <summary>The feedable build frame with the smallest need; ties go to the nearer one.</summary>
    static IslandFrame? CheapestFrame(Player player)
    {
        var frames = PlatformsManager.instance?.PlatfromsBuildFramesCs;
        if (frames == null) return null;
        IslandFrame? best = null;
        var bestDistance = float.MaxValue;
        var from = player.Transform.Position;
        foreach (var f in frames)
        {
            if (f == null || !f.isActive || f.NeededLogs <= 0 || !f.GameObject.ActiveInHierarchy || f.frame == null || !f.frame.GameObject.ActiveInHierarchy) continue;
            var d = Ground(f.Transform.Position - from);
            if (best == null || f.NeededLogs < best.NeededLogs || (f.NeededLogs == best.NeededLogs && d < bestDistance))
            {
                best = f;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>The nearest standing tree on the vehicle's island, or the nearest anywhere when that island has none.</summary>
    bool NearestTree(Player player, out Vector3 at) => NearestTree(player, out at, out _);

    // Only the vehicle's island is looked at while it has a tree standing; otherwise the islands
    // nearest first, until the next one's trees all stand farther than the nearest found. Either
    // way it is the tree a look over all of them would find: the nearest, the first listed on a tie.
    bool NearestTree(Player player, out Vector3 at, out bool onThisIsland)
    {
        at = default;
        var from = player.Transform.Position;
        TreeIslands();
        var here = IslandOf(from);
        var best = -1;
        var bestDistance = float.MaxValue;
        if (here >= 0) NearestIn(_islandTrees[here], from, ref best, ref bestDistance);
        onThisIsland = best >= 0;
        if (best < 0)
        {
            var groups = 0;
            for (var k = 0; k < _islandTrees.Length; k++)
            {
                // A tree on a closed island is not active: none of its trees stands.
                if (k == here || _islandTrees[k].Length == 0 || (k < Platforms.Length && !Platforms[k].ActiveInHierarchy)) continue;
                var box = _islandBoxes[k];
                var dx = MathF.Max(MathF.Max(box.X - from.X, from.X - box.Z), 0f);
                var dz = MathF.Max(MathF.Max(box.Y - from.Z, from.Z - box.W), 0f);
                _groupReach[groups] = dx * dx + dz * dz;
                _groupOrder[groups] = k;
                groups++;
            }
            Array.Sort(_groupReach, _groupOrder, 0, groups);
            for (var g = 0; g < groups && _groupReach[g] <= bestDistance; g++)
                NearestIn(_islandTrees[_groupOrder[g]], from, ref best, ref bestDistance);
        }
        if (best < 0) return false;
        at = Trees[best].Transform.Position;
        return true;
    }

    // The nearest standing tree of a group, if nearer than the best so far (or as near and listed first).
    void NearestIn(int[] group, Vector3 from, ref int best, ref float bestDistance)
    {
        for (var j = 0; j < group.Length; j++)
        {
            var i = group[j];
            var tree = Trees[i];
            if (tree.TreeCutted || !tree.CanBeCutted || !tree.GameObject.ActiveInHierarchy) continue;
            var d = Ground(tree.Transform.Position - from);
            if (d > bestDistance || (d == bestDistance && i > best)) continue;
            bestDistance = d;
            best = i;
        }
    }

    bool StandingOn(int island)
    {
        if (island < 0) return false;
        var group = _islandTrees[island];
        for (var j = 0; j < group.Length; j++)
        {
            var tree = Trees[group[j]];
            if (!tree.TreeCutted && tree.CanBeCutted && tree.GameObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    int[] TreeIslands()
    {
        if (_treeIsland != null && _treeIsland.Length == Trees.Length) return _treeIsland;
        _treeIsland = new int[Trees.Length];
        var islandOf = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance);
        for (var k = Platforms.Length - 1; k >= 0; k--) islandOf[Platforms[k]] = k;
        var groups = new List<int>[Platforms.Length + 1];
        for (var k = 0; k < groups.Length; k++) groups[k] = new List<int>();
        _islandBoxes = new Vector4[groups.Length];
        Array.Fill(_islandBoxes, new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue));
        for (var i = 0; i < Trees.Length; i++)
        {
            _treeIsland[i] = -1;
            for (var t = Trees[i].Transform; t != null; t = t.Parent)
            {
                if (!islandOf.TryGetValue(t.GameObject, out var k)) continue;
                _treeIsland[i] = k;
                break;
            }
            var group = _treeIsland[i] >= 0 ? _treeIsland[i] : Platforms.Length;
            groups[group].Add(i);
            var p = Trees[i].Transform.Position;
            var box = _islandBoxes[group];
            _islandBoxes[group] = new Vector4(MathF.Min(box.X, p.X), MathF.Min(box.Y, p.Z), MathF.Max(box.Z, p.X), MathF.Max(box.W, p.Z));
        }
        _islandTrees = new int[groups.Length][];
        for (var k = 0; k < groups.Length; k++) _islandTrees[k] = groups[k].ToArray();
        _groupReach = new float[groups.Length];
        _groupOrder = new int[groups.Length];
        return _treeIsland;
    }

    /// <summary>The open island whose middle is nearest to a point: the islands stand on a grid.</summary>
    int IslandOf(Vector3 at)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Platforms.Length; i++)
        {
            if (!Platforms[i].ActiveInHierarchy) continue;
            var d = Ground(Platforms[i].Transform.Position - at);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return best;
    }

    /// <summary>The nearest log the vehicle's saws felled lately that still lies on the ground.</summary>
    bool PendingTrunk(Player player, out Vector3 at)
    {
        at = default;
        var from = player.Transform.Position;
        var found = false;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _trunks.Length; i++)
        {
            var trunk = _trunks[i];
            if (trunk == null) continue;
            var log = trunk.GameObject.GetComponent<DroppedLog>();
            if (trunk.GameObject.IsDestroyed || !trunk.GameObject.ActiveInHierarchy || log == null || !log.Enabled || log.IsFlying
                || Time.Time - _trunkTimes[i] > TrunkMemorySeconds)
            {
                _trunks[i] = null;
                continue;
            }
            var d = Ground(trunk.Position - from);
            // Only a log that may be taken can be out of reach; one still settling is just waited for.
            if (d < 3f * 3f && trunk.GameObject.CompareTag(DroppedLog.CollectableTag) && (_trunkNear[i] += ThinkSeconds) > OutOfReachSeconds)
            {
                _trunks[i] = null;
                continue;
            }
            if (d >= bestDistance) continue;
            bestDistance = d;
            at = trunk.Position;
            found = true;
        }
        return found;
    }

    static float Ground(Vector3 v) => v.X * v.X + v.Z * v.Z;

    void Show()
    {
        if (!ReferenceEquals(_line, _shownLine))
        {
            _shownLine = _line;
            if (Line != null) Line.Text = _line ?? "";
        }
        var shown = _line != null;
        if (Panel != null && Panel.GameObject.ActiveSelf != shown) Panel.GameObject.SetActive(shown);
    }

    void PlacePointer()
    {
        if (Pointer == null) return;
        var at = Vector2.Zero;
        var rotation = 0f;
        var show = HasTarget && TryPointer(out at, out rotation);
        if (Pointer.GameObject.ActiveSelf != show) Pointer.GameObject.SetActive(show);
        if (!show) return;
        Pointer.AnchoredPosition = at;
        if (PointerImage != null) PointerImage.Rotation = rotation;
    }

    /// <summary>Where the pointer stands (canvas units, y up) and its turn in degrees clockwise from up.</summary>
    bool TryPointer(out Vector2 at, out float rotation)
    {
        at = default;
        rotation = 180f;
        var ui = Runtime.Ui;
        var canvas = ui.CanvasSize;
        var bob = PointerBob * MathF.Sin(Time.Time * 5f);
        if (_screenTarget != null)
        {
            var (min, max) = ui.CanvasRect(_screenTarget);
            at = new Vector2((min.X + max.X) / 2f, max.Y + PointerLift + bob);
            return true;
        }
        var camera = Runtime.Rendering.MainCamera;
        var screen = Runtime.Input.ScreenSize;
        if (camera == null || screen.X <= 0f || screen.Y <= 0f) return false;
        var k = ui.CanvasScale;
        var centre = canvas / 2f;
        var vehicle = Player.instance;
        if (vehicle != null && CameraProjection.WorldToScreen(camera, screen, vehicle.Transform.Position, out var vp))
            centre = new Vector2(vp.X / k, (screen.Y - vp.Y) / k);

        Vector2 direction;
        if (CameraProjection.WorldToScreen(camera, screen, _worldTarget + new Vector3(0f, 1f, 0f), out var pixel))
        {
            var point = new Vector2(pixel.X / k, (screen.Y - pixel.Y) / k);
            if (point.X >= EdgeInset && point.X <= canvas.X - EdgeInset && point.Y >= EdgeInset && point.Y <= canvas.Y - EdgeInset)
            {
                // Over the target, or under it pointing up where the goal line would hide it.
                var above = point.Y + PointerLift <= canvas.Y - _pointerTopInset;
                at = point + new Vector2(0f, above ? PointerLift + bob : -PointerLift - bob);
                // A target just under the line: the pointer under it, below the line.
                if (!above) at.Y = MathF.Min(at.Y, canvas.Y - _pointerTopInset);
                rotation = above ? 180f : 0f;
                return true;
            }
            direction = point - centre;
        }
        else
        {
            // Behind the camera: the camera never turns, so the ground's x and z are the screen's right and up.
            var d = _worldTarget - (vehicle?.Transform.Position ?? Vector3.Zero);
            direction = new Vector2(d.X, d.Z);
        }
        // Off the screen, the way leads: round the water to the bridge rather than straight at the shore.
        if (_hasWay && vehicle != null)
        {
            var w = _way - vehicle.Transform.Position;
            if (w.X * w.X + w.Z * w.Z > 1f) direction = new Vector2(w.X, w.Z);
        }
        if (direction.LengthSquared() < 1e-6f) return false;
        direction = Vector2.Normalize(direction);
        at = EdgePoint(centre, direction, canvas) - direction * bob;
        rotation = MathF.Atan2(direction.X, direction.Y) * (180f / MathF.PI);
        return true;
    }

    // Where a ray from inside the screen leaves the screen's inset rect.
    Vector2 EdgePoint(Vector2 from, Vector2 direction, Vector2 canvas)
    {
        var low = new Vector2(EdgeInset);
        var high = canvas - new Vector2(EdgeInset, _pointerTopInset);
        from = Vector2.Clamp(from, low, Vector2.Max(low, high));
        var t = float.MaxValue;
        if (direction.X > 1e-6f) t = MathF.Min(t, (high.X - from.X) / direction.X);
        if (direction.X < -1e-6f) t = MathF.Min(t, (low.X - from.X) / direction.X);
        if (direction.Y > 1e-6f) t = MathF.Min(t, (high.Y - from.Y) / direction.Y);
        if (direction.Y < -1e-6f) t = MathF.Min(t, (low.Y - from.Y) / direction.Y);
        return from + direction * MathF.Max(t, 0f);
    }
}
