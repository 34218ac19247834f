/*
 * Works out by reflection which hooks a component type overrides and packs the answer into a
 * HookMask. GameObject.AddComponent stores that mask on the component, and SceneGraph reads it to
 * fill its frame and physics lists. Reflection runs when a type is first met; later requests read
 * the cache.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace TimberIsles.Engine.Scene;

/// <summary>Finds which per-frame hooks a component type overrides, so only those go on the frame lists.</summary>
static class HookDetector
{
    /// <summary>What the detection reads of a component type; <see cref="Component"/> asks the trimmer to keep it.</summary>
    public const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For([DynamicallyAccessedMembers(Members)] Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        // Threads racing on a new type may both detect it, harmlessly: the mask depends on the
        // type alone.
        return Cache[type] = Detect(type);
    }

    static HookMask Detect([DynamicallyAccessedMembers(Members)] Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= HookMask.Physics;
        if (Overrides(type, nameof(Component.OnFirstFrame))) mask |= HookMask.FirstFrame;
        if (Overrides(type, nameof(Component.OnTriggerEnter))) mask |= HookMask.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay))) mask |= HookMask.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit))) mask |= HookMask.TriggerExit;
        // Not inherited: a subclass of a marked class needs its own mark, or its frame hook runs
        // even when no picture is drawn.
        if (type.IsDefined(typeof(PictureOnlyAttribute), inherit: false)) mask |= HookMask.PictureOnly;
        return mask;
    }

    static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string method)
    {
        // NonPublic is needed because the hooks are protected internal. An overload of a hook's
        // name with other parameters would make this lookup throw for ambiguity.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override in an intermediate base class counts too, since its declaring type is not
        // Component.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
