/*
 * Composes pieces of music as data: each method builds a new Score from chord rows, step strings
 * and note text, and returns it without rendering a sample. A bar is sixteen steps, and chord rows
 * cover four or eight bars. Within a track, Rest and Play calls follow one another in time, so
 * their bars must be added up by hand against the score's bar count; tracks sound together.
 * Chord-driven parts and written melodies share only this bar grid, so changing a chord row means
 * checking the melody written over the same bars.
 */
namespace Odonata.Game.Content.Audio;

public static partial class Themes
{
    /// <summary>D Hijaz (D Eb F# G A Bb C) at 100: an oud, a reed with ornamental vibrato, a drone, goblet-drum maqsum.</summary>
    public static Score Sands()
    {
        // Sixteen bars of four beats at 100 make 64 × 0.6 = 38.4 s a round, split into four
        // sections of four bars: a, a2, b, b2.
        var s = new Score(Music.Sands, tempo: 100f, bars: 16, swing: 0.06f) { Gain = 0.44f };
        // The triads in all four rows come from the scale itself: D is D F# A, Eb is Eb G Bb, Cm
        // is C Eb G, Gm is G Bb D. A chord from outside would rub against the reed and oud lines.
        var a = C("D D Cm D");
        var a2 = C("D Eb D D");
        var b = C("Gm Cm Eb D");
        // ":2" gives a chord two beats instead of a whole bar, so these five chords still fill
        // four bars: 1 + ½ + ½ + 1 + 1.
        var b2 = C("Gm Eb:2 Cm:2 D D");

        // Root and fifth without a third, so the drone can stay put while the harmony above it
        // moves. Four bars played four times fill the score.
        s.Add("drone", Instruments.WarmPad, 0.6f).Spread(8f, 0.7f)
            .Play(Notation.Pads(C("D5 D5 D5 D5"), Hold(4), 50), 4);

        // Numbers are degrees of the current chord, "." holds the note and "-" is silence. One
        // figure thus serves every row, as the roots come from the chords.
        var bass = "1 . . . . . 1? . 5 . . . 1 . - -";
        s.Add("bass", Instruments.RoundBass, 0.85f)
            .Play(Notation.Figure(a, bass, 40))
            .Play(Notation.Figure(a2, bass, 40))
            .Play(Notation.Figure(b, bass, 40))
            .Play(Notation.Figure(b2, bass, 40));

        var strum = "1 - 5 - 8 - 5 - 1 - 5 - 3 - 5 -";
        // The oud has the tune for the first four bars while the reed rests, then falls back to
        // quieter strumming for the other twelve.
        s.Add("oud", Instruments.Oud, 0.75f, pan: 0.25f).Humanize(5)
            .Play(N("""
                d4 . eb4 . f#4 . g4 . a4 . . . g4 . f#4 . | eb4 . . . d4 . . . - - d4 . eb4 . d4 . |
                c4 . eb4 . g4 . . . f#4 . eb4 . d4 . c4 . | d4 . . . a3 . . . d4 . . . - - - -
                """))
            .Play(Notation.Figure(a2, strum, 55).Velocity(0.8f))
            .Play(Notation.Figure(b, strum, 55).Velocity(0.8f))
            .Play(Notation.Figure(b2, strum, 55).Velocity(0.8f));

        // Four bars of rest and three phrases of four make sixteen. The last phrase ends in
        // silence, which clears the way for the oud's tune when the loop starts again.
        s.Add("reed", Instruments.Reed, 0.7f, pan: -0.2f).Echo(4, 0.22f, 1).Humanize(6)
            .Rest(4)
            .Play(N("""
                a4 . . . . . bb4 . a4 . g4 . f#4 . . . | g4 . . . f#4 . eb4 . . . . . - - - - |
                d4 . f#4 . a4 . c5 . bb4 . a4 . g4 . f#4 . | g4 . f#4 . eb4 . f#4 . d4 . . . . . - -
                """))
            .Play(N("""
                d5 . . . . . c5 . bb4 . c5 . d5 . . . | eb5 . . . d5 . c5 . . . . . - - - - |
                bb4 . . . g4 . bb4 . eb5 . d5 . c5 . bb4 . | a4 . . . . . . . - - f#4 . g4 . a4 .
                """))
            .Play(N("""
                bb4 . . . a4 . g4 . f#4 . g4 . a4 . . . | bb4 . . . g4 . . . c5 . . . eb5 . . . |
                d5 . . . eb5 . d5 . c5 . bb4 . a4 . g4 . | f#4 . . . . . . . d4 . . . . . - -
                """));

        // Each row is 64 steps, four bars, and the rows must stay equally long to line up. The
        // fourth bar is a variation: an extra doum on step 13, extra teks on 9, 15 and 16, and no
        // ka on 15, where a tek now falls.
        var maqsum = Notation.Drums(
            (Drum.Doum, "x.......x.......x.......x.......x.......x.......x.......x...x..."),
            (Drum.Tek, "..x...x.....x.....x...x.....x.....x...x.....x.....x...x.x...x.xx"),
            (Drum.Ka, "....o.....o...o.....o.....o...o.....o.....o...o.....o.....o....."),
            (Drum.Shaker, "o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o.o."));
        s.Add("drums", Instruments.Drums, 0.85f).Play(maqsum, 4);
        return s;
    }

