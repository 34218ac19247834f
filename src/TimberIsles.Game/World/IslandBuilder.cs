using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Navigation;
using TimberIsles.Engine.Physics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;

namespace TimberIsles.Game.World;

/// <summary>
/// Builds the islands of a checked layout: the sea, each island's ground with its beach and
/// shallows, the walls along its shores with their gates, the bridges, and a scatter of rocks,
/// bushes and flowers where nothing else stands. Everything on an island is a child of its
/// platform object, so it shows, hides and grows with it.
/// </summary>
public static class IslandBuilder
{
    public const float WallHeight = 3f;
    public const float WallThickness = 1f;
    public const float DeckThickness = 0.25f;
    /// <summary>How far the drawn deck stands above the ground it rests on.</summary>
    public const float DeckLift = 0.035f;

    /// <summary>The sea under and around every island.</summary>
    public static GameObject Sea(WorldLayout layout)
    {
        // Needs at least one platform, since the extent of none is not a usable range. The extent
        // spans island centres only; the eight pitches added below reach four pitches past the
        // outermost centres on each side.
        var (min, max) = Extent(layout);
        var centre = (min + max) / 2f;
        var size = max - min + new Vector2(layout.Pitch * 8f);
        var go = new GameObject("Sea");
        go.Transform.LocalPosition = new Vector3(centre.X, -0.6f, centre.Y);
        go.Transform.LocalScale = new Vector3(size.X, 1f, size.Y);
        go.AddComponent(new MeshRenderer(PrimitiveMesh.Plane, WorldLooks.Water));
        return go;
    }

    /// <summary>The platform objects, index = platform number, each with its ground, shores and bridges; all start switched on.</summary>
    public static GameObject[] Platforms(WorldLayout layout)
    {
        var platforms = new GameObject[layout.Platforms.Length];
        for (var i = 0; i < platforms.Length; i++) platforms[i] = Island(layout, i);
        // Keyed by (island the gate stands on, island it faces), so a link between 0 and 1 has two
        // entries, (0, 1) and (1, 0).
        var gates = new Dictionary<(int, int), GameObject>();
        for (var i = 0; i < platforms.Length; i++) Walls(layout, i, platforms[i], gates);
        for (var i = 0; i < platforms.Length; i++)
        {
            // Starts only when all walls are done, because the far gate was stored by the
            // neighbour's own pass. Shores must therefore report a link from both ends, or the
            // lookup of (other, i) throws.
            var links = new List<ShoreLink>();
            foreach (var (other, _) in LayoutCheck.Shores(layout, i))
                links.Add(new ShoreLink(platforms[other], gates[(i, other)], gates[(other, i)]));
            platforms[i].AddComponent(new Shore { Links = links.ToArray() });
        }
        // The bridge hangs on the linked island, not on the host, so it shows and hides with the
        // island it leads to.
        foreach (var (host, island) in LayoutCheck.Links(layout)) Bridge(layout, platforms[island], island, host);
        return platforms;
    }

