/*
 * Tests how ScoreStream turns a score into stereo samples. Most tests play Block, an instrument
 * whose output is a constant level, so timing, gain, pan and echo can be read straight from single
 * samples; Render pulls a reader through a buffer and FirstAbove finds onsets. Busy builds a score
 * from the game's own instruments for the tests on split reads and on the end of a finite score.
 * The last test checks scores that Open must refuse.
 */
using Odonata.Engine.Audio;
using Odonata.Game.Content.Audio;

namespace Odonata.Game.Tests.Audio;

// The game has an Odonata.Game.Progression namespace (menus and rewards); the chord progression is meant here.
using Progression = Odonata.Game.Content.Audio.Progression;

/// <summary>Holds its velocity as a flat level for its gate plus a tail: onsets and lengths show sample-exactly.</summary>
internal sealed class Block(int tail = 0) : Instrument("block")
{
    public override Voice Play(in NoteOn note) => new Level(note.Velocity);

    /// <summary>
    /// The voice itself never stops, so this length alone decides when a note ends.
    /// </summary>
    public override int RingFrames(in NoteOn note) => note.GateFrames + tail;

    private sealed class Level(float level) : Voice
    {
        public override float Next() => level;
    }
}

public class ScoreStreamTests
{
    /// <summary>
    /// Reads up to the given number of frames, at most chunk at a time, and returns interleaved
    /// stereo. If the reader ends early the rest of the buffer stays zero, which the test of finite
    /// scores uses.
    /// </summary>
    private static float[] Render(IAudioStreamReader reader, int frames, int chunk = 2048)
    {
        var buffer = new float[frames * 2];
        var at = 0;
        while (at < buffer.Length)
        {
            // The span is measured in floats and the result in frames, hence the factor of two on
            // both sides.
            var n = reader.Read(buffer.AsSpan(at, Math.Min(chunk * 2, buffer.Length - at)));
            if (n == 0) break;
            at += n * 2;
        }
        return buffer;
    }

