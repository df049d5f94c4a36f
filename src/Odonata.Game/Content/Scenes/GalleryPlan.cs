using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Content.Scenes;

/// <summary>One picture in a gallery cell: a resource path drawn at an offset from the cell's centre.</summary>
public sealed record GalleryLayer(string Path, Vector2 Offset = default, Color? Tint = null, int Order = 0);

/// <summary>
/// One thing on a page: its layers drawn at <see cref="Scale"/> (1 is game size) around
/// <see cref="Centre"/>, with <see cref="Label"/> written under the art box.
/// </summary>
public sealed record GalleryCell(string Label, IReadOnlyList<GalleryLayer> Layers, Vector2 Centre, Vector2 ArtSize, float Scale, float LabelSize);

/// <summary>A rectangle of the view covered with a world's ground or water.</summary>
public sealed record GalleryBand(float Left, float Bottom, float Right, float Top, World World, bool Water = false);

public enum GalleryPageKind
{
    Art,
    Sounds,
}

/// <summary>A page of the gallery: what it shows and on what.</summary>
public sealed record GalleryPage(string Title, GalleryPageKind Kind, IReadOnlyList<GalleryCell> Cells, IReadOnlyList<GalleryBand> Bands, int SoundsFrom = 0, int SoundsCount = 0)
{
    /// <summary>Every resource path drawn on the page.</summary>
    public IEnumerable<string> Paths => Cells.SelectMany(c => c.Layers).Select(l => l.Path).Distinct();
}

/// <summary>
/// Lays the whole art library out on pages: each world's scenery, enemies and objects on its
/// ground, then every other folder on a neutral grey, the effects replaying, the tiles repeated
/// two by two, a line-up of things next to each other at game size, shots on every ground, and
/// the sounds. Everything is taken from the library's entries, so new art needs no change here.
/// </summary>
public static class GalleryPlan
{
    public const float HeaderHeight = 0.72f;
    public const float FooterHeight = 1.5f;
    private const float Margin = 0.08f;
    private const float Gap = 0.14f;
    private const float MaxLabel = 0.13f;
    private const float MinLabel = 0.085f;
    // DejaVu Sans: an average character of a path is a little over half an em wide.
    private const float CharWidth = 0.68f;

    private static float HalfW => Camera.DefaultViewWidth / 2f;

    private static float HalfH => Camera.DefaultViewHeight / 2f;

    public static float ContentTop => HalfH - HeaderHeight - 0.06f;

    public static float ContentBottom => -HalfH + FooterHeight + 0.06f;

    /// <summary>Sound buttons per sounds page.</summary>
    public const int SoundsPerPage = 48;

    private static readonly Color MarkOn = new(0.35f, 1f, 0.4f);
    private static readonly Color MarkOff = new(1f, 0.3f, 0.25f);
    private static readonly Color ShieldFull = new(1f, 0.92f, 0.2f);
    private static readonly Color ShieldWorn = new(1f, 0.25f, 0.2f);

    // The folders in the order their pages come, with their titles; others follow in name order.
    private static readonly (string Folder, string Title)[] Folders =
    [
        ("Hero", "Hero and shield"),
        ("Enemys", "Enemies"),
        ("Bullets", "Shots"),
        ("Weapons", "Weapons"),
        ("Objects", "Mission objects"),
        ("Environment", "Scenery"),
        ("Particles", "Particle sprites"),
        ("UI", "Interface"),
    ];

    // Scenery whose name does not say its world.
    private static readonly Dictionary<string, World> Homes = new(StringComparer.Ordinal)
    {
        [ResourcePaths.Environment.Tree] = World.Swamp,
        [ResourcePaths.Environment.Torf] = World.Swamp,
        [ResourcePaths.Environment.WaterSplash] = World.Swamp,
        [ResourcePaths.Environment.Stones] = World.Swamp,
        [ResourcePaths.Environment.Skelet] = World.Rocks,
        [ResourcePaths.Environment.Palm] = World.Sands,
        [ResourcePaths.Environment.Kust] = World.Meadows,
        [ResourcePaths.Enemys.Bee] = World.Meadows,
    };