    static GameObject Island(WorldLayout layout, int i)
    {
        var p = layout.Platforms[i];
        var look = WorldLooks.Grounds[p.Ground];
        var go = new GameObject("Platform " + i + " " + p.Name);
        go.Transform.LocalPosition = IslandGrid.Centre(p.Cell, layout.Pitch);
        const float size = IslandGrid.Size;
        // One unit thick and centred at -0.5, which puts its top at y = 0, the level that signs,
        // decor and bridge decks count from. It is the only layer given a collider here.
        var ground = Parts.Box(go, "Ground", look.Top, new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size)).GameObject;
        ground.AddComponent<BoxCollider>();
        // Robots walk the ground of open islands.
        Parts.Child(go, "Walkable").AddComponent(NavSurface.WalkableArea(new Vector2(size, size)));
        // The layers step down and outwards: the beach tops out at -0.07 and reaches 0.7 past the
        // ground, the cliff at -0.6 and 1 past it.
        Parts.Box(go, "Beach", look.Beach, new Vector3(0f, -0.55f, 0f), new Vector3(size + 1.4f, 0.96f, size + 1.4f));
        Parts.Box(go, "Cliff", look.Cliff, new Vector3(0f, -1.1f, 0f), new Vector3(size + 2f, 1f, size + 2f));
        // Lies 0.03 above the sea plane at -0.6; at the same height the two flat surfaces would
        // flicker through each other.
        Parts.Mesh(go, "Shallows", PrimitiveMesh.Plane, WorldLooks.Shallows, new Vector3(0f, -0.57f, 0f), new Vector3(size + 5f, 1f, size + 5f));
        return go;
    }

    /// <summary>
    /// Ground kept free for a sign, a little wider and much deeper than the 2.6 by 0.08 board.
    /// </summary>
    static readonly Vector2 SignSpace = new(3.2f, 1.6f);

    /// <summary>
    /// The island's name on a board in its first free corner, the near ones first (the camera comes
    /// up from the south); the board's ground is added to <paramref name="taken"/>.
    /// </summary>
    public static void Sign(GameObject island, string name, List<(Vector2 At, Vector2 Size)> taken)
    {
        const float x = IslandGrid.Half - 3f, z = IslandGrid.Half - 2.2f;
        Vector2[] corners = { new(-x, -z), new(x, -z), new(-x, z), new(x, z), new(0f, -z) };
        var at = Array.Find(corners, c => !Blocked(c, SignSpace, taken));
        if (at == default) return;
        taken.Add((at, SignSpace));
        var sign = Parts.Child(island, "NameSign", new Vector3(at.X, 0f, at.Y));
        Parts.Mesh(sign, "Post", PrimitiveMesh.Cylinder, WorldLooks.DeckEdge, new Vector3(0f, 0.55f, 0f), new Vector3(0.14f, 1.1f, 0.14f));
        Parts.Box(sign, "Board", WorldLooks.SignBoard, new Vector3(0f, 1.2f, 0f), new Vector3(2.6f, 0.55f, 0.08f));
        var label = Parts.Child(sign, "Name", new Vector3(0f, 1.85f, 0f)).AddComponent<TextLabel>();
        label.Text = name;
        label.Size = 0.6f;
        label.Color = Color.White;
        label.Priority = LabelPriority.Name;
    }

    /// <summary>Walls just off the ground on every side; a bridged side gets a gate where its bridge lands.</summary>
    static void Walls(WorldLayout layout, int i, GameObject island, Dictionary<(int, int), GameObject> gates)
    {
        var walls = Parts.Child(island, "Shore");
        // Looked up by exact vector equality, so the directions from Shores must match the unit
        // vectors in Sides. One neighbour per side fits; a second would replace the first.
        var bridged = new Dictionary<Vector2, int>();
        foreach (var (other, direction) in LayoutCheck.Shores(layout, i)) bridged[direction] = other;
        foreach (var side in Sides)
        {
            if (bridged.TryGetValue(side, out var other))
            {
                // Two pieces flank the opening and the gate fills it. With a ground of 20 and a
                // bridge of 4, the side is 22 long, each piece is 9 long and centred 6.5 from the
                // middle, covering 2 to 11.
                var half = IslandGrid.BridgeWidth / 2f;
                var piece = (IslandGrid.Size + WallThickness * 2f) / 2f - half;
                Wall(walls, "Wall", side, -(half + piece / 2f), piece);
                Wall(walls, "Wall", side, half + piece / 2f, piece);
                gates[(i, other)] = Wall(walls, "Gate", side, 0f, IslandGrid.BridgeWidth);
            }
            else
            {
                // The extra thickness at both ends carries the wall past the corner to meet its
                // neighbour, so no gap is left there.
                Wall(walls, "Wall", side, 0f, IslandGrid.Size + WallThickness * 2f);
            }
        }
    }

    /// <summary>
    /// Decor rocks at sea pick a side by index, so reordering these changes where they land for a
    /// given seed.
    /// </summary>
    static readonly Vector2[] Sides = { new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f) };

    /// <summary>A solid, unseen wall along the side facing <paramref name="side"/>, <paramref name="along"/> from its middle.</summary>
    static GameObject Wall(GameObject parent, string name, Vector2 side, float along, float length)
    {
        // The side vector turned a quarter, so a positive offset runs towards -x on the +z side
        // and towards +z on the +x side.
        var across = new Vector2(-side.Y, side.X);
        var at = side * (IslandGrid.Half + WallThickness / 2f) + across * along;
        // Spans y from -0.5 to 2.5, starting below the ground's top so nothing slips under it. No
        // mesh is added, only the collider.
        var go = Parts.Child(parent, name, new Vector3(at.X, WallHeight / 2f - 0.5f, at.Y));
        var box = go.AddComponent<BoxCollider>();
        box.Size = side.X != 0f ? new Vector3(WallThickness, WallHeight, length) : new Vector3(length, WallHeight, WallThickness);
        return go;
    }

    /// <summary>A plank bridge over the water from <paramref name="island"/> to <paramref name="host"/>, on the island's object.</summary>
    static void Bridge(WorldLayout layout, GameObject islandObject, int island, int host)
    {
        var d = IslandGrid.Toward(layout.Platforms[island].Cell, layout.Platforms[host].Cell)!.Value;
        var gap = layout.Pitch - IslandGrid.Size;
        var length = gap + WallThickness * 2f + 1f;
        var go = Parts.Child(islandObject, "Bridge to " + host, new Vector3(d.X, 0f, d.Y) * (layout.Pitch / 2f));
        // Built along z, then turned to cross the water.
        if (d.X != 0f) go.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f);
        const float width = IslandGrid.BridgeWidth;
        var deck = Parts.Child(go, "Deck", new Vector3(0f, -DeckThickness / 2f, 0f));
        deck.Transform.LocalScale = new Vector3(width, DeckThickness, length);
        deck.AddComponent<BoxCollider>();
        // A way found to another island crosses here (the guide's pointer leads over it).
        Parts.Child(go, "Walkable").AddComponent(NavSurface.WalkableArea(new Vector2(width - 1f, length)));
        // The deck is drawn a little above where it drives: at the ground's own height the two faces
        // would fight in the depth buffer where the deck rests on the shore.
        Parts.Box(go, "DeckTop", WorldLooks.Deck, new Vector3(0f, DeckLift - DeckThickness / 2f, 0f), new Vector3(width, DeckThickness, length));
        for (var k = 0; k < 5; k++)
            Parts.Box(go, "Plank", WorldLooks.DeckEdge, new Vector3(0f, DeckLift + 0.008f, -length / 2f + 1f + k * (length - 2f) / 4f), new Vector3(width, 0.02f, 0.16f));
        foreach (var x in new[] { -width / 2f, width / 2f })
        {
            Parts.Box(go, "Beam", WorldLooks.DeckEdge, new Vector3(x, -0.1f, 0f), new Vector3(0.25f, 0.35f, length));
            // Thick enough to stay a line on screen rather than a row of dots.
            Parts.Box(go, "Rope", WorldLooks.Rope, new Vector3(x, 0.85f, 0f), new Vector3(0.12f, 0.1f, gap + 0.6f));
            foreach (var z in new[] { -gap / 2f, gap / 2f })
                Parts.Mesh(go, "Post", PrimitiveMesh.Cylinder, WorldLooks.DeckEdge, new Vector3(x, 0.45f, z), new Vector3(0.2f, 1.5f, 0.2f));
            // The rails keep the vehicle on the deck.
            var rail = Parts.Child(go, "Rail", new Vector3(x + MathF.Sign(x) * WallThickness / 2f, WallHeight / 2f - 0.5f, 0f));
            rail.AddComponent<BoxCollider>().Size = new Vector3(WallThickness, WallHeight, gap);
        }
    }

    /// <summary>Rocks, bushes and flowers on free ground: not in <paramref name="taken"/> (island-local rectangles).</summary>
    public static void Decor(WorldLayout layout, int i, GameObject island, List<(Vector2 At, Vector2 Size)> taken)
    {
        var p = layout.Platforms[i];
        // Every draw comes from this one seeded generator, so adding, removing or reordering a
        // draw changes all the decor after it.
        var random = new Random(p.Seed * 7919 + 17);
        var placed = 0;
        // Allows 30 tries per wanted piece, so 12 pieces get up to 360. A crowded island ends up
        // with fewer pieces instead of looping forever.
        for (var attempt = 0; placed < p.Decor && attempt < p.Decor * 30; attempt++)
        {
            var at = new Vector2(Next(random, -IslandGrid.Half + 1.5f, IslandGrid.Half - 1.5f), Next(random, -IslandGrid.Half + 1.5f, IslandGrid.Half - 1.5f));
            if (Blocked(at, new Vector2(1.8f), taken)) continue;
            // Recorded so that later pieces keep clear of this one; the caller's list grows with
            // it.
            taken.Add((at, new Vector2(1.8f)));
            var s = Next(random, 0.45f, 1f);
            var pos = new Vector3(at.X, 0f, at.Y);
            // Cycles rock, bush, flowers by pieces placed, not by attempts, so blocked spots do
            // not upset the mix.
            switch (placed % 3)
            {
                case 0:
                    // Rocks come at 0, 3, 6, 9 and so on, which alternate between even and odd,
                    // and so do the two rock looks.
                    Parts.Mesh(island, "Rock", PrimitiveMesh.Sphere, placed % 2 == 0 ? WorldLooks.Rock : WorldLooks.DarkRock,
                        pos + new Vector3(0f, s * 0.2f, 0f), new Vector3(s * 1.3f, s * 0.65f, s), MathX.Euler(0f, Next(random, 0f, 180f), 0f));
                    break;
                case 1:
                    Parts.Mesh(island, "Bush", PrimitiveMesh.Sphere, WorldLooks.Bush, pos + new Vector3(0f, s * 0.35f, 0f), new Vector3(s * 1.1f, s * 0.8f, s * 1.1f));
                    break;
                default:
                    var flower = Parts.Child(island, "Flowers", pos);
                    var look = WorldLooks.Flowers[random.Next(WorldLooks.Flowers.Length)];
                    for (var k = 0; k < 3; k++)
                    {
                        // Steps of 2.1 radians are about 120 degrees, spreading three blooms round
                        // a ring; adding s turns each ring differently.
                        var a = k * 2.1f + s;
                        var o = new Vector3(MathF.Cos(a) * 0.3f, 0f, MathF.Sin(a) * 0.3f);
                        Parts.Box(flower, "Bloom", look, o + new Vector3(0f, 0.28f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
                        Parts.Box(flower, "Stem", WorldLooks.Stem, o + new Vector3(0f, 0.1f, 0f), new Vector3(0.06f, 0.2f, 0.06f));
                    }
                    break;
            }
            placed++;
        }
    }

    /// <summary>A few rocks in the water around an island, clear of its bridges.</summary>
    public static void SeaRocks(WorldLayout layout, int i, GameObject island)
    {
        var p = layout.Platforms[i];
        // Separate from the generator in Decor, so changes to one scatter leave the other as it
        // was.
        var random = new Random(p.Seed * 31 + 5);
        var bridged = new List<Vector2>();
        foreach (var (_, direction) in LayoutCheck.Shores(layout, i)) bridged.Add(direction);
        // An upper limit, with integer division: a Decor of 10 gives 4 tries, and a try that lands
        // by a bridge is dropped, not repeated.
        var count = 2 + p.Decor / 4;
        for (var k = 0; k < count; k++)
        {
            var side = Sides[random.Next(Sides.Length)];
            var along = Next(random, -IslandGrid.Half - 1f, IslandGrid.Half + 1f);
            // Compares with the full bridge width although the deck reaches only half of it from
            // the middle, which leaves half a width clear on each side.
            if (bridged.Contains(side) && MathF.Abs(along) < IslandGrid.BridgeWidth) continue;
            var across = new Vector2(-side.Y, side.X);
            // Starts 1.6 past the ground's edge, beyond the cliff, which ends at 1.
            var at = side * Next(random, IslandGrid.Half + 1.6f, IslandGrid.Half + 2.4f) + across * along;
            var s = Next(random, 0.5f, 1.1f);
            Parts.Mesh(island, "SeaRock", PrimitiveMesh.Sphere, k % 2 == 0 ? WorldLooks.Rock : WorldLooks.DarkRock,
                new Vector3(at.X, -0.55f, at.Y), new Vector3(s * 1.4f, s * 0.9f, s * 1.1f), MathX.Euler(0f, Next(random, 0f, 180f), 0f));
        }
    }

    /// <summary>
    /// Rectangles are given by centre and size in the island's local x and z; an empty list blocks
    /// nothing.
    /// </summary>
    public static bool Blocked(Vector2 at, Vector2 size, List<(Vector2 At, Vector2 Size)> taken)
    {
        foreach (var t in taken)
            if (IslandGrid.Overlap(at, size, t.At, t.Size)) return true;
        return false;
    }

    /// <summary>
    /// Uses exactly one draw per call, from min up towards max.
    /// </summary>
    static float Next(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Bounds the island centres, not their edges, so callers must add their own margin.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Extent(WorldLayout layout)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in layout.Platforms)
        {
            var c = new Vector2(p.Cell[0], p.Cell[1]) * layout.Pitch;
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min, max);
    }
}
