/*
 * Pairs music names with the compositions behind them. Music.All holds delegates, so a score is
 * composed only when its entry is called, and ForWorld maps the five worlds to names and throws on
 * anything else. A composition sets its tempo and length in bars, names its sections as chord
 * progressions and then adds a track per instrument. Calls chained on a track run on in time, a
 * Play or Rest starting where the one before it ended, while every Add begins again at bar one.
 * Lengthening a phrase therefore shifts whatever follows it on that track only.
 */
namespace Odonata.Game.Content.Audio;

/// <summary>The music by name: each a <see cref="Score"/> played as a stream.</summary>
public static class Music
{
    public const string Swamp = "SwampTheme";
    public const string Rocks = "RocksTheme";
    public const string Sands = "SandsTheme";
    public const string Meadows = "MeadowsTheme";
    public const string River = "RiverTheme";
    public const string Boss = "BossTheme";
    public const string Menu = "MenuTheme";
    public const string MissionComplete = "MissionComplete";

    /// <summary>
    /// Method groups rather than finished scores: reading the list composes nothing. A name
    /// constant without an entry here has no composer to be found by, so the two are added
    /// together.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<Score> Compose)> All =
    [
        (Swamp, Themes.Swamp),
        (Rocks, Themes.Rocks),
        (Sands, Themes.Sands),
        (Meadows, Themes.Meadows),
        (River, Themes.River),
        (Boss, Themes.Boss),
        (Menu, Themes.Menu),
        (MissionComplete, Themes.MissionComplete),
    ];

    /// <summary>The theme of a world.</summary>
    public static string ForWorld(World world) => world switch
    {
        World.Swamp => Swamp,
        World.Rocks => Rocks,
        World.Sands => Sands,
        World.Meadows => Meadows,
        World.River => River,
        _ => throw new ArgumentOutOfRangeException(nameof(world), "there are five worlds"),
    };
}

/// <summary>
/// The compositions. Each is written as sections of four or eight bars: a chord progression, a
/// bass line and accompaniment that follow it, a melody written out note by note, and drums.
/// </summary>
public static partial class Themes
{
    private static Pattern N(string grid) => Notation.Notes(grid);

    /// <summary>
    /// One chord fills one bar, so the number of chords is the length of the section: "Dm Dm Bb A7"
    /// is four bars.
    /// </summary>
    private static Progression C(string chords) => Progression.Parse(chords);

    /// <summary>
    /// One stroke held over whole bars of sixteen steps: Hold(2) is an x and 31 dots, 32 steps. It
    /// needs at least one bar, as zero asks Repeat for -1 items, which throws.
    /// </summary>
    private static string Hold(int bars) => "x" + string.Concat(Enumerable.Repeat(" .", bars * 16 - 1));

