using System.Numerics;
using System.Text;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The packed art kept in the data folder: atlas and tile pixels, compressed, plus a manifest of every
/// sprite's page, rectangle, pivot and scale, in a folder named by <see cref="GameInfo.ContentVersion"/>.
/// The compressed pixels stay in memory as each texture's source: a texture inflates them when first
/// asked for its pixels, and may let go of them again once a window has uploaded them.
/// A copy of another version is never read, so bumping the version repaints; nor is a copy made
/// by another build of the game, so a painter changed without a bump cannot show stale art.
/// </summary>
internal static class ArtCache
{
    /// <summary>
    /// Reads a texture's pixels again from its file in the cache, checked against the hash it was
    /// stored with. A file gone or changed under the running game (a hand in the data folder) is
    /// logged, the copy is marked for painting afresh at the next start, and the page comes back clear.
    /// </summary>
    public static byte[] ReadBack(Texture texture, StoredPixels stored)
    {
        try
        {
            return PixelFile.Read(stored.File, stored.Length, stored.Hash).Inflate();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"{texture}: its pixels in {stored.File} could not be read again ({e.Message}); it stays clear until the next start, which paints the art afresh");
            try
            {
                File.Delete(Path.Combine(Path.GetDirectoryName(stored.File)!, "manifest.bin"));
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                // The next start finds the same fault and paints anyway.
            }
            return new byte[stored.Length];
        }
    }

    private const string Magic = "ODONATA-ART";
    private const int Format = 5;

    public static string FolderFor(string dataFolder) => Path.Combine(dataFolder, "art", $"v{GameInfo.ContentVersion}");

    /// <param name="replace">Write over a copy already there (one found to lack art), instead of keeping it.</param>
    /// <summary>
    /// Packs the pixels (each texture then has them as its source, written or not) and writes
    /// them with the manifest, unless a current copy is there already.
    /// </summary>
    /// <returns>Where each texture's pixels now lie, for reading them again; empty when this run did not write the copy.</returns>
    /// <param name="forEach">Runs the packing of each texture (by index); by default on every core.</param>
    public static IReadOnlyDictionary<Texture, StoredPixels> Save(string dataFolder, PackedArt art, bool replace = false, Action<int, Action<int>>? forEach = null)
    {
        // Sprite pages first, then the pages that hold only tiles.
        var pages = art.Atlases.Concat(art.TilePages).ToList();
        var textures = pages.Concat(art.Tiles.Select(t => t.Texture)).ToList();
        var packed = new PackedPixels[textures.Count];
        (forEach ?? ((n, body) => Parallel.For(0, n, body)))(textures.Count, i => packed[i] = PixelFile.Pack(textures[i].Pixels));
        for (var i = 0; i < textures.Count; i++) textures[i].SetPixelSource(packed[i].Inflate);

        var final = FolderFor(dataFolder);
        var none = new Dictionary<Texture, StoredPixels>();
        if (!replace && IsCurrent(Path.Combine(final, "manifest.bin"))) return none;
        var temp = final + ".tmp-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(temp);
        try
        {
            var atlasIndex = new Dictionary<Texture, int>();
            for (var i = 0; i < textures.Count; i++)
            {
                if (i < pages.Count) atlasIndex[pages[i]] = i;
                var file = i < pages.Count ? $"atlas{i}" : $"tile{i - pages.Count}";
                File.WriteAllBytes(Path.Combine(temp, file + PixelFile.Extension), packed[i].File);
            }

            using (var stream = File.Create(Path.Combine(temp, "manifest.bin")))
            using (var w = new BinaryWriter(stream, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(Format);
                w.Write(GameInfo.ContentVersion);
                w.Write(GameInfo.BuildId.ToByteArray());
                w.Write(pages.Count);
                w.Write(art.Atlases.Count);
                for (var i = 0; i < pages.Count; i++)
                {
                    w.Write(pages[i].Name);
                    w.Write(pages[i].Width);
                    w.Write(pages[i].Height);
                    w.Write(packed[i].Hash);
                }
                w.Write(art.Tiles.Count);
                for (var i = 0; i < art.Tiles.Count; i++)
                {
                    var (path, t) = art.Tiles[i];
                    w.Write(path);
                    w.Write(t.Name);
                    w.Write(t.Width);
                    w.Write(t.Height);
                    w.Write(packed[pages.Count + i].Hash);
                    w.Write((byte)t.Wrap);
                    w.Write((byte)t.Filter);
                    // Where its copy sits, or -1.
                    w.Write(t.Page is { } page ? atlasIndex[page] : -1);
                    w.Write(t.PageRect.X);
                    w.Write(t.PageRect.Y);
                }
                w.Write(art.Items.Count);
                foreach (var item in art.Items)
                {
                    w.Write(item.Path);
                    w.Write((int)item.Group);
                    w.Write(item.FramesPerSecond);
                    w.Write(item.Frames.Count);
                    foreach (var f in item.Frames) WriteSprite(w, f, atlasIndex);
                    w.Write(item.Shadow is not null);
                    if (item.Shadow is not null) WriteSprite(w, item.Shadow, atlasIndex);
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(final)!);
            if (Directory.Exists(final))
            {
                // Another run may have finished first; its copy is as good as ours, unless ours
                // replaces one found lacking.
                if (!replace && IsCurrent(Path.Combine(final, "manifest.bin"))) return none;
                Directory.Delete(final, true);
            }
            Directory.Move(temp, final);
            CacheWriter.PruneOtherVersions(final);
            var stored = new Dictionary<Texture, StoredPixels>();
            for (var i = 0; i < textures.Count; i++)
                stored[textures[i]] = new StoredPixels(Path.Combine(final, (i < pages.Count ? $"atlas{i}" : $"tile{i - pages.Count}") + PixelFile.Extension), packed[i].Length, packed[i].Hash);
            return stored;
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, true);
        }
    }

    /// <summary>The stored art of this content version, or null when there is none or it is unreadable.</summary>
    public static PackedArt? TryLoad(string dataFolder)
    {
        var folder = FolderFor(dataFolder);
        var manifest = Path.Combine(folder, "manifest.bin");
        if (!File.Exists(manifest)) return null;
        try
        {
            using var stream = File.OpenRead(manifest);
            using var r = new BinaryReader(stream, Encoding.UTF8);
            if (!HeaderIsCurrent(r)) return null;
            var atlasCount = r.ReadInt32();
            var spritePages = r.ReadInt32();
            if (spritePages < 0 || spritePages > atlasCount) throw new InvalidDataException($"{spritePages} sprite pages of {atlasCount}");
            // The pixel files are read and checked first, inflated only when a texture is asked for its pixels.
            var heads = new List<(string File, int Width, int Height, ulong Hash)>();
            var atlasHeads = new List<string>();
            for (var i = 0; i < atlasCount; i++)
            {
                atlasHeads.Add(r.ReadString());
                heads.Add(($"atlas{i}", r.ReadInt32(), r.ReadInt32(), r.ReadUInt64()));
            }
            var tileCount = r.ReadInt32();
            var tileHeads = new List<(string Path, string Name, TextureWrap Wrap, TextureFilter Filter, int Page, RectInt At)>(tileCount);
            for (var i = 0; i < tileCount; i++)
            {
                var path = r.ReadString();
                var name = r.ReadString();
                var (width, height, hash) = (r.ReadInt32(), r.ReadInt32(), r.ReadUInt64());
                heads.Add(($"tile{i}", width, height, hash));
                var (wrap, filter) = ((TextureWrap)r.ReadByte(), (TextureFilter)r.ReadByte());
                var page = r.ReadInt32();
                var at = new RectInt(r.ReadInt32(), r.ReadInt32(), width, height);
                tileHeads.Add((path, name, wrap, filter, page, at));
            }
            foreach (var (_, width, height, _) in heads)
                if (width <= 0 || height <= 0 || (long)width * height > ArtLibrary.AtlasSize * ArtLibrary.AtlasSize * 4L) throw new InvalidDataException($"a texture of {width}x{height}");
            var packed = new PackedPixels[heads.Count];
            Parallel.For(0, heads.Count, i => packed[i] = PixelFile.Read(Path.Combine(folder, heads[i].File + PixelFile.Extension), heads[i].Width * heads[i].Height * 4, heads[i].Hash));
            var atlases = new Texture[atlasCount];
            for (var i = 0; i < atlasCount; i++) atlases[i] = new Texture(heads[i].Width, heads[i].Height, atlasHeads[i], packed[i].Inflate);
            var tiles = new List<(string, Texture)>(tileCount);
            for (var i = 0; i < tileCount; i++)
            {
                var (path, name, wrap, filter, page, at) = tileHeads[i];
                var t = new Texture(at.Width, at.Height, name, packed[atlasCount + i].Inflate) { Wrap = wrap, Filter = filter };
                if (page >= atlasCount) throw new InvalidDataException($"tile on page {page} of {atlasCount}");
                if (page >= 0) t.PlaceOnPage(atlases[page], at);
                tiles.Add((path, t));
            }
            var itemCount = r.ReadInt32();
            var items = new List<PackedItem>(itemCount);
            for (var i = 0; i < itemCount; i++)
            {
                var path = r.ReadString();
                var group = (AtlasGroup)r.ReadInt32();
                var fps = r.ReadSingle();
                var frames = new Sprite[r.ReadInt32()];
                for (var f = 0; f < frames.Length; f++) frames[f] = ReadSprite(r, atlases, spritePages);
                var shadow = r.ReadBoolean() ? ReadSprite(r, atlases, spritePages) : null;
                items.Add(new PackedItem(path, group, frames, shadow, fps));
            }
            var files = new Dictionary<Texture, StoredPixels>();
            var all = atlases.Concat(tiles.Select(t => t.Item2)).ToList();
            for (var i = 0; i < all.Count; i++)
                files[all[i]] = new StoredPixels(Path.Combine(folder, heads[i].File + PixelFile.Extension), packed[i].Length, heads[i].Hash);
            return new PackedArt(atlases[..spritePages], items, tiles, atlases[spritePages..]) { Files = files };
        }
        catch (Exception e) when (e is IOException or InvalidDataException or EndOfStreamException or ArgumentException or UnauthorizedAccessException or AggregateException)
        {
            Log.Warn($"art cache in {folder} not used: {e.Message}");
            return null;
        }
    }

    private static bool HeaderIsCurrent(BinaryReader r) =>
        r.ReadString() == Magic && r.ReadInt32() == Format && r.ReadInt32() == GameInfo.ContentVersion && new Guid(r.ReadBytes(16)) == GameInfo.BuildId;

    private static bool IsCurrent(string manifest)
    {
        if (!File.Exists(manifest)) return false;
        try
        {
            using var r = new BinaryReader(File.OpenRead(manifest), Encoding.UTF8);
            return HeaderIsCurrent(r);
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or ArgumentException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void WriteSprite(BinaryWriter w, Sprite s, Dictionary<Texture, int> atlasIndex)
    {
        w.Write(atlasIndex[s.Texture]);
        w.Write(s.Rect.X);
        w.Write(s.Rect.Y);
        w.Write(s.Rect.Width);
        w.Write(s.Rect.Height);
        w.Write(s.Pivot.X);
        w.Write(s.Pivot.Y);
        w.Write(s.PixelsPerUnit);
        w.Write(s.Name);
    }

    private static Sprite ReadSprite(BinaryReader r, Texture[] atlases, int spritePages)
    {
        var page = r.ReadInt32();
        if ((uint)page >= (uint)spritePages) throw new InvalidDataException($"sprite on page {page} of {spritePages}");
        var rect = new RectInt(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        var pivot = new Vector2(r.ReadSingle(), r.ReadSingle());
        var ppu = r.ReadSingle();
        return new Sprite(atlases[page], rect, pivot, ppu, r.ReadString());
    }
}
