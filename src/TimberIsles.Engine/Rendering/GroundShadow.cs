namespace TimberIsles.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under the object, <see cref="Radius"/> across in the object's
/// own units (it grows and shrinks with the object). Something that can leave the ground casts a
/// smaller, fainter one the higher it goes.
/// </summary>
public sealed class GroundShadow : Scene.Component, IRegistered
{
    public float Radius { get; set; } = 1f;

    /// <summary>Height of the ground it falls on, in world units.</summary>
    public float GroundHeight { get; set; }

    /// <summary>When set, the shadow shrinks and fades as the object rises above <see cref="GroundHeight"/>.</summary>
    public bool Airborne { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