    // The words the resource names use for the worlds; river first, for "StonesRiver". Not
    // "Rock": a rocket is no stone.
    private static readonly (string Word, World World)[] WorldWords =
    [
        ("River", World.River),
        ("Swamp", World.Swamp),
        ("Onion", World.Meadows),
        ("Sand", World.Sands),
        ("Stone", World.Rocks),
    ];

    // Folders of things that go everywhere: never on one world's page.
    private static readonly string[] Worldless = ["UI/", "Hero/", "Bullets/", "Weapons/", "Particles/"];

    /// <summary>The world a picture belongs to, when it belongs to one.</summary>
    public static World? WorldOf(string path)
    {
        if (Homes.TryGetValue(path, out var home)) return home;
        if (Worldless.Any(f => path.StartsWith(f, StringComparison.Ordinal))) return null;
        // The further paintings of a patch or stone group go with the scenery, not on the world's page.
        if (path.Contains("/Look", StringComparison.Ordinal)) return null;
        var slash = path.IndexOf('/');
        var name = slash < 0 ? path : path[(slash + 1)..];
        foreach (var (word, world) in WorldWords)
            if (name.Contains(word, StringComparison.Ordinal)) return world;
        return null;
    }

    public static string WorldTitle(World world) => world switch
    {
        World.Swamp => "World: swamp",
        World.Rocks => "World: rocks",
        World.Sands => "World: sands",
        World.Meadows => "World: meadows",
        _ => "World: river",
    };

    /// <summary>
    /// Every page, for <paramref name="art"/> and <paramref name="soundCount"/> sounds. With a
    /// <paramref name="zoom"/> above 1 the folder, world and effect pages show close-ups (the
    /// line-up and the shots on every ground stay at game size).
    /// </summary>
    public static IReadOnlyList<GalleryPage> Build(ArtLibrary art, int soundCount, float zoom = 1f)
    {
        ArgumentNullException.ThrowIfNull(art);
        if (!(zoom >= 1f)) throw new ArgumentOutOfRangeException(nameof(zoom), "a close-up is at least game size");
        var pages = new List<GalleryPage>();

        // Each path once, in its group; a tintable mark goes on top of the picture it marks.
        var worlds = Enum.GetValues<World>().ToDictionary(w => w, _ => new List<Item>());
        var folders = new Dictionary<string, List<Item>>(StringComparer.Ordinal);
        var effects = new List<Item>();
        var tiles = new List<Item>();
        var marks = art.Entries.Where(e => IsMark(art, e)).ToDictionary(e => e.Path[..e.Path.LastIndexOf('/')], e => e.Path, StringComparer.Ordinal);
        foreach (var e in art.Entries)
        {
            if (IsMark(art, e)) continue;
            switch (e.Kind)
            {
                case ArtKind.Effect:
                    effects.Add(new Item(e.Path, [new GalleryLayer(e.Path)], EffectBox(art.Effect(e.Path)), art.Effect(e.Path).Looping ? " (loop)" : "", zoom));
                    continue;
                case ArtKind.Tile:
                    tiles.Add(TileItem(art, e.Path, zoom));
                    continue;
            }
            var layers = new List<GalleryLayer> { new(e.Path, Tint: TintOf(e.Path)) };
            if (marks.TryGetValue(e.Path, out var mark)) layers.Add(new GalleryLayer(mark, Tint: MarkOn, Order: 1));
            var item = SpriteItem(art, layers) with { MaxScale = zoom };
            if (WorldOf(e.Path) is { } world) worlds[world].Add(item);
            else
            {
                var folder = e.Path.Contains('/') ? e.Path[..e.Path.IndexOf('/')] : e.Path;
                if (!folders.TryGetValue(folder, out var list)) folders[folder] = list = new List<Item>();
                list.Add(item);
            }
        }

        if (folders.Remove("Hero", out var hero)) Paginate(pages, "Hero and shield", hero, []);
        pages.AddRange(LineUp(art));
        foreach (var world in Enum.GetValues<World>())
            Paginate(pages, WorldTitle(world), worlds[world].OrderBy(i => FolderRank(i.Layers[0].Path)).ToList(), WorldGround(world));
        foreach (var (folder, title) in Folders)
            if (folders.Remove(folder, out var list)) Paginate(pages, title, list, []);
        foreach (var folder in folders.Keys.Order(StringComparer.Ordinal).ToList())
            Paginate(pages, folder, folders[folder], []);
        pages.AddRange(ShotsOnEveryGround(art));
        // Bursts go off over the ground, so each page of them is on another world's.
        var firstEffects = pages.Count;
        Paginate(pages, "Effects", effects, []);
        for (var i = firstEffects; i < pages.Count; i++)
            pages[i] = pages[i] with { Bands = WorldGround(Enum.GetValues<World>()[(i - firstEffects) % 5]) };
        Paginate(pages, "Tiles, 2 × 2 (a seam shows as a cross)", tiles, []);
        for (var from = 0; from < soundCount; from += SoundsPerPage)
            pages.Add(new GalleryPage(soundCount > SoundsPerPage ? $"Sounds ({from / SoundsPerPage + 1})" : "Sounds", GalleryPageKind.Sounds, [], [], from, Math.Min(SoundsPerPage, soundCount - from)));
        return pages;
    }

