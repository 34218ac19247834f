namespace TimberIsles.Engine.Rendering;

/// <summary>A perspective camera; the first active one marked main is what the window shows.</summary>
public sealed class Camera : Scene.Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 300f;
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.9f);
    public bool IsMain { get; set; } = true;

    protected internal override void OnActivated()
    {
        if (IsMain) Runtime.Rendering.MainCamera = this;
    }

    protected internal override void OnDeactivated()
    {
        if (Runtime.Rendering.MainCamera == this) Runtime.Rendering.MainCamera = null;
    }
}
