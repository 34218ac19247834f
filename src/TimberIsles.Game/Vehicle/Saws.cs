using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Vehicle;

/// <summary>On every saw collider (tagged "Saw"): names the machine the saw belongs to.</summary>
public sealed class Saws : Component
{
    public const string SawTag = "Saw";

    public CuttingMachine? CuttingMachine;
}
