using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Forest;

/// <summary>
/// One cuttable tree. A saw that stays in its capsule trigger long enough makes it fall: the trunk
/// drops as a log (or shrinks away), the leaves fly off, a garden tree throws coins. 1.5 s later the
/// tree hides and hands itself to its area manager or its garden, which later put it back. A
/// standing tree does nothing per frame; the cutting runs from the trigger's stay reports. Its
/// trunk and leaf bodies stay out of the physics world (switched off) until the cut: standing,
/// nothing moves them.
/// </summary>
public sealed class Tree : Component, IResetable
{
    public const string OnCutTrigger = "OnCut";
    public const float StandingTrunkScale = 1.22f;
    public const float DroppedTrunkScale = 0.976f;
    public const float CommonLeafScale = 1.22f;
    /// <summary>The machine is slowed to 0.25 / (cut time) while it cuts, so it crawls 0.25 units per cut.</summary>
    public const float CuttingCrawl = 0.25f;
    public const float TrunkPush = 4f;
    public const float LeafPush = 2f;
    public const float LeafLift = 1.4f;
    public const float ShrinkDelay = 1f;
    public const float ShrinkTime = 0.5f;
    public const float TrunkShrinkTime = 0.7f;
    /// <summary>How far from the tree's foot, in world units, its crown and what a cut throws off get before the tree goes.</summary>
    public const float FlightReach = 9f;
    public static readonly Vector3 FallenTrunkCenterOfMass = new(0f, 2f, 0f);

    /// <summary>Crown shape: 2 pine, 3 palm, 6 mushroom, any other the common leaves.</summary>
    public int treeType;
    public float StartCutTime = 1f;
    public float CutTime;
    /// <summary>Kinematic (and switched off) while standing; its object carries the <see cref="DroppedLog"/> the cut turns on.</summary>
    public Rigidbody? Trunk;
    public Animator? LeafParentAnim;
    /// <summary>The crown's colour, for the leaves that burst from a cut.</summary>
    public Color LeafColor = Color.FromHex("#5DAE3B");
    static readonly Vector3 CutEffectLift = new(0f, 1.2f, 0f);
    public Rigidbody[] LeafRBs = Array.Empty<Rigidbody>();
    /// <summary>Tells the renderer, from a cut until the tree stands again, where the flying parts stay.</summary>
    public MotionBound? Flight;
    /// <summary>Given to the fallen trunk; when none, the trunk's material never changes.</summary>
    public Material? DroppedTrunkMat;
    public Material? TrunkStartMat;
    public MeshRenderer? TrunkRenderer;
    /// <summary>The fallen trunk becomes a collectable log; otherwise it shrinks away and yields nothing.</summary>
    public bool DropTrunk = true;
    /// <summary>Throws coins worth its garden's reward when cut.</summary>
    public bool DropCoins;
    public Template? Coin;
    bool _cut;

    /// <summary>Felled, until the tree stands again.</summary>
    public bool TreeCutted
    {
        get => _cut;
        set
        {
            if (_cut == value) return;
            _cut = value;
            CutChanged?.Invoke(this);
        }
    }

    /// <summary>Raised whenever <see cref="TreeCutted"/> changes: who watches the whole forest hears of the few trees that changed.</summary>
    public event Action<Tree>? CutChanged;

    public bool CanBeCutted = true;
    public Vector3 startScale;
    public Transform? trunkParent;
    public Garden? garden;
    public TreesManager? TreesManager;
    public bool TreeAddedToCount;

    CapsuleCollider? _capsule;
    Action? _removal;
    CoinsDrop? _coins;

    /// <summary>The trigger volume the saws must stay in.</summary>
    public CapsuleCollider? Capsule => _capsule ??= GetComponent<CapsuleCollider>();

    protected override void OnCreated() => _removal = Removal;

    protected override void OnFirstFrame()
    {
        startScale = Transform.LocalScale;
        trunkParent = Trunk?.Transform.Parent;
        if (DroppedTrunkMat != null && TrunkRenderer != null) TrunkStartMat = TrunkRenderer.Material;
    }

