/*
 * Measures allocations in the interface scene while the pointer jumps between two buttons on every
 * frame and an input field is active. The 300 frames of warm-up come first, so that only the
 * steady state is measured.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Scenes;

namespace Odonata.Tests.Scenes;

public class UiSteadyStateTests
{
    [Fact]
    public void The_interface_scene_draws_and_routes_a_moving_pointer_without_allocating()
    {
        Log.ToStderr = false;
        using var t = new TestEngine();
        var engine = t.Engine;
        UiDemoScene.Register(engine);
        engine.Scenes.Start(UiDemoScene.Name);
        GameObject.Find("Menu/Panel/Pilot Name")!.GetComponent<InputField>()!.ActivateInputField(); // a blinking caret
        // Hover back and forth between the two buttons: enter, exit and tint changes every frame.
        Action<InputState> overLaunch = i => i.PushPointer(PointerPhase.Move, new Vector2(340, 1415));
        // Both delegates are created once and reused, since making them inside the loop would
        // itself count as allocation.
        Action<InputState> overShop = i => i.PushPointer(PointerPhase.Move, new Vector2(740, 1415));
        // Even steps go to the first button and odd ones to the second, so an even n ends on the
        // second: after 300 frames the last step is 299, hence Shop below.
        void Frames(int n)
        {
            for (var k = 0; k < n; k++)
            {
                t.Backend.Next(k % 2 == 0 ? overLaunch : overShop);
                engine.RunFrame();
            }
        }

        Frames(300);
        var ui = engine.GetSystem<UISystem>();
        Assert.Equal("Shop", ui.Hovered?.Name);
        Assert.True(engine.GetSystem<RenderSystem>().DrawList.Screen.TriangleCount > 200);
        var allocated = Allocations.Fewest(() => Frames(100));
        t.AssertNoExceptions();
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 100 frames");
    }
}
