/*
 * Describes insects as plain data (sizes, colours, wing pairs and a seed), which Catalog hands to
 * InsectPainter to be painted. Beetle, Wasp, the long Mosquito overload, Hero and Guest hold the
 * measurements of a body, and the per-world and per-species methods give them names, colours and
 * seeds. Positions run along an axis that points to the head, so HeadY is positive and AbdomenTip
 * negative. Nothing is kept between calls: a call builds a new look. The seeds differ from look to
 * look, and Catalog reads Name back as the resource path of the beetles and bees.
 */
using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Content.Art;

/// <summary>The six looks of the hero, in the order the skins are numbered.</summary>
public enum HeroLook
{
    /// <summary>
    /// The implicit numbers run from 0 here to 5 for Blue, and Hero adds them to its seed, so a
    /// member put in the middle shifts the seeds of those after it. Catalog goes through the
    /// members with Enum.GetValues, so a new one gets a picture job without an edit there. In Hero
    /// it takes the same colours as Standard until it has an arm of its own.
    /// </summary>
    Standard,
    Silver,
    Black,
    Red,
    Rainbow,
    Blue,
}

/// <summary>
/// The insects of the game as <see cref="InsectLook"/>s, built from a few body-plan factories so
/// that a world's beetles, bees and flies share its colours.
/// </summary>
internal static class Bestiary
{
    /// <summary>
    /// Shortens the colour tables below, where one call may name eight colours. It runs again
    /// whenever a look is built, since no colour or look is cached here.
    /// </summary>
    private static Color H(string hex) => Style.Hex(hex);

    // --- beetles ---

    /// <summary>A beetle about 0.42 units long at scale 1.</summary>
    public static InsectLook Beetle(string name, float k, Color shell, ShellPattern pattern, Color patternColor, Color pronotum,
        Color? marks = null, Color? head = null, Color? legs = null, int spots = 3, int seed = 1, float mandibles = 0f,
        float horn = 0f, Color? wing = null, AntennaKind antenna = AntennaKind.Club, float open = 14f, float shellWidth = 0.3f)
    {
        // Without a head colour the head matches the pronotum, as on the ladybirds. The default
        // legs come from the pronotum too, even when a head is given. Below, k multiplies lengths
        // but not angles, counts or EyeSize. The abdomen gets 0.78 and the pronotum 0.66 of the
        // shell's width: for 0.3 at scale 1 that is 0.234 and 0.198, both narrower than the shell.
        // Mandibles and horn also raise the canvas, so the swamp bomber's is (0.5 + 0.16) * 1.6 +
        // 0.04 = 1.096 high.
        var headColor = head ?? pronotum;
        return new InsectLook
        {
            Name = name,
            Plan = BodyPlan.Beetle,
            Seed = seed,
            HeadY = 0.125f * k,
            HeadWidth = 0.1f * k,
            HeadLength = 0.06f * k,
            Head = headColor,
            ThoraxY = 0.06f * k,
            ThoraxWidth = 0.2f * k,
            ThoraxLength = 0.1f * k,
            Thorax = pronotum,
            AbdomenTop = 0.07f * k,
            AbdomenTip = -0.19f * k,
            AbdomenWidth = shellWidth * 0.78f * k,
            AbdomenWidest = 0.35f,
            Abdomen = Style.Darken(shell, 0.5f),
            Segments = 4,
            Pattern = pattern,
            Shell = shell,
            PatternColor = patternColor,
            Spots = spots,
            ShellTop = 0.05f * k,
            ShellTip = -0.2f * k,
            ShellWidth = shellWidth * k,
            ShellOpen = open,
            Pronotum = pronotum,
            PronotumWidth = shellWidth * 0.66f * k,
            PronotumLength = 0.07f * k,
            PronotumMarks = marks,
            Eyes = H("#141210"),
            EyeSize = 0.28f,
            Antenna = antenna,
            AntennaLength = 0.07f * k,
            Mandibles = mandibles * k,
            Horn = horn * k,
            Legs = legs ?? Style.Darken(pronotum, 0.35f),
            LegLength = 0.15f * k,
            LegWidth = 0.014f * k,
            Wings = [new WingPair(new Vector2(0.05f * k, 0.02f * k), 0.22f * k, 0.09f * k, -28f, WingShape.Membrane, wing ?? H("#e6d8b8"), 0.42f)],
            CanvasWidth = 0.62f * k,
            CanvasHeight = (0.5f + mandibles + horn) * k + 0.04f,
        };
    }

