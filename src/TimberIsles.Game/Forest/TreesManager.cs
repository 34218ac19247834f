using TimberIsles.Engine.Scene;

namespace TimberIsles.Game.Forest;

/// <summary>
/// One forest area: the platforms it lies on and its log type. The counters show a row for the
/// area's type once one of its platforms is open.
/// </summary>
public sealed class TreesManager : Component
{
    /// <summary>The platforms the area lies on, in opening order.</summary>
    public GameObject[] Platforms = Array.Empty<GameObject>();

    /// <summary>The log type (1..6) of the area.</summary>
    public int treesType;

    /// <summary>True when at least one platform of the area is itself switched on.</summary>
    public bool isActive()
    {
        foreach (var platform in Platforms)
            if (platform != null && platform.ActiveSelf) return true;
        return false;
    }
}
