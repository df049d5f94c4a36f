/*
 * Checks that the sound library saves its effects to disk, reads them back unchanged, and makes
 * them again when the file is unusable. Each test loads from its own temporary folder, waits for
 * the background save, then loads again and looks at FromCache. The fixture's library, built
 * without a folder, is the reference for what the sounds should be. Music streams are compared by
 * playing them through the engine's mixer and matching the output.
 */
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Game.Content.Audio;
using GameEngine = Odonata.Engine.Engine;

namespace Odonata.Game.Tests.Audio;

public sealed class SoundCacheTests(LibraryFixture fixture) : IClassFixture<LibraryFixture>, IDisposable
{
    /// <summary>
    /// A fresh name for each test case, since xUnit makes a new instance for each, so no case finds
    /// a cache left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "odonata-sound-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once something has been saved, and deleting a missing one would
        // throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Must match the path the library writes to, because the tests check for this file and damage
    /// it directly.
    /// </summary>
    private string CacheFile => Path.Combine(_folder, "sound", $"v{GameInfo.ContentVersion}", "sounds.bin");

    /// <summary>The first blocks of <paramref name="clip"/> as the engine's mixer plays it.</summary>
    private static float[] Mix(AudioClip clip, int blocks = 8)
    {
        // A new engine with the same seed for each call, so two mixes differ only if their clips
        // do.
        using var harness = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(), Seed = 1 });
        var engine = harness.Engine;
        var mixer = engine.GetSystem<AudioSystem>().Mixer;
        mixer.DeviceAttached = true;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        var all = new float[blocks * 2048 * 2];
        // A block is 2048 stereo frames, or 4096 floats; consecutive slices keep the output in one
        // continuous run.
        for (var i = 0; i < blocks; i++) mixer.Render(all.AsSpan(i * 4096, 4096));
        return all;
    }

    [Fact]
    public async Task A_second_start_reads_the_effects_back_and_plays_the_same_sounds()
    {
        var first = SoundLibrary.Load(_folder);
        Assert.False(first.FromCache);
        // The save runs in the background, so the file may not be complete before this task ends;
        // the timeout turns a hang into a failure.
        await first.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(File.Exists(CacheFile));

        var again = SoundLibrary.Load(_folder);
        Assert.True(again.FromCache);
        Assert.Equal(fixture.Library.Effects.Select(c => c.Name), again.Effects.Select(c => c.Name));
        foreach (var clip in fixture.Library.Effects)
        {
            var back = again.Get(clip.Name);
            Assert.Equal((clip.SampleRate, clip.Channels), (back.SampleRate, back.Channels));
            // The length check keeps two empty clips from passing as equal.
            Assert.True(clip.Pcm16.Length > 0 && clip.Pcm16.SequenceEqual(back.Pcm16), $"{clip.Name} reads back different samples");
            // Equal samples with another scale would still play at a different level.
            Assert.Equal(clip.Pcm16Scale, back.Pcm16Scale);
            Assert.Equal(fixture.Library.VolumeOf(clip.Name), again.VolumeOf(clip.Name));
        }
        // Music composed in the background sounds exactly as music composed at once, and lasts as long.
        foreach (var clip in fixture.Library.Music)
        {
            var back = again.Get(clip.Name);
            Assert.True(back.IsStream);
            Assert.Equal(clip.Length, back.Length);
        }
        var meadows = Mix(fixture.Library.Get(Music.Meadows));
        Assert.True(Measure.Rms(meadows) > 0.01, "the theme's opening is silent: the comparison would prove nothing");
        Assert.Equal(meadows, Mix(again.Get(Music.Meadows)));
        Assert.Equal(Mix(fixture.Library.Get(Music.MissionComplete)), Mix(again.Get(Music.MissionComplete)));
    }

    public static TheoryData<string> Damage => new() { "cut short", "other build", "garbage" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_or_foreign_copy_is_made_again_and_replaced(string damage)
    {
        await SoundLibrary.Load(_folder).Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var bytes = File.ReadAllBytes(CacheFile);
        switch (damage)
        {
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            // The index comes to 22, the first byte of the stamp, and XOR with 0xff is certain to
            // change it.
            case "other build":
                // After the magic text (a length byte and 13 letters), the format and the version: the build stamp.
                bytes[1 + 13 + 4 + 4] ^= 0xff;
                break;
            default:
                // The fixed seed spoils the same 4096 bytes with the same values on each run; the
                // file must hold at least 4136 bytes.
                new Random(4).NextBytes(bytes.AsSpan(40, 4096));
                break;
        }
        File.WriteAllBytes(CacheFile, bytes);

        var remade = SoundLibrary.Load(_folder);
        Assert.False(remade.FromCache);
        Assert.Equal(fixture.Library.Get(Sfx.Coin).ToFloats(), remade.Get(Sfx.Coin).ToFloats());
        await remade.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        // A third load that reads from the cache proves the bad file was overwritten, not just
        // ignored.
        Assert.True(SoundLibrary.Load(_folder).FromCache);
    }
}
