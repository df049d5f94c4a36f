/*
 * Checks the sound effects one by one against a table of expected length and looping. The library
 * is built once by the fixture and only read by the tests, and the table's keys and loop flags
 * feed the theories, so a new effect is covered as soon as it has a row. One test ties the table
 * to Sfx.All, and the others measure the samples as floats for level, offset, clicks and loop
 * seams. The last one builds an effect again and compares it with the fixture's copy.
 */
using Odonata.Engine.Audio;
using Odonata.Game.Content.Audio;

namespace Odonata.Game.Tests.Audio;

/// <summary>The whole library, built once for every test class that listens to it.</summary>
public sealed class LibraryFixture
{
    public SoundLibrary Library { get; } = SoundLibrary.Build();
}

/// <summary>
/// xUnit makes a new instance of this class for each test case but hands them the same fixture, so
/// the cost of building the library is paid once here.
/// </summary>
public class SfxTests(LibraryFixture fixture) : IClassFixture<LibraryFixture>
{
    // What each effect should be: its length in seconds and whether it loops.
    private static readonly Dictionary<string, (double Min, double Max, bool Loop)> Expected = new()
    {
        [Sfx.HeroFire] = (0.05, 0.15, false),
        [Sfx.Hit] = (0.06, 0.2, false),
        [Sfx.SmallExplosion] = (0.3, 0.9, false),
        [Sfx.BigExplosion] = (0.9, 2.2, false),
        [Sfx.BossExplosion] = (2.5, 6, false),
        [Sfx.Coin] = (0.2, 0.6, false),
        [Sfx.BonusPickup] = (0.4, 1.2, false),
        [Sfx.EmptyClick] = (0.03, 0.12, false),
        [Sfx.ShieldSpark] = (0.15, 0.5, false),
        [Sfx.WingBuzzLoop] = (0.5, 2, true),
        [Sfx.LaserBeep] = (0.1, 0.3, false),
        [Sfx.LaserCrackleLoop] = (0.5, 2, true),
        [Sfx.MotorHumLoop] = (0.5, 2, true),
        [Sfx.RainLoop] = (2, 5, true),
        [Sfx.ThunderFlash] = (2, 5, false),
        [Sfx.RocketLaunch] = (0.6, 1.6, false),
        [Sfx.NapalmWhoosh] = (0.7, 2, false),
        [Sfx.MineExplosion] = (0.8, 2, false),
        [Sfx.UiClick] = (0.02, 0.1, false),
        [Sfx.Purchase] = (0.5, 1.4, false),
        [Sfx.DailyGift] = (1.0, 2.0, false),
        [Sfx.ErrorDenied] = (0.25, 0.6, false),
        [Sfx.Equip] = (0.3, 0.6, false),
        [Sfx.CountdownTick] = (0.06, 0.2, false),
        [Sfx.MissionFail] = (1.5, 4.5, false),
        [Sfx.RadioChatterA] = (2, 4, false),
        [Sfx.RadioChatterB] = (2, 4, false),
        [Sfx.BagPop] = (0.06, 0.2, false),
        [Sfx.BagRunLoop] = (0.5, 2, true),
        [Sfx.BagOpen] = (0.4, 1, false),
        [Sfx.BossRoar] = (1.2, 2, false),
        [Sfx.FrogTongue] = (0.5, 1.1, false),
        [Sfx.FrogSplash] = (0.5, 1, false),
        [Sfx.BatRay] = (0.7, 1.2, false),
        [LastBossSounds.ScarabDroneLoop] = (0.5, 2, true),
        [LastBossSounds.ScarabSlam] = (1.2, 2.2, false),
        [LastBossSounds.HornetWingsLoop] = (0.5, 2, true),
        [LastBossSounds.HornetDiveLoop] = (0.5, 2, true),
        [LastBossSounds.DragonWhirrLoop] = (0.5, 2, true),
    };

    public static TheoryData<string> Names => new(Expected.Keys);

