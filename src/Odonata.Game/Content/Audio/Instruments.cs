namespace Odonata.Game.Content.Audio;

/// <summary>What one note asks of an instrument.</summary>
/// <param name="Pitch">MIDI note (fractions allowed); for drums, a <see cref="Drum"/>.</param>
/// <param name="Velocity">0..1: loudness and, for most voices, brightness.</param>
/// <param name="GateFrames">How long the key is held.</param>
/// <param name="Seed">Per-note seed for any noise, so every playing of a score is identical.</param>
public readonly record struct NoteOn(float Pitch, float Velocity, int GateFrames, uint Seed)
{
    public float Frequency => Synth.MidiToHz(Pitch);
}

/// <summary>One sounding note. Strictly sample by sample, so the output never depends on how reads are split.</summary>
public abstract class Voice
{
    public abstract float Next();

    /// <summary>An independent copy in the same state; voices holding arrays copy them too.</summary>
    public virtual Voice Clone() => (Voice)MemberwiseClone();
}

/// <summary>A sound that plays notes: makes a voice per note and says up front how long it rings.</summary>
public abstract class Instrument
{
    protected Instrument(string name) => Name = name;

    public string Name { get; }

    public abstract Voice Play(in NoteOn note);

    /// <summary>Frames from the note's start until it is silent: the sequencer ends the voice there.</summary>
    public abstract int RingFrames(in NoteOn note);

    public override string ToString() => Name;
}

/// <summary>Settings of the subtractive voice: two oscillators and a sub, a resonant filter with its own envelope.</summary>
public sealed record AnalogPatch
{
    public Wave Wave1 { get; init; } = Wave.Saw;
    public Wave Wave2 { get; init; } = Wave.Saw;
    public float Mix2 { get; init; }
    public float Detune2 { get; init; } = 7f;
    public float Semis2 { get; init; }
    public float PulseWidth { get; init; } = 0.5f;
    public float PwmDepth { get; init; }
    public float PwmRate { get; init; } = 0.5f;
    public float Sub { get; init; }
    public float Noise { get; init; }

    public float Cutoff { get; init; } = 2000f;
    /// <summary>0: the cutoff is the same for every note; 1: it follows the pitch.</summary>
    public float KeyTrack { get; init; } = 0.5f;
    public float EnvOctaves { get; init; } = 2f;
    public float VelocityOctaves { get; init; } = 1f;
    public float Resonance { get; init; } = 0.8f;
    public float FilterAttack { get; init; } = 0.002f;
    public float FilterDecay { get; init; } = 0.3f;
    public float FilterSustain { get; init; } = 0.3f;
    public float FilterRelease { get; init; } = 0.3f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.3f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.2f;

    public float VibratoCents { get; init; }
    public float VibratoRate { get; init; } = 5f;
    public float VibratoDelay { get; init; } = 0.25f;
    /// <summary>Semitones the pitch starts above (or below, if negative) the note and falls from.</summary>
    public float PitchDrop { get; init; }
    public float PitchDropTime { get; init; } = 0.03f;

    public float Drive { get; init; } = 1f;
    public float Level { get; init; } = 0.5f;
}

public sealed class Analog : Instrument
{
    public Analog(string name, AnalogPatch patch)
        : base(name) => Patch = patch;

    public AnalogPatch Patch { get; }

    public override Voice Play(in NoteOn note) => new AnalogVoice(Patch, note);

    public override int RingFrames(in NoteOn note) => note.GateFrames + Synth.Frames(Math.Max(Patch.Release, Patch.FilterRelease) + 0.01);
}

/// <summary>Karplus-Strong string: a noise burst circulating in a tuned, damped delay line.</summary>
public sealed class Pluck : Instrument
{
    /// <param name="brightness">0..1: how much high end the pick and the string keep.</param>
    /// <param name="ring">Seconds to -60 dB while held.</param>
    /// <param name="release">Seconds of damping after the key lifts.</param>
    public Pluck(string name, float brightness, float ring, float release, float level = 0.6f)
        : base(name)
    {
        Brightness = brightness;
        Ring = ring;
        Release = release;
        Level = level;
    }

    public float Brightness { get; }
    public float Ring { get; }
    public float Release { get; }
    public float Level { get; }

    public override Voice Play(in NoteOn note) => new PluckVoice(this, note);

    public override int RingFrames(in NoteOn note) => Math.Min(note.GateFrames, Synth.Frames(Ring)) + Synth.Frames(Release);
}

