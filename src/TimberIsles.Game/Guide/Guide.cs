using TimberIsles.Game.Core;

namespace TimberIsles.Game.Guide;

/// <summary>
/// The first hour's guide: one goal at a time, chosen from the game's state, each remembered in
/// the save once reached. The guide only shows things; it never holds the vehicle or a press.
/// </summary>
public static class Guide
{
    /// <summary>Whether the goal line and its pointer show: the player's setting. The "back full" cue shows either way.</summary>
    public static bool Enabled
    {
        get => PlayerSettings.Current.Guide;
        set => PlayerSettings.Change(PlayerSettings.Current with { Guide = value });
    }

    /// <summary>The goals in the order a newcomer meets them; the last two come whenever the game offers them.</summary>
    public static readonly GuideGoal[] Order =
    {
        GuideGoal.CutTree, GuideGoal.PickUpLog, GuideGoal.FillBack, GuideGoal.Deliver, GuideGoal.Collect,
        GuideGoal.Upgrade, GuideGoal.OpenLand, GuideGoal.Garage, GuideGoal.Bonus,
    };

    /// <summary>The saved key of a goal: "Guide" and its name, 1 once reached.</summary>
    public static string Key(GuideGoal goal) => SaveKeys.GuideKeys[(int)goal];

    /// <summary>The goal line of each goal.</summary>
    public static string Text(GuideGoal goal) => goal switch
    {
        GuideGoal.CutTree => "Drive into a tree: your saws cut it down",
        GuideGoal.PickUpLog => "Drive over the fallen log to load it",
        GuideGoal.FillBack => "Fill your back: cut trees and load their logs",
        GuideGoal.Deliver => "Take your logs to the sawmill's intake pad",
        GuideGoal.Collect => "Drive onto the coin pad to collect your coins",
        GuideGoal.Upgrade => "Buy an upgrade at the workshop",
        GuideGoal.OpenLand => "Stand in the build frame to open new land",
        GuideGoal.Garage => "A robot garage: its robot cuts for you. Fetch its logs here",
        GuideGoal.Bonus => "A bonus! Watch a video to take it",
        _ => "",
    };

    public const string BackFullText = "Back full! Take the logs to the sawmill";
    public const string WaitForCoinsText = "The sawmill saws your logs into coins";
    public const string SellForLandText = "Sell more logs: new land needs ";
    public const string MoreLogsText = "Cut trees for logs to sell";
}

/// <summary>A goal of the guide; the numbers index its keys.</summary>
public enum GuideGoal
{
    CutTree = 0,
    PickUpLog = 1,
    FillBack = 2,
    Deliver = 3,
    Collect = 4,
    Upgrade = 5,
    OpenLand = 6,
    Garage = 7,
    Bonus = 8,
    None = 9,
}
