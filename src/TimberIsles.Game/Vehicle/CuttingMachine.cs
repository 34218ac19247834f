using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Vehicle;

/// <summary>Anything that cuts trees and hay: the vehicle and the robots.</summary>
public abstract class CuttingMachine : Component
{
    /// <summary>Speed forced while the saws are in something being cut; −1 when not cutting. Written by what is cut.</summary>
    public float SpeedWhileCutting = -1f;

    /// <summary>True on the vehicle, false on robots.</summary>
    public bool isPlayer;

    /// <summary>Seconds taken off the cut time of everything this machine cuts.</summary>
    public abstract float CutTimeDecrease();
}
