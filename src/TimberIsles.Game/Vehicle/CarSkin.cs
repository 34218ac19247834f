using System.Numerics;
using TimberIsles.Engine.Animation;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Vehicle;

/// <summary>One car model: its look, its saws, and how logs stack on its back.</summary>
public sealed class CarSkin : Component
{
    public Animator? Anim;
    /// <summary>Shown while the magnet bonus runs.</summary>
    public GameObject? MagnetGO;
    /// <summary>The blades whose mesh changes with the strength bonus.</summary>
    public MeshRenderer[] Saws = Array.Empty<MeshRenderer>();
    public MeshShape standardSaw;
    public MeshShape bonusSaw;
    public GameObject? StandardSawsParent;
    /// <summary>Shown instead of the normal saws while the size bonus runs.</summary>
    public GameObject? BigSawsParent;
    /// <summary>Logs per row along z; at least 1.</summary>
    public int LogsCountInARow = 1;
    /// <summary>Local position of the first log slot.</summary>
    public Vector3 StartLogPos;
    /// <summary>Distance between logs along a row.</summary>
    public float zOffset;
    /// <summary>Height of one row.</summary>
    public float yOffset;

    /// <summary>The local position of back-log slot <paramref name="index"/> on this model.</summary>
    public Vector3 SlotPosition(int index) => new(
        StartLogPos.X,
        StartLogPos.Y + yOffset * (index / LogsCountInARow),
        StartLogPos.Z + zOffset * (index % LogsCountInARow));
}
