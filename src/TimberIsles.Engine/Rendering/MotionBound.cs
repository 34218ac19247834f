namespace TimberIsles.Engine.Rendering;

/// <summary>
/// Promises the renderer that every mesh at or below this object stays within <see cref="Radius"/>
/// of its origin (in this object's own units), however the parts below it move. Culling then
/// follows this object alone: parts sliding or swinging inside it cost nothing until it moves.
/// </summary>
public sealed class MotionBound : Scene.Component
{
    public float Radius { get; set; } = 1f;
}
