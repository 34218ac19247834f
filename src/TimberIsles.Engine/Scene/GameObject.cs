using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using TimberIsles.Engine.Runtime;

namespace TimberIsles.Engine.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a transform, components and an own active flag. An object is
/// active in the hierarchy when it and all its parents are active. Objects are built detached
/// (no hooks run) and go live when added to a scene or instantiated.
/// </summary>
public sealed class GameObject
{
    public const string DefaultTag = "Untagged";

    readonly List<Component> _components = new(4);
    bool _activeSelf = true;

    public GameObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null while it is being built or after it was destroyed.</summary>
    public SceneGraph? Scene { get; internal set; }
    public GameRuntime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"'{Name}' is not in a running scene");

    /// <summary>Kept when the scene is reloaded.</summary>
    public bool SurvivesSceneLoad { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    // Queued to go back to its template at the end of the frame instead of being destroyed.
    internal bool RecycleQueued;
    /// <summary>The template this copy was made from by <c>Instantiate</c>, which may take it back.</summary>
    internal Template? Source;
    /// <summary>
    /// Bumped each time the copy goes back to its template (see <see cref="Recycle"/>): whoever
    /// remembers a copy by reference tells by this whether it is still the copy it met.
    /// </summary>
    public int Generation { get; internal set; }
    internal bool ActiveInHierarchyCache;
    // In its scene's list of roots: a move from one parent to another then needs no search of that list.
    internal bool IsRoot;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and through every parent.</summary>
    public bool ActiveInHierarchy => Scene != null ? ActiveInHierarchyCache : ComputeActiveInHierarchy();

    internal bool ComputeActiveInHierarchy()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.GameObject._activeSelf) return false;
        return true;
    }

    /// <summary>Switches the object on or off; activation hooks of the subtree run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Scene?.RefreshSubtree(this);
    }

    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    /// <summary>Adds a component; on a live object its creation and activation hooks run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Component's own annotation keeps the methods of every component type; the compiler's check does not follow it through GetType.")]
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component} already belongs to an object");
        component.GameObject = this;
        component.Hooks = HookDetector.For(component.GetType());
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t) results.Add(t);
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Convenience for building: adds a child object at a local position.</summary>
    public GameObject AddChild(string name, Vector3 localPosition = default)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (Scene != null) Scene.Destroy(this);
        else IsDestroyed = true;
    }

    /// <summary>
    /// Leaves play at the end of the frame as <see cref="Destroy"/> does (switched off, out of the
    /// scene, its sequences, scheduled calls and tweens ended), but stays whole for the next
    /// <c>Instantiate</c> of the template it was made from, which shows it again instead of building
    /// a new copy: its components are not created again and have had their first frame, so they
    /// start again from their activation hooks alone. The root gets its template's rotation and
    /// scale back; whatever else the copy changed in its tree, its owner puts right before this.
    /// An object not made by <c>Instantiate</c> is destroyed.
    /// </summary>
    public void Recycle()
    {
        if (Scene != null && Source != null) Scene.Recycle(this);
        else Destroy();
    }

    public override string ToString() => Name;
}