    /// <summary>Bright and playful, G major at 120 with a bounce: a bell melody, kalimba offbeats, harp arpeggios.</summary>
    public static Score Meadows()
    {
        var s = new Score(Music.Meadows, tempo: 120f, bars: 16, swing: 0.2f) { Gain = 0.48f };
        var a = C("G Em C D");
        // Am7, D7 and G close this section on the home chord, where the row before stops on D and
        // asks to go on.
        var a2 = C("G Em Am7:2 D7:2 G");
        var b = C("C D Bm Em");
        // Ends on D7, the dominant, so the jump back to the opening G sounds like a resolution.
        var b2 = C("C D Am7 D7");

        var bass = "1 . - - 5 . - 1? 8 . - - 5 . 3 .";
        s.Add("bass", Instruments.RoundBass, 0.85f)
            .Play(Notation.Figure(a, bass, 43))
            .Play(Notation.Figure(a2, bass, 43))
            .Play(Notation.Figure(b, bass, 43))
            .Play(Notation.Figure(b2, bass, 43));

        // Strikes on steps 3, 7, 11 and 15, halfway through each beat, between the kicks and claps
        // that fall on the beats.
        var offbeats = "- - x . - - x . - - x . - - x .";
        s.Add("chords", Instruments.Kalimba, 0.6f, pan: -0.3f)
            .Play(Notation.Pads(a, offbeats, 64))
            .Play(Notation.Pads(a2, offbeats, 64))
            .Play(Notation.Pads(b, offbeats, 64))
            .Play(Notation.Pads(b2, offbeats, 64));

        var arp = "1 5 8 5 10 5 8 5 1 5 8 5 10 8 5 3";
        // Waits out both a sections and plays only over b and b2 (8 + 4 + 4 bars), so the second
        // half of the loop sounds fuller.
        s.Add("harp", Instruments.Harp, 0.5f, pan: 0.35f)
            .Rest(8)
            .Play(Notation.Figure(b, arp, 55))
            .Play(Notation.Figure(b2, arp, 55));

        // Four phrases of four bars, one for each chord row, with no rest before them. The first
        // two open with the same bar, but the first ends on D's notes and the second on G,
        // following their rows.
        s.Add("bell", Instruments.Glock, 0.8f, pan: 0.05f).Echo(3, 0.25f, 1)
            .Play(N("""
                d5 . g5 . b5 . g5 . a5 . b5 . d6 . . . | b5 . . . g5 . e5 . g5 . . . - - e5 . |
                g5 . e5 . c5 . e5 . g5 . a5 . g5 . e5 . | f#5 . . . a5 . . . d5 . . . - - - -
                """))
            .Play(N("""
                d5 . g5 . b5 . g5 . a5 . b5 . d6 . . . | e6 . . . d6 . b5 . g5 . . . - - e5 . |
                c6 . b5 . a5 . g5 . f#5 . a5 . c6 . . . | b5 . . . g5 . . . g5 . . . - - - -
                """))
            .Play(N("""
                e5 . g5 . - g5 . e5 c6 . . . b5 . a5 . | a5 . f#5 . - f#5 . d5 a5 . . . g5 . f#5 . |
                f#5 . d5 . - d5 . b4 f#5 . . . e5 . d5 . | e5 . . . b4 . . . e5 . g5 . b5 . . .
                """))
            .Play(N("""
                c6 . b5 . a5 . g5 . e5 . g5 . c6 . . . | d6 . . . a5 . f#5 . a5 . . . - - - - |
                c6 . . . a5 . e5 . g5 . a5 . c6 . e6 . | d6 . . . c6 . a5 . f#5 . . . d5 . . .
                """));

        var groove = Notation.Drums(
            (Drum.Kick, "x.......x.x....."),
            (Drum.Clap, "....x.......x..."),
            (Drum.Hat, "x.o.x.o.x.o.x.oo"),
            (Drum.Shaker, "..o...o...o...o."));
        // The groove with its last beat changed: the hat drops out after step 11 and two more
        // claps on 15 and 16 lead into the next section.
        var turn = Notation.Drums(
            (Drum.Kick, "x.......x.x....."),
            (Drum.Clap, "....x.......x.xx"),
            (Drum.Hat, "x.o.x.o.x.o....."),
            (Drum.Shaker, "..o...o...o...o."));
        // Three bars of groove and one turn, four times over, put the turn in bars 4, 8, 12 and
        // 16, the last bar of each chord row.
        s.Add("drums", Instruments.Drums, 0.8f).Play(Pattern.Join(groove, groove, groove, turn), 4);
        return s;
    }

