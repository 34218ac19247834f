using System.Numerics;
using TimberIsles.Desktop.Rendering;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Vehicle;
using TimberIsles.Game.World;
using static TimberIsles.Desktop.Demo.SceneKit;

namespace TimberIsles.Desktop.Demo;

/// <summary>
/// A field of N objects, all in view, for measuring the renderer: trees' parts (trunks, crowns of
/// spheres and cones) and boxes in equal shares, on a ground plane, seen through the game's camera.
/// </summary>
public sealed class BenchField : ISceneBuilder
{
    readonly int _count;

    public BenchField(int count) => _count = count;

    public void Build(SceneGraph scene)
    {
        var cameraPos = new Vector3(0f, Player.CameraHeight, -Player.CameraBehind);
        var cameraRot = MathX.Euler(GameScene.CameraPitch, 0, 0);
        var cam = Root("Main Camera", cameraPos);
        cam.Transform.LocalRotation = cameraRot;
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = GameScene.CameraFieldOfView;
        c.NearClip = 0.5f;
        c.FarClip = 140f;
        c.Background = Hex("#a8d8f0");
        scene.Add(cam);

        var field = new GameObject("Field");
        Shape(field, "Ground", PrimitiveMesh.Plane, Hex("#79bf55"), Vector3.Zero, new Vector3(200, 1, 200));

        // Objects sit on a grid of screen points projected onto the ground, so that each one is in view.
        var view = new CameraMath(cameraPos, cameraRot, GameScene.CameraFieldOfView, 0.5f, 140f, new Vector2(1280, 720));
        var columns = (int)MathF.Ceiling(MathF.Sqrt(_count * 16f / 9f));
        var rows = (int)MathF.Ceiling(_count / (float)columns);
        var kinds = new[] { PrimitiveMesh.Box, PrimitiveMesh.Cylinder, PrimitiveMesh.Sphere, PrimitiveMesh.Cone };
        var colours = new[] { Hex("#c0653c"), Hex("#8a5a34"), Hex("#4f9d3a"), Hex("#2f7a45") };
        var n = 0;
        for (var r = 0; r < rows && n < _count; r++)
        {
            for (var col = 0; col < columns && n < _count; col++, n++)
            {
                var screen = new Vector2((col + 0.5f) / columns * 1280f, 40f + (r + 0.5f) / rows * 640f);
                if (!view.ScreenToGround(screen, 0f, out var p)) continue;
                var spacing = 0.8f * Vector3.Distance(p, cameraPos) / columns;
                var k = n % kinds.Length;
                Shape(field, "Piece", kinds[k], colours[k], p + new Vector3(0, spacing * 0.4f, 0), new Vector3(spacing * 0.7f, spacing * 0.8f, spacing * 0.7f), new Vector3(0, n * 37 % 360, 0));
            }
        }
        scene.Add(field);
    }
}
