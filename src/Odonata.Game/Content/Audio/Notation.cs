/*
 * Turns text scores into patterns of notes whose starts and lengths are counted in grid steps.
 * Chord symbols are parsed into a progression, a run of back-to-back chords that can be asked
 * which chord holds at a step. The bass-figure and pad builders repeat a short template over that
 * progression, while the melody and drum builders read their grids directly. Except for drums, a
 * struck note stays open until the next strike, rest or end of the grid, because its length is
 * only known then. Text that cannot be parsed raises a FormatException quoting the offending
 * token, bar or line.
 */
using System.Globalization;

namespace Odonata.Game.Content.Audio;

/// <summary>A chord: a root pitch class (C = 0) and its tones as semitones above the root.</summary>
public sealed record Chord(string Symbol, int Root, int[] Intervals)
{
    /// <summary>
    /// Parse compares a suffix with the whole remainder of the symbol, so one entry cannot match as
    /// the prefix of another. The empty suffix is the plain major triad. Chords hold these very
    /// arrays, not copies, so changing a chord's Intervals would change that quality for all
    /// chords.
    /// </summary>
    private static readonly (string Suffix, int[] Intervals)[] Qualities =
    [
        // Longest first, so "m7b5" is not read as "m".
        ("madd9", [0, 3, 7, 14]),
        ("m7b5", [0, 3, 6, 10]),
        ("maj7", [0, 4, 7, 11]),
        ("add9", [0, 4, 7, 14]),
        ("sus2", [0, 2, 7]),
        ("sus4", [0, 5, 7]),
        ("dim7", [0, 3, 6, 9]),
        ("7b9", [0, 4, 10, 13]),
        ("dim", [0, 3, 6]),
        ("aug", [0, 4, 8]),
        ("m7", [0, 3, 7, 10]),
        ("m6", [0, 3, 7, 9]),
        ("m9", [0, 3, 10, 14]),
        ("7", [0, 4, 7, 10]),
        ("6", [0, 4, 7, 9]),
        ("5", [0, 7]),
        ("m", [0, 3, 7]),
        ("", [0, 4, 7]),
    ];

    public static Chord Parse(string symbol)
    {
        var s = symbol.Trim();
        if (s.Length == 0 || !TryPitchClass(s[0], out var root)) throw new FormatException($"chord '{symbol}': it must start with a note letter A-G");
        var i = 1;
        // A "b" straight after the letter is read as a flat, so "Bb" is B lowered by one.
        if (i < s.Length && s[i] is '#' or 'b')
        {
            root += s[i] == '#' ? 1 : -1;
            i++;
        }
        var rest = s[i..];
        // The accidental can push the root outside 0..11: Cb gives -1, which wraps to 11, and B#
        // gives 12, which wraps to 0. The extra +12 is needed because % keeps the sign in C#.
        foreach (var (suffix, intervals) in Qualities)
            if (rest == suffix) return new Chord(s, ((root % 12) + 12) % 12, intervals);
        throw new FormatException($"chord '{symbol}': unknown quality '{rest}'");
    }

    /// <summary>
    /// Accepts either case; on failure pc is -1 and must not be used.
    /// </summary>
    internal static bool TryPitchClass(char letter, out int pc)
    {
        pc = char.ToUpperInvariant(letter) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        return pc >= 0;
    }
}

/// <summary>Chords laid along the step grid.</summary>
public sealed class Progression
{
    /// <summary>
    /// In time order without gaps: each chord starts where the one before ends, and Steps is the
    /// end of the last. At relies on this.
    /// </summary>
    private readonly (Chord Chord, int Start, int Steps)[] _chords;

    private Progression((Chord, int, int)[] chords, int steps)
    {
        _chords = chords;
        Steps = steps;
    }

    public int Steps { get; }

    public IReadOnlyList<(Chord Chord, int Start, int Steps)> Chords => _chords;

