namespace TimberIsles.Engine.Scene;

/// <summary>
/// A builder of an object tree (with its components and links). <c>Instantiate</c> calls it to
/// make a fresh copy; the copy goes live once it is posed and parented.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a detached copy (no hooks run yet).</summary>
    public GameObject Build()
    {
        var go = _build();
        if (go.Scene != null) throw new InvalidOperationException($"template '{Name}' returned a live object; it must build a new one");
        _rootRotation = go.Transform.LocalRotation;
        _rootScale = go.Transform.LocalScale;
        return go;
    }

    // The root's own rotation and scale as the template builds it (every build alike).
    System.Numerics.Quaternion _rootRotation = System.Numerics.Quaternion.Identity;
    System.Numerics.Vector3 _rootScale = System.Numerics.Vector3.One;

    /// <summary>Gives a copy's root back the rotation and scale the template builds it with; for a copy used again.</summary>
    internal void PoseAsBuilt(Transform root)
    {
        root.LocalRotation = _rootRotation;
        root.LocalScale = _rootScale;
    }
}

/// <summary>Builds the objects of a scene; called at load and again at every reload.</summary>
public interface ISceneBuilder
{
    void Build(SceneGraph scene);
}