/// <summary>FM bell or mallet: the modulation index falls faster than the level, so the strike is bright and the tail pure.</summary>
public sealed class Bell : Instrument
{
    public Bell(string name, float ratio, float index, float indexDecay, float ring, float release = 0.3f, float level = 0.5f)
        : base(name)
    {
        Ratio = ratio;
        Index = index;
        IndexDecay = indexDecay;
        Ring = ring;
        Release = release;
        Level = level;
    }

    public float Ratio { get; }
    public float Index { get; }
    public float IndexDecay { get; }
    public float Ring { get; }
    public float Release { get; }
    public float Level { get; }

    public override Voice Play(in NoteOn note) => new BellVoice(this, note);

    public override int RingFrames(in NoteOn note) => Math.Min(note.GateFrames, Synth.Frames(Ring)) + Synth.Frames(Release);
}

/// <summary>The voices the scores use.</summary>
public static class Instruments
{
    public static readonly Instrument SoftLead = new Analog("soft lead", new AnalogPatch
    {
        Wave1 = Wave.Triangle, Wave2 = Wave.Saw, Mix2 = 0.3f, Detune2 = 5f,
        Cutoff = 1400f, KeyTrack = 0.8f, EnvOctaves = 1.2f, Resonance = 0.9f,
        FilterDecay = 0.25f, FilterSustain = 0.4f,
        Attack = 0.02f, Decay = 0.4f, Sustain = 0.75f, Release = 0.18f,
        VibratoCents = 18f, VibratoRate = 5.2f, VibratoDelay = 0.22f, Level = 0.5f,
    });

    /// <summary>Breathy and round, for the swamp and the desert.</summary>
    public static readonly Instrument Flute = new Analog("flute", new AnalogPatch
    {
        Wave1 = Wave.Triangle, Wave2 = Wave.Sine, Mix2 = 0.5f, Semis2 = 12f, Detune2 = 3f, Noise = 0.08f,
        Cutoff = 1800f, KeyTrack = 0.9f, EnvOctaves = 0.6f, Resonance = 0.7f,
        FilterAttack = 0.06f, FilterDecay = 0.3f, FilterSustain = 0.5f,
        Attack = 0.05f, Decay = 0.3f, Sustain = 0.8f, Release = 0.22f,
        VibratoCents = 22f, VibratoRate = 4.8f, VibratoDelay = 0.3f, Level = 0.55f,
    });

    /// <summary>Thin and nasal, with an ornamental wobble: a reed in the sands.</summary>
    public static readonly Instrument Reed = new Analog("reed", new AnalogPatch
    {
        Wave1 = Wave.Pulse, PulseWidth = 0.22f, Wave2 = Wave.Saw, Mix2 = 0.25f, Detune2 = 4f,
        Cutoff = 1500f, KeyTrack = 0.7f, EnvOctaves = 0.8f, Resonance = 1.6f,
        FilterAttack = 0.03f, FilterDecay = 0.2f, FilterSustain = 0.6f,
        Attack = 0.03f, Decay = 0.2f, Sustain = 0.85f, Release = 0.15f,
        VibratoCents = 30f, VibratoRate = 6.2f, VibratoDelay = 0.18f, Level = 0.42f,
    });

