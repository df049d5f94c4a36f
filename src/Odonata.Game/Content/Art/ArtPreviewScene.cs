/*
 * Lays out painted art on numbered developer pages so it can be checked on screen. The page list
 * is plain data, built once when the class is first used: a page holds rows, a row holds cells,
 * and a cell holds layers that share one scale. Register hands the engine a callback that runs
 * Build for one page; Build sets up the camera and ground, then walks the rows from the top down
 * and lets PlaceCell turn layers into game objects. After that the two small behaviours at the end
 * keep frames cycling and effects replaying, driven by the engine's game clock.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>
/// A developer scene that lays out the painted art a page at a time: sprites in a grid at their
/// game size with their shadows, frames cycling, effects replaying, world pages on their ground.
/// </summary>
public static class ArtPreviewScene
{
    public const string Name = "ArtPreview";

    private static readonly Color Neutral = new(0.44f, 0.46f, 0.44f);

    /// <summary>
    /// Offset is in world units before the cell is scaled, while Scale resizes only this layer's
    /// sprite. Order is multiplied by ten when drawn, which leaves room for a shadow just beneath
    /// each sprite.
    /// </summary>
    private sealed record Layer(string Path, Vector2 Offset = default, Color? Tint = null, float Scale = 1f, int Order = 0);

    private sealed record Cell(IReadOnlyList<Layer> Layers)
    {
        /// <summary>
        /// Lets a bare art path stand where a Cell is expected, so the page tables below can mix
        /// plain strings with stacked cells in one list.
        /// </summary>
        public static implicit operator Cell(string path) => new([new Layer(path)]);
    }

    /// <summary>
    /// Height is in world units and is used as given: Build stacks rows downward without fitting
    /// their sum to the view, so add up the heights when adding a row. A Ground here covers the
    /// page's ground for this row's strip only.
    /// </summary>
    private sealed record Row(float Height, IReadOnlyList<Cell> Cells, World? Ground = null);

    /// <summary>
    /// A null Ground leaves the camera's background colour showing, and Water matters only when
    /// Ground is set. An empty Rows list has a special meaning: Build shows the tile sheet instead.
    /// </summary>
    private sealed record Page(string Title, IReadOnlyList<Row> Rows, World? Ground = null, bool Water = false);

    private static Cell Stack(params Layer[] layers) => new(layers);

    /// <summary>
    /// Places copies of one sprite in a V with the middle highest. For count 5 and width 2 the x
    /// offsets are -1, -0.5, 0, 0.5, 1 and the y offsets -0.6, -0.3, 0, -0.3, -0.6.
    /// </summary>
    private static Cell Formation(string path, int count, float width)
    {
        var layers = new List<Layer>();
        for (var i = 0; i < count; i++)
        {
            // Index measured from the middle of the group, so an even count gives halves: two
            // copies get -0.5 and 0.5.
            var k = i - (count - 1) / 2f;
            // Dividing by the number of gaps puts the outer copies exactly width apart. The floor
            // of 1 keeps a single copy at offset 0 instead of dividing zero by zero.
            layers.Add(new Layer(path, new Vector2(k * width / Math.Max(1, count - 1), -MathF.Abs(k) * 0.3f)));
        }
        return new Cell(layers);
    }

    /// <summary>
    /// These four tints must stay above Pages: static initialisers run in textual order, and
    /// BuildPages copies the colours into its layers, so declared later they would still hold
    /// default values.
    /// </summary>
    private static readonly Color Full = new(1f, 0.92f, 0.2f);
    private static readonly Color Worn = new(1f, 0.25f, 0.2f);
    private static readonly Color Off = new(1f, 0.3f, 0.25f);
    private static readonly Color On = new(0.35f, 1f, 0.4f);

    /// <summary>
    /// Filled once during type initialisation, so an exception while building any page surfaces as
    /// a TypeInitializationException at the first use of the class.
    /// </summary>
    private static IReadOnlyList<Page> Pages { get; } = BuildPages();

    public static int PageCount => Pages.Count;

    /// <summary>
    /// Clamps out-of-range numbers to the first or last title, whereas Build wraps them around. The
    /// two refer to the same page for 0 to PageCount - 1.
    /// </summary>
    public static string PageTitle(int page) => Pages[Math.Clamp(page, 0, Pages.Count - 1)].Title;

    /// <summary>
    /// The page number is captured here, so the callback builds this same page each time it runs.
    /// </summary>
    public static void Register(Odonata.Engine.Engine engine, int page) => engine.Scenes.Register(Name, scene => Build(scene, page));

    /// <summary>
    /// List order is the page number: heroes at 0, then the worlds, then the fixed pages. Inserting
    /// a page shifts the numbers of those after it.
    /// </summary>
    private static IReadOnlyList<Page> BuildPages()
    {
        var pages = new List<Page>
        {
            new("Hero and friends",
            [
                new Row(1.2f, [ArtPaths.Hero(HeroLook.Standard), ArtPaths.Hero(HeroLook.Silver), ArtPaths.Hero(HeroLook.Black)]),
                new Row(1.2f, [ArtPaths.Hero(HeroLook.Red), ArtPaths.Hero(HeroLook.Rainbow), ArtPaths.Hero(HeroLook.Blue)]),
                new Row(1.45f,
                [
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Standard)), new Layer(ArtPaths.ShieldCircle, Tint: Full, Order: 2)),
                    Stack(new Layer(ArtPaths.ShieldPoint, Tint: Full), new Layer(ArtPaths.ShieldStar, new Vector2(0.25f, 0.25f), Full)),
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Red)), new Layer(ArtPaths.ShieldCircle, Tint: Worn, Order: 2)),
                ]),
                new Row(1.05f, ["Objects/Helper", "Objects/Guest", "Objects/Guest2", "Objects/Guest3"]),
                new Row(1.3f,
                [
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Standard)), new Layer("Weapons/DobleRocket", new Vector2(0, -0.38f), Order: 1)),
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Blue)), new Layer("Weapons/RocketBigX", new Vector2(0, -0.35f), Order: 1)),
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Black)), new Layer("Weapons/Napalm", new Vector2(0, -0.38f), Order: 1)),
                ], World.Meadows),
                new Row(1.3f,
                [
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Silver)), new Layer("Weapons/Catapult", new Vector2(0, -0.38f), Order: 1), new Layer("Bullets/BuletSimple", new Vector2(0, 0.6f)), new Layer("Bullets/BuletSimple", new Vector2(-0.15f, 0.5f)), new Layer("Bullets/BuletSimple", new Vector2(0.15f, 0.5f))),
                    Stack(new Layer(ArtPaths.Hero(HeroLook.Rainbow)), new Layer("Weapons/DobleBullet", new Vector2(0, -0.38f), Order: 1), new Layer("Bullets/HeroBullet", new Vector2(-0.1f, 0.6f)), new Layer("Bullets/HeroBullet", new Vector2(0.1f, 0.6f))),
                ], World.River),
            ]),
        };
        // One page per enum value, so a new World gets a page by itself, provided WorldPage can
        // find its place in the catalog.
        foreach (var world in Enum.GetValues<World>()) pages.Add(WorldPage(world));
        pages.Add(new Page("Enemies",
        [
            new Row(1.2f, ["Enemys/SwampBagM", "Enemys/StoneBagM", "Enemys/SandBagM", "Enemys/OnionBagM", "Enemys/RiverBagM"]),
            new Row(1.5f, ["Enemys/SwampBagB", "Enemys/StoneBagB", "Enemys/SandBagB"]),
            new Row(1.5f, ["Enemys/OnionBagB", "Enemys/RiverBagB", ArtPaths.TowerBag]),
            new Row(1.1f, ["Enemys/SwampBee", "Enemys/StoneBee", "Enemys/SandBee", "Enemys/Bee", "Enemys/RiverBee"]),
            new Row(1.1f, ["Enemys/Fly", "Enemys/Mosquito", "Enemys/MosquitoBlack", "Enemys/Mouse"]),
            new Row(1.2f, [ArtPaths.ButterFly, ArtPaths.Laser, ArtPaths.LaserRight]),
            new Row(1.2f, [Formation("Enemys/OnionBagM", 5, 2f), Formation("Enemys/Fly", 2, 0.8f)]),
        ]));
        pages.Add(new Page("Shots and weapons",
        [
            new Row(0.8f, ["Bullets/BuletSimple", "Bullets/HeroBullet", "Bullets/HeroRocket", "Bullets/HeroRocketB", "Bullets/CatBullet", "Bullets/CatBulletSmall", "Bullets/Napalm"]),
            new Row(0.75f, ["Bullets/BagBulet", "Bullets/BeeBulet", "Bullets/TowerBulletS", "Bullets/HeroBullet", "Bullets/BuletSimple"], World.Swamp),
            new Row(0.75f, ["Bullets/BagBulet", "Bullets/BeeBulet", "Bullets/TowerBulletS", "Bullets/HeroBullet", "Bullets/BuletSimple"], World.Rocks),
            new Row(0.75f, ["Bullets/BagBulet", "Bullets/BeeBulet", "Bullets/TowerBulletS", "Bullets/HeroBullet", "Bullets/BuletSimple"], World.Sands),
            new Row(0.75f, ["Bullets/BagBulet", "Bullets/BeeBulet", "Bullets/TowerBulletS", "Bullets/HeroBullet", "Bullets/BuletSimple"], World.Meadows),
            new Row(0.75f, ["Bullets/BagBulet", "Bullets/BeeBulet", "Bullets/TowerBulletS", "Bullets/HeroBullet", "Bullets/BuletSimple"], World.River),
            new Row(0.9f, ["Weapons/DobleBullet", "Weapons/DobleRocket", "Weapons/Catapult"]),
            new Row(0.9f, ["Weapons/RocketBig", "Weapons/RocketBigX", "Weapons/Napalm"]),
            new Row(1.0f, ["Weapons/Help", Stack(new Layer("Bullets/Napalm"), new Layer(ArtPaths.NapalmFire, new Vector2(-0.6f, 0)), new Layer(ArtPaths.NapalmFire, new Vector2(0.6f, 0)))], World.Swamp),
        ]));
        pages.Add(new Page("Mission objects",
        [
            new Row(1.0f, ["Objects/Bonus", "Objects/Fugas", "Objects/Box"], World.Sands),
            new Row(1.8f,
            [
                Stack(new Layer("Objects/PlaceXSwamp"), new Layer(ArtPaths.PlaceMark("Objects/PlaceXSwamp"), Tint: Off, Order: 1)),
                Stack(new Layer("Objects/PlaceXStone"), new Layer(ArtPaths.PlaceMark("Objects/PlaceXStone"), Tint: On, Order: 1)),
            ], World.Rocks),
            new Row(1.8f,
            [
                Stack(new Layer("Objects/PlaceXSand"), new Layer(ArtPaths.PlaceMark("Objects/PlaceXSand"), Tint: Off, Order: 1)),
                Stack(new Layer("Objects/PlaceXOnion"), new Layer(ArtPaths.PlaceMark("Objects/PlaceXOnion"), Tint: On, Order: 1)),
            ], World.Meadows),
            new Row(1.8f, [Stack(new Layer("Objects/PlaceXRiver"), new Layer(ArtPaths.PlaceMark("Objects/PlaceXRiver"), Tint: On, Order: 1))], World.River),
            new Row(2.8f, ["Objects/Boss2Splash"], World.Swamp),
        ]));
        var effects = new[]
        {
            "Exp/ExplodeSmall", "Exp/ExpBullet", "Exp/ExpCatM", "Exp/ExplodeSmall2", "Exp/ExplodeFly2", "Exp/ExplodeMosquito2",
            "Exp/ExplodeBee2", "Exp/ExplodeBag2", "Exp/WoodExplode", "Exp/Fire", "Exp/SwampFire", "Exp/ExpBonusX2",
            "Exp/ExpW2", "Exp/ExpMonet5", "Exp/ExpMonet50", "Exp/ExpLives", "Exp/Salut", ArtPaths.EffectGlint,
        };
        var rows = new List<Row>();
        // Cuts the list into rows of three; the 18 effects give six rows. A count not divisible by
        // three would leave a shorter last row with wider cells. The cast is needed because Select
        // would otherwise yield strings, which do not convert as a list.
        for (var i = 0; i < effects.Length; i += 3) rows.Add(new Row(1.2f, effects.Skip(i).Take(3).Select(p => (Cell)p).ToList()));
        rows.Add(new Row(1.9f, ["Exp/ExpRocketBig", "Exp/ExpTowerS", "Exp/ExplodeBoss1"]));
        pages.Add(new Page("Effects", rows));
        pages.Add(new Page("Big blasts",
        [
            new Row(2.4f, ["Exp/ExplodeBag", "Exp/ExplodeBig"]),
            new Row(2.4f, ["Exp/ExpTowerSD", "Exp/FugasExp"]),
            new Row(3.2f, ["Exp/BossBigExp"]),
        ], World.Rocks));
        pages.Add(new Page("Interface",
        [
            new Row(2.6f, [Stack(new Layer(ArtPaths.UiPanel), new Layer(ArtPaths.UiButton, new Vector2(0, -0.5f), Order: 1), new Layer(ArtPaths.UiMessage, new Vector2(0, 0.4f), Scale: 0.6f, Order: 1))]),
            new Row(0.7f, [ArtPaths.UiButton, ArtPaths.UiButtonPressed]),
            new Row(0.7f, [ArtPaths.UiButtonDisabled, ArtPaths.UiPause, ArtPaths.UiCountdown]),
            new Row(0.6f, [Stack(new Layer(ArtPaths.UiLivesFrame), new Layer(ArtPaths.UiLivesFill, new Vector2(0.06f, 0), Order: 1))]),
            new Row(0.6f, [Stack(new Layer(ArtPaths.UiLostFrame), new Layer(ArtPaths.UiLostFill, new Vector2(0.06f, 0), Order: 1))]),
            new Row(0.6f, [Stack(new Layer(ArtPaths.UiBossFrame), new Layer(ArtPaths.UiBossFill, new Vector2(0.06f, 0), Order: 1))]),
            new Row(0.6f, [ArtPaths.UiCoin, ArtPaths.UiCrystal, ArtPaths.UiBullets, ArtPaths.UiRockets, ArtPaths.UiDoubleRockets]),
            new Row(0.6f, [ArtPaths.UiShells, ArtPaths.UiNapalm, ArtPaths.UiHeart, ArtPaths.UiSkull]),
            new Row(1.2f, [ArtPaths.UiMessage], World.Meadows),
        ]));
        // The empty row list is the signal that sends Build to TilesPage, which reads the tiles
        // from the art library.
        pages.Add(new Page("Tiles", []));
        return pages;
    }

    /// <summary>
    /// Gathers what belongs to one world. The bestiary names double as art paths here, so they must
    /// match entries in the art library.
    /// </summary>
    private static Page WorldPage(World world)
    {
        var small = Bestiary.SmallBeetle(world).Name;
        var big = Bestiary.BigBeetle(world).Name;
        var bee = Bestiary.Bee(world).Name;
        var fly = world == World.Rocks ? "Enemys/Mouse" : "Enemys/Fly";
        var mosquito = world is World.Rocks or World.Sands ? "Enemys/MosquitoBlack" : "Enemys/Mosquito";
        // First throws when the catalog has no place for this world, which would stop the whole
        // page list from being built.
        var place = Catalog.Places.First(p => p.World == world).Path;
        var tower = Stack(new Layer(Catalog.TowerPath(world)), new Layer(ArtPaths.TowerBag, new Vector2(0, 0.02f), Order: 2));
        // The last arm serves River and also any World value without an arm of its own. Each arm
        // needs four entries, since the rows below index 0 to 3.
        IReadOnlyList<Cell> scenery = world switch
        {
            World.Swamp => ["Environment/Tree", "Environment/Torf", "Environment/WaterSplash", "Environment/Stones"],
            World.Rocks => ["Environment/StoneTree", "Environment/Skelet", "Environment/StoneSplash", "Environment/StonesStone"],
            World.Sands => ["Environment/Palm", "Environment/SandTree", "Environment/SandSplash", "Environment/SandSplash2"],
            World.Meadows => ["Environment/Kust", "Objects/Box", "Environment/OnionSplash", "Environment/OnionSplash2"],
            _ => ["Environment/StonesRiver2", "Objects/Guest3", "Environment/StonesRiver", "Objects/Fugas"],
        };
        // The row heights add up to 8.95 units, to which Build adds a 0.15 margin at the top. Only
        // River asks for the water tile as its page ground.
        return new Page($"World: {world}",
        [
            new Row(2.3f, [scenery[0], scenery[1]]),
            new Row(1.5f, [scenery[2], scenery[3], tower]),
            new Row(1.15f, [small, big, bee]),
            new Row(1.0f, [fly, mosquito, "Objects/Bonus", ArtPaths.Hero(HeroLook.Standard)]),
            new Row(1.2f, [Formation(small, 5, 2f), Stack(new Layer(ArtPaths.Laser, new Vector2(-0.6f, 0)), new Layer(ArtPaths.LaserRight, new Vector2(0.6f, 0)))]),
            new Row(1.8f, [Stack(new Layer(place), new Layer(ArtPaths.PlaceMark(place), Tint: On, Order: 1)), "Exp/ExplodeSmall2"]),
        ], world, Water: world == World.River);
    }

    /// <summary>Builds page <paramref name="page"/> (wrapped into range) into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene, int page)
    {
        var engine = scene.Engine;
        var art = ArtLibrary.Shared;
        var camera = new GameObject(engine, "Camera");
        // Sprites are all placed at z 0, so the camera stands back from that plane.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Neutral;
        // The remainder keeps the sign of its left operand in C#, hence the second step. With 12
        // pages, -1 gives -1, then 11, the last page; 12 gives 0.
        var index = ((page % Pages.Count) + Pages.Count) % Pages.Count;
        var p = Pages[index];
        var halfW = Camera.DefaultViewWidth / 2f;
        var halfH = Camera.DefaultViewHeight / 2f;

        // Sorting orders keep the backdrop in place: page ground at -100, row ground at -90 over
        // it, and layers of Order 0 or more with their shadows from -1 upward.
        if (p.Ground is { } ground) Ground(engine, art, ground, -halfW, -halfH, halfW, halfH, -100, p.Water);

        if (p.Rows.Count == 0)
        {
            TilesPage(engine, art, halfW, halfH);
            return;
        }

        var top = halfH - 0.15f;
        foreach (var row in p.Rows)
        {
            // Here top is the upper edge of the current row and drops by the row's height at the
            // end of each pass.
            var y = top - row.Height / 2f;
            if (row.Ground is { } g) Ground(engine, art, g, -halfW, top - row.Height, halfW, top, -90);
            // Cells share the full view width equally, so a row with fewer cells gives each more
            // room.
            var cellW = Camera.DefaultViewWidth / row.Cells.Count;
            for (var c = 0; c < row.Cells.Count; c++)
            {
                var centre = new Vector2(-halfW + cellW * (c + 0.5f), y);
                // The 0.94 leaves a gap of six percent between neighbouring cells and rows.
                PlaceCell(engine, art, row.Cells[c], centre, cellW * 0.94f, row.Height * 0.94f);
            }
            top -= row.Height;
        }
    }

    private static void PlaceCell(Odonata.Engine.Engine engine, ArtLibrary art, Cell cell, Vector2 centre, float width, float height)
    {
        // One scale for the whole cell: the biggest layer fits, the rest keep their proportion.
        var scale = 1f;
        // Scale starts at 1 and can only fall, so small art keeps its game size and only oversized
        // cells shrink. A layer for which TryGet finds nothing is left out of the measurement, but
        // the second loop still visits it.
        foreach (var layer in cell.Layers)
        {
            if (!art.TryGet(layer.Path, out var s)) continue;
            // The cell is centred, so an offset costs room on both sides and counts twice: a layer
            // 1 wide, shifted by 0.6, needs a width of 2.2.
            var size = s.Size * layer.Scale + new Vector2(MathF.Abs(layer.Offset.X), MathF.Abs(layer.Offset.Y)) * 2f;
            scale = MathF.Min(scale, MathF.Min(width / size.X, height / size.Y));
        }
        foreach (var layer in cell.Layers)
        {
            // Offsets shrink with the cell but ignore the layer's own scale, so the layers keep
            // their arrangement. In a cell scaled by 0.5, a layer with Scale 0.6 is drawn at 0.3
            // and an offset of 0.4 becomes 0.2.
            var at = centre + layer.Offset * scale;
            var k = scale * layer.Scale;
            var entry = art.Entry(layer.Path);
            // An effect takes only its position from the layer; scale, tint and order are not
            // passed on. The holder object stays in place while Replay spawns the visible
            // instances.
            if (entry.Kind == ArtKind.Effect)
            {
                var looper = new GameObject(engine, "Replay " + layer.Path);
                looper.Transform.Position = new Vector3(at, 0);
                looper.AddComponent<Replay>().Look = art.Effect(layer.Path);
                continue;
            }
            var frames = art.Frames(layer.Path);
            // The shadow sorts one below its own sprite yet above lower layers: Order 1 puts it at
            // 9, between sprites at 0 and 10. Its offset is scaled too, so it stays in proportion
            // to the sprite.
            if (art.Shadow(layer.Path) is { } shadow)
                SpriteAt(engine, shadow, at + Style.ShadowOffset * k, k, null, layer.Order * 10 - 1);
            var renderer = SpriteAt(engine, frames[0], at, k, layer.Tint, layer.Order * 10);
            if (frames.Count > 1)
            {
                var book = renderer.GameObject.AddComponent<FlipBook>();
                book.Frames = frames;
                // Entries without a positive rate fall back to 8 frames per second; FlipBook's own
                // default is overwritten either way.
                book.FramesPerSecond = entry.FramesPerSecond > 0 ? entry.FramesPerSecond : 8f;
                // Derives a start point in the range 0 to 1 from the position, so copies of one
                // sprite do not flap in step and the result repeats on each build. Adding 1
                // handles negatives: at (-1, 0), -7.3 leaves -0.3, which becomes 0.7.
                book.Phase = (float)((at.X * 7.3f + at.Y * 3.1f) % 1f + 1f) % 1f;
            }
        }
    }

    /// <summary>
    /// Everything lands at z 0, so overlap is decided by the sorting order alone. A null tint
    /// leaves the renderer's own colour, and the renderer is returned so that a caller can attach
    /// more to its object.
    /// </summary>
    private static SpriteRenderer SpriteAt(Odonata.Engine.Engine engine, Sprite sprite, Vector2 at, float scale, Color? tint, int order)
    {
        var go = new GameObject(engine, sprite.Name);
        go.Transform.Position = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (tint is { } t) r.Color = t;
        return r;
    }

    /// <summary>Covers a rectangle with a world's ground, a tile at a time.</summary>
    private static void Ground(Odonata.Engine.Engine engine, ArtLibrary art, World world, float x0, float y0, float x1, float y1, int order, bool water = false)
    {
        var texture = art.Tile(water ? ArtPaths.Water(world) : ArtPaths.Ground(world));
        // The width serves as the step in both directions, so ground textures are expected to be
        // square.
        var tile = texture.Width / Style.PixelsPerUnit;
        // Works down from the top edge. The small tolerance stops rounding error from adding a
        // sliver of a tile at the far edge.
        for (var y = y1; y > y0 + 1e-3f; y -= tile)
        {
            for (var x = x0; x < x1 - 1e-3f; x += tile)
            {
                // Trims the last column and row to the rectangle: a tile of 2 across a span of 5
                // gives widths 2, 2 and 1.
                var w = MathF.Min(tile, x1 - x);
                var h = MathF.Min(tile, y - y0);
                // Converting to pixels truncates, so the minimum of 1 keeps a very thin strip from
                // becoming an empty rectangle.
                var rect = new RectInt(0, 0, Math.Max(1, (int)(w * Style.PixelsPerUnit)), Math.Max(1, (int)(h * Style.PixelsPerUnit)));
                // The pivot is the top-left corner, matching the loops, which step right and down
                // from there.
                var sprite = new Sprite(texture, rect, new Vector2(0, 1), Style.PixelsPerUnit, texture.Name);
                SpriteAt(engine, sprite, new Vector2(x, y), 1f, null, order);
            }
        }
    }

    private static void TilesPage(Odonata.Engine.Engine engine, ArtLibrary art, float halfW, float halfH)
    {
        // Each tile twice by twice at half scale, so a seam would show as a cross.
        var tiles = art.Entries.Where(e => e.Kind == ArtKind.Tile).Select(e => art.Tile(e.Path)).ToList();
        // Two columns, with the row count rounded up: five tiles make three rows.
        var cell = new Vector2(Camera.DefaultViewWidth / 2f, Camera.DefaultViewHeight / MathF.Ceiling(tiles.Count / 2f));
        for (var i = 0; i < tiles.Count; i++)
        {
            // The remainder picks the column and integer division the row, so tile 3 goes to the
            // right column of the second row.
            var centre = new Vector2(-halfW + cell.X * (i % 2 + 0.5f), halfH - cell.Y * (i / 2 + 0.5f));
            var t = tiles[i];
            // Height of one copy. Two copies together take 92 percent of the cell's shorter side.
            var size = MathF.Min(cell.X, cell.Y) * 0.46f;
            var k = size / (t.Height / Style.PixelsPerUnit);
            var pw = t.Width / Style.PixelsPerUnit * k;
            for (var dy = 0; dy < 2; dy++)
                for (var dx = 0; dx < 2; dx++)
                {
                    var sprite = new Sprite(t, null, new Vector2(0, 1), Style.PixelsPerUnit, t.Name);
                    // With a top-left pivot, these offsets make the four copies meet exactly at
                    // the cell centre: columns start at -pw and 0, rows at size and 0.
                    SpriteAt(engine, sprite, centre + new Vector2(-pw + dx * pw, size - dy * size), k, null, 0);
                }
        }
    }

    /// <summary>Cycles a sprite renderer through frames.</summary>
    private sealed class FlipBook : Behaviour
    {
        public IReadOnlyList<Sprite> Frames = [];
        public float FramesPerSecond = 12f;
        /// <summary>
        /// Starting point as a fraction of the whole cycle, not in frames or seconds.
        /// </summary>
        public float Phase;

        protected override void Update()
        {
            // Also protects the remainder below from a zero divisor.
            if (Frames.Count == 0) return;
            // With 4 frames at 8 per second and Phase 0.5, one second gives 8 + 2 = 10, and 10
            // modulo 4 shows frame 2.
            var t = (float)GameObject.Engine.Clock.GameTime * FramesPerSecond + Phase * Frames.Count;
            var i = (int)t % Frames.Count;
            // Requires a SpriteRenderer on the same object; PlaceCell ensures this by adding the
            // FlipBook to the renderer's own object.
            GameObject.GetComponent<SpriteRenderer>()!.Sprite = Frames[i];
        }
    }

    /// <summary>Plays an effect again and again at its spot.</summary>
    private sealed class Replay : Behaviour
    {
        public EffectLook? Look;
        private GameObject? _current;
        /// <summary>
        /// Game time of the next start. It begins at 0, so the first update with a Look plays at
        /// once.
        /// </summary>
        private float _next;

        protected override void Update()
        {
            if (Look is null) return;
            var now = (float)GameObject.Engine.Clock.GameTime;
            // A looping effect is started once and then left running, since restarting it would
            // break its loop.
            if (_current is not null && Look.Looping) return;
            if (now < _next) return;
            // Removes the previous instance first, so replays do not pile up at the spot.
            if (_current is not null) GameObject.Destroy(_current);
            _current = Look.Instantiate(GameObject.Engine, Transform.Position, null, 20);
            // Waits for the effect to end plus a 0.3 second pause, but at least 1.2 seconds: a
            // lifetime of 0.5 restarts after 1.2, a lifetime of 2 after 2.3.
            _next = now + MathF.Max(1.2f, Look.Lifetime + 0.3f);
        }
    }
}