    /// <summary>Flowing, F major at 92: rolling harp arpeggios with echo over a warm pad, and a flute that sings long notes.</summary>
    public static Score River()
    {
        var s = new Score(Music.River, tempo: 92f, bars: 16) { Gain = 0.41f };
        var a = C("Fmaj7 Am7 Bbmaj7 C");
        // The suspended fourth of C, F, falls to E within the last bar, which is why that bar is
        // split in two.
        var a2 = C("Dm7 Am7 Bbmaj7 Csus4:2 C:2");
        var b = C("Gm7 C Am7 Dm7");
        // Two whole bars, then four half bars: the harmony moves twice as fast towards C, the
        // dominant that leads back to F at the loop.
        var b2 = C("Bbmaj7 C Am7:2 Dm7:2 Gm7:2 C:2");

        // Degrees above 8 lie in the next octave: 10 is the third and 12 the fifth. Over Dm7 the
        // climb 1 5 8 10 12 gives D A D F A.
        var roll = "1 5 8 10 12 10 8 5 3 5 8 10 12 10 8 5";
        s.Add("harp", Instruments.Harp, 0.6f, pan: 0.3f).Echo(3, 0.3f, 2).Humanize(3)
            .Play(Notation.Figure(a, roll, 53))
            .Play(Notation.Figure(a2, roll, 53))
            .Play(Notation.Figure(b, roll, 53))
            .Play(Notation.Figure(b2, roll, 53));

        // One attack and fifteen held steps: the pad is struck once and rings for the bar.
        var hold = "x . . . . . . . . . . . . . . .";
        s.Add("pad", Instruments.WarmPad, 0.7f).Spread(12f, 0.6f)
            .Play(Notation.Pads(a, hold, 62))
            .Play(Notation.Pads(a2, hold, 62))
            .Play(Notation.Pads(b, hold, 62))
            .Play(Notation.Pads(b2, hold, 62));

        var bass = "1 . . . . . . . . . 5 . 8 . . .";
        s.Add("bass", Instruments.RoundBass, 0.8f)
            .Play(Notation.Figure(a, bass, 41))
            .Play(Notation.Figure(a2, bass, 41))
            .Play(Notation.Figure(b, bass, 41))
            .Play(Notation.Figure(b2, bass, 41));

        // Enters in bar 5, over a2, and its three phrases of four bars follow a2, b and b2 in
        // turn. Its final note is held up to the loop point.
        s.Add("flute", Instruments.Flute, 0.75f, pan: -0.2f).Echo(6, 0.22f, 1).Humanize(6)
            .Rest(4)
            .Play(N("""
                a5 . . . . . . . f5 . . . d5 . e5 . | e5 . . . . . . . c5 . . . . . - - |
                d5 . . . . . f5 . a5 . . . . . g5 . | f5 . . . . . . . e5 . . . . . - -
                """))
            .Play(N("""
                bb5 . . . a5 . . . g5 . . . f5 . . . | e5 . . . . . . . g5 . . . c6 . . . |
                c6 . . . . . a5 . g5 . . . e5 . . . | f5 . . . . . . . . . . . - - - -
                """))
            .Play(N("""
                d6 . . . . . c6 . a5 . . . f5 . . . | g5 . . . . . . . e5 . . . c5 . . . |
                e5 . . . . . . . f5 . . . a5 . . . | bb5 . . . . . . . g5 . . . e5 . . .
                """));

        var flow = Notation.Drums(
            (Drum.Kick, "x.........x....."),
            (Drum.Rim, "........x......."),
            (Drum.Shaker, "x.o.x.o.x.o.x.oo"));
        // Silent for the same four bars as the flute, so each round starts with harp, pad and bass
        // alone. The one-bar pattern then runs twelve times: 4 + 12 = 16.
        s.Add("drums", Instruments.Drums, 0.7f).Rest(4).Play(flow, 12);
        return s;
    }