    /// <summary>"Dm Bb Gm:2 A7:2": one chord a bar, or a length in beats after a colon.</summary>
    public static Progression Parse(string text, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        var list = new List<(Chord, int, int)>();
        var at = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Bar lines are only for the reader here; chord lengths are not checked against them.
            if (token == "|") continue;
            var parts = token.Split(':');
            var beats = beatsPerBar;
            if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out beats))
                throw new FormatException($"chord '{token}': the length after ':' must be whole beats");
            // NumberStyles.None has already refused signs, so a written length that reaches this
            // check can only fail by being zero.
            if (beats <= 0) throw new FormatException($"chord '{token}': a chord lasts at least a beat");
            // With the default 4 beats and 4 steps, "Dm Gm:2 A7:2" starts chords at 0, 16 and 24,
            // and Steps becomes 32.
            var steps = beats * stepsPerBeat;
            list.Add((Chord.Parse(parts[0]), at, steps));
            at += steps;
        }
        if (list.Count == 0) throw new FormatException("an empty progression");
        return new Progression(list.ToArray(), at);
    }

    /// <summary>
    /// The progression repeats in both directions: with 32 steps, step 32 reads as 0 and step -1 as
    /// 31. The first chord that ends after the wrapped step is the one sounding.
    /// </summary>
    public Chord At(int step)
    {
        step = ((step % Steps) + Steps) % Steps;
        foreach (var c in _chords)
            if (step < c.Start + c.Steps) return c.Chord;
        return _chords[^1].Chord;
    }

    /// <summary>
    /// True where a chord entry begins, even if it repeats the same symbol, and at step 0 and its
    /// wrapped repeats.
    /// </summary>
    public bool ChangesAt(int step)
    {
        step = ((step % Steps) + Steps) % Steps;
        foreach (var c in _chords)
            if (c.Start == step) return true;
        return false;
    }
}

/// <summary>
/// Text for scores. One token per step (a sixteenth in 4/4): a note like "a4", "f#3" or "bb2",
/// "." to hold the last note a step longer, "-" for silence. "!" after a token accents it, "?"
/// softens it; "c4+e4" strikes two at once; "|" marks bars and is checked.
/// </summary>
public static class Notation
{
    public const float Normal = 0.8f;
    public const float Accent = 1f;
    public const float Soft = 0.5f;

    /// <summary>
    /// "c4 . e4+g4 -" gives c4 at step 0 for 2 steps, then e4 and g4 at step 2 for 1 step, in a
    /// pattern of 4 steps. A "." with nothing open is simply a rest.
    /// </summary>
    public static Pattern Notes(string grid, int stepsPerBar = 16)
    {
        var notes = new List<Note>();
        var open = new List<(float Pitch, float Velocity, int Start)>();
        var step = 0;
        void Close(int end)
        {
            foreach (var (pitch, vel, start) in open) notes.Add(new Note(start, end - start, pitch, vel));
            open.Clear();
        }
        foreach (var token in Tokens(grid, stepsPerBar))
        {
            switch (token)
            {
                case ".":
                    break;
                case "-":
                    Close(step);
                    break;
                default:
                    Close(step);
                    // The mark belongs to the whole token, so "c4+e4!" accents both notes.
                    var (body, vel) = Dynamics(token);
                    foreach (var name in body.Split('+')) open.Add((ParsePitch(name), vel, step));
                    break;
            }
            step++;
        }
        Close(step);
        return new Pattern(notes, step);
    }

    /// <summary>One line per drum, one character a step: x hit, X accent, o ghost, . rest (spaces and | are ignored).</summary>
    public static Pattern Drums(params (Drum Drum, string Line)[] lines)
    {
        var notes = new List<Note>();
        // -1 means no line has been read yet; after that, each line must match the step count of
        // the one before.
        var steps = -1;
        foreach (var (drum, line) in lines)
        {
            var step = 0;
            foreach (var c in line)
            {
                if (c is ' ' or '|') continue;
                var vel = c switch
                {
                    'x' => Normal,
                    'X' => Accent,
                    'o' => Soft * 0.8f,
                    '.' => 0f,
                    _ => throw new FormatException($"drum line for {drum}: '{c}' at step {step + 1} is not one of x X o ."),
                };
                // Zero velocity stands for a rest and adds no note. Hits last one step and carry
                // the drum's number as pitch; they are added line by line, not in time order.
                if (vel > 0f) notes.Add(new Note(step, 1, (int)drum, vel));
                step++;
            }
            if (steps >= 0 && step != steps) throw new FormatException($"drum line for {drum} has {step} steps, the others {steps}");
            steps = step;
        }
        return new Pattern(notes, Math.Max(steps, 0));
    }

