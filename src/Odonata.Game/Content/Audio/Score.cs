namespace Odonata.Game.Content.Audio;

/// <summary>A note on the step grid. <see cref="Pitch"/> is MIDI, or a <see cref="Drum"/> on drum tracks.</summary>
public readonly record struct Note(double Step, double Length, float Pitch, float Velocity);

/// <summary>A run of notes with its own length in steps; patterns are joined and stacked to make parts.</summary>
public sealed class Pattern
{
    public Pattern(IEnumerable<Note> notes, int steps)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        Notes = notes.OrderBy(n => n.Step).ThenBy(n => n.Pitch).ToArray();
        Steps = steps;
        foreach (var n in Notes)
            if (n.Step < 0 || n.Step + n.Length > steps + 1e-9)
                throw new ArgumentException($"a note at step {n.Step} (length {n.Length}) lies outside the pattern's {steps} steps");
    }

    public IReadOnlyList<Note> Notes { get; }

    public int Steps { get; }

    public static Pattern Rest(int steps) => new([], steps);

    public Pattern Transpose(float semitones) => new(Notes.Select(n => n with { Pitch = n.Pitch + semitones }), Steps);

    public Pattern Velocity(float scale) => new(Notes.Select(n => n with { Velocity = Math.Clamp(n.Velocity * scale, 0f, 1f) }), Steps);

    /// <summary>This pattern followed by <paramref name="next"/>.</summary>
    public Pattern Then(Pattern next) => new(Notes.Concat(next.Notes.Select(n => n with { Step = n.Step + Steps })), Steps + next.Steps);

    public Pattern Times(int count)
    {
        var p = Rest(0);
        for (var i = 0; i < count; i++) p = p.Then(this);
        return p;
    }

    /// <summary>Both patterns at once; the result is as long as the longer.</summary>
    public Pattern With(Pattern other) => new(Notes.Concat(other.Notes), Math.Max(Steps, other.Steps));

    public static Pattern Join(params Pattern[] parts)
    {
        var p = Rest(0);
        foreach (var part in parts) p = p.Then(part);
        return p;
    }
}

/// <summary>One instrument's part: its notes across the whole score, its level, place and echo.</summary>
public sealed class Track
{
    private readonly List<Note> _notes = new();

    internal Track(Score score, string name, Instrument instrument, float gain, float pan)
    {
        Score = score;
        Name = name;
        Instrument = instrument;
        Gain = gain;
        Pan = Math.Clamp(pan, -1f, 1f);
    }

    public Score Score { get; }
    public string Name { get; }
    public Instrument Instrument { get; }
    public float Gain { get; }
    public float Pan { get; }

    /// <summary>Where the next <see cref="Play(Pattern)"/> goes, in steps.</summary>
    public int Cursor { get; private set; }

    public IReadOnlyList<Note> Notes => _notes;

    public double EchoSteps { get; private set; }
    public float EchoFeedback { get; private set; }
    public int EchoRepeats { get; private set; }

    /// <summary>Each note sounds twice, detuned by ± half this many cents and spread this far apart: a chorus.</summary>
    public float SpreadCents { get; private set; }
    public float SpreadWidth { get; private set; }

    /// <summary>Up to this many milliseconds of seeded timing drift, and a little velocity drift, so parts breathe.</summary>
    public float HumanizeMs { get; private set; }

    public Track Play(Pattern pattern, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            foreach (var n in pattern.Notes) _notes.Add(n with { Step = n.Step + Cursor });
            Cursor += pattern.Steps;
        }
        return this;
    }

    public Track Rest(int bars)
    {
        Cursor += bars * Score.StepsPerBar;
        return this;
    }

    /// <summary>Ping-pong repeats <paramref name="steps"/> apart, each <paramref name="feedback"/> as loud and a little darker.</summary>
    public Track Echo(double steps, float feedback, int repeats = 2)
    {
        EchoSteps = steps;
        EchoFeedback = feedback;
        EchoRepeats = repeats;
        return this;
    }

    public Track Spread(float cents, float width)
    {
        SpreadCents = cents;
        SpreadWidth = width;
        return this;
    }

    public Track Humanize(float milliseconds)
    {
        HumanizeMs = milliseconds;
        return this;
    }
}

/// <summary>
/// A composed piece: tempo, swing, length in bars and its tracks. A looping score plays round
/// sample-exactly for ever; a finite one stops when its last note has rung out.
/// </summary>
public sealed class Score
{
    private readonly List<Track> _tracks = new();

    public Score(string name, float tempo, int bars, float swing = 0f, bool loop = true, int beatsPerBar = 4, int stepsPerBeat = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(tempo, 0f);
        ArgumentOutOfRangeException.ThrowIfLessThan(bars, 1);
        Name = name;
        Tempo = tempo;
        Bars = bars;
        Swing = Math.Clamp(swing, 0f, 0.5f);
        Loop = loop;
        BeatsPerBar = beatsPerBar;
        StepsPerBeat = stepsPerBeat;
    }

    public string Name { get; }

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; }

    public int Bars { get; }

    /// <summary>How far every second step is pushed late, as a fraction of a step: 0 straight, 0.33 a shuffle.</summary>
    public float Swing { get; }

    public bool Loop { get; }
    public int BeatsPerBar { get; }
    public int StepsPerBeat { get; }
    public int StepsPerBar => BeatsPerBar * StepsPerBeat;
    public int Steps => Bars * StepsPerBar;

    /// <summary>Master level of the whole piece, set so the themes sit equally loud.</summary>
    public float Gain { get; set; } = 1f;

    public double StepFrames => Synth.SampleRate * 60.0 / (Tempo * StepsPerBeat);

    /// <summary>Length of one pass through the score.</summary>
    public double Seconds => Steps * 60.0 / (Tempo * StepsPerBeat);

    /// <summary>Frames in one pass: a looping score repeats with exactly this period.</summary>
    public int LoopFrames => (int)Math.Round(Steps * StepFrames);

    public IReadOnlyList<Track> Tracks => _tracks;

    public Track Add(string name, Instrument instrument, float gain = 1f, float pan = 0f)
    {
        var t = new Track(this, name, instrument, gain, pan);
        _tracks.Add(t);
        return t;
    }
}
