using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// What the renderer draws: active mesh renderers and labels, kept in lists as they switch on and
/// off so that nothing scans the scene per frame. Also the scene's light and main camera.
/// </summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> _meshes = new();
    readonly List<TextLabel> _labels = new();
    readonly List<GroundShadow> _shadows = new();

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;
    public IReadOnlyList<TextLabel> Labels => _labels;
    public IReadOnlyList<GroundShadow> Shadows => _shadows;
    public Camera? MainCamera { get; set; }

    /// <summary>What must stay visible: meshes between the camera and it are drawn thinned.</summary>
    public KeepInView? Focus { get; set; }

    /// <summary>Effects raised this frame, for the renderer to take.</summary>
    public EffectRequests Effects { get; } = new();

    /// <summary>Direction the sunlight travels (from the sun toward the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.5f, 0.58f);

    MeshGrid? _grid;

    /// <summary>True once culling has asked for the grid.</summary>
    internal bool HasGrid => _grid != null;

    /// <summary>
    /// The active meshes by chunk of the ground, for culling. Made on first use, from the meshes
    /// active then, and kept up to date after that; a run without a window never makes it.
    /// </summary>
    public MeshGrid Grid
    {
        get
        {
            if (_grid != null) return _grid;
            _grid = new MeshGrid();
            foreach (var m in _meshes)
            {
                // A bound may have taken hold or let go while nothing culled.
                m.FindSources();
                _grid.Add(m);
            }
            return _grid;
        }
    }

    /// <summary>Bumped whenever the set of meshes changes.</summary>
    public int Version { get; private set; }

    internal void Register(MeshRenderer m)
    {
        if (Add(_meshes, m)) _grid?.Add(m);
    }

    internal void Unregister(MeshRenderer m)
    {
        if (Remove(_meshes, m)) _grid?.Remove(m);
    }

    /// <summary>A listed mesh now follows another clip player or motion bound: only the grid need know.</summary>
    internal void SourcesChanged(MeshRenderer m)
    {
        if (_grid == null || ((IRegistered)m).RegistryIndex < 0) return;
        _grid.Remove(m);
        _grid.Add(m);
    }

    internal void Register(TextLabel l) => Add(_labels, l);
    internal void Unregister(TextLabel l) => Remove(_labels, l);
    internal void Register(GroundShadow s)
    {
        if (Add(_shadows, s)) _shadowGrid?.Add(s);
    }

    internal void Unregister(GroundShadow s)
    {
        if (Remove(_shadows, s)) _shadowGrid?.Remove(s);
    }

    ShadowGrid? _shadowGrid;

    /// <summary>The active ground shadows by chunk of the ground, for culling; made on first use like <see cref="Grid"/>.</summary>
    public ShadowGrid ShadowGrid
    {
        get
        {
            if (_shadowGrid != null) return _shadowGrid;
            _shadowGrid = new ShadowGrid();
            foreach (var s in _shadows) _shadowGrid.Add(s);
            return _shadowGrid;
        }
    }

    // Each item keeps its own place in its list: no lookup, whatever the size of the world.
    bool Add<T>(List<T> list, T item) where T : class, IRegistered
    {
        if (item.RegistryIndex >= 0) return false;
        item.RegistryIndex = list.Count;
        list.Add(item);
        Version++;
        return true;
    }

    // Swap-remove keeps removal O(1); draw order inside a list carries no meaning.
    bool Remove<T>(List<T> list, T item) where T : class, IRegistered
    {
        var i = item.RegistryIndex;
        if (i < 0) return false;
        item.RegistryIndex = -1;
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].RegistryIndex = i;
        }
        list.RemoveAt(last);
        Version++;
        return true;
    }
}

/// <summary>Something the render registry lists, holding its own place in the list (−1 while not listed).</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}
