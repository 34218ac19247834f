/*
 * Runs LabelLayout through whole frames and checks where each label ends up. A frame is always the
 * same sequence: Begin with the screen size, Reserve for areas the UI covers, Add for each label,
 * Solve, and only then PlaceOf with the index Add returned. Place 0 is the label's own anchor, a
 * positive place is a spot it moved to, and -1 means hidden. The last argument of Add is the place
 * held in the previous frame; tests that span frames feed PlaceOf back into it, because that is
 * how a label stays put.
 */
using System.Numerics;
using TimberIsles.Desktop.Rendering;

namespace TimberIsles.Desktop.Tests.Rendering;

/// <summary>World labels never cover each other or the screen UI: the more important keeps its spot.</summary>
public class LabelLayoutTests
{
    static readonly Vector2 Screen = new(1280, 720);
    static readonly Vector2 Block = new(80, 30);

    [Fact]
    public void Apart_labels_stay_on_their_anchors()
    {
        var layout = new LabelLayout();
        layout.Begin(Screen);
        var a = layout.Add(new Vector2(300, 300), Block, 10, 20f, 0);
        var b = layout.Add(new Vector2(600, 300), Block, 10, 20f, 0);
        layout.Solve();
        Assert.Equal(0, layout.PlaceOf(a));
        Assert.Equal(0, layout.PlaceOf(b));
    }

    [Theory]
    // The lower priority yields, whichever comes first; among equals the farther yields.
    [InlineData(100, 60, 20f, 20f, false)]
    [InlineData(60, 100, 20f, 20f, true)]
    [InlineData(50, 50, 10f, 30f, false)]
    [InlineData(50, 50, 30f, 10f, true)]
    public void Of_two_overlapping_labels_the_more_important_keeps_its_spot(int firstPriority, int secondPriority, float firstDepth, float secondDepth, bool firstYields)
    {
        var layout = new LabelLayout();
        layout.Begin(Screen);
        // The anchors are 10 and 5 pixels apart while the blocks are 80 by 30, so both labels
        // cannot stay at place 0.
        var first = layout.Add(new Vector2(400, 300), Block, firstPriority, firstDepth, 0);
        var second = layout.Add(new Vector2(410, 305), Block, secondPriority, secondDepth, 0);
        layout.Solve();

        // Rows where the first label added must yield swap the pair, so the result cannot come
        // from the order of the Add calls.
        var (keeper, yielder) = firstYields ? (second, first) : (first, second);
        Assert.Equal(0, layout.PlaceOf(keeper));
        Assert.True(layout.PlaceOf(yielder) > 0);
        Assert.False(Overlap(layout.CentreAt(keeper, 0), layout.CentreAt(yielder, layout.PlaceOf(yielder))));
    }

    [Fact]
    public void A_label_moves_off_the_screen_ui_and_hides_when_every_place_is_covered()
    {
        var layout = new LabelLayout();
        layout.Begin(Screen);
        // A coin panel over the label's anchor.
        layout.Reserve(360, 280, 80, 40);
        var moved = layout.Add(new Vector2(400, 300), Block, 100, 10f, 0);
        layout.Solve();
        var place = layout.PlaceOf(moved);
        Assert.True(place > 0);
        var c = layout.CentreAt(moved, place);
        Assert.False(Overlap(c, Block, new Vector2(400, 300), new Vector2(80, 40)));

        // The same layout begins a second frame, now with the whole screen reserved, so no place
        // is left and the label gets -1.
        layout.Begin(Screen);
        layout.Reserve(0, 0, 1280, 720);
        var hidden = layout.Add(new Vector2(400, 300), Block, 100, 10f, 0);
        layout.Solve();
        Assert.Equal(-1, layout.PlaceOf(hidden));
    }

    [Fact]
    public void A_moved_label_keeps_its_place_while_its_own_spot_stays_taken()
    {
        var layout = new LabelLayout();
        var last = 0;
        var places = new List<int>();
        for (var frame = 0; frame < 3; frame++)
        {
            layout.Begin(Screen);
            // Below the anchor is free as well as above; the label must not swap between them.
            layout.Add(new Vector2(400, 300), Block, 100, 10f, 0);
            // Same anchor and depth as the label above but a lower priority, so this is the one
            // that must move in every frame.
            var y = layout.Add(new Vector2(400, 300), Block, 10, 10f, last);
            layout.Solve();
            last = layout.PlaceOf(y);
            places.Add(last);
            // Frame 0 picks place 1 by itself. Claiming afterwards that it stood at 2 makes frame
            // 1 start from 2, and it must stay there although 1 is free too, hence 1, 2, 2.
            if (frame == 0) last = 2;
        }
        Assert.Equal(new[] { 1, 2, 2 }, places);
    }

