using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Robots;

/// <summary>
/// A robot worker of a garage: it walks to the nearest cuttable tree of its garage, stands there
/// while its saw cuts it (the tree's own cutting step does the cutting), gathers the logs that
/// touch it, and when it carries enough or nothing is left, walks to the garage and stores them
/// one by one. Nothing of it is saved.
/// </summary>
public sealed class Robot : CuttingMachine
{
    public const string RideParameter = "Ride";
    /// <summary>Logs the back holds; the label shows the load over this.</summary>
    public const int BackCapacity = 10;
    /// <summary>At an arrival with more logs than this the robot goes to store.</summary>
    public const int GoStoreAbove = 7;
    public const float StartUpWait = 1f;
    public const float TreeArrivalDistance = 0.1f;
    public const float StorageArrivalDistance = 0.05f;
    public const float SpeedPerLevel = 0.5f;
    /// <summary>The label rises by this for every started layer of three logs.</summary>
    public const float LabelLayerHeight = 0.151f;
    public const float LabelBaseHeight = 0.367f;
    public const float LabelZ = -0.63f;
    public const int LogsPerLayer = 3;

    static readonly string[] CounterTexts = BuildCounterTexts();

    public Animator? Anim;
    public NavAgent? agent;
    /// <summary>The log places on the back, at least <see cref="BackCapacity"/>.</summary>
    public GameObject[] BackLogs = Array.Empty<GameObject>();
    /// <summary>Holder of the back counter label.</summary>
    public Transform? TrunksCounter;
    public RobotsGarage? GarageCs;
    public TextLabel? BackCounter;
    /// <summary>Logs shown on the back.</summary>
    public int curBackLogs;
    /// <summary>Logs picked up, those still flying to the back included; at most <see cref="BackCapacity"/>.</summary>
    public int curCollectedLogs;
    /// <summary>The agent runs at the garage's speed level.</summary>
    public bool defaultSpeed = true;

    // Logs that came into the volume before they could be taken (a standing trunk the saw is in):
    // they count as coming in once they become collectable while still inside.
    readonly List<Collider> _waiting = new(WaitingLogsLimit);
    const int WaitingLogsLimit = 16;
    long _pathSetFrame = -1;
    Player.OnMoveCompleteDelegate? _landing;

    public Robot() => isPlayer = false;

    /// <summary>A robot needs a tree's full cutting time.</summary>
    public override float CutTimeDecrease() => 0f;

    protected override void OnActivated()
    {
        agent = GetComponent<NavAgent>();
        KeepToWalkingArea();
        ShowBackCounter();
        // The garage may have become active first and found no agent to set.
        UpdateSpeed(-1);
        StartSequence(TryGoCutTrees());
    }

    protected override void OnDeactivated() => _waiting.Clear();

    /// <summary>How far a path may bend out round what stands between the garage and its trees.</summary>
    public const float PathSlack = 2.5f;

