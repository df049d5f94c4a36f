/*
 * Runs the demo scene headless for 600 frames and checks that a hanging weight moved, a pad
 * changed colour and the world draw list holds geometry.
 */
using Odonata.Engine.Demo;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Demo;

public class EngineDemoTests
{
    [Fact]
    public void The_engine_demo_runs_headless_with_its_parts_moving()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        t.Engine.Scenes.Start(EngineDemoScene.Name);
        var weight = GameObject.Find("Weight 2")!.Transform;
        var start = weight.Position;
        var padColors = new HashSet<Color>();
        for (var i = 0; i < 600; i++)
        {
            t.RunFrames(1);
            // The set keeps one entry per distinct colour, so two entries mean the pad changed at
            // least once during the run.
            padColors.Add(GameObject.Find("Pad 1")!.GetComponent<SpriteRenderer>()!.Color);
        }
        t.AssertNoExceptions();
        Assert.True((weight.Position - start).Length() > 0.1f, "the springs should swing");
        Assert.True(padColors.Count >= 2, "a pad should light up when the probe passes");
        Assert.True(t.Engine.GetSystem<RenderSystem>().DrawList.World.TriangleCount > 100);
    }
}