    [Theory]
    // Two equals side by side whose order by distance flips every frame as the camera creeps.
    [InlineData(0.3f)]
    [InlineData(1.5f)]
    public void Showing_labels_keep_their_places_while_their_anchors_barely_move(float creep)
    {
        var layout = new LabelLayout();
        // Both start as not shown, so frame 0 chooses freely and the later frames must repeat its
        // choice.
        var (lastA, lastB) = (-1, -1);
        var seen = new HashSet<(int, int)>();
        for (var frame = 0; frame < 12; frame++)
        {
            // With a creep of 1.5 the depths are 21.5 and 18.5 in even frames and 18.5 and 21.5 in
            // odd ones. The anchors stay 17 to 23 pixels apart, so the 80 wide blocks collide in
            // every frame.
            var wobble = frame % 2 == 0 ? creep : -creep;
            layout.Begin(Screen);
            var a = layout.Add(new Vector2(400 + wobble, 300), Block, 50, 20f + wobble, lastA);
            var b = layout.Add(new Vector2(420 - wobble, 305), Block, 50, 20f - wobble, lastB);
            layout.Solve();
            (lastA, lastB) = (layout.PlaceOf(a), layout.PlaceOf(b));
            Assert.True(lastA >= 0 && lastB >= 0);
            Assert.False(Overlap(layout.CentreAt(a, lastA), layout.CentreAt(b, lastB)));
            seen.Add((lastA, lastB));
        }
        // One pair in the set means that neither label changed place in any of the 12 frames.
        Assert.Single(seen);
    }

    [Theory]
    // The screen UI drawn over where the label stood (a counter row shown late), beside it, or a badge
    // sticking out of a button next to the anchor.
    [InlineData(360, 280, 80, 40)]
    [InlineData(330, 240, 60, 130)]
    [InlineData(395, 270, 70, 30)]
    [InlineData(300, 260, 200, 50)]
    public void A_label_never_covers_a_reserved_area_even_where_it_stood_last(float x, float y, float w, float h)
    {
        var layout = new LabelLayout();
        var last = 0;
        for (var frame = 0; frame < 6; frame++)
        {
            layout.Begin(Screen);
            // Frame 0 has nothing reserved, so the label settles on its anchor; from frame 1 on,
            // the place it held is covered.
            if (frame > 0) layout.Reserve(x, y, w, h);
            var label = layout.Add(new Vector2(400 + frame * 0.5f, 300), Block, 10, 10f, last);
            layout.Solve();
            last = layout.PlaceOf(label);
            if (frame == 0)
            {
                Assert.Equal(0, last);
                continue;
            }
            // Checks the row itself: the area must really cover the anchor, or the rest would
            // prove nothing.
            Assert.False(layout.ClearOfReserved(label, 0));
            // Hiding is accepted in between, but the check after the loop wants the label visible
            // in the last frame.
            if (last < 0) continue;
            Assert.True(layout.ClearOfReserved(label, last));
            Assert.False(Overlap(layout.CentreAt(label, last), Block, new Vector2(x + w / 2, y + h / 2), new Vector2(w, h)));
        }
        Assert.True(last > 0);
    }

    [Fact]
    public void A_frame_of_layout_allocates_nothing()
    {
        var layout = new LabelLayout();
        void Frame()
        {
            layout.Begin(Screen);
            for (var r = 0; r < 20; r++) layout.Reserve(r * 60, 0, 50, 40);
            for (var i = 0; i < 100; i++) layout.Add(new Vector2(i * 13 % 1280, i * 7 % 720), Block, i % 5, i, i % 3);
            layout.Solve();
        }
        // One frame runs before measuring, so that storage filled on first use does not count
        // against the later 50.
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 50; f++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    static bool Overlap(Vector2 a, Vector2 b) => Overlap(a, Block, b, Block);

    /// <summary>
    /// Takes centres and full sizes, so doubled distances are compared with summed sizes. Two 80
    /// wide blocks 79 apart overlap (158 &lt; 160); at 80 they only touch, which does not count.
    /// </summary>
    static bool Overlap(Vector2 a, Vector2 sa, Vector2 b, Vector2 sb) =>
        MathF.Abs(a.X - b.X) * 2f < sa.X + sb.X && MathF.Abs(a.Y - b.Y) * 2f < sa.Y + sb.Y;
}
