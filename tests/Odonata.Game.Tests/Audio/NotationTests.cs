/*
 * Pins down the small text languages the music is written in, by giving each parser a short string
 * and comparing the notes that come out. Pitches and chord symbols come first, then the grids,
 * figures, pads and drum lines that build patterns from them, and last the operations that combine
 * patterns. Steps count from zero and pitches are MIDI numbers, so most expected values can be
 * worked out by hand from the string.
 */
using Odonata.Game.Content.Audio;

namespace Odonata.Game.Tests.Audio;

// The game has an Odonata.Game.Progression namespace (menus and rewards); the chord progression is meant here.
using Progression = Odonata.Game.Content.Audio.Progression;

public class NotationTests
{
    /// <summary>
    /// A pitch is 12 * (octave + 1) plus the note's place above C: f#3 is 48 + 6 = 54. In bb2 the
    /// first b is the note and the second the flat. Case does not matter, and b9 shows that results
    /// may pass 127.
    /// </summary>
    [Theory]
    [InlineData("c4", 60)]
    [InlineData("a4", 69)]
    [InlineData("f#3", 54)]
    [InlineData("bb2", 46)]
    [InlineData("C-1", 0)]
    [InlineData("b9", 131)]
    public void Note_names_give_midi_pitches(string name, int midi) => Assert.Equal(midi, Notation.ParsePitch(name));

    [Fact]
    public void A_grid_turns_into_notes_with_holds_rests_accents_and_stacks()
    {
        // A dot holds the note before it, a dash rests, ! accents, ? softens and + stacks notes on
        // one step. So "c4 . ." lasts three steps, and the two stacked notes share step 7.
        var p = Notation.Notes("c4 . . - e4! . g4? c5+e5 . - - -");
        Assert.Equal(12, p.Steps);
        Assert.Equal(
            [
                new Note(0, 3, 60, Notation.Normal),
                new Note(4, 2, 64, Notation.Accent),
                new Note(6, 1, 67, Notation.Soft),
                new Note(7, 2, 72, Notation.Normal),
                new Note(7, 2, 76, Notation.Normal),
            ],
            p.Notes);
    }

