/*
 * Plays a recording in the viewer and steers it by key presses, to check that jumping about and
 * speeding up still reach the recorded ending. The test records a flight with `sim`, then hands
 * the viewer a `ScriptedWindow`, whose script is called once a frame and answers with a key or
 * nothing. The script is a small state machine over `step`: it looks at the viewer, notes what it
 * sees and chooses the next key. The notes are checked after `Run` returns.
 */
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Game.Content;
using Odonata.Game.Replays;
using Odonata.Hosting;

namespace Odonata.Tests.Cli;

/// <summary>The window's controls of a playback, driven through a pretend window one frame at a time.</summary>
[Collection(CliCollection.Name)]
public sealed class ReplayViewerTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public ReplayViewerTests() => GameContent.AddTo(_cli.Scenes);

    public void Dispose() => _cli.Dispose();

    /// <summary>Headless frames at 60 a second; each frame the test may press a key and look at what was drawn.</summary>
    private sealed class ScriptedWindow(Func<int, Key?> script) : IBackend, IScreenBackend
    {
        private int _frame;

        public int Overlaid { get; private set; }

        public bool IsHeadless => false;
        /// <summary>
        /// A limit for a script that gets stuck: after 20,000 frames the window closes, so the test
        /// fails instead of hanging.
        /// </summary>
        public bool CloseRequested => _frame > 20_000;
        public int PictureWidth => 540;
        public int PictureHeight => 960;

        public double BeginFrame() => 1.0 / 60;

        public void PollInput(InputState input, double gameTime)
        {
            // The script sees the number from before the increment, so the first frame is 0. Press
            // and release arrive in the same poll, a tap rather than a held key.
            if (script(_frame++) is { } key)
            {
                input.PushKey(key, true);
                input.PushKey(key, false);
            }
        }

        public void Present(Odonata.Engine.Engine engine)
        {
            if (engine.GetSystem<RenderSystem>().DrawList.Overlay.TriangleCount > 0) Overlaid++;
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void Seeking_to_the_end_back_five_seconds_and_playing_on_at_16x_all_end_as_recorded()
    {
        var data = _cli.PathOf("data");
        Assert.Equal(0, _cli.Run("sim", "--scene", "Mission", "--level", "7", "--bot", "--seed", "2", "--seconds", "90", "--data-dir", data).Code);
        var replay = ReplayFile.Load(Assert.Single(ReplayLibrary.List(data)));

        // Declared before the window because each needs the other: the script captures the
        // variable, which is filled before `Run` starts polling.
        ReplayViewer? viewer = null;
        var step = 0;
        var wentBack = -1.0;
        var playedAt16 = new List<double>();
        var ends = new List<bool>();
        var window = new ScriptedWindow(frame =>
        {
            var v = viewer!;
            switch (step)
            {
                case 0 when frame == 2:
                    step = 1;
                    return Key.End;
                // A seek spans several window frames, so the script waits for it to finish before
                // judging the result or pressing on.
                case 1 when !v.Seeking:
                    ends.Add(ReplayPlayback.Matches(replay.Result, v.Playback.Result()));
                    step = 2;
                    return Key.Left;
                case 2 when !v.Seeking:
                    wentBack = v.Played;
                    step = 3;
                    return Key.D4;
                // Stands before the plain case 3, so the finishing frame gives the final result
                // and no speed sample.
                case 3 when v.Playback.Finished:
                    ends.Add(ReplayPlayback.Matches(replay.Result, v.Playback.Result()));
                    step = 4;
                    return Key.Escape;
                case 3:
                    playedAt16.Add(v.Played);
                    return null;
            }
            return null;
        });
        viewer = new ReplayViewer(replay, window, _cli.Scenes.Install, null);
        viewer.Run();

        Assert.Equal(4, step);
        Assert.Equal([true, true], ends);
        // The tolerance of 0.05 s is three frames of the recording.
        Assert.InRange(wentBack, replay.Seconds - 5 - 0.05, replay.Seconds - 5 + 0.05);
        // 16x: about sixteen sixtieths of the recording a window frame.
        Assert.InRange(playedAt16.Count, 15, 25);
        // n samples span n - 1 steps of 16/60 s. Five seconds at that pace take 5 / (16/60) =
        // 18.75 window frames, hence the range of 15 to 25 above.
        Assert.InRange(playedAt16[^1] - playedAt16[0], (playedAt16.Count - 1) * 16 / 60.0 - 0.1, (playedAt16.Count - 1) * 16 / 60.0 + 0.1);
        Assert.True(window.Overlaid > 0);
        // The run must have ended by Escape, not by the frame limit of the window.
        Assert.False(viewer.WindowClosed);
    }
}
