using Odonata.Engine;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

public class InputTimeTests
{
    /// <summary>Stops the clock at a key press and starts it again at the next, as a pause menu does.</summary>
    private sealed class PauseOnKey : Behaviour
    {
        public readonly List<double> Presses = new();

        protected override void Update()
        {
            if (!GameObject.Engine.Input.GetKeyDown(Key.Escape)) return;
            Presses.Add(GameObject.Engine.Clock.UnscaledTime);
            Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
        }
    }

    [Fact]
    public void A_script_that_stops_the_clock_can_still_start_it_again()
    {
        using var t = new TestEngine();
        var watcher = new GameObject(t, "Watcher").AddComponent<PauseOnKey>();
        t.Backend.Enqueue(InputScript.Parse("1 key esc\n1.05 keyup esc\n1.5 key esc\n1.55 keyup esc\n3 key esc"));
        // Game time stands still from the first press; the later events come by real time meanwhile.
        t.RunFrames(150);
        Assert.Equal(2, watcher.Presses.Count);
        Assert.Equal(0.5, watcher.Presses[1] - watcher.Presses[0], 0.02);
        Assert.Equal(1f, Time.TimeScale);
        // With the clock running the script follows game time, scaled or not.
        Time.TimeScale = 2f;
        t.RunFor(1.6);
        Assert.Equal(3, watcher.Presses.Count);
        t.AssertNoExceptions();
    }

    [Fact]
    public void A_backend_that_knows_no_focus_reports_the_window_focused()
    {
        IBackend plain = new SilentBackend();
        Assert.True(plain.IsFocused);
        using var headless = new HeadlessBackend();
        Assert.True(headless.IsFocused);
        headless.IsFocused = false;
        Assert.False(((IBackend)headless).IsFocused);
    }

    private sealed class SilentBackend : IBackend
    {
        public bool IsHeadless => true;
        public bool CloseRequested => false;
        public double BeginFrame() => 1.0 / 60.0;
        public void PollInput(InputState input, double gameTime) { }
        public void Present(Engine engine) { }
        public void Dispose() { }
    }
}