    /// <summary>
    /// Tells the renderer where this robot walks: between its garage and the trees or hay it cuts,
    /// the whole robot within reach of its saw. While it walks in there, its moves cost culling
    /// nothing; a path that bends out farther is still drawn right, only followed move by move.
    /// </summary>
    void KeepToWalkingArea()
    {
        var bound = GetComponent<MotionBound>();
        var garage = GarageCs;
        if (bound == null || garage == null) return;
        var min = Transform.Position;
        var max = min;
        void Take(Transform? t)
        {
            if (t == null) return;
            var p = t.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Take(garage.Transform);
        Take(garage.logsToStoragePoint);
        foreach (var tree in garage.WoodsToCut) Take(tree?.Transform);
        foreach (var hay in garage.WoodsToCutHay) Take(hay?.Transform);
        var reach = new Vector3(bound.Radius * MeshGrid.MaxAxis(Transform.WorldMatrix) + PathSlack);
        min -= reach;
        max += reach;
        if (bound.HasArea && bound.AreaMin == min && bound.AreaMax == max) return;
        bound.SetArea(min, max);
    }

    /// <summary>Speed level × 0.5 and acceleration = level; −1 reads the garage's saved level.</summary>
    public void UpdateSpeed(int SpeedLevel)
    {
        if (agent == null) return;
        var level = SpeedLevel;
        if (level == -1) level = GarageCs != null ? GarageCs.SpeedLevel() : Core.SaveKeys.DefaultLevel;
        // A damaged save's negative level stops the robot rather than the game.
        level = Math.Max(level, 0);
        agent.Speed = level * SpeedPerLevel;
        agent.Acceleration = level;
    }

    protected override void OnFrame()
    {
        // The label over the load only shows: a game without a picture leaves it where it is.
        if (TrunksCounter != null && Runtime.DrawsPicture)
        {
            var camera = Runtime.Rendering.MainCamera;
            if (camera != null) TrunksCounter.LookAt(camera.Transform.Position, Vector3.UnitY);
            TrunksCounter.LocalPosition = new Vector3(0f, LabelHeight(curBackLogs), LabelZ);
        }
        if (SpeedWhileCutting != -1f)
        {
            if (agent != null) agent.Speed = SpeedWhileCutting;
            defaultSpeed = false;
        }
        else if (!defaultSpeed)
        {
            UpdateSpeed(-1);
            defaultSpeed = true;
        }
    }

    /// <summary>0.367 with no logs, then 0.151 higher for every started layer of three.</summary>
    public static float LabelHeight(int backLogs) => MathF.Ceiling(backLogs / (float)LogsPerLayer) * LabelLayerHeight + LabelBaseHeight;

    IEnumerator<Wait> TryGoCutTrees()
    {
        yield return Wait.Seconds(StartUpWait);
        if (GameObject.ActiveInHierarchy) GoCutTrees();
    }

    // Each trip is one routine, made with the robot and run again for every trip: a robot makes
    // trips as long as the game runs.
    CutTrip? _cutTrip;
    StoreTrip? _storeTrip;

    protected override void OnCreated()
    {
        base.OnCreated();
        _cutTrip = new CutTrip(this);
        _storeTrip = new StoreTrip(this);
    }

    // A trip of the kind already under way goes on as it is.
    void GoCutTrees() => (_cutTrip ??= new CutTrip(this)).Start();

    void GoPutToStorage() => (_storeTrip ??= new StoreTrip(this)).Start();

    /// <summary>
    /// Trips to trees until it is time to store. An arrival that calls for another trip starts it at
    /// once, in the same frame, as a fresh routine would; a robot standing at a tree that is still
    /// there arrives again every frame, so this loops rather than making a routine per frame.
    /// </summary>
    sealed class CutTrip : Routine
    {
        readonly Robot _r;
        RobotsGarage? _garage;

        public CutTrip(Robot robot) : base(robot)
        {
            _r = robot;
            Phases(Begin, FindTree, Ride);
        }

        RoutineStep Begin()
        {
            _garage = _r.GarageCs;
            return _garage == null || _r.agent == null ? Done : Next;
        }

        // Until there is room in the storage and a tree to cut, and one is found.
        RoutineStep FindTree()
        {
            var garage = _garage!;
            if (!(garage.StorageWoodsCount < garage.StorageCapacity() && garage.isAnyTreeAvailable())) return Frame;
            var target = garage.GetAvailableTree(_r.Transform);
            if (target == null) return Frame;
            _r.SetDestination(target.Position);
            return Next;
        }

        RoutineStep Ride()
        {
            if (!_r.Arrived(TreeArrivalDistance)) return Frame;
            _r.Anim?.SetBool(RideParameter, false);
            if (_r.curCollectedLogs <= GoStoreAbove && _garage!.isAnyTreeAvailable()) return Back;
            _r.GoPutToStorage();
            return Done;
        }

        protected override void Ended() => _garage = null;
    }

    /// <summary>To the garage's storage point, then one log a frame into the storage while it has room; then trips to trees again.</summary>
    sealed class StoreTrip : Routine
    {
        readonly Robot _r;
        RobotsGarage? _garage;

        public StoreTrip(Robot robot) : base(robot)
        {
            _r = robot;
            Phases(Begin, Ride, Unload);
        }

        RoutineStep Begin()
        {
            var garage = _garage = _r.GarageCs;
            if (garage == null || _r.agent == null) return Done;
            _r.SetDestination(garage.logsToStoragePoint != null ? garage.logsToStoragePoint.Position : garage.Transform.Position);
            return FrameThenNext;
        }

        RoutineStep Ride()
        {
            if (!_r.Arrived(StorageArrivalDistance)) return Frame;
            _r.Anim?.SetBool(RideParameter, false);
            return Next;
        }

        RoutineStep Unload()
        {
            var garage = _garage!;
            if (_r.curBackLogs > 0 && garage.StorageWoodsCount < garage.StorageCapacity())
            {
                _r.curBackLogs--;
                _r.curCollectedLogs--;
                _r.BackLogs[_r.curBackLogs].SetActive(false);
                garage.AddLog();
                _r.ShowBackCounter();
                return Frame;
            }
            _r.GoCutTrees();
            return Done;
        }

        protected override void Ended() => _garage = null;
    }

    void SetDestination(Vector3 point)
    {
        agent!.SetDestination(point);
        _pathSetFrame = Time.FrameCount;
        Anim?.SetBool(RideParameter, true);
    }

    /// <summary>
    /// The agent is at its path's end. Never while game time stands still. The engine finds a path
    /// at once, so a path asked for in this frame counts as pending: otherwise a robot standing at
    /// the tree it cuts would set out and arrive again and again within one frame.
    /// </summary>
    bool Arrived(float within)
    {
        if (Time.TimeScale == 0f) return false;
        var a = agent!;
        if (a.PathPending || _pathSetFrame == Time.FrameCount) return false;
        return a.RemainingDistance < within;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(DroppedLog.CollectableTag))
        {
            if (_waiting.Count < WaitingLogsLimit && go.GetComponent<DroppedLog>() != null && !_waiting.Contains(other)) _waiting.Add(other);
            return;
        }
        PickUp(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (_waiting.Count == 0 || !other.GameObject.CompareTag(DroppedLog.CollectableTag)) return;
        if (!_waiting.Remove(other)) return;
        PickUp(other);
    }

    protected override void OnTriggerExit(Collider other) => _waiting.Remove(other);

    /// <summary>A collectable log that touches the robot flies to the next free back place, up to ten.</summary>
    void PickUp(Collider other)
    {
        if (curCollectedLogs > BackCapacity - 1) return;
        var go = other.GameObject;
        var log = go.GetComponent<DroppedLog>();
        if (log == null) return;
        var body = go.GetComponent<Rigidbody>() ?? other.AttachedRigidbody;
        if (body != null) body.IsKinematic = true;
        go.Tag = DroppedLog.TakenTag;
        curCollectedLogs++;
        log.MoveToTarget(BackLogs[curBackLogs].Transform, _landing ??= Landing);
    }

    void Landing()
    {
        BackLogs[curBackLogs].SetActive(true);
        curBackLogs++;
        ShowBackCounter();
        for (var i = curBackLogs + 1; i < BackLogs.Length; i++) BackLogs[i].SetActive(false);
    }

    void ShowBackCounter()
    {
        if (BackCounter == null) return;
        BackCounter.Text = (uint)curBackLogs < (uint)CounterTexts.Length
            ? CounterTexts[curBackLogs]
            : curBackLogs.ToString(CultureInfo.InvariantCulture) + "/" + BackCapacity.ToString(CultureInfo.InvariantCulture);
    }

    static string[] BuildCounterTexts()
    {
        var texts = new string[BackCapacity + 1];
        for (var i = 0; i <= BackCapacity; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + BackCapacity.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
