/*
 * Checks that a faulty world layout is refused with a message that lets its writer find the fault.
 * Each case takes the shipped layout, changes one thing in a copy and hands it to `WorldScene`,
 * whose constructor must throw a `LayoutException` containing the listed fragments. Text that
 * cannot be read as a layout is tested separately through `LayoutReader.Parse`. The shipped layout
 * is shared by all the cases, so the helpers copy an array before changing it.
 */
using TimberIsles.Game.World;

namespace TimberIsles.Game.Tests.World;

/// <summary>Broken layouts, each the shipped one with one fault, and the message each must give.</summary>
public class LayoutCheckTests
{
    /// <summary>
    /// Read once and used as the base of each case, so it must never be changed in place.
    /// </summary>
    static readonly WorldLayout Shipped = LayoutReader.Shipped();

    /// <summary>
    /// Returns a new array with item `i` replaced. A record's `with` copies only references to its
    /// arrays, so writing into the array directly would carry the fault over into the other cases.
    /// </summary>
    static T[] With<T>(T[] items, int i, Func<T, T> change)
    {
        var copy = (T[])items.Clone();
        // An index of -1, from a name or number that was not found, throws here, so a case whose
        // target has left the shipped layout fails instead of testing nothing.
        copy[i] = change(copy[i]);
        return copy;
    }

    /// <summary>
    /// Like the two helpers below, it starts from `Shipped` and not from the layout handed to the
    /// case. Chaining two of them on the same array would therefore lose the first change.
    /// </summary>
    static PlatformLayout[] Platform(int i, Func<PlatformLayout, PlatformLayout> change) => With(Shipped.Platforms, i, change);
    /// <summary>
    /// Finds the frame by the platform it opens, not by its place in the list: the frame for
    /// platform 17 is item 15.
    /// </summary>
    static FrameLayout[] Frame(int ind, Func<FrameLayout, FrameLayout> change) => With(Shipped.Frames, Array.FindIndex(Shipped.Frames, f => f.Ind == ind), change);
    /// <summary>
    /// Areas are looked up by name, so a renamed area in the shipped layout needs the same change
    /// in the cases here.
    /// </summary>
    static AreaLayout[] Area(string name, Func<AreaLayout, AreaLayout> change) => With(Shipped.Areas, Array.FindIndex(Shipped.Areas, a => a.Name == name), change);

