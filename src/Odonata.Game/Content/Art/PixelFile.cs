using System.Buffers.Binary;
using System.IO.Compression;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Texture pixels on disk: bands of at most <see cref="BandBytes"/> raw bytes, each deflated on its
/// own, after a table of their sizes. Painted art is mostly clear or flat, so it packs to about a
/// fifth; bands let a warm start inflate one large page on many cores at once.
/// </summary>
internal static class PixelFile
{
    public const string Extension = ".rgbz";

    // One band inflates in about a millisecond: small enough to spread, large enough to pack well.
    public const int BandBytes = 1 << 20;

    private const uint Magic = 0x5A42474F; // "OGBZ"

    public static void Write(string path, byte[] pixels)
    {
        var bands = (pixels.Length + BandBytes - 1) / BandBytes;
        var packed = new byte[bands][];
        Parallel.For(0, bands, b =>
        {
            var from = b * BandBytes;
            using var buffer = new MemoryStream();
            using (var deflate = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
                deflate.Write(pixels, from, Math.Min(BandBytes, pixels.Length - from));
            packed[b] = buffer.ToArray();
        });
        using var file = File.Create(path);
        Span<byte> head = stackalloc byte[12];
        BinaryPrimitives.WriteUInt32LittleEndian(head, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(head[4..], pixels.Length);
        BinaryPrimitives.WriteInt32LittleEndian(head[8..], bands);
        file.Write(head);
        Span<byte> size = stackalloc byte[4];
        foreach (var band in packed)
        {
            BinaryPrimitives.WriteInt32LittleEndian(size, band.Length);
            file.Write(size);
        }
        foreach (var band in packed) file.Write(band);
    }

    /// <summary>
    /// Fills each of <paramref name="targets"/> from the file beside it, every band of every file on
    /// the thread pool. Throws <see cref="InvalidDataException"/> when a file does not hold exactly
    /// its texture's pixels.
    /// </summary>
    public static void ReadAll(IReadOnlyList<string> files, IReadOnlyList<byte[]> targets)
    {
        var contents = new byte[files.Count][];
        var jobs = new List<(int File, int Offset, int Length, int Target)>();
        Parallel.For(0, files.Count, i => contents[i] = File.ReadAllBytes(files[i]));
        for (var i = 0; i < files.Count; i++)
        {
            var bytes = contents[i];
            if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
                throw new InvalidDataException($"{Path.GetFileName(files[i])} is not a pixel file");
            var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
            var bands = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            if (length != targets[i].Length) throw new InvalidDataException($"{Path.GetFileName(files[i])} holds {length} bytes, not {targets[i].Length}");
            if (bands != (length + BandBytes - 1) / BandBytes || 12 + 4L * bands > bytes.Length)
                throw new InvalidDataException($"{Path.GetFileName(files[i])}: a band table of {bands}");
            long at = 12 + 4L * bands;
            for (var b = 0; b < bands; b++)
            {
                var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12 + 4 * b));
                if (size < 0 || at + size > bytes.Length) throw new InvalidDataException($"{Path.GetFileName(files[i])}: band {b} runs past the end");
                jobs.Add((i, (int)at, size, b));
                at += size;
            }
        }
        Parallel.ForEach(jobs, job =>
        {
            var target = targets[job.File];
            var from = job.Target * BandBytes;
            var span = target.AsSpan(from, Math.Min(BandBytes, target.Length - from));
            using var deflate = new ZLibStream(new MemoryStream(contents[job.File], job.Offset, job.Length, writable: false), CompressionMode.Decompress);
            deflate.ReadExactly(span);
            if (deflate.ReadByte() != -1) throw new InvalidDataException($"{Path.GetFileName(files[job.File])}: band {job.Target} is too long");
        });
    }
}
