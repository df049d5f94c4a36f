/*
 * Checks the developer scene for allocations in a steady frame, and the sample lines of the text
 * demo for missing glyphs. The first test warms the scene up before it measures, since growing
 * buffers would otherwise count; the second only lays text out and runs no frames.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Scenes;

namespace Odonata.Tests.Scenes;

public class RenderDemoTests
{
    [Fact]
    public void The_developer_scene_runs_headless_and_a_steady_frame_allocates_nothing()
    {
        Log.ToStderr = false;
        using var t = new TestEngine(seed: 11);
        var engine = t.Engine;
        RenderDemoScene.Register(engine);
        engine.Scenes.Start(RenderDemoScene.Name);
        engine.RunFor(6); // warm up: buffers and particle pools grow to what the scene needs
        var render = engine.GetSystem<RenderSystem>();
        // These two minimums show that the scene is really drawing, so that zero bytes cannot come
        // from an empty one.
        Assert.True(render.DrawList.World.TriangleCount > 500);
        Assert.True(render.Renderers.OfType<ParticleSystem>().Sum(p => p.ParticleCount) > 50);

        var allocated = Allocations.Fewest(() => engine.RunFrames(120));
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames");
    }

    [Fact]
    public void The_ten_languages_draw_without_missing_glyphs()
    {
        using var t = new TestEngine();
        var text = t.Engine.GetSystem<RenderSystem>().Text;
        foreach (var (_, line) in TextDemoScene.Lines)
        {
            var layout = text.Layout(new TextStyle(100f), line);
            Assert.True(layout.MissingGlyphCount == 0, line);
            // A layout with nothing in it would also have no missing glyphs, so the width has to
            // be positive.
            Assert.True(layout.Width > 0);
        }
    }
}
