/*
 * Supplies the local positions and rotations that Tree writes back to its trunk and leaf bodies
 * when it is reset. ResetTree and ResetCoinTree each pick one trunk pose, and both go through
 * LeavesOf to get the leaf table for the tree's treeType. Scale is not stored here: Tree sets it,
 * and chooses the leaf scale by which table it was handed. The arrays are handed out by reference
 * and read in place, so a replaced entry would show on every tree of that shape at its next reset.
 */
using System.Numerics;

namespace TimberIsles.Game.Forest;

/// <summary>
/// The rest poses a cut tree is put back into: the trunk of a standing tree, the trunk of a garden
/// sprout, and one table per crown shape (leaf piece i takes entry i). Fixed data, shared by every tree.
/// </summary>
public abstract class TreeDefault
{
    /// <summary>
    /// Relative to the parent that Tree recorded on its first frame; PlaceTrunk re-attaches the
    /// trunk there before applying this pose, since a dropped trunk has been detached.
    /// </summary>
    public static readonly PosData Trunk = new(new Vector3(0.052f, 0.15f, 0.021f), Quaternion.Identity);

    /// <summary>A sprout's trunk sits 0.09 lower than a standing one.</summary>
    public static readonly PosData CoinTreeTrunk = new(new Vector3(0.052f, 0.06f, 0.021f), Quaternion.Identity);

    /// <summary>
    /// Tree compares the returned table with this one by reference to choose leaf scale 1.22
    /// instead of 1, so LeavesOf must return this very array, not a copy. Its 12 entries cap the
    /// leaf bodies: a 13th would index past the end during a reset.
    /// </summary>
    public static readonly PosData[] Leaves =
    {
        new(new Vector3(0.36044663f, 0.64f, -0.3195768f), Quaternion.Identity),
        new(new Vector3(-0.27984285f, 0.660001f, 0.32071322f), Quaternion.Identity),
        new(new Vector3(-0.28327668f, 0f, 0.16837391f), Quaternion.Identity),
        new(new Vector3(-0.28592098f, 0f, -0.25443208f), Quaternion.Identity),
        new(new Vector3(0.13688427f, 0f, 0.16837421f), Quaternion.Identity),
        new(new Vector3(0.1368863f, 0f, -0.2517898f), Quaternion.Identity),
        new(new Vector3(-0.28288317f, 0.64f, -0.31957683f), Quaternion.Identity),
        new(new Vector3(-0.33910486f, -0.150001f, -0.3757975f), Quaternion.Identity),
        new(new Vector3(0.41666955f, -0.150001f, -0.37579912f), Quaternion.Identity),
        new(new Vector3(0.3604466f, 0.64f, 0.32375306f), Quaternion.Identity),
        new(new Vector3(-0.33910388f, -0.150001f, 0.3799747f), Quaternion.Identity),
        new(new Vector3(0.4166689f, -0.150001f, 0.37997594f), Quaternion.Identity),
    };

    /// <summary>
    /// About 24 degrees around Y (twice the arcsine of 0.2073). It must stay declared above
    /// MashroomLeaves: static initializers run in textual order, so below it the entries would copy
    /// an all-zero quaternion.
    /// </summary>
    static readonly Quaternion MashroomTurn = new(-1.1160191e-08f, -0.20730409f, 5.9183963e-10f, -0.97827655f);

    /// <summary>
    /// Eight entries, so a tree of type 6 can have at most eight leaf bodies.
    /// </summary>
    public static readonly PosData[] MashroomLeaves =
    {
        new(new Vector3(0.22506967f, 0.39600068f, -0.31236017f), MashroomTurn),
        new(new Vector3(-0.23023006f, 0.39600068f, -0.108138435f), MashroomTurn),
        new(new Vector3(-0.026515469f, 0.40800172f, 0.34848368f), MashroomTurn),
        new(new Vector3(0.43f, 0.396f, 0.147f), MashroomTurn),
        new(new Vector3(0.25354233f, -0.19599983f, -0.38626134f), MashroomTurn),
        new(new Vector3(-0.30534717f, -0.19599983f, -0.13935028f), MashroomTurn),
        new(new Vector3(-0.0569198f, -0.19599983f, 0.425429f), MashroomTurn),
        new(new Vector3(0.50491846f, -0.19599983f, 0.172835f), MashroomTurn),
    };

    /// <summary>
    /// The positions agree to within about 0.000002, so the rotations alone spread the leaves.
    /// </summary>
    public static readonly PosData[] PalmLeaves =
    {
        new(new Vector3(0.037f, -0.052f, -0.019f), new Quaternion(0.008312007f, 0.9678265f, -0.24953519f, -0.031224009f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.047078498f, 0.9254693f, -0.016699122f, 0.37551478f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.077153936f, 0.69250226f, -0.11842001f, 0.7074353f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.34273648f, 0.41538823f, -0.12611696f, 0.83311397f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.067853145f, 0.07282468f, -0.035485543f, 0.994401f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.2735382f, -0.23123509f, 0.10842965f, 0.927335f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.23419353f, -0.59662735f, 0.14511679f, 0.7537442f)),
        new(new Vector3(0.036997985f, -0.052000523f, -0.019000396f), new Quaternion(0.04142f, -0.826437f, 0.13100536f, 0.5460072f)),
    };

    /// <summary>
    /// Sixteen entries that differ in practice only in height, with four distinct heights; order
    /// still matters because leaf body i takes entry i.
    /// </summary>
    public static readonly PosData[] PineLeaves =
    {
        Pine(0.050000027f, -1.532222f),
        Pine(0.050000027f, -1.4135182f),
        Pine(0.050000027f, -1.9533134f),
        Pine(0.050000027f, -1.9533134f),
        Pine(0.05f, -1.71f),
        Pine(0.050000027f, -1.71f),
        Pine(0.050000027f, -1.532222f),
        Pine(0.050000027f, -1.4135182f),
        Pine(0.050000027f, -1.532222f),
        Pine(0.050000027f, -1.4135182f),
        Pine(0.050000027f, -1.9533134f),
        Pine(0.050000027f, -1.9533134f),
        Pine(0.050000027f, -1.71f),
        Pine(0.050000027f, -1.71f),
        Pine(0.050000027f, -1.532222f),
        Pine(0.050000027f, -1.4135182f),
    };

    /// <summary>The table a crown shape uses: 2 pine, 3 palm, 6 mushroom, anything else the common leaves.</summary>
    public static PosData[] LeavesOf(int treeType) => treeType switch
    {
        2 => PineLeaves,
        3 => PalmLeaves,
        6 => MashroomLeaves,
        _ => Leaves,
    };

    /// <summary>
    /// Pine pieces have zero local Z and no turn, so only X and Y are passed.
    /// </summary>
    static PosData Pine(float x, float y) => new(new Vector3(x, y, 0f), Quaternion.Identity);
}
