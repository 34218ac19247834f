using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// Promises the renderer that every mesh at or below this object stays within <see cref="Radius"/>
/// of its origin (in this object's own units), however the parts below it move. Culling then
/// follows this object alone: parts sliding or swinging inside it cost nothing until it moves.
/// An area (<see cref="SetArea"/>) goes further: while the whole bound stays inside that box of
/// the world, moving this object costs culling a single look, wherever it goes in there.
/// </summary>
public sealed class MotionBound : Scene.Component
{
    public float Radius { get; set; } = 1f;

    /// <summary>The radius is in world units, whatever this object's scale: for parts that keep their place while it shrinks.</summary>
    public bool Unscaled { get; set; }

    bool _holding = true;

    /// <summary>
    /// Whether the promise holds now (by default always). A bound that lets go leaves the meshes
    /// below to their own transforms, as if it were not there: for parts that stay still most of
    /// the time and fly about for a while (a tree's crown thrown off by a cut).
    /// </summary>
    public bool Holding
    {
        get => _holding;
        set
        {
            if (_holding == value) return;
            _holding = value;
            // Only culling asks which bound a mesh follows: without it (a headless game) nothing need know now.
            if (GameObject != null && GameObject.ActiveInHierarchy && Runtime.Rendering.HasGrid) Scene.SceneGraph.Reparented(GameObject);
        }
    }

    /// <summary>True once an area is set, until it is cleared.</summary>
    public bool HasArea { get; private set; }
    /// <summary>Corners of the area, in world units.</summary>
    public Vector3 AreaMin { get; private set; }
    public Vector3 AreaMax { get; private set; }
    // Bumped with every new area, so that the renderer makes its chunk anew.
    internal int AreaVersion { get; private set; }

    /// <summary>
    /// The box of the world this bound (its origin widened by its radius) is expected to stay in.
    /// Leaving it is allowed: culling then follows the bound as without an area, until it is back.
    /// </summary>
    public void SetArea(Vector3 min, Vector3 max)
    {
        if (!(min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z)) throw new ArgumentException($"the area's corners {min} and {max} are not lowest and highest");
        HasArea = true;
        AreaMin = min;
        AreaMax = max;
        AreaVersion++;
        Changed();
    }

    public void ClearArea()
    {
        if (!HasArea) return;
        HasArea = false;
        AreaVersion++;
        Changed();
    }

    // Taken up by the renderer's next refresh, as a move would be.
    void Changed()
    {
        if (Transform.RenderObserver is MeshGrid.MeshWatch watch) watch.Settled = false;
        Transform.RenderObserver?.VersionRaised(Transform);
    }
}