    /// <summary>
    /// Bars are counted from 1 in the messages, and a short bar is reported whether it comes first
    /// or last.
    /// </summary>
    [Theory]
    [InlineData("c4 . . . | d4 . .", "bar 2 has 3 steps")]
    [InlineData("c4 . . | d4 . . .", "bar 1 has 3 steps")]
    [InlineData("c4 h4 . .", "'h4' is not a note")]
    [InlineData("c4 c . .", "'c' is not a note")]
    public void Grid_mistakes_are_reported_where_they_are(string grid, string message)
    {
        var e = Assert.Throws<FormatException>(() => Notation.Notes(grid, stepsPerBar: 4));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Pitch classes count from C = 0 and stand in chord order, root first, so Am is 9, 0, 4. G7b9
    /// comes without its fifth, which would be 2.
    /// </summary>
    [Theory]
    [InlineData("C", new[] { 0, 4, 7 })]
    [InlineData("Am", new[] { 9, 0, 4 })]
    [InlineData("Bb", new[] { 10, 2, 5 })]
    [InlineData("F#m7", new[] { 6, 9, 1, 4 })]
    [InlineData("Em7b5", new[] { 4, 7, 10, 2 })]
    [InlineData("Cmaj7", new[] { 0, 4, 7, 11 })]
    [InlineData("G7b9", new[] { 7, 11, 5, 8 })]
    [InlineData("Dsus4", new[] { 2, 7, 9 })]
    [InlineData("Bdim7", new[] { 11, 2, 5, 8 })]
    [InlineData("E5", new[] { 4, 11 })]
    public void Chord_symbols_give_their_pitch_classes(string symbol, int[] pitchClasses)
    {
        var c = Chord.Parse(symbol);
        // The remainder folds notes above the octave back: in Am the fifth is 9 + 7 = 16, which
        // gives 4.
        Assert.Equal(pitchClasses, c.Intervals.Select(i => (c.Root + i) % 12));
    }

    [Theory]
    [InlineData("H")]
    [InlineData("Cx7")]
    [InlineData("")]
    public void Unknown_chords_are_refused(string symbol) => Assert.Throws<FormatException>(() => Chord.Parse(symbol));

    [Fact]
    public void Progressions_place_chords_by_bars_or_beats()
    {
        // A chord without a number fills a bar of 16 steps, and :2 means two beats, or 8 steps.
        // The chords therefore start at 0, 16, 24 and 32 and end at 48, and the checks sit on both
        // sides of a change.
        var p = Progression.Parse("Dm Gm:2 A7:2 Dm");
        Assert.Equal(48, p.Steps);
        Assert.Equal("Dm", p.At(15).Symbol);
        Assert.Equal("Gm", p.At(16).Symbol);
        Assert.Equal("A7", p.At(24).Symbol);
        Assert.Equal("Dm", p.At(47).Symbol);
        Assert.True(p.ChangesAt(24));
        Assert.False(p.ChangesAt(25));
    }

    [Fact]
    public void A_figure_follows_the_chords_with_roots_near_its_centre()
    {
        // One beat of four steps for each chord, eight steps in all.
        var chords = Progression.Parse("C:1 G:1", beatsPerBar: 4, stepsPerBeat: 4);
        // Numbers are degrees of the current chord, + an octave up and - an octave down. Over C at
        // 48, +3 is 52 + 12 = 64 and -5 is 55 - 12 = 43. The four-step figure repeats over G.
        var p = Notation.Figure(chords, "1 5 +3 -5", 50, stepsPerBar: 4);
        // Roots sit from 6 below the centre to 5 above: C3 (48) and G3 (55).
        Assert.Equal(new float[] { 48, 55, 64, 43, 55, 62, 71, 50 }, p.Notes.Select(n => n.Pitch));
        Assert.All(p.Notes, n => Assert.Equal(1, n.Length));
    }

    [Fact]
    public void Figure_holds_and_rests_shape_the_rhythm()
    {
        // The 8 is the root an octave up, 57 + 12 = 69, and the 3 follows the minor chord to 60.
        // Dots lengthen a note and dashes leave silence, as in a grid.
        var p = Notation.Figure(Progression.Parse("Am"), "1 . . - 8 . - - 5 - - - 3 . . .", 57);
        Assert.Equal([(0d, 3d, 57f), (4, 2, 69), (8, 1, 64), (12, 4, 60)], p.Notes.Select(n => (n.Step, n.Length, n.Pitch)));
    }

    [Fact]
    public void Pads_voice_each_chord_near_the_centre_and_move_as_little_as_they_can()
    {
        var chords = Progression.Parse("C F G C");
        // One bar of rhythm is repeated under four bars of chords, giving one held stack per
        // chord.
        var p = Notation.Pads(chords, "x . . . . . . . . . . . . . . .", 60);
        // Notes that start together form a voicing, sorted from low to high.
        var voicings = p.Notes.GroupBy(n => n.Step).Select(g => g.Select(n => (int)n.Pitch).Order().ToArray()).ToArray();
        Assert.Equal(4, voicings.Length);
        Assert.Equal(new[] { 0, 4, 7 }, voicings[0].Select(x => x % 12).Order());
        foreach (var v in voicings) Assert.InRange(v.Average(), 54, 66);
        // Common tones stay put: C-F keeps C, F-G moves by steps, G-C keeps G.
        for (var i = 1; i < voicings.Length; i++)
        {
            // Each note counts its distance to the nearest note of the chord before. From C (60,
            // 64, 67) to F (60, 65, 69) that would be 0 + 1 + 2 = 3.
            var moved = voicings[i].Sum(n => voicings[i - 1].Min(q => Math.Abs(q - n)));
            Assert.True(moved <= 6, $"chord {i} moved {moved} semitones in all");
        }
    }

    [Fact]
    public void A_held_pad_strikes_again_when_the_chord_changes_under_it()
    {
        // The pattern holds one stroke for 16 steps, but the chord changes at step 8, so the pad
        // is cut there and struck again: two strokes of 8 steps.
        var p = Notation.Pads(Progression.Parse("C:2 Am:2"), "x . . . . . . . . . . . . . . .", 60);
        Assert.Equal(new double[] { 0, 8 }, p.Notes.Select(n => n.Step).Distinct());
        Assert.All(p.Notes, n => Assert.Equal(8, n.Length));
    }

    [Fact]
    public void Drum_lines_hit_accent_and_ghost_and_must_agree_in_length()
    {
        // The space in the hat line is not a step, so both lines have 8. A lower-case x is a
        // normal hit, X an accent and o a ghost at 0.8 of the soft velocity.
        var p = Notation.Drums((Drum.Kick, "x...X..."), (Drum.Hat, "o.o. o.o."));
        Assert.Equal(8, p.Steps);
        // Notes come out ordered by step and, within a step, in the order of the lines. The pitch
        // field carries the drum's number.
        Assert.Equal(
            [(0d, Drum.Kick, Notation.Normal), (0, Drum.Hat, Notation.Soft * 0.8f), (2, Drum.Hat, Notation.Soft * 0.8f), (4, Drum.Kick, Notation.Accent)],
            p.Notes.Take(4).Select(n => (n.Step, (Drum)(int)n.Pitch, n.Velocity)));
        // Lines of 4 and 8 steps are refused, not padded, and so is a character that has no
        // meaning.
        Assert.Throws<FormatException>(() => Notation.Drums((Drum.Kick, "x..."), (Drum.Snare, "x.......")));
        Assert.Throws<FormatException>(() => Notation.Drums((Drum.Kick, "x..q")));
    }

    [Fact]
    public void Patterns_join_repeat_transpose_and_stack()
    {
        var a = Notation.Notes("c4 . d4 .", 4);
        var b = Notation.Notes("- e4 . .", 4);
        // Then moves b by a's 4 steps, putting its note from 1 to 5, and Times repeats the 8
        // steps, which adds 8, 10 and 13.
        var joined = a.Then(b).Times(2);
        Assert.Equal(16, joined.Steps);
        Assert.Equal(new double[] { 0, 2, 5, 8, 10, 13 }, joined.Notes.Select(n => n.Step));
        Assert.Equal(new float[] { 72, 74 }, a.Transpose(12).Notes.Select(n => n.Pitch));
        Assert.Equal(3, a.With(b).Notes.Count);
        // A note from step 3 with length 2 ends at 5, past the pattern's 4 steps.
        Assert.Throws<ArgumentException>(() => new Pattern([new Note(3, 2, 60, 1)], 4));
    }
}
