/*
 * Tests how keyboard and gamepad input moves the focus between UI controls and works the focused
 * one. A test builds controls in a fresh UiFixture, queues input on its backend, runs engine
 * frames and then reads the outcome through Focused, click lists or control values. Key and Pad
 * spend one frame on the press and one on the release, so consecutive calls count as separate
 * presses. Nothing has the focus at the start, so a test's first key places it instead of moving
 * it, and later steps depend on where earlier ones left it. Positions are canvas pixels with y
 * growing downwards.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Inside this class the bare name Key means this method when used in an expression, so enum
    /// members have to be written as Backend.Key.Down and the like.
    /// </summary>
    private static void Key(UiFixture f, Key key, bool shift = false)
    {
        f.Backend.Next(i =>
        {
            // Shift goes down before the key and comes up after it, so both the key's press and
            // its release happen with shift held.
            if (shift) i.PushKey(Backend.Key.LeftShift, true);
            i.PushKey(key, true);
        });
        f.Engine.RunFrame();
        f.Backend.Next(i =>
        {
            i.PushKey(key, false);
            if (shift) i.PushKey(Backend.Key.LeftShift, false);
        });
        f.Engine.RunFrame();
    }

    private static void Pad(UiFixture f, PadButton button)
    {
        f.Backend.Next(i => i.PushPadButton(button, true));
        f.Engine.RunFrame();
        f.Backend.Next(i => i.PushPadButton(button, false));
        f.Engine.RunFrame();
    }

    /// <summary>
    /// The name is used for both the object and its label, so Focused and the click list report the
    /// same string. The fixed 300 × 120 size matters to the layouts below; without a parent the
    /// button goes on the root canvas.
    /// </summary>
    private static Button Button(UiFixture f, string name, float x, float y, Transform? parent = null, List<string>? clicks = null)
    {
        var b = f.Factory.Button(parent ?? f.Root, name, name, new Vector2(300f, 120f));
        f.At(b.RectTransform, x, y);
        if (clicks is not null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Null when nothing holds the focus, so a missing focus can be asserted like any other value.
    /// </summary>
    private static string? Focused(UiFixture f) => f.Ui.Focused?.GameObject.Name;

    /// <summary>
    /// Side shares most of Middle's height but sits 360 to its right, so Right reaches it, and in
    /// reading order it falls between Middle and Bottom.
    /// </summary>
    [Fact]
    public void Arrows_the_dpad_and_the_stick_move_to_the_nearest_control_that_way_wrapping_round_and_Enter_or_A_press_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        Button(f, "Top", 540, 500, clicks: clicks);
        Button(f, "Middle", 540, 900, clicks: clicks);
        Button(f, "Side", 900, 930, clicks: clicks);
        Button(f, "Bottom", 540, 1300, clicks: clicks);
        f.Engine.RunFrame();
        Assert.Null(Focused(f));
        // Taken from a drawn frame without a focus ring; both the ring's appearance and its later
        // removal are measured against this count.
        var plain = f.Screen.TriangleCount;

        // The first key only shows the ring, on the first control in reading order.
        Key(f, Backend.Key.Down);
        Assert.Equal("Top", Focused(f));
        Assert.Empty(clicks);
        // The ring is drawn: three nine-sliced outlines round the control, eight quads each.
        Assert.Equal(plain + 3 * 8 * 2, f.Screen.TriangleCount);
        Key(f, Backend.Key.Down);
        Assert.Equal("Middle", Focused(f));
        Key(f, Backend.Key.Right);
        Assert.Equal("Side", Focused(f));
        // Down from the side control goes to the one below and nearest, not back up.
        Key(f, Backend.Key.Down);
        Assert.Equal("Bottom", Focused(f));
        Key(f, Backend.Key.Down);
        Assert.Equal("Top", Focused(f));
        Key(f, Backend.Key.Up);
        Assert.Equal("Bottom", Focused(f));
        // Tab follows reading order, not direction: one back from Bottom is Side at y 930, where
        // Up picks Middle.
        Key(f, Backend.Key.Tab, shift: true);
        Assert.Equal("Side", Focused(f));
        Key(f, Backend.Key.Tab);
        Assert.Equal("Bottom", Focused(f));

        // Sideways distance counts against a candidate: Side is only 370 up but 360 across, while
        // Middle is 400 up and straight above, so Middle wins.
        Pad(f, PadButton.DpadUp);
        Assert.Equal("Middle", Focused(f));
        Key(f, Backend.Key.Enter);
        Pad(f, PadButton.A);
        Assert.Equal(["Middle", "Middle"], clicks);

        // A stick held down steps once, then repeats after a pause, as a held key would.
        f.Backend.Next(i => i.PushPadAxis(PadAxis.LeftY, 0.9f));
        f.Engine.RunFrame();
        Assert.Equal("Bottom", Focused(f));
        f.Engine.RunFor(0.3);
        Assert.Equal("Bottom", Focused(f));
        f.Engine.RunFor(0.15);
        Assert.Equal("Top", Focused(f));
        // The axis keeps its last pushed value from frame to frame, so it has to be returned to
        // zero or the stick would go on repeating during the checks below.
        f.Backend.Next(i => i.PushPadAxis(PadAxis.LeftY, 0f));
        f.Engine.RunFrame();

        // The mouse takes over: no ring, and Enter presses nothing.
        f.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(20, 20)));
        f.Engine.RunFrame();
        Assert.Null(f.Ui.Focused);
        Assert.Equal(plain, f.Screen.TriangleCount);
        Key(f, Backend.Key.Enter);
        Assert.Equal(["Middle", "Middle"], clicks);
        f.Test.AssertNoExceptions();
    }

    /// <summary>
    /// Four buttons are set up so that three fail for different reasons: one is covered, one is not
    /// interactable and one opts out through Navigable. Only Beside passes.
    /// </summary>
    [Fact]
    public void Only_controls_a_tap_could_reach_on_the_topmost_canvas_take_the_focus()
    {
        using var f = new UiFixture();
        Button(f, "Under Cover", 540, 400);
        Button(f, "Beside", 540, 1500);
        var off = Button(f, "Switched Off", 540, 1700);
        off.Interactable = false;
        var own = Button(f, "Own Keys", 200, 1500);
        own.Navigable = false;
        // A dark cover over the upper half: what it covers is out of reach.
        var cover = f.Box("Cover", 540, 480, 1080, 960);
        cover.Color = new Color(0f, 0f, 0f, 0.5f);
        f.Engine.RunFrame();
        Assert.Equal(["Beside"], f.Ui.FocusableControls().Select(c => c.GameObject.Name));

        // A dialog on a canvas of its own has the keys to itself, its default first.
        var dialog = f.Factory.Canvas("Dialog", RenderMode.ScreenSpace, sortingOrder: 5);
        Button(f, "No", 340, 1000, dialog.Transform);
        var yes = Button(f, "Yes", 740, 1000, dialog.Transform);
        var waiting = Button(f, "Waiting", 540, 1200, dialog.Transform);
        waiting.Interactable = false;
        // No is further left on the same row and would come first in reading order, so landing on
        // Yes shows that PreferredFocus overrides that order.
        yes.PreferredFocus = true;
        f.Engine.RunFrame();
        // Left only places the focus here. Had it also moved, the focus would be on No.
        Key(f, Backend.Key.Left);
        Assert.Equal("Yes", Focused(f));
        // Nothing lies below in reach (the waiting control is out until it can be used): the focus stays.
        Key(f, Backend.Key.Down);
        Assert.Equal("Yes", Focused(f));
        Key(f, Backend.Key.Left);
        Assert.Equal("No", Focused(f));
        Assert.Equal(["No", "Yes"], f.Ui.FocusableControls().Select(c => c.GameObject.Name));

        // The dialog goes: the focus comes back to what the scene can reach.
        dialog.GameObject.SetActive(false);
        f.Engine.RunFrame();
        Key(f, Backend.Key.Down);
        Assert.Equal("Beside", Focused(f));
        f.Test.AssertNoExceptions();
    }

    /// <summary>
    /// Left and right are used up by the slider while up and down still travel, so the same arrow
    /// keys can both set a value and leave the control.
    /// </summary>
    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_focused_switch_flips_on_Enter()
    {
        using var f = new UiFixture();
        var slider = f.Factory.Slider(f.Root, "Volume", new Vector2(600f, 70f));
        f.At(slider.RectTransform, 540, 700);
        slider.Value = 0.5f;
        var toggle = f.Factory.Toggle(f.Root, "Radio", "Radio", new Vector2(600f, 90f));
        f.At(toggle.RectTransform, 540, 1000);
        toggle.IsOn = false;
        f.Engine.RunFrame();
        Key(f, Backend.Key.Down);
        Assert.Equal("Volume", Focused(f));
        Key(f, Backend.Key.Right);
        Key(f, Backend.Key.Right);
        // Two presses take 0.5 to 0.7, a step of 0.1 each. The comparison is to four decimals
        // because repeated float steps do not add up exactly.
        Assert.Equal(0.7f, slider.Value, 4);
        Pad(f, PadButton.DpadLeft);
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Equal("Volume", Focused(f));
        Key(f, Backend.Key.Down);
        Assert.Equal("Radio", Focused(f));
        Key(f, Backend.Key.Enter);
        Assert.True(toggle.IsOn);
        Pad(f, PadButton.A);
        Assert.False(toggle.IsOn);
        f.Test.AssertNoExceptions();
    }

    /// <summary>
    /// The window is 400 tall over 2000 of content. Row i hangs 100 + 200 × i below the content's
    /// top, so only rows 0 and 1 are in sight at first and reaching Row 6, at 1300, requires
    /// scrolling.
    /// </summary>
    [Fact]
    public void Moving_into_a_scroll_view_brings_the_focused_control_into_sight()
    {
        using var f = new UiFixture();
        var view = f.Factory.ScrollView(f.Root, "List", new Vector2(600f, 400f), 2000f, out var content);
        f.At(view.RectTransform, 540, 960);
        for (var i = 0; i < 10; i++)
        {
            var row = f.Factory.Button(content.Transform, "Row " + i, "Row " + i, new Vector2(500f, 150f));
            row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
            row.RectTransform.AnchoredPosition = new Vector2(0f, -100f - i * 200f);
        }
        f.Engine.RunFrame();
        // Rows out of the window can take the focus too: the list is in reach.
        Assert.Equal(10, f.Ui.FocusableControls().Count);
        Key(f, Backend.Key.Down);
        Assert.Equal("Row 0", Focused(f));
        for (var i = 1; i <= 6; i++) Key(f, Backend.Key.Down);
        Assert.Equal("Row 6", Focused(f));
        Span<Vector2> corners = stackalloc Vector2[4];
        f.Ui.Focused!.RectTransform.GetCanvasCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the row's centre. Testing
        // the centre allows a row that is partly cut off at the window's edge.
        Assert.True(view.Viewport.ContainsCanvasPoint((corners[0] + corners[2]) * 0.5f), "the focused row is out of sight");
        // The position falls as the list scrolls down; this catches a viewport test that passes
        // without any scrolling.
        Assert.True(view.VerticalNormalizedPosition < 0.9f);
        f.Test.AssertNoExceptions();
    }

    [Fact]
    public void A_panel_that_steps_with_the_arrows_itself_keeps_them_from_the_focus()
    {
        using var f = new UiFixture();
        var panel = f.Factory.Element(f.Root, "Strip Panel", new Vector2(1080f, 1920f));
        Button(f, "Use", 340, 1500, panel.Transform);
        Button(f, "Back", 740, 1500, panel.Transform);
        Button(f, "Above", 540, 1100, panel.Transform);
        var claim = panel.GameObject.AddComponent<MoveClaim>();
        // The claim sits on the panel yet governs the buttons below it. With Vertical off it takes
        // only left and right, so up and down go on moving the focus.
        claim.Vertical = false;
        f.Engine.RunFrame();
        Key(f, Backend.Key.Down);
        Assert.Equal("Above", Focused(f));
        // Use and Back are equally far from Above, 400 down and 200 to either side; the tie is
        // expected to go to Use, the left one and the first added.
        Key(f, Backend.Key.Down);
        Assert.Equal("Use", Focused(f));
        // Left and right are the strip's: the focus stays.
        Key(f, Backend.Key.Right);
        Assert.Equal("Use", Focused(f));
        // A disabled claim no longer counts, so the same key that was held back a moment ago now
        // moves the focus.
        claim.Enabled = false;
        Key(f, Backend.Key.Right);
        Assert.Equal("Back", Focused(f));
        f.Test.AssertNoExceptions();
    }
}
