using System.Numerics;
using TimberIsles.Engine.Mathematics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Desktop.Demo;

/// <summary>
/// Drives the demo vehicle with the keyboard or a gamepad stick and lets the camera follow it the
/// way the game does: toward (x, 15.12, z − 10.94) with a critically damped step, never turning.
/// </summary>
public sealed class DemoDriver : Component
{
    const float Speed = 4f;
    const float TurnDegreesPerSecond = 360f;

    Vector3 _cameraVelocity;

    public Transform? CameraTransform { get; set; }

    protected override void OnPhysicsStep()
    {
        var dt = Time.DeltaTime;
        var axes = Runtime.Input.MoveAxes();
        var move = new Vector3(axes.X, 0, axes.Y);
        if (move.LengthSquared() > 1e-10f)
        {
            if (move.Length() > 0.3f) Transform.Position += Vector3.Normalize(move) * Speed * dt;
            var target = MathX.LookRotation(move, Vector3.UnitY);
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, TurnDegreesPerSecond * dt);
        }
        if (CameraTransform != null)
        {
            var p = Transform.Position;
            CameraTransform.Position = MathX.SmoothDamp(CameraTransform.Position, p + DemoIsland.CameraOffset, ref _cameraVelocity, 0.2f, dt);
        }
    }
}
