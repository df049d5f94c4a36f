/*
 * Lists what the game paints as jobs: a resource path, an atlas group and a delegate that does the
 * painting. Pictures gathers its own entries and those of the other painters into one list, then
 * passes it through Separation.Apply; Tiles does the same for repeating textures, without groups
 * or that last step. Building the lists does not paint the pictures, as the delegates wait until a
 * caller runs them. UnderScenery tells which tiles belong on the scenery's page, from a set that
 * shares its terrain entries with Tiles.
 */
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>What a resource path holds.</summary>
public enum ArtKind
{
    /// <summary>One still picture.</summary>
    Sprite,
    /// <summary>A loop of frames (wing flaps, charging, blinking); <see cref="ArtLibrary.Get"/> gives the first.</summary>
    Animation,
    /// <summary>A particle burst or flame.</summary>
    Effect,
    /// <summary>A texture that repeats: ground, water, the laser arc.</summary>
    Tile,
}

/// <summary>Which atlas a picture goes to: things drawn together share a texture.</summary>
public enum AtlasGroup
{
    /// <summary>
    /// Besides the creatures this takes shots, weapons, bonus pods with their cracks, the mine and
    /// the crate. Landing places and towers go to Scenery.
    /// </summary>
    Characters,
    /// <summary>The bosses, their frames large: a page of their own, one boss flying at a time.</summary>
    Bosses,
    /// <summary>
    /// Mostly particles, but the quiet button is here as well, because the Ui page has no room left
    /// for it.
    /// </summary>
    Effects,
    /// <summary>
    /// Shares its page with the tiles for which Catalog.UnderScenery is true, so growth in either
    /// takes room from the other.
    /// </summary>
    Scenery,
    /// <summary>
    /// This page is full, so a new interface picture may need another group, as the quiet button
    /// did. The room's cloud and light are counted here, while the two drifting clouds go to
    /// Scenery.
    /// </summary>
    Ui,

    /// <summary>The hub's room, its briefing set and the map's places: drawn together, over one page.</summary>
    Hub,

    /// <summary>The bag game's bags, prizes and arena: only its scene draws them, from one page.</summary>
    BagGame,
}

/// <summary>
/// Paint is called later and may depend on values it captured, so whatever it captures must still
/// hold the right value by then.
/// </summary>
internal sealed record PaintJob(string Path, AtlasGroup Group, Func<Painted> Paint);

/// <summary>
/// Has no group, unlike PaintJob, and yields a Texture directly. Whether a tile joins the scenery's
/// page is decided by its path in UnderScenery.
/// </summary>
internal sealed record TileJob(string Path, Func<Texture> Paint);

