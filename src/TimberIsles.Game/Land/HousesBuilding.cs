using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.Timing;
using TimberIsles.Engine.Tweening;
using TimberIsles.Game.Core;
using TimberIsles.Game.Vehicle;

namespace TimberIsles.Game.Land;

/// <summary>
/// A house site built from logs of one type: each delivered log reveals a batch of wood pieces;
/// the last one takes the scaffolding away and the finished house springs up. Progress is saved.
/// </summary>
public sealed class HousesBuilding : Component
{
    public const float DeliverySpacing = 0.05f;
    public const float BatchTime = 0.05f;
    public const float GrowTime = 0.7f;

    /// <summary>Scene: the site's name, suffix of its saved key; unique per site.</summary>
    public string ProgressSaveStr = "";
    /// <summary>Its children, in order, are the wood pieces that appear as logs are delivered.</summary>
    public Transform? WoodsParent;
    public TextLabel? CounterText;
    public Transform? BuildingParent;
    public Transform? ConstructionParent;
    public int BuildLogsType = 1;
    public int AddLogsCount = 4;
    public int curLogsCount;
    public float PlantDelay = 0.3f;
    public float PrevPlantTime;

    /// <summary>Logs the site takes: whole batches of pieces only.</summary>
    public int Needed => (WoodsParent?.ChildCount ?? 0) / AddLogsCount;

    protected override void OnFirstFrame()
    {
        PlantDelay = DeliverySpacing;
        curLogsCount = SaveKeys.Prefs.GetInt(SaveKeys.Building(ProgressSaveStr), 0);
        UpdateLogBuildings();
    }

    /// <summary>Shows the stored progress: the counter, the pieces of the delivered logs, and the site or the house.</summary>
    public void UpdateLogBuildings()
    {
        ShowCounter();
        if (WoodsParent != null)
        {
            var shown = AddLogsCount * curLogsCount;
            for (var i = 0; i < WoodsParent.ChildCount; i++) WoodsParent.GetChild(i).GameObject.SetActive(i < shown);
        }
        var finished = curLogsCount >= Needed;
        ConstructionParent?.GameObject.SetActive(!finished);
        if (BuildingParent == null) return;
        BuildingParent.GameObject.SetActive(finished);
        // A house finished in an earlier session stands at its full size; only a new one grows.
        if (finished) BuildingParent.LocalScale = Vector3.One;
    }

    /// <summary>Called while the vehicle stays in the site's zone: one log per spacing.</summary>
    public void AddLogToConstruction()
    {
        if (curLogsCount >= Needed) return;
        if (Time.Time - PrevPlantTime <= PlantDelay || UiManager.LogsCount(BuildLogsType) < 1) return;
        var player = Player.instance;
        if (player == null) return;
        var before = UiManager.LogsCount(BuildLogsType);
        player.RemoveLog(BuildLogsType);
        // A log still flying onto the back cannot be taken off it yet: nothing was delivered.
        if (UiManager.LogsCount(BuildLogsType) >= before) return;

        var first = AddLogsCount * curLogsCount;
        StartSequence(SetLogsActive(first, first + AddLogsCount));
        curLogsCount++;
        ShowCounter();
        if (curLogsCount >= Needed)
        {
            ConstructionParent?.GameObject.SetActive(false);
            if (BuildingParent != null)
            {
                BuildingParent.GameObject.SetActive(true);
                BuildingParent.ScaleTo(Vector3.One, GrowTime).SetEase(Ease.OutBack);
            }
        }
        PrevPlantTime = Time.Time;
        SaveKeys.Prefs.SetInt(SaveKeys.Building(ProgressSaveStr), curLogsCount);
    }

    /// <summary>Reveals the pieces <paramref name="from"/> up to (not including) <paramref name="to"/>, one after another.</summary>
    IEnumerator<Wait> SetLogsActive(int from, int to)
    {
        var woods = WoodsParent;
        if (woods == null) yield break;
        var spacing = BatchTime / AddLogsCount;
        for (var i = from; i < to && i < woods.ChildCount; i++)
        {
            if (i > from) yield return Wait.Seconds(spacing);
            woods.GetChild(i).GameObject.SetActive(true);
        }
    }

    void ShowCounter()
    {
        if (CounterText != null) NumberTexts.ShowFraction(CounterText, curLogsCount, Needed);
    }
}
