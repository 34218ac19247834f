namespace TimberIsles.Engine.Rendering;

/// <summary>Text shown in the 3D scene at its object's position, facing the camera.</summary>
public sealed class TextLabel : Scene.Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = new(0, 0, 0, 0.8f);

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
