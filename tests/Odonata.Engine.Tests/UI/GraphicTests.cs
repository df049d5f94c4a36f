/*
 * Tests opacity and draw order of UI graphics by reading back the vertices the fixture's screen
 * received. Boxes are placed with f.Box, frames are run, and then either Opacity or the vertex
 * colours are compared. A plain box gives four vertices, so vertex index divided by four tells
 * which box in draw order a vertex belongs to.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

public class GraphicTests
{
    // A fade from 1 to 0 over one second, watched for some frames at 60 a second.
    [Theory]
    [InlineData(1f, false, 30, 0.5f)]
    [InlineData(1f, false, 15, 0.75f)]
    [InlineData(1f, false, 90, 0f)]
    [InlineData(0f, false, 60, 1f)]
    [InlineData(0f, true, 30, 0.5f)]
    [InlineData(0.5f, false, 60, 0.5f)]
    [InlineData(0.5f, true, 60, 0f)]
    public void Cross_fade_runs_on_game_time_unless_told_to_ignore_the_time_scale(float timeScale, bool ignoreTimeScale, int frames, float expected)
    {
        using var f = new UiFixture();
        var image = f.Box("img", 540, 960, 100, 100);
        f.Engine.RunFrame();
        f.Engine.Clock.TimeScale = timeScale;
        image.CrossFadeAlpha(0f, 1f, ignoreTimeScale);
        // Progress is frames / 60, times the scale unless that is ignored. At scale 0.5, 60 frames
        // make half a second of game time and leave 0.5, or a full second and 0 when the scale is
        // ignored. The 90-frame row runs past the end and must stay at 0.
        f.Engine.RunFrames(frames);
        Assert.Equal(expected, image.Opacity, 3);
        // What is drawn carries it; fully faded draws nothing.
        if (expected == 0f) Assert.Equal(0, f.Screen.VertexCount);
        else Assert.Equal(Color32.From(Color.White.WithAlpha(expected)).A, f.Screen.Vertices[0].Color.A);
    }

    [Fact]
    public void A_new_fade_starts_where_the_running_one_got_to_and_replaces_it()
    {
        using var f = new UiFixture();
        var image = f.Box("img", 540, 960, 100, 100);
        image.CrossFadeAlpha(0f, 1f, false);
        f.Engine.RunFor(0.5);
        // The first fade has reached 0.5. The second climbs from there to 1 in half a second, so
        // 0.25 s later it is halfway, at 0.75.
        image.CrossFadeAlpha(1f, 0.5f, false);
        f.Engine.RunFor(0.25);
        Assert.Equal(0.75f, image.Opacity, 3);
        // By now 1.25 s have passed since the first fade began, longer than its whole length, so
        // if it were still running it would have reached 0.
        f.Engine.RunFor(0.5);
        Assert.Equal(1f, image.Opacity, 3); // the first fade's target no longer pulls it down
        // A duration of zero takes effect inside the call; no frame is run before the check.
        image.CrossFadeAlpha(0.2f, 0f, false);
        Assert.Equal(0.2f, image.Opacity, 3);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_everything_below_and_zero_draws_nothing()
    {
        using var f = new UiFixture();
        var panel = f.Box("panel", 540, 960, 400, 400);
        // The group sits on the panel itself, so it dims the panel's own graphic as well as the
        // child.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var child = f.Box("child", 540, 960, 100, 100, panel.Transform);
        child.Color = new Color(1f, 0f, 0f, 0.5f);
        group.Alpha = 0.5f;
        f.Engine.RunFrame();
        Assert.Equal(8, f.Screen.VertexCount);
        // Alphas multiply and are rounded to bytes: the panel has 1 × 0.5 × 255 = 127.5, giving
        // 128, and the child 0.5 × 0.5 × 255 = 63.75, giving 64.
        Assert.Equal(128, f.Screen.Vertices[0].Color.A);
        Assert.Equal(64, f.Screen.Vertices[4].Color.A);
        group.Alpha = 0f;
        f.Engine.RunFrame();
        Assert.Equal(0, f.Screen.VertexCount);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_within_one_parents_under_children_in_sibling_order()
    {
        using var f = new UiFixture();
        // Made before the other boxes but expected last, so creation order alone cannot satisfy
        // the check.
        var top = f.Factory.Canvas("top", sortingOrder: 5);
        f.Box("on top", 540, 960, 10, 10, top.Transform).Color = Color.Blue;
        var parent = f.Box("parent", 540, 960, 300, 300);
        parent.Color = Color.Red;
        f.Box("first child", 540, 960, 200, 200, parent.Transform).Color = Color.Green;
        f.Box("second child", 540, 960, 100, 100, parent.Transform).Color = Color.Yellow;
        f.Engine.RunFrame();
        var v = f.Screen.Vertices;
        Assert.Equal(16, v.Length);
        Color[] order = [Color.Red, Color.Green, Color.Yellow, Color.Blue];
        for (var i = 0; i < 4; i++) Assert.Equal(Color32.From(order[i]), v[i * 4].Color);
    }
}
