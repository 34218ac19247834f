using System.Numerics;

namespace TimberIsles.Game.Forest;

/// <summary>A rest pose of one tree part, relative to its parent.</summary>
public sealed class PosData
{
    public readonly Vector3 Pos;
    public readonly Quaternion Rot;

    public PosData(Vector3 pos, Quaternion rot)
    {
        Pos = pos;
        Rot = rot;
    }
}
