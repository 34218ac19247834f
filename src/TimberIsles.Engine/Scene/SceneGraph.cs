using TimberIsles.Engine.Runtime;

namespace TimberIsles.Engine.Scene;

/// <summary>
/// The live objects of the running scene and their lifecycle: creation and activation hooks, the
/// per-frame and per-physics-step lists, and deferred destruction.
/// </summary>
public sealed class SceneGraph
{
    readonly List<GameObject> _roots = new();
    readonly UpdateList _frame = new();
    readonly UpdateList _physics = new();
    readonly List<Component> _startQueue = new();
    readonly List<GameObject> _destroyQueue = new();
    // Copies put back for reuse, out of the scene, by the template they came from.
    readonly Dictionary<Template, Stack<GameObject>> _spares = new();
    int _liveObjects;
    // The components of live objects by their exact type, the types in the order they first came:
    // a survey for a few kinds visits those kinds only, not the whole scene.
    readonly Dictionary<Type, List<Component>> _byType = new();
    readonly List<(Type Type, List<Component> Components)> _types = new();

    internal SceneGraph(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Calls <paramref name="visit"/> with every component of every object not destroyed, depth
    /// first: an object's components in order, then its children's subtrees, roots in order. A
    /// walk over the whole scene; the visitor must not change the scene.
    /// </summary>
    public void ForEachComponent(Action<Component> visit)
    {
        for (var i = 0; i < _roots.Count; i++) Visit(_roots[i], visit);
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every component of an object not destroyed whose type
    /// <paramref name="wanted"/> accepts (asked once per type): type by type, in the order the types
    /// first came into the scene. It costs what it finds; the visitor must not change the scene.
    /// </summary>
    public void ForEachComponent(Func<Type, bool> wanted, Action<Component> visit)
    {
        for (var t = 0; t < _types.Count; t++)
        {
            var (type, components) = _types[t];
            if (components.Count == 0 || !wanted(type)) continue;
            for (var i = 0; i < components.Count; i++) visit(components[i]);
        }
    }

    void Index(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            _byType.Add(type, list);
            _types.Add((type, list));
        }
        c.TypeSlot = list.Count;
        list.Add(c);
    }

    void Unindex(Component c)
    {
        if (c.TypeSlot < 0) return;
        var list = _byType[c.GetType()];
        var last = list.Count - 1;
        if (c.TypeSlot != last)
        {
            var moved = list[last];
            list[c.TypeSlot] = moved;
            moved.TypeSlot = c.TypeSlot;
        }
        list.RemoveAt(last);
        c.TypeSlot = -1;
    }

    static void Visit(GameObject go, Action<Component> visit)
    {
        if (go.IsDestroyed) return;
        var components = go.ComponentList;
        for (var c = 0; c < components.Count; c++) visit(components[c]);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i].GameObject, visit);
    }

    /// <summary>Number of live objects (all depths).</summary>
    public int ObjectCount => _liveObjects;

    /// <summary>Components currently on the frame list (for tests and statistics).</summary>
    public int FrameHookCount => _frame.LiveCount;

    /// <summary>Brings a built object tree into the scene; its creation and activation hooks run now.</summary>
    public GameObject Add(GameObject root)
    {
        if (root.Scene == this) return root;
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already belongs to another scene");
        if (root.Transform.Parent == null) AddRoot(root);
        Attach(root);
        RefreshSubtree(root);
        return root;
    }

    void Attach(GameObject go)
    {
        go.Scene = this;
        _liveObjects++;
        for (var i = 0; i < go.Components.Count; i++) Index(go.Components[i]);
        for (var i = 0; i < go.Transform.ChildCount; i++) Attach(go.Transform.GetChild(i).GameObject);
    }

    /// <summary>The first root object of this name, then a depth-first search; for building and tests, not per frame.</summary>
    public GameObject? Find(string name)
    {
        foreach (var r in _roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name) return go;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            var f = FindIn(go.Transform.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    internal void OnParentChanged(GameObject go, SceneGraph? newParentScene)
    {
        if (go.Transform.Parent == null)
        {
            if (!go.IsRoot) AddRoot(go);
        }
        else
        {
            RemoveRoot(go);
        }
        RefreshSubtree(go);
        if (go.ActiveInHierarchyCache) Reparented(go);
    }

    // Meshes that stayed active follow their new ancestors' clip players and motion bounds.
    internal static void Reparented(GameObject go)
    {
        for (var i = 0; i < go.Components.Count; i++)
            if (go.Components[i] is Rendering.MeshRenderer mr) mr.Reparented();
        for (var i = 0; i < go.Transform.ChildCount; i++) Reparented(go.Transform.GetChild(i).GameObject);
    }

    void AddRoot(GameObject go)
    {
        _roots.Add(go);
        go.IsRoot = true;
    }

    void RemoveRoot(GameObject go)
    {
        if (!go.IsRoot) return;
        // From the end, by reference: the roots that come and go (objects in flight) are the late
        // ones, behind a long list of the scene's own.
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_roots[i], go)) continue;
            _roots.RemoveAt(i);
            break;
        }
        go.IsRoot = false;
    }

    internal void OnComponentAdded(Component c)
    {
        Index(c);
        RefreshCreation(c);
        RefreshComponent(c);
    }

    /// <summary>Recomputes activity below <paramref name="go"/>: creation hooks first for the whole subtree, then activation.</summary>
    internal void RefreshSubtree(GameObject go)
    {
        if (go.Scene != this) return;
        var parentActive = go.Transform.Parent == null || go.Transform.Parent.GameObject.ActiveInHierarchyCache;
        // Off before and off after (a hidden object moved, or switched off under a hidden parent):
        // nothing below it is created or active, so nothing below it can change.
        if (!go.ActiveInHierarchyCache && !(parentActive && go.ActiveSelf)) return;
        UpdateActiveCache(go, parentActive);
        CreateSubtree(go);
        ActivateSubtree(go);
    }

    static void UpdateActiveCache(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchyCache = parentActive && go.ActiveSelf;
        // By index: a foreach over the read-only list would box its enumerator on every activation.
        for (var i = 0; i < go.Transform.ChildCount; i++) UpdateActiveCache(go.Transform.GetChild(i).GameObject, go.ActiveInHierarchyCache);
    }

    void CreateSubtree(GameObject go)
    {
        if (!go.ActiveInHierarchyCache || go.IsDestroyed) return;
        // Components may add components or children from their creation hook: walk by index.
        for (var i = 0; i < go.Components.Count; i++) RefreshCreation(go.Components[i]);
        for (var i = 0; i < go.Transform.ChildCount; i++) CreateSubtree(go.Transform.GetChild(i).GameObject);
    }

    void ActivateSubtree(GameObject go)
    {
        if (go.IsDestroyed) return;
        for (var i = 0; i < go.Components.Count; i++) RefreshComponent(go.Components[i]);
        for (var i = 0; i < go.Transform.ChildCount; i++) ActivateSubtree(go.Transform.GetChild(i).GameObject);
    }

    void RefreshCreation(Component c)
    {
        if (c.Created || !c.GameObject.ActiveInHierarchyCache || c.GameObject.Scene != this) return;
        c.Created = true;
        Guard(c, static c => c.OnCreated());
    }

    internal void RefreshComponent(Component c)
    {
        var go = c.GameObject;
        if (go.Scene != this) return;
        var shouldBeActive = c.Created && c.Enabled && go.ActiveInHierarchyCache && !go.IsDestroyed;
        if (shouldBeActive == c.IsActive) return;
        c.IsActive = shouldBeActive;
        if (shouldBeActive)
        {
            if ((c.Hooks & HookMask.Frame) != 0 && ((c.Hooks & HookMask.PictureOnly) == 0 || Runtime.DrawsPicture))
                _frame.Add(c, ref c.FrameListIndex);
            if ((c.Hooks & HookMask.Physics) != 0) _physics.Add(c, ref c.PhysicsListIndex);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            Guard(c, static c => c.OnActivated());
        }
        else
        {
            _frame.Remove(ref c.FrameListIndex);
            _physics.Remove(ref c.PhysicsListIndex);
            Runtime.Sequences.StopAll(c);
            Guard(c, static c => c.OnDeactivated());
        }
    }

    /// <summary>Marks an object and its subtree for destruction at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.DestroyQueued || go.IsDestroyed) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    // In the same queue as destruction, so that what leaves play leaves it in the same order.
    internal void Recycle(GameObject go)
    {
        if (go.DestroyQueued || go.IsDestroyed) return;
        go.RecycleQueued = true;
        Destroy(go);
    }

    /// <summary>A copy of <paramref name="template"/> put back for reuse, out of the scene; null when there is none.</summary>
    internal GameObject? TakeSpare(Template template)
    {
        if (!_spares.TryGetValue(template, out var stack)) return null;
        while (stack.TryPop(out var go))
            if (!go.IsDestroyed) return go;
        return null;
    }

    // Leaves the scene as a destroyed object does, hooks and all, save that nothing is told it is
    // destroyed: the tree stays whole and made, ready to be added again.
    void PutBack(GameObject go)
    {
        go.RecycleQueued = false;
        go.DestroyQueued = false;
        go.ActiveInHierarchyCache = false;
        DeactivateForDestroy(go);
        Detach(go);
        go.Transform.SetParentDetached();
        RemoveRoot(go);
        if (!_spares.TryGetValue(go.Source!, out var stack)) _spares[go.Source!] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    void Detach(GameObject go)
    {
        for (var i = 0; i < go.Transform.ChildCount; i++) Detach(go.Transform.GetChild(i).GameObject);
        Runtime.Sequences.StopAllOf(go);
        Runtime.Scheduler.CancelAllOf(go);
        for (var i = 0; i < go.Components.Count; i++) Unindex(go.Components[i]);
        go.Scene = null;
        go.Generation++;
        _liveObjects--;
    }

    internal void RunFirstFrameHooks()
    {
        // Hooks may activate more components; those start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.IsActive || c.Started) continue;
            c.Started = true;
            if ((c.Hooks & HookMask.FirstFrame) != 0) Guard(c, static c => c.OnFirstFrame());
        }
        _startQueue.Clear();
    }

    internal void RunPhysicsHooks()
    {
        var n = _physics.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _physics[i];
            if (c == null || !c.Started || !c.IsActive) continue;
            Guard(c, static c => c.OnPhysicsStep());
        }
        _physics.Compact(static (c, i) => c.PhysicsListIndex = i);
    }

    internal void RunFrameHooks()
    {
        var n = _frame.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _frame[i];
            if (c == null || !c.Started || !c.IsActive) continue;
            Guard(c, static c => c.OnFrame());
        }
        _frame.Compact(static (c, i) => c.FrameListIndex = i);
    }

    /// <summary>Destroys what was marked during the frame.</summary>
    internal void ProcessDestroys()
    {
        // Destroy hooks may mark more objects; keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (go.IsDestroyed) continue;
            if (go.RecycleQueued && go.Scene == this) PutBack(go);
            else DestroyNow(go);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object at once, hooks included: used by the queue and by scene reloads.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed || go.Scene != this) return;
        // Deactivate the whole subtree first, as a switch-off would, then tell the components.
        go.ActiveInHierarchyCache = false;
        DeactivateForDestroy(go);
        NotifyDestroyed(go);
        go.Transform.SetParentDetached();
        RemoveRoot(go);
    }

    void DeactivateForDestroy(GameObject go)
    {
        go.ActiveInHierarchyCache = false;
        for (var i = 0; i < go.Components.Count; i++) RefreshComponent(go.Components[i]);
        for (var i = 0; i < go.Transform.ChildCount; i++) DeactivateForDestroy(go.Transform.GetChild(i).GameObject);
    }

    void NotifyDestroyed(GameObject go)
    {
        for (var i = 0; i < go.Transform.ChildCount; i++) NotifyDestroyed(go.Transform.GetChild(i).GameObject);
        go.IsDestroyed = true;
        Runtime.Sequences.StopAllOf(go);
        Runtime.Scheduler.CancelAllOf(go);
        for (var i = 0; i < go.Components.Count; i++)
            if (go.Components[i].Created) Guard(go.Components[i], static c => c.OnDestroyed());
        for (var i = 0; i < go.Components.Count; i++) Unindex(go.Components[i]);
        go.Scene = null;
        _liveObjects--;
    }

    /// <summary>Destroys every object not marked to survive scene loads, at once.</summary>
    internal void Unload()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            var r = _roots[i];
            if (!r.SurvivesSceneLoad) DestroyNow(r);
        }
        _destroyQueue.RemoveAll(static g => g.IsDestroyed);
        // Spares of the old scene are not carried into the new one.
        foreach (var stack in _spares.Values) stack.Clear();
    }

    void Guard(Component c, Action<Component> hook)
    {
        if (!Runtime.CatchHookErrors)
        {
            hook(c);
            return;
        }
        try { hook(c); }
        catch (Exception ex) { Runtime.ReportHookError(ex, c); }
    }

    /// <summary>A list that tolerates removal while it is being walked: removed slots go null and are compacted after the walk.</summary>
    sealed class UpdateList
    {
        readonly List<Component?> _items = new();
        int _holes;

        public int Count => _items.Count;
        public int LiveCount => _items.Count - _holes;
        public Component? this[int i] => _items[i];

        public void Add(Component c, ref int index)
        {
            if (index >= 0) return;
            index = _items.Count;
            _items.Add(c);
        }

        public void Remove(ref int index)
        {
            if (index < 0) return;
            _items[index] = null;
            _holes++;
            index = -1;
        }

        public void Compact(Action<Component, int> setIndex)
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                setIndex(c, w);
                w++;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
        }
    }
}
