namespace TimberIsles.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under the object, <see cref="Radius"/> across in the object's
/// own units (it grows and shrinks with the object). Something that can leave the ground casts a
/// smaller, fainter one the higher it goes.
/// </summary>
public sealed class GroundShadow : Scene.Component, IRegistered
{
    float _radius = 1f, _groundHeight;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    /// <summary>Height of the ground it falls on, in world units.</summary>
    public float GroundHeight
    {
        get => _groundHeight;
        set
        {
            _groundHeight = value;
            Changed();
        }
    }

    // Where the render registry's shadow grid keeps it while it is active.
    internal ShadowGrid.ShadowWatch? GridWatch;
    internal ShadowChunk? GridChunk;
    internal int GridSlot;

    void Changed() => GridWatch?.Grid.Changed(this);

    /// <summary>When set, the shadow shrinks and fades as the object rises above <see cref="GroundHeight"/>.</summary>
    public bool Airborne { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnActivated() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivated() => Runtime.Rendering.Unregister(this);
}