    /// <summary>
    /// Each row holds a label for the failure text, the change that breaks the layout, and
    /// fragments the message must contain: as a rule one naming the object and others giving the
    /// rule or the value. A change should break one rule alone, or another check may speak first.
    /// For example, the garden row sets `Rows` to 4, which gives 4 × 4 = 16 plants where 20 are
    /// needed. The circle row lets frames 13 and 16 stand on each other's platform, so neither
    /// could ever be reached.
    /// </summary>
    public static TheoryData<string, Func<WorldLayout, WorldLayout>, string[]> Faults => new()
    {
        { "frame Ind past the last platform", l => l with { Frames = Frame(17, f => f with { Ind = 42 }) },
            new[] { "build frame 15 of the list", "`Ind` 42 is no platform", "0 to 17" } },
        { "first neighbour past the last platform", l => l with { Platforms = Platform(1, p => p with { FirstNeighbourFrames = 99 }) },
            new[] { "platform 1 'Oakwood'", "`FirstNeighbourFrames` 99 is no platform" } },
        { "first neighbour whose frame stands elsewhere", l => l with { Platforms = Platform(1, p => p with { FirstNeighbourFrames = 8 }) },
            new[] { "platform 1 'Oakwood'", "platform 8 'Tea terraces'", "does not stand on it" } },
        { "a closed island nothing opens", l => l with { Frames = Array.FindAll(l.Frames, f => f.Ind != 17) },
            new[] { "platform 17 'Crown isle'", "no build frame" } },
        { "a frame across the map", l => l with { Frames = Frame(17, f => f with { Host = 0 }) },
            new[] { "build frame of platform 17 'Crown isle'", "platform 0 'Harbour'", "does not share a shore" } },
        { "frames standing on each other", l => l with { Frames = Array.ConvertAll(l.Frames, f => f.Ind switch { 13 => f with { Host = 16 }, 16 => f with { Host = 13 }, _ => f }) },
            new[] { "platform 13 'Coral isle'", "in a circle" } },
        { "a frame for an open island", l => l with { Frames = [.. l.Frames, new FrameLayout { Ind = 1, Host = 0, NeededLogs = 5 }] },
            new[] { "build frame of platform 1 'Oakwood'", "open in a new game" } },
        { "an unknown tree", l => l with { Areas = Area("Oak wood", a => a with { Template = "Baobab" }) },
            new[] { "area 'Oak wood'", "unknown tree or patch template 'Baobab'", "Oak", "Pine" } },
        { "an unknown sawmill", l => l with { Sawmills = With(l.Sawmills, 2, s => s with { Template = "Windmill" }) },
            new[] { "sawmill 2 of the list", "unknown template 'Windmill'" } },
        { "a house of a seventh log type", l => l with { Houses = With(l.Houses, 0, h => h with { LogType = 7 }) },
            new[] { "house 'Harbour cabin'", "log type 7 is outside 1..6" } },
        { "an area of log type 0", l => l with { Areas = Area("Palm cove", a => a with { LogType = 0 }) },
            new[] { "area 'Palm cove'", "log type 0 is outside 1..6" } },
        { "trees that yield hay", l => l with { Areas = Area("Oak wood", a => a with { LogType = 4 }) },
            new[] { "area 'Oak wood'", "types 4 and 5 are hay" } },
        { "more leaves than poses", l => l with { Areas = Area("Pine wood", a => a with { Leaves = 20 }) },
            new[] { "area 'Pine wood'", "20 leaf pieces", "rest poses for 16" } },
        { "a garden of 16 plants", l => l with { Gardens = With(l.Gardens, 0, g => g with { Rows = 4 }) },
            new[] { "garden of type 3 on platform 6 'Pine slope'", "16 plants (4 × 4)", "needs 20" } },
        { "a sawmill out of its place", l => l with { Sawmills = With(l.Sawmills, 1, s => s with { Ind = 3 }) },
            new[] { "sawmill 1 of the list", "`ind` 3", "its place in the list" } },
        { "a sawmill of the wrong type for its place", l => l with { Sawmills = With(l.Sawmills, 1, s => s with { LogType = 3 }) },
            new[] { "sawmill 1 of the list", "takes log type 3", "must take type 2" } },
        { "buildings on top of each other", l => l with { UpgradeBuilding = l.UpgradeBuilding! with { At = [-8f, -8f] } },
            new[] { "the upgrade building on platform 0 'Harbour'", "stands in sawmill 0" } },
        { "a building in a bridge's lane", l => l with { Houses = With(l.Houses, 0, h => h with { At = [0f, 9f] }) },
            new[] { "house 'Harbour cabin' on platform 0 'Harbour'", "the lane to platform 1 'Oakwood'" } },
        { "a grove in the sea", l => l with { Areas = Area("Tea hills", a => a with { Groves = [a.Groves[0] with { At = [10f, 5f] }] }) },
            new[] { "area 'Tea hills' on platform 12 'Tea hills'", "beyond the ground" } },
        { "a robot without trees", l => l with { Garages = With(l.Garages, 0, g => g with { Platform = 1 }) },
            new[] { "robot garage 0", "area 'Oak hollow' has no grove on platform 1 'Oakwood'" } },
        { "a type nobody saws", l => l with { Sawmills = l.Sawmills[..5] },
            new[] { "area 'Mushroom wood'", "type 6", "no sawmill" } },
        { "two houses with one save", l => l with { Houses = With(l.Houses, 1, h => h with { Name = "Harbour cabin" }) },
            new[] { "house 'Harbour cabin'", "same save" } },
        { "a landmark in the way", l => l with { Landmarks = [.. l.Landmarks, new LandmarkLayout { Template = "Crown", Platform = 0, At = [-8.5f, -10f] }] },
            new[] { "landmark 'Crown' on platform 0 'Harbour'", "stands in sawmill 0" } },
        { "the vehicle on a closed island", l => l with { Vehicle = l.Vehicle with { Platform = 2 } },
            new[] { "the vehicle", "platform 2 'Meadow'", "closed in a new game" } },
    };

    /// <summary>
    /// Creating the scene object is enough to run the checks; no host is started, so a broken
    /// layout is stopped before anything is placed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenLayoutStopsTheBuildNamingTheObjectAndTheRule(string fault, Func<WorldLayout, WorldLayout> breakIt, string[] parts)
    {
        var broken = breakIt(Shipped);
        // The exact exception type is required, so an index or null error from deeper in the build
        // does not pass as a layout message.
        var e = Assert.Throws<LayoutException>(() => new WorldScene(broken));
        // Fragments are compared one by one and by exact case, which leaves the rest of the
        // wording free. The failure text gives the label, the whole message and the missing
        // fragment.
        foreach (var part in parts) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"{fault}: '{e.Message}' lacks '{part}'");
    }

    /// <summary>
    /// Three ways to fail while reading: a misspelt key, which is reported and not ignored; a word
    /// where a number belongs; and text that breaks off. The first must name the key and the path
    /// of the object holding it, the second the path of the value and its line, and the third,
    /// which has no complete value to point at, the line.
    /// </summary>
    [Theory]
    [InlineData("{ \"platforms\": [ { \"name\": \"A\", \"cel\": [0, 0] } ] }", "cel", "$.platforms[0]")]
    [InlineData("{ \"frames\": [ { \"ind\": \"two\" } ] }", "$.frames[0].ind", "line 1")]
    [InlineData("{ \"platforms\": [ ", "layout", "line 1")]
    public void AFileThatIsNoLayoutSaysWhere(string json, string first, string second)
    {
        // Parsing alone must throw, in the same exception type as a broken rule, so a caller can
        // handle both in one place.
        var e = Assert.Throws<LayoutException>(() => LayoutReader.Parse(json));
        Assert.Contains(first, e.Message);
        Assert.Contains(second, e.Message);
    }
}