    /// <summary>
    /// A line that follows the chords: the template (one bar or more, repeated) names chord tones:
    /// 1 3 5 7 the root, third, fifth and seventh (or octave), 8 10 12 those an octave up, 9 the ninth;
    /// a leading "-" or "+" moves a tone an octave down or up. Roots sit nearest <paramref name="center"/>.
    /// </summary>
    public static Pattern Figure(Progression chords, string template, int center, int stepsPerBar = 16)
    {
        var tokens = Tokens(template, stepsPerBar).ToArray();
        if (tokens.Length == 0) throw new FormatException("an empty figure");
        var notes = new List<Note>();
        (float Pitch, float Vel, int Start)? open = null;
        void Close(int end)
        {
            if (open is { } o) notes.Add(new Note(o.Start, end - o.Start, o.Pitch, o.Vel));
            open = null;
        }
        for (var step = 0; step < chords.Steps; step++)
        {
            // The template repeats by its own length and does not restart when the chord changes.
            var token = tokens[step % tokens.Length];
            // The chord is looked up only on a strike, so a held tone keeps its pitch across a
            // chord change.
            if (token == ".") continue;
            Close(step);
            // Only a bare "-" is silence; "-1" goes on to Tone as the root an octave down.
            if (token == "-") continue;
            var (body, vel) = Dynamics(token);
            open = (Tone(chords.At(step), body, center), vel, step);
        }
        Close(chords.Steps);
        return new Pattern(notes, chords.Steps);
    }

    /// <summary>Chords as held voicings: x strikes, . holds, - lifts; a new chord while holding strikes again. Voices move as little as they can.</summary>
    public static Pattern Pads(Progression chords, string rhythm, int center, int stepsPerBar = 16)
    {
        var tokens = Tokens(rhythm, stepsPerBar).ToArray();
        if (tokens.Length == 0) throw new FormatException("an empty rhythm");
        var notes = new List<Note>();
        // The last voicing outlives a rest, so the next chord still moves smoothly from it;
        // sounding is cleared when the notes stop.
        int[]? voicing = null;
        int[]? sounding = null;
        var start = 0;
        var vel = Normal;
        void Close(int end)
        {
            if (sounding is not null)
                foreach (var p in sounding) notes.Add(new Note(start, end - start, p, vel));
            sounding = null;
        }
        for (var step = 0; step < chords.Steps; step++)
        {
            var token = tokens[step % tokens.Length];
            var restrike = token == "." && sounding is not null && chords.ChangesAt(step);
            if (token == "." && !restrike) continue;
            // This must come before vel and start are changed, since Close writes the old notes
            // with them.
            Close(step);
            if (token == "-") continue;
            // A restrike comes from ".", which carries no dynamics, so it keeps the velocity of
            // the last strike.
            if (!restrike) vel = Dynamics(token).Velocity;
            voicing = Voice(chords.At(step), voicing, center);
            sounding = voicing;
            start = step;
        }
        Close(chords.Steps);
        return new Pattern(notes, chords.Steps);
    }

    /// <summary>
    /// Returns a MIDI note number: c4 is 60, bb2 is 46. The accidental is not wrapped, so cb4 is
    /// 59, just below c4. Octaves run from -1 to 9.
    /// </summary>
    public static float ParsePitch(string name)
    {
        if (name.Length < 2 || !Chord.TryPitchClass(name[0], out var pc)) throw new FormatException($"'{name}' is not a note (like c4, f#3, bb2)");
        var i = 1;
        if (name[i] is '#' or 'b')
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
            throw new FormatException($"'{name}' is not a note (like c4, f#3, bb2)");
        return 12 * (octave + 1) + pc;
    }