    /// <summary>Tense and fast, C minor at 152: a sixteenth-note ostinato, offbeat stabs, brass, four on the floor.</summary>
    public static Score Boss()
    {
        // Three sections of eight bars, A B A; 96 beats at 152 last about 37.9 s.
        var s = new Score(Music.Boss, tempo: 152f, bars: 24) { Gain = 0.39f };
        var a = C("Cm Cm Ab G Cm Cm Db G7");
        // Bdim7 (B D F Ab) and G7b9 share four notes, so the tension holds for two bars before the
        // reprise lands on Cm.
        var b = C("Fm Ab Db G Fm Ab Bdim7 G7b9");

        // A note on every step, marked "!" on the beats and "?" on the steps beside them; the
        // fourth beat moves to the fifth to push into the next bar.
        var ostinato = "1! 1? 8 1? 1! 1? 8 1? 1! 1? 8 1? 5! 5? 8 5?";
        s.Add("bass", Instruments.DriveBass, 0.8f)
            .Play(Notation.Figure(a, ostinato, 38))
            .Play(Notation.Figure(b, ostinato, 38))
            .Play(Notation.Figure(a, ostinato, 38));

        // Strikes on steps 1, 4, 7, 11 and 13, so against kicks on 1, 5, 9 and 13 only the first
        // and last stabs meet the beat.
        var stabs = "x . - x . - x . - - x . x . - -";
        s.Add("stabs", Instruments.Stab, 0.75f, pan: 0.25f).Spread(10f, 0.4f)
            .Play(Notation.Pads(a, stabs, 63))
            .Play(Notation.Pads(b, stabs, 63))
            .Play(Notation.Pads(a, stabs, 63));

        // Sounds in the middle section only. The track simply ends after bar 16 of 24, with no
        // closing rest.
        s.Add("pad", Instruments.DarkPad, 0.6f).Spread(14f, 0.7f)
            .Rest(8)
            .Play(Notation.Pads(b, "x . . . . . . . . . . . . . . .", 58));

        // Kept in a variable because the brass plays it in both A sections and another voice
        // doubles it. Its eight bars are written to fit row a, so they do not fit over b.
        var theme = N("""
            c5 . c5 . eb5 . d5 . c5 . g4 . ab4 . g4 . | c5 . c5 . eb5 . f5 . g5 . . . f5 . eb5 . |
            eb5 . . . c5 . . . ab4 . c5 . eb5 . ab5 . | g5 . . . . . f5 . d5 . . . b4 . . . |
            c5 . c5 . eb5 . d5 . c5 . g4 . ab4 . g4 . | c5 . eb5 . g5 . c6 . bb5 . g5 . eb5 . g5 . |
            ab5 . . . f5 . . . db5 . f5 . ab5 . db6 . | b5 . . . . . . . g5 . f5 . d5 . b4 .
            """);
        s.Add("brass", Instruments.Brass, 0.8f, pan: -0.1f).Humanize(2)
            .Play(theme)
            .Play(N("""
                f5 . . . ab5 . . . c6 . . . ab5 . f5 . | eb5 . . . . . . . c5 . eb5 . ab5 . . . |
                f5 . . . db5 . . . ab4 . db5 . f5 . ab5 . | g5 . . . . . . . d5 . . . b4 . . . |
                c6 . . . ab5 . f5 . c6 . ab5 . f5 . c5 . | eb6 . . . c6 . ab5 . eb5 . . . c5 . . . |
                d6 . . . b5 . ab5 . f5 . . . d5 . . . | ab5 . . . g5 . f5 . b4 . . . d5 . f5 .
                """))
            .Play(theme);
        // The reprise doubles the line an octave down on a second voice.
        s.Add("double", Instruments.SoftLead, 0.55f, pan: 0.2f).Rest(16).Play(theme.Transpose(-12));

        var drive = Notation.Drums(
            (Drum.Kick, "x...x...x...x..."),
            (Drum.Snare, "....x.......x..."),
            (Drum.Hat, "xxXxxxXxxxXxxxXx"));
        // The kick keeps the beat while the hat stops and the snare runs without a gap from step
        // 11 to 16; the toms join on 11 and 12.
        var fill = Notation.Drums(
            (Drum.Kick, "x...x...x...x..."),
            (Drum.Snare, "....x...x.xxxxXX"),
            (Drum.TomHigh, "..........x....."),
            (Drum.TomLow, "...........x...."));
        // For the middle section: the kick leaves the even beat for steps 1, 4, 7, 11 and 14,
        // meeting the first four stabs.
        var broken = Notation.Drums(
            (Drum.Kick, "x..x..x...x..x.."),
            (Drum.Snare, "....x.......x..."),
            (Drum.Hat, "x.x.x.x.x.x.x.x."));
        var crash = Notation.Drums((Drum.Crash, "x..............."));
        // Each joined half must come to eight bars. This one is a crash laid over the first bar,
        // six of drive and a fill; the next has fills in bars 4 and 8. Crashes therefore mark bars
        // 1, 9 and 17, where the sections begin.
        var eightA = Pattern.Join(crash.With(drive), drive, drive, drive, drive, drive, drive, fill);
        var eightB = Pattern.Join(crash.With(broken), broken, broken, fill, broken, broken, broken, fill);
        s.Add("drums", Instruments.Drums, 0.85f).Play(eightA).Play(eightB).Play(eightA);
        return s;
    }