    private static bool IsMark(ArtLibrary art, ArtEntry e) =>
        e.Path.EndsWith("/Mark", StringComparison.Ordinal) && art.Contains(e.Path[..e.Path.LastIndexOf('/')]);

    private static Color? TintOf(string path) =>
        path.StartsWith("Hero/Shield/", StringComparison.Ordinal) ? ShieldFull : null;

    private static int FolderRank(string path) =>
        path.StartsWith("Environment/", StringComparison.Ordinal) ? 0
        : path.StartsWith("Objects/", StringComparison.Ordinal) ? 1
        : path.StartsWith("Enemys/", StringComparison.Ordinal) ? 2
        : 3;

    private static IReadOnlyList<GalleryBand> WorldGround(World world) => world == World.River
        ? [new GalleryBand(-HalfW, -HalfH, HalfW, HalfH, world), new GalleryBand(-HalfW * 0.62f, -HalfH, HalfW * 0.62f, HalfH, world, Water: true)]
        : [new GalleryBand(-HalfW, -HalfH, HalfW, HalfH, world)];

    /// <summary>A thing to lay out: its layers and its art box at game size (before any shrinking).</summary>
    /// <param name="MaxScale">Above 1 for a close-up; below 1 for what is never shown whole.</param>
    private sealed record Item(string Label, IReadOnlyList<GalleryLayer> Layers, Vector2 Box, string Note = "", float MaxScale = 1f);

    private static Item SpriteItem(ArtLibrary art, IReadOnlyList<GalleryLayer> layers)
    {
        // The box of every layer's first frame about the cell's centre, shadow included.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var layer in layers)
        {
            var s = art.Get(layer.Path);
            var (lo, hi) = Extent(s, layer.Offset);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
            if (art.Shadow(layer.Path) is { } shadow)
            {
                var (slo, shi) = Extent(shadow, layer.Offset + Style.ShadowOffset);
                min = Vector2.Min(min, slo);
                max = Vector2.Max(max, shi);
            }
        }
        // Draw so that the box's middle is the cell's centre.
        var middle = (min + max) / 2f;
        var shifted = layers.Select(l => l with { Offset = l.Offset - middle }).ToList();
        var label = string.Join("\n", layers.Select(l => l.Path).Distinct());
        return new Item(label, shifted, max - min);
    }

    /// <summary>Where a sprite drawn with its pivot at <paramref name="at"/> reaches.</summary>
    public static (Vector2 Min, Vector2 Max) Extent(Sprite s, Vector2 at)
    {
        var lo = at - s.Pivot * s.Size;
        return (lo, lo + s.Size);
    }

