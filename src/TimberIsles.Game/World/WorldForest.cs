using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;

namespace TimberIsles.Game.World;

/// <summary>
/// The forest of a layout: one area manager per area, its members spread over its groves with a
/// countdown marker on each grove's island, and the gardens.
/// </summary>
public static class WorldForest
{
    /// <summary>Rows of refresh buttons on the screen; areas share them in turn (two counting down at once is rare).</summary>
    public const int MarkerRows = 4;

    /// <summary>The area managers, in layout order, with their members on the islands.</summary>
    public static TreesManager[] Areas(WorldLayout layout, WorldTemplates templates, GameObject[] platforms, List<(Vector2 At, Vector2 Size)>[] taken)
    {
        var areas = new TreesManager[layout.Areas.Length];
        for (var a = 0; a < areas.Length; a++)
        {
            var entry = layout.Areas[a];
            var go = new GameObject("Area " + entry.Name);
            var area = go.AddComponent(new TreesManager { treesType = entry.LogType });
            var build = templates.Members[entry.Template];
            var onPlatforms = new GameObject[entry.Groves.Length];
            var outlines = new Outline[entry.Groves.Length];
            for (var g = 0; g < entry.Groves.Length; g++)
            {
                var grove = entry.Groves[g];
                var island = platforms[grove.Platform];
                onPlatforms[g] = island;
                var spots = GroveScatter.Spots(grove, taken[grove.Platform]);
                var random = new Random(grove.Seed);
                for (var k = 0; k < spots.Count; k++)
                {
                    var at = new Vector3(spots[k].X, 0f, spots[k].Y);
                    var member = build(new MemberPlan(area, entry.LogType, at, random.Next(360), entry.StartCutTime, entry.Leaves));
                    member.Name = entry.Template + " " + grove.Platform + "-" + k;
                    member.Transform.SetParent(island.Transform, keepWorldPose: false);
                }
                var marker = templates.Markers[entry.Marker](area, new Vector3(grove.At[0], 0f, grove.At[1]),
                    new Vector2(grove.Size[0], grove.Size[1]), a % MarkerRows);
                if (marker?.OutlineGo != null) marker.OutlineGo.Transform.SetParent(island.Transform, keepWorldPose: false);
                outlines[g] = marker!;
            }
            area.Platforms = onPlatforms;
            area.Outlines = Array.FindAll(outlines, o => o != null);
            areas[a] = area;
        }
        return areas;
    }

    /// <summary>The gardens, each on its island.</summary>
    public static Garden[] Gardens(WorldLayout layout, WorldTemplates templates, GameObject[] platforms)
    {
        var gardens = new Garden[layout.Gardens.Length];
        for (var i = 0; i < gardens.Length; i++)
        {
            var entry = layout.Gardens[i];
            var garden = templates.Gardens[entry.Template](entry.LogType, new Vector3(entry.At[0], 0f, entry.At[1]), entry.Columns, entry.Rows);
            garden.Transform.SetParent(platforms[entry.Platform].Transform, keepWorldPose: false);
            gardens[i] = garden;
        }
        return gardens;
    }
}