    /// <summary>A calm title theme, A minor at 96: bell melody over pad and harp, gentle drums.</summary>
    public static Score Menu()
    {
        var s = new Score(Music.Menu, tempo: 96f, bars: 16, swing: 0.1f) { Gain = 0.49f };
        var a = C("Am F C G");
        var a2 = C("Am F C E7");
        var b = C("F G Em Am");
        // E7 brings in G#, the leading note to A, so the loop back to Am resolves. The bell's last
        // bar starts on that G#.
        var b2 = C("Dm7 G Cmaj7 E7");

        var hold = "x . . . . . . . . . . . . . . .";
        s.Add("pad", Instruments.WarmPad, 0.7f).Spread(12f, 0.6f)
            .Play(Notation.Pads(a, hold, 60)).Play(Notation.Pads(a2, hold, 60))
            .Play(Notation.Pads(b, hold, 60)).Play(Notation.Pads(b2, hold, 60));

        // The same climb and fall as a sixteenth-note roll would have, but with every note held
        // for two steps: eight notes a bar, which keeps it calm.
        var arp = "1 . 5 . 8 . 10 . 12 . 10 . 8 . 5 .";
        s.Add("harp", Instruments.Harp, 0.5f, pan: -0.3f).Echo(3, 0.25f, 1)
            .Play(Notation.Figure(a, arp, 57)).Play(Notation.Figure(a2, arp, 57))
            .Play(Notation.Figure(b, arp, 57)).Play(Notation.Figure(b2, arp, 57));

        var bass = "1 . . . . . . . 5 . . . 8 . 5 .";
        s.Add("bass", Instruments.RoundBass, 0.8f)
            .Play(Notation.Figure(a, bass, 41)).Play(Notation.Figure(a2, bass, 41))
            .Play(Notation.Figure(b, bass, 41)).Play(Notation.Figure(b2, bass, 41));

        // The first three phrases end in a beat of silence; the fourth holds its E to the end, the
        // same note the loop opens with.
        s.Add("bell", Instruments.Glock, 0.8f, pan: 0.15f).Echo(4, 0.28f, 2)
            .Play(N("""
                e5 . . . a5 . . . c6 . b5 . a5 . . . | a5 . . . . . g5 . f5 . . . c5 . . . |
                e5 . . . g5 . . . c6 . . . b5 . c6 . | d6 . . . . . b5 . g5 . . . - - - -
                """))
            .Play(N("""
                e5 . . . a5 . . . c6 . b5 . a5 . . . | a5 . . . . . c6 . f6 . . . e6 . d6 . |
                e6 . . . . . c6 . g5 . . . c6 . . . | b5 . . . . . g#5 . e5 . . . - - - -
                """))
            .Play(N("""
                c6 . . . a5 . . . f5 . . . a5 . c6 . | d6 . . . b5 . . . g5 . . . b5 . d6 . |
                e6 . . . . . d6 . b5 . . . g5 . . . | a5 . . . . . . . . . . . - - - -
                """))
            .Play(N("""
                f5 . . . a5 . . . c6 . . . d6 . c6 . | b5 . . . . . . . g5 . . . d5 . . . |
                e5 . . . g5 . . . b5 . . . c6 . b5 . | g#5 . . . . . . . b5 . . . e5 . . .
                """));

        var gentle = Notation.Drums(
            (Drum.Kick, "x.......x......."),
            (Drum.Rim, "....x.......x..."),
            (Drum.Hat, "o.o.o.o.o.o.o.o."));
        // Leaves the first four bars to pad, harp, bass and bell, then plays the one-bar pattern
        // twelve times to reach bar 16.
        s.Add("drums", Instruments.Drums, 0.6f).Rest(4).Play(gentle, 12);
        return s;
    }

