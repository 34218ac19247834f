using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Bonuses;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Forest;

/// <summary>
/// One cuttable patch of grass or tea. Cut like a tree, but the patch itself never moves: its grass
/// top vanishes and a fresh haystack is thrown out, or, in a garden, it throws coins and disappears.
/// </summary>
public sealed class Hay : Component, IResetable
{
    /// <summary>The grass top of a type-4 patch is modelled a hundredth of its standing size.</summary>
    public const float HayTopScale = 100f;
    public static readonly Vector3 HaystackLift = new(0f, 3f, 0f);
    public const float HaystackPush = 3f;
    public static readonly Vector3 HaystackJump = new(0f, 3f, 0f);
    public static readonly Vector3 PlantingBottomPosition = new(-0.1f, -1.009f, -0.16f);
    public static readonly Vector3 PlantingTopPosition = new(-0.1189815f, -0.46274567f, -0.16f);

    /// <summary>Kind of patch: 4 stands its grass top at scale 100, any other at scale 1.</summary>
    public int treeType;
    public float StartCutTime = 1f;
    public float CutTime;
    public bool TreeCutted;
    public bool CanBeCutted = true;
    public Garden? garden;
    public TreesManager? TreesManager;
    public bool TreeAddedToCount;
    public Transform? BottomPart;
    public Transform? TopGrass;
    /// <summary>The tea-plant model of tea patches; none on grass.</summary>
    public Transform? TeaPlant;
    /// <summary>The bundle a cut throws; it carries the <see cref="DroppedLog"/> of the patch's log type.</summary>
    public Template? Haystack;
    public bool DropCoins;
    public Template? Coin;

    CapsuleCollider? _capsule;
    CoinsDrop? _coins;

    public CapsuleCollider? Capsule => _capsule ??= GetComponent<CapsuleCollider>();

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
        if (CutTime < limit)
        {
            CutTime += Time.FixedDeltaTime;
            m.SpeedWhileCutting = Tree.CuttingCrawl / (StartCutTime - m.CutTimeDecrease());
            return;
        }
        // Set first: a garden that resets its patches inside this cut leaves this one reset.
        TreeCutted = true;
        CutTree(m);
        if (DropCoins && garden != null && Coin != null)
        {
            var reward = garden.reward;
            CoinThrow.Split(reward, out var drops, out var perCoin);
            // Composed only for a log that keeps it: a cut makes no text for nobody.
            if (Log.Default.IsEnabled(LogLevel.Info)) Log.Default.Info("DropCoins " + Decimal(reward) + " " + Decimal(drops) + " " + Decimal(perCoin));
            _coins = CoinThrow.Throw(this, Coin, Transform.Position, reward, _coins);
        }
        if (m.isPlayer) BonusesManager.instance?.TrySpawnBonus(FromVehicle());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(Saws.SawTag)) return;
        var m = other.GameObject.GetComponent<Saws>()?.CuttingMachine;
        if (m != null) m.SpeedWhileCutting = -1f;
    }

    /// <summary>The colour of the chaff a cut throws up.</summary>
    public Color ChaffColor = Color.FromHex("#E8C95A");

    /// <summary>The cut: the grass top goes and a haystack flies out (a garden patch just disappears).</summary>
    public void CutTree(CuttingMachine m)
    {
        m.SpeedWhileCutting = -1f;
        if (Capsule != null) Capsule.Enabled = false;
        if (m.isPlayer)
        {
            SoundManager.instance?.ChopSound();
            Statistics.Add(garden != null ? Statistics.TreesCut : Statistics.HayCut);
        }
        Effects.Raise(this, Effects.Chaff, (TopGrass != null ? TopGrass.Position : Transform.Position) + new Vector3(0f, 0.3f, 0f), ChaffColor);

        if (garden != null)
        {
            garden.TreeCutted();
            GameObject.SetActive(false);
            return;
        }

        if (TopGrass != null) TopGrass.LocalScale = Vector3.Zero;
        if (Haystack != null)
        {
            var from = TopGrass != null ? TopGrass.Position : Transform.Position;
            var stack = Runtime.Instantiate(Haystack, from + HaystackLift);
            if (m.isPlayer)
            {
                // Towards the vehicle and up.
                var toCutter = MathX.NormalizeSafe(m.Transform.Position - Transform.Position);
                stack.GetComponent<Rigidbody>()?.AddImpulse(HaystackPush * toCutter + HaystackJump);
            }
            else
            {
                // It falls onto the robot, which takes it at once.
                stack.GetComponent<DroppedLog>()?.SetToCollectable();
            }
        }
        TreesManager?.TreeRemoved(this);
    }

    public void SetToCanBeCutted() => CanBeCutted = true;

    public void ResetTree()
    {
        if (Capsule != null) Capsule.Enabled = true;
        if (TopGrass != null) TopGrass.LocalScale = new Vector3(treeType == 4 ? HayTopScale : 1f);
        TreeCutted = false;
        CutTime = 0f;
    }

    /// <summary>A garden patch's planting pose; its cut progress, activity and grass-top scale stay as they are.</summary>
    public void ResetCoinTree()
    {
        TreeCutted = false;
        CanBeCutted = false;
        if (Capsule != null) Capsule.Enabled = true;
        if (TeaPlant == null)
        {
            if (BottomPart != null) BottomPart.LocalPosition = PlantingBottomPosition;
            if (TopGrass != null) TopGrass.LocalPosition = PlantingTopPosition;
        }
        else
        {
            if (BottomPart != null) BottomPart.LocalScale = Vector3.Zero;
            if (TopGrass != null) TopGrass.LocalScale = Vector3.Zero;
            TeaPlant.LocalScale = Vector3.One;
        }
    }

    Vector3 FromVehicle()
    {
        var vehicle = Player.instance;
        return vehicle == null ? Vector3.Zero : MathX.NormalizeSafe(Transform.Position - vehicle.Transform.Position);
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
