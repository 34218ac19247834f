namespace TimberIsles.Game.Core;

/// <summary>
/// Which world labels keep their place when labels crowd: what the player acts on now first (the
/// vehicle's load), then the counters of the places it serves, prices, and names last.
/// </summary>
public static class LabelPriority
{
    public const int VehicleLoad = 100;
    public const int Counter = 80;
    public const int Robot = 70;
    public const int Price = 60;
    public const int Building = 40;
    public const int Name = 20;
}
