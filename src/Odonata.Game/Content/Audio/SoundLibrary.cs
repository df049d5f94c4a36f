using System.Collections.Concurrent;
using System.Diagnostics;
using Odonata.Engine;
using Odonata.Engine.Audio;

namespace Odonata.Game.Content.Audio;

/// <summary>
/// Every sound the game plays, made at start-up: effects synthesised into clips (in parallel),
/// music as streams that render while they play, so they cost nothing here.
/// </summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, AudioClip> _clips;
    private readonly Dictionary<string, float> _volumes;

    private SoundLibrary(AudioClip[] effects, AudioClip[] music, Dictionary<string, float> volumes, TimeSpan effectsTime)
    {
        Effects = effects;
        Music = music;
        _volumes = volumes;
        EffectsBuildTime = effectsTime;
        _clips = effects.Concat(music).ToDictionary(c => c.Name);
    }

    /// <summary>Every effect, in table order, for the sound gallery.</summary>
    public IReadOnlyList<AudioClip> Effects { get; }

    /// <summary>Every piece of music, in table order; the themes are endless, the fanfare is not.</summary>
    public IReadOnlyList<AudioClip> Music { get; }

    public IEnumerable<string> Names => _clips.Keys;

    /// <summary>How long the effects took to synthesise, or to read back.</summary>
    public TimeSpan EffectsBuildTime { get; }

    /// <param name="parallel">Effects on every core, and the music's loop seams worked out in the background.</param>
    public static SoundLibrary Build(bool parallel = true)
    {
        var watch = Stopwatch.StartNew();
        var table = Sfx.All;
        var effects = new AudioClip[table.Count];
        // Kept as 16 bits: half the memory of the synthesiser's floats, far below anything heard.
        void Make(int i) => effects[i] = AudioClip.Pcm16From(table[i].Name, table[i].Build(), Synth.SampleRate, 1);
        // One effect per grab, so a long one started late does not hold up the rest.
        if (parallel) Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, table.Count), EnumerablePartitionerOptions.NoBuffering), Make);
        else for (var i = 0; i < table.Count; i++) Make(i);
        var effectsTime = watch.Elapsed;
        var music = Audio.Music.All.Select(m => ScoreStream.ToClip(m.Compose(), prepare: parallel)).ToArray();
        Log.Info($"sound: {effects.Length} effects in {effectsTime.TotalMilliseconds:0} ms, {music.Length} music streams in {(watch.Elapsed - effectsTime).TotalMilliseconds:0} ms");
        return new SoundLibrary(effects, music, table.ToDictionary(e => e.Name, e => e.Volume), effectsTime);
    }

    /// <summary>
    /// The sounds, with the effects read back from <paramref name="cacheFolder"/> and the music
    /// composed in the background when a copy for this content is there; else built, and stored
    /// there in the background (see <see cref="Saved"/>).
    /// </summary>
    public static SoundLibrary Load(string? cacheFolder)
    {
        if (cacheFolder is null) return Build();
        var watch = Stopwatch.StartNew();
        var stored = SoundCache.TryLoad(cacheFolder, Sfx.All.Select(e => e.Name).ToList(), Audio.Music.All.Select(m => m.Name).ToList());
        if (stored is not null)
        {
            var effects = stored.Effects.Select(e => AudioClip.FromPcm16(e.Name, e.Samples, e.Scale, e.SampleRate, e.Channels)).ToArray();
            var music = Audio.Music.All.Select((m, i) => ScoreStream.Deferred(m.Name, stored.Music[i].Length, m.Compose)).ToArray();
            Log.Info($"sound: {effects.Length} effects read back in {watch.Elapsed.TotalMilliseconds:0} ms");
            return new SoundLibrary(effects, music, Sfx.All.ToDictionary(e => e.Name, e => e.Volume), watch.Elapsed) { FromCache = true };
        }
        var built = Build();
        built.Saved = CacheWriter.Start("sound", () => SoundCache.Save(cacheFolder, built));
        return built;
    }

    /// <summary>True when the effects were read back from a cache rather than synthesised.</summary>
    public bool FromCache { get; private init; }

    /// <summary>Done once freshly made sounds are in their cache folder (or could not be put there).</summary>
    public Task Saved { get; private set; } = Task.CompletedTask;

    public AudioClip Get(string name) =>
        _clips.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"no sound called '{name}'");

    public bool TryGet(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>The level an effect is meant to play at (music and unknown names: 1).</summary>
    public float VolumeOf(string name) => _volumes.TryGetValue(name, out var v) ? v : 1f;
}
