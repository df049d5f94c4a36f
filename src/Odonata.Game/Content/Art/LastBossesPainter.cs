using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The last three bosses: the leader of the sands (a horned scarab in emerald and gold, dark on
/// the pale sand), the giant hornet (rust and gold over the green meadows) and the leader of the river
/// (a great dragonfly in soot and crimson, the hero's own kind turned against it). Each is about
/// five times the area of a world's big beetle, and each moves its wings frame by frame.
/// </summary>
internal static class LastBossesPainter
{
    public const string Boss4 = ResourcePaths.Enemys.Boss4;
    public const string Boss5 = ResourcePaths.Enemys.Boss5;
    public const string Boss6 = ResourcePaths.Enemys.Boss6;
    public const string ImpactShard = "Bullets/BossImpactShard";

    /// <summary>The scarab's frames: four wing beats, then one with the wings drawn in for the slam.</summary>
    public const int Boss4Landed = InsectPainter.FlapFrames;

    private static Color H(string hex) => Style.Hex(hex);

    public static IEnumerable<(string Path, AtlasGroup Group, Func<Painted> Paint)> Pictures()
    {
        yield return (Boss4, AtlasGroup.Bosses, Scarab);
        yield return (Boss5, AtlasGroup.Bosses, () => InsectPainter.Paint(Hornet(), framesPerSecond: 30f));
        yield return (Boss6, AtlasGroup.Bosses, () => InsectPainter.Paint(RiverLord(), framesPerSecond: 20f));
        yield return (ImpactShard, AtlasGroup.Characters, Shard);
    }

    // --- the leader of the sands ---

    public static InsectLook ScarabLook() => Bestiary.Beetle(Boss4, 3.4f, H("#17604c"), ShellPattern.Ridges, H("#000000"), H("#1c4a3c"),
        marks: H("#f0c040"), head: H("#143a30"), legs: H("#0e2a22"), seed: 251, mandibles: 0.06f, horn: 0.26f,
        wing: H("#e8c878"), antenna: AntennaKind.Club, open: 18f, shellWidth: 0.38f) with
    {
        // A sacred scarab's deep emerald with gold marks and eyes like embers: it must read on bright sand.
        Eyes = H("#ff6a1a"),
        EyeSize = 0.34f,
    };

    private static Painted Scarab()
    {
        var look = ScarabLook();
        var flight = InsectPainter.Paint(look, framesPerSecond: 14f);
        using var landed = new Sketch(look.CanvasWidth, look.CanvasHeight);
        InsectPainter.PaintStill(landed, look);
        var frames = new List<Image>(flight.Frames) { landed.ToImage($"{look.Name}#{Boss4Landed}") };
        return new Painted(frames, flight.Shadow, flight.FramesPerSecond);
    }

    // --- the giant hornet ---

    public static InsectLook Hornet() => Bestiary.Wasp(Boss5, 3.6f, H("#7a2e14"), H("#f0b020"), H("#5a2410"), H("#e89a28"),
        H("#3a140a"), H("#f4dca0"), fuzz: 0.012f, seed: 223, legs: H("#6a3414"));

    // --- the leader of the river ---

    public static InsectLook RiverLord()
    {
        var k = 2.5f;
        var hero = Bestiary.Hero(HeroLook.Standard);
        // Smoked wings, darker than the hero's glass: they must stand off bright water.
        var wing = H("#6a3040");
        var stigma = H("#ff4020");
        var scaled = Scaled(hero, k);
        return scaled with
        {
            // Stouter than the hero in body, not only longer.
            ThoraxWidth = scaled.ThoraxWidth * 1.35f,
            AbdomenWidth = scaled.AbdomenWidth * 1.6f,
            HeadWidth = scaled.HeadWidth * 1.15f,
            Name = Boss6,
            Seed = 233,
            Thorax = H("#3a1a22"),
            Head = H("#24101a"),
            Abdomen = H("#6a1420"),
            Bands = H("#140a0e"),
            Eyes = H("#ffb020"),
            Legs = H("#1a0c10"),
            Guns = H("#e04030"),
            Wings =
            [
                new WingPair(new Vector2(0.05f, 0.3f) * k, 0.47f * k, 0.12f * k, 6f, WingShape.Dragonfly, wing, 0.62f, Pattern: stigma, Veins: H("#1a0810")),
                new WingPair(new Vector2(0.05f, 0.215f) * k, 0.45f * k, 0.15f * k, -11f, WingShape.Dragonfly, wing, 0.62f, PhaseShift: 2, Pattern: stigma, Veins: H("#1a0810")),
            ],
        };
    }

    /// <summary>The same insect <paramref name="k"/> times as long in every measure.</summary>
    public static InsectLook Scaled(InsectLook l, float k) => l with
    {
        HeadY = l.HeadY * k,
        HeadWidth = l.HeadWidth * k,
        HeadLength = l.HeadLength * k,
        ThoraxY = l.ThoraxY * k,
        ThoraxWidth = l.ThoraxWidth * k,
        ThoraxLength = l.ThoraxLength * k,
        AbdomenTop = l.AbdomenTop * k,
        AbdomenTip = l.AbdomenTip * k,
        AbdomenWidth = l.AbdomenWidth * k,
        ShellTop = l.ShellTop * k,
        ShellTip = l.ShellTip * k,
        ShellWidth = l.ShellWidth * k,
        PronotumWidth = l.PronotumWidth * k,
        PronotumLength = l.PronotumLength * k,
        AntennaLength = l.AntennaLength * k,
        Mandibles = l.Mandibles * k,
        Horn = l.Horn * k,
        Proboscis = l.Proboscis * k,
        LegLength = l.LegLength * k,
        LegWidth = l.LegWidth * k,
        Fuzz = l.Fuzz * k,
        Wings = l.Wings.Select(w => w with { Root = w.Root * k, Length = w.Length * k, Chord = w.Chord * k }).ToArray(),
        CanvasWidth = l.CanvasWidth * k,
        CanvasHeight = l.CanvasHeight * k,
    };

    // --- the heavy attack's shards ---

    /// <summary>A chip of baked sand, glowing at its core so it shows on the dunes it came from.</summary>
    private static Painted Shard()
    {
        using var s = new Sketch(0.26f, 0.26f);
        var rng = new Random(241);
        using var glow = Shapes.Circle(0f, 0f, 0.1f);
        s.Soft(glow, H("#ff7a20").WithAlpha(0.55f), 0.04f);
        using var rock = Shapes.Blob(Vector2.Zero, 0.075f, 0.06f, 7, 0.25f, rng, 20f);
        s.Lit(rock, H("#8a4a1a"), 1.2f);
        using var core = Shapes.Blob(new Vector2(0.01f, 0.01f), 0.035f, 0.028f, 6, 0.2f, rng);
        s.Fill(core, H("#ffc050").WithAlpha(0.9f));
        s.Gloss(rock, 0.5f);
        return Painted.Still(s, ImpactShard);
    }
}
