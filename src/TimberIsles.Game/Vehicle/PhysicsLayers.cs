using TimberIsles.Engine.Physics;

namespace TimberIsles.Game.Vehicle;

/// <summary>
/// Collision layers of the scene. The vehicle's hull and dropped logs pass through each other:
/// a log flying onto the back must not shove the vehicle, and logs are taken by the pickup volume
/// (on the default layer), not pushed about.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;
    public const int VehicleHull = 8;
    public const int Logs = 9;

    public static void Apply(PhysicsWorld physics) => physics.SetLayerCollision(VehicleHull, Logs, false);
}