    /// <summary>Murky and slow, D minor at 74, lazily swung; a croaking bass, a breathy flute and frogs.</summary>
    public static Score Swamp()
    {
        // The 16 bars are the four sections below at four chords each. A section that grows or
        // shrinks must change this number and every track with it.
        var s = new Score(Music.Swamp, tempo: 74f, bars: 16, swing: 0.12f) { Gain = 0.33f };
        var intro = C("Dm Dm Bb A7");
        var a = C("Dm Dm Gm A7");
        var b = C("Bb Gm Em7b5 A7");
        var a2 = C("Dm Bb Em7b5 A7");

        // Sixteen steps, one bar, laid over each chord in turn. Three sections share it, so an
        // edit here is heard from bar 5 to the end.
        var croak = "1 . . - - - 1? - -5 . . - 1 . - 3?";
        s.Add("bass", Instruments.CroakBass, 0.85f).Humanize(4)
            .Play(Notation.Figure(intro, "1 . . . . . . . . . . . -5 . . .", 40))
            .Play(Notation.Figure(a, croak, 40))
            .Play(Notation.Figure(b, croak, 40))
            .Play(Notation.Figure(a2, croak, 40));

        var pad = "x . . . . . . . . . . . . . . .";
        s.Add("pad", Instruments.DarkPad, 0.8f).Spread(14f, 0.5f)
            .Play(Notation.Pads(intro, pad, 57))
            .Play(Notation.Pads(a, pad, 57))
            .Play(Notation.Pads(b, pad, 57))
            .Play(Notation.Pads(a2, pad, 57));

        // Drips on the water, echoing.
        var drops = N("""
            d6 . . . - - - - - - a5 . - - - - | - - - - f5 . . . - - - - e5 . - - |
            d6 . . . - - - - - - bb5 . - - - - | - - - - a5 . . . - - c#6 . - - - -
            """);
        // The phrase sounds in bars 1 to 4 and, softer, in 13 to 16. It fits both places: the d6
        // and bb5 of its third bar belong to the Bb of the intro and to the Em7b5 of the last
        // section.
        s.Add("drops", Instruments.Kalimba, 0.55f, pan: 0.35f).Echo(3, 0.42f, 3)
            .Play(drops).Rest(8).Play(drops.Velocity(0.8f));

        // Silent through the intro, then one four-bar phrase for each of the other sections: 4 + 3
        // × 4 = 16. The notes are written out and do not follow the progressions, so a changed
        // chord needs its bar of melody checked by hand.
        s.Add("flute", Instruments.Flute, 0.75f, pan: -0.15f).Echo(6, 0.25f, 1).Humanize(6)
            .Rest(4)
            .Play(N("""
                a4 . . . . . f4 . g4 . a4 . . . - - | d5 . . . c5 . a4 . . . . . - - - - |
                bb4 . . . a4 . g4 . f4 . . . g4 . a4 . | e4 . . . . . . . c#5 . . . a4 . . .
                """))
            .Play(N("""
                f5 . . . d5 . . . bb4 . c5 . d5 . . . | g5 . . . f5 . d5 . . . bb4 . . . - - |
                bb4 . . . g4 . e4 . . . g4 . bb4 . d5 . | c#5 . . . . . . . e5 . . . . . - -
                """))
            .Play(N("""
                a4 . . . . . f4 . g4 . a4 . . . d5 . | f5 . . . d5 . . . . . . . c5 . bb4 . |
                a4 . . . g4 . . . e4 . . . f4 . g4 . | a4 . . . . . . . . . . . - - - -
                """));

        // Each row is four groups of sixteen steps, and the rows must stay equally long to line
        // up. The intro keeps the kick of the main beat but leaves out the rim.
        var introBeat = Notation.Drums(
            (Drum.Kick, "x.........x..... x.........x..... x.........x..... x.........x..x.."),
            (Drum.Shaker, "o...o...o...o... o...o...o...o... o...o...o...o... o.o.o.o.o.o.o.o."),
            (Drum.Croak, "................ ..............x. ................ ..........x....."));
        var beat = Notation.Drums(
            (Drum.Kick, "x.........x..... x.........x..... x.........x..... x.........x..x.."),
            (Drum.Rim, "........x....... ........x....... ........x....... ........x......."),
            (Drum.Shaker, "o.x.o.o.o.x.o.o. o.x.o.o.o.x.o.o. o.x.o.o.o.x.o.o. o.x.o.o.o.x.o.o."),
            (Drum.Croak, "................ ..............x. ................ ......x...x....."));
        // Four bars of intro and three rounds of the four-bar beat make the 16.
        s.Add("drums", Instruments.Drums, 0.8f).Play(introBeat).Play(beat, 3);
        return s;
    }

