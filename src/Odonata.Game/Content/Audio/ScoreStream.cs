using System.Runtime.CompilerServices;
using Odonata.Engine.Audio;

namespace Odonata.Game.Content.Audio;

/// <summary>
/// Plays a <see cref="Score"/> as a stereo stream, rendering only what each read asks for.
/// A looping score is treated as a circle: notes whose tails run past the end sound over the
/// start, even on the first pass, so the output repeats exactly with the loop's period.
/// </summary>
public static class ScoreStream
{
    public const int Channels = 2;

    /// <summary>The first few milliseconds fade in, so tails wrapping round do not click at the very start.</summary>
    public const int StartFadeFrames = 256;

    /// <param name="prepare">Work out the loop seam on a pool thread now, so the first playing starts at once.</param>
    public static AudioClip ToClip(Score score, bool prepare = false)
    {
        var compiled = Compile(score);
        if (prepare && score.Loop) Task.Run(() => compiled.Seam);
        var length = score.Loop ? double.PositiveInfinity : compiled.EndFrames / (double)Synth.SampleRate;
        return AudioClip.FromStream(score.Name, Synth.SampleRate, Channels, length, () => new Reader(compiled));
    }

    /// <summary>
    /// A clip of a score whose length is already known: composed and compiled on a pool thread
    /// from now on, off the start-up path. A playing that starts before then waits for it.
    /// </summary>
    public static AudioClip Deferred(string name, double length, Func<Score> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        var compiled = new Lazy<Compiled>(() =>
        {
            var c = Compile(compose());
            if (c.Loop) _ = c.Seam;
            return c;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        Task.Run(() => compiled.Value);
        return AudioClip.FromStream(name, Synth.SampleRate, Channels, length, () => new Reader(compiled.Value));
    }

    /// <summary>A fresh reader of the score, as the clip opens for each playing.</summary>
    public static IAudioStreamReader Open(Score score) => new Reader(Compile(score));

    /// <summary>Renders a finite score to interleaved stereo in one go (for short stings).</summary>
    public static float[] RenderAll(Score score)
    {
        if (score.Loop) throw new ArgumentException("a looping score never ends", nameof(score));
        var compiled = Compile(score);
        var buffer = new float[compiled.EndFrames * Channels];
        var reader = new Reader(compiled);
        var at = 0;
        while (at < buffer.Length)
        {
            var n = reader.Read(buffer.AsSpan(at, Math.Min(4096, buffer.Length - at)));
            if (n == 0) break;
            at += n * Channels;
        }
        return buffer;
    }

    internal sealed class Event
    {
        public int Onset;
        public int Ring;
        public required Instrument Instrument;
        public NoteOn Note;
        public float GainL, GainR;
    }

    internal sealed class Compiled
    {
        private (Voice Voice, int Index)[]? _seam;

        public required Event[] Events;
        /// <summary>Frames in one pass of the score.</summary>
        public int LoopFrames;
        /// <summary>For a finite score, when the last tail ends.</summary>
        public int EndFrames;
        public bool Loop;
        public float Gain;

        /// <summary>
        /// The voices still ringing from the pass before as a pass begins, run up to that moment.
        /// Worked out once per score and copied for each reader, so only the first playing pays.
        /// </summary>
        public (Voice Voice, int Index)[] Seam
        {
            get
            {
                var seam = Volatile.Read(ref _seam);
                if (seam is not null) return seam;
                var list = new List<(Voice, int)>();
                for (var i = 0; i < Events.Length; i++)
                {
                    var e = Events[i];
                    if (e.Onset + e.Ring <= LoopFrames) continue;
                    list.Add((RunUp(e.Instrument.Play(e.Note), LoopFrames - e.Onset), i));
                }
                seam = list.ToArray();
                Interlocked.CompareExchange(ref _seam, seam, null);
                return Volatile.Read(ref _seam)!;
            }
        }
    }

    internal static Compiled Compile(Score score)
    {
        var stepFrames = score.StepFrames;
        var loopFrames = score.LoopFrames;
        var events = new List<(Event E, int Order)>();
        int FrameOf(double step)
        {
            var swing = (int)Math.Floor(step) % 2 == 1 && step == Math.Floor(step) ? score.Swing * stepFrames : 0.0;
            return (int)Math.Round(step * stepFrames + swing);
        }
        for (var t = 0; t < score.Tracks.Count; t++)
        {
            var track = score.Tracks[t];
            if (track.Cursor > score.Steps || track.Notes.Any(n => n.Step + n.Length > score.Steps + 1e-9))
                throw new InvalidOperationException($"{score.Name}: track '{track.Name}' runs past the score's {score.Bars} bars");
            var voices = track.SpreadCents > 0f ? 2 : 1;
            for (var i = 0; i < track.Notes.Count; i++)
            {
                var n = track.Notes[i];
                var seed = Noise.Hash((uint)t, (uint)i);
                var drift = new Noise(seed);
                var jitter = track.HumanizeMs * 0.001f * Synth.SampleRate * drift.White();
                var onset = FrameOf(n.Step) + (int)MathF.Round(jitter);
                var gate = Math.Max(FrameOf(n.Step + n.Length) - FrameOf(n.Step), 64);
                var vel = Math.Clamp(n.Velocity * (1f + (track.HumanizeMs > 0f ? 0.06f * drift.White() : 0f)), 0f, 1f);
                for (var repeat = 0; repeat <= track.EchoRepeats; repeat++)
                {
                    if (repeat > 0 && track.EchoFeedback <= 0f) break;
                    var level = MathF.Pow(track.EchoFeedback, repeat);
                    // Echoes bounce side to side and lose their top.
                    var side = track.Pan < 0f ? -1f : 1f;
                    var pan = repeat == 0 ? track.Pan : (repeat % 2 == 1 ? -0.5f : 0.5f) * side;
                    var at = onset + (int)Math.Round(repeat * track.EchoSteps * stepFrames);
                    for (var v = 0; v < voices; v++)
                    {
                        var detune = voices == 2 ? (v == 0 ? -0.5f : 0.5f) * track.SpreadCents / 100f : 0f;
                        var voicePan = voices == 2 ? Math.Clamp(pan + (v == 0 ? -1f : 1f) * track.SpreadWidth, -1f, 1f) : pan;
                        var note = new NoteOn(n.Pitch + detune, vel * MathF.Pow(0.82f, repeat), gate, Noise.Hash(seed, (uint)(repeat * 2 + v)));
                        var angle = (voicePan + 1f) * MathF.PI * 0.25f;
                        var gain = track.Gain * level / MathF.Sqrt(voices);
                        var e = new Event
                        {
                            Onset = at,
                            Ring = track.Instrument.RingFrames(note),
                            Instrument = track.Instrument,
                            Note = note,
                            GainL = MathF.Cos(angle) * gain * MathF.Sqrt(2f),
                            GainR = MathF.Sin(angle) * gain * MathF.Sqrt(2f),
                        };
                        if (score.Loop)
                        {
                            if (e.Ring >= loopFrames) throw new InvalidOperationException($"{score.Name}: a note on '{track.Name}' rings longer than the loop");
                            e.Onset = ((e.Onset % loopFrames) + loopFrames) % loopFrames;
                        }
                        else
                        {
                            e.Onset = Math.Max(e.Onset, 0);
                        }
                        events.Add((e, events.Count));
                    }
                }
            }
        }
        var sorted = events.OrderBy(x => x.E.Onset).ThenBy(x => x.Order).Select(x => x.E).ToArray();
        var end = sorted.Length == 0 ? loopFrames : Math.Max(loopFrames, sorted.Max(e => e.Onset + e.Ring));
        return new Compiled { Events = sorted, LoopFrames = loopFrames, EndFrames = end, Loop = score.Loop, Gain = score.Gain };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Voice RunUp(Voice voice, int frames)
    {
        for (var k = 0; k < frames; k++) voice.Next();
        return voice;
    }

    /// <summary>One playing of a score. Voices are summed in order of onset, so any split of reads gives the same samples.</summary>
    internal sealed class Reader : IAudioStreamReader
    {
        private const int EndFade = 64;

        private readonly Compiled _score;
        private readonly List<Playing> _active = new();
        private long _position;
        private int _next;
        private long _pass;
        private bool _noMoreEvents;

        private sealed class Playing
        {
            public required Voice Voice;
            public long Onset;
            public int Ring;
            public int Elapsed;
            public float GainL, GainR;
        }

        public Reader(Compiled score)
        {
            _score = score;
            _noMoreEvents = score.Events.Length == 0;
            if (!score.Loop) return;
            // The tails of the pass "before" the first, so the very first pass sounds like every other.
            foreach (var (voice, index) in score.Seam)
            {
                var e = score.Events[index];
                _active.Add(new Playing
                {
                    Voice = voice.Clone(), Onset = e.Onset - (long)score.LoopFrames, Ring = e.Ring,
                    Elapsed = score.LoopFrames - e.Onset, GainL = e.GainL, GainR = e.GainR,
                });
            }
        }

        public long Position => _position;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Read(Span<float> interleaved)
        {
            var frames = interleaved.Length / Channels;
            if (!_score.Loop) frames = (int)Math.Min(frames, Math.Max(0, _score.EndFrames - _position));
            if (frames == 0) return 0;
            var outp = interleaved[..(frames * Channels)];
            outp.Clear();
            var end = _position + frames;
            while (!_noMoreEvents)
            {
                var e = _score.Events[_next];
                var at = _pass * _score.LoopFrames + e.Onset;
                if (at >= end) break;
                Spawn(e, at);
                if (++_next == _score.Events.Length)
                {
                    _next = 0;
                    _pass++;
                    _noMoreEvents = !_score.Loop;
                }
            }
            for (var v = 0; v < _active.Count; v++) Render(_active[v], outp, frames);
            _active.RemoveAll(p => p.Elapsed >= p.Ring);
            var gain = _score.Gain;
            for (var i = 0; i < frames; i++)
            {
                var fade = _position + i < StartFadeFrames ? (_position + i) / (float)StartFadeFrames : 1f;
                outp[i * 2] = Shape.Knee(outp[i * 2] * gain) * fade;
                outp[i * 2 + 1] = Shape.Knee(outp[i * 2 + 1] * gain) * fade;
            }
            _position = end;
            return frames;
        }

        private Playing Spawn(Event e, long at)
        {
            var p = new Playing { Voice = e.Instrument.Play(e.Note), Onset = at, Ring = e.Ring, GainL = e.GainL, GainR = e.GainR };
            _active.Add(p);
            return p;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Render(Playing p, Span<float> outp, int frames)
        {
            var from = (int)Math.Max(0, p.Onset + p.Elapsed - _position);
            var to = (int)Math.Min(frames, p.Onset + p.Ring - _position);
            var voice = p.Voice;
            var gl = p.GainL;
            var gr = p.GainR;
            for (var i = from; i < to; i++)
            {
                var s = voice.Next();
                var left = p.Ring - p.Elapsed;
                if (left < EndFade) s *= left / (float)EndFade;
                p.Elapsed++;
                outp[i * 2] += s * gl;
                outp[i * 2 + 1] += s * gr;
            }
        }
    }
}
