using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// The set is none of the library's public surface: it is reached by reflection, written against
/// the exact version Directory.Packages.props pins. When that finds nothing (another version of
/// the library) the set is left as it is. A rehash copies the slots as they are, through a typed
/// call to the set's own Add, and takes its table from the ones it kept earlier, so after the first
/// bursts of contacts it makes nothing new.
/// </remarks>
internal sealed class PairSetFit
{
    /// <summary>The smallest table kept: the library grows a full one (more than half used) to 16,384 slots at once.</summary>
    public const int MinimumSlots = 256;

    static readonly Access? Members = Access.Find();

    readonly DynamicTree _tree;
    readonly Rehasher? _rehasher;

    public PairSetFit(World world)
    {
        _tree = world.DynamicTree;
        var set = Members?.PotentialPairs.GetValue(_tree);
        if (set != null) _rehasher = Members!.NewRehasher(set);
    }

    /// <summary>Whether the set can be fitted (the library is the one this was written for).</summary>
    public bool Works => _rehasher != null;

    /// <summary>Slots for this many pairs: a quarter full at most, so that the table is not rebuilt on every change.</summary>
    public static int SlotsFor(int pairs)
    {
        var need = Math.Max(MinimumSlots, pairs * 4);
        return (int)BitOperations.RoundUpToPowerOf2((uint)need);
    }

    /// <summary>Rehashes the set into a smaller table when it is more than twice the size its pairs need.</summary>
    public void Fit()
    {
        if (_rehasher == null) return;
        var (slots, pairs) = _tree.HashSetInfo;
        var target = SlotsFor(pairs);
        if (slots <= 2 * target) return;
        _rehasher.Rehash(target);
    }

    abstract class Rehasher
    {
        public abstract void Rehash(int size);
    }

    /// <summary>The rehash over the set's own types, so that slots are copied as the values they are.</summary>
    sealed class Rehasher<TSet, TPair> : Rehasher where TSet : class where TPair : struct
    {
        static readonly object Zero = 0;

        readonly Access _m;
        readonly TSet _set;
        readonly Func<TSet, TPair, bool> _add;
        // Tables this set no longer uses, one per size (a power of two, by its exponent).
        readonly TPair[]?[] _spare = new TPair[]?[32];
        TPair[]? _ours;

        public Rehasher(Access m, TSet set)
        {
            _m = m;
            _set = set;
            _add = m.Add.CreateDelegate<Func<TSet, TPair, bool>>();
        }

        public override void Rehash(int size)
        {
            var old = (TPair[])_m.Slots.GetValue(_set)!;
            var exponent = BitOperations.Log2((uint)size);
            var table = _spare[exponent] ?? new TPair[size];
            _spare[exponent] = null;
            _m.Slots.SetValue(_set, table);
            _m.Count.SetValue(_set, Zero);
            // A slot is its pair's 64-bit id (checked in Find); 0 marks an empty one.
            foreach (ref var pair in old.AsSpan())
                if (Unsafe.As<TPair, long>(ref pair) != 0) _add(_set, pair);

            // The table made last time is free now: either it was just replaced, or the set grew
            // out of it since.
            if (_ours != null)
            {
                Array.Clear(_ours);
                _spare[BitOperations.Log2((uint)_ours.Length)] = _ours;
            }
            _ours = table;
        }
    }

    sealed class Access
    {
        public required FieldInfo PotentialPairs;
        public required FieldInfo Slots;
        public required FieldInfo Count;
        public required MethodInfo Add;
        public required MethodInfo NewRehasherOf;

        public Rehasher? NewRehasher(object set) => (Rehasher?)NewRehasherOf.Invoke(null, [this, set]);

        // The rehash reads a slot as its pair's id: the pair must be that id and nothing more.
        static Rehasher<TSet, TPair>? Make<TSet, TPair>(Access m, object set) where TSet : class where TPair : struct =>
            Unsafe.SizeOf<TPair>() == sizeof(long) ? new Rehasher<TSet, TPair>(m, (TSet)set) : null;

        // The names are constants and the members are named here, so a trimmed build keeps them
        // (and has nothing to warn about).
        [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicFields, typeof(DynamicTree))]
        [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
            | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods, "Jitter2.Collision.PairHashSet", "Jitter2")]
        [DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields, "Jitter2.Collision.PairHashSet.Pair", "Jitter2")]
        public static Access? Find()
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
            // Names written out in full, so that the trimmer sees which members are read and keeps them.
            var setType = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
            var pairType = Type.GetType("Jitter2.Collision.PairHashSet+Pair, Jitter2");
            if (setType == null || pairType == null || !pairType.IsValueType) return null;
            var potential = typeof(DynamicTree).GetField("potentialPairs", flags);
            var slots = setType.GetField("Slots", flags);
            var count = setType.GetField("count", flags);
            var id = pairType.GetField("ID", flags);
            var add = setType.GetMethod("Add", flags, [pairType]);
            if (potential?.FieldType != setType || slots?.FieldType != pairType.MakeArrayType()
                || count?.FieldType != typeof(int) || id?.FieldType != typeof(long)
                || id.GetCustomAttribute<FieldOffsetAttribute>()?.Value != 0
                || add == null || add.ReturnType != typeof(bool))
                return null;
            var make = typeof(Access).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;
            return new Access
            {
                PotentialPairs = potential,
                Slots = slots,
                Count = count,
                Add = add,
                NewRehasherOf = make.MakeGenericMethod(setType, pairType),
            };
        }
    }
}
