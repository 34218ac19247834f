using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;

namespace TimberIsles.Game.World;

/// <summary>
/// The forest of the start platform: a grove for each tree area (common trees, pines, palms,
/// mushrooms), a hay field, tea plants and a garden of coin trees, placed clear of the heaps of
/// start logs, the ways between them and the vehicle's start. Every area gets its countdown marker.
/// </summary>
public static class StartForest
{
    public const int GardenType = 1;

    /// <summary>Builds it all under one root, checks it, and adds it to <paramref name="scene"/>.</summary>
    public static GameObject Build(SceneGraph scene, TreesManager[] areas)
    {
        var root = new GameObject("StartForest");

        // The heaps of start logs and the ways between them keep the middle and the north clear: the
        // common trees stand in the north-east corner, in view from the start, the garden in the
        // north-west, the other groves and the fields along the south edge.
        Grove(root, areas[0], CrownShape.Common, [10.9f, 13.7f], [3f, 5.8f, 8.6f, 11.4f], 1f);
        Grove(root, areas[1], CrownShape.Pine, [-13f, -10.6f, -8.2f], [-7.2f, -9.8f], 1.2f);
        Grove(root, areas[5], CrownShape.Mushroom, [-4.6f, -1.3f, 2f], [-7.8f], 1.6f);
        Grove(root, areas[2], CrownShape.Palm, [7f, 10.5f], [-7.5f, -10.3f], 1.4f);
        Field(root, areas[3], [-13f, -11f, -9f, -7f, -5f], [-12.3f, -14.1f], tea: false);
        Field(root, areas[4], [-1.5f, 0.5f, 2.5f], [-12.3f, -14.1f], tea: true);

        var garden = ForestTemplates.Garden(GardenType, new Vector3(-12.2f, 0f, 11f), spacing: 1.3f);
        garden.GameObject.Transform.SetParent(root.Transform, keepWorldPose: false);

        ForestCheck.Check(root);
        foreach (var area in areas) ForestCheck.Check(area);
        return scene.Add(root);
    }

    static void Grove(GameObject root, TreesManager area, CrownShape shape, float[] xs, float[] zs, float cutTime)
    {
        var i = 0;
        foreach (var z in zs)
        {
            foreach (var x in xs)
            {
                var tree = ForestTemplates.FieldTree(shape, area.treesType, area, new Vector3(x, 0f, z), (i * 47f) % 360f, cutTime);
                tree.GameObject.Name = "Tree-" + area.treesType + "-" + i;
                tree.Transform.SetParent(root.Transform, keepWorldPose: false);
                i++;
            }
        }
        Mark(root, area, xs, zs, 2.4f);
    }

    static void Field(GameObject root, TreesManager area, float[] xs, float[] zs, bool tea)
    {
        var i = 0;
        foreach (var z in zs)
        {
            foreach (var x in xs)
            {
                var at = new Vector3(x, 0f, z);
                var patch = tea
                    ? ForestTemplates.TeaPatch(area.treesType, area, at, i * 61f)
                    : ForestTemplates.GrassPatch(area.treesType, area, at, i * 61f);
                patch.GameObject.Name = (tea ? "Tea-" : "Grass-") + i;
                patch.Transform.SetParent(root.Transform, keepWorldPose: false);
                i++;
            }
        }
        Mark(root, area, xs, zs, 1.4f);
    }

    // One marker per platform of the area; the start areas lie on the start platform only.
    static void Mark(GameObject root, TreesManager area, float[] xs, float[] zs, float margin)
    {
        var centre = new Vector3((xs[0] + xs[^1]) / 2f, 0f, (zs[0] + zs[^1]) / 2f);
        var size = new Vector2(MathF.Abs(xs[^1] - xs[0]) + margin, MathF.Abs(zs[^1] - zs[0]) + margin);
        var outlines = new Outline[Math.Max(area.Platforms.Length, 1)];
        for (var k = 0; k < outlines.Length; k++)
        {
            outlines[k] = ForestTemplates.Marker(area, centre, size, area.treesType - 1);
            outlines[k].OutlineGo!.Transform.SetParent(root.Transform, keepWorldPose: false);
        }
        area.Outlines = outlines;
    }
}