    // Five ladybirds fly in a two-unit V; a bomber is about twice their length.
    private const float Small = 0.85f;
    /// <summary>
    /// The ratio to Small is 1.6 / 0.85, about 1.88. A beetle 0.42 long at scale 1 comes out near
    /// 0.67 here and 0.36 there. Beetle scales the canvas by the same factor, 0.992 wide against
    /// 0.527, so a new value here needs no change to the canvas.
    /// </summary>
    private const float Big = 1.6f;

    /// <summary>The ladybirds that fly in fives and threes: one per world.</summary>
    public static InsectLook SmallBeetle(World world) => world switch
    {
        World.Swamp => Beetle(ResourcePaths.Enemys.SwampBagM, Small, H("#8c7a2c"), ShellPattern.Spots, H("#2a2410"), H("#2d2a18"), H("#d9b25a"), spots: 3, seed: 3, wing: H("#d8cfa0")),
        World.Rocks => Beetle(ResourcePaths.Enemys.StoneBagM, Small, H("#6a7284"), ShellPattern.Spots, H("#1b1d22"), H("#25272d"), H("#e8e8e8"), spots: 2, seed: 5, wing: H("#d5d8dc")),
        World.Sands => Beetle(ResourcePaths.Enemys.SandBagM, Small, H("#ecae3c"), ShellPattern.Spots, H("#3a2208"), H("#3b2610"), H("#f6e0a8"), spots: 4, seed: 7, wing: H("#f0deb0")),
        World.Meadows => Beetle(ResourcePaths.Enemys.OnionBagM, Small, H("#dc3428"), ShellPattern.Spots, H("#17110f"), H("#1c1614"), H("#f4f0e8"), spots: 3, seed: 11, wing: H("#efe0d0")),
        _ => Beetle(ResourcePaths.Enemys.RiverBagM, Small, H("#2b7bc0"), ShellPattern.Spots, H("#eaf4ff"), H("#10263e"), H("#8fe3ff"), spots: 3, seed: 13, wing: H("#cfe6f5")),
    };

    /// <summary>The bomb-dropping beetles, twice the ladybirds' size: one species per world.</summary>
    public static InsectLook BigBeetle(World world) => world switch
    {
        World.Swamp => Beetle(ResourcePaths.Enemys.SwampBagB, Big, H("#5a4a22"), ShellPattern.Ridges, H("#000000"), H("#3b3018"), head: H("#32281a"), mandibles: 0.16f, seed: 17, wing: H("#d0c49a"), antenna: AntennaKind.Elbow, shellWidth: 0.27f),
        World.Rocks => Beetle(ResourcePaths.Enemys.StoneBagB, Big, H("#4c525e"), ShellPattern.Ridges, H("#000000"), H("#383c46"), head: H("#2c2f36"), horn: 0.14f, seed: 19, wing: H("#cdd2d8"), antenna: AntennaKind.Stub),
        World.Sands => Beetle(ResourcePaths.Enemys.SandBagB, Big, H("#d39a2a"), ShellPattern.Ridges, H("#000000"), H("#b67e1e"), head: H("#8f5f14"), seed: 23, wing: H("#f2dca0"), antenna: AntennaKind.Club, shellWidth: 0.33f),
        World.Meadows => Beetle(ResourcePaths.Enemys.OnionBagB, Big, H("#3fae4a"), ShellPattern.Flecks, H("#f2f6e8"), H("#2f8a3a"), head: H("#23702e"), spots: 5, seed: 29, wing: H("#d8ecc8"), antenna: AntennaKind.Club),
        _ => Beetle(ResourcePaths.Enemys.RiverBagB, Big, H("#1e3f52"), ShellPattern.Rim, H("#e8c23a"), H("#1a3442"), marks: H("#e8c23a"), seed: 31, wing: H("#c8e0ee"), antenna: AntennaKind.Thread, shellWidth: 0.32f),
    };

