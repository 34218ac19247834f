namespace TimberIsles.Engine.Rendering;

/// <summary>The built-in shapes, each of unit size (1 across, 1 high) centred on its object; the transform scales them.</summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    /// <summary>1 high and 0.5 across (the usual 1:2 capsule fitted into unit height).</summary>
    Capsule,
    Plane,
    /// <summary>A cylinder of many sides for round things seen flat on (coins), 1 across and 1 high.</summary>
    Disc,
}

/// <summary>How a surface looks: a colour and an optional named texture that the renderer knows how to draw.</summary>
public sealed record Material(Color Color, string? Texture = null)
{
    public static Material Of(string hex) => new(Color.FromHex(hex));
}

/// <summary>Draws one primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Scene.Component, IRegistered
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
    public Material Material { get; set; } = new(Color.White);

    /// <summary>Tint multiplied with the material colour (tweens and effects change it).</summary>
    public Color Tint { get; set; } = Color.White;

    public MeshRenderer() { }

    public MeshRenderer(PrimitiveMesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    /// <summary>
    /// The nearest clip player on this object or an ancestor, looked up each time the renderer
    /// becomes active; the desktop turns its clip into motion of this mesh.
    /// </summary>
    public Animation.ClipPlayer? ClipSource { get; private set; }

    /// <summary>
    /// The nearest motion bound above this mesh, when culling may follow it instead of this
    /// mesh's own transform (none when a clip player sits between the two: the clip moves about
    /// its own origin, which the bound does not follow).
    /// </summary>
    public MotionBound? BoundSource { get; private set; }

    // Where the render registry's grid keeps this mesh while it is active.
    internal MeshGrid.MeshWatch? GridWatch;
    internal MeshChunk? GridChunk;
    internal int GridSlot;
    // Whether the grid counted it among the meshes following their motion bound (its sources may have changed since).
    internal bool GridFollows;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivated()
    {
        FindSources();
        Runtime.Rendering.Register(this);
    }

    /// <summary>
    /// Looks the sources up again after the object moved to another parent (or a motion bound above
    /// took hold or let go); the renderer's grid takes the mesh up anew when one changed.
    /// </summary>
    internal void Reparented()
    {
        if (((IRegistered)this).RegistryIndex < 0) return;
        var clip = ClipSource;
        var bound = BoundSource;
        FindSources();
        if (clip == ClipSource && bound == BoundSource) return;
        Runtime.Rendering.SourcesChanged(this);
    }

    // One walk up to the nearest clip player: a holding bound counts only at or below it (a clip
    // between the bound and the mesh moves the mesh about the clip's own origin, which the bound
    // does not follow).
    internal void FindSources()
    {
        Animation.ClipPlayer? clip = null;
        MotionBound? bound = null;
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (bound == null && go.GetComponent<MotionBound>() is { Holding: true } b) bound = b;
            clip = go.GetComponent<Animation.ClipPlayer>();
            if (clip != null) break;
        }
        ClipSource = clip;
        BoundSource = bound;
    }

    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