    /// <summary>
    /// Gives the index of the first sample louder than the level, in either direction, or -1 if
    /// there is none.
    /// </summary>
    private static int FirstAbove(float[] left, int from, float level = 1e-4f)
    {
        for (var i = from; i < left.Length; i++)
            if (MathF.Abs(left[i]) > level) return i;
        return -1;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Notes_start_on_their_step_and_swing_pushes_every_second_step_late(float swing)
    {
        var score = new Score("t", tempo: 120f, bars: 1, swing: swing);
        // With a gain of 0.5 the notes come out at 0.25 and 0.5. They touch when there is no
        // swing, so the different velocities are what lets the second onset be found.
        score.Add("b", new Block(), gain: 0.5f).Play(new Pattern([new Note(2, 1, 60, 0.5f), new Note(3, 1, 60, 1f)], 16));
        var left = Measure.Channel(Render(ScoreStream.Open(score), score.LoopFrames), 0);
        var step = score.StepFrames;
        // Swing delays an odd step by that share of a step: at 0.25 the note on step 3 starts at
        // 3.25.
        var second = (int)Math.Round(3 * step + swing * step);
        Assert.Equal((int)Math.Round(2 * step), FirstAbove(left, 0));
        Assert.Equal(0.25f, left[(int)(2 * step) + 100], 1e-6f);
        // The threshold of 0.3 lies between the two levels, so the first note, still sounding, is
        // not taken for the second.
        Assert.Equal(second, FirstAbove(left, (int)(2 * step) + 100, 0.3f));
        // A swung note starts late but still ends at step 4, so it does not run on into the next
        // step.
        Assert.Equal(0f, left[(int)Math.Round(4 * step) + 1]);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    public void Pan_spreads_a_track_between_the_speakers_at_constant_power(float pan, float left, float right)
    {
        var score = new Score("t", tempo: 120f, bars: 1);
        score.Add("b", new Block(), gain: 0.4f, pan: pan).Play(new Pattern([new Note(4, 4, 60, 1f)], 16));
        var s = Render(ScoreStream.Open(score), score.LoopFrames);
        // Step 5 is inside the note, which covers steps 4 to 8, and so away from its start and
        // end.
        var at = (int)(5 * score.StepFrames);
        // The factor of root two makes a centred track keep its gain on each side: 0.4 * 1.4142 *
        // 0.7071 is 0.4. Panned fully to one side, that speaker gets about 0.566.
        var scale = 0.4f * MathF.Sqrt(2f);
        Assert.Equal(left * scale, s[at * 2], 1e-3f);
        Assert.Equal(right * scale, s[at * 2 + 1], 1e-3f);
    }

    [Fact]
    public void A_tail_running_past_the_end_sounds_over_the_start_even_on_the_first_pass()
    {
        const int tail = 6000;
        var score = new Score("t", tempo: 140f, bars: 1);
        // The note fills the last step, so its gate ends with the loop and the 6000 tail frames
        // fall on the start of the next pass.
        score.Add("b", new Block(tail), gain: 0.5f).Play(new Pattern([new Note(15, 1, 60, 1f)], 16));
        var loop = score.LoopFrames;
        var s = Measure.Channel(Render(ScoreStream.Open(score), loop * 3), 0);
        var gate = loop - (int)Math.Round(15 * score.StepFrames);
        // The tail: from the start fade until the ring ends, with its short fade-out.
        Assert.Equal(0.5f, s[ScoreStream.StartFadeFrames + 10], 1e-6f);
        Assert.Equal(0.5f, s[tail - 100], 1e-6f);
        Assert.Equal(0f, s[tail + 1]);
        Assert.True(gate > 0);
        // Compares the first pass with the second and the second with the third. It begins after
        // the start fade, which only the first pass has.
        for (var k = ScoreStream.StartFadeFrames; k < loop * 2; k++) Assert.Equal(s[k], s[k + loop]);
    }

    [Fact]
    public void Echoes_repeat_a_note_later_softer_and_on_the_other_side()
    {
        var score = new Score("t", tempo: 120f, bars: 2);
        // Two repeats at 4 steps apart put the echoes on steps 4 and 8.
        score.Add("b", new Block(), gain: 0.5f).Echo(4, feedback: 0.5f, repeats: 2).Play(new Pattern([new Note(0, 2, 60, 1f)], 32));
        var s = Render(ScoreStream.Open(score), score.LoopFrames);
        // Sampled 300 frames into the step, past the onset and well inside the note of two steps.
        float L(double step) => s[(int)(step * score.StepFrames + 300) * 2];
        float R(double step) => s[(int)(step * score.StepFrames + 300) * 2 + 1];
        // Constant-power panning: the level is the length of (left, right).
        float Level(double step) => MathF.Sqrt(L(step) * L(step) + R(step) * R(step));
        var dry = Level(0);
        var first = Level(4);
        var second = Level(8);
        // Each repeat is scaled by the feedback and by a further 0.82, so the first echo is 0.41
        // of the dry note and the second about 0.168.
        Assert.Equal(0.5f * 0.82f, first / dry, 0.02f);
        Assert.Equal(0.25f * 0.82f * 0.82f, second / dry, 0.02f);
        Assert.True(L(4) > R(4) && R(8) > L(8), "echoes bounce left, then right");
        // A third echo would fall on step 12, so silence there shows that the repeats stop at two.
        Assert.Equal(0f, Level(12));
    }

    /// <summary>
    /// Puts swing, spread, humanized timing, panning, echo and several instruments into one short
    /// score. Any of them that kept its state by read, and not by frame, would show up when the
    /// reads are split differently.
    /// </summary>
    private static Score Busy(bool loop)
    {
        var s = new Score("busy", tempo: 128f, bars: 2, swing: 0.15f, loop: loop);
        var chords = Progression.Parse("Am F");
        s.Add("pad", Instruments.WarmPad, 0.5f).Spread(12f, 0.5f).Play(Notation.Pads(chords, "x . . . . . . . . . . . . . . .", 60));
        s.Add("bass", Instruments.CroakBass, 0.6f).Humanize(5).Play(Notation.Figure(chords, "1 . 5 . 8 . 5 . 1 . 5 . 8 . 3 .", 40));
        s.Add("harp", Instruments.Harp, 0.5f, pan: 0.4f).Echo(3, 0.4f, 2).Play(Notation.Figure(chords, "1 5 8 10", 57));
        s.Add("bell", Instruments.Glock, 0.4f).Play(Notation.Notes("e6 . . . c6 . . . a5 . . . - - - - | f5 . . . . . . . - - - - c6 . . ."));
        s.Add("drums", Instruments.Drums, 0.6f).Play(Notation.Drums(
            (Drum.Kick, "x.......x.......x.......x......."),
            (Drum.Snare, "....x.......x.......x.......x..."),
            (Drum.Hat, "x.x.x.x.x.x.x.x.x.x.x.x.x.x.x.x."),
            (Drum.Doum, "x...............x..............."),
            (Drum.Croak, "..........x.....................")));
        return s;
    }

    [Fact]
    public void Output_does_not_depend_on_how_reads_are_split_or_which_reader_plays()
    {
        var score = Busy(loop: true);
        // Runs 30000 frames past the loop point, so the comparison covers the wrap as well.
        var frames = score.LoopFrames + 30000;
        var a = Render(ScoreStream.Open(score), frames, 2048);
        // The chunk of 333 frames makes reads begin and end at places that the 2048 of the first
        // render does not.
        var b = Render(ScoreStream.Open(score), frames, 333);
        var c = Render(ScoreStream.Open(score), frames, 4095);
        Assert.Equal(a, b);
        Assert.Equal(a, c);
        // Three silent buffers would be equal too, so this makes sure there is sound in them.
        Assert.True(Measure.Rms(a) > 0.01);
    }

    [Fact]
    public void A_finite_score_stops_once_its_last_tail_has_rung_out()
    {
        var score = Busy(loop: false);
        var clip = ScoreStream.ToClip(score);
        Assert.False(double.IsInfinity(clip.Length));
        // The clip outlasts the score's bars by the ring of its last notes, but by less than two
        // seconds.
        Assert.True(clip.Frames > score.LoopFrames && clip.Frames < score.LoopFrames + Synth.SampleRate * 2);
        var reader = ScoreStream.Open(score);
        // Asking for 5000 frames more than the clip has drives the reader to its end, so the next
        // read must give 0 and the rest of the buffer must be untouched.
        var all = Render(reader, (int)clip.Frames + 5000);
        Assert.Equal(0, reader.Read(new float[512]));
        Assert.All(all[(int)(clip.Frames * 2)..], x => Assert.Equal(0f, x));
        var whole = ScoreStream.RenderAll(score);
        Assert.Equal(clip.Frames * 2, whole.Length);
        // Rendering in one go and streaming in chunks must give the same samples, not merely
        // similar ones.
        Assert.Equal(whole, all[..whole.Length]);
        Assert.True(Measure.Peak(whole.AsSpan(whole.Length - 200)) < 1e-3f, "it ends in silence");
    }

    [Fact]
    public void A_part_that_runs_past_the_score_or_rings_longer_than_the_loop_is_refused()
    {
        var tooLong = new Score("t", tempo: 120f, bars: 1);
        // Eight steps of rest and a pattern of 16 make 24 steps, more than the 16 of a single bar.
        tooLong.Add("b", new Block()).Play(Pattern.Rest(8).Then(new Pattern([new Note(0, 16, 60, 1)], 16)));
        Assert.Throws<InvalidOperationException>(() => ScoreStream.Open(tooLong));
        var ringing = new Score("t", tempo: 120f, bars: 1);
        // The bar lasts two seconds at 120 beats a minute, and this tail rings for longer than
        // that, so it would overlap itself on the next pass.
        ringing.Add("b", new Block(tail: 200000)).Play(new Pattern([new Note(0, 1, 60, 1)], 16));
        Assert.Throws<InvalidOperationException>(() => ScoreStream.Open(ringing));
    }
}
