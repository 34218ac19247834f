/*
 * Checks path finding on small hand-built maps: areas are added as walkable or blocked footprints,
 * then FindPath and SamplePosition are asked about points whose answers can be worked out from the
 * footprints. FindPath returns a status and writes its corners into the shared _path list, which
 * the assertions read before the next query replaces them. Sizes are given as Vector2 values whose
 * Y runs along world z. Several tests change the map between queries, so they also cover the grid
 * following its areas.
 */
using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Testing;

namespace TimberIsles.Engine.Tests.Navigation;

public class NavMapTests
{
    /// <summary>
    /// Reused between queries as a caller would do, so a result has to replace what the previous
    /// one left.
    /// </summary>
    readonly List<Vector3> _path = new();

    /// <summary>A 20 × 20 platform centred on the origin with a 4 × 4 building in the middle.</summary>
    static NavMap PlatformWithBuilding(out NavArea building)
    {
        // A radius of 0.3 widens the building's half size from 2 to 2.3 for the agent's centre;
        // cells of 0.25 set the error the tests allow.
        var map = new NavMap(cellSize: 0.25f, agentRadius: 0.3f);
        map.AddWalkable(Vector3.Zero, new Vector2(20, 20));
        building = map.AddBlocked(Vector3.Zero, new Vector2(4, 4));
        return map;
    }

    static bool InsideSquare(Vector3 p, Vector2 center, float half) =>
        MathF.Abs(p.X - center.X) < half && MathF.Abs(p.Z - center.Y) < half;

    /// <summary>Points every 5 cm along the path.</summary>
    static IEnumerable<Vector3> Samples(List<Vector3> path)
    {
        // A path of fewer than two points yields no samples, so a "does not contain" check on it
        // would pass; callers check the status first. At least one division per segment avoids
        // dividing by zero when two corners coincide.
        for (var i = 1; i < path.Count; i++)
        {
            var n = Math.Max(1, (int)(Vector3.Distance(path[i - 1], path[i]) / 0.05f));
            for (var k = 0; k <= n; k++) yield return Vector3.Lerp(path[i - 1], path[i], k / (float)n);
        }
    }

    [Fact]
    public void APathGoesAroundABuildingWithClearanceAndFewCorners()
    {
        // The direct line is about 12.03 long and crosses the building. Round the widened corners
        // at (±2.3, 2.3) the way is about 13.3, which the length range allows while refusing a
        // stair-stepped detour.
        var map = PlatformWithBuilding(out _);
        var from = new Vector3(-6, 0, 0.4f);
        var to = new Vector3(6, 0, -0.4f);

        Assert.Equal(PathStatus.Complete, map.FindPath(from, to, _path));
        Assert.Equal(from, _path[0]);
        Assert.Equal(to, _path[^1]);
        // Never inside the footprint widened by the agent's radius (a cell of slack for the grid).
        Assert.DoesNotContain(Samples(_path), p => InsideSquare(p, Vector2.Zero, 2f + 0.3f - 0.25f));
        // Straightened: round one side of the building, not a staircase of cells.
        Assert.InRange(_path.Count, 3, 5);
        Assert.InRange(NavMap.Length(_path), 12f, 14.5f);
    }

    [Fact]
    public void AnOpenPlatformGivesOneStraightSegment()
    {
        var map = PlatformWithBuilding(out _);
        // The line passes the building at z near -7, well clear of it. The goal is given at height
        // 0 but expected at 1: the path keeps the height of its start.
        Assert.Equal(PathStatus.Complete, map.FindPath(new Vector3(-8, 1, -8), new Vector3(8, 0, -6), _path));
        Assert.Equal(new[] { new Vector3(-8, 1, -8), new Vector3(8, 1, -6) }, _path);
    }

    [Fact]
    public void PathsDoNotSlipThroughTheCornerWhereTwoBuildingsMeet()
    {
        // With no agent radius the blocks are not widened, so the touching corner is a gap of
        // exactly zero width and only the rule for diagonal moves closes it.
        var map = new NavMap(cellSize: 0.5f, agentRadius: 0f);
        map.AddWalkable(new Vector3(0, 0, 0), new Vector2(10, 10));
        // Two blocks touching at the origin; a wall and a block that leave only that corner, or the long way round.
        map.AddBlocked(new Vector3(-1, 0, 1), new Vector2(2, 2));
        map.AddBlocked(new Vector3(1, 0, -1), new Vector2(2, 2));
        map.AddBlocked(new Vector3(-3.5f, 0, -1), new Vector2(3, 2));
        var longWayRound = map.AddBlocked(new Vector3(3.5f, 0, 1), new Vector2(3, 2));
        var from = new Vector3(-1, 0, -1);
        var to = new Vector3(1, 0, 1);

        Assert.Equal(PathStatus.Partial, map.FindPath(from, to, _path));
        // The partial path has to end on the starting side, where z is negative.
        Assert.True(_path[^1].Z < 0f, $"squeezed through: {string.Join(" ", _path)}");

        map.Remove(longWayRound);
        Assert.Equal(PathStatus.Complete, map.FindPath(from, to, _path));
        // With the right-hand wall gone, the way runs by (0, -2), (2, -2) and (2, 0), about 6.8
        // long; straight through the corner it would be about 2.8.
        Assert.True(NavMap.Length(_path) > 6f, $"took the corner: {string.Join(" ", _path)}");
        Assert.False(Samples(_path).Any(p => MathF.Abs(p.X) < 0.2f && MathF.Abs(p.Z) < 0.2f), string.Join(" ", _path));
    }

