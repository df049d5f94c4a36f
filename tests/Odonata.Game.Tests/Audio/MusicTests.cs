/*
 * Checks the game's music by rendering it and measuring the result. ThemeRenders renders a looping
 * theme the first time a test asks for it and keeps the start, the stretch around the loop point
 * and a few totals, so the tests sharing the fixture pay for each render once. The theories run
 * over the looping themes by name. The fanfare plays once and has a test of its own that reads it
 * to its end.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Odonata.Engine.Audio;
using Odonata.Game.Content.Audio;
using Xunit.Abstractions;

namespace Odonata.Game.Tests.Audio;

/// <summary>One loop and two seconds of every looping theme, rendered once as the mixer would read it.</summary>
public sealed class ThemeRenders
{
    public const int Block = 2048;
    /// <summary>
    /// GetOrAdd may call its factory more than once when threads race, but only one Lazy is stored
    /// and handed out, so each theme is rendered, and timed, once.
    /// </summary>
    private readonly ConcurrentDictionary<string, Lazy<Render>> _renders = new();

    /// <summary>
    /// Head and Seam are interleaved stereo, while SeamAt and LoopFrames count frames. Rms, Peak
    /// and Mean cover exactly one loop, and Seconds is the time rendering took, not the length of
    /// the music.
    /// </summary>
    public sealed record Render(float[] Head, float[] Seam, int SeamAt, int LoopFrames, double Rms, float Peak, double Mean, double Seconds, int Blocks);

    public Render Get(string name) => _renders.GetOrAdd(name, n => new Lazy<Render>(() => Make(n))).Value;

    private static Render Make(string name)
    {
        var score = Music.All.First(m => m.Name == name).Compose();
        var loop = score.LoopFrames;
        var reader = ScoreStream.Open(score);
        // The two extra seconds run into the second pass, so the loop point and what follows it
        // are in the buffer.
        var total = loop + Synth.Frames(2);
        var all = new float[total * 2];
        var watch = Stopwatch.StartNew();
        var blocks = 0;
        // Read takes a span of floats but returns frames, so its result is doubled to move the
        // position on. The last block is cut to what is left.
        for (var at = 0; at < all.Length; blocks++)
            at += reader.Read(all.AsSpan(at, Math.Min(Block * 2, all.Length - at))) * 2;
        var seconds = watch.Elapsed.TotalSeconds;
        var pass = all.AsSpan(0, loop * 2);
        // Seam starts one second before the loop point and so holds three seconds: one before it
        // and two after.
        var seamAt = loop - Synth.Frames(1);
        // Head takes twelve seconds, which needs a loop of at least ten. The themes are held to
        // thirty or more below.
        return new Render(all[..(Synth.Frames(12) * 2)], all[(seamAt * 2)..], seamAt, loop, Measure.Rms(pass), Measure.Peak(pass), Measure.Mean(pass), seconds, blocks);
    }
}

public class MusicTests(ThemeRenders renders, ITestOutputHelper output) : IClassFixture<ThemeRenders>
{
    /// <summary>
    /// Static because xUnit collects theory rows before it makes an instance. Asking the composed
    /// score whether it loops leaves the fanfare out.
    /// </summary>
    private static readonly string[] ThemeNames = Music.All.Where(m => m.Compose().Loop).Select(m => m.Name).ToArray();

    public static TheoryData<string> Themes => new(ThemeNames);

    [Fact]
    public void There_are_five_world_themes_a_boss_theme_a_menu_theme_and_a_fanfare()
    {
        Assert.Equal(7, ThemeNames.Length);
        // Distinct would drop a theme used twice, so five means that no two worlds share one.
        Assert.Equal(5, Enum.GetValues<World>().Select(Music.ForWorld).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => Music.ForWorld((World)5));
        Assert.DoesNotContain(Music.MissionComplete, ThemeNames);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_is_half_a_minute_to_a_minute_long(string name)
    {
        var score = Music.All.First(m => m.Name == name).Compose();
        Assert.InRange(score.Seconds, 30, 60);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_is_audible_throughout_its_first_ten_seconds(string name)
    {
        var head = renders.Get(name).Head;
        var ten = head.AsSpan(0, Synth.Frames(10) * 2);
        Assert.True(Measure.Db(Measure.Rms(ten)) > -30, $"{name}: {Measure.Db(Measure.Rms(ten)):0.0} dBFS");
        // Five windows of two seconds each: a loud passage could hide a silent one in the
        // ten-second average.
        for (var s = 0; s < 10; s += 2)
        {
            var window = head.AsSpan(Synth.Frames(s) * 2, Synth.Frames(2) * 2);
            Assert.True(Measure.Db(Measure.Rms(window)) > -40, $"{name} goes quiet at {s} s");
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_loops_sample_exactly_and_smoothly(string name)
    {
        var r = renders.Get(name);
        // One second in frames: where, counted from the start of Seam, the second pass begins.
        var offset = r.LoopFrames - r.SeamAt;
        // After the seam the stream is the start again, sample for sample (the start's first few ms fade in once).
        for (var k = ScoreStream.StartFadeFrames * 2; k < Synth.Frames(1) * 2; k++)
            Assert.True(r.Seam[offset * 2 + k] == r.Head[k], $"{name}: sample {k / 2} after the seam differs from the start");
        // And the join is no rougher than the music's own movement just after it (noisy drums move far in a sample).
        for (var c = 0; c < 2; c++)
        {
            // The step from the last frame of the loop to the first frame of the next pass, taken
            // for each channel on its own.
            var jump = MathF.Abs(r.Seam[offset * 2 + c] - r.Seam[(offset - 1) * 2 + c]);
            // The largest step in the 50 ms after the join is the limit, so a theme with sharp
            // drums at its start is allowed a larger jump than a soft one.
            var after = 0f;
            for (var k = 1; k < Synth.Frames(0.05); k++)
                after = MathF.Max(after, MathF.Abs(r.Seam[(offset + k) * 2 + c] - r.Seam[(offset + k - 1) * 2 + c]));
            Assert.True(jump <= after, $"{name}: the seam jumps {jump:0.0000} (largest step after it {after:0.0000})");
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Two_readers_give_identical_samples_however_they_read(string name)
    {
        var head = renders.Get(name).Head;
        var reader = ScoreStream.Open(Music.All.First(m => m.Name == name).Compose());
        var again = new float[head.Length];
        // Block sizes in frames, used in turn. A single frame and odd lengths make the reads break
        // at other places than the even blocks of the stored render.
        var sizes = new[] { 4095, 1, 777, 2048, 100 };
        for (int at = 0, i = 0; at < again.Length; i++)
            at += reader.Read(again.AsSpan(at, Math.Min(sizes[i % sizes.Length] * 2, again.Length - at))) * 2;
        Assert.Equal(head, again);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_theme_renders_far_faster_than_it_plays(string name)
    {
        var r = renders.Get(name);
        // The extra two seconds count as played because they were also timed. A 40 second loop
        // rendered in 2 seconds gives 42 / 2 = 21 times real time.
        var played = (r.LoopFrames + Synth.Frames(2)) / (double)Synth.SampleRate;
        var factor = played / r.Seconds;
        output.WriteLine($"{name}: {factor:0}x real time, {r.Seconds * 1000 / r.Blocks:0.00} ms per {ThemeRenders.Block} frames");
        Assert.True(factor > 4, $"{name} renders at only {factor:0.0}x real time");
    }

    [Fact]
    public void The_themes_sit_at_one_loudness_without_clipping_or_offset()
    {
        var names = ThemeNames;
        var levels = names.ToDictionary(n => n, n => Measure.Db(renders.Get(n).Rms));
        // The middle of the sorted levels, the fourth of seven, so one theme that is far off does
        // not move the mark the others are held to.
        var median = levels.Values.Order().ElementAt(levels.Count / 2);
        foreach (var n in names)
        {
            var r = renders.Get(n);
            output.WriteLine($"{n}: RMS {levels[n]:0.0} dBFS, peak {Measure.Db(r.Peak):0.0} dBFS, offset {r.Mean:0.00000}");
            // The first range keeps the themes close to each other; the second keeps them all from
            // drifting louder or softer together.
            Assert.InRange(levels[n], median - 2.5, median + 2.5);
            Assert.InRange(levels[n], -22, -14);
            Assert.True(r.Peak < 0.95f, $"{n} peaks at {r.Peak}");
            // A mean away from zero is a constant offset, which takes headroom without being
            // heard.
            Assert.True(Math.Abs(r.Mean) < 0.003, $"{n} sits off centre by {r.Mean}");
        }
    }

    [Fact]
    public void The_mission_fanfare_plays_once_and_ends()
    {
        var clip = ScoreStream.ToClip(Content.Audio.Themes.MissionComplete());
        Assert.InRange(clip.Length, 3, 10);
        var reader = ScoreStream.Open(Content.Audio.Themes.MissionComplete());
        // A thousand frames more than the clip claims, so a reader that runs on too long shows up
        // in the count below.
        var buffer = new float[(int)(clip.Frames + 1000) * 2];
        var at = 0;
        int n;
        while ((n = reader.Read(buffer.AsSpan(at, Math.Min(4096, buffer.Length - at)))) > 0) at += n * 2;
        Assert.Equal(clip.Frames, at / 2);
        var s = buffer.AsSpan(0, at);
        Assert.InRange(Measure.Db(Measure.Rms(s)), -24, -12);
        Assert.True(Measure.Peak(s) < 0.95f);
        // The last 400 floats are 200 stereo frames.
        Assert.True(Measure.Peak(s[^400..]) < 0.01f, "it rings out to silence");
    }
}
