using System.Numerics;

namespace TimberIsles.Engine.Rendering;

/// <summary>
/// World points to screen pixels and back, as the window projects them: a perspective camera
/// looking along its +z with its vertical field of view, +x to the right, screen y downward from
/// the top-left corner. Depth is the distance along the camera's forward axis.
/// </summary>
public static class CameraProjection
{
    /// <summary>The pixel of <paramref name="world"/>; false when it is not in front of the near plane.</summary>
    public static bool WorldToScreen(Camera camera, Vector2 screenSize, Vector3 world, out Vector2 screen)
    {
        var t = camera.Transform;
        var view = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        if (view.Z < camera.NearClip)
        {
            screen = default;
            return false;
        }
        Frustum(camera, screenSize, out var size, out var f, out var aspect);
        var ndcX = view.X * f / aspect / view.Z;
        var ndcY = view.Y * f / view.Z;
        screen = new Vector2((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y);
        return true;
    }

    /// <summary>The world point under pixel <paramref name="screen"/> at <paramref name="depth"/> in front of the camera.</summary>
    public static Vector3 ScreenToWorld(Camera camera, Vector2 screenSize, Vector2 screen, float depth)
    {
        Frustum(camera, screenSize, out var size, out var f, out var aspect);
        var ndcX = screen.X / size.X * 2f - 1f;
        var ndcY = 1f - screen.Y / size.Y * 2f;
        var view = new Vector3(ndcX * depth * aspect / f, ndcY * depth / f, depth);
        var t = camera.Transform;
        return t.Position + Vector3.Transform(view, t.Rotation);
    }

    static void Frustum(Camera camera, Vector2 screenSize, out Vector2 size, out float f, out float aspect)
    {
        size = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y));
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        aspect = size.X / size.Y;
    }
}
