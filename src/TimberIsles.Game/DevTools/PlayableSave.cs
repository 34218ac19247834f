using TimberIsles.Game.World;

namespace TimberIsles.Game.DevTools;

/// <summary>The checks a save file must pass to be imported: the same as the fault runs apply to the saves the game leaves, on the shipped map.</summary>
public static class PlayableSave
{
    public static IReadOnlyList<string> Check(IReadOnlyDictionary<string, int> values) => SaveCheck.Problems(values, LayoutReader.Shipped());
}
