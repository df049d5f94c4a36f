/*
 * Feeds scripted pointer events with equal timestamps to the backend, so that a whole click or
 * drag falls into one frame, and checks that the UI still acts on it. Both tests aim at the centre
 * of a control, found by Middle.
 */
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

/// <summary>A click shorter than a frame, as a touchpad's tap sends it: press and release arrive together.</summary>
public class QuickClickTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_click_a_menu_button()
    {
        using var rig = new FlowRig(p => p.SetInt("Privacy", 1), start: MenuScene.Name);
        rig.RunFor(1);
        var at = Middle(rig.Get<RectTransform>("Canvas/Buttons/Settings"));
        // Script times are on the rig's clock: 1.5 is half a second after the run so far, and the
        // next run passes it.
        rig.Backend.Enqueue(InputScript.Parse($"1.5 down {at.X} {at.Y}\n1.5 up {at.X} {at.Y}\n"));
        rig.RunFor(1);
        Assert.True(rig.Any("Settings/Settings Panel").ActiveInHierarchy);
        rig.AssertClean();
    }

    [Fact]
    public void A_press_moves_and_release_in_one_frame_start_and_end_a_drag()
    {
        using var rig = new FlowRig();
        rig.RunFor(StartScene.PrivacyDelay + 0.5);
        var scroll = rig.Get<ScrollRect>("Canvas/Privacy/Panel/Terms");
        var at = Middle(scroll.RectTransform);
        var t = rig.Now + 0.1;
        // All four events share one time; the pointer travels 400 units, from 200 above the centre
        // to 200 below.
        rig.Backend.Enqueue(InputScript.Parse($"{t:0.###} down {at.X} {at.Y + 200}\n{t:0.###} move {at.X} {at.Y}\n{t:0.###} move {at.X} {at.Y - 200}\n{t:0.###} up {at.X} {at.Y - 200}\n"));
        rig.RunFor(0.2);
        // The position is 1 at the top and falls as the text scrolls down.
        Assert.True(scroll.VerticalNormalizedPosition < 0.99f, $"the terms did not move ({scroll.VerticalNormalizedPosition})");
        // The drag ended with the frame: the terms coast, but no press is left holding them.
        var after = scroll.VerticalNormalizedPosition;
        rig.RunFor(1);
        Assert.False(rig.Engine.Input.PointerHeld);
        Assert.True(scroll.VerticalNormalizedPosition <= after);
        rig.AssertClean();
    }

    private static System.Numerics.Vector2 Middle(RectTransform rect)
    {
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        rect.GetCanvasCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their average is the centre.
        return (c[0] + c[2]) * 0.5f;
    }
}
