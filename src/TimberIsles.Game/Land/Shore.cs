using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Land;

/// <summary>
/// One bridged shore of an island: the island across, the wall that closes this island's end of the
/// bridge, and the wall that closes the far end.
/// </summary>
public sealed record ShoreLink(GameObject Neighbour, GameObject OwnGate, GameObject FarGate);

/// <summary>
/// Keeps the vehicle on open land. Every shore of an island is walled; a bridged shore has a gate in
/// its wall that stands open while the island across is open too. Islands open and close their
/// gates as they switch on and off, so nothing is watched per frame.
/// </summary>
public sealed class Shore : Component
{
    public ShoreLink[] Links = [];

    protected override void OnActivated()
    {
        foreach (var link in Links)
        {
            link.OwnGate.SetActive(!link.Neighbour.ActiveSelf);
            link.FarGate.SetActive(false);
        }
    }

    protected override void OnDeactivated()
    {
        foreach (var link in Links)
            if (!link.FarGate.IsDestroyed) link.FarGate.SetActive(true);
    }
}
