using System.Numerics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Autoplay;

/// <summary>
/// The open land as the bot's walkable map: the top of every active ground box (platforms, decks) is
/// walkable, less a strip along each edge that meets water, and the footprints of buildings are
/// blocked. Drives are planned on it so the vehicle never leaves the land. Built from a survey;
/// empty (and every point counted as reachable) in a scene with no ground boxes.
/// </summary>
public sealed class OpenGround
{
    /// <summary>Clearance from buildings and from the water's edge, for the vehicle's half-width and some slack.</summary>
    public const float Clearance = 1.0f;
    /// <summary>A ground box (a platform, a bridge's deck) is at least this wide and has its top this near y = 0.</summary>
    public const float MinGroundSize = 3f;
    /// <summary>Buildings are smaller than this across.</summary>
    public const float MaxBlockSize = 16f;
    public const float GroundTopTolerance = 0.25f;
    /// <summary>Edges are tested for water in pieces this long.</summary>
    public const float EdgePiece = 2f;

    readonly record struct Rect(Vector3 Centre, Vector2 Size, float Yaw);

    readonly NavMap _map = new(cellSize: 0.5f, agentRadius: Clearance);
    readonly List<Rect> _grounds = new();
    readonly List<Rect> _blocks = new();
    readonly List<Rect> _builtGrounds = new();
    readonly List<Rect> _builtBlocks = new();

    public NavMap Map => _map;
    public bool HasMap { get; private set; }

    internal void BeginSurvey()
    {
        _grounds.Clear();
        _blocks.Clear();
    }

    internal static readonly Type[] Surveyed = { typeof(BoxCollider) };

    internal void Consider(Component component)
    {
        if (component is not BoxCollider box || box.IsTrigger || !box.IsActiveAndEnabled || box.AttachedRigidbody != null) return;
        var t = box.Transform;
        var scale = t.LossyScale;
        var size = new Vector3(box.Size.X * MathF.Abs(scale.X), box.Size.Y * MathF.Abs(scale.Y), box.Size.Z * MathF.Abs(scale.Z));
        var centre = t.TransformPoint(box.Center);
        var top = centre.Y + size.Y / 2f;
        var bottom = centre.Y - size.Y / 2f;
        var rect = new Rect(centre, new Vector2(size.X, size.Z), t.EulerAngles.Y);
        if (MathF.Abs(top) <= GroundTopTolerance && size.X >= MinGroundSize && size.Z >= MinGroundSize) _grounds.Add(rect);
        else if (top > GroundTopTolerance && bottom < 2f && size.X < MaxBlockSize && size.Z < MaxBlockSize) _blocks.Add(rect);
    }

    /// <summary>Rebuilds the map when the survey found other land or buildings than the last one.</summary>
    internal void EndSurvey()
    {
        if (Same(_grounds, _builtGrounds) && Same(_blocks, _builtBlocks)) return;
        _builtGrounds.Clear();
        _builtGrounds.AddRange(_grounds);
        _builtBlocks.Clear();
        _builtBlocks.AddRange(_blocks);
        _map.Clear();
        foreach (var g in _grounds)
        {
            _map.AddWalkable(g.Centre, g.Size, g.Yaw);
            BlockWaterEdges(g);
        }
        foreach (var b in _blocks) _map.AddBlocked(b.Centre, b.Size, b.Yaw);
        HasMap = _grounds.Count > 0 && _map.WalkableCellCount > 0;
    }

    static bool Same(List<Rect> a, List<Rect> b)
    {
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (Vector3.DistanceSquared(a[i].Centre, b[i].Centre) > 0.01f || Vector2.DistanceSquared(a[i].Size, b[i].Size) > 0.01f || MathF.Abs(a[i].Yaw - b[i].Yaw) > 0.5f) return false;
        }
        return true;
    }

    // Thin blocked strips just outside the edges that meet water: widened by the clearance, they keep
    // the vehicle off the rim; where another platform continues the land, the edge stays open.
    void BlockWaterEdges(Rect g)
    {
        var yaw = g.Yaw * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(yaw);
        // Local x and z axes on the ground plane (x, z) for an object turned by the yaw.
        var ax = new Vector2(c, -s);
        var az = new Vector2(s, c);
        var half = g.Size / 2f;
        var centre = new Vector2(g.Centre.X, g.Centre.Z);
        for (var side = 0; side < 4; side++)
        {
            var alongX = side < 2;
            var normal = alongX ? az * (side == 0 ? 1f : -1f) : ax * (side == 2 ? 1f : -1f);
            var tangent = alongX ? ax : az;
            var length = alongX ? g.Size.X : g.Size.Y;
            var offset = alongX ? half.Y : half.X;
            var pieces = Math.Max(1, (int)MathF.Ceiling(length / EdgePiece));
            var piece = length / pieces;
            for (var i = 0; i < pieces; i++)
            {
                var along = -length / 2f + piece * (i + 0.5f);
                var mid = centre + normal * offset + tangent * along;
                if (OnOtherGround(mid + normal * 0.3f, g)) continue;
                var strip = mid + normal * 0.05f;
                var size = alongX ? new Vector2(piece, 0.1f) : new Vector2(0.1f, piece);
                _map.AddBlocked(new Vector3(strip.X, 0f, strip.Y), size, g.Yaw);
            }
        }
    }

    bool OnLand(Vector2 p)
    {
        foreach (var g in _builtGrounds)
            if (Inside(g, p)) return true;
        return false;
    }

    bool OnOtherGround(Vector2 p, Rect self)
    {
        foreach (var g in _grounds)
            if (!g.Equals(self) && Inside(g, p)) return true;
        return false;
    }

    static bool Inside(Rect g, Vector2 p)
    {
        var (s, c) = MathF.SinCos(g.Yaw * MathF.PI / 180f);
        var d = p - new Vector2(g.Centre.X, g.Centre.Z);
        var lx = d.X * c - d.Y * s;
        var lz = d.X * s + d.Y * c;
        return MathF.Abs(lx) <= g.Size.X / 2f && MathF.Abs(lz) <= g.Size.Y / 2f;
    }

    /// <summary>
    /// Whether <paramref name="p"/> stands on open land and the vehicle can come within
    /// <paramref name="slack"/> of it (a tree across the water from an edge is near but not reachable).
    /// </summary>
    public bool Reaches(Vector3 p, float slack)
    {
        if (!HasMap) return true;
        if (!OnLand(new Vector2(p.X, p.Z))) return false;
        if (!_map.SamplePosition(p, out var nearest)) return false;
        var d = new Vector2(nearest.X - p.X, nearest.Z - p.Z);
        return d.LengthSquared() <= slack * slack;
    }

    /// <summary>The point of the open land nearest to <paramref name="p"/> (p itself without a map).</summary>
    public Vector3 Nearest(Vector3 p)
    {
        if (!HasMap || !_map.SamplePosition(p, out var nearest)) return p;
        return nearest with { Y = p.Y };
    }
}