/// <summary>Every painted thing of the game, by resource path.</summary>
internal static class Catalog
{
    /// <summary>
    /// Builds a fresh list at each call. Paths and groups are settled here, while painting is left
    /// to the delegates. A new picture needs one Add with a path of its own; painters with many
    /// pictures return them as tuples, which are added in a loop.
    /// </summary>
    public static IReadOnlyList<PaintJob> Pictures()
    {
        var list = new List<PaintJob>();
        // Adds to the list captured from above without checking whether the path is already there,
        // so keeping paths distinct is up to the entries below.
        void Add(string path, AtlasGroup group, Func<Painted> paint) => list.Add(new PaintJob(path, group, paint));
        // Every painting of a piece of scenery that comes in several looks, each under its own path.
        void AddLooks(string path, Func<int, Painted> paint)
        {
            // SceneryPainter.Looks sets how many jobs a path gets, numbered from 0. With three
            // looks the jobs are 0, 1 and 2; with a count of zero the path adds none.
            for (var look = 0; look < SceneryPainter.Looks(path); look++)
            {
                // A for loop has one variable for all its rounds, and the delegate runs after the
                // loop has ended. Without this copy, three looks would all be painted with the
                // value 3, one past the last. The foreach loops below need no copy, since their
                // variable is new in each round.
                var l = look;
                // The path is worked out now and the painting later; both use the copy, so they
                // agree on the look.
                Add(ArtPaths.Look(path, l), AtlasGroup.Scenery, () => paint(l));
            }
        }

        // Characters: the hero, its shield and friends, every enemy, shots and weapons.
        foreach (var look in Enum.GetValues<HeroLook>())
            Add(ArtPaths.Hero(look), AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Hero(look), framesPerSecond: 18f));
        // A painter without parameters is passed by its method name, which does not call it. Those
        // that need an argument are wrapped in a lambda.
        Add(ArtPaths.ShieldCircle, AtlasGroup.Characters, ArmsPainter.ShieldCircle);
        Add(ArtPaths.ShieldPoint, AtlasGroup.Characters, ArmsPainter.ShieldPoint);
        Add(ArtPaths.ShieldStar, AtlasGroup.Characters, ArmsPainter.ShieldStar);
        Add(ResourcePaths.Objects.Helper, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Wingman(), framesPerSecond: 18f));
        // The path goes in twice, once for the job and once as the look's name, so that the two
        // agree. The colours are body, wing and eyes in that order, followed by the seed.
        Add(ResourcePaths.Objects.Guest, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Guest(ResourcePaths.Objects.Guest, Style.Hex("#d8a040"), Style.Hex("#f8e8c0"), Style.Hex("#b0d040"), 141), framesPerSecond: 14f));
        Add(ResourcePaths.Objects.Guest2, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Guest(ResourcePaths.Objects.Guest2, Style.Hex("#6ac84a"), Style.Hex("#e0f8d0"), Style.Hex("#f0d040"), 143), framesPerSecond: 14f));
        Add(ResourcePaths.Objects.Guest3, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Guest(ResourcePaths.Objects.Guest3, Style.Hex("#4aa8e0"), Style.Hex("#d8eeff"), Style.Hex("#f0a040"), 147), framesPerSecond: 14f));

        foreach (var world in Enum.GetValues<World>())
        {
            // The three looks are built at once, not inside the delegates, because their names
            // serve as the job paths. Each delegate then paints the very look its path came from.
            var small = Bestiary.SmallBeetle(world);
            var big = Bestiary.BigBeetle(world);
            var bee = Bestiary.Bee(world);
            Add(small.Name, AtlasGroup.Characters, () => InsectPainter.Paint(small, framesPerSecond: 16f));
            Add(big.Name, AtlasGroup.Characters, () => InsectPainter.Paint(big, framesPerSecond: 14f));
            // At 28 frames a second a frame lasts about 36 ms, half the time of the big beetle's
            // at 14.
            Add(bee.Name, AtlasGroup.Characters, () => InsectPainter.Paint(bee, framesPerSecond: 28f));
        }
        Add(ResourcePaths.Enemys.Fly, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Fly(), framesPerSecond: 28f));
        Add(ResourcePaths.Enemys.Mosquito, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Mosquito(), framesPerSecond: 30f));
        Add(ResourcePaths.Enemys.MosquitoBlack, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.BlackMosquito(), framesPerSecond: 30f));
        Add(ResourcePaths.Enemys.Mouse, AtlasGroup.Characters, BatPainter.Bat);
        Add(ArtPaths.ButterFly, AtlasGroup.Characters, () => InsectPainter.Paint(Bestiary.Butterfly(), framesPerSecond: 8f));
        // The bosses of the sands, the meadows and the river, and the sand's shards.
        foreach (var (path, group, paint) in LastBossesPainter.Pictures()) Add(path, group, paint);
        Add(ArtPaths.TowerBag, AtlasGroup.Characters, ObjectsPainter.TowerBeetle);
        // Here the painter names the group of each picture itself, so moving one to another atlas
        // is done there.
        foreach (var (path, group, paint) in SwampRockBossPainter.Pictures()) Add(path, group, paint);
        // One painter draws both emitters, and the flag must match the path: true belongs to
        // LaserRight.
        Add(ArtPaths.Laser, AtlasGroup.Characters, () => ObjectsPainter.LaserEmitter(false));
        Add(ArtPaths.LaserRight, AtlasGroup.Characters, () => ObjectsPainter.LaserEmitter(true));

        Add(ResourcePaths.Bullets.BuletSimple, AtlasGroup.Characters, ArmsPainter.SimpleBullet);
        Add(ResourcePaths.Bullets.HeroBullet, AtlasGroup.Characters, ArmsPainter.HeroBullet);
        Add(ResourcePaths.Bullets.HeroRocket, AtlasGroup.Characters, ArmsPainter.HeroRocket);
        Add(ResourcePaths.Bullets.HeroRocketB, AtlasGroup.Characters, ArmsPainter.HeroRocketBig);
        // The flag stands for the small shell, so false goes with the plain path.
        Add(ResourcePaths.Bullets.CatBullet, AtlasGroup.Characters, () => ArmsPainter.CatapultShell(false));
        Add(ResourcePaths.Bullets.CatBulletSmall, AtlasGroup.Characters, () => ArmsPainter.CatapultShell(true));
        Add(ResourcePaths.Bullets.Napalm, AtlasGroup.Characters, ArmsPainter.Napalm);
        Add(ResourcePaths.Bullets.BagBulet, AtlasGroup.Characters, ArmsPainter.BeetleBomb);
        Add(ResourcePaths.Bullets.BeeBulet, AtlasGroup.Characters, ArmsPainter.BeeSting);
        Add(ResourcePaths.Bullets.TowerBulletS, AtlasGroup.Characters, ArmsPainter.TowerShot);

        Add(ResourcePaths.Weapons.DobleBullet, AtlasGroup.Characters, ArmsPainter.TwinGun);
        Add(ResourcePaths.Weapons.DobleRocket, AtlasGroup.Characters, ArmsPainter.TwinRocket);
        Add(ResourcePaths.Weapons.Catapult, AtlasGroup.Characters, ArmsPainter.Catapult);
        Add(ResourcePaths.Weapons.RocketBig, AtlasGroup.Characters, () => ArmsPainter.BigRocket(false));
        Add(ResourcePaths.Weapons.RocketBigX, AtlasGroup.Characters, () => ArmsPainter.BigRocket(true));
        Add(ResourcePaths.Weapons.Napalm, AtlasGroup.Characters, ArmsPainter.NapalmThrower);
        Add(ResourcePaths.Weapons.Help, AtlasGroup.Characters, ArmsPainter.TapHint);

        // Mission objects.
        Add(ResourcePaths.Objects.Bonus, AtlasGroup.Characters, ObjectsPainter.Bonus);
        // Taking the kinds from the table ensures that Pod finds its colours, as its lookup throws
        // for an unknown kind. A new row gets a job here by itself, but shows no sign on its shell
        // until BonusPainter.Sign has a case for it.
        foreach (var (kind, _, _, _) in BonusPainter.Kinds)
            Add(BonusPainter.Path(kind), AtlasGroup.Characters, () => BonusPainter.Pod(kind));
        // The cracks are pictures of their own, not tied to a kind, so two of them do for the five
        // pods. From two hits on, Cracks adds four more lines and three chips to the first two
        // lines.
        Add(BonusPainter.Crack1, AtlasGroup.Characters, () => BonusPainter.Cracks(1, BonusPainter.Crack1));
        Add(BonusPainter.Crack2, AtlasGroup.Characters, () => BonusPainter.Cracks(2, BonusPainter.Crack2));
        Add(ResourcePaths.Objects.Fugas, AtlasGroup.Characters, ObjectsPainter.Mine);
        Add(ResourcePaths.Objects.Box, AtlasGroup.Characters, ObjectsPainter.Crate);
        foreach (var (path, world) in Places)
        {
            // Each place gives two jobs, the pad and its mark. The pad depends on the world, while
            // the mark's painter gets just the path derived from the pad's.
            Add(path, AtlasGroup.Scenery, () => ObjectsPainter.PlacePad(world, path));
            Add(ArtPaths.PlaceMark(path), AtlasGroup.Scenery, () => ObjectsPainter.PlaceMark(ArtPaths.PlaceMark(path)));
        }
        Add(ResourcePaths.Objects.Boss2Splash, AtlasGroup.Scenery, ObjectsPainter.FrogPond);

        // Scenery.
        Add(ResourcePaths.Environment.Tree, AtlasGroup.Scenery, SceneryPainter.SwampTree);
        Add(ResourcePaths.Environment.Torf, AtlasGroup.Scenery, SceneryPainter.Peat);
        Add(ResourcePaths.Environment.WaterSplash, AtlasGroup.Scenery, SceneryPainter.SwampWater);
        Add(ResourcePaths.Environment.Stones, AtlasGroup.Scenery, SceneryPainter.SwampStones);
        Add(ResourcePaths.Environment.StoneSplash, AtlasGroup.Scenery, SceneryPainter.RockPuddle);
        Add(ResourcePaths.Environment.StonesStone, AtlasGroup.Scenery, SceneryPainter.Boulders);
        Add(ResourcePaths.Environment.Skelet, AtlasGroup.Scenery, SceneryPainter.Skeleton);
        Add(ResourcePaths.Environment.StoneTree, AtlasGroup.Scenery, SceneryPainter.DeadTree);
        // AddLooks fits painters that take the number of a look. A piece of scenery with a single
        // painting uses Add with a painter that takes nothing.
        AddLooks(ResourcePaths.Environment.SandSplash, SceneryPainter.DesertTuft);
        AddLooks(ResourcePaths.Environment.SandSplash2, SceneryPainter.Sandstones);
        Add(ResourcePaths.Environment.Palm, AtlasGroup.Scenery, SceneryPainter.Palm);
        Add(ResourcePaths.Environment.SandTree, AtlasGroup.Scenery, SceneryPainter.Acacia);
        AddLooks(ResourcePaths.Environment.OnionSplash, SceneryPainter.FlowerPatch);
        AddLooks(ResourcePaths.Environment.OnionSplash2, SceneryPainter.CloverAndMushrooms);
        Add(ResourcePaths.Environment.Kust, AtlasGroup.Scenery, SceneryPainter.Bush);
        Add(ResourcePaths.Environment.StonesRiver, AtlasGroup.Scenery, SceneryPainter.RiverStone);
        Add(ResourcePaths.Environment.StonesRiver2, AtlasGroup.Scenery, SceneryPainter.RiverStones);
        // Relies on TowerPath to give each world a different path, as the loop adds one job per
        // world.
        foreach (var world in Enum.GetValues<World>())
            Add(TowerPath(world), AtlasGroup.Scenery, () => SceneryPainter.Tower(world));

        // Effect sprites.
        Add(ArtPaths.ParticleDot, AtlasGroup.Effects, ParticlePainter.Dot);
        Add(ArtPaths.ParticleSpark, AtlasGroup.Effects, ParticlePainter.Spark);
        Add(ArtPaths.ParticleSmoke, AtlasGroup.Effects, ParticlePainter.Smoke);
        Add(ArtPaths.ParticleChip, AtlasGroup.Effects, ParticlePainter.Chip);
        Add(ArtPaths.ParticleFlame, AtlasGroup.Effects, ParticlePainter.Flame);
        Add(ArtPaths.ParticleRing, AtlasGroup.Effects, ParticlePainter.Ring);
        Add(ArtPaths.ParticleFlash, AtlasGroup.Effects, ParticlePainter.Flash);
        Add(ArtPaths.ParticleCoin, AtlasGroup.Effects, ParticlePainter.Coin);
        Add(ArtPaths.ParticleHeart, AtlasGroup.Effects, ParticlePainter.Heart);
        Add(ArtPaths.ParticleStar, AtlasGroup.Effects, ParticlePainter.Star);
        Add(ArtPaths.ParticleSplinter, AtlasGroup.Effects, ParticlePainter.Splinter);
        Add(ArtPaths.ParticleDroplet, AtlasGroup.Effects, ParticlePainter.Droplet);
        Add(ArtPaths.ParticleWing, AtlasGroup.Effects, ParticlePainter.WingBit);
        Add(ArtPaths.HitMark, AtlasGroup.Effects, ParticlePainter.HitMark);

        // Interface.
        Add(ArtPaths.UiPanel, AtlasGroup.Ui, UiPainter.Panel);
        Add(ArtPaths.UiButton, AtlasGroup.Ui, () => UiPainter.Button(UiPainter.ButtonState.Normal));
        Add(ArtPaths.UiButtonPressed, AtlasGroup.Ui, () => UiPainter.Button(UiPainter.ButtonState.Pressed));
        Add(ArtPaths.UiButtonDisabled, AtlasGroup.Ui, () => UiPainter.Button(UiPainter.ButtonState.Disabled));
        // The Ui page is full; the start scene draws from the effects page for its sky anyway.
        Add(ArtPaths.UiButtonQuiet, AtlasGroup.Effects, () => UiPainter.Button(UiPainter.ButtonState.Quiet));
        // Frame and fill are separate pictures whose widths must be changed together. The fill is
        // 0.28 narrower: 2.2 against 1.92 here, and 3.6 against 3.32 for the boss.
        Add(ArtPaths.UiLivesFrame, AtlasGroup.Ui, () => UiPainter.BarFrame(ArtPaths.UiLivesFrame, 2.2f, UiPainter.Heart));
        Add(ArtPaths.UiLivesFill, AtlasGroup.Ui, () => UiPainter.BarFill(ArtPaths.UiLivesFill, 1.92f, Style.Hex("#5ad84a"), Style.Hex("#1e7a2a")));
        Add(ArtPaths.UiLostFrame, AtlasGroup.Ui, () => UiPainter.BarFrame(ArtPaths.UiLostFrame, 2.2f, UiPainter.Skull));
        Add(ArtPaths.UiLostFill, AtlasGroup.Ui, () => UiPainter.BarFill(ArtPaths.UiLostFill, 1.92f, Style.Hex("#ff8a2a"), Style.Hex("#b0201a")));
        Add(ArtPaths.UiBossFrame, AtlasGroup.Ui, () => UiPainter.BarFrame(ArtPaths.UiBossFrame, 3.6f, UiPainter.Skull, horns: true));
        Add(ArtPaths.UiBossFill, AtlasGroup.Ui, () => UiPainter.BarFill(ArtPaths.UiBossFill, 3.32f, Style.Hex("#e04ad0"), Style.Hex("#6a1060")));
        // Icon takes the drawing method as an argument, which lets Heart and Skull serve both as
        // icons and as the emblems of the bar frames.
        Add(ArtPaths.UiCoin, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiCoin, UiPainter.Coin));
        Add(ArtPaths.UiCrystal, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiCrystal, UiPainter.Crystal));
        Add(ArtPaths.UiBullets, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiBullets, UiPainter.Bullets));
        Add(ArtPaths.UiRockets, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiRockets, UiPainter.Rockets));
        Add(ArtPaths.UiDoubleRockets, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiDoubleRockets, UiPainter.DoubleRockets));
        Add(ArtPaths.UiShells, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiShells, UiPainter.Shells));
        Add(ArtPaths.UiNapalm, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiNapalm, UiPainter.NapalmIcon));
        Add(ArtPaths.UiHeart, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiHeart, UiPainter.Heart));
        Add(ArtPaths.UiSkull, AtlasGroup.Ui, () => UiPainter.Icon(ArtPaths.UiSkull, UiPainter.Skull));
        Add(ArtPaths.UiPause, AtlasGroup.Ui, UiPainter.Pause);
        Add(ArtPaths.UiCountdown, AtlasGroup.Ui, UiPainter.Countdown);
        Add(ArtPaths.UiMessage, AtlasGroup.Ui, UiPainter.MessageBackdrop);

        // --- Ambient: drifting clouds and flickering light. ---
        Add(AmbientPaths.Cloud1, AtlasGroup.Scenery, AmbientPainter.Cloud1);
        Add(AmbientPaths.Cloud2, AtlasGroup.Scenery, AmbientPainter.Cloud2);
        Add(AmbientPaths.RoomCloud, AtlasGroup.Ui, AmbientPainter.RoomCloud);
        Add(AmbientPaths.RoomLight, AtlasGroup.Ui, AmbientPainter.RoomLight);
        // --- end of ambient. ---

        // Honours: rank badges, honour medals and the end-of-campaign screen.
        foreach (var (path, group, paint) in HonoursPainter.Pictures()) Add(path, group, paint);

        // The hub: the room, the briefing set, the world map and its places.
        foreach (var (path, group, paint) in HubPainter.Pictures()) Add(path, group, paint);

        // The mission HUD's own pieces.
        Add(HudPaths.HitFlash, AtlasGroup.Ui, HudPainter.HitFlash);
        Add(HudPaths.DeadVeil, AtlasGroup.Ui, HudPainter.DeadVeil);
        Add(HudPaths.LostFlash, AtlasGroup.Ui, HudPainter.LostFlash);
        Add(HudPaths.TopShade, AtlasGroup.Ui, HudPainter.TopShade);
        Add(HudPaths.Mystery, AtlasGroup.Ui, HudPainter.Mystery);
        Add(HudPaths.Plate, AtlasGroup.Ui, HudPainter.Plate);
        Add(HudPaths.Rays, AtlasGroup.Ui, HudPainter.Rays);
        Add(HudPaths.Next, AtlasGroup.Ui, HudPainter.Next);
        Add(HudPaths.Trophy, AtlasGroup.Ui, HudPainter.Trophy);
        Add(HudPaths.Spinner, AtlasGroup.Ui, HudPainter.Spinner);
        Add(HudPaths.Ribbon, AtlasGroup.Ui, HudPainter.Ribbon);
        Add(HudPaths.Star, AtlasGroup.Ui, HudPainter.Star);
        foreach (var (path, group, paint) in WheelPainter.Pictures()) Add(path, group, paint);
        list.AddRange(TerrainPictures());

        // The start scene's logo and its eyes.
        foreach (var (path, group, paint) in LogoPainter.Pictures()) Add(path, group, paint);

        // The bag game: the bags, the prizes and the arena.
        foreach (var (path, group, paint) in BagGamePainter.Pictures()) Add(path, group, paint);
        // Comes last so that it receives the complete list, and its result is what callers get. A
        // job added after this step would miss it.
        return Separation.Apply(list);
    }

    /// <summary>
    /// Lists the fixed tiles first and then those of the terrain. The river has two entries, bank
    /// and water. A tile added here by name stays off the scenery's page unless SceneryTiles names
    /// it too.
    /// </summary>
    public static IReadOnlyList<TileJob> Tiles() =>
    [
        new(ArtPaths.Ground(World.Swamp), GroundPainter.Swamp),
        new(ArtPaths.Ground(World.Rocks), GroundPainter.Rocks),
        new(ArtPaths.Ground(World.Sands), GroundPainter.Sands),
        new(ArtPaths.Ground(World.Meadows), GroundPainter.Meadows),
        new(ArtPaths.Ground(World.River), GroundPainter.RiverBank),
        new(ArtPaths.Water(World.River), GroundPainter.RiverWater),
        new(ArtPaths.LaserBeam, ObjectsPainter.LaserBeam),
        // The electric arc's second bolt.
        new(HazardPaths.ArcBolt, HazardPainter.ArcBolt),
        .. TerrainTiles(),
    ];

    /// <summary>
    /// The tiles the landscape draws among the scenery (its ground, water, shade, patches and
    /// banks): they go on the scenery's page so the landscape draws in few batches.
    /// </summary>
    public static bool UnderScenery(string path) => SceneryTiles.Contains(path);

    /// <summary>
    /// Filled once, when the class is first used, and matched by exact path. The terrain's tiles
    /// come from the same TerrainPainter.Tiles call that feeds Tiles, so a new one is included
    /// without an edit. Of the river's two fixed tiles, the water is named here and the bank is
    /// not.
    /// </summary>
    private static readonly HashSet<string> SceneryTiles =
    [
        ArtPaths.Ground(World.Swamp),
        ArtPaths.Ground(World.Rocks),
        ArtPaths.Ground(World.Sands),
        ArtPaths.Ground(World.Meadows),
        ArtPaths.Water(World.River),
        .. TerrainPainter.Tiles().Select(t => t.Path),
    ];

    /// <summary>
    /// Pairs each landing place with the world whose look its pad takes. A new row brings both a
    /// pad and a mark, since Pictures loops over this list.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, World World)> Places =
    [
        (ResourcePaths.Objects.PlaceXSwamp, World.Swamp),
        (ResourcePaths.Objects.PlaceXStone, World.Rocks),
        (ResourcePaths.Objects.PlaceXSand, World.Sands),
        (ResourcePaths.Objects.PlaceXOnion, World.Meadows),
        (ResourcePaths.Objects.PlaceXRiver, World.River),
    ];

    /// <summary>
    /// River and any value without an arm get the river's tower. A new world therefore needs an arm
    /// here, or Pictures would add a second job under TowerRiver.
    /// </summary>
    public static string TowerPath(World world) => world switch
    {
        World.Swamp => ResourcePaths.Environment.TowerSwamp,
        World.Rocks => ResourcePaths.Environment.TowerStone,
        World.Sands => ResourcePaths.Environment.TowerSand,
        World.Meadows => ResourcePaths.Environment.TowerOnion,
        _ => ResourcePaths.Environment.TowerRiver,
    };

    // --- Terrain: the river banks, the patch fills and the weather of the landscapes. ---
    private static IEnumerable<PaintJob> TerrainPictures() =>
        TerrainPainter.Pictures().Select(p => new PaintJob(p.Path, p.Group, p.Paint));

    /// <summary>
    /// Turns the terrain painter's tuples into jobs, dropping nothing but the tuple form. The
    /// sequence is lazy and is read when Tiles spreads it into its list.
    /// </summary>
    private static IEnumerable<TileJob> TerrainTiles() =>
        TerrainPainter.Tiles().Select(t => new TileJob(t.Path, t.Paint));
    // --- end of terrain. ---
}
