using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Raylib;

namespace Odonata.Bench;

/// <summary>
/// One picture of a mission at a set moment of game time, in the window, with frames of exactly
/// 1/60 s whatever the machine's pace: two builds given the same level and time draw the same
/// frame, so their pictures can be compared pixel for pixel.
/// </summary>
public static class ShotBench
{
    public static Dictionary<string, object> Run(int level, double seconds, string path)
    {
        var window = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-bench"), 540, 960, sound: false) { TargetFrameRate = 100000 };
        using var engine = MissionBench.Start(new FixedFrames(window), level: level);
        var frames = (long)Math.Round(seconds * 60.0);
        for (long i = 0; i < frames; i++)
        {
            if (i == frames - 1) window.RequestScreenshot(path);
            engine.RunFrame();
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "shot",
            ["level"] = level,
            ["gameSeconds"] = Math.Round(engine.Clock.GameTime, 3),
            ["path"] = Path.GetFullPath(path),
            ["exceptions"] = engine.ExceptionCount,
        };
    }

    /// <summary>The window's drawing and input with the headless clock: every frame 1/60 s.</summary>
    private sealed class FixedFrames(RaylibBackend window) : IBackend
    {
        public bool IsHeadless => false;

        public double BeginFrame()
        {
            window.BeginFrame();
            return 1.0 / 60.0;
        }

        public void PollInput(InputState input, double gameTime) => window.PollInput(input, gameTime);

        public void Present(Odonata.Engine.Engine engine) => window.Present(engine);

        public bool CloseRequested => window.CloseRequested;

        public void Dispose() => window.Dispose();
    }
}
