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
        return go;
    }
}

/// <summary>Builds the objects of a scene; called at load and again at every reload.</summary>
public interface ISceneBuilder
{
    void Build(SceneGraph scene);
}