    // --- bees and wasps ---

    /// <summary>A bee or wasp about 0.55 units long at scale 1.</summary>
    public static InsectLook Wasp(string name, float k, Color thorax, Color abdomen, Color bands, Color head, Color eyes, Color wing,
        float fuzz = 0f, int seed = 1, Color? legs = null) => new()
    {
        Name = name,
        Plan = BodyPlan.Bee,
        Seed = seed,
        HeadY = 0.19f * k,
        HeadWidth = 0.12f * k,
        HeadLength = 0.085f * k,
        Head = head,
        ThoraxY = 0.09f * k,
        ThoraxWidth = 0.13f * k,
        ThoraxLength = 0.13f * k,
        Thorax = thorax,
        AbdomenTop = 0.02f * k,
        AbdomenTip = -0.3f * k,
        AbdomenWidth = 0.15f * k,
        AbdomenWidest = 0.38f,
        Abdomen = abdomen,
        Bands = bands,
        Segments = 6,
        Eyes = eyes,
        EyeSize = 0.42f,
        Antenna = AntennaKind.Elbow,
        AntennaLength = 0.09f * k,
        Legs = legs ?? Style.Darken(head, 0.2f),
        LegLength = 0.16f * k,
        LegWidth = 0.011f * k,
        Fuzz = fuzz * k,
        FuzzColor = Style.Lighten(thorax, 0.15f),
        Wings =
        [
            new WingPair(new Vector2(0.035f * k, 0.12f * k), 0.24f * k, 0.085f * k, -18f, WingShape.Bee, wing, 0.42f),
            new WingPair(new Vector2(0.035f * k, 0.07f * k), 0.16f * k, 0.06f * k, -38f, WingShape.Bee, wing, 0.38f, PhaseShift: 1),
        ],
        CanvasWidth = 0.6f * k,
        CanvasHeight = 0.66f * k,
    };

    /// <summary>
    /// River shares the last arm with any value not named above it, so a new world would get the
    /// river bee under the river's path. The colours go in as thorax, abdomen, bands, head, eyes
    /// and wing; they have one type, so two in the wrong order still compile. The five bees have
    /// scale 1 and therefore one size. Only the meadow bee passes fuzz, and none passes legs, so
    /// these are the head's colour darkened by 0.2.
    /// </summary>
    public static InsectLook Bee(World world) => world switch
    {
        World.Swamp => Wasp(ResourcePaths.Enemys.SwampBee, 1f, H("#5a5022"), H("#3a3318"), H("#c8a23a"), H("#2e2814"), H("#6a3a14"), H("#d8d0a0"), seed: 37),
        World.Rocks => Wasp(ResourcePaths.Enemys.StoneBee, 1f, H("#3a3c42"), H("#24262c"), H("#e6e6e0"), H("#1e2024"), H("#8a2a22"), H("#d0d4da"), seed: 41),
        World.Sands => Wasp(ResourcePaths.Enemys.SandBee, 1f, H("#b8561c"), H("#d8781e"), H("#2c1a0a"), H("#7a3410"), H("#2a1408"), H("#f2d8a0"), seed: 43),
        World.Meadows => Wasp(ResourcePaths.Enemys.Bee, 1f, H("#c8902a"), H("#f2bc2a"), H("#2a1c10"), H("#2a1e12"), H("#1a1410"), H("#f0ecd8"), fuzz: 0.022f, seed: 47),
        _ => Wasp(ResourcePaths.Enemys.RiverBee, 1f, H("#1c2c5a"), H("#16224a"), H("#38c8e0"), H("#121a38"), H("#2ad0e8"), H("#c8e4f8"), seed: 53),
    };

    // --- flies ---

