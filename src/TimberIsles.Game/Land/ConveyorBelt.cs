using System.Numerics;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Land;

/// <summary>The belt's cleats run along +z at the speed the logs ride, which follows the sawmill's speed.</summary>
[PictureOnly]
public sealed class ConveyorBelt : Component
{
    public Sawmill? Sawmill;
    public Transform[] Cleats = Array.Empty<Transform>();
    /// <summary>Local z of the belt's start and end; the cleats' x and y stay as built.</summary>
    public float StartZ;
    public float EndZ = 1f;

    float _run;

    protected override void OnFrame()
    {
        var length = EndZ - StartZ;
        if (length <= 0f || Cleats.Length == 0) return;
        var beltSpeed = Sawmill.ConveyorLength / Sawmill.ConveyorTime * (Sawmill?.speed ?? 1f);
        _run = (_run + beltSpeed * Time.DeltaTime) % length;
        var spacing = length / Cleats.Length;
        for (var i = 0; i < Cleats.Length; i++)
        {
            var p = Cleats[i].LocalPosition;
            var z = (_run + spacing * i) % length;
            Cleats[i].LocalPosition = new Vector3(p.X, p.Y, StartZ + z);
        }
    }
}