    /// <summary>Heavy and driving, E minor at 132: pumping saturated bass, brass, stabs, a straight rock beat.</summary>
    public static Score Rocks()
    {
        // Four bars of intro, eight of a and eight of b give the 20.
        var s = new Score(Music.Rocks, tempo: 132f, bars: 20) { Gain = 0.41f };
        var intro = C("Em Em C D");
        var a = C("Em C D Em Em C D B7");
        var b = C("Am C D Em Am C B7 B7");

        s.Add("bass", Instruments.DriveBass, 0.85f)
            .Play(Notation.Figure(intro, "1! . 1 . 8 . 1 . 1 . 1 . 8 . 1 .", 40))
            .Play(Notation.Figure(a, "1! . 1 . 8 . 1 . 1 . 1 . 8 . 1 .", 40))
            .Play(Notation.Figure(b, "1! . 1 1 1 . 1 . 1 . 1 1 5 . 8 .", 40));

        // Strokes on steps 1, 7 and 13 of the bar: gaps of six, six and four, which pull against
        // the straight beat of the drums.
        var stab = "x . - - - - x . - - - - x . - -";
        s.Add("stabs", Instruments.Stab, 0.8f, pan: 0.2f).Spread(10f, 0.4f)
            .Play(Notation.Pads(intro, stab, 62).Velocity(0.7f))
            .Play(Notation.Pads(a, stab, 62))
            .Play(Notation.Pads(b, stab, 62));

        // Waits out the intro and section a, 4 + 8 = 12 bars, and so thickens only section b.
        s.Add("pad", Instruments.WarmPad, 0.55f).Spread(12f, 0.6f)
            .Rest(12)
            .Play(Notation.Pads(b, "x . . . . . . . . . . . . . . .", 55));

        // Carries the melody of section a, bars 5 to 12. Its last bar spells out the B7 beneath
        // it: b, d#, f#, a.
        s.Add("brass", Instruments.Brass, 0.8f, pan: -0.1f).Humanize(3)
            .Rest(4)
            .Play(N("""
                e5 . . . b4 . . . e5 . g5 . f#5 . e5 . | g5 . . . . . e5 . c5 . . . . . - - |
                d5 . . . a4 . . . d5 . f#5 . a5 . g5 . | e5 . . . . . . . . . . . - - b4 . |
                e5 . . . b4 . . . e5 . g5 . b5 . a5 . | g5 . . . e5 . . . c6 . b5 . g5 . e5 . |
                f#5 . . . a5 . . . d6 . . . c6 . a5 . | b5 . . . . . . . d#5 . . . f#5 . a5 .
                """));

        // Takes over at bar 13, just where the written brass part ends, so the two melodies do not
        // overlap.
        s.Add("lead", Instruments.SoftLead, 0.75f, pan: 0.1f).Echo(3, 0.3f, 2).Humanize(4)
            .Rest(12)
            .Play(N("""
                c6 . . . . . b5 . a5 . . . e5 . . . | g5 . . . . . . . e5 . . . c5 . d5 . |
                f#5 . . . . . e5 . d5 . . . a4 . . . | b4 . . . . . . . . . . . - - - - |
                c6 . . . . . b5 . a5 . . . e5 . a5 . | g5 . . . e5 . g5 . c6 . . . b5 . a5 . |
                b5 . . . . . . . a5 . . . f#5 . . . | d#5 . . . . . . . f#5 . . . b4 . . .
                """));

        var groove = Notation.Drums(
            (Drum.Kick, "x.......x.x....."),
            (Drum.Snare, "....x.......x..."),
            (Drum.Hat, "X.x.X.x.X.x.X.x."));
        var fill = Notation.Drums(
            (Drum.Kick, "x.......x......."),
            (Drum.Snare, "....x...x.x.xxXX"),
            (Drum.Hat, "X.x.X.x........."));
        // With lays the crash over the groove in the same bar. Were it played as a bar of its own,
        // the eight-bar round below would come to nine.
        var crash = Notation.Drums((Drum.Crash, "x...............")).With(groove);
        // Builds up in steps: two bars of kick and hat alone, a third that is the groove itself,
        // and a fourth with the snare run and shortened hat of the fill.
        var introBeat = Notation.Drums(
            (Drum.Kick, "x...x...x...x... x...x...x...x... x.......x.x..... x.......x.x....."),
            (Drum.Snare, "................ ................ ....x.......x... ....x...x.x.xxXX"),
            (Drum.Hat, "x.x.x.x.x.x.x.x. x.x.x.x.x.x.x.x. X.x.X.x.X.x.X.x. X.x.X.x........."));
        // Fills close bars 4 and 8 of the round. Played twice after the four-bar intro, it puts
        // the crash on bars 5 and 13, the first bars of sections a and b.
        var eight = Pattern.Join(crash, groove, groove, fill, groove, groove, groove, fill);
        s.Add("drums", Instruments.Drums, 0.85f).Play(introBeat).Play(eight, 2);
        return s;
    }
}
