using TimberIsles.Engine.Scene;
using TimberIsles.Game.Ads;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Land;

/// <summary>
/// The one owner of the platforms' open state: seeds it on a new game, loads it, shows the open
/// platforms and decides which build frames stand and which of them can be fed. It also lists
/// every sawmill, for the bonuses and the income estimate.
/// </summary>
public sealed class PlatformsManager : Component
{
    public static PlatformsManager? instance;

    /// <summary>Forgets the last game's islands (before a game is built).</summary>
    public static void ResetStatics() => instance = null;

    public GameObject[] Platfroms = Array.Empty<GameObject>();
    public GameObject[] PlatfromsBuildFrames = Array.Empty<GameObject>();
    public IslandFrame[] PlatfromsBuildFramesCs = Array.Empty<IslandFrame>();
    /// <summary>Scene: the platforms open in a new game; afterwards the loaded open state.</summary>
    public bool[] ActivePlatforms = Array.Empty<bool>();
    /// <summary>The index of the highest-numbered open platform (not a count).</summary>
    public int activePlatformsCount;
    public Sawmill[] sawmills = Array.Empty<Sawmill>();

    protected override void OnCreated()
    {
        instance = this;
        AdsManager.EstimateSawmills = sawmills;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        if (ReferenceEquals(AdsManager.EstimateSawmills, sawmills)) AdsManager.EstimateSawmills = Array.Empty<Component?>();
    }

    protected override void OnFirstFrame()
    {
        var prefs = SaveKeys.Prefs;
        if (prefs.GetInt(SaveKeys.DefaultsSet, 0) == 0)
        {
            for (var i = 0; i < Platfroms.Length; i++) prefs.SetInt(SaveKeys.PlatformActive(i), ActivePlatforms[i] ? 1 : 0);
            prefs.SetInt(SaveKeys.DefaultsSet, 1);
        }
        for (var i = 0; i < Platfroms.Length; i++) ActivePlatforms[i] = prefs.GetInt(SaveKeys.PlatformActive(i), 0) == 1;
        UpdatePlatforms();
    }

    /// <summary>
    /// Shows the open platforms; around each open one the frames of its neighbours stand, and can
    /// be fed unless a first neighbour is still closed, whose frame alone is then feedable. Later
    /// platforms override earlier ones for a shared neighbour. Frames of open platforms go.
    /// </summary>
    public void UpdatePlatforms()
    {
        for (var i = 0; i < Platfroms.Length; i++)
        {
            var open = ActivePlatforms[i];
            Platfroms[i].SetActive(open);
            if (!open) continue;
            var frame = PlatfromsBuildFramesCs[i];
            var first = frame.FirstNeighbourFrames;
            var feedable = first == -1 || ActivePlatforms[first];
            foreach (var neighbour in frame.NeighbourFrames) neighbour.SetActive(true);
            foreach (var neighbour in frame.NeighbourFramesCs) neighbour.setActiveState(feedable);
            if (!feedable) PlatfromsBuildFramesCs[first].setActiveState(true);
        }
        for (var i = 0; i < Platfroms.Length; i++)
        {
            if (!ActivePlatforms[i]) continue;
            PlatfromsBuildFrames[i].SetActive(false);
            activePlatformsCount = i;
        }
        UiManager.instance?.LogsCountUpdate();
    }
}
