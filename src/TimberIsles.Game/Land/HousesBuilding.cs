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

    // The saved key, composed once per site name.
    string? _key, _keyFor;
    // Batches being revealed, each one routine, reused by later batches.
    readonly List<Reveal> _reveals = new();

    string Key()
    {
        if (_key == null || !ReferenceEquals(_keyFor, ProgressSaveStr))
        {
            _keyFor = ProgressSaveStr;
            _key = SaveKeys.Building(ProgressSaveStr);
        }
        return _key;
    }

    /// <summary>Logs the site takes: whole batches of pieces only.</summary>
    public int Needed => (WoodsParent?.ChildCount ?? 0) / AddLogsCount;

    protected override void OnFirstFrame()
    {
        PlantDelay = DeliverySpacing;
        curLogsCount = SaveKeys.Prefs.GetInt(Key(), 0);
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
        RevealBatch(first, first + AddLogsCount);
        curLogsCount++;
        ShowCounter();
        if (curLogsCount >= Needed)
        {
            Statistics.Add(Statistics.HousesBuilt);
            ConstructionParent?.GameObject.SetActive(false);
            if (BuildingParent != null)
            {
                BuildingParent.GameObject.SetActive(true);
                BuildingParent.ScaleTo(Vector3.One, GrowTime).SetEase(Ease.OutBack);
            }
        }
        PrevPlantTime = Time.Time;
        SaveKeys.Prefs.SetInt(Key(), curLogsCount);
    }

    void RevealBatch(int from, int to)
    {
        foreach (var reveal in _reveals)
            if (reveal.Run(from, to)) return;
        var fresh = new Reveal(this);
        _reveals.Add(fresh);
        fresh.Run(from, to);
    }

    /// <summary>
    /// Reveals the pieces from one index up to (not including) another, one after another, the
    /// batch's time shared out between them; the first at once.
    /// </summary>
    sealed class Reveal : Routine
    {
        readonly HousesBuilding _house;
        Transform? _woods;
        int _next, _to;
        float _spacing;

        public Reveal(HousesBuilding house) : base(house)
        {
            _house = house;
            Phases(Begin, Show);
        }

        /// <summary>Starts revealing a batch; false while this one still reveals another.</summary>
        public bool Run(int from, int to)
        {
            if (IsRunning) return false;
            (_next, _to) = (from, to);
            return Start();
        }

        RoutineStep Begin()
        {
            _woods = _house.WoodsParent;
            if (_woods == null) return Done;
            _spacing = BatchTime / _house.AddLogsCount;
            return More() ? Next : Done;
        }

        RoutineStep Show()
        {
            _woods!.GetChild(_next++).GameObject.SetActive(true);
            return More() ? After(_spacing) : Done;
        }

        bool More() => _next < _to && _next < _woods!.ChildCount;

        protected override void Ended() => _woods = null;
    }

    void ShowCounter()
    {
        if (CounterText == null) return;
        NumberTexts.ShowFraction(CounterText, curLogsCount, Needed);
        // A finished house has nothing left to count.
        CounterText.GameObject.SetActive(curLogsCount < Needed);
    }
}
