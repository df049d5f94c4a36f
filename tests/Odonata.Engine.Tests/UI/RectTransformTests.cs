/*
 * Tests how anchors, pivot, size delta and anchored position turn into a rectangle, and how that
 * rectangle relates to the ordinary transform. Most checks go through CanvasBox, which reads an
 * element's corners in canvas pixels, and compare them with boxes worked out by hand for the 1080
 * × 1920 canvas. Keep the two directions of y apart: canvas pixels count down from the top, while
 * anchors, anchored positions and local positions count upwards. Except in the camera-space test,
 * values are read straight after a change, with no frame in between.
 */
using System.Numerics;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Takes left and bottom from corner 0, top from corner 1 and right from corner 2. That
    /// describes the rectangle only while it is not turned; rotated elements need the raw corners.
    /// </summary>
    private static (float L, float T, float R, float B) CanvasBox(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        return (c[0].X, c[1].Y, c[2].X, c[0].Y); // bottom left, top left, top right
    }

    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    // Anchors, pivot, anchored position and size delta inside the 1080 × 1920 canvas → the box in canvas
    // pixels (left, top, right, bottom; y down from the top).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 640f, 1010f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 1850f, 110f, 1900f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 970f, 10f, 1070f, 110f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1060f, 1900f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 150f, 0f, 0f, 1080f, 150f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 100f, 540f, 960f, 640f, 1060f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 30f, 0f, 80f, 270f, 890f, 810f, 970f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 5f, 0f, -10f, 60f, 5f, 1860f, 1075f, 1920f)]
    public void Anchors_pivot_and_size_place_the_rectangle_in_the_canvas(
        float minX, float minY, float maxX, float maxY, float px, float py, float ax, float ay, float sx, float sy,
        float left, float top, float right, float bottom)
    {
        using var f = new UiFixture();
        var rect = f.Factory.Element(f.Root, "e", Vector2.Zero);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(px, py);
        // Size is the anchor span plus the size delta. With anchors from 0 to 1, a delta of -40
        // gives a width of 1080 - 40 = 1040, from x 20 to 1060; with both anchors at one point the
        // delta is the size itself.
        rect.SizeDelta = new Vector2(sx, sy);
        rect.AnchoredPosition = new Vector2(ax, ay);
        var (l, t, r, b) = CanvasBox(rect);
        Near(left, l, "left");
        Near(top, t, "top");
        Near(right, r, "right");
        Near(bottom, b, "bottom");
        // The rectangle is relative to the pivot, and the transform sits on the pivot.
        Near(-px * (right - left), rect.Rect.XMin, "rect x min");
        Near((1 - py) * (bottom - top), rect.Rect.YMax, "rect y max");
        // The pivot is a fraction counted from the bottom left, hence the minus for y. The root's
        // origin is the canvas centre (540, 960): in the second row the pivot lies at canvas (10,
        // 1900), which is local (-530, -940).
        var pivotCanvas = new Vector2(left + px * (right - left), bottom - py * (bottom - top));
        Near(pivotCanvas.X - 540f, rect.Transform.LocalPosition.X, "local x");
        Near(960f - pivotCanvas.Y, rect.Transform.LocalPosition.Y, "local y");
    }

    [Fact]
    public void Nested_elements_follow_their_parent_at_once_including_its_scale_and_turn()
    {
        using var f = new UiFixture();
        var panel = f.Factory.Element(f.Root, "panel", new Vector2(600f, 400f));
        var inner = f.Factory.Element(panel.Transform, "inner", Vector2.Zero);
        // The 600 × 400 panel spans x 240 to 840 and y 760 to 1160; a margin of 50 on each side
        // leaves x 290 to 790 and y 810 to 1110.
        inner.Stretch(margin: 50f);
        var corner = f.Factory.Element(inner.Transform, "corner", new Vector2(40f, 40f));
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0f, 1f);

        Assert.Equal((290f, 810f, 790f, 1110f), Round(CanvasBox(inner)));
        Assert.Equal((290f, 810f, 330f, 850f), Round(CanvasBox(corner)));

        // Resizing the panel moves the stretched child and its corner child with no frame in between.
        panel.SizeDelta = new Vector2(800f, 400f);
        Assert.Equal((190f, 810f, 890f, 1110f), Round(CanvasBox(inner)));
        Assert.Equal((190f, 810f, 230f, 850f), Round(CanvasBox(corner)));

        // Scale and a quarter turn about the panel's pivot (the canvas centre) carry down.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // The inner box is 700 × 300 about the centre. Half scale makes it 350 × 150, so it runs
        // from 540 - 175 = 365 to 715 across.
        Assert.Equal((365f, 885f, 715f, 1035f), Round(CanvasBox(inner)));
        panel.Transform.LocalRotation = MathUtil.RotationZ(90f);
        Span<Vector2> c = stackalloc Vector2[4];
        corner.GetCanvasCorners(c);
        // The corner's top-left, (-175, 75) from the centre with y up, turns a quarter anticlockwise to (-75, -175).
        Assert.True(Vector2.Distance(c[1], new Vector2(465f, 1135f)) < 0.05f, $"{c[1]}");
        // At half scale the corner element is 20 pixels square, and after the turn it spans x 465
        // to 485 and y 1115 to 1135, so this is its middle. The next point is where its top left
        // was before the turn and must now miss.
        Assert.True(corner.ContainsCanvasPoint(new Vector2(475f, 1125f)));
        Assert.False(corner.ContainsCanvasPoint(new Vector2(365f, 885f)));
    }

    /// <summary>
    /// Two decimals hide float noise from the rotation and scale arithmetic, so whole tuples can be
    /// compared for equality.
    /// </summary>
    private static (float, float, float, float) Round((float L, float T, float R, float B) b) =>
        (MathF.Round(b.L, 2), MathF.Round(b.T, 2), MathF.Round(b.R, 2), MathF.Round(b.B, 2));

    [Fact]
    public void Local_position_and_anchored_position_are_two_views_of_one_placement()
    {
        using var f = new UiFixture();
        var parent = f.Factory.Element(f.Root, "parent", new Vector2(400f, 400f));
        var e = f.Factory.Element(parent.Transform, "e", new Vector2(50f, 50f));
        e.AnchorMin = e.AnchorMax = new Vector2(1f, 0f); // the parent's bottom-right corner

        e.AnchoredPosition = new Vector2(-30f, 40f);
        // The anchor, the parent's bottom-right corner, is at local (200, -200). Local position is
        // anchor plus anchored position: 200 - 30 = 170 and -200 + 40 = -160.
        Assert.Equal(new Vector3(170f, -160f, 0f), e.Transform.LocalPosition);

        // Game code moves the transform: the anchored position reads the move back, z is kept.
        e.Transform.LocalPosition = new Vector3(100f, 0f, 3f);
        // The same sum backwards: 100 - 200 = -100 and 0 + 200 = 200.
        Assert.Equal(new Vector2(-100f, 200f), e.AnchoredPosition);
        Assert.Equal(3f, e.Transform.LocalPosition.Z);

        // A moved element keeps its place relative to its anchor when the parent grows.
        e.Transform.Position += new Vector3(5f, 0f, 0f);
        // The step of 5 made the anchored x -95. Widening the parent to 600 moves the anchor to x
        // 300, so the local x becomes 300 - 95 = 205.
        parent.SizeDelta = new Vector2(600f, 400f);
        Assert.Equal(new Vector2(-95f, 200f), e.AnchoredPosition);
        Assert.Equal(new Vector3(205f, 0f, 3f), e.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 1f, 300f)]
    [InlineData(0.5f, 0.5f, 120f)]
    [InlineData(0.2f, 0.7f, 64f)]
    public void Set_size_with_current_anchors_gives_that_size_whatever_the_anchors_span(float anchorMin, float anchorMax, float size)
    {
        using var f = new UiFixture();
        var parent = f.Factory.Element(f.Root, "parent", new Vector2(500f, 200f));
        var e = f.Factory.Element(parent.Transform, "e", new Vector2(10f, 10f));
        e.AnchorMin = new Vector2(anchorMin, 0f);
        e.AnchorMax = new Vector2(anchorMax, 1f);
        // The size delta has to make up for the anchor span. In the last row the anchors span 0.5
        // × 500 = 250, so a width of 64 needs a delta of -186. Vertically the span is the parent's
        // full height of 200.
        e.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size);
        e.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size / 2f);
        Assert.Equal(size, e.Rect.Width, 3);
        Assert.Equal(size / 2f, e.Rect.Height, 3);
    }

    [Fact]
    public void Camera_space_elements_have_world_positions_that_follow_the_camera()
    {
        using var f = new UiFixture(RenderMode.CameraSpace, new Vector3(3f, 250f, -10f));
        var centre = f.Factory.Element(f.Root, "centre", new Vector2(100f, 100f));
        var counter = f.Factory.Element(f.Root, "counter", new Vector2(200f, 80f));
        counter.AnchorMin = counter.AnchorMax = counter.Pivot = new Vector2(0f, 1f);
        counter.AnchoredPosition = new Vector2(90f, -180f); // canvas pixel (90, 180)
        f.Engine.RunFrame();

        // The centre element has the camera's x and y and lies on z 0, ten units in front of the
        // camera.
        Assert.True(Vector3.Distance(new Vector3(3f, 250f, 0f), centre.Transform.Position) < 1e-4f, $"{centre.Transform.Position}");
        // Places an off-centre element by a second route, the camera's own pixel-to-world
        // conversion, so layout and camera must agree on scale and direction.
        var expected = f.Camera.CanvasToWorldPoint(new Vector2(90f, 180f));
        Assert.True(Vector3.Distance(expected, counter.Transform.Position) < 1e-3f, $"{counter.Transform.Position} vs {expected}");
        Span<Vector3> corners = stackalloc Vector3[4];
        centre.GetWorldCorners(corners);
        Assert.Equal(100f / 180f, corners[2].X - corners[0].X, 4); // 6 world units span 1080 canvas units

        f.Camera.Transform.Position = new Vector3(-1f, 300f, -10f);
        // World positions are checked only after a frame has run with the camera at its new place.
        f.Engine.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(-1f, 300f, 0f), centre.Transform.Position) < 1e-4f);
        // It still draws where the canvas says, wherever the camera went.
        centre.GameObject.AddComponent<Image>();
        f.Engine.RunFrame();
        var b = f.ScreenBounds();
        // The 100 × 100 element stays at 50 pixels either side of the canvas centre (540, 960).
        Assert.Equal((490f, 910f, 590f, 1010f), (b.XMin, b.YMin, b.XMax, b.YMax));
    }
}