    protected override void OnActivated()
    {
        if (TreeAddedToCount || TreesManager == null) return;
        TreesManager.AddMember();
        TreeAddedToCount = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag(Saws.SawTag) || TreeCutted || !CanBeCutted) return;
        var m = other.GameObject.GetComponent<Saws>()?.CuttingMachine;
        if (m == null) return;
        var limit = StartCutTime - m.CutTimeDecrease();
        // Compared before adding: the cut comes on the first step that finds the time reached.
        if (CutTime < limit)
        {
            CutTime += Time.FixedDeltaTime;
            m.SpeedWhileCutting = CuttingCrawl / (StartCutTime - m.CutTimeDecrease());
            return;
        }
        CutTree(m);
        if (DropCoins && garden != null && Coin != null) _coins = CoinThrow.Throw(this, Coin, Transform.Position, garden.reward, _coins);
        TreeCutted = true;
        if (m.isPlayer) BonusesManager.instance?.TrySpawnBonus(FromVehicle());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Saws.SawTag)) return;
        var m = other.GameObject.GetComponent<Saws>()?.CuttingMachine;
        if (m != null) m.SpeedWhileCutting = -1f;
    }

    /// <summary>Makes the tree fall; the cutting step calls it once the cut time is reached.</summary>
    public void CutTree(CuttingMachine m)
    {
        if (Flight != null) Flight.Holding = true;
        m.SpeedWhileCutting = -1f;
        if (Capsule != null) Capsule.Enabled = false;
        if (m.isPlayer)
        {
            SoundManager.instance?.ChopSound();
            Statistics.Add(Statistics.TreesCut);
        }
        Effects.Raise(this, Effects.Cut, Transform.Position + CutEffectLift, LeafColor);

        if (Trunk != null)
        {
            Trunk.Enabled = true;
            if (DropTrunk)
            {
                Trunk.CenterOfMass = FallenTrunkCenterOfMass;
                var log = Trunk.GetComponent<DroppedLog>();
                if (log != null)
                {
                    log.Enabled = true;
                    // A robot stands at the tree and takes its log at once.
                    if (!m.isPlayer) log.SetToCollectable();
                }
                Trunk.Transform.SetParent(null);
                Trunk.Transform.LocalScale = new Vector3(DroppedTrunkScale);
            }
            else
            {
                Trunk.Transform.ScaleTo(Vector3.Zero, TrunkShrinkTime).SetRecyclable();
            }
            Trunk.IsKinematic = false;
            // Away from the player's vehicle, whoever cut.
            Trunk.AddImpulse(TrunkPush * FromVehicle());
            if (DroppedTrunkMat != null && TrunkRenderer != null) TrunkRenderer.Material = DroppedTrunkMat;
        }

        foreach (var leaf in LeafRBs)
        {
            leaf.Enabled = true;
            leaf.IsKinematic = false;
            var rx = GameRandom.Range(-1, 1);
            var rz = GameRandom.Range(-1, 1);
            var d = MathX.NormalizeSafe(new Vector3(rx, 0f, rz));
            leaf.AddImpulse(LeafPush * (d + new Vector3(0f, LeafLift, 0f)));
        }

        LeafParentAnim?.SetTrigger(OnCutTrigger);
        Transform.ScaleTo(Vector3.Zero, ShrinkTime).SetDelay(ShrinkDelay).SetRecyclable().OnComplete(_removal ??= Removal);
    }

    // 1.5 s after the cut.
    void Removal()
    {
        GameObject.SetActive(false);
        if (garden != null) garden.TreeCutted();
        else TreesManager?.TreeRemoved(this);
    }

    public void SetToCanBeCutted() => CanBeCutted = true;

    /// <summary>Standing again: the same trunk is brought back, even from the ground, and is no longer collectable.</summary>
    public void ResetTree()
    {
        if (Flight != null) Flight.Holding = false;
        Transform.LocalScale = startScale;
        LeafRestPose();
        if (Trunk != null)
        {
            Trunk.IsKinematic = true;
            Trunk.Enabled = false;
            var log = Trunk.GetComponent<DroppedLog>();
            if (log != null) log.Enabled = false;
            Trunk.GameObject.Tag = GameObject.DefaultTag;
            PlaceTrunk(TreeDefault.Trunk);
        }
        if (DroppedTrunkMat != null && TrunkRenderer != null && TrunkStartMat != null) TrunkRenderer.Material = TrunkStartMat;
        Trunk?.GameObject.SetActive(true);
        if (Capsule != null) Capsule.Enabled = true;
        TreeCutted = false;
        CutTime = 0f;
        GameObject.SetActive(true);
    }

    /// <summary>A garden sprout: the trunk a little lower, the crown hidden, not cuttable. The cut progress stays.</summary>
    public void ResetCoinTree()
    {
        if (Flight != null) Flight.Holding = false;
        Transform.LocalScale = startScale;
        LeafRestPose();
        if (Trunk != null)
        {
            Trunk.IsKinematic = true;
            Trunk.Enabled = false;
        }
        HideCrownPart(LeafRBs[0]);
        HideCrownPart(LeafRBs[2]);
        if (Trunk != null)
        {
            PlaceTrunk(TreeDefault.CoinTreeTrunk);
            Trunk.GameObject.SetActive(true);
        }
        if (Capsule != null) Capsule.Enabled = true;
        TreeCutted = false;
        CanBeCutted = false;
    }

    static void HideCrownPart(Rigidbody leaf)
    {
        var parent = leaf.Transform.Parent;
        if (parent != null) parent.LocalScale = Vector3.Zero;
    }

    void PlaceTrunk(PosData pose)
    {
        var t = Trunk!.Transform;
        t.SetParent(trunkParent, keepWorldPose: false);
        t.LocalPosition = pose.Pos;
        t.LocalRotation = pose.Rot;
        t.LocalScale = new Vector3(StandingTrunkScale);
    }

    /// <summary>Every leaf back on its shape's table, kinematic again.</summary>
    void LeafRestPose()
    {
        var table = TreeDefault.LeavesOf(treeType);
        var scale = ReferenceEquals(table, TreeDefault.Leaves) ? new Vector3(CommonLeafScale) : Vector3.One;
        for (var i = 0; i < LeafRBs.Length; i++)
        {
            var leaf = LeafRBs[i];
            leaf.IsKinematic = true;
            leaf.Enabled = false;
            var t = leaf.Transform;
            t.LocalPosition = table[i].Pos;
            t.LocalRotation = table[i].Rot;
            t.LocalScale = scale;
        }
    }

    /// <summary>The unit vector from the player's vehicle to this tree (zero without a vehicle or at one place).</summary>
    Vector3 FromVehicle()
    {
        var vehicle = Player.instance;
        return vehicle == null ? Vector3.Zero : MathX.NormalizeSafe(Transform.Position - vehicle.Transform.Position);
    }
}
