/*
 * Checks that ForestCheck accepts sound forest objects and rejects broken ones, that the start
 * scene is put together as play expects, and that a settled forest runs without allocating. The
 * broken cases are delegates, each building one object with a single defect, and the theory passes
 * the result to ForestCheck and looks for the object's name in the exception. The scene test steps
 * GameScene once in a headless host and then reads the finished objects. The allocation test uses
 * a ForestWorld instead, so that it controls what stands in it.
 */
using System.Globalization;
using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Storage;
using TimberIsles.Engine.Testing;
using TimberIsles.Game.Core;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.Forest;

public class ForestSceneTests : GameTest
{
    static TreesManager Area(int platforms = 1)
    {
        // One marker is made whatever the number of platforms, so Area(platforms: 2) has two
        // platforms against one outline, which is the defect the "Area-Test" case relies on.
        var go = new GameObject("Area-Test");
        var area = go.AddComponent(new TreesManager { treesType = 1 });
        area.Platforms = Enumerable.Range(0, platforms).Select(i => new GameObject("Platform" + i)).ToArray();
        area.Outlines = new[] { ForestTemplates.Marker(area, Vector3.Zero, Vector2.One, 0) };
        return area;
    }

    /// <summary>
    /// The objects are built when the test calls the delegate, not when the cases are listed. Leaf
    /// counts are the defect in the first three: a pine with 17 is refused here, while one with 16
    /// passes in the sound test.
    /// </summary>
    public static TheoryData<string, Func<GameObject>> Broken => new()
    {
        { "Tree-Common", () => ForestTemplates.FieldTree(CrownShape.Common, 1, Area(), Vector3.Zero, leafCount: 13).GameObject },
        { "Tree-Pine", () => ForestTemplates.FieldTree(CrownShape.Pine, 1, Area(), Vector3.Zero, leafCount: 17).GameObject },
        { "Tree-Palm", () => ForestTemplates.FieldTree(CrownShape.Palm, 1, Area(), Vector3.Zero, leafCount: 9).GameObject },
        {
            "Garden-1", () =>
            {
                var garden = ForestTemplates.Garden(1, Vector3.Zero);
                // Leaves 19 plants, one short of the 20 places a garden has.
                garden.Trees = garden.Trees[..19];
                return garden.GameObject;
            }
        },
        { "Area-Test", () => Area(platforms: 2).GameObject },
        {
            "Tree-Mushroom", () =>
            {
                var tree = ForestTemplates.FieldTree(CrownShape.Mushroom, 6, Area(), Vector3.Zero);
                tree.TreesManager = null;
                return tree.GameObject;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_forest_data_stops_the_build_with_the_name_of_the_object(string name, Func<GameObject> build)
    {
        var e = Assert.Throws<SceneDataException>(() => ForestCheck.Check(build()));
        // The quotes make the whole name count: a message about 'Tree-Pine2' would not satisfy the
        // case "Tree-Pine".
        Assert.Contains("'" + name + "'", e.Message);
    }

    [Fact]
    public void Sound_forest_data_passes()
    {
        var area = Area();
        ForestCheck.Check(area.GameObject);
        ForestCheck.Check(ForestTemplates.FieldTree(CrownShape.Pine, 2, area, Vector3.Zero, leafCount: 16).GameObject);
        ForestCheck.Check(ForestTemplates.Garden(1, Vector3.Zero).GameObject);
        ForestCheck.Check(ForestTemplates.Garden(4, Vector3.Zero, tea: true).GameObject);
    }

    [Fact]
    public void The_start_scene_has_a_grove_for_every_area_a_hay_field_tea_and_a_garden()
    {
        var host = new HeadlessHost(new GameScene(), new MemoryPreferences());
        host.Step();
        // The array starts at 0 and the names at 1, so areas[3] below is Area-4 and areas[4] is
        // Area-5.
        var areas = Enumerable.Range(1, 6).Select(t => host.Scene.Find("Area-" + t)!.GetComponent<TreesManager>()!).ToArray();
        Assert.All(areas, a =>
        {
            Assert.True(a.TreesCount > 0, $"area {a.treesType} has no members");
            Assert.False(a.Outlines[0].OutlineGo!.ActiveSelf);
        });
        var forest = host.Scene.Find("StartForest")!;
        var trees = new List<Tree>();
        forest.GetComponentsInChildren(trees, includeInactive: true);
        // Trees without a TreesManager are left out. Types 4 and 5 are missing from the list
        // because those areas hold Hay patches, checked next.
        Assert.Equal(new[] { 1, 2, 3, 6 }, trees.Where(t => t.TreesManager != null).Select(t => t.treeType).Distinct().OrderBy(t => t));
        var patches = new List<Hay>();
        forest.GetComponentsInChildren(patches);
        Assert.Contains(patches, p => p.TeaPlant != null && p.TreesManager == areas[4]);
        Assert.Contains(patches, p => p.TeaPlant == null && p.TreesManager == areas[3]);

        var garden = forest.GetComponentInChildren<Garden>()!;
        Assert.All(garden.Trees, p => Assert.False(p.ActiveSelf));
        Assert.Equal("0/20", garden.SproutsCounter!.Text);
        Assert.Equal((4 * Main.EarnRatio(1)).ToString(CultureInfo.InvariantCulture), garden.RewardText!.Text);
        ForestCheck.Check(forest);
    }

    [Fact]
    public void A_steady_forest_allocates_nothing_per_frame()
    {
        var w = new ForestWorld();
        // The index i % 4 deals the four crown shapes out evenly, five trees of each, in a row
        // from x = -30 to x = 27.
        for (var i = 0; i < 20; i++) w.AddTree(new Vector3(i * 3f - 30f, 0f, 6f), (CrownShape)new[] { 1, 2, 3, 6 }[i % 4]);
        w.Host.Add(ForestTemplates.Garden(1, new Vector3(0f, 0f, -8f)).GameObject);
        w.Host.Add(ForestTemplates.GrassPatch(4, w.Area, new Vector3(5f, 0f, -3f)).GameObject);
        // Two seconds of frames run first, so that start-up work is not measured as part of a
        // steady frame.
        w.Host.Step(120);
        Assert.Equal(0, Allocations.Least(() => w.Host.Step(120)));
    }
}
