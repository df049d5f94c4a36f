/*
 * Stores the synthesised effects and the music lengths in one binary file, so that a later start
 * can skip the synthesis. SoundLibrary.Load asks TryLoad first; on null it builds the sounds and
 * has Save run in the background. The layout exists only as the order of the writes in Save and
 * the reads in TryLoad, so the two must change together, with a new Format number. No state is
 * kept between calls.
 */
using System.Runtime.InteropServices;
using System.Text;
using Odonata.Engine;

namespace Odonata.Game.Content.Audio;

/// <summary>
/// The synthesised effects kept in the data folder as raw 16-bit samples with their scale, with the lengths of the
/// music (whose notes are cheap to keep composing), in a file named by
/// <see cref="GameInfo.ContentVersion"/> and stamped with <see cref="GameInfo.BuildId"/>.
/// </summary>
internal static class SoundCache
{
    private const string Magic = "ODONATA-SOUND";
    private const int Format = 2;

    /// <summary>
    /// Both lists follow the order of the names given to TryLoad; SoundLibrary.Load pairs Music
    /// with its own table by index.
    /// </summary>
    public sealed record Stored(IReadOnlyList<(string Name, int SampleRate, int Channels, float Scale, short[] Samples)> Effects, IReadOnlyList<(string Name, double Length)> Music);

    public static string FileFor(string dataFolder) => Path.Combine(dataFolder, "sound", $"v{GameInfo.ContentVersion}", "sounds.bin");

    public static void Save(string dataFolder, SoundLibrary sounds)
    {
        var file = FileFor(dataFolder);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Beside the target, so the move stays within one folder; process id and GUID keep two
        // savers off the same temporary file.
        var temp = file + ".tmp-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = File.Create(temp))
            using (var w = new BinaryWriter(stream, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(Format);
                w.Write(GameInfo.ContentVersion);
                w.Write(GameInfo.BuildId.ToByteArray());
                // Samples are written in the machine's own byte order, so a reader of the other
                // order has to refuse the file.
                w.Write(BitConverter.IsLittleEndian);
                w.Write(sounds.Effects.Count);
                foreach (var clip in sounds.Effects)
                {
                    w.Write(clip.Name);
                    w.Write(clip.SampleRate);
                    w.Write(clip.Channels);
                    w.Write(clip.Pcm16Scale);
                    // Counted in samples, not bytes: one second of mono at 44100 Hz writes 44100
                    // here and 88200 bytes after it.
                    w.Write(clip.Pcm16.Length);
                    w.Write(MemoryMarshal.AsBytes(clip.Pcm16));
                }
                w.Write(sounds.Music.Count);
                foreach (var clip in sounds.Music)
                {
                    w.Write(clip.Name);
                    w.Write(clip.Length);
                }
            }
            // Whole or not at all: a reader never sees half a file.
            File.Move(temp, file, overwrite: true);
            CacheWriter.PruneOtherVersions(Path.GetDirectoryName(file)!);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>
    /// The stored sounds when the file is of this content and build and names exactly the effects
    /// and music of <paramref name="effects"/> and <paramref name="music"/>, in order; else null.
    /// </summary>
    public static Stored? TryLoad(string dataFolder, IReadOnlyList<string> effects, IReadOnlyList<string> music)
    {
        var file = FileFor(dataFolder);
        if (!File.Exists(file)) return null;
        try
        {
            using var stream = File.OpenRead(file);
            using var r = new BinaryReader(stream, Encoding.UTF8);
            if (r.ReadString() != Magic || r.ReadInt32() != Format || r.ReadInt32() != GameInfo.ContentVersion) return null;
            // A file cut short here yields fewer than 16 bytes, and the ArgumentException from
            // Guid ends in the catch below.
            if (new Guid(r.ReadBytes(16)) != GameInfo.BuildId || r.ReadBoolean() != BitConverter.IsLittleEndian) return null;
            if (r.ReadInt32() != effects.Count) return null;
            var stored = new List<(string, int, int, float, short[])>(effects.Count);
            foreach (var name in effects)
            {
                if (r.ReadString() != name) return null;
                var rate = r.ReadInt32();
                var channels = r.ReadInt32();
                var scale = r.ReadSingle();
                var count = r.ReadInt32();
                // Checked before allocating, so a damaged count cannot ask for a huge array.
                // Dividing the bytes left avoids overflow in count * 2: with 10 bytes left, 5 mono
                // samples pass and 6 throw.
                if (rate <= 0 || channels is not (1 or 2) || !float.IsFinite(scale) || scale < 0f || count < 0 || count % channels != 0 || count > (stream.Length - stream.Position) / sizeof(short))
                    throw new InvalidDataException($"{name}: {count} samples at {rate} Hz in {channels} channels, scale {scale}");
                var samples = GC.AllocateUninitializedArray<short>(count);
                // Goes past the BinaryReader to its stream, which works because the reader takes
                // no bytes ahead. It fills the array or throws, so no uninitialised sample gets
                // out.
                stream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                stored.Add((name, rate, channels, scale, samples));
            }
            if (r.ReadInt32() != music.Count) return null;
            var lengths = new List<(string, double)>(music.Count);
            foreach (var name in music)
            {
                if (r.ReadString() != name) return null;
                var length = r.ReadDouble();
                // Written as a negation so that NaN is refused too.
                if (!(length > 0)) throw new InvalidDataException($"{name} lasts {length} s");
                lengths.Add((name, length));
            }
            return new Stored(stored, lengths);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            // A damaged or unreadable file leads to a rebuild like a stale one, but leaves a
            // warning.
            Log.Warn($"sound cache {file} not used: {e.Message}");
            return null;
        }
    }
}
