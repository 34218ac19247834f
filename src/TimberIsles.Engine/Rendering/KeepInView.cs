namespace TimberIsles.Engine.Rendering;

/// <summary>
/// Marks the object the player must always see: the renderer thins whatever stands between the
/// camera and it. One at a time; the last to become active wins.
/// </summary>
public sealed class KeepInView : Scene.Component
{
    /// <summary>About how far the object reaches from its origin, in world units.</summary>
    public float Reach { get; set; } = 1.5f;

    protected internal override void OnActivated() => Runtime.Rendering.Focus = this;

    protected internal override void OnDeactivated()
    {
        if (Runtime.Rendering.Focus == this) Runtime.Rendering.Focus = null;
    }
}