    /// <summary>
    /// Each case holds the point asked for and the expected answer. The platform ends at ±10;
    /// inside the building, z 1.6 is 0.7 from the widened face at 2.3, nearer than the sides in x.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffMap => new()
    {
        { "beyond +x", new Vector3(30, 0, 3), new Vector3(10, 0, 3) },
        { "beyond -z", new Vector3(-2, 0, -25), new Vector3(-2, 0, -10) },
        { "beyond a corner", new Vector3(-14, 0, 14), new Vector3(-10, 0, 10) },
        { "inside the building", new Vector3(0.5f, 0, 1.6f), new Vector3(0.5f, 0, 2.3f) },
    };

    [Theory]
    [MemberData(nameof(OffMap))]
    public void APointOffTheMapIsReplacedByTheNearestWalkablePoint(string where, Vector3 point, Vector3 nearest)
    {
        // The name only labels the case in the test results; the discard counts as a use of it.
        _ = where;
        var map = PlatformWithBuilding(out _);
        Assert.True(map.SamplePosition(point, out var found));
        Assert.True(Vector3.Distance(found, nearest) < 0.3f, $"{found}");
        Assert.True(map.IsWalkable(found));

        // A goal off the map still counts as Complete, because the path leads to the replacement
        // point.
        Assert.Equal(PathStatus.Complete, map.FindPath(new Vector3(-5, 0, -5), point, _path));
        Assert.True(Vector3.Distance(_path[^1], nearest) < 0.3f);
    }

    [Fact]
    public void AnUnreachablePlatformGivesAPartialPathUntilABridgeOpens()
    {
        var map = new NavMap(cellSize: 0.5f);
        // The platforms span x from -5 to 5 and from 15 to 25. The bridge added later fills the
        // gap of 10 exactly, so the areas only touch at their edges and must still join.
        map.AddWalkable(new Vector3(0, 0, 0), new Vector2(10, 10));
        map.AddWalkable(new Vector3(20, 0, 0), new Vector2(10, 10));
        var to = new Vector3(20, 0, 2);

        Assert.Equal(PathStatus.Partial, map.FindPath(Vector3.Zero, to, _path));
        // A partial path goes as near as it can: to the edge facing the goal.
        Assert.True(_path[^1].X is > 4f and < 5f, $"ends at {_path[^1]}");

        var version = map.Version;
        map.AddWalkable(new Vector3(10, 0, 0), new Vector2(10, 2));
        Assert.Equal(PathStatus.Complete, map.FindPath(Vector3.Zero, to, _path));
        Assert.Equal(to, _path[^1]);
        Assert.NotEqual(version, map.Version);
    }

    [Fact]
    public void ATurnedFootprintBlocksAlongItsOwnAxes()
    {
        var map = new NavMap(cellSize: 0.25f, agentRadius: 0f);
        map.AddWalkable(Vector3.Zero, new Vector2(20, 20));
        // 8 long along its local x; turned 90° about +y its length lies along z.
        map.AddBlocked(Vector3.Zero, new Vector2(8, 1), yawDegrees: 90);
        // Turned, the bar reaches 4 along z but only 0.5 along x.
        Assert.False(map.IsWalkable(new Vector3(0, 0, 3.5f)));
        Assert.True(map.IsWalkable(new Vector3(3.5f, 0, 0)));

        var turned = new NavMap(cellSize: 0.25f, agentRadius: 0f);
        turned.AddWalkable(Vector3.Zero, new Vector2(20, 20));
        // At 45° the length runs from (-x, +z) to (+x, -z): local +x is (cos, -sin).
        turned.AddBlocked(Vector3.Zero, new Vector2(8, 1), yawDegrees: 45);
        // Both points lie 2.83 from the centre, one along the bar's length of 4 each way, the
        // other across its half width of 0.5. A yaw of the wrong sign would swap the two answers.
        Assert.False(turned.IsWalkable(new Vector3(2, 0, -2)));
        Assert.True(turned.IsWalkable(new Vector3(2, 0, 2)));
    }

    [Fact]
    public void RemovingABuildingOpensTheWayThrough()
    {
        var map = PlatformWithBuilding(out var building);
        Assert.False(map.IsWalkable(Vector3.Zero));
        Assert.True(map.Remove(building));
        Assert.True(map.IsWalkable(Vector3.Zero));
        map.FindPath(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), _path);
        // Start and end alone: no corner remains from the building.
        Assert.Equal(2, _path.Count);
    }

    [Fact]
    public void AnEmptyMapHasNoPath()
    {
        var map = new NavMap();
        Assert.Equal(PathStatus.Invalid, map.FindPath(Vector3.Zero, Vector3.One, _path));
        Assert.Empty(_path);
        Assert.False(map.SamplePosition(Vector3.One, out _));
    }

    [Fact]
    public void QueriesAllocateNothingOnceTheGridIsBuilt()
    {
        var map = PlatformWithBuilding(out _);
        void Queries()
        {
            for (var i = 0; i < 20; i++)
            {
                map.FindPath(new Vector3(-6, 0, i * 0.1f), new Vector3(6, 0, -i * 0.1f), _path);
                map.SamplePosition(new Vector3(30, 0, i), out _);
            }
        }
        // The first run builds the grid and lets the buffers grow, so that the measured runs show
        // only the steady cost.
        Queries();
        Assert.Equal(0, Allocations.Least(() => Queries()));
    }
}