    /// <summary>
    /// The subset whose table row says Loop; the seam test makes sense only for clips that repeat.
    /// </summary>
    public static TheoryData<string> Loops => new(Expected.Where(e => e.Value.Loop).Select(e => e.Key));

    private float[] Samples(string name) => fixture.Library.Get(name).ToFloats();

    [Fact]
    public void The_table_and_these_expectations_name_the_same_effects()
    {
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(Expected.Keys.Order(), Sfx.All.Select(e => e.Name).Order());
        // Runs after the name check, so the lookup by name cannot fail on an effect without a row.
        Assert.All(Sfx.All, e => Assert.Equal(Expected[e.Name].Loop, e.IsLoop));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_is_audible_unclipped_centred_and_as_long_as_it_should_be(string name)
    {
        var clip = fixture.Library.Get(name);
        var s = Samples(name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, Expected[name].Min, Expected[name].Max);
        // A NaN or infinity is caught here, before it can turn the level figures below into
        // nonsense.
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        // In linear terms the peak must lie between about 0.71 and 0.89 of full scale: loud, yet
        // with headroom left.
        Assert.InRange(Measure.Db(Measure.Peak(s)), -3.0, -1.0);
        Assert.True(Measure.Db(Measure.Rms(s)) > -35, $"{name} is nearly silent: {Measure.Db(Measure.Rms(s)):0.0} dBFS RMS");
        Assert.True(Math.Abs(Measure.Mean(s)) < 0.01, $"{name} sits off centre by {Measure.Mean(s):0.0000}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_effect_starts_and_ends_at_silence_so_it_does_not_click(string name)
    {
        var s = Samples(name);
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]:0.0000}, ends at {s[^1]:0.0000}");
        // A loop need not fade in or out, since its end runs on into its start; the seam test
        // covers it instead.
        if (Expected[name].Loop) return;
        var ms = Synth.Frames(0.001);
        // The first half millisecond may reach 0.15 while the whole last millisecond must stay
        // under 0.05, so a sharp attack passes but a chopped tail does not.
        Assert.True(Measure.Peak(s.AsSpan(0, ms / 2)) < 0.15f, $"{name} jumps in");
        Assert.True(Measure.Peak(s.AsSpan(s.Length - ms)) < 0.05f, $"{name} is cut off");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Looping_effects_join_end_to_start_without_a_jump_or_a_change_of_level(string name)
    {
        var s = Samples(name);
        var jumps = Measure.SortedJumps(s);
        // Of 10,000 sorted jumps this picks index 9990, so a handful of extreme steps cannot
        // loosen the limit for the seam.
        var usual = jumps[(int)(jumps.Length * 0.999)];
        var seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= usual, $"{name}: the seam steps {seam:0.0000}, the clip's 99.9th percentile is {usual:0.0000}");
        // The slope carries across too: the second difference at the seam is ordinary.
        var curve = MathF.Abs(s[1] - 2 * s[0] + s[^1]);
        // The bend is the difference between two neighbouring steps, so two steps within the usual
        // size can differ by at most twice that.
        Assert.True(curve <= usual * 2, $"{name}: the seam bends by {curve:0.0000}");
        // Fifty milliseconds at either end are compared; 3 dB allows a factor of about 1.4 in
        // level between them.
        var window = Synth.Frames(0.05);
        var head = Measure.Db(Measure.Rms(s.AsSpan(0, window)));
        var tail = Measure.Db(Measure.Rms(s.AsSpan(s.Length - window)));
        Assert.InRange(head - tail, -3, 3);
    }

    /// <summary>
    /// Rebuilds the effect from its recipe and compares 16-bit samples with the library's, so an
    /// unseeded random source or state left over from an earlier build would show up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_recipe_makes_the_same_sound_each_time(string name) =>
        Assert.Equal(fixture.Library.Get(name).Pcm16.ToArray(), AudioClip.Pcm16From(name, Sfx.Find(name).Build(), Synth.SampleRate).Pcm16.ToArray());
}
