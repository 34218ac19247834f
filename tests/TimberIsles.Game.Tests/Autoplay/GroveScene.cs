using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;

namespace TimberIsles.Game.Tests.Autoplay;

/// <summary>
/// The vehicle world of the tests with a grove of common trees (log type 1) and a patch field
/// (type 4) ahead of the vehicle, each an area of its own that grows back, and no logs lying about.
/// </summary>
public sealed class GroveScene : ISceneBuilder
{
    public List<Tree> Trees { get; } = new();
    public List<Hay> Patches { get; } = new();

    public void Build(SceneGraph scene)
    {
        var world = new TestWorld();
        world.Build(scene);
        var platform = scene.Find("Platform")!;

        var grove = Area(scene, 1, platform, new Vector3(0f, 0f, 9f));
        for (var i = 0; i < 8; i++)
        {
            var tree = ForestTemplates.FieldTree(CrownShape.Common, 1, grove, new Vector3(-6f + 3f * (i % 4) + 1.5f, 0f, 8f + 3f * (i / 4)), 30f * i);
            Trees.Add(tree);
            scene.Add(tree.GameObject);
        }
        var field = Area(scene, 4, platform, new Vector3(-9f, 0f, -4f));
        for (var i = 0; i < 4; i++)
        {
            var patch = ForestTemplates.GrassPatch(4, field, new Vector3(-10f + 2f * i, 0f, -4f));
            Patches.Add(patch);
            scene.Add(patch.GameObject);
        }
    }

    static TreesManager Area(SceneGraph scene, int type, GameObject platform, Vector3 centre)
    {
        var area = new TreesManager { treesType = type, Platforms = new[] { platform } };
        area.Outlines = new[] { ForestTemplates.Marker(area, centre, new Vector2(12f, 6f), type - 1) };
        scene.Add(area.Outlines[0].OutlineGo!);
        var go = new GameObject("Area-" + type);
        go.AddComponent(area);
        scene.Add(go);
        return area;
    }
}