    /// <summary>A rounded brass for fanfares and rock lines.</summary>
    public static readonly Instrument Brass = new Analog("brass", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune2 = 9f,
        Cutoff = 700f, KeyTrack = 0.7f, EnvOctaves = 2.2f, Resonance = 0.8f,
        FilterAttack = 0.04f, FilterDecay = 0.35f, FilterSustain = 0.45f, FilterRelease = 0.2f,
        Attack = 0.025f, Decay = 0.4f, Sustain = 0.8f, Release = 0.2f,
        VibratoCents = 10f, VibratoRate = 5.5f, VibratoDelay = 0.3f, Level = 0.36f,
    });

    public static readonly Instrument WarmPad = new Analog("warm pad", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune2 = 11f,
        Cutoff = 900f, KeyTrack = 0.4f, EnvOctaves = 0.8f, VelocityOctaves = 0.5f, Resonance = 0.7f,
        FilterAttack = 0.8f, FilterDecay = 1.2f, FilterSustain = 0.6f, FilterRelease = 1.0f,
        Attack = 0.45f, Decay = 1f, Sustain = 0.85f, Release = 1.0f,
        VibratoCents = 4f, VibratoRate = 0.7f, VibratoDelay = 0f, Level = 0.22f,
    });

    /// <summary>A muffled pad for murky places.</summary>
    public static readonly Instrument DarkPad = new Analog("dark pad", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Pulse, PulseWidth = 0.35f, PwmDepth = 0.15f, PwmRate = 0.3f, Mix2 = 0.5f, Detune2 = -9f,
        Cutoff = 520f, KeyTrack = 0.3f, EnvOctaves = 0.6f, VelocityOctaves = 0.3f, Resonance = 1.1f,
        FilterAttack = 1.2f, FilterDecay = 1.5f, FilterSustain = 0.5f, FilterRelease = 1.2f,
        Attack = 0.7f, Decay = 1f, Sustain = 0.9f, Release = 1.2f,
        VibratoCents = 6f, VibratoRate = 0.5f, VibratoDelay = 0f, Level = 0.26f,
    });

    /// <summary>Short bright chords for stabs and offbeats.</summary>
    public static readonly Instrument Stab = new Analog("stab", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Square, Mix2 = 0.4f, Detune2 = 8f,
        Cutoff = 900f, KeyTrack = 0.5f, EnvOctaves = 2.5f, Resonance = 1.2f,
        FilterDecay = 0.16f, FilterSustain = 0.15f, FilterRelease = 0.12f,
        Attack = 0.003f, Decay = 0.25f, Sustain = 0.45f, Release = 0.12f, Level = 0.24f,
    });

    public static readonly Instrument Bass = new Analog("bass", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Square, Mix2 = 0.35f, Semis2 = -12f, Detune2 = 0f, Sub = 0.4f,
        Cutoff = 260f, KeyTrack = 0.6f, EnvOctaves = 2.4f, Resonance = 1.1f,
        FilterDecay = 0.18f, FilterSustain = 0.25f, FilterRelease = 0.1f,
        Attack = 0.003f, Decay = 0.3f, Sustain = 0.75f, Release = 0.08f, Level = 0.55f,
    });

    /// <summary>A round, soft bass that bounces rather than growls.</summary>
    public static readonly Instrument RoundBass = new Analog("round bass", new AnalogPatch
    {
        Wave1 = Wave.Triangle, Wave2 = Wave.Saw, Mix2 = 0.25f, Sub = 0.5f,
        Cutoff = 380f, KeyTrack = 0.5f, EnvOctaves = 1.5f, Resonance = 0.8f,
        FilterDecay = 0.15f, FilterSustain = 0.3f, FilterRelease = 0.1f,
        Attack = 0.004f, Decay = 0.25f, Sustain = 0.6f, Release = 0.09f, Level = 0.7f,
    });

    /// <summary>Saturated and pumping: the rocks and the boss.</summary>
    public static readonly Instrument DriveBass = new Analog("drive bass", new AnalogPatch
    {
        Wave1 = Wave.Saw, Wave2 = Wave.Saw, Mix2 = 0.5f, Detune2 = 12f, Sub = 0.45f,
        Cutoff = 320f, KeyTrack = 0.5f, EnvOctaves = 2.8f, Resonance = 1.3f,
        FilterDecay = 0.12f, FilterSustain = 0.2f, FilterRelease = 0.08f,
        Attack = 0.002f, Decay = 0.2f, Sustain = 0.7f, Release = 0.06f, Drive = 2.2f, Level = 0.42f,
    });

    /// <summary>A resonant blip that falls in pitch: a bass that croaks like a frog.</summary>
    public static readonly Instrument CroakBass = new Analog("croak bass", new AnalogPatch
    {
        Wave1 = Wave.Pulse, PulseWidth = 0.3f, Wave2 = Wave.Saw, Mix2 = 0.3f, Detune2 = -6f, Sub = 0.5f,
        Cutoff = 180f, KeyTrack = 0.5f, EnvOctaves = 3.2f, Resonance = 3.2f,
        FilterAttack = 0.01f, FilterDecay = 0.14f, FilterSustain = 0.1f, FilterRelease = 0.1f,
        Attack = 0.004f, Decay = 0.35f, Sustain = 0.55f, Release = 0.1f,
        PitchDrop = 2.5f, PitchDropTime = 0.04f, Drive = 1.5f, Level = 0.55f,
    });

    public static readonly Instrument Harp = new Pluck("harp", brightness: 0.55f, ring: 2.2f, release: 0.35f, level: 0.55f);

    /// <summary>A brighter, shorter string with a twang: an oud.</summary>
    public static readonly Instrument Oud = new Pluck("oud", brightness: 0.8f, ring: 1.1f, release: 0.15f, level: 0.55f);

    public static readonly Instrument Kalimba = new Bell("kalimba", ratio: 1f, index: 2.2f, indexDecay: 0.05f, ring: 0.9f, release: 0.15f, level: 0.45f);

    public static readonly Instrument Glock = new Bell("bell", ratio: 3.5f, index: 1.6f, indexDecay: 0.12f, ring: 1.6f, release: 0.4f, level: 0.32f);

    public static readonly Instrument Drums = new DrumKit("drums");
}
