using System.Numerics;

namespace TimberIsles.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezeRotationX = 1,
    FreezeRotationY = 2,
    FreezeRotationZ = 4,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>Makes its object a physics body: dynamic (gravity, velocity, forces) or kinematic (moved by the game).</summary>
public sealed class Rigidbody : Scene.Component
{
    public float Mass { get; set; } = 1f;
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Centre of mass in local coordinates; null lets the shapes decide.</summary>
    public Vector3? CenterOfMass { get; set; }

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>A force (newtons) applied over the next physics step.</summary>
    public void AddForce(Vector3 force) => Velocity += force / MathF.Max(Mass, 1e-6f) * Time.FixedDeltaTime;

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-6f);

    protected internal override void OnActivated() => Runtime.Physics.Add(this);
    protected internal override void OnDeactivated() => Runtime.Physics.Remove(this);
}