    /// <summary>A short brass fanfare in C that plays once: rising, a turn through F and G, a held chord under a roll.</summary>
    public static Score MissionComplete()
    {
        // With loop off the piece ends by itself: twelve beats at 132 last about 5.5 s.
        var s = new Score(Music.MissionComplete, tempo: 132f, bars: 3, loop: false) { Gain = 0.42f };
        var chords = C("C F:2 G:2 C");
        s.Add("lead", Instruments.Brass, 0.9f).Play(N("""
            g4 . c5 . e5 . g5 . . . e5 . g5 . . . | a5 . . . f5 . a5 . b5 . . . d6 . . . |
            c6 . . . . . . . . . . . . . - -
            """));
        // Bar 2 changes from F to G on its ninth step, which is where the second stroke of the
        // pattern falls.
        s.Add("chords", Instruments.Brass, 0.55f).Spread(10f, 0.5f)
            .Play(Notation.Pads(chords, "x . . . . . . . x . . . . . . .", 60));
        // Written out as notes because each bar moves differently: C and G by turns, then F to G,
        // then a low C held under the last chord.
        s.Add("bass", Instruments.Bass, 0.8f)
            .Play(N("c3 . . . g2 . . . c3 . . . g2 . . . | f2 . . . . . . . g2 . . . . . . . | c2 . . . . . . . . . . . . . - -"));
        // Spaces mark the bars; each row is 3 × 16 steps. The low tom goes from one stroke a beat
        // to two in the second half of bar 2, joined by the high tom, and all but the high tom
        // strike once together at the start of bar 3.
        s.Add("drums", Instruments.Drums, 0.8f).Play(Notation.Drums(
            (Drum.TomLow, "x...x...x...x... x...x...x.x.x.x. x..............."),
            (Drum.TomHigh, "................ ..........x.x.x. ................"),
            (Drum.Crash, "x............... ................ X..............."),
            (Drum.Kick, "x............... x.......x....... x...............")));
        return s;
    }
}