    private static Item TileItem(ArtLibrary art, string path, float zoom)
    {
        var t = art.Tile(path);
        var size = new Vector2(t.Width, t.Height) / Style.PixelsPerUnit * 2f;
        // Two across a page at game size; a close-up shows the pixels.
        return new Item(path, [new GalleryLayer(path)], size, MaxScale: MathF.Min(1f, 2.75f / size.X) * zoom);
    }

    /// <summary>About how far a burst reaches from its centre, so its cell is big enough.</summary>
    public static Vector2 EffectBox(EffectLook look)
    {
        var r = look.Flash is { } f ? f.Size * f.Grow * 0.5f : 0f;
        foreach (var e in look.Emitters)
        {
            var grow = MathF.Max(e.SizeOverLifetimeStart, e.SizeOverLifetimeEnd);
            // Particles slow and fade well before the end of their lives: most of the show is near the middle.
            var travel = e.StartSpeed.Max * e.StartLifetime.Max * 0.4f + e.StartSize.Max * grow * 0.5f;
            var spawn = e.Shape == ParticleShape.Box ? MathF.Max(e.BoxSize.X, e.BoxSize.Y) * 0.5f : e.ShapeRadius;
            r = MathF.Max(r, spawn + travel);
        }
        r = Math.Clamp(r, 0.3f, 1.2f);
        return new Vector2(r * 2f);
    }

    private static float LabelWidth(string label, float size) =>
        label.Split('\n').Max(l => l.Length) * CharWidth * size;

    private static int LabelLines(string label) => label.Count(c => c == '\n') + 1;

    /// <summary>Rows left to right, top to bottom, art boxes standing on a common line with their names under them.</summary>
    private static void Paginate(List<GalleryPage> pages, string title, IReadOnlyList<Item> items, IReadOnlyList<GalleryBand> bands)
    {
        if (items.Count == 0) return;
        var width = HalfW * 2f - 2f * Margin;
        var maxArt = new Vector2(width - Gap, (ContentTop - ContentBottom) * 0.62f);
        var first = pages.Count;
        var cells = new List<GalleryCell>();
        var row = new List<(Item Item, float Scale, float CellW, float LabelSize)>();
        var top = ContentTop;

        void Flush()
        {
            if (row.Count == 0) return;
            var artH = row.Max(r => r.Item.Box.Y * r.Scale);
            var labelH = row.Max(r => LabelLines(r.Item.Label + r.Item.Note) * r.LabelSize * 1.2f);
            if (top - (artH + labelH + Gap) < ContentBottom && cells.Count > 0)
            {
                pages.Add(new GalleryPage(title, GalleryPageKind.Art, cells, bands));
                cells = new List<GalleryCell>();
                top = ContentTop;
            }
            var used = row.Sum(r => r.CellW);
            var x = -HalfW + Margin + (width - used) / 2f;
            var baseline = top - artH;
            foreach (var (item, scale, cellW, labelSize) in row)
            {
                var art = item.Box * scale;
                var centre = new Vector2(x + cellW / 2f, baseline + art.Y / 2f);
                cells.Add(new GalleryCell(item.Label + item.Note, item.Layers, centre, art, scale, labelSize));
                x += cellW;
            }
            top = baseline - labelH - Gap;
            row.Clear();
        }

        var rowW = 0f;
        foreach (var given in items)
        {
            var scale = MathF.Min(given.MaxScale, MathF.Min(maxArt.X / MathF.Max(given.Box.X, 1e-3f), maxArt.Y / MathF.Max(given.Box.Y, 1e-3f)));
            // A picture not at game size says so, or its size would mislead.
            var item = MathF.Abs(scale - 1f) > 0.001f ? given with { Note = given.Note + $" (×{scale:0.##})" } : given;
            var natural = LabelWidth(item.Label + item.Note, MaxLabel);
            var cellW = MathF.Min(width, MathF.Max(item.Box.X * scale, MathF.Max(MathF.Min(natural, 1.5f), LabelWidth(item.Label + item.Note, MinLabel))) + Gap);
            var labelSize = Math.Clamp((cellW - Gap) / MathF.Max(natural / MaxLabel, 1e-3f), MinLabel, MaxLabel);
            if (rowW + cellW > width && row.Count > 0)
            {
                Flush();
                rowW = 0f;
            }
            row.Add((item, scale, cellW, labelSize));
            rowW += cellW;
        }
        Flush();
        if (cells.Count > 0) pages.Add(new GalleryPage(title, GalleryPageKind.Art, cells, bands));
        var made = pages.Count - first;
        if (made > 1)
            for (var i = first; i < pages.Count; i++)
                pages[i] = pages[i] with { Title = $"{title} ({i - first + 1}/{made})" };
    }

