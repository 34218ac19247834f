using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Engine.Physics;

/// <summary>Solid floors for platforms.</summary>
public static class Ground
{
    /// <summary>
    /// Builds (detached, like any object under construction) a static solid box whose top face is
    /// centred on <paramref name="topCenter"/>, <paramref name="size"/> wide along x and z.
    /// </summary>
    public static GameObject CreateFloor(Vector3 topCenter, Vector2 size, float thickness = 1f, string name = "Floor")
    {
        if (!(size.X > 0 && size.Y > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "floor size must be positive");
        if (!(thickness > 0)) throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "thickness must be positive");
        var go = new GameObject(name);
        go.Transform.LocalPosition = topCenter - new Vector3(0, thickness / 2f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size.X, thickness, size.Y);
        return go;
    }

    /// <summary>Adds a floor as a child of <paramref name="platform"/>, its top face at the platform's local height <paramref name="topY"/>.</summary>
    public static BoxCollider AddFloor(GameObject platform, Vector2 size, float topY = 0f, float thickness = 1f)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var floor = CreateFloor(Vector3.Zero, size, thickness);
        floor.Transform.SetParent(platform.Transform, keepWorldPose: false);
        floor.Transform.LocalPosition = new Vector3(0, topY - thickness / 2f, 0);
        return floor.GetComponent<BoxCollider>()!;
    }
}
