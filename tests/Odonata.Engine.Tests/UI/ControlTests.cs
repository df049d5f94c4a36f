/*
 * Drives sliders, toggles, buttons and text fields as a player would, with pointer and key input,
 * and checks their values, events and looks. Each test builds its controls in a fresh UiFixture,
 * whose canvas centre is (540, 960); controls made by the factory are tapped there unless moved.
 * Input is queued on the backend and takes effect in the frames run afterwards, so tests run
 * frames between an action and its check. Listeners append to lists or counters, which shows how
 * often an event fired as well as its last value.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class ControlTests
{
    // The slider is 600 wide at the canvas centre: canvas x 240 is its left end, 840 its right.
    [Theory]
    [InlineData(240f, 0f)]
    [InlineData(300f, 1f)]
    [InlineData(327f, 1f)]
    [InlineData(333f, 2f)]
    [InlineData(700f, 8f)]
    [InlineData(840f, 10f)]
    [InlineData(1000f, 10f)]
    [InlineData(60f, 0f)]
    public void Dragging_sets_the_slider_from_the_pointer_in_whole_numbers(float x, float expected)
    {
        using var f = new UiFixture();
        var back = f.Box("slider", 540, 960, 600, 60);
        var slider = back.GameObject.AddComponent<Slider>();
        // The range comes before the value, because setting a value clamps it to the range in
        // force at that moment.
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 5f;
        var fill = f.Factory.Element(back.Transform, "fill", Vector2.Zero);
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The press lands at the middle, which is the starting value 5, and the release sets the
        // result. For x = 327, (327 - 240) / 600 × 10 = 1.45 gives 1, and for 333, 1.55 gives 2.
        // Positions beyond the ends, 60 and 1000, clamp to 0 and 10.
        f.Drag(new Vector2(540, 960), new Vector2(x, 980));
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected / 10f, fill.AnchorMax.X, 4);
        Assert.Equal(expected / 10f, slider.NormalizedValue, 4);
        // A drag that ends on the starting value may raise no event, and seen[^1] would throw on
        // an empty list.
        if (expected != 5f) Assert.Equal(expected, seen[^1]);
        Assert.Equal(seen.Count, seen.Distinct().Count()); // told only of changes
    }

    [Fact]
    public void A_slider_clamps_and_rounds_values_set_from_code_and_moves_its_handle()
    {
        using var f = new UiFixture();
        var slider = f.Factory.Slider(f.Root, "s", new Vector2(600f, 60f));
        slider.MinValue = 2f;
        slider.MaxValue = 4f;
        slider.Value = 9f;
        Assert.Equal(4f, slider.Value);
        slider.WholeNumbers = true;
        slider.Value = 2.6f;
        Assert.Equal(3f, slider.Value);
        // The handle's anchors follow the normalized value within the range: (3 - 2) / (4 - 2) =
        // 0.5, not 3 / 4.
        Assert.Equal(0.5f, slider.HandleRect!.AnchorMin.X);
        Assert.Equal(0.5f, slider.HandleRect.AnchorMax.X);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_tells_once_each_time()
    {
        using var f = new UiFixture();
        var toggle = f.Factory.Toggle(f.Root, "t", "Music", new Vector2(400f, 80f));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        f.Tap(540, 960);
        Assert.True(toggle.IsOn);
        Assert.Equal([true], seen);
        // The state flips with the tap, but the mark's opacity is read only after some time has
        // run, so that it has settled at exactly 1 or 0.
        f.Engine.RunFor(0.2);
        Assert.Equal(1f, toggle.Graphic!.Opacity);
        f.Tap(540, 960);
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);
        f.Engine.RunFor(0.2);
        Assert.Equal(0f, toggle.Graphic.Opacity);
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive()
    {
        using var f = new UiFixture();
        var group = f.Root.GameObject.AddComponent<ToggleGroup>();
        var a = f.Factory.Toggle(f.Root, "a", "A", new Vector2(400f, 80f));
        var b = f.Factory.Toggle(f.Root, "b", "B", new Vector2(400f, 80f));
        // Both toggles start at the same place, so they are moved apart for a tap to reach just
        // one.
        f.At(a.RectTransform, 540, 800);
        f.At(b.RectTransform, 540, 1100);
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        // The listener is added after a is switched on, so the list holds only the change that b's
        // tap causes.
        var aSeen = new List<bool>();
        a.OnValueChanged.AddListener(aSeen.Add);
        f.Tap(540, 1100);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.Equal([false], aSeen);
        f.Tap(540, 1100); // the one that is on stays on
        Assert.True(b.IsOn);
        // The second tap must also leave the group's record of its active toggle unchanged.
        Assert.Same(b, group.ActiveToggle);
    }

    [Fact]
    public void A_disabled_button_takes_no_click_and_shows_its_disabled_colour()
    {
        using var f = new UiFixture();
        var button = f.Factory.Button(f.Root, "b", "Locked", new Vector2(300f, 120f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;
        f.Tap(540, 960);
        f.Engine.RunFor(0.3);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // The drawn colour is the control's own colour multiplied by the tint of its state, then
        // converted to bytes. Vertex 0 belongs to the button's background.
        var expected = Color32.From(f.Factory.ControlColor * f.Factory.ControlColors.DisabledColor);
        Assert.Equal(expected, f.Screen.Vertices[0].Color);

        button.Interactable = true;
        f.Engine.RunFor(0.3);
        // The pointer still rests on it.
        Assert.Equal(Color32.From(f.Factory.ControlColor * f.Factory.ControlColors.HighlightedColor), f.Screen.Vertices[0].Color);
        // The same tap that was ignored before now counts, so the earlier zero came from the
        // disabled state and not from a missed target.
        f.Tap(540, 960);
        Assert.Equal(1, clicks);

        // A group above can disable it too.
        f.Root.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Tap(540, 960);
        f.Engine.RunFor(0.3);
        Assert.Equal(1, clicks);
        Assert.Equal(expected, f.Screen.Vertices[0].Color);
    }

    [Fact]
    public void Hover_and_press_tint_the_button()
    {
        using var f = new UiFixture();
        var button = f.Factory.Button(f.Root, "b", "Go", new Vector2(300f, 120f));
        var image = button.TargetGraphic!;
        f.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(540, 960)));
        f.Engine.RunFor(0.3);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        Assert.Equal(f.Factory.ControlColors.HighlightedColor, image.Tint);
        f.Backend.Next(i => i.PushPointer(PointerPhase.Down, new Vector2(540, 960)));
        f.Engine.RunFor(0.3);
        Assert.Equal(f.Factory.ControlColors.PressedColor, image.Tint);
        // Release and move go into one batch. The pointer ends outside the button, so hover is
        // gone, but the press has selected it and that state remains.
        f.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Up, new Vector2(540, 960));
            i.PushPointer(PointerPhase.Move, new Vector2(10, 10));
        });
        f.Engine.RunFor(0.3);
        Assert.Equal(SelectionState.Selected, button.CurrentState);
    }

    /// <summary>
    /// Pushes all the characters before a single frame runs, so a field sees them together and
    /// reports one change for the whole string.
    /// </summary>
    private static void Type(UiFixture f, string text)
    {
        f.Backend.Next(i =>
        {
            foreach (var c in text) i.PushText(c);
        });
        f.Engine.RunFrame();
    }

    /// <summary>
    /// Press and release go to separate frames, so the key is seen held for a frame and is up again
    /// before the next call.
    /// </summary>
    private static void Key(UiFixture f, Key key)
    {
        f.Backend.Next(i => i.PushKey(key, true));
        f.Engine.RunFrame();
        f.Backend.Next(i => i.PushKey(key, false));
        f.Engine.RunFrame();
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_click_keeps_to_its_limit_and_ends_with_enter()
    {
        using var f = new UiFixture();
        var field = f.Factory.InputField(f.Root, "name", "Pilot name", new Vector2(600f, 100f));
        field.CharacterLimit = 8;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Nothing has focus yet, so the text must be dropped, not kept for the field that is
        // clicked later.
        Type(f, "ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        f.Tap(540, 960);
        Assert.True(field.IsFocused);
        // The newline character is neither stored nor ends the edit; only the Enter key does that
        // further down.
        Type(f, "Dragon\n");
        Assert.Equal("Dragon", field.Text);
        Assert.Equal("Dragon", field.TextComponent!.Content);
        Assert.False(field.Placeholder.Enabled);
        // Typing beyond the limit is cut, not refused: "Dragon" has 6 of 8 characters, so "fl" is
        // taken and "y!!" dropped.
        Type(f, "fly!!");
        Assert.Equal("Dragonfl", field.Text);
        // The full name is needed because the helper method Key hides the enum of that name in
        // expressions.
        Key(f, Odonata.Engine.Backend.Key.Backspace);
        Assert.Equal("Dragonf", field.Text);
        // One entry per typed batch or key, each with the text after the limit was applied.
        Assert.Equal(["Dragon", "Dragonfl", "Dragonf"], changes);

        Key(f, Odonata.Engine.Backend.Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["Dragonf"], ends);
        Type(f, "x");
        Assert.Equal("Dragonf", field.Text);
    }

    [Fact]
    public void A_text_field_stops_editing_when_the_pointer_presses_elsewhere_and_shows_a_caret_while_editing()
    {
        using var f = new UiFixture();
        var field = f.Factory.InputField(f.Root, "name", "Pilot name", new Vector2(600f, 100f));
        var ends = 0;
        field.OnEndEdit.AddListener(_ => ends++);
        f.Tap(540, 960);
        // With some text in the field, the placeholder stays hidden both during and after editing,
        // so the two vertex counts differ only by the caret.
        Type(f, "Ab");
        f.Engine.RunFrame();
        var withCaret = f.Screen.VertexCount;
        Assert.True(field.IsFocused);

        // This point lies outside the field and hits no other control, so the selection becomes
        // empty instead of moving on.
        f.Tap(100, 100);
        Assert.False(field.IsFocused);
        Assert.Equal(1, ends);
        Assert.Null(f.Ui.Selected);
        Assert.Equal(withCaret - 4, f.Screen.VertexCount); // the caret's quad went with the focus
    }
}