    public static InsectLook Fly() => new()
    {
        Name = ResourcePaths.Enemys.Fly,
        Plan = BodyPlan.Fly,
        Seed = 59,
        HeadY = 0.095f,
        HeadWidth = 0.12f,
        HeadLength = 0.075f,
        Head = H("#3a3e36"),
        ThoraxY = 0.02f,
        ThoraxWidth = 0.12f,
        ThoraxLength = 0.1f,
        Thorax = H("#4f5a4a"),
        AbdomenTop = -0.02f,
        AbdomenTip = -0.15f,
        AbdomenWidth = 0.12f,
        AbdomenWidest = 0.35f,
        Abdomen = H("#2f6b5c"),
        Segments = 4,
        Eyes = H("#b8281e"),
        EyeSize = 0.62f,
        Antenna = AntennaKind.Stub,
        AntennaLength = 0.025f,
        Legs = H("#1c1e1a"),
        LegLength = 0.12f,
        LegWidth = 0.009f,
        Wings = [new WingPair(new Vector2(0.03f, 0.03f), 0.19f, 0.085f, -32f, WingShape.Fly, H("#d8e0e6"), 0.42f)],
        CanvasWidth = 0.46f,
        CanvasHeight = 0.42f,
    };

    /// <summary>
    /// Holds the measurements both mosquitoes share and leaves colours, bands and seed to the
    /// callers. There is no scale factor as in Beetle and Wasp: the canvas of 0.56 by 0.56 is a
    /// number of its own and does not follow when the legs or the abdomen grow. The head is the
    /// body colour darkened by 0.2, while thorax and abdomen take it unchanged. The bands colour
    /// may be null and is independent of banded, which sets BandedLegs.
    /// </summary>
    public static InsectLook Mosquito(string name, Color body, Color legs, Color? bands, bool banded, Color wing, int seed) => new()
    {
        Name = name,
        Plan = BodyPlan.Mosquito,
        Seed = seed,
        HeadY = 0.11f,
        HeadWidth = 0.06f,
        HeadLength = 0.05f,
        Head = Style.Darken(body, 0.2f),
        ThoraxY = 0.06f,
        ThoraxWidth = 0.065f,
        ThoraxLength = 0.075f,
        Thorax = body,
        AbdomenTop = 0.03f,
        AbdomenTip = -0.21f,
        AbdomenWidth = 0.045f,
        AbdomenWidest = 0.45f,
        Abdomen = body,
        Bands = bands,
        Segments = 7,
        Eyes = H("#1a1014"),
        EyeSize = 0.5f,
        Antenna = AntennaKind.Plume,
        AntennaLength = 0.06f,
        Proboscis = 0.08f,
        Legs = legs,
        LegLength = 0.26f,
        LegWidth = 0.006f,
        BandedLegs = banded,
        Wings = [new WingPair(new Vector2(0.015f, 0.06f), 0.17f, 0.045f, -20f, WingShape.Mosquito, wing, 0.4f)],
        CanvasWidth = 0.56f,
        CanvasHeight = 0.56f,
    };

    /// <summary>
    /// Gives a bands colour but false for banded, so Bands is set while BandedLegs stays off.
    /// Catalog files the picture under the same path that goes in here as the name.
    /// </summary>
    public static InsectLook Mosquito() => Mosquito(ResourcePaths.Enemys.Mosquito, H("#8a6a48"), H("#5a4530"), H("#b08a60"), false, H("#e0d8cc"), 61);

    /// <summary>
    /// Takes its measurements from the same overload as the brown mosquito, so a change of size
    /// there moves both. The two differ in name, colours, seed and BandedLegs, which is on here.
    /// </summary>
    public static InsectLook BlackMosquito() => Mosquito(ResourcePaths.Enemys.MosquitoBlack, H("#23232a"), H("#1b1b20"), H("#e8e8f0"), true, H("#c8ccd8"), 67);

