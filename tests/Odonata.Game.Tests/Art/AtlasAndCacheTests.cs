/*
 * Checks how painted sprites and tiles are packed onto atlas pages, and how the painted library is
 * stored on disk and read back. The packing tests read the shared library. The cache tests build
 * into a temporary folder: the first Build paints and saves in the background, so a test waits for
 * Saved before it touches the files or builds again, and Timings.FromCache then tells whether the
 * stored copy was used. Several of them spoil that copy in one way and expect a fresh painting
 * instead of an error or wrong art.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

public sealed class AtlasAndCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name and starts with
    /// no cache.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "odonata-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only read the shared library never create the folder, and deleting a missing
        // one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Yields each frame and, where there is one, the shadow. Effects and tiles are skipped; the
    /// tests reach tiles through art.Tiles.
    /// </summary>
    private static IEnumerable<Sprite> AllSprites(ArtLibrary art)
    {
        foreach (var e in art.Entries)
        {
            if (e.Kind is not (ArtKind.Sprite or ArtKind.Animation)) continue;
            foreach (var f in art.Frames(e.Path)) yield return f;
            if (art.Shadow(e.Path) is { } s) yield return s;
        }
    }

    [Fact]
    public void Each_group_fits_one_large_page_and_sprites_only_use_those_pages()
    {
        var art = ArtLibrary.Shared;
        // The six bosses' large frames need a second page; only one boss flies at a time, so a
        // mission draws from one of them.
        var bossPages = AllSprites(art).Where(f => art.Entries.Any(e => e.Group == AtlasGroup.Bosses && (art.Frames(e.Path).Contains(f) || art.Shadow(e.Path) == f)))
            .Select(f => f.Texture).Distinct().Count();
        Assert.InRange(bossPages, 1, 2);
        // The count allows one page for each group but the bosses: with N groups and two boss
        // pages it must be N + 1.
        Assert.Equal(Enum.GetValues<AtlasGroup>().Length - 1 + bossPages, art.Atlases.Count);
        foreach (var path in new[] { "Enemys/Boss1", "Enemys/Boss2", "Enemys/Boss3", "Enemys/Boss4", "Enemys/Boss5", "Enemys/Boss6" })
            Assert.Single(art.Frames(path).Select(f => f.Texture).Distinct());
        // Pages are cut to the rows they use: as wide as a page, no taller (the scenery's, which
        // holds the landscape's tiles too, two and a quarter times as tall at most), and nearly full at the bottom.
        var scenery = art.Get("Environment/Tree").Texture;
        Assert.All(art.Atlases, a => Assert.True(a.Width == ArtLibrary.AtlasSize && a.Height <= (a == scenery ? 2.25 : 1) * ArtLibrary.AtlasSize && a.Height % 64 == 0, a.ToString()));
        foreach (var page in art.Atlases)
        {
            var lowest = AllSprites(art).Where(s => s.Texture == page).Select(s => s.Rect.Bottom + 2)
                .Concat(art.Tiles.Where(t => t.Page == page).Select(t => t.PageRect.Bottom + TileAtlas.DefaultBorder)).Max();
            // Heights are whole multiples of 64, so a page used down to row 1000 is 1024 high with
            // 24 rows left over; a gap of more than 64 would be wasted texture.
            Assert.InRange(page.Height - lowest, 0, 64);
        }
        // The landscape's tiles lie under the scenery, so the ground, its patches and what stands on them draw together.
        Assert.Same(scenery, art.Tile(ArtPaths.Water(World.River)).Page);
        Assert.Same(scenery, art.Tile(TerrainPainter.RiverBanks).Page);
        Assert.Same(scenery, art.Tile(TerrainPainter.Patch(World.Swamp, 2)).Page);
        // Every ground with its shading: the shading is then drawn in the ground's own pass.
        Assert.Same(scenery, art.Tile(TerrainPainter.GroundShade).Page);
        Assert.All(Enum.GetValues<World>().Where(w => w != World.River), w => Assert.Same(scenery, art.Tile(ArtPaths.Ground(w)).Page));
        Assert.Same(scenery, art.Get(TerrainPainter.Leaf).Texture);
        Assert.All(art.Tiles, t => Assert.Contains(t.Page, art.TilePages));
        Assert.NotSame(scenery, art.Tile(ArtPaths.LaserBeam).Page);
        Assert.All(AllSprites(art), s => Assert.Contains(s.Texture, art.Atlases));
        // Things drawn together share a page: every enemy and shot is on the hero's, but the bosses, which are large and come alone.
        var characters = art.Get(ArtPaths.Hero(HeroLook.Standard)).Texture;
        Assert.All(art.Entries.Where(e => e.Path.StartsWith("Enemys/", StringComparison.Ordinal) || e.Path.StartsWith("Bullets/", StringComparison.Ordinal))
            .Where(e => e.Kind != ArtKind.Effect && e.Kind != ArtKind.Tile && e.Group != AtlasGroup.Bosses), e => Assert.Same(characters, art.Get(e.Path).Texture));
        // The check before this skips the Bosses group, so this one makes sure that no ordinary
        // enemy or shot can hide in it.
        Assert.All(art.Entries.Where(e => e.Group == AtlasGroup.Bosses), e => Assert.StartsWith("Enemys/Boss", e.Path));
    }

    [Fact]
    public void Packed_sprites_never_overlap_and_are_ringed_by_their_own_edge_pixels()
    {
        var art = ArtLibrary.Shared;
        foreach (var page in art.Atlases)
        {
            // Sprites that share one rectangle are not an overlap, so equal rectangles are counted
            // once.
            var rects = AllSprites(art).Where(s => s.Texture == page).Select(s => s.Rect).Distinct().ToList();
            // One cell for each pixel of the page: 0 is free, -1 belongs to a tile, and i + 1 to
            // the sprite at rects[i]. The added 1 keeps the first sprite apart from a free cell.
            var owner = new int[page.Width * page.Height];
            // Tiles on the page, with their wider border, take room too.
            var border = TileAtlas.DefaultBorder;
            foreach (var r in art.Tiles.Where(t => t.Page == page).Select(t => t.PageRect))
                for (var y = r.Y - border; y < r.Bottom + border; y++)
                    for (var x = r.X - border; x < r.Right + border; x++)
                    {
                        Assert.Equal(0, owner[y * page.Width + x]);
                        owner[y * page.Width + x] = -1;
                    }
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                // The ring of 2 pixels is claimed with the sprite, so neighbours lie at least 4
                // apart: one whose Right is 100 takes columns up to 101, and the next can start at
                // 104 at the earliest.
                for (var y = r.Y - 2; y < r.Bottom + 2; y++)
                    for (var x = r.X - 2; x < r.Right + 2; x++)
                    {
                        var cell = y * page.Width + x;
                        if (owner[cell] != 0) Assert.Fail($"{r} overlaps {(owner[cell] < 0 ? "a tile" : rects[owner[cell] - 1])} on {page.Name}");
                        owner[cell] = i + 1;
                    }
                // The padding repeats the edge: left of the left column, above the top row.
                for (var y = r.Y; y < r.Bottom; y += 7)
                    Assert.Equal(page.GetPixel(r.X, y), page.GetPixel(r.X - 2, y));
                // Every seventh pixel is sampled, so a sprite 40 wide is compared at offsets 0, 7,
                // 14, 21, 28 and 35.
                for (var x = r.X; x < r.Right; x += 7)
                    Assert.Equal(page.GetPixel(x, r.Y), page.GetPixel(x, r.Y - 1));
            }
        }
    }

    [Fact]
    public async Task A_cached_library_reads_back_the_same_art()
    {
        var painted = ArtLibrary.Build(_folder);
        Assert.False(painted.Timings.FromCache);
        // Without the wait the second Build could come before the copy is complete; a save that
        // hangs ends in a timeout after 30 s.
        await painted.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var loaded = ArtLibrary.Build(_folder);
        Assert.True(loaded.Timings.FromCache);

        Assert.Equal(painted.Entries, loaded.Entries);
        for (var i = 0; i < painted.Atlases.Count; i++)
            Assert.True(painted.Atlases[i].Pixels.AsSpan().SequenceEqual(loaded.Atlases[i].Pixels), $"atlas {i} differs");
        foreach (var e in painted.Entries.Where(e => e.Kind is ArtKind.Sprite or ArtKind.Animation))
        {
            var a = painted.Frames(e.Path);
            var b = loaded.Frames(e.Path);
            Assert.Equal(a.Select(s => (s.Rect, s.Pivot, s.PixelsPerUnit)), b.Select(s => (s.Rect, s.Pivot, s.PixelsPerUnit)));
            // The two libraries hold different texture objects, so a page is compared by its place
            // in the list.
            Assert.Equal(painted.Atlases.ToList().IndexOf(a[0].Texture), loaded.Atlases.ToList().IndexOf(b[0].Texture));
        }
        var tile = loaded.Tile(ArtPaths.Ground(World.Meadows));
        Assert.Equal(TextureWrap.Repeat, tile.Wrap);
        Assert.True(painted.Tile(ArtPaths.Ground(World.Meadows)).Pixels.AsSpan().SequenceEqual(tile.Pixels));
        // Every tile comes back pointing at its copy on the same page, the tile-only pages included.
        Assert.Equal(painted.TilePages.Select(p => (p.Name, p.Width, p.Height)), loaded.TilePages.Select(p => (p.Name, p.Width, p.Height)));
        for (var i = 0; i < painted.TilePages.Count; i++)
            Assert.True(painted.TilePages[i].Pixels.AsSpan().SequenceEqual(loaded.TilePages[i].Pixels), $"tile page {i} differs");
        foreach (var e in painted.Entries.Where(e => e.Kind == ArtKind.Tile))
        {
            var (a, b) = (painted.Tile(e.Path), loaded.Tile(e.Path));
            Assert.Equal(a.PageRect, b.PageRect);
            Assert.Equal(painted.TilePages.ToList().IndexOf(a.Page!), loaded.TilePages.ToList().IndexOf(b.Page!));
        }
        // Sprites and tiles must share one loaded page object; two equal copies would pass the
        // pixel checks, but the two could no longer be drawn from the same texture.
        Assert.Same(loaded.Get("Environment/Tree").Texture, loaded.Tile(ArtPaths.Water(World.River)).Page);
        Assert.Equal(painted.Effect("Exp/Fire").Emitters.Count, loaded.Effect("Exp/Fire").Emitters.Count);
    }

    [Fact]
    public async Task A_cache_from_before_some_art_was_added_is_painted_over()
    {
        await ArtLibrary.Build(_folder).Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var cached = ArtCache.TryLoad(_folder)!;
        // The copy stays readable and lacks just one entry, so Build has to compare what is stored
        // with what the game needs in order to notice.
        var older = cached with { Items = cached.Items.Where(i => i.Path != "Enemys/Fly").ToList() };
        ArtCache.Save(_folder, older, replace: true);
        var again = ArtLibrary.Build(_folder);
        Assert.False(again.Timings.FromCache);
        Assert.True(again.Contains("Enemys/Fly"));
        // The full set replaced the stale copy.
        await again.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var third = ArtLibrary.Build(_folder);
        Assert.True(third.Timings.FromCache);
        Assert.True(third.Contains("Enemys/Fly"));
    }

    [Theory]
    [InlineData("cut in half")]
    [InlineData("a flipped byte inside a band")]
    [InlineData("a band table that runs past the end")]
    public async Task A_damaged_cache_is_painted_over(string damage)
    {
        await ArtLibrary.Build(_folder).Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var atlas = Path.Combine(_folder, "art", $"v{GameInfo.ContentVersion}", "atlas0" + PixelFile.Extension);
        var bytes = File.ReadAllBytes(atlas);
        switch (damage)
        {
            case "cut in half": bytes = bytes[..(bytes.Length / 2)]; break;
            // XOR with a non-zero value changes the byte whatever it held, and the length stays
            // the same, so the file's size gives nothing away.
            case "a flipped byte inside a band": bytes[bytes.Length / 2] ^= 0x5A; break;
            // Read as a little-endian integer, the four bytes are 0x7FFFFFFF, or 2147483647, far
            // past the end of the file. A case name not listed above would land here too.
            default: bytes[12] = 0xFF; bytes[13] = 0xFF; bytes[14] = 0xFF; bytes[15] = 0x7F; break;
        }
        File.WriteAllBytes(atlas, bytes);
        var again = ArtLibrary.Build(_folder);
        Assert.False(again.Timings.FromCache);
        Assert.True(again.Contains("Enemys/Fly"));
    }

    [Fact]
    public async Task The_cache_keeps_the_pixels_packed_to_a_fraction_of_their_size()
    {
        var painted = ArtLibrary.Build(_folder);
        await painted.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var raw = painted.Atlases.Concat(painted.TilePages).Sum(t => (long)t.Pixels.Length)
            + painted.Entries.Where(e => e.Kind == ArtKind.Tile).Sum(e => (long)painted.Tile(e.Path).Pixels.Length);
        var folder = new DirectoryInfo(Path.Combine(_folder, "art", $"v{GameInfo.ContentVersion}"));
        var stored = folder.EnumerateFiles().Sum(f => f.Length);
        // Multiplying avoids the rounding of a division: 30 MB of pixels must be stored in less
        // than 10 MB.
        Assert.True(stored * 3 < raw, $"{stored} bytes stored for {raw} bytes of pixels");
    }

    [Fact]
    public async Task A_copy_made_by_another_build_of_the_painters_is_painted_over()
    {
        await ArtLibrary.Build(_folder).Saved.WaitAsync(TimeSpan.FromSeconds(30));
        var manifest = Path.Combine(_folder, "art", $"v{GameInfo.ContentVersion}", "manifest.bin");
        // Only the byte at index 20 is changed below, so the format, the version and the length
        // still match and the stamp alone must reject the copy.
        var bytes = File.ReadAllBytes(manifest);
        // After the magic text (a length byte and 11 letters), the format and the version: the build stamp.
        bytes[1 + 11 + 4 + 4] ^= 0xff;
        File.WriteAllBytes(manifest, bytes);
        var again = ArtLibrary.Build(_folder);
        Assert.False(again.Timings.FromCache);
        await again.Saved.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(ArtLibrary.Build(_folder).Timings.FromCache);
    }

    [Fact]
    public async Task Storing_a_new_version_removes_the_copies_of_other_versions_only()
    {
        var old = Path.Combine(_folder, "art", "v999");
        // Starts with v like a version folder but has no number after it; a cleanup that went by
        // the first letter alone would delete it.
        var other = Path.Combine(_folder, "art", "very-own");
        Directory.CreateDirectory(old);
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(old, "manifest.bin"), "stale");
        // The old folder is removed as part of the save, so the folders can be judged only once
        // Saved has finished.
        await ArtLibrary.Build(_folder).Saved.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.False(Directory.Exists(old));
        Assert.True(Directory.Exists(other));
        Assert.True(File.Exists(Path.Combine(_folder, "art", $"v{GameInfo.ContentVersion}", "manifest.bin")));
    }

    [Fact]
    public void Bleeding_colours_the_transparent_ring_but_leaves_it_transparent()
    {
        // A single red pixel in the middle of 25. Its direct and diagonal neighbours take the
        // colour with alpha 0, so filtering at the edge blends towards red and not black; the
        // corner, two pixels away, stays clear.
        var t = new Texture(5, 5);
        t.SetPixel(2, 2, new Color(1f, 0f, 0f, 1f));
        Pixels.Bleed(t);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), t.GetPixel(1, 1));
        Assert.Equal(new Color(1f, 0f, 0f, 0f), t.GetPixel(3, 2));
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), t.GetPixel(2, 2));
    }
}
