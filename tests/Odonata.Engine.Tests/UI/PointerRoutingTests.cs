/*
 * Tests which object receives pointer events when elements overlap, nest, are masked or share the
 * screen with world objects. Probe attaches a PointerProbe that writes entries such as "b.down" to
 * its Journal; a test taps or queues raw pointer input, runs frames and compares the entries.
 * Journals keep growing through a test, so a further click shows up as three more entries (down,
 * up, click) and an unchanged count means the press went elsewhere. Coordinates are canvas pixels,
 * also for boxes placed under a parent.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Adds a new probe at each call, so calling it twice on one object gives that object two
    /// separate handlers.
    /// </summary>
    private static PointerProbe Probe(Component on, string label)
    {
        var p = on.GameObject.AddComponent<PointerProbe>();
        p.Label = label;
        return p;
    }

    /// <summary>
    /// Leaves out enter and exit, which come from mere pointer movement and would clutter the press
    /// sequences. The query is lazy and reads the journal as it stands when enumerated.
    /// </summary>
    private static IEnumerable<string> Presses(PointerProbe p) => p.Journal.Where(j => !j.EndsWith("enter") && !j.EndsWith("exit"));

    [Fact]
    public void The_topmost_element_takes_the_press_by_sibling_order_then_canvas_order()
    {
        using var f = new UiFixture();
        var a = Probe(f.Box("a", 540, 960, 300, 300), "a");
        var bImage = f.Box("b", 540, 960, 200, 200);
        var b = Probe(bImage, "b");
        f.Tap(540, 960);
        Assert.Empty(Presses(a));
        Assert.Equal(["b.down", "b.up", "b.click"], Presses(b));

        var top = f.Factory.Canvas("top", sortingOrder: 5);
        var cImage = f.Box("c", 540, 960, 50, 50, top.Transform);
        var c = Probe(cImage, "c");
        top.Transform.SetAsFirstSibling(); // order between canvases is theirs, not the scene's
        f.Tap(540, 960);
        Assert.Equal(["c.down", "c.up", "c.click"], Presses(c));
        Assert.Equal(3, Presses(b).Count());

        // Taking c out of raycasts and switching b off uncovers a; this proves that a was
        // reachable all along and was only shadowed before.
        cImage.RaycastTarget = false;
        bImage.GameObject.SetActive(false);
        f.Tap(540, 960);
        Assert.Equal(3, Presses(c).Count());
        Assert.Equal(["a.down", "a.up", "a.click"], Presses(a));
    }

    [Fact]
    public void The_interface_is_above_the_world_and_the_world_gets_the_rest()
    {
        using var f = new UiFixture();
        var button = f.Factory.Button(f.Root, "button", "Go", new Vector2(200f, 200f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var thing = new GameObject(f.Engine, "thing");
        var area = thing.AddComponent<PointerArea>();
        // Around the middle of the view 180 canvas pixels make one world unit, so 4 × 2 units
        // cover x 180 to 900, while the button takes x 440 to 640 of that.
        area.Size = new Vector2(4f, 2f);
        var world = Probe(area, "world");

        f.Tap(540, 960); // the button covers the middle of the area
        Assert.Equal(1, clicks);
        Assert.Empty(Presses(world));

        f.Tap(810, 960); // canvas x 810 is world x 1.5: the area alone
        Assert.Equal(["world.down", "world.up", "world.click"], Presses(world));
        Assert.True(Vector3.Distance(new Vector3(1.5f, 0f, 0f), world.LastWorld) < 1e-4f, $"{world.LastWorld}");

        // The world raycaster (physics) is asked first; pointer areas only when it finds nothing.
        var other = Probe(new GameObject(f.Engine, "collider").AddComponent<PointerArea>(), "collider");
        // With its own area disabled, this object can be reached only through the WorldRaycaster
        // delegate below.
        other.GetComponent<PointerArea>()!.Enabled = false;
        f.Ui.WorldRaycaster = p => p.X < 0f ? other.GameObject : null;
        // Canvas x 300 is world x (300 - 540) / 180 = -1.33. That is inside the world area too, so
        // the area's count staying at 3 shows the raycaster's hit wins.
        f.Tap(300, 960);
        Assert.Equal(["collider.down", "collider.up", "collider.click"], Presses(other));
        Assert.Equal(3, Presses(world).Count());
        // World x is 1.5 here, so the delegate returns null and the pointer area gets its turn.
        f.Tap(810, 960);
        Assert.Equal(6, Presses(world).Count());
        f.Test.AssertNoExceptions();
    }

    [Fact]
    public void A_press_and_release_within_one_frame_make_one_click_and_quick_taps_count_up()
    {
        using var f = new UiFixture();
        var p = Probe(f.Box("b", 540, 960, 200, 200), "b");
        // Both phases are queued for a single frame; handling only the latest pointer state would
        // lose this tap.
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Down, new Vector2(540, 960));
            i.PushPointer(PointerPhase.Up, new Vector2(540, 960));
        });
        f.Engine.RunFrame();
        Assert.Equal(["b.down", "b.up", "b.click"], Presses(p));
        Assert.Equal(1, p.ClickCount);
        // Five pixels from the first tap and right after it, so it still counts as a repeat.
        f.Tap(545, 960);
        Assert.Equal(2, p.ClickCount);
        // Waiting half a second ends the series, and the count starts again at 1.
        f.Engine.RunFor(0.5);
        f.Tap(545, 960);
        Assert.Equal(1, p.ClickCount);
    }

    [Fact]
    public void Events_go_to_the_first_object_up_the_hierarchy_with_a_handler_and_to_each_of_its_handlers()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 540, 960, 400, 400);
        var first = Probe(panel, "first");
        var second = Probe(panel, "second");
        f.Box("icon", 540, 960, 100, 100, panel.Transform); // on top, with no handler of its own
        f.Tap(540, 960);
        Assert.Equal(["first.down", "first.up", "first.click"], Presses(first));
        Assert.Equal(["second.down", "second.up", "second.click"], Presses(second));
        // Disabled handlers are passed over, so the second journal stays at its three entries from
        // the first tap.
        second.Enabled = false;
        f.Tap(540, 960);
        Assert.Equal(3, Presses(second).Count());
    }

    /// <summary>
    /// Handles the click alone, so down and up raise nothing and one tap costs exactly one
    /// exception.
    /// </summary>
    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData data) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_handler_that_throws_is_reported_once_and_routing_goes_on()
    {
        using var f = new UiFixture();
        // Two taps on the Thrower and one on the button's broken listener add up to three.
        f.Test.ExpectExceptions(3);
        var box = f.Box("broken", 300, 960, 200, 200);
        box.GameObject.AddComponent<Thrower>();
        // Added after the Thrower on the same object, so its click entry shows that handlers
        // behind a failing one still run.
        var beside = Probe(box, "beside");
        var button = f.Factory.Button(f.Root, "ok", "OK", new Vector2(200f, 200f));
        f.At(button.RectTransform, 800, 960);
        var clicks = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => clicks++);

        f.Tap(300, 960);
        Assert.Equal(1, f.Engine.ExceptionCount);
        Assert.Equal(["beside.down", "beside.up", "beside.click"], Presses(beside));
        f.Tap(300, 960);
        Assert.Equal(2, f.Engine.ExceptionCount);
        // Two throws are counted but leave one message, since a repeated error is listed once.
        Assert.Single(f.Engine.ExceptionMessages);
        Assert.Contains("broken handler", f.Engine.ExceptionMessages[0]);

        f.Tap(800, 960);
        Assert.Equal(1, clicks);
        Assert.Equal(3, f.Engine.ExceptionCount);
        Assert.Contains(f.Engine.ExceptionMessages, m => m.Contains("OnClick") && m.Contains("broken listener"));
    }

    /// <summary>
    /// The box spans x 440 to 640. A move of 6 pixels starts nothing and one of 16 does, so the
    /// threshold lies somewhere between.
    /// </summary>
    [Fact]
    public void A_drag_starts_past_the_threshold_and_stays_with_the_pressed_object()
    {
        using var f = new UiFixture();
        var p = Probe(f.Box("b", 540, 960, 200, 200), "b");
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Down, new Vector2(540, 960));
            i.PushPointer(PointerPhase.Move, new Vector2(546, 960));
        });
        f.Engine.RunFrame();
        Assert.Equal(["b.down"], Presses(p));
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Move, new Vector2(556, 960));
            i.PushPointer(PointerPhase.Move, new Vector2(900, 960)); // off the box: still this drag
        });
        f.Engine.RunFrame();
        // Two moves in one frame are delivered one by one: the first gives begin and drag, the
        // second another drag although it is already off the box.
        Assert.Equal(["b.down", "b.begin", "b.drag", "b.drag"], Presses(p));
        Assert.Contains("b.exit", p.Journal);
        f.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(900, 960)));
        f.Engine.RunFrame();
        Assert.Equal(["b.down", "b.begin", "b.drag", "b.drag", "b.up", "b.end"], Presses(p)); // released elsewhere: no click
    }

    /// <summary>
    /// The mask shows x 440 to 640 while the child spans 540 to 740, so x 600 hits its visible half
    /// and x 700 its clipped half, where the press falls through to back.
    /// </summary>
    [Fact]
    public void Masks_and_groups_decide_what_the_pointer_can_hit()
    {
        using var f = new UiFixture();
        var back = Probe(f.Box("back", 540, 960, 1080, 1920), "back");
        var view = f.Box("view", 540, 960, 200, 200);
        // Keeps the view itself from catching presses, which leaves child and back as the
        // candidates.
        view.RaycastTarget = false;
        view.GameObject.AddComponent<RectMask>();
        var child = Probe(f.Box("child", 640, 960, 200, 100, view.Transform), "child");

        f.Tap(600, 960); // inside the mask
        f.Tap(700, 960); // on the child but outside the mask
        Assert.Equal(3, Presses(child).Count());
        Assert.Equal(3, Presses(back).Count());

        var group = view.GameObject.AddComponent<CanvasGroup>();
        // Set on the view, it applies to the child below: the spot that hit the child before now
        // reaches back.
        group.BlocksRaycasts = false;
        f.Tap(600, 960);
        Assert.Equal(3, Presses(child).Count());
        Assert.Equal(6, Presses(back).Count());
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_in_and_out_of_nested_elements()
    {
        using var f = new UiFixture();
        var outer = Probe(f.Box("outer", 540, 960, 400, 400), "outer");
        var inner = Probe(f.Box("inner", 540, 960, 100, 100, outer.Transform), "inner");
        var journal = new List<string>();
        // One shared list records the order between the two probes, which separate journals could
        // not show.
        outer.Journal = journal;
        inner.Journal = journal;
        foreach (var (x, y) in new[] { (100f, 100f), (540f, 960f), (700f, 960f), (100f, 100f) })
        {
            f.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(x, y)));
            f.Engine.RunFrame();
        }
        // The path goes outside, into both boxes, out of the inner one only, then outside.
        // Entering reports the inner element first, and moving from inner to outer gives outer
        // neither an exit nor a second enter.
        Assert.Equal(["inner.enter", "outer.enter", "inner.exit", "outer.exit"], journal);
    }

    [Fact]
    public void The_wheel_goes_to_what_is_under_the_pointer()
    {
        using var f = new UiFixture();
        var a = Probe(f.Box("a", 300, 960, 200, 200), "a");
        var b = Probe(f.Box("b", 800, 960, 200, 200), "b");
        // The move comes first so that b is under the pointer when the wheel turns. Both notches
        // arrive in one frame and reach the handler as a single event with their sum, 2.
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Move, new Vector2(800, 960));
            i.PushScroll(new Vector2(0f, 1f));
            i.PushScroll(new Vector2(0f, 1f));
        });
        f.Engine.RunFrame();
        Assert.Empty(Presses(a));
        Assert.Equal(["b.scroll 2"], Presses(b));
        // A frame without wheel input must bring the delta back to zero, or the old scroll would
        // be applied again.
        f.Engine.RunFrame();
        Assert.Equal(Vector2.Zero, f.Engine.Input.ScrollDelta);
    }
}
