using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace TimberIsles.Engine.Physics;

/// <summary>
/// Keeps the simulation's set of overlapping pairs sized to its pairs. The library never shrinks
/// it below 16,384 slots, and every step reads all of them twice, however few pairs there are:
/// most of a quiet step. The set is rehashed into a smaller table between steps; it grows again by
/// itself when pairs come.
/// </summary>
/// <remarks>
/// The set is none of the library's public surface: it is reached by reflection, and when that
/// finds nothing (another version of the library) the set is left as it is.
/// </remarks>
internal sealed class PairSetFit
{
    /// <summary>The smallest table kept: the library grows a full one (more than half used) to 16,384 slots at once.</summary>
    public const int MinimumSlots = 256;

    static readonly Access? Members = Access.Find();

    readonly DynamicTree _tree;
    readonly object? _set;

    public PairSetFit(World world)
    {
        _tree = world.DynamicTree;
        _set = Members?.PotentialPairs.GetValue(_tree);
    }

    /// <summary>Whether the set can be fitted (the library is the one this was written for).</summary>
    public bool Works => _set != null;

    /// <summary>Slots for this many pairs: a quarter full at most, so that the table is not rebuilt on every change.</summary>
    public static int SlotsFor(int pairs)
    {
        var need = Math.Max(MinimumSlots, pairs * 4);
        return (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)need);
    }

    /// <summary>Rehashes the set into a smaller table when it is more than twice the size its pairs need.</summary>
    public void Fit()
    {
        if (_set == null) return;
        var (slots, pairs) = _tree.HashSetInfo;
        var target = SlotsFor(pairs);
        if (slots <= 2 * target) return;
        Rehash(target);
    }

    void Rehash(int size)
    {
        var m = Members!;
        var old = (Array)m.Slots.GetValue(_set)!;
        m.Slots.SetValue(_set, Array.CreateInstance(m.PairType, size));
        m.Count.SetValue(_set, 0);
        var args = new object?[1];
        for (var i = 0; i < old.Length; i++)
        {
            var pair = old.GetValue(i)!;
            if ((long)m.Id.GetValue(pair)! == 0) continue;
            args[0] = pair;
            m.Add.Invoke(_set, args);
        }
    }

    sealed class Access
    {
        public required FieldInfo PotentialPairs;
        public required FieldInfo Slots;
        public required FieldInfo Count;
        public required FieldInfo Id;
        public required MethodInfo Add;
        public required Type PairType;

        public static Access? Find()
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            // Names written out in full, so that the trimmer sees which members are read and keeps them.
            var setType = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
            var pairType = Type.GetType("Jitter2.Collision.PairHashSet+Pair, Jitter2");
            if (setType == null || pairType == null) return null;
            var potential = typeof(DynamicTree).GetField("potentialPairs", flags);
            var slots = setType.GetField("Slots", flags);
            var count = setType.GetField("count", flags);
            var id = pairType.GetField("ID", flags);
            var add = setType.GetMethod("Add", flags, [pairType]);
            if (potential?.FieldType != setType || slots?.FieldType != pairType.MakeArrayType()
                || count?.FieldType != typeof(int) || id?.FieldType != typeof(long) || add == null)
                return null;
            return new Access { PotentialPairs = potential, Slots = slots, Count = count, Id = id, Add = add, PairType = pairType };
        }
    }
}
