/*
 * Cuts the coin trees of a garden in a headless forest world and follows the thrown coins until
 * the vehicle has caught them. The constructor adds the garden and subscribes to the balance, so
 * that _payments records each change in order. A test grows a tree with Grown, sets the garden's
 * reward, cuts with a vehicle saw and steps the host until no coins are left. Payments and balance
 * add up over a test, so checks after a second cut cover both cuts.
 */
using System.Numerics;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Forest;

public class CoinTreeTests : GameTest
{
    readonly ForestWorld _w;
    readonly Garden _garden;
    readonly List<int> _payments = new();

    public CoinTreeTests()
    {
        _w = new ForestWorld();
        _garden = ForestTemplates.Garden(1, new Vector3(0f, 0f, 8f));
        _w.Host.Add(_garden.GameObject);
        // Read before subscribing and moved on at each notice, so an entry is the difference to
        // the notice before. A notice without a change is recorded as 0.
        var balance = UiManager.Coins;
        UiManager.MoneyAction.Subscribe(() =>
        {
            _payments.Add(UiManager.Coins - balance);
            balance = UiManager.Coins;
        });
    }

    /// <summary>A planted, grown coin tree of the garden, ready to cut.</summary>
    Tree Grown(int place)
    {
        // Place is an index into the garden's trees, so the same place gives the same tree again.
        var tree = _garden.Trees[place].GetComponent<Tree>()!;
        tree.GameObject.SetActive(true);
        tree.SetToCanBeCutted();
        _w.Host.Step();
        return tree;
    }

    /// <summary>
    /// Rewards of 4 or more make four coins: three of reward / 4 rounded down, and a last one with
    /// the rest. So 7 gives 1, 1, 1 and 7 - 3 = 4. A reward of 3 makes three coins of 1, and 0
    /// still throws one coin that pays 0.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 2, 2, 2, 4 })]
    [InlineData(3, new[] { 1, 1, 1 })]
    [InlineData(0, new[] { 0 })]
    [InlineData(7, new[] { 1, 1, 1, 4 })]
    [InlineData(4000, new[] { 1000, 1000, 1000, 1000 })]
    public void The_coins_of_one_cut_split_the_reward_and_pay_exactly_it(int reward, int[] expected)
    {
        var tree = Grown(5);
        _garden.reward = reward;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);

        var coins = _w.Coins();
        Assert.Equal(expected.Length, coins.Count);
        foreach (var coin in coins)
        {
            var p = coin.Transform.Position - tree.Transform.Position;
            Assert.Equal(CoinThrow.Height, p.Y, 4);
            // Seen from above, each coin starts on a circle of radius 1 around the tree; the last
            // argument is the number of decimals compared.
            Assert.Equal(1f, new Vector2(p.X, p.Z).Length(), 4);
            Assert.Equal(CoinThrow.Jump, coin.GetComponent<TimberIsles.Engine.Physics.Rigidbody>()!.Velocity);
        }

        // The limit of 600 frames is ten seconds at 60 frames per second; a coin that never
        // arrives fails here instead of hanging the test.
        Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600), "every coin should reach the vehicle");
        Assert.Equal(expected, _payments);
        Assert.Equal(reward, UiManager.Coins);
    }

    [Fact]
    public void The_next_cut_throws_the_caught_coins_again_each_jumping_and_paying_as_a_new_one()
    {
        var first = Grown(5);
        _garden.reward = 10;
        ForestWorld.CutWith(first, _w.VehicleSaws[0]);
        var thrown = _w.Coins();
        Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600));
        _w.Host.Step();

        var second = Grown(4);
        // 7 also splits into four coins, so the second throw can use exactly the objects of the
        // first.
        _garden.reward = 7;
        ForestWorld.CutWith(second, _w.VehicleSaws[0]);
        var again = _w.Coins();
        // Compared as sets, because the same coins may be listed in another order.
        Assert.Equal(thrown.ToHashSet(), again.ToHashSet());
        foreach (var coin in again)
        {
            var body = coin.GetComponent<TimberIsles.Engine.Physics.Rigidbody>()!;
            // Homing makes the body kinematic, so a reused coin must get its physics back or it
            // could not jump.
            Assert.False(body.IsKinematic);
            Assert.Equal(CoinThrow.Jump, body.Velocity);
            var p = coin.Transform.Position - second.Transform.Position;
            Assert.Equal(CoinThrow.Height, p.Y, 4);
        }
        Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600), "every coin should reach the vehicle");
        Assert.Equal(new[] { 2, 2, 2, 4, 1, 1, 1, 4 }, _payments);
        Assert.Equal(17, UiManager.Coins);
    }

    // The same tree cut twice: after its first coins were all caught, or while they still fly.
    // Each cut pays exactly its own reward, split as its own.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tree_cut_again_pays_each_cut_its_own_reward_whether_or_not_the_first_coins_are_caught(bool caughtFirst)
    {
        var tree = Grown(5);
        _garden.reward = 10;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        if (caughtFirst) Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600));
        else _w.StepSeconds(CoinThrow.FlightDelay + 0.1);
        var first = _payments.Count;
        Assert.Equal(caughtFirst ? 4 : 0, first);

        tree.ResetTree();
        // Grows the same tree again; the returned reference is the one already held in tree.
        Grown(5);
        _garden.reward = 7;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        // The four new coins alone, or 4 + 4 when the first are still flying: those must not be
        // taken back for the new throw.
        Assert.Equal(caughtFirst ? 4 : 8, _w.Coins().Count);
        Assert.True(_w.Host.StepUntil(() => _w.Coins().Count == 0, 600), "every coin should reach the vehicle");
        // Sorted, because coins of two cuts in the air together may arrive mixed. The amounts are
        // 2, 2, 2, 4 and 1, 1, 1, 4, in all 17.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 4, 4 }, _payments.Order());
        Assert.Equal(17, UiManager.Coins);
    }

    [Fact]
    public void Coins_wait_a_moment_then_home_in_on_the_moving_vehicle()
    {
        var tree = Grown(0);
        _garden.reward = 10;
        ForestWorld.CutWith(tree, _w.VehicleSaws[0]);
        var coin = _w.Coins()[0];
        var body = coin.GetComponent<TimberIsles.Engine.Physics.Rigidbody>()!;
        var start = coin.Transform.Position;

        // First it jumps.
        _w.StepSeconds(0.25);
        // While it jumps, the coin is still moved by physics; it turns kinematic once it homes in.
        Assert.False(body.IsKinematic);
        Assert.True(coin.Transform.Position.Y > start.Y + 0.5f);

        var frames = 0;
        while (_w.Coins().Count > 0 && frames < 600)
        {
            // Driving away along x at 4 units per second.
            _w.Vehicle.Transform.Position += new Vector3(4f / 60f, 0f, 0f);
            // Vehicle and coins move in turn, frame by frame, so a coin flying to where the
            // vehicle stood at the cut would miss it.
            _w.Host.Step();
            frames++;
            // Three frames after the quarter second, at about 0.3 seconds, the homing must have
            // begun.
            if (frames == 3) Assert.True(body.IsKinematic);
        }
        Assert.Empty(_w.Coins());
        Assert.Equal(10, UiManager.Coins);
        Assert.True(_w.Vehicle.Transform.Position.X > 1f, "the vehicle should have moved while the coins flew");
    }
}
