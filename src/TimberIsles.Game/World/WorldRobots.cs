using System.Numerics;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;
using TimberIsles.Game.Robots;

namespace TimberIsles.Game.World;

/// <summary>
/// The robot garages of a layout, each on its island with its robot, cutting the members of its
/// area that stand on that island. The robots walk the islands' walkable map.
/// </summary>
public static class WorldRobots
{
    public static RobotsGarage[] Build(WorldLayout layout, WorldTemplates templates, GameObject[] platforms,
        TreesManager[] areas, Transform hudCanvas)
    {
        var garages = new RobotsGarage[layout.Garages.Length];
        for (var i = 0; i < garages.Length; i++)
        {
            var entry = layout.Garages[i];
            var island = platforms[entry.Platform];
            var area = areas[Array.FindIndex(layout.Areas, a => a.Name == entry.Area)];
            var trees = new List<Tree>();
            var hay = new List<Hay>();
            foreach (var child in island.Transform.Children)
            {
                if (child.GameObject.GetComponent<Tree>() is { } tree && tree.TreesManager == area) trees.Add(tree);
                else if (child.GameObject.GetComponent<Hay>() is { } patch && patch.TreesManager == area) hay.Add(patch);
            }
            var garage = templates.Garages[entry.Template](new GaragePlan(entry.Ind, entry.LogType, new Vector3(entry.At[0], 0f, entry.At[1]), entry.Yaw,
                trees.ToArray(), hay.ToArray(), hudCanvas));
            // The garage and its robot live on the island: they show, hide and grow with it.
            garage.Root.Transform.SetParent(island.Transform, keepWorldPose: false);
            garage.Robot.Transform.SetParent(island.Transform, keepWorldPose: false);
            garages[i] = garage.Cs;
        }
        return garages;
    }
}
