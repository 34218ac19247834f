/*
 * Walks an object tree and throws a SceneDataException at the first tree, hay patch, garden or
 * area whose data break a rule. The GameObject overload passes each component to the overload for
 * its type, then recurses into the children. The checks only read and keep no state. Garden
 * membership is tested from both ends: a plant must name one owner, and a garden's listed plants
 * must name that garden.
 */
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Forest;

namespace TimberIsles.Game.World;

/// <summary>Scene data that breaks what the forest relies on; the build stops with the object's name.</summary>
public sealed class SceneDataException(string message) : Exception(message);

/// <summary>The checks the scene builder runs on forest objects before the scene goes live.</summary>
public static class ForestCheck
{
    /// <summary>Checks every tree, hay patch, garden and area under <paramref name="root"/>, inactive ones included.</summary>
    public static void Check(GameObject root)
    {
        // An object's own components are checked before its children, and the first failure ends
        // the whole walk, so one run reports one error. Other component types pass unchecked.
        foreach (var c in root.Components)
        {
            switch (c)
            {
                case Tree tree: Check(tree); break;
                case Hay hay: Check(hay); break;
                case Garden garden: Check(garden); break;
                case TreesManager area: Check(area); break;
            }
        }
        foreach (var child in root.Transform.Children) Check(child.GameObject);
    }

    public static void Check(Tree tree)
    {
        var name = tree.Name;
        var table = TreeDefault.LeavesOf(tree.treeType);
        // Fewer pieces than rest poses are accepted; only a piece without a pose of its own fails.
        if (tree.LeafRBs.Length > table.Length)
            throw new SceneDataException($"tree '{name}' has {tree.LeafRBs.Length} leaf pieces; its crown shape (treeType {tree.treeType}) has rest poses for {table.Length}");
        if (tree.Trunk == null) throw new SceneDataException($"tree '{name}' has no trunk");
        if (tree.Capsule == null) throw new SceneDataException($"tree '{name}' has no capsule collider for the saws");
        // The two null tests are equal when both owners are set or neither is, so exactly one must
        // be set.
        if ((tree.garden == null) == (tree.TreesManager == null))
            throw new SceneDataException($"tree '{name}' must belong to either a garden or an area manager");
        // A coin tree in an area fails here even if it has a coin template.
        if (tree.DropCoins && (tree.garden == null || tree.Coin == null))
            throw new SceneDataException($"coin tree '{name}' needs its garden and a coin template");
        // Applies to each garden tree, whether or not DropCoins is set.
        if (tree.garden != null && tree.LeafRBs.Length < 3)
            throw new SceneDataException($"garden tree '{name}' has {tree.LeafRBs.Length} leaf pieces; a coin tree needs at least 3");
    }

    public static void Check(Hay hay)
    {
        var name = hay.Name;
        if (hay.Capsule == null) throw new SceneDataException($"hay patch '{name}' has no capsule collider for the saws");
        if (hay.BottomPart == null || hay.TopGrass == null) throw new SceneDataException($"hay patch '{name}' needs its bottom part and grass top");
        if ((hay.garden == null) == (hay.TreesManager == null))
            throw new SceneDataException($"hay patch '{name}' must belong to either a garden or an area manager");
        // Only a patch owned by an area needs a haystack; a garden patch may leave it null.
        if (hay.garden == null && hay.Haystack == null) throw new SceneDataException($"hay patch '{name}' has no haystack to throw");
        if (hay.DropCoins && (hay.garden == null || hay.Coin == null))
            throw new SceneDataException($"coin patch '{name}' needs its garden and a coin template");
    }

    public static void Check(Garden garden)
    {
        var name = garden.Name;
        // More plants than Garden.Places are allowed, and the loop below checks the extra ones
        // too.
        if (garden.Trees.Length < Garden.Places)
            throw new SceneDataException($"garden '{name}' has {garden.Trees.Length} plants; it needs {Garden.Places}");
        for (var i = 0; i < garden.Trees.Length; i++)
        {
            var plant = garden.Trees[i];
            if (plant == null) throw new SceneDataException($"garden '{name}' has no plant at place {i}");
            // The hay's garden is read only when there is no tree or the tree has no garden. With
            // neither, owner is null and fails the comparison below, as does a plant that another
            // garden owns.
            var owner = plant.GetComponent<Tree>()?.garden ?? plant.GetComponent<Hay>()?.garden;
            if (plant.GetComponent<IResetable>() == null || owner != garden)
                throw new SceneDataException($"plant '{plant.Name}' of garden '{name}' is not a tree or hay patch of that garden");
            if (plant.GetComponent<ClipPlayer>() == null)
                throw new SceneDataException($"plant '{plant.Name}' of garden '{name}' has no clip player for its growth");
        }
        if (garden.SproutsCounter == null || garden.RewardText == null)
            throw new SceneDataException($"garden '{name}' needs its sprout counter and reward labels");
    }

    public static void Check(TreesManager area)
    {
        var name = area.Name;
        // At least one marker is needed even with no platforms. Three markers for two platforms
        // pass; two for three fail.
        if (area.Outlines.Length == 0 || area.Outlines.Length < area.Platforms.Length)
            throw new SceneDataException($"area '{name}' has {area.Outlines.Length} countdown markers for {area.Platforms.Length} platforms");
        foreach (var outline in area.Outlines)
        {
            // A null entry already makes the first test true, so outline.Text is read only on a
            // marker that exists.
            if (outline?.OutlineGo == null || outline.Text == null)
                throw new SceneDataException($"area '{name}' has a countdown marker without its object or time text");
        }
    }
}