    /// <summary>
    /// Both wing pairs start at x 0.02, the fore pair turned to 22 degrees and the hind pair to
    /// -38. Neither passes a PhaseShift, unlike the hind wings of the bees and dragonflies, so the
    /// two pairs keep the same default. The wings' seventh argument is 1, where the other insects
    /// here have 0.38 to 0.42. Catalog plays this look at 8 frames a second, the slowest of the
    /// insects.
    /// </summary>
    public static InsectLook Butterfly() => new()
    {
        Name = ResourcePaths.Enemys.ButterFly,
        Plan = BodyPlan.Butterfly,
        Seed = 71,
        HeadY = 0.15f,
        HeadWidth = 0.06f,
        HeadLength = 0.05f,
        Head = H("#1e1a18"),
        ThoraxY = 0.08f,
        ThoraxWidth = 0.07f,
        ThoraxLength = 0.12f,
        Thorax = H("#2a2420"),
        AbdomenTop = 0.03f,
        AbdomenTip = -0.2f,
        AbdomenWidth = 0.05f,
        AbdomenWidest = 0.3f,
        Abdomen = H("#302822"),
        Segments = 6,
        Eyes = H("#100c0a"),
        EyeSize = 0.5f,
        Antenna = AntennaKind.Club,
        AntennaLength = 0.13f,
        Legs = H("#1a1614"),
        LegLength = 0.06f,
        LegWidth = 0.006f,
        Fuzz = 0.012f,
        FuzzColor = H("#5a4a3a"),
        Wings =
        [
            new WingPair(new Vector2(0.02f, 0.1f), 0.36f, 0.26f, 22f, WingShape.ButterflyFore, H("#f08a1c"), 1f, Pattern: H("#1e140c"), Veins: H("#2a1a0c")),
            new WingPair(new Vector2(0.02f, 0.05f), 0.29f, 0.26f, -38f, WingShape.ButterflyHind, H("#e8701a"), 1f, Pattern: H("#1e140c"), Veins: H("#2a1a0c")),
        ],
        CanvasWidth = 0.86f,
        CanvasHeight = 0.78f,
    };

    // --- the hero and its friends ---

    public static InsectLook Hero(HeroLook look)
    {
        // The cast to Color? gives the third element a nullable type, so the arms agree on one
        // tuple type that also fits the null of the Rainbow arm. Rainbow has no bands and a grey
        // abdomen, and the look below sets its Rainbow flag instead. Standard has no arm of its
        // own: it takes the last one, as would a value outside the enum. The stigma colour ends up
        // as the Pattern of both wing pairs.
        var (thorax, abdomen, bands, eyes, wing, stigma) = look switch
        {
            HeroLook.Silver => (H("#c4ccd6"), H("#a8b2bd"), (Color?)H("#6c7784"), H("#4f6a8c"), H("#eef4fa"), H("#6c7784")),
            HeroLook.Black => (H("#2c2c34"), H("#1d1d24"), (Color?)H("#8a1a1a"), H("#d42020"), H("#5a5a66"), H("#100c10")),
            HeroLook.Red => (H("#c8281e"), H("#de3c22"), (Color?)H("#6a0e0a"), H("#f0a020"), H("#f8d0a8"), H("#8a1a10")),
            HeroLook.Rainbow => (H("#7a58d0"), H("#c0c0c0"), null, H("#2fc0d8"), H("#e8f0ff"), H("#7a58d0")),
            HeroLook.Blue => (H("#2450c8"), H("#2f70e2"), (Color?)H("#0e1c52"), H("#7fe0ff"), H("#c8dcff"), H("#142a70")),
            _ => (H("#2fae6a"), H("#1f95b8"), (Color?)H("#0f4a5a"), H("#1d8aa0"), H("#f4e8b8"), H("#8a5a1a")),
        };
        // Name and seed follow from the enum member: Silver gives "Hero/Silver" and 101 + 1 = 102,
        // Blue gives 106. Head and legs are the thorax darkened by 0.2 and 0.6, so a skin needs no
        // colours for them. Wingman copies the finished Standard look and replaces some
        // properties. Measurements changed here reach it too, except for its wings and canvas
        // width, and its legs keep the shade worked out from Standard's green thorax, because a
        // copy does not compute it again.
        return new InsectLook
        {
            Name = "Hero/" + look,
            Plan = BodyPlan.Dragonfly,
            Seed = 101 + (int)look,
            HeadY = 0.385f,
            HeadWidth = 0.16f,
            HeadLength = 0.1f,
            Head = Style.Darken(thorax, 0.2f),
            ThoraxY = 0.255f,
            ThoraxWidth = 0.135f,
            ThoraxLength = 0.18f,
            Thorax = thorax,
            AbdomenTop = 0.18f,
            AbdomenTip = -0.47f,
            AbdomenWidth = 0.07f,
            AbdomenWidest = 0.1f,
            Abdomen = abdomen,
            Bands = bands,
            Segments = 9,
            Rainbow = look == HeroLook.Rainbow,
            Eyes = eyes,
            EyeSize = 0.6f,
            Antenna = AntennaKind.None,
            Legs = Style.Darken(thorax, 0.6f),
            LegLength = 0.045f,
            LegWidth = 0.007f,
            Guns = H("#d9a53a"),
            Wings =
            [
                new WingPair(new Vector2(0.035f, 0.3f), 0.47f, 0.105f, 6f, WingShape.Dragonfly, wing, 0.42f, Pattern: stigma),
                new WingPair(new Vector2(0.035f, 0.215f), 0.45f, 0.135f, -11f, WingShape.Dragonfly, wing, 0.42f, PhaseShift: 2, Pattern: stigma),
            ],
            CanvasWidth = 1.06f,
            CanvasHeight = 0.98f,
        };
    }

