/*
 * Checks that a ScrollRect turns drags, wheel turns and positions set from code into content
 * movement, and reports each change once. Build makes a view in a headless engine and logs the
 * reported positions; Drag queues pointer events and runs the frames that consume them. Queued
 * input acts only when a frame runs, whereas a position set from code takes effect at once. The
 * vertical position falls from 1 at the top to 0 at the end while the content's Y grows from 0 to
 * Hidden.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 600 × 400 view (376 high inside its margins) over 1600 units of content: 1224 hidden.
    private const float Hidden = 1600f - 376f;

    /// <summary>
    /// The listener is attached before the first frame, so a change reported while the view settles
    /// would land in the list and break the tests that expect it empty or with a single entry.
    /// Inertia is off so that a drag moves the content by the pointer's travel and no further.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content, List<Vector2> Seen) Build(UiFixture f, ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped)
    {
        var scroll = f.Factory.ScrollView(f.Root, "scroll", new Vector2(600f, 400f), 1600f, out var content);
        scroll.Movement = movement;
        scroll.Inertia = false;
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        f.Engine.RunFrame();
        return (scroll, content, seen);
    }

    /// <summary>A drag that moves the content by <paramref name="toY"/> − <paramref name="fromY"/>: it starts past the threshold, so the pointer goes a little further.</summary>
    private static void Drag(UiFixture f, float fromY, float toY, bool release = true)
    {
        // Twelve pixels, in the direction of travel, are spent on passing the drag threshold. For
        // 1050 to 750 the pointer goes down at 1050, moves to 1038 in the same frame and to 738 in
        // the next, so the content follows for exactly 300. Equal ends give a sign of 0 and no
        // drag.
        var beyond = MathF.Sign(toY - fromY) * 12f;
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Down, new Vector2(540, fromY));
            i.PushPointer(PointerPhase.Move, new Vector2(540, fromY + beyond));
        });
        f.Engine.RunFrame();
        f.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(540, toY + beyond)));
        f.Engine.RunFrame();
        // Without a release the pointer stays down at toY + beyond, and the caller must push the
        // Up itself.
        if (!release) return;
        f.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(540, toY + beyond)));
        f.Engine.RunFrame();
    }

    [Fact]
    public void Dragging_the_content_up_moves_the_position_toward_the_end_and_stops_there()
    {
        using var f = new UiFixture();
        var (scroll, content, seen) = Build(f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // Pointer y grows downward but the content's Y grows upward, so 300 less on the screen is
        // +300 on the content.
        Drag(f, 1050f, 750f); // 300 up
        Assert.Equal(1f - 300f / Hidden, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(300f, content.AnchoredPosition.Y, 2);
        Assert.Single(seen);
        Assert.Equal(1f - 300f / Hidden, seen[0].Y, 4);

        // One drag adds 900 and reaches only 1200 of the 1224 hidden units; the second has to be
        // cut short at the end.
        Drag(f, 1100f, 200f);
        Drag(f, 1100f, 200f);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(Hidden, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, seen[^1].Y, 4);

        // Four drags of 350 make 1400, more than the 1224 needed to get back to the top, so the
        // last one is clamped there.
        Drag(f, 800f, 1150f);
        Drag(f, 800f, 1150f);
        Drag(f, 800f, 1150f);
        Drag(f, 800f, 1150f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, content.AnchoredPosition.X);
    }

    [Fact]
    public void Setting_the_position_from_code_moves_the_content_tells_once_and_clamps()
    {
        using var f = new UiFixture();
        var (scroll, content, seen) = Build(f);
        scroll.VerticalNormalizedPosition = 0.25f;
        // No frame has run since the assignment: 0.75 × 1224 = 918 units and the single report
        // must both be there already. The three frames after it must not report the same change
        // again.
        Assert.Equal(0.75f * Hidden, content.AnchoredPosition.Y, 2);
        Assert.Equal([0.25f], seen.Select(v => MathF.Round(v.Y, 4)));
        f.Engine.RunFrames(3);
        Assert.Single(seen);

        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Single(seen);
        // Clamping comes before the report: 7 becomes 1, which differs from 0.25 and so counts as
        // the second change.
        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(2, seen.Count);
        scroll.VerticalNormalizedPosition = -1f;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_ends()
    {
        using var f = new UiFixture();
        var (scroll, _, seen) = Build(f);
        f.Backend.Next(i =>
        {
            // The wheel goes to whatever lies under the pointer, so the pointer is first put at
            // the view's centre. It stays there for the second turn, which pushes no move.
            i.PushPointer(PointerPhase.Move, new Vector2(540, 960));
            i.PushScroll(new Vector2(0f, 3f)); // away from the player, already at the top
        });
        f.Engine.RunFrame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Assert.Empty(seen);
        f.Backend.Next(i => i.PushScroll(new Vector2(0f, -2f)));
        f.Engine.RunFrame();
        Assert.Equal(1f - 2f * scroll.ScrollSensitivity / Hidden, scroll.VerticalNormalizedPosition, 4);
        Assert.Single(seen);
    }

    [Fact]
    public void Elastic_content_pulled_past_the_top_springs_back()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f, ScrollRect.MovementType.Elastic);
        // Pulling 300 down from the top gives a negative Y. The pointer is held so that the
        // stretched state can be read before the spring acts.
        Drag(f, 800f, 1100f, release: false);
        var pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < -10f && pulled > -300f, $"{pulled}"); // follows, but less than the pointer
        // 1112 is where Drag left the pointer: 1100 plus the 12 past the threshold. Releasing
        // there adds no movement of its own.
        f.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(540, 1112)));
        f.Engine.RunFor(1.0);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_flick_glides_on_after_release_and_stops_at_the_end()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f);
        scroll.Inertia = true;
        f.Backend.Next(i => i.PushPointer(PointerPhase.Down, new Vector2(540, 1100)));
        f.Engine.RunFrame();
        // Six moves of 40 pixels, one a frame, build up a steady speed for the release to carry
        // on. Each pass has its own p, so a queued lambda doesn't share the changing y.
        for (var y = 1060f; y >= 860f; y -= 40f)
        {
            var p = new Vector2(540, y);
            f.Backend.Next(i => i.PushPointer(PointerPhase.Move, p));
            f.Engine.RunFrame();
        }
        f.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(540, 860)));
        f.Engine.RunFrame();
        var released = content.AnchoredPosition.Y;
        f.Engine.RunFor(0.2);
        Assert.True(content.AnchoredPosition.Y > released + 50f, $"{released} -> {content.AnchoredPosition.Y}");
        f.Engine.RunFor(5);
        // The velocity must be exactly 0, not merely small, or the content would keep creeping.
        Assert.Equal(0f, scroll.Velocity.Y);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Dragging_from_a_button_in_the_content_scrolls_and_the_button_does_not_click()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = Build(f);
        var button = f.Factory.Button(content.Transform, "row", "Row", new Vector2(500f, 120f));
        // Anchored to the content's top edge, which starts at y 772 (the view's top at 760 plus a
        // margin of 12); 200 below that is 972.
        button.RectTransform.AnchorMin = button.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        button.RectTransform.AnchoredPosition = new Vector2(0f, -200f); // canvas y ≈ 972
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Tap(540, 972);
        Assert.Equal(1, clicks);
        // The press lands on the button and the content moves up 200 with the pointer, to about 1
        // - 200 / 1224 = 0.84. The click count must stay at the one from the tap.
        Drag(f, 972f, 772f);
        Assert.Equal(1, clicks);
        Assert.True(scroll.VerticalNormalizedPosition < 0.9f);
    }

    [Fact]
    public void A_horizontal_view_runs_from_0_at_the_left_to_1_at_the_right_by_drag_and_wheel()
    {
        using var f = new UiFixture();
        var scroll = f.Factory.ScrollView(f.Root, "strip", new Vector2(600f, 400f), 376f, out var content);
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Inertia = false;
        // The content is pinned to the left edge and stretched to the view's height, with its
        // pivot on the left, so X 0 is the start and X -1000 the far end.
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(1576f, 0f); // 1000 hidden past the 576-wide view
        content.AnchoredPosition = Vector2.Zero;
        f.Engine.RunFrame();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 4);

        f.Backend.Next(i =>
        {
            // Drag moves only in y, so the same steps are written out along x: 12 pixels to pass
            // the threshold, then 688 to 388, which is 300 of 1000 hidden.
            i.PushPointer(PointerPhase.Down, new Vector2(700, 960));
            i.PushPointer(PointerPhase.Move, new Vector2(688, 960));
        });
        f.Engine.RunFrame();
        f.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(388, 960)));
        f.Engine.RunFrame();
        f.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(388, 960)));
        f.Engine.RunFrame();
        Assert.Equal(0.3f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        // With only a horizontal axis, the wheel's turn toward the player scrolls right.
        f.Backend.Next(i => i.PushScroll(new Vector2(0f, -1f)));
        f.Engine.RunFrame();
        Assert.Equal(0.3f + scroll.ScrollSensitivity / 1000f, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-1000f, content.AnchoredPosition.X, 2);
    }
}