    /// <summary>Things side by side at game size: the hero armed and shielded, a formation, a gate, pads lit and unlit.</summary>
    private static IEnumerable<GalleryPage> LineUp(ArtLibrary art)
    {
        var hero = ArtPaths.Hero(HeroLook.Standard);
        var cells = new List<(string Label, GalleryLayer[] Layers, float Width)>
        {
            ("hero + DobleBullet + shots", [new(hero), new(ResourcePaths.Weapons.DobleBullet, new Vector2(0, -0.05f), Order: 1), new(ResourcePaths.Bullets.HeroBullet, new Vector2(-0.1f, 0.75f)), new(ResourcePaths.Bullets.HeroBullet, new Vector2(0.1f, 0.75f))], 1.5f),
            ("hero + Catapult + primary fire", [new(ArtPaths.Hero(HeroLook.Silver)), new(ResourcePaths.Weapons.Catapult, new Vector2(0, -0.05f), Order: 1), new(ResourcePaths.Bullets.BuletSimple, new Vector2(0, 0.8f)), new(ResourcePaths.Bullets.BuletSimple, new Vector2(-0.16f, 0.68f)), new(ResourcePaths.Bullets.BuletSimple, new Vector2(0.16f, 0.68f))], 1.5f),
            ("hero + RocketBigX + rocket", [new(ArtPaths.Hero(HeroLook.Blue)), new(ResourcePaths.Weapons.RocketBigX, new Vector2(0, -0.05f), Order: 1), new(ResourcePaths.Bullets.HeroRocketB, new Vector2(0.05f, 0.9f))], 1.5f),
            ("hero in full shield", [new(hero), new(ArtPaths.ShieldCircle, Tint: ShieldFull, Order: 2)], 1.5f),
            ("hero, shield nearly gone", [new(ArtPaths.Hero(HeroLook.Red)), new(ArtPaths.ShieldCircle, Tint: ShieldWorn, Order: 2)], 1.5f),
            ("wingman + guest", [new(ResourcePaths.Objects.Helper, new Vector2(-0.45f, 0)), new(ResourcePaths.Objects.Guest, new Vector2(0.45f, 0))], 1.5f),
            ("bonus pods after 0, 1 and 2 hits", [new(BonusPainter.Path("WeaponX2"), new Vector2(-0.8f, 0)), new(BonusPainter.Path("MonetBig"), Vector2.Zero), new(BonusPainter.Crack1, Vector2.Zero, Order: 1), new(BonusPainter.Path("Lives"), new Vector2(0.8f, 0)), new(BonusPainter.Crack2, new Vector2(0.8f, 0), Order: 1)], 3f),
            ("five small beetles in a 2-unit V", Enumerable.Range(0, 5).Select(i => new GalleryLayer(ResourcePaths.Enemys.OnionBagM, new Vector2((i - 2) * 0.5f, -MathF.Abs(i - 2) * 0.3f))).ToArray(), 3f),
            ("big beetle, bee, fly, mosquito", [new(ResourcePaths.Enemys.OnionBagB, new Vector2(-0.9f, 0)), new(ResourcePaths.Enemys.Bee, new Vector2(-0.15f, 0)), new(ResourcePaths.Enemys.Fly, new Vector2(0.45f, 0)), new(ResourcePaths.Enemys.Mosquito, new Vector2(0.95f, 0))], 3f),
            ("bee shots, beetle bombs, tower shot near the hero", [new(hero, new Vector2(0, -0.35f)), new(ResourcePaths.Bullets.BeeBulet, new Vector2(-0.5f, 0.4f)), new(ResourcePaths.Bullets.BagBulet, new Vector2(0.1f, 0.55f)), new(ResourcePaths.Bullets.TowerBulletS, new Vector2(0.6f, 0.35f)), new(ResourcePaths.Bullets.BuletSimple, new Vector2(0f, 0.15f))], 3f),
            ("laser gate 1.2 apart", [new(ArtPaths.Laser, new Vector2(-0.6f, 0)), new(ArtPaths.LaserRight, new Vector2(0.6f, 0))], 3f),
            ("delivery point off and on", [new(ResourcePaths.Objects.PlaceXOnion, new Vector2(-0.75f, 0)), new(ArtPaths.PlaceMark(ResourcePaths.Objects.PlaceXOnion), new Vector2(-0.75f, 0), MarkOff, 1), new(ResourcePaths.Objects.PlaceXOnion, new Vector2(0.75f, 0)), new(ArtPaths.PlaceMark(ResourcePaths.Objects.PlaceXOnion), new Vector2(0.75f, 0), MarkOn, 1)], 3f),
        };
        var items = new List<Item>();
        foreach (var (label, layers, _) in cells)
        {
            // A line-up needs all its pieces; one missing is left out rather than shown wrong.
            if (!layers.All(l => art.Contains(l.Path))) continue;
            items.Add(SpriteItem(art, layers) with { Label = label + "\n" + string.Join(", ", layers.Select(l => Leaf(l.Path)).Distinct()) });
        }
        var pages = new List<GalleryPage>();
        Paginate(pages, "Line-up at game size", items, [new GalleryBand(-HalfW, -HalfH, HalfW, HalfH, World.Meadows)]);
        return pages;
    }

