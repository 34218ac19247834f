using System.Globalization;
using TimberIsles.Engine.Scene;
using TimberIsles.Engine.UI;
using TimberIsles.Game.Core;

namespace TimberIsles.Game.Menus;

/// <summary>The statistics page: what the player has done, in the money text's format, read from the save when it opens.</summary>
public sealed class StatisticsPage : Component
{
    /// <summary>The counters shown in the left column, in order, with their captions.</summary>
    public static readonly (string Caption, string Key)[] Rows =
    [
        ("Time played", Core.Statistics.TimePlayed),
        ("Trees cut", Core.Statistics.TreesCut),
        ("Hay cut", Core.Statistics.HayCut),
        ("Coins earned", Core.Statistics.CoinsEarned),
        ("Coins spent", Core.Statistics.CoinsSpent),
        ("Islands opened", Core.Statistics.IslandsOpened),
        ("Upgrades bought", Core.Statistics.UpgradesBought),
        ("Cars owned", ""),
        ("Bonuses taken", Core.Statistics.BonusesTaken),
        ("Videos watched", Core.Statistics.VideosWatched),
        ("Houses built", Core.Statistics.HousesBuilt),
        ("Gardens planted", Core.Statistics.GardensPlanted),
    ];

    /// <summary>Scene: the value texts of <see cref="Rows"/>.</summary>
    public UiText[] Values = Array.Empty<UiText>();
    /// <summary>Scene: per log type 1 to 6, the logs collected and the logs sold.</summary>
    public UiText[] Collected = Array.Empty<UiText>();
    public UiText[] Sold = Array.Empty<UiText>();

    protected override void OnActivated() => Refresh();

    public void Refresh()
    {
        for (var i = 0; i < Values.Length && i < Rows.Length; i++)
        {
            var key = Rows[i].Key;
            Values[i].Text = key == Core.Statistics.TimePlayed ? Duration(Core.Statistics.Get(key))
                : key.Length == 0 ? Main.MoneyToString(Core.Statistics.CarsOwned())
                : Main.MoneyToString(Core.Statistics.Get(key));
        }
        for (var t = 1; t <= SaveKeys.LogTypes; t++)
        {
            if (t <= Collected.Length) Collected[t - 1].Text = Main.MoneyToString(Core.Statistics.Get(Core.Statistics.LogsCollected(t)));
            if (t <= Sold.Length) Sold[t - 1].Text = Main.MoneyToString(Core.Statistics.Get(Core.Statistics.LogsSold(t)));
        }
    }

    /// <summary>Seconds as the page shows them: "45 s", "12 min 05 s", "3 h 07 min".</summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(seconds, 0);
        var c = CultureInfo.InvariantCulture;
        if (seconds < 60) return string.Create(c, $"{seconds} s");
        if (seconds < 3600) return string.Create(c, $"{seconds / 60} min {seconds % 60:00} s");
        return string.Create(c, $"{seconds / 3600} h {seconds / 60 % 60:00} min");
    }
}
