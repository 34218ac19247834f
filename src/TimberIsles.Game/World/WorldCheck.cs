using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;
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

    /// <summary>The sawmills have a place for every log of the largest pile, and the frames' links stay inside the platforms manager's arrays.</summary>
    public static void Land(WorldLand.Land land)
    {
        foreach (var sawmill in land.Sawmills)
        {
            if (sawmill.LogsInStorage.Count < SawmillStoragePlaces)
                throw new LayoutException($"sawmill '{sawmill.Name}': {sawmill.LogsInStorage.Count} storage places; the largest pile, a log in the claw and one on the conveyor need {SawmillStoragePlaces}");
            if (sawmill.PathToConvPoint.Length < 2)
                throw new LayoutException($"sawmill '{sawmill.Name}': the claw's path has {sawmill.PathToConvPoint.Length} points; it needs the lift and the drop point");
        }
        var manager = land.Manager;
        var count = manager.Platfroms.Length;
        if (manager.PlatfromsBuildFrames.Length != count || manager.PlatfromsBuildFramesCs.Length != count || manager.ActivePlatforms.Length != count)
            throw new LayoutException($"platforms manager: {count} platforms, but {manager.PlatfromsBuildFrames.Length} frames and {manager.ActivePlatforms.Length} start flags");
        foreach (var frame in land.Frames)
        {
            if (frame.Ind < 0 || frame.Ind >= count)
                throw new LayoutException($"build frame '{frame.Name}': `Ind` {frame.Ind} is no platform of the platforms manager");
            if (frame.FirstNeighbourFrames < -1 || frame.FirstNeighbourFrames >= count)
                throw new LayoutException($"build frame '{frame.Name}': `FirstNeighbourFrames` {frame.FirstNeighbourFrames} is no platform of the platforms manager");
            if (frame.NeighbourFrames.Length != frame.NeighbourFramesCs.Length)
                throw new LayoutException($"build frame '{frame.Name}': its neighbour objects and components differ in number");
        }
    }

    /// <summary>The largest pile (85) plus one log in the claw and one on the conveyor.</summary>
    public const int SawmillStoragePlaces = 87;

    /// <summary>The largest storage of a garage, and the places on a robot's back.</summary>
    public const int GarageStoragePlaces = 100;
    public const int RobotBackPlaces = 10;

    /// <summary>Every garage has a place for each log of its largest storage, a robot with room for its load, and something to cut.</summary>
    public static void Robots(RobotsGarage[] garages)
    {
        foreach (var garage in garages)
        {
            var name = $"robot garage '{garage.Name}'";
            if (garage.StorageWoods.Length < GarageStoragePlaces)
                throw new LayoutException($"{name}: {garage.StorageWoods.Length} storage places; the largest storage needs {GarageStoragePlaces}");
            if (garage.RobotCs == null) throw new LayoutException($"{name}: it has no robot");
            if (garage.RobotCs.BackLogs.Length < RobotBackPlaces)
                throw new LayoutException($"{name}: its robot has {garage.RobotCs.BackLogs.Length} places on its back; a load of {RobotBackPlaces} needs them all");
            if (garage.WoodsToCut.Length == 0 && garage.WoodsToCutHay.Length == 0)
                throw new LayoutException($"{name}: its robot has no tree and no hay patch to cut");
            if (garage.logsToStoragePoint == null) throw new LayoutException($"{name}: it has no point where its robot unloads");
        }
    }
}