    private static string Leaf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Every shot on every world's ground, a band each: readable everywhere or not.</summary>
    private static IEnumerable<GalleryPage> ShotsOnEveryGround(ArtLibrary art)
    {
        var shots = art.Entries.Where(e => e.Path.StartsWith("Bullets/", StringComparison.Ordinal) && e.Kind is ArtKind.Sprite or ArtKind.Animation).Select(e => e.Path).ToList();
        if (shots.Count == 0) yield break;
        var worlds = Enum.GetValues<World>();
        var bandH = (ContentTop - ContentBottom) / worlds.Length;
        var bands = new List<GalleryBand>();
        var cells = new List<GalleryCell>();
        var cellW = (HalfW * 2f - 2f * Margin) / shots.Count;
        for (var w = 0; w < worlds.Length; w++)
        {
            var top = ContentTop - w * bandH;
            bands.Add(new GalleryBand(-HalfW, top - bandH, HalfW, top, worlds[w], Water: worlds[w] == World.River));
            for (var i = 0; i < shots.Count; i++)
            {
                var item = SpriteItem(art, [new GalleryLayer(shots[i])]);
                var scale = MathF.Min(1f, MathF.Min((cellW - 0.04f) / item.Box.X, bandH * 0.6f / item.Box.Y));
                var centre = new Vector2(-HalfW + Margin + cellW * (i + 0.5f), top - bandH * 0.4f);
                cells.Add(new GalleryCell(Leaf(shots[i]), item.Layers, centre, item.Box * scale, scale, Math.Clamp((cellW - 0.04f) / (Leaf(shots[i]).Length * CharWidth), 0.06f, 0.1f)));
            }
        }
        yield return new GalleryPage("Shots on every ground", GalleryPageKind.Art, cells, bands);
    }
}
