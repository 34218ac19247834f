using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Navigation;

/// <summary>
/// A rectangle of the walkable map that exists while its object is active: a platform
/// (walkable) or a building's footprint (blocked). Platforms that open later, or a reloaded
/// scene, change the map by switching these on and off.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Extent along the object's own x and z, centred on it.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>False for a footprint that agents walk around.</summary>
    public bool Walkable = true;

    NavArea? _area;

    public static NavSurface WalkableArea(Vector2 size) => new() { Size = size, Walkable = true };
    public static NavSurface Blocked(Vector2 size) => new() { Size = size, Walkable = false };

    protected internal override void OnActivated()
    {
        var map = NavMap.Of(Runtime);
        var yaw = Transform.EulerAngles.Y;
        _area = Walkable ? map.AddWalkable(Transform.Position, Size, yaw) : map.AddBlocked(Transform.Position, Size, yaw);
    }

    protected internal override void OnDeactivated()
    {
        if (_area == null) return;
        NavMap.Of(Runtime).Remove(_area);
        _area = null;
    }
}
