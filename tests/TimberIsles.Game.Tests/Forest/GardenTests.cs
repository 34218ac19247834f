/*
 * Follows a garden through its whole cycle: logs carried on the vehicle are planted one by one,
 * the full garden grows, its plants are cut for coins, and it turns back into sprouts. Start
 * builds a fresh ForestWorld and garden for a test and must run before Load or StayInZone, which
 * use both. Load puts logs on the vehicle, StayInZone parks it where the garden takes them, and
 * stepping the host then does the planting. Other tests cover the reward, which follows a tuning
 * value in the preferences.
 */
using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Storage;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Forest;

public class GardenTests : GameTest
{
    static readonly Vector3 GardenAt = new(0f, 0f, 15f);

    ForestWorld _w = null!;
    Garden _garden = null!;

    /// <summary>
    /// Preferences that the garden should see from the beginning have to be filled in before this
    /// call, because the garden is built and stepped here.
    /// </summary>
    void Start(MemoryPreferences? prefs = null)
    {
        _w = new ForestWorld(prefs);
        // Out of the vehicle's reach until a test drives it into the zone.
        _garden = ForestTemplates.Garden(1, GardenAt);
        _w.Host.Add(_garden.GameObject);
        _w.Host.Step();
    }

    /// <summary>Logs on the vehicle's back, as the hand-over of a robot garage puts them there.</summary>
    void Load(int type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The log count in UiManager and the logs shown on the vehicle's back are separate
            // records, so both are raised for each log. The count is passed as the present number
            // plus one.
            UiManager.AddLog(type, UiManager.LogsCount(type) + 1);
            _w.Vehicle.AddLog(type);
        }
    }

    /// <summary>
    /// The vehicle backs into the front of the zone, its saws turned away from the plants; the
    /// physics world reports it staying there every step.
    /// </summary>
    void StayInZone()
    {
        // With the garden at z = 15 this puts the vehicle at z = 10.8. It stays there for the rest
        // of the test, so logs loaded later are planted too.
        _w.Vehicle.Transform.Position = GardenAt + new Vector3(0f, 0f, -4.2f);
        _w.Vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData(25, 100)]
    [InlineData(2000, 4000)]
    [InlineData(0, 4)]
    public void The_reward_is_four_times_the_earning_ratio_of_the_garden_type(int? ratio, int reward)
    {
        // The cases show the limits of the ratio: a missing key and 0 both count as 1 and pay 4,
        // 25 pays 100, and 2000 is held at 1000 and pays 4000.
        var prefs = new MemoryPreferences();
        if (ratio is { } r) prefs.SetInt("EarnRatio-1", r);
        Start(prefs);
        Assert.Equal(reward, _garden.reward);
        Assert.Equal(reward.ToString(CultureInfo.InvariantCulture), _garden.RewardText!.Text);
    }

    [Fact]
    public void New_tuning_changes_the_reward_while_the_garden_is_active()
    {
        Start();
        // Writing the preference is not enough by itself; the garden takes the new ratio when the
        // event is raised, giving 4 * 7 = 28.
        SaveKeys.Prefs.SetInt("EarnRatio-1", 7);
        Main.onTuningFetched.Raise();
        Assert.Equal(28, _garden.reward);
        Assert.Equal("28", _garden.RewardText!.Text);

        // An inactive garden does not follow the event. Had it listened, the reward would now be 4
        // * 9 = 36.
        _garden.GameObject.SetActive(false);
        SaveKeys.Prefs.SetInt("EarnRatio-1", 9);
        Main.onTuningFetched.Raise();
        Assert.Equal(28, _garden.reward);
    }

    [Fact]
    public void Staying_in_the_zone_plants_twenty_of_thirty_logs_about_one_every_0_12_s_then_stops()
    {
        Start();
        Load(1, 30);
        StayInZone();
        var landings = new List<double>();
        var seen = 0;
        // Runs 300 frames, five seconds. Twenty plantings at no more than 0.17 s apart need about
        // 3.4 s, so the remaining time shows that planting stops at twenty with logs still on
        // hand.
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            _w.Host.Step();
            if (_garden.SproutsCount == seen) continue;
            seen = _garden.SproutsCount;
            landings.Add(_w.Host.Runtime.Clock.TimeAsDouble);
            Assert.True(_garden.Trees[seen - 1].ActiveSelf);
            // A count of n means Trees[n - 1] has just appeared and Trees[n] is still hidden. At
            // 20 there is no next plant to look at, hence the guard.
            if (seen < Garden.Places) Assert.False(_garden.Trees[seen].ActiveSelf);
            if (seen < Garden.Places) Assert.Equal(seen + "/20", _garden.SproutsCounter!.Text);
        }
        Assert.Equal(Garden.Places, _garden.SproutsCount);
        Assert.Equal(10, UiManager.LogsCount(1));
        Assert.Equal(10, _w.Vehicle.BackLogs.Count(b => b.ActiveSelf));
        // Landings fall on whole frames of 1/60 s, so an interval of 0.12 s cannot be met exactly:
        // 7 frames are 0.117 s and 8 are 0.133 s. The range admits gaps of 8 to 10 frames.
        for (var i = 1; i < landings.Count; i++) Assert.InRange(landings[i] - landings[i - 1], 0.12, 0.17);
        Assert.Equal(Garden.Places, _w.Sounds.Count(s => s == "Pick"));
    }

    [Fact]
    public void A_planted_log_flies_to_its_place_and_goes_back_to_its_slot_when_it_lands()
    {
        Start();
        Load(1, 2);
        var slot = _w.Vehicle.GetLog(1)!;
        // Taken before the flight, because the same log object leaves its slot and has to return
        // to this exact local position.
        var home = slot.Transform.LocalPosition;
        _w.StepSeconds(0.2);
        _garden.PlantTree();
        // A second one this soon is refused.
        _garden.PlantTree();
        _w.Host.Step(4);
        // After four frames the log is already at its place, one unit along z from the plant, but
        // the landing has not been handled yet: the plant is hidden until the next few frames.
        Assert.True(Vector3.Distance(_garden.Trees[0].Transform.Position + new Vector3(0f, 0f, 1f), slot.Transform.Position) < 1e-4f);
        Assert.False(_garden.Trees[0].ActiveSelf);
        _w.Host.Step(4);
        Assert.True(_garden.Trees[0].ActiveSelf);
        Assert.Equal(home, slot.Transform.LocalPosition);
        // One log left of two and one sprout prove that the second PlantTree call took nothing.
        Assert.Equal(1, UiManager.LogsCount(1));
        Assert.Equal(1, _garden.SproutsCount);
    }

    [Fact]
    public void Logs_of_other_types_plant_nothing()
    {
        Start();
        Load(2, 5);
        Load(3, 5);
        StayInZone();
        _w.StepSeconds(2);
        Assert.Equal(0, _garden.SproutsCount);
        Assert.Equal("0/20", _garden.SproutsCounter!.Text);
        // The argument -1 asks for the total over the types, here 5 + 5.
        Assert.Equal(10, UiManager.LogsCount(-1));
    }

    [Fact]
    public void The_twentieth_landing_grows_every_plant_and_hides_the_counter()
    {
        Start();
        Load(1, 20);
        StayInZone();
        Assert.True(_w.Host.StepUntil(() => _garden.SproutsCount == Garden.Places, 600));
        Assert.False(_garden.SproutsCounter!.GameObject.ActiveSelf);
        foreach (var plant in _garden.Trees)
        {
            var tree = plant.GetComponent<Tree>()!;
            Assert.True(tree.CanBeCutted);
            Assert.Equal(PlantGrowth.GrowClip, plant.GetComponent<ClipPlayer>()!.Clip);
        }
        // The leaves reach full scale when the grow clip ends, so the test waits for its length
        // and a little more.
        _w.StepSeconds(PlantGrowth.GrowSeconds + 0.1);
        var first = _garden.Trees[0].GetComponent<Tree>()!;
        Assert.Equal(Vector3.One, first.LeafRBs[0].Transform.Parent!.LocalScale);
        Assert.Equal(Vector3.One, first.LeafRBs[2].Transform.Parent!.LocalScale);
    }

    [Fact]
    public void The_twentieth_cut_turns_the_garden_back_into_sprouts_and_every_cut_is_paid()
    {
        Start();
        Load(1, 20);
        StayInZone();
        Assert.True(_w.Host.StepUntil(() => _garden.SproutsCount == Garden.Places, 600));
        var trees = _garden.Trees.Select(p => p.GetComponent<Tree>()!).ToArray();

        // CutWith reports the saw contact directly, so the trees need not be within the saws'
        // reach. The last tree is kept standing to show that 19 cuts do not reset the garden.
        for (var i = 0; i < Garden.Places - 1; i++) ForestWorld.CutWith(trees[i], _w.VehicleSaws[0]);
        // A cut tree is counted by the garden some time after the cut, not in the same call, so
        // time has to pass before CuttedTrees is read.
        _w.StepSeconds(1.6);
        Assert.Equal(Garden.Places - 1, _garden.CuttedTrees);
        Assert.False(_garden.SproutsCounter!.GameObject.ActiveSelf);
        Assert.True(trees[^1].CanBeCutted);

        ForestWorld.CutWith(trees[^1], _w.VehicleSaws[0]);
        _w.StepSeconds(1.6);
        // The vehicle is still in the zone, but all 20 loaded logs were used, so nothing is
        // replanted and the count can be seen at zero.
        Assert.Equal(0, _garden.SproutsCount);
        Assert.Equal(0, _garden.CuttedTrees);
        Assert.True(_garden.SproutsCounter.GameObject.ActiveSelf);
        Assert.Equal("0/20", _garden.SproutsCounter.Text);
        Assert.All(trees, t =>
        {
            Assert.False(t.GameObject.ActiveSelf);
            Assert.False(t.CanBeCutted);
            Assert.Equal(Vector3.Zero, t.LeafRBs[0].Transform.Parent!.LocalScale);
        });

        // Money is checked once the coins have finished flying. With the default ratio the reward
        // is 4, so the total is 20 * 4 = 80.
        Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600));
        Assert.Equal(Garden.Places * _garden.reward, UiManager.Coins);

        // It can be planted again.
        Load(1, 1);
        _w.StepSeconds(0.5);
        Assert.Equal(1, _garden.SproutsCount);
    }
}
