/*
 * Tests two looping effects in a headless engine: Spin, which turns an object by game time or real
 * time, and FlipBook, which steps a renderer through sprites. The spin test compares angles before
 * and after stopping the game clock; the flip-book test compares copies that share one set of
 * frames.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Effects;

public class SpinAndFlipBookTests
{
    /// <summary>
    /// Valid for rotation about Z alone, where 2wz is the sine and 1 - 2z² the cosine of the angle.
    /// For 30 degrees, z = 0.259 and w = 0.966 give 0.5 and 0.866. Results wrap at 180.
    /// </summary>
    private static float Degrees(Transform t) => MathF.Atan2(2f * t.LocalRotation.W * t.LocalRotation.Z, 1f - 2f * t.LocalRotation.Z * t.LocalRotation.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void A_real_time_spinner_turns_through_a_pause_and_a_game_time_one_stops()
    {
        using var rig = new Rig();
        var game = rig.Thing("game").AddComponent<Spin>();
        game.DegreesPerSecond = 30f;
        var real = rig.Thing("real").AddComponent<Spin>();
        real.DegreesPerSecond = 30f;
        real.RealTime = true;
        rig.RunFor(1);
        Assert.Equal(30f, Degrees(game.Transform), 0);
        rig.Engine.Clock.TimeScale = 0f;
        var before = (Game: Degrees(game.Transform), Real: Degrees(real.Transform));
        rig.Engine.RunFrames(60);
        Assert.Equal(before.Game, Degrees(game.Transform), 3);
        Assert.Equal(before.Real + 30f, Degrees(real.Transform), 0);
    }

    [Fact]
    public void Copies_of_one_flip_book_beat_out_of_step_and_drive_their_own_renderer()
    {
        using var rig = new Rig();
        Sprite[] frames = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture(4, 4, $"f{i}"), name: $"f{i}"))];
        var renderers = Enumerable.Range(0, 6).Select(i => rig.Build(() =>
        {
            var r = rig.Sprite($"wing {i}");
            var book = r.GameObject.AddComponent<FlipBook>();
            book.Frames = frames;
            book.FramesPerSecond = 10f;
            book.PhaseByInstance = true;
            // ToList builds the six objects now and once; a lazy query would create new ones on
            // each pass.
            return r;
        })).ToList();
        rig.RunFor(0.5);
        Assert.All(renderers, r => Assert.Contains(r.Sprite, frames));
        Assert.True(renderers.Select(r => r.Sprite).Distinct().Count() > 1, "every copy shows the same frame");
    }
}
