/*
 * Builds the shipped world and looks under each sawmill's two pads and each garage's bay for a
 * text label, checking its words against PadLabels and its height above the ground.
 */
using TimberIsles.Engine.Rendering;
using TimberIsles.Game.Guide;
using TimberIsles.Game.Land;
using TimberIsles.Game.Tests.World;

namespace TimberIsles.Game.Tests.Guide;

/// <summary>Every pad of the world says what it is for, just above it.</summary>
public class PadLabelTests : WorldTest
{
    [Fact]
    public void EverySawmillsPadsAndEveryGaragesBayCarryTheirWord()
    {
        var world = new GuideWorld();
        var built = world.Scene.Last!;
        foreach (var sawmill in built.Land.Sawmills)
        {
            Assert.Equal(PadLabels.IntakeText, LabelOver(sawmill.Transform.Find("IntakeZone")!).Text);
            Assert.Equal(PadLabels.CoinsText, LabelOver(sawmill.Transform.Find("CoinZone")!).Text);
        }
        // Without this an empty garage list would let the loop below pass with nothing checked.
        Assert.NotEmpty(built.Garages);
        foreach (var garage in built.Garages) Assert.Equal(PadLabels.GarageText, LabelOver(garage.Transform.Find("CollectZone")!).Text);
    }

    /// <summary>
    /// Takes the first label found at or under the zone, inactive ones included, so a label that is
    /// switched off at the start is still checked.
    /// </summary>
    static TextLabel LabelOver(TimberIsles.Engine.Scene.Transform zone)
    {
        var label = zone.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true);
        Assert.NotNull(label);
        // Low over the pad, well under the buildings' own signs.
        Assert.InRange(label.Transform.Position.Y, 0.5f, 1.5f);
        return label;
    }
}
