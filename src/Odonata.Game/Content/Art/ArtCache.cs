using System.Numerics;
using System.Text;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The packed art kept in the data folder: atlas and tile pixels, compressed, plus a manifest of every
/// sprite's page, rectangle, pivot and scale, in a folder named by <see cref="GameInfo.ContentVersion"/>.
/// A copy of another version is never read, so bumping the version repaints; nor is a copy made
/// by another build of the game, so a painter changed without a bump cannot show stale art.
/// </summary>
internal static class ArtCache
{
    private const string Magic = "ODONATA-ART";
    private const int Format = 4;

    public static string FolderFor(string dataFolder) => Path.Combine(dataFolder, "art", $"v{GameInfo.ContentVersion}");

    /// <param name="replace">Write over a copy already there (one found to lack art), instead of keeping it.</param>
    public static void Save(string dataFolder, PackedArt art, bool replace = false)
    {
        var final = FolderFor(dataFolder);
        if (!replace && IsCurrent(Path.Combine(final, "manifest.bin"))) return;
        var temp = final + ".tmp-" + System.Environment.ProcessId + "-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(temp);
        try
        {
            // Sprite pages first, then the pages that hold only tiles.
            var pages = art.Atlases.Concat(art.TilePages).ToList();
            var atlasIndex = new Dictionary<Texture, int>();
            for (var i = 0; i < pages.Count; i++)
            {
                atlasIndex[pages[i]] = i;
                PixelFile.Write(Path.Combine(temp, $"atlas{i}{PixelFile.Extension}"), pages[i].Pixels);
            }
            for (var i = 0; i < art.Tiles.Count; i++)
                PixelFile.Write(Path.Combine(temp, $"tile{i}{PixelFile.Extension}"), art.Tiles[i].Texture.Pixels);

            using (var stream = File.Create(Path.Combine(temp, "manifest.bin")))
            using (var w = new BinaryWriter(stream, Encoding.UTF8))
            {
                w.Write(Magic);
                w.Write(Format);
                w.Write(GameInfo.ContentVersion);
                w.Write(GameInfo.BuildId.ToByteArray());
                w.Write(pages.Count);
                w.Write(art.Atlases.Count);
                foreach (var a in pages)
                {
                    w.Write(a.Name);
                    w.Write(a.Width);
                    w.Write(a.Height);
                }
                w.Write(art.Tiles.Count);
                foreach (var (path, t) in art.Tiles)
                {
                    w.Write(path);
                    w.Write(t.Name);
                    w.Write(t.Width);
                    w.Write(t.Height);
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
                if (!replace && IsCurrent(Path.Combine(final, "manifest.bin"))) return;
                Directory.Delete(final, true);
            }
            Directory.Move(temp, final);
            CacheWriter.PruneOtherVersions(final);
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
            var atlases = new Texture[atlasCount];
            for (var i = 0; i < atlasCount; i++)
            {
                var name = r.ReadString();
                atlases[i] = new Texture(r.ReadInt32(), r.ReadInt32(), name);
            }
            var tileCount = r.ReadInt32();
            var tiles = new List<(string, Texture)>(tileCount);
            for (var i = 0; i < tileCount; i++)
            {
                var path = r.ReadString();
                var name = r.ReadString();
                var t = new Texture(r.ReadInt32(), r.ReadInt32(), name) { Wrap = (TextureWrap)r.ReadByte(), Filter = (TextureFilter)r.ReadByte() };
                var page = r.ReadInt32();
                var at = (X: r.ReadInt32(), Y: r.ReadInt32());
                if (page >= atlasCount) throw new InvalidDataException($"tile on page {page} of {atlasCount}");
                if (page >= 0) t.PlaceOnPage(atlases[page], new RectInt(at.X, at.Y, t.Width, t.Height));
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
            var textures = atlases.Concat(tiles.Select(t => t.Item2)).ToArray();
            var files = Enumerable.Range(0, textures.Length)
                .Select(i => Path.Combine(folder, i < atlasCount ? $"atlas{i}{PixelFile.Extension}" : $"tile{i - atlasCount}{PixelFile.Extension}"))
                .ToArray();
            PixelFile.ReadAll(files, textures.Select(t => t.Pixels).ToArray());
            foreach (var t in textures) t.MarkChanged();
            return new PackedArt(atlases[..spritePages], items, tiles, atlases[spritePages..]);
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
