/*
 * Loads a small sound layout with one broken template swapped in, and expects a LayoutException
 * whose text holds certain fragments. Each row of Faults pairs a layout change that names the
 * broken template with a function that registers it through With; the test applies both and loads
 * the scene. The last test loads the same layout with no templates passed in, which shows that the
 * layout is not what fails in the rows.
 */
using System.Numerics;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.Support;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

/// <summary>
/// Templates that build something the game's parts cannot use: the layout is sound, but the checks
/// on the built objects stop the build, naming the object and the rule, before anything goes live.
/// </summary>
public class TemplateFaultTests : WorldTest
{
    // One island with an oak grove, its sawmill, a garden, and the vehicle.
    static readonly WorldLayout Small = new()
    {
        Platforms = [new PlatformLayout { Name = "Isle", Cell = [0, 0], OpenAtStart = true, Decor = 0 }],
        Vehicle = new VehicleLayout { Platform = 0, At = [0f, -8f] },
        Areas = [new AreaLayout { Name = "Oaks", LogType = 1, Template = "Oak", Groves = [new GroveLayout { Platform = 0, At = [-6f, 7f], Size = [10f, 8f], Count = 6 }] }],
        Sawmills = [new SawmillLayout { Ind = 0, LogType = 1, Platform = 0, At = [5f, 6f] }],
        Gardens = [new GardenLayout { Template = "CoinTree", LogType = 1, Platform = 0, At = [-7f, -6f] }],
    };

    /// <summary>The shipped templates plus one made to break, under a name of its own that the layout then uses.</summary>
    static WorldTemplates With(string name, TemplateKind kind, Action<WorldTemplates> add)
    {
        // A template needs two entries under the same name: its catalogue info, written here, and
        // its builder, which the add callback puts into the dictionary for its kind.
        var templates = WorldTemplates.Default();
        // The tree info declares 16 leaf poses on purpose. The bushy row asks for 14 leaves, which
        // fits that figure, while the tree it builds has rest poses for 12, so the mismatch
        // appears only on the built object.
        templates.Catalog[name] = kind switch
        {
            TemplateKind.Tree => new TemplateInfo(kind, GroveScatter.MemberSpace, LeafPoses: 16),
            TemplateKind.Sawmill => templates.Info("Sawmill"),
            _ => new TemplateInfo(kind, new Vector2(2f, 3f)),
        };
        add(templates);
        return templates;
    }

    /// <summary>
    /// Rows hold functions, so layouts and templates are made when a test runs. The layout changes
    /// use "with" copies and leave the shared Small as it is. The garden row ignores the last
    /// argument it is handed and passes 4, which gives 16 plants where 20 are needed.
    /// </summary>
    public static TheoryData<string, Func<WorldLayout, WorldLayout>, Func<WorldTemplates>, string[]> Faults => new()
    {
        { "a vehicle with 100 back-log slots", l => l with { Vehicle = l.Vehicle with { Template = "Pickup" } },
            () => With("Pickup", TemplateKind.Vehicle, t => t.Vehicles["Pickup"] = at =>
            {
                // Starts from the normal vehicle and cuts only the slot array, so the slot count
                // is the rule that must be reported, along with the 168 it asks for.
                var player = VehicleTemplate.Build(at);
                player.BackLogs = player.BackLogs[..100];
                return player;
            }),
            new[] { "vehicle 'Player'", "100 back-log slots", "168" } },
        { "a sawmill with 40 storage places", l => l with { Sawmills = [l.Sawmills[0] with { Template = "Shed" }] },
            () => With("Shed", TemplateKind.Sawmill, t => t.Sawmills["Shed"] = (ind, type) =>
            {
                // Keeps the first 40 places and removes everything after them; the message must
                // name both 40 and the required 87.
                var sawmill = SawmillTemplate.Build(ind, type);
                sawmill.LogsInStorage.RemoveRange(40, sawmill.LogsInStorage.Count - 40);
                return sawmill;
            }),
            new[] { "sawmill 'Sawmill 0'", "40 storage places", "87" } },
        { "a marker that makes nothing", l => l with { Areas = [l.Areas[0] with { Marker = "Nothing" }] },
            () => With("Nothing", TemplateKind.Marker, t => t.Markers["Nothing"] = (_, _, _, _) => null),
            new[] { "area 'Area Oaks'", "0 countdown markers for 1 platforms" } },
        { "a crown with more leaves than poses", l => l with { Areas = [l.Areas[0] with { Template = "Bushy", Leaves = 14 }] },
            () => With("Bushy", TemplateKind.Tree, t => t.Members["Bushy"] = s =>
                ForestTemplates.FieldTree(CrownShape.Common, s.LogType, s.Area, s.At, s.Yaw, s.StartCutTime, s.Leaves).GameObject),
            new[] { "14 leaf pieces", "rest poses for 12" } },
        { "a garden of 16 plants", l => l with { Gardens = [l.Gardens[0] with { Template = "Patch" }] },
            () => With("Patch", TemplateKind.GardenPlant, t => t.Gardens["Patch"] = (type, at, columns, _) => ForestTemplates.Garden(type, at, columns, 4)),
            new[] { "garden 'Garden-1'", "16 plants", "needs 20" } },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenTemplateStopsTheBuildBeforeAnythingGoesLive(string fault, Func<WorldLayout, WorldLayout> layout, Func<WorldTemplates> templates, string[] parts)
    {
        var world = new WorldScene(layout(Small), templates());
        // The host starts without a builder, so that the load happens inside Assert.Throws, where
        // the exception can be caught.
        var host = Host();
        var e = Assert.Throws<LayoutException>(() => host.Runtime.LoadScene(world));
        // Every fragment must occur with exact case; on failure the text gives the row's name and
        // the whole message.
        foreach (var part in parts) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{fault}: '{e.Message}' lacks '{part}'");
        // The broken objects had already been built when the check failed, so an empty scene shows
        // that none of them was added.
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    [Fact]
    public void TheSmallWorldItselfBuilds()
    {
        var host = Host(builder: new WorldScene(Small));
        // A few frames are run as well, so the small world must also start and update, not just
        // load.
        host.Step(3);
        Assert.NotNull(TimberIsles.Game.Land.PlatformsManager.instance);
    }
}
