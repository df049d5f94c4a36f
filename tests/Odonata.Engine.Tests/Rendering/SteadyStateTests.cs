/*
 * Runs the developer demo scene with no window until its buffers and particle pools have grown,
 * then checks that another 120 frames allocate nothing and raise no exception.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Demo;

namespace Odonata.Engine.Tests.Rendering;

public class SteadyStateTests
{
    [Fact]
    public void The_developer_scene_runs_headless_and_a_steady_frame_allocates_nothing()
    {
        Log.ToStderr = false;
        using var engine = new Engine(new EngineOptions { Seed = 11 });
        RenderDemoScene.Register(engine);
        engine.Scenes.Start(RenderDemoScene.Name);
        engine.RunFor(6); // warm up: buffers and particle pools grow to what the scene needs
        var render = engine.GetSystem<RenderSystem>();
        Assert.Equal(0, engine.ExceptionCount);
        // These floors on triangles and live particles stop an empty scene from passing the
        // allocation check below.
        Assert.True(render.DrawList.World.TriangleCount > 500);
        Assert.True(render.Renderers.OfType<ParticleSystem>().Sum(p => p.ParticleCount) > 50);

        var allocated = Allocations.Fewest(() => engine.RunFrames(120));
        Assert.Equal(0, engine.ExceptionCount);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 120 frames");
    }
}
