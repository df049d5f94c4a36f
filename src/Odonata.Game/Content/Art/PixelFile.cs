using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Texture pixels on disk: bands of at most <see cref="BandBytes"/> raw bytes, each deflated on its
/// own, after a table of their sizes. Painted art is mostly clear or flat, so it packs to about a
/// fifth; bands let one large page inflate on many cores at once.
/// </summary>
internal static class PixelFile
{
    public const string Extension = ".rgbz";

    // One band inflates in about a millisecond: small enough to spread, large enough to pack well.
    public const int BandBytes = 1 << 20;

    private const uint Magic = 0x5A42474F; // "OGBZ"
    private const int HeadBytes = 12;

    /// <summary>Deflates <paramref name="pixels"/> into the file's bytes, kept in memory.</summary>
    public static PackedPixels Pack(byte[] pixels)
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
        var file = new byte[HeadBytes + 4 * bands + packed.Sum(p => p.Length)];
        BinaryPrimitives.WriteUInt32LittleEndian(file, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), pixels.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), bands);
        var at = HeadBytes + 4 * bands;
        for (var b = 0; b < bands; b++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(HeadBytes + 4 * b), packed[b].Length);
            packed[b].CopyTo(file, at);
            at += packed[b].Length;
        }
        return Parse(file, pixels.Length, "packed pixels");
    }

    /// <summary>
    /// The file's bytes, checked against the pixels' length and the hash the manifest holds for
    /// it; inflated only when asked. Throws <see cref="InvalidDataException"/> for a file that does not hold them.
    /// </summary>
    public static PackedPixels Read(string path, int length, ulong hash)
    {
        var bytes = File.ReadAllBytes(path);
        var name = Path.GetFileName(path);
        if (Hash(bytes) != hash) throw new InvalidDataException($"{name} is not the file the manifest names");
        return Parse(bytes, length, name);
    }

    private static PackedPixels Parse(byte[] bytes, int expected, string name)
    {
        if (bytes.Length < HeadBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
            throw new InvalidDataException($"{name} is not a pixel file");
        var length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (length != expected) throw new InvalidDataException($"{name} holds {length} bytes, not {expected}");
        if (count != (length + BandBytes - 1) / BandBytes || HeadBytes + 4L * count > bytes.Length)
            throw new InvalidDataException($"{name}: a band table of {count}");
        var bands = new (int Offset, int Size)[count];
        long at = HeadBytes + 4L * count;
        for (var b = 0; b < count; b++)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(HeadBytes + 4 * b));
            if (size < 0 || at + size > bytes.Length) throw new InvalidDataException($"{name}: band {b} runs past the end");
            bands[b] = ((int)at, size);
            at += size;
        }
        if (at != bytes.Length) throw new InvalidDataException($"{name}: {bytes.Length - at} bytes after the last band");
        return new PackedPixels(bytes, length, bands, name);
    }

    /// <summary>
    /// A 64-bit hash of a file's bytes, four lanes of multiply and rotate over 8-byte words: a
    /// warm start checks 17 MB in a few milliseconds without inflating them.
    /// </summary>
    public static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        const ulong k = 0x9E3779B97F4A7C15;
        ulong a = 0x243F6A8885A308D3, b = 0x13198A2E03707344, c = 0xA4093822299F31D0, d = 0x082EFA98EC4E6C89;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        var i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = ulong.RotateLeft(a ^ words[i], 29) * k;
            b = ulong.RotateLeft(b ^ words[i + 1], 29) * k;
            c = ulong.RotateLeft(c ^ words[i + 2], 29) * k;
            d = ulong.RotateLeft(d ^ words[i + 3], 29) * k;
        }
        for (; i < words.Length; i++) a = ulong.RotateLeft(a ^ words[i], 29) * k;
        foreach (var t in bytes[(words.Length * 8)..]) b = ulong.RotateLeft(b ^ t, 29) * k;
        var h = (ulong)bytes.Length * k;
        foreach (var lane in (ReadOnlySpan<ulong>)[a, b, c, d]) h = ulong.RotateLeft(h ^ lane, 31) * k;
        return h ^ (h >> 29);
    }
}

/// <summary>One texture's pixel file held in memory, deflated: a texture reads its pixels back from it.</summary>
internal sealed class PackedPixels
{
    private readonly byte[] _file;
    private readonly (int Offset, int Size)[] _bands;
    private readonly string _name;

    internal PackedPixels(byte[] file, int length, (int Offset, int Size)[] bands, string name)
    {
        _file = file;
        Length = length;
        _bands = bands;
        _name = name;
    }

    /// <summary>Bytes of raw pixels.</summary>
    public int Length { get; }

    /// <summary>The file as it is written.</summary>
    public ReadOnlySpan<byte> File => _file;

    public ulong Hash => PixelFile.Hash(_file);

    /// <summary>The raw pixels, every band on the thread pool.</summary>
    public byte[] Inflate()
    {
        var target = GC.AllocateUninitializedArray<byte>(Length);
        Parallel.For(0, _bands.Length, b =>
        {
            var from = b * PixelFile.BandBytes;
            var span = target.AsSpan(from, Math.Min(PixelFile.BandBytes, Length - from));
            var (offset, size) = _bands[b];
            using var deflate = new ZLibStream(new MemoryStream(_file, offset, size, writable: false), CompressionMode.Decompress);
            deflate.ReadExactly(span);
            if (deflate.ReadByte() != -1) throw new InvalidDataException($"{_name}: band {b} is too long");
        });
        return target;
    }
}
