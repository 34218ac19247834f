using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Forest;

/// <summary>
/// A planting plot with 20 places. Standing in its zone with logs of its type plants them one by
/// one; when all 20 are planted the plants grow and become cuttable coin trees (or coin patches).
/// After the 20th cut they turn back into sprouts and wait to be planted again. Nothing is saved.
/// </summary>
public sealed class Garden : Component
{
    public const int Places = 20;
    public const int RewardPerRatio = 4;
    public const float FlightTime = 0.05f;
    public const float TurnTime = 0.1f;
    /// <summary>Where a planted log flies to, from its place.</summary>
    public static readonly Vector3 PlantOffset = new(0f, 0f, 1f);

    static readonly string[] CounterTexts = BuildCounterTexts();

    /// <summary>The log type planted here; also chooses the earning ratio of the reward.</summary>
    public int TreesType;
    /// <summary>The plants in planting order, each with an <see cref="IResetable"/> and a clip player.</summary>
    public GameObject[] Trees = Array.Empty<GameObject>();
    public TextLabel? SproutsCounter;
    public TextLabel? RewardText;
    public int SproutsCount;
    public float PlantDelay = 0.12f;
    public float PrevPlantTime;
    public int CuttedTrees;
    /// <summary>Coins one plant pays when cut.</summary>
    public int reward = 1;

    // The planting in flight.
    public GameObject? LogGo;
    public Vector3 StartLogPos;
    public Quaternion StartLogRot;

    IResetable?[] _plants = Array.Empty<IResetable?>();
    ClipPlayer?[] _clips = Array.Empty<ClipPlayer?>();
    PlantGrowth?[] _growths = Array.Empty<PlantGrowth?>();
    Action? _updateReward;
    Action? _landing;

    protected override void OnCreated()
    {
        _updateReward = UpdateReward;
        _landing = Landing;
        _plants = new IResetable?[Trees.Length];
        _clips = new ClipPlayer?[Trees.Length];
        _growths = new PlantGrowth?[Trees.Length];
        for (var i = 0; i < Trees.Length; i++)
        {
            _plants[i] = Trees[i].GetComponent<IResetable>();
            _clips[i] = Trees[i].GetComponent<ClipPlayer>();
            _growths[i] = Trees[i].GetComponent<PlantGrowth>();
        }
    }

    protected override void OnActivated()
    {
        UpdateReward();
        Main.onTuningFetched.Subscribe(_updateReward!);
    }

    protected override void OnDeactivated() => Main.onTuningFetched.Unsubscribe(_updateReward!);

    /// <summary>Four times the earning ratio of the garden's type (limited to 1..1000), shown on the reward label.</summary>
    public void UpdateReward()
    {
        reward = RewardPerRatio * Main.EarnRatio(TreesType);
        if (RewardText != null) RewardText.Text = reward.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the stay event of the garden's zone: plants one log when allowed.</summary>
    public void PlantTree()
    {
        if (SproutsCount >= Places) return;
        if (Time.Time - PrevPlantTime <= PlantDelay) return;
        if (UiManager.LogsCount(TreesType) < 1) return;
        var vehicle = Player.instance;
        if (vehicle == null) return;
        // None while the vehicle's logs of this type are still flying onto its back.
        LogGo = vehicle.GetLog(TreesType);
        if (LogGo == null) return;
        var log = LogGo.Transform;
        StartLogPos = log.LocalPosition;
        StartLogRot = log.LocalRotation;
        var place = Trees[SproutsCount].Transform;
        var flight = Runtime.Tweens.Sequence();
        flight.Append(log.MoveTo(place.Position + PlantOffset, FlightTime).SetEase(Ease.InOutQuad));
        flight.Join(log.RotateTo(place.Rotation, TurnTime).SetEase(Ease.InOutQuad));
        flight.OnComplete(_landing!);
        PrevPlantTime = Time.Time;
    }

    // The log is used up and the sprout shows at its place; the 20th makes the whole garden grow.
    void Landing()
    {
        if (LogGo != null)
        {
            LogGo.Transform.LocalPosition = StartLogPos;
            LogGo.Transform.LocalRotation = StartLogRot;
        }
        Player.instance?.RemoveLog(TreesType);
        Trees[SproutsCount].SetActive(true);
        SproutsCount++;
        if (SproutsCounter != null) SproutsCounter.Text = CounterTexts[SproutsCount];
        if (SproutsCount == Places)
        {
            Statistics.Add(Statistics.GardensPlanted);
            for (var i = 0; i < Places; i++)
            {
                if (_growths[i] != null) _growths[i]!.Grow();
                else _clips[i]?.Play(PlantGrowth.GrowClip, PlantGrowth.GrowSeconds);
                _plants[i]?.SetToCanBeCutted();
            }
            SproutsCounter?.GameObject.SetActive(false);
        }
        SoundManager.instance?.PickSound();
    }

    /// <summary>A plant was cut; the 20th turns them all back into sprouts.</summary>
    public void TreeCutted()
    {
        CuttedTrees++;
        if (CuttedTrees < Places) return;
        SproutsCount = 0;
        CuttedTrees = 0;
        if (SproutsCounter != null)
        {
            SproutsCounter.Text = CounterTexts[0];
            SproutsCounter.GameObject.SetActive(true);
        }
        for (var i = 0; i < Places; i++) _plants[i]?.ResetCoinTree();
    }

    static string[] BuildCounterTexts()
    {
        var texts = new string[Places + 1];
        for (var i = 0; i <= Places; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + "/" + Places.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
