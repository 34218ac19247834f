/*
 * Tests a world layout against the template catalogue and throws at the first rule it breaks.
 * Check runs one method per subject, and the order matters: later methods index platforms, cells
 * and positions that earlier ones have proved usable. Ground comes last and tests covered areas,
 * taking bridge lanes from Shores, which reads Links, and building rectangles from Buildings.
 * Those three are public and expect a layout that has passed the checks. The class keeps no state;
 * the small helpers at the end word the messages and guard the array reads.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace TimberIsles.Game.World;

/// <summary>
/// The rules a layout must keep before anything is built. The first broken rule stops the build
/// with a <see cref="LayoutException"/> that names the object and the rule.
/// </summary>
public static class LayoutCheck
{
    /// <summary>
    /// Log types run from 1 to this number, both included. Areas names the hay types 4 and 5
    /// directly, so a new type needs a decision there as well.
    /// </summary>
    public const int LogTypes = 6;
    /// <summary>A garden has this many places.</summary>
    public const int GardenPlants = 20;
    /// <summary>The leaf pieces a coin tree needs at least (its crown folds two of them away as a sprout).</summary>
    public const int CoinTreeLeaves = 3;

    public static void Check(WorldLayout layout, WorldTemplates templates)
    {
        // The pitch is the distance between island centres, so 32 leaves 2 of water between
        // islands of 30, and 31 is refused.
        if (layout.Pitch < IslandGrid.Size + 2f)
            Fail($"layout: the pitch {F(layout.Pitch)} leaves no water between islands of {F(IslandGrid.Size)}; it must be at least {F(IslandGrid.Size + 2f)}");
        // Must come first: the methods below read cells as two numbers and rely on at least one
        // open platform.
        Platforms(layout);
        Frames(layout);
        Bridges(layout);
        FirstNeighbours(layout);
        Vehicle(layout, templates);
        Sawmills(layout, templates);
        Areas(layout, templates);
        Garages(layout, templates);
        Gardens(layout, templates);
        Houses(layout, templates);
        UpgradeBuilding(layout, templates);
        foreach (var m in layout.Landmarks)
        {
            Template(templates, m.Template, TemplateKind.Landmark, $"landmark '{m.Template}'");
            Placed(layout, m.Platform, m.At, $"landmark '{m.Template}'");
        }
        // Must stay last. It reads positions, template sizes and shore directions without testing
        // them again.
        Ground(layout, templates);
    }

    static void Platforms(WorldLayout layout)
    {
        var platforms = layout.Platforms;
        if (platforms.Length == 0) Fail("layout: there are no platforms");
        var names = new HashSet<string>();
        // Maps a cell to the platform that took it, so that the message can name both.
        var cells = new Dictionary<(int, int), int>();
        for (var i = 0; i < platforms.Length; i++)
        {
            var p = platforms[i];
            if (string.IsNullOrWhiteSpace(p.Name)) Fail($"platform {i}: it has no name");
            // The comparison is exact, so names that differ only in case count as different.
            if (!names.Add(p.Name)) Fail($"{Platform(layout, i)}: another platform has the same name");
            // Tested before the cell is read below, since a shorter array would fail there with an
            // index error and no useful message.
            if (p.Cell.Length != 2) Fail($"{Platform(layout, i)}: its cell must be two whole numbers (column, row)");
            if (cells.TryGetValue((p.Cell[0], p.Cell[1]), out var other))
                Fail($"{Platform(layout, i)}: its cell ({p.Cell[0]}, {p.Cell[1]}) is taken by {Platform(layout, other)}");
            cells[(p.Cell[0], p.Cell[1])] = i;
            if (!WorldLooks.Grounds.ContainsKey(p.Ground))
                Fail($"{Platform(layout, i)}: unknown ground '{p.Ground}'; the grounds are {string.Join(", ", WorldLooks.Grounds.Keys)}");
            if (p.Decor < 0) Fail($"{Platform(layout, i)}: its decor count {p.Decor} is below 0");
        }
        // Without an open platform the player would have nowhere to start, and the walk along the
        // hosts in Frames would have no end to reach.
        if (Array.TrueForAll(platforms, p => !p.OpenAtStart)) Fail("layout: no platform is open in a new game");
    }

    static void Frames(WorldLayout layout)
    {
        var platforms = layout.Platforms;
        // For each platform, the place in the list of the frame that opens it. It starts at −1
        // because 0 is a real place.
        var framed = new int[platforms.Length];
        Array.Fill(framed, -1);
        for (var j = 0; j < layout.Frames.Length; j++)
        {
            var f = layout.Frames[j];
            // Comes before the other tests because Ind is used as an index right after it.
            if (!Valid(layout, f.Ind))
                Fail($"build frame {j} of the list: `Ind` {f.Ind} is no platform; the platforms are 0 to {platforms.Length - 1}");
            var name = $"build frame of {Platform(layout, f.Ind)}";
            if (platforms[f.Ind].OpenAtStart) Fail($"{name}: the platform is open in a new game and needs no frame");
            if (framed[f.Ind] >= 0) Fail($"{name}: the platform has two build frames (frames {framed[f.Ind]} and {j} of the list)");
            framed[f.Ind] = j;
            if (!Valid(layout, f.Host)) Fail($"{name}: its host {f.Host} is no platform; the platforms are 0 to {platforms.Length - 1}");
            if (f.Host == f.Ind) Fail($"{name}: it cannot stand on its own platform");
            // Toward gives null unless the cells are exactly one step apart along one axis: (0, 0)
            // and (1, 0) share a shore, (0, 0) and (1, 1) do not.
            if (IslandGrid.Toward(platforms[f.Host].Cell, platforms[f.Ind].Cell) == null)
                Fail($"{name}: its host {Platform(layout, f.Host)} does not share a shore with it");
            if (f.NeededLogs < 1) Fail($"{name}: `NeededLogs` {f.NeededLogs} must be at least 1");
        }
        // This also protects the walk below: a closed platform is sure to have a frame, so
        // framed[k] is not −1 there.
        for (var i = 0; i < platforms.Length; i++)
            if (!platforms[i].OpenAtStart && framed[i] < 0) Fail($"{Platform(layout, i)}: it is closed in a new game and has no build frame to open it");

        // Every island is reached from an open one by a chain of frames, without going round in a circle.
        for (var i = 0; i < platforms.Length; i++)
        {
            var steps = 0;
            // Goes from the platform to the host of its frame, then to that one's host, until it
            // meets an open platform. An open platform takes no step at all.
            for (var k = i; !platforms[k].OpenAtStart; k = layout.Frames[framed[k]].Host)
            {
                // A path without repeats cannot have more steps than there are platforms. With
                // three platforms, where 1 and 2 host each other, the fourth step proves the
                // circle; without the limit the loop would not end.
                if (++steps > platforms.Length)
                    Fail($"{Platform(layout, i)}: its build frames stand on each other in a circle and no open platform leads to it");
            }
        }
    }

    static void Bridges(WorldLayout layout)
    {
        // Pairs are stored with the lower number first, so [2, 1] and [1, 2] count as the same
        // bridge.
        var pairs = new HashSet<(int, int)>();
        // Each frame brings its own bridge between host and island, so those pairs are taken
        // before the extra bridges are looked at.
        foreach (var f in layout.Frames) pairs.Add((Math.Min(f.Ind, f.Host), Math.Max(f.Ind, f.Host)));
        foreach (var b in layout.Bridges)
        {
            // The length is tested first, and the short circuit keeps b[0] and b[1] from being
            // read when they do not exist.
            if (b.Length != 2 || !Valid(layout, b[0]) || !Valid(layout, b[1]) || b[0] == b[1])
                Fail($"bridge [{string.Join(", ", b)}]: it must join two different platforms of 0 to {layout.Platforms.Length - 1}");
            var name = $"bridge between {Platform(layout, b[0])} and {Platform(layout, b[1])}";
            if (IslandGrid.Toward(layout.Platforms[b[0]].Cell, layout.Platforms[b[1]].Cell) == null) Fail($"{name}: the platforms do not share a shore");
            // Add returns false when the pair is already there, whether from a frame or from an
            // earlier bridge in the list.
            if (!pairs.Add((Math.Min(b[0], b[1]), Math.Max(b[0], b[1])))) Fail($"{name}: the two platforms are joined already");
        }
    }

    static void FirstNeighbours(WorldLayout layout)
    {
        for (var i = 0; i < layout.Platforms.Length; i++)
        {
            var k = layout.Platforms[i].FirstNeighbourFrames;
            // −1 means that the platform has no such rule.
            if (k == -1) continue;
            var name = Platform(layout, i);
            if (!Valid(layout, k))
                Fail($"{name}: `FirstNeighbourFrames` {k} is no platform; it must be −1 or one of 0 to {layout.Platforms.Length - 1}");
            if (k == i) Fail($"{name}: `FirstNeighbourFrames` names the platform itself");
            // The frame must both open platform k and stand on platform i. If platform 0 names 2,
            // the list needs a frame with Ind 2 and Host 0.
            if (!Array.Exists(layout.Frames, f => f.Ind == k && f.Host == i))
                Fail($"{name}: `FirstNeighbourFrames` names {Platform(layout, k)}, whose build frame does not stand on it; the rule would leave no frame to feed");
        }
    }

    static void Vehicle(WorldLayout layout, WorldTemplates templates)
    {
        var v = layout.Vehicle;
        Template(templates, v.Template, TemplateKind.Vehicle, "the vehicle");
        // Must precede the next test, which uses the platform number as an index.
        if (!Valid(layout, v.Platform)) Fail($"the vehicle: its platform {v.Platform} is no platform");
        if (!layout.Platforms[v.Platform].OpenAtStart) Fail($"the vehicle: it starts on {Platform(layout, v.Platform)}, which is closed in a new game");
        // Only the form of the position is tested; the vehicle is not among the Buildings, so
        // Ground does not look at it.
        Position(v.At, "the vehicle");
    }

    static void Areas(WorldLayout layout, WorldTemplates templates)
    {
        var names = new HashSet<string>();
        foreach (var a in layout.Areas)
        {
            var name = $"area '{a.Name}'";
            if (string.IsNullOrWhiteSpace(a.Name)) Fail("an area has no name");
            if (!names.Add(a.Name)) Fail($"{name}: another area has the same name");
            LogType(a.LogType, name);
            // Looks in the catalogue directly because two kinds are allowed, while Template
            // accepts one. The entry is kept for the tests that follow.
            if (!templates.Catalog.TryGetValue(a.Template, out var info) || info.Kind is not (TemplateKind.Tree or TemplateKind.Patch))
                Fail($"{name}: unknown tree or patch template '{a.Template}'; the templates are {Names(templates, TemplateKind.Tree, TemplateKind.Patch)}");
            // Splits the six types into hay, 4 and 5, and wood, 1, 2, 3 and 6. The two tests below
            // make template kind and log type agree in both directions.
            var hay = a.LogType is 4 or 5;
            if (info.Kind == TemplateKind.Tree && hay) Fail($"{name}: trees yield logs of types 1, 2, 3 and 6; types 4 and 5 are hay");
            if (info.Kind == TemplateKind.Patch && !hay) Fail($"{name}: hay patches yield logs of type 4 or 5, not {a.LogType}");
            // A count of 0 is allowed and so is the full number of rest poses. Patches skip this
            // test.
            if (info.Kind == TemplateKind.Tree && (a.Leaves < 0 || a.Leaves > info.LeafPoses))
                Fail($"{name}: {a.Leaves} leaf pieces per tree; the crown of '{a.Template}' has rest poses for {info.LeafPoses}");
            Template(templates, a.Marker, TemplateKind.Marker, name);
            if (a.StartCutTime <= 0f) Fail($"{name}: `StartCutTime` {F(a.StartCutTime)} must be above 0");
            if (a.Groves.Length == 0) Fail($"{name}: it has no grove");
            // Made anew for each area, so two different areas may have groves on the same
            // platform.
            var seen = new HashSet<int>();
            foreach (var g in a.Groves)
            {
                if (!Valid(layout, g.Platform)) Fail($"{name}: a grove names platform {g.Platform}, which does not exist");
                var where = $"{name} on {Platform(layout, g.Platform)}";
                // One grove per island: each carries that island's countdown marker.
                if (!seen.Add(g.Platform)) Fail($"{where}: the area has two groves on one platform; each platform of an area has one grove and one countdown marker");
                Position(g.At, where);
                // Checked before Vec reads both numbers on the next line.
                if (g.Size.Length != 2 || g.Size[0] <= 0f || g.Size[1] <= 0f) Fail($"{where}: the grove's size must be two numbers above 0");
                // OnGround keeps 0.5 free at the shore, so centre plus half the size may reach
                // 14.5: a grove at 10 may be 9 wide but not 10. Overlap with buildings is no
                // error, as GroveScatter skips taken spots.
                if (!IslandGrid.OnGround(Vec(g.At), Vec(g.Size))) Fail($"{where}: the grove reaches beyond the ground of {F(IslandGrid.Size)} × {F(IslandGrid.Size)}");
                if (g.Count < 1) Fail($"{where}: the grove's count {g.Count} must be at least 1");
            }
            // Since place i takes type i + 1, an area of type 4 needs at least four sawmills in
            // the list.
            if (!Array.Exists(layout.Sawmills, s => s.LogType == a.LogType))
                Fail($"{name}: it yields logs of type {a.LogType}, but no sawmill takes that type");
        }
    }

    static void Sawmills(WorldLayout layout, WorldTemplates templates)
    {
        for (var i = 0; i < layout.Sawmills.Length; i++)
        {
            var s = layout.Sawmills[i];
            var name = $"sawmill {i} of the list";
            Template(templates, s.Template, TemplateKind.Sawmill, name);
            // The income estimate reads the levels of place i and the earning ratio of type i + 1.
            if (s.Ind != i) Fail($"{name}: `ind` {s.Ind}; a sawmill's number must be its place in the list");
            // Together with the next rule this limits the list to six sawmills: the one at place 6
            // would need type 7, which is out of range.
            LogType(s.LogType, name);
            // Types count from 1 and places from 0, so the first sawmill takes type 1.
            if (s.LogType != i + 1) Fail($"{name}: it takes log type {s.LogType}; the sawmill at place {i} must take type {i + 1}");
            Placed(layout, s.Platform, s.At, name);
        }
    }

    static void Garages(WorldLayout layout, WorldTemplates templates)
    {
        var numbers = new HashSet<int>();
        foreach (var g in layout.Garages)
        {
            var name = $"robot garage {g.Ind}";
            Template(templates, g.Template, TemplateKind.Garage, name);
            if (g.Ind < 0) Fail($"{name}: `RobotsGarageInd` must be 0 or more");
            // Numbers are unique over the whole layout, not per platform; they may have gaps.
            if (!numbers.Add(g.Ind)) Fail($"{name}: another garage has the same number");
            LogType(g.LogType, name);
            Placed(layout, g.Platform, g.At, name);
            // Areas has run by now and refused double names, so the first match is the only one.
            var area = Array.Find(layout.Areas, a => a.Name == g.Area);
            if (area == null) Fail($"{name}: its area '{g.Area}' does not exist");
            // The area may have groves on other platforms too, but one must be on the garage's
            // own.
            if (!Array.Exists(area.Groves, grove => grove.Platform == g.Platform))
                Fail($"{name}: area '{g.Area}' has no grove on {Platform(layout, g.Platform)}, so its robot would have nothing to cut");
        }
    }

    static void Gardens(WorldLayout layout, WorldTemplates templates)
    {
        foreach (var g in layout.Gardens)
        {
            var name = $"garden of type {g.LogType}";
            Template(templates, g.Template, TemplateKind.GardenPlant, name);
            LogType(g.LogType, name);
            Placed(layout, g.Platform, g.At, name);
            // Columns and rows are tested singly because two negative numbers would give a
            // positive product. 5 × 4 passes and 3 × 6 = 18 fails; more than 20 is accepted. The
            // message counts negative values as 0.
            if (g.Columns < 1 || g.Rows < 1 || g.Columns * g.Rows < GardenPlants)
                Fail($"{name} on {Platform(layout, g.Platform)}: {Math.Max(0, g.Columns) * Math.Max(0, g.Rows)} plants ({g.Columns} × {g.Rows}); a garden needs {GardenPlants}");
            var info = templates.Info(g.Template);
            // A template without leaf poses is not treated as a coin tree and passes; with poses,
            // 1 or 2 are refused.
            if (info.LeafPoses > 0 && info.LeafPoses < CoinTreeLeaves)
                Fail($"{name}: the coin tree '{g.Template}' has {info.LeafPoses} leaf pieces; a coin tree needs at least {CoinTreeLeaves}");
        }
    }

    static void Houses(WorldLayout layout, WorldTemplates templates)
    {
        var names = new HashSet<string>();
        foreach (var h in layout.Houses)
        {
            var name = $"house '{h.Name}'";
            if (string.IsNullOrWhiteSpace(h.Name)) Fail("a house has no name; its name is its save text");
            // Uniqueness holds across platforms, because the name alone tells the saves apart.
            if (!names.Add(h.Name)) Fail($"{name}: another house has the same name, and so the same save");
            Template(templates, h.Template, TemplateKind.House, name);
            LogType(h.LogType, name);
            if (h.Logs < 1) Fail($"{name}: it must take at least 1 log, not {h.Logs}");
            Placed(layout, h.Platform, h.At, name);
        }
    }

    static void UpgradeBuilding(WorldLayout layout, WorldTemplates templates)
    {
        // The building is optional; without one there is nothing to test.
        if (layout.UpgradeBuilding is not { } u) return;
        const string name = "the upgrade building";
        Template(templates, u.Template, TemplateKind.UpgradeBuilding, name);
        Placed(layout, u.Platform, u.At, name);
        if (u.Windows.Length == 0) Fail($"{name}: it opens no window");
        // The match is exact, so `cars` is refused.
        foreach (var w in u.Windows)
            if (w is not ("Upgrades" or "Cars")) Fail($"{name}: unknown window '{w}'; the windows are Upgrades, Cars");
    }

    /// <summary>Buildings stay on their ground, apart from each other and out of the lanes where bridges land.</summary>
    static void Ground(WorldLayout layout, WorldTemplates templates)
    {
        // The lanes go in first, then each building as it passes. A building is thus compared with
        // the lanes and with the buildings before it, so each pair is tested once.
        var taken = new List<(int Platform, Vector2 At, Vector2 Size, string Name)>();
        for (var i = 0; i < layout.Platforms.Length; i++)
        {
            // Shores answers for both ends of a bridge, so each of the two islands gets a lane on
            // its own side.
            foreach (var (other, direction) in Shores(layout, i))
            {
                // Facing (1, 0) the lane is centred at x = 15 − 3.75 = 11.25 and measures 7.5 × 7,
                // so it covers x from 7.5 to 15 and z from −3.5 to 3.5.
                var (at, size) = IslandGrid.LaneAt(direction);
                taken.Add((i, at, size, $"the lane to {Platform(layout, other)}"));
            }
        }
        foreach (var (platform, at, size, name) in Buildings(layout, templates))
        {
            var where = $"{name} on {Platform(layout, platform)}";
            if (!IslandGrid.OnGround(at, size)) Fail($"{where}: it reaches beyond the ground of {F(IslandGrid.Size)} × {F(IslandGrid.Size)}");
            // Positions are local to an island, so only entries of the same platform can be
            // compared. Edges that merely touch do not count as overlap.
            foreach (var t in taken)
                if (t.Platform == platform && IslandGrid.Overlap(at, size, t.At, t.Size)) Fail($"{where}: it stands in {t.Name}");
            // Added after the loop; earlier, the building would be found to stand in itself.
            taken.Add((platform, at, size, name));
        }
    }

    /// <summary>The shores of island <paramref name="i"/> that a bridge crosses, with the island across and the direction to it.</summary>
    public static IEnumerable<(int Other, Vector2 Direction)> Shores(WorldLayout layout, int i)
    {
        // Goes through the whole list of links for each island and picks those with i at either
        // end.
        foreach (var (a, b) in Links(layout))
        {
            // Toward is called from island i outward in both branches, so the direction points to
            // the shore the bridge leaves from. Reading Value needs cells that share a shore,
            // which Frames and Bridges have made sure of.
            if (a == i) yield return (b, IslandGrid.Toward(layout.Platforms[a].Cell, layout.Platforms[b].Cell)!.Value);
            else if (b == i) yield return (a, IslandGrid.Toward(layout.Platforms[b].Cell, layout.Platforms[a].Cell)!.Value);
        }
    }

    /// <summary>
    /// Every bridge as (host, island): a frame's bridge belongs to the island it opens, an extra
    /// bridge to the later of its two platforms.
    /// </summary>
    public static IEnumerable<(int Host, int Island)> Links(WorldLayout layout)
    {
        foreach (var f in layout.Frames) yield return (f.Host, f.Ind);
        // A bridge written as [3, 1] comes out as host 1 and island 3.
        foreach (var b in layout.Bridges) yield return (Math.Min(b[0], b[1]), Math.Max(b[0], b[1]));
    }

    /// <summary>Everything that covers ground, with its island, centre, covered size and name.</summary>
    public static IEnumerable<(int Platform, Vector2 At, Vector2 Size, string Name)> Buildings(WorldLayout layout, WorldTemplates templates)
    {
        // The order decides which of two overlapping buildings is blamed: the later one is
        // reported as standing in the earlier. Sawmills, houses and landmarks have a yaw of 0
        // here, so only garages and the upgrade building are turned.
        for (var i = 0; i < layout.Sawmills.Length; i++)
        {
            var s = layout.Sawmills[i];
            yield return Covered(templates, s.Template, s.Platform, s.At, 0f, $"sawmill {i}");
        }
        foreach (var g in layout.Garages) yield return Covered(templates, g.Template, g.Platform, g.At, g.Yaw, $"robot garage {g.Ind}");
        // The position is taken as the centre of the whole footprint, with no template offset.
        foreach (var g in layout.Gardens) yield return (g.Platform, Vec(g.At), GardenFootprint(g), $"garden of type {g.LogType}");
        foreach (var h in layout.Houses) yield return Covered(templates, h.Template, h.Platform, h.At, 0f, $"house '{h.Name}'");
        if (layout.UpgradeBuilding is { } u) yield return Covered(templates, u.Template, u.Platform, u.At, u.Yaw, "the upgrade building");
        foreach (var m in layout.Landmarks) yield return Covered(templates, m.Template, m.Platform, m.At, 0f, $"landmark '{m.Template}'");
    }

    /// <summary>
    /// Turns a template's footprint into a rectangle on the island. Info is read without a test, so
    /// the template name must already be known.
    /// </summary>
    static (int, Vector2, Vector2, string) Covered(WorldTemplates templates, string template, int platform, float[] at, float yaw, string name)
    {
        var info = templates.Info(template);
        // The minus gives the turning sense described below: with a yaw of 90, an offset of (2, 0)
        // becomes (0, −2).
        var a = -yaw * MathF.PI / 180f;
        // Turned about y by the yaw (x toward −z for a positive yaw, as the transforms turn).
        var offset = new Vector2(info.Offset.X * MathF.Cos(a) - info.Offset.Y * MathF.Sin(a), info.Offset.X * MathF.Sin(a) + info.Offset.Y * MathF.Cos(a));
        // Turned gives the upright rectangle around the turned footprint, so at slanted angles
        // more ground is claimed than is covered: 4 × 2 at 45 degrees takes about 4.24 × 4.24.
        return (platform, Vec(at) + offset, IslandGrid.Turned(info.Footprint, yaw), name);
    }

    /// <summary>A garden's beds plus the strip in front where its labels stand.</summary>
    public static Vector2 GardenFootprint(GardenLayout g) =>
        new(g.Columns * GardenSpacing + 1.2f, g.Rows * GardenSpacing + 2.4f);

    /// <summary>
    /// Distance between plants in both directions. A garden of 5 × 4 covers 5 × 1.4 + 1.2 = 8.2 by
    /// 4 × 1.4 + 2.4 = 8.
    /// </summary>
    public const float GardenSpacing = 1.4f;

    /// <summary>
    /// Confirms that the platform exists and the position has two numbers; whether the building
    /// fits there is left to Ground.
    /// </summary>
    static void Placed(WorldLayout layout, int platform, float[] at, string name)
    {
        if (!Valid(layout, platform)) Fail($"{name}: its platform {platform} is no platform; the platforms are 0 to {layout.Platforms.Length - 1}");
        Position(at, name);
    }

    static void Position(float[] at, string name)
    {
        // Vec reads both numbers without a test, so a position has to pass here first.
        if (at.Length != 2) Fail($"{name}: its position must be two numbers (x, z) on its platform");
    }

    static void LogType(int type, string name)
    {
        if (type < 1 || type > LogTypes) Fail($"{name}: log type {type} is outside 1..{LogTypes}");
    }

    static void Template(WorldTemplates templates, string template, TemplateKind kind, string name)
    {
        // A name that exists under another kind should be told apart from a match, so the kind
        // goes into the lookup and the message lists only names of that kind.
        if (!templates.Knows(template, kind)) Fail($"{name}: unknown template '{template}'; the {kind} templates are {Names(templates, kind)}");
    }

    static string Names(WorldTemplates templates, params TemplateKind[] kinds)
    {
        var names = new List<string>();
        foreach (var (n, info) in templates.Catalog)
            if (Array.IndexOf(kinds, info.Kind) >= 0) names.Add(n);
        // Ordinal sorting keeps the message the same whatever order the catalogue is in and
        // whatever the system language.
        names.Sort(StringComparer.Ordinal);
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }

    /// <summary>
    /// The guard to call before a platform number is used as an index; it refuses negative numbers,
    /// so −1 is no platform.
    /// </summary>
    static bool Valid(WorldLayout layout, int platform) => platform >= 0 && platform < layout.Platforms.Length;

    /// <summary>
    /// Words a platform for messages, such as platform 1 'Reef'. It falls back to the bare number
    /// when the index is out of range or the name is empty, so a message can be built from a faulty
    /// layout.
    /// </summary>
    public static string Platform(WorldLayout layout, int i) =>
        Valid(layout, i) && layout.Platforms[i].Name.Length > 0 ? $"platform {i} '{layout.Platforms[i].Name}'" : $"platform {i}";

    public static Vector2 Vec(float[] xz) => new(xz[0], xz[1]);

    /// <summary>
    /// At most two decimals and always a point, so 32 reads as 32 and 30.5 as 30.5 in any system
    /// language.
    /// </summary>
    static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The attribute tells the compiler that code after a call to Fail is not reached, so `area` in
    /// Garages counts as not null after its test. Returning from here would let the checks go on
    /// with bad data.
    /// </summary>
    [DoesNotReturn]
    static void Fail(string message) => throw new LayoutException(message);
}
