/*
 * Checks the finished library as the game uses it: its clips match the effect and music tables,
 * lookups by name behave, and the sounds come out of the engine's mixer. Effects are held as
 * samples while music is streamed, so the two are checked by different rules.
 */
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Game.Content.Audio;
using Xunit.Abstractions;
using GameEngine = Odonata.Engine.Engine;

namespace Odonata.Game.Tests.Audio;

public class SoundLibraryTests(LibraryFixture fixture, ITestOutputHelper output) : IClassFixture<LibraryFixture>
{
    private SoundLibrary Library => fixture.Library;

    [Fact]
    public void The_library_builds_every_named_clip()
    {
        output.WriteLine($"effects built in {Library.EffectsBuildTime.TotalMilliseconds:0} ms");
        // Compared as sequences, so the library must keep the table's order as well as its names.
        Assert.Equal(Sfx.All.Select(e => e.Name), Library.Effects.Select(c => c.Name));
        Assert.Equal(Music.All.Select(m => m.Name), Library.Music.Select(c => c.Name));
        // Effects and music are looked up through the same Get, so a name may not occur in both.
        Assert.Equal(Library.Names.Count(), Library.Names.Distinct().Count());
        foreach (var e in Sfx.All)
        {
            var clip = Library.Get(e.Name);
            Assert.False(clip.IsStream);
            Assert.True(clip.Peak() > 0.5f, e.Name);
            Assert.InRange(Library.VolumeOf(e.Name), 0.05f, 1f);
        }
        foreach (var (name, compose) in Music.All)
        {
            var clip = Library.Get(name);
            Assert.True(clip.IsStream);
            Assert.Equal(2, clip.Channels);
            // The piece is composed again just to read its Loop flag; a looping stream must report
            // an infinite length and any other a finite one.
            Assert.Equal(compose().Loop, double.IsPositiveInfinity(clip.Length));
        }
    }

    [Fact]
    public void Unknown_names_are_refused_plainly()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Library.Get("Kazoo"));
        // The message must carry the requested name, so a misspelt one can be found from the error
        // alone.
        Assert.Contains("Kazoo", e.Message);
        Assert.False(Library.TryGet("Kazoo", out _));
        Assert.True(Library.TryGet(Sfx.Coin, out var coin) && coin.Name == Sfx.Coin);
    }

    [Fact]
    public void Effects_and_music_play_through_the_engine_mixer()
    {
        using var harness = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Seed = 1 });
        var engine = harness.Engine;
        var mixer = engine.GetSystem<AudioSystem>().Mixer;
        mixer.DeviceAttached = true;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Library.Get(Music.Meadows);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Library.Get(Sfx.HeroFire), Library.VolumeOf(Sfx.HeroFire));
        var block = new float[2048 * 2];
        var loud = 0.0;
        // Keeps the loudest of 40 blocks, so a soft opening does not fail the level check.
        for (var i = 0; i < 40; i++)
        {
            mixer.Render(block);
            loud = Math.Max(loud, Measure.Rms(block));
        }
        Assert.True(source.IsPlaying);
        Assert.True(loud > 0.02, $"the mix peaked at {loud} RMS");
        // The blocks add up to 81,920 frames, long enough for the short shot to finish and give up
        // its voice, leaving only the looping music.
        Assert.Equal(1, mixer.VoiceCount);
    }
}
