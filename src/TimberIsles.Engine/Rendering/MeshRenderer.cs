namespace TimberIsles.Engine.Rendering;

/// <summary>The built-in shapes, each of unit size (1 across, 1 high) centred on its object; the transform scales them.</summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}

/// <summary>How a surface looks: a colour and an optional named texture that the renderer knows how to draw.</summary>
public sealed record Material(Color Color, string? Texture = null)
{
    public static Material Of(string hex) => new(Color.FromHex(hex));
}

/// <summary>Draws one primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Scene.Component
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

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
