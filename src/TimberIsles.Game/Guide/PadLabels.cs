using System.Numerics;
using TimberIsles.Engine.Rendering;
using TimberIsles.Engine.Scene;
using TimberIsles.Game.Core;
using TimberIsles.Game.Land;
using TimberIsles.Game.Robots;

namespace TimberIsles.Game.Guide;

/// <summary>
/// A short word over each pad a newcomer must tell apart at a glance: where the logs are sold,
/// where the coins are taken, where a robot's logs wait. (The workshop's pad has its own sign.)
/// Each label hangs a little above its pad and moves with it.
/// </summary>
public static class PadLabels
{
    public const string IntakeText = "SELL LOGS";
    public const string CoinsText = "COLLECT";
    public const string GarageText = "ROBOT LOGS";
    public const float Height = 0.9f;

    static readonly Color IntakeColor = Color.White;
    static readonly Color CoinsColor = Color.FromHex("#FFE27A");
    static readonly Color GarageColor = Color.FromHex("#BFE9FF");

    /// <summary>Labels the intake and coin pads of every sawmill and the bay of every garage.</summary>
    public static void Mark(IEnumerable<Sawmill> sawmills, IEnumerable<RobotsGarage> garages)
    {
        foreach (var sawmill in sawmills)
        {
            Over(sawmill.Transform.Find("IntakeZone"), IntakeText, IntakeColor);
            Over(sawmill.Transform.Find("CoinZone"), CoinsText, CoinsColor);
        }
        foreach (var garage in garages) Over(garage.Transform.Find("CollectZone"), GarageText, GarageColor);
    }

    static void Over(Transform? zone, string text, Color color)
    {
        if (zone == null) return;
        // The zone's centre stands above its pad; the label goes by the ground's height.
        var label = Parts.Child(zone.GameObject, "PadLabel", new Vector3(0f, Height - zone.LocalPosition.Y, 0f)).AddComponent<TextLabel>();
        label.Text = text;
        label.Size = 0.42f;
        label.Color = color;
        label.Priority = LabelPriority.Building;
    }
}
