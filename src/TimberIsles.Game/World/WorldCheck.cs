using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.World;

/// <summary>
/// The checks on what the templates built, run before the scene goes live: the rules the game's
/// parts rely on that only the built objects can show (slots, places, markers, plants).
/// </summary>
public static class WorldCheck
{
    /// <summary>The largest load: level 13 with the capacity car.</summary>
    public const int BackLogSlots = 168;

    public static void Vehicle(Player player)
    {
        if (player.BackLogs.Length < BackLogSlots)
            throw new LayoutException($"vehicle '{player.Name}': {player.BackLogs.Length} back-log slots; the largest load needs {BackLogSlots}");
        if (player.CarSkins.Length != 5)
            throw new LayoutException($"vehicle '{player.Name}': {player.CarSkins.Length} car models; the car shop sells 5");
        foreach (var skin in player.CarSkins)
            if (skin.LogsCountInARow < 1)
                throw new LayoutException($"vehicle '{player.Name}': a car model lays {skin.LogsCountInARow} logs per row; it must be at least 1");
    }

    /// <summary>Every tree, patch and garden on the islands and every area keep the forest's rules.</summary>
    public static void Forest(GameObject[] platforms, TreesManager[] areas)
    {
        try
        {
            foreach (var platform in platforms) ForestCheck.Check(platform);
            foreach (var area in areas) ForestCheck.Check(area);
        }
        catch (SceneDataException e)
        {
            throw new LayoutException(e.Message);
        }
    }
}
