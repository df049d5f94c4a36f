/*
 * Runs the engine demo scene in a TestEngine, without a window, and checks it through objects
 * found by name. One test steps frame by frame and looks for movement and colour changes; the
 * other queues pointer events on the backend and reads the effect from the components. A queued
 * event takes effect only when a frame is run, so Next comes before RunFrames and the asserts come
 * after.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Scenes;

namespace Odonata.Tests.Scenes;

public class EngineDemoTests
{
    [Fact]
    public void The_engine_demo_runs_headless_with_its_parts_moving()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        t.Engine.Scenes.Start(EngineDemoScene.Name);
        var weight = GameObject.Find("Weight 2")!.Transform;
        // Vector3 is a value type, so this is a copy that stays put while the transform moves.
        var start = weight.Position;
        // Collects distinct colours. The pad is sampled after every single frame, so a brief flash
        // is not missed, and two entries prove a change.
        var padColors = new HashSet<Color>();
        for (var i = 0; i < 600; i++)
        {
            t.RunFrames(1);
            padColors.Add(GameObject.Find("Pad 1")!.GetComponent<SpriteRenderer>()!.Color);
        }
        t.AssertNoExceptions();
        Assert.True((weight.Position - start).Length() > 0.1f, "the springs should swing");
        Assert.True(padColors.Count >= 2, "a pad should light up when the probe passes");
        Assert.True(t.Engine.GetSystem<RenderSystem>().DrawList.World.TriangleCount > 100);
    }

    [Fact]
    public void The_interface_half_answers_the_pointer()
    {
        using var t = new TestEngine();
        t.Engine.Scenes.Register(EngineDemoScene.Name, EngineDemoScene.Build);
        t.Engine.Scenes.Start(EngineDemoScene.Name);
        t.RunFrames(2);

        // A drag across the pad (top-left corner at canvas 650, 1446) carries the dot with it and names the phase.
        var glow = GameObject.Find("Glow")!.GetComponent<RectTransform>()!;
        var phase = GameObject.Find("Phase")!.GetComponent<Odonata.Engine.UI.Text>()!;
        var before = glow.AnchoredPosition;
        // Lands inside the pad, 865 - 650 = 215 right of and 1646 - 1446 = 200 below its corner.
        t.Backend.Next(i => i.PushPointer(PointerPhase.Down, new Vector2(865, 1646)));
        t.RunFrames(1);
        Assert.Equal("down", phase.Content);
        t.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(900, 1700)));
        t.RunFrames(1);
        t.Backend.Next(i => i.PushPointer(PointerPhase.Move, new Vector2(980, 1760)));
        t.RunFrames(1);
        Assert.Equal("drag", phase.Content);
        // The dot sits at the pointer relative to the pad's corner: 330 across and -314 up. The
        // sign flips because canvas y grows downwards and the anchored position grows upwards.
        Assert.Equal(new Vector2(980 - 650, -(1760 - 1446)), glow.AnchoredPosition);
        Assert.NotEqual(before, glow.AnchoredPosition);
        t.Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(980, 1760)));
        t.RunFrames(1);
        Assert.Equal("up", phase.Content);

        // The switch stops the sparks.
        var sparks = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        // Without this, sparks that had never started would pass the check after the click.
        Assert.True(sparks.IsPlaying);
        // Press and release are queued together at one point, so a single frame sees a whole
        // click.
        t.Backend.Next(i =>
        {
            i.PushPointer(PointerPhase.Down, new Vector2(800, 1156));
            i.PushPointer(PointerPhase.Up, new Vector2(800, 1156));
        });
        t.RunFrames(1);
        Assert.False(sparks.IsPlaying);
        t.AssertNoExceptions();
    }
}