    private static int Tone(Chord chord, string degree, int center)
    {
        var shift = 0;
        var i = 0;
        // Signs add up: "--1" is two octaves down.
        while (i < degree.Length && degree[i] is '+' or '-')
        {
            shift += degree[i] == '+' ? 12 : -12;
            i++;
        }
        // Puts the root in center-6..center+5. With center 40 and root A (9), the range starts at
        // 34, the offset wraps from -25 to 11, and the result is 45.
        var root = center - 6 + (((chord.Root - (center - 6)) % 12) + 12) % 12;
        var tones = chord.Intervals;
        // Tones are picked by their place in the interval list, and running past its end climbs an
        // octave: for a "5" chord [0, 7], n = 2 gives 12.
        int Nth(int n) => n < tones.Length ? tones[n] : tones[n % tones.Length] + 12 * (n / tones.Length);
        // "7" takes the fourth tone whatever it is, so a "6" chord gives its sixth, and a triad
        // gives the octave. "8" and "9" are fixed distances from the root.
        var interval = degree[i..] switch
        {
            "1" => 0,
            "3" => Nth(1),
            "5" => Nth(2),
            "7" => tones.Length > 3 ? tones[3] : 12,
            "8" => 12,
            "9" => 14,
            "10" => Nth(1) + 12,
            "12" => Nth(2) + 12,
            _ => throw new FormatException($"figure: '{degree}' is not a chord tone (1 3 5 7 8 9 10 12)"),
        };
        return root + interval + shift;
    }

    // The inversion of the chord, near the centre, that moves least from the last voicing.
    private static int[] Voice(Chord chord, int[]? previous, int center)
    {
        var pcs = chord.Intervals.Select(i => (chord.Root + i) % 12).Distinct().ToArray();
        int[]? best = null;
        var bestScore = float.MaxValue;
        for (var inversion = 0; inversion < pcs.Length; inversion++)
        {
            // Thirteen neighbouring pitches cover all twelve pitch classes, so each inversion gets
            // at least one candidate and best is set.
            for (var bottom = center - 12; bottom <= center; bottom++)
            {
                if (((bottom % 12) + 12) % 12 != pcs[inversion]) continue;
                var v = new int[pcs.Length];
                var p = bottom;
                // Stacks the tones upwards in close position, each at its next occurrence above
                // the one before; the p++ after each keeps them strictly rising.
                for (var k = 0; k < pcs.Length; k++)
                {
                    var pc = pcs[(inversion + k) % pcs.Length];
                    while (((p % 12) + 12) % 12 != pc) p++;
                    v[k] = p;
                    p++;
                }
                var mean = (float)v.Average();
                // Lower is better: distance from the centre, weighted 0.6, plus each new note's
                // distance to its nearest old one. At center 60 a first C chord becomes 55 60 64
                // (score 0.2); F after it becomes 57 60 65, at 0.4 + 3 = 3.4, beating 53 57 60 at
                // 6.
                var score = MathF.Abs(mean - center) * 0.6f;
                if (previous is not null)
                    foreach (var n in v) score += previous.Min(q => Math.Abs(q - n));
                // On a tie the earlier candidate stays, so the same input gives the same voicing.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = v;
                }
            }
        }
        return best!;
    }

    private static (string Body, float Velocity) Dynamics(string token)
    {
        if (token.EndsWith('!')) return (token[..^1], Accent);
        if (token.EndsWith('?')) return (token[..^1], Soft);
        return (token, Normal);
    }

    /// <summary>
    /// Builds the full list before returning, so a bar error is thrown at the call and not during
    /// enumeration.
    /// </summary>
    private static IEnumerable<string> Tokens(string grid, int stepsPerBar)
    {
        var bar = 1;
        var inBar = 0;
        var sawBarLine = false;
        var all = new List<string>();
        foreach (var token in grid.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                // A leading "|" fails too, since bar 1 then has 0 steps.
                if (inBar != stepsPerBar) throw new FormatException($"bar {bar} has {inBar} steps, not {stepsPerBar}");
                sawBarLine = true;
                bar++;
                inBar = 0;
                continue;
            }
            all.Add(token);
            inBar++;
        }
        // Grids without bar lines may have any length. Once one is used, the last bar must be
        // full, or empty after a closing "|".
        if (sawBarLine && inBar != 0 && inBar != stepsPerBar) throw new FormatException($"bar {bar} has {inBar} steps, not {stepsPerBar}");
        return all;
    }
}