    /// <summary>The wingman: a smaller dragonfly in bronze, with its own two guns.</summary>
    public static InsectLook Wingman() => Hero(HeroLook.Standard) with
    {
        Name = ResourcePaths.Objects.Helper,
        Thorax = H("#c07a2a"),
        Head = H("#8a5418"),
        Abdomen = H("#d8962e"),
        Bands = H("#5a3410"),
        Eyes = H("#3a8a3a"),
        Guns = H("#e0c060"),
        Seed = 131,
        Wings =
        [
            new WingPair(new Vector2(0.035f, 0.3f), 0.4f, 0.1f, 6f, WingShape.Dragonfly, H("#f8ecc8"), 0.42f, Pattern: H("#6a3a10")),
            new WingPair(new Vector2(0.035f, 0.215f), 0.38f, 0.125f, -11f, WingShape.Dragonfly, H("#f8ecc8"), 0.42f, PhaseShift: 2, Pattern: H("#6a3a10")),
        ],
        CanvasWidth = 0.92f,
    };

    /// <summary>Escorted guests: gentle lacewings, one colour per world that has them.</summary>
    public static InsectLook Guest(string name, Color body, Color wing, Color eyes, int seed) => new()
    {
        Name = name,
        Plan = BodyPlan.Dragonfly,
        Seed = seed,
        HeadY = 0.22f,
        HeadWidth = 0.09f,
        HeadLength = 0.07f,
        Head = body,
        ThoraxY = 0.13f,
        ThoraxWidth = 0.09f,
        ThoraxLength = 0.12f,
        Thorax = body,
        AbdomenTop = 0.08f,
        AbdomenTip = -0.28f,
        AbdomenWidth = 0.075f,
        AbdomenWidest = 0.3f,
        Abdomen = Style.Lighten(body, 0.15f),
        Segments = 7,
        Eyes = eyes,
        EyeSize = 0.5f,
        Antenna = AntennaKind.Thread,
        AntennaLength = 0.22f,
        Legs = Style.Darken(body, 0.3f),
        LegLength = 0.1f,
        LegWidth = 0.008f,
        Wings =
        [
            new WingPair(new Vector2(0.025f, 0.16f), 0.36f, 0.14f, 20f, WingShape.Dragonfly, wing, 0.4f, Pattern: Style.Darken(wing, 0.3f)),
            new WingPair(new Vector2(0.025f, 0.1f), 0.33f, 0.13f, -16f, WingShape.Dragonfly, wing, 0.4f, PhaseShift: 2, Pattern: Style.Darken(wing, 0.3f)),
        ],
        CanvasWidth = 0.82f,
        CanvasHeight = 0.84f,
    };
}
