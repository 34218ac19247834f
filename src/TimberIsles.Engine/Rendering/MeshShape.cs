using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// A mesh as the game swaps it: a built-in shape and the size it is drawn at. Applied to a
/// renderer on its own object, which then carries no other transform role than the shape's.
/// </summary>
public readonly record struct MeshShape(PrimitiveMesh Mesh, Vector3 Scale)
{
    public void ApplyTo(MeshRenderer renderer)
    {
        renderer.Mesh = Mesh;
        renderer.Transform.LocalScale = Scale;
    }
}
