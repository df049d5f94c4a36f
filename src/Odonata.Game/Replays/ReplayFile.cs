/*
 * Turns a Replay into bytes and back, and guards the way back so that a file which cannot be
 * played here ends in a ReplayRefusedException with a reason. Save calls Encode, which has
 * WriteBody fill a compressed body, then puts a clear header before it and a hash after it. Load
 * calls Decode, which checks the header, the lengths and the hash in that order before ReadBody
 * rebuilds the Replay. The body carries no field names, so WriteBody and ReadBody, and WriteEvent
 * and ReadEvent, must list the same fields in the same order and types.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.Automation;

namespace Odonata.Game.Replays;

/// <summary>
/// Decode gives Damaged, Format or OtherBuild, depending on the first check that fails; Load adds
/// Unreadable for a missing file or a failed read. ReplayTexts shows the player one text for
/// OtherBuild and Format together, and another for the remaining two.
/// </summary>
public enum ReplayRefusal
{
    /// <summary>Not a replay of this game at all, or cut short, or changed since it was written.</summary>
    Damaged,
    /// <summary>A replay of a format this build does not read.</summary>
    Format,
    /// <summary>A replay another build recorded: played here it would fly differently.</summary>
    OtherBuild,
    /// <summary>The file could not be read.</summary>
    Unreadable,
}

/// <summary>Why a replay file is not played, in words for the player.</summary>
public sealed class ReplayRefusedException(ReplayRefusal reason, string message, Exception? inner = null) : Exception(message, inner)
{
    public ReplayRefusal Reason { get; } = reason;
}

/// <summary>
/// The replay file: "ODRP", the format number and the build in the clear (so another build's file
/// is told apart before anything else is read), then the recording compressed with Brotli, then a
/// SHA-256 of all that came before, so a damaged file is refused rather than played wrong.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".odrp";
    /// <summary>
    /// Stored as a single byte, so it must stay below 256. A change to the body's layout needs a
    /// new number, since nothing in the body itself would show the difference.
    /// </summary>
    public const int Format = 1;

    private static ReadOnlySpan<byte> Magic => "ODRP"u8;
    /// <summary>
    /// The size in bytes of a SHA-256 digest; Decode uses it to work out how long the whole file
    /// must be.
    /// </summary>
    private const int HashLength = 32;

    /// <summary>Larger than any mission could make: a length past it is damage, not data.</summary>
    private const int MaxBody = 64 << 20;

    /// <summary>Frames a replay may hold: some nineteen hours at 60 a second, a mission left paused overnight.</summary>
    public const int MaxFrames = 1 << 22;

    /// <summary>Input events one frame may hold (a window frame gathers a few dozen at most).</summary>
    public const int MaxEventsPerFrame = 1 << 12;

    /// <summary>
    /// The number of each kind goes into the file, so reordering these or inserting one in the
    /// middle would make stored values read back as the wrong type.
    /// </summary>
    private enum PrefKind : byte { Int, Float, Text }

    /// <summary>
    /// One byte opens each frame and tells the reader what follows. The time step takes one of
    /// three forms: nothing (SameDelta), a packed integer (Micros), or a full double when neither
    /// bit is set. A focused frame with events that repeats the last step is 1 + 2 + 4 = 7.
    /// </summary>
    [Flags]
    private enum FrameFlags : byte
    {
        None = 0,
        SameDelta = 1,
        Focused = 2,
        Events = 4,
        Micros = 8,
    }

    /// <summary>
    /// The body is compressed into its own buffer first, because its length has to be written ahead
    /// of it.
    /// </summary>
    public static byte[] Encode(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var body = new MemoryStream();
        // Closing the writer and then the Brotli stream pushes out the last compressed block, so
        // body.Length can be relied on once both are closed; leaveOpen keeps the memory stream
        // usable after that.
        using (var brotli = new BrotliStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(brotli, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, replay);
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((byte)Format);
            w.Write(replay.Build);
            w.Write((int)body.Length);
            // GetBuffer hands back the whole backing array, spare room included, so the length
            // must be given here and again for the hash.
            w.Write(body.GetBuffer(), 0, (int)body.Length);
        }
        // Covers the magic, format, build, length and compressed body. Decode hashes the same
        // span, from the first byte to the end of the body.
        var hash = SHA256.HashData(file.GetBuffer().AsSpan(0, (int)file.Length));
        file.Write(hash);
        return file.ToArray();
    }

    /// <summary>Writes the file whole or not at all: a temporary beside it, then a rename.</summary>
    public static void Save(Replay replay, string path)
    {
        // Encoding comes before any file is opened, so a replay that fails to encode leaves the
        // disk untouched.
        var bytes = Encode(replay);
        var full = Path.GetFullPath(path);
        // Placed in the target's own folder so that the move is a rename within one volume. The
        // process id keeps two processes from sharing a temporary, and the ".odrp.<id>.tmp" ending
        // is what ReplayLibrary.Prune looks for when it clears leftovers.
        var temp = full + "." + System.Environment.ProcessId + ".tmp";
        try
        {
            using (var f = new System.IO.FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                // The bytes must reach the disk before the rename; otherwise a power cut could
                // leave the final name on an incomplete file.
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary is gone, so this acts when the write or the
            // move has failed.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Reads a replay; anything this build cannot play faithfully is refused with the reason.</summary>
    /// <exception cref="ReplayRefusedException">Damaged, of another format or build, or unreadable.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // The refusals thrown inside this try pass the catch below untouched, since its filter
            // does not list their type.
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefusedException(ReplayRefusal.Unreadable, $"there is no replay at '{path}'");
            // The size is looked at before reading, so an enormous file is turned away without
            // being loaded into memory.
            if (info.Length > MaxBody) throw new ReplayRefusedException(ReplayRefusal.Damaged, $"'{path}' is far too large to be a replay");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRefusedException(ReplayRefusal.Unreadable, $"cannot read the replay '{path}': {e.Message}", e);
        }
        return Decode(bytes, Path.GetFileName(path));
    }

    public static Replay Decode(byte[] bytes, string name = "the replay")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // The extra byte makes sure the format number at index 4 exists before it is read.
        if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayRefusedException(ReplayRefusal.Damaged, $"{name} is not a replay of this game");
        if (bytes[Magic.Length] != Format)
            throw new ReplayRefusedException(ReplayRefusal.Format, $"{name} is a replay of format {bytes[Magic.Length]}; this build reads format {Format}");
        try
        {
            using var head = new BinaryReader(new MemoryStream(bytes, Magic.Length + 1, bytes.Length - Magic.Length - 1), Encoding.UTF8);
            var build = head.ReadString();
            // Tested before the length and the hash, so a file from another build is reported as
            // such even if it is also damaged.
            if (build != GameInfo.SimulationBuild)
                throw new ReplayRefusedException(ReplayRefusal.OtherBuild,
                    $"{name} was recorded by another build of the game ({build}; this is {GameInfo.SimulationBuild}): it would not fly the same here");
            var length = head.ReadInt32();
            // The head stream begins after the magic and the format byte, so those 5 bytes are
            // added back. With a 10-letter ASCII build, the reader has taken 1 + 10 bytes of
            // string and 4 of length, and the body starts at 5 + 15 = 20.
            var start = Magic.Length + 1 + (int)head.BaseStream.Position;
            // The sum must match exactly, which catches missing and extra bytes alike: start 20
            // and length 100 need a file of 20 + 100 + 32 = 152 bytes. The cast to long keeps the
            // sum from overflowing.
            if (length < 0 || length > MaxBody || (long)start + length + HashLength != bytes.Length)
                throw new ReplayRefusedException(ReplayRefusal.Damaged, $"{name} is damaged (cut short or padded)");
            var hash = SHA256.HashData(bytes.AsSpan(0, start + length));
            if (!hash.AsSpan().SequenceEqual(bytes.AsSpan(start + length, HashLength)))
                throw new ReplayRefusedException(ReplayRefusal.Damaged, $"{name} is damaged (its check sum does not match)");
            using var brotli = new BrotliStream(new MemoryStream(bytes, start, length), CompressionMode.Decompress);
            using var r = new BinaryReader(brotli, Encoding.UTF8);
            return ReadBody(r, build);
        }
        catch (ReplayRefusedException)
        {
            throw;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException
            or ArgumentException or OverflowException or DecoderFallbackException or InvalidOperationException)
        {
            // Parsing errors arrive here too, such as ticks outside DateTime's range or a bad
            // count, so callers have one exception type to handle for bad contents.
            throw new ReplayRefusedException(ReplayRefusal.Damaged, $"{name} is damaged ({e.Message})", e);
        }
    }

    /// <summary>
    /// Lists are written as a count and then their items. A field added, removed or moved here
    /// needs the same change in ReadBody.
    /// </summary>
    private static void WriteBody(BinaryWriter w, Replay replay)
    {
        w.Write(replay.RecordedUtc.ToUniversalTime().Ticks);
        w.Write(replay.Origin);
        w.Write(replay.Level);
        w.Write(replay.Bot);
        w.Write(replay.God);
        w.Write7BitEncodedInt(replay.Assists.Count);
        foreach (var a in replay.Assists) w.Write(a);
        w.Write(replay.PictureWidth);
        w.Write(replay.PictureHeight);

        var s = replay.Start;
        var c = s.Clock;
        w.Write(c.GameTime);
        w.Write(c.UnscaledTime);
        w.Write(c.InputTime);
        w.Write(c.FixedTime);
        w.Write(c.FrameCount);
        w.Write(c.FixedStepCount);
        w.Write(c.Accumulator);
        w.Write(c.TimeScale);
        w.Write(c.FixedDeltaTime);
        w.Write(c.MaximumDeltaTime);
        w.Write(c.MaximumFixedStepsPerFrame);
        w.Write(s.Seed);
        w.Write(s.RandomState.S0);
        w.Write(s.RandomState.S1);
        w.Write(s.RandomState.S2);
        w.Write(s.RandomState.S3);
        w.Write(s.NextInstanceId);
        w.Write(s.NextPictureId);
        var input = s.Input;
        w.Write7BitEncodedInt(input.Held.Count);
        foreach (var k in input.Held) w.Write((byte)k);
        w.Write(input.PointerHeld);
        w.Write(input.PointerPosition.X);
        w.Write(input.PointerPosition.Y);
        w.Write(input.PadConnected);
        w.Write7BitEncodedInt(input.PadHeld.Count);
        foreach (var b in input.PadHeld) w.Write((byte)b);
        w.Write7BitEncodedInt(input.PadAxes.Count);
        foreach (var a in input.PadAxes) w.Write(a);
        w.Write((byte)input.LastDevice);

        w.Write7BitEncodedInt(replay.Prefs.Count);
        foreach (var (key, value) in replay.Prefs)
        {
            w.Write(key);
            switch (value)
            {
                case int i:
                    w.Write((byte)PrefKind.Int);
                    w.Write(i);
                    break;
                case float f:
                    w.Write((byte)PrefKind.Float);
                    w.Write(f);
                    break;
                // Whatever is neither int nor float is stored as text, and a value that is not a
                // string becomes an empty one.
                default:
                    w.Write((byte)PrefKind.Text);
                    w.Write(value as string ?? "");
                    break;
            }
        }

        w.Write7BitEncodedInt(replay.Frames.Count);
        // NaN stands for "no frame yet", so an ordinary first time step is written out in full;
        // ReadBody refuses a repeat while its own copy is still NaN.
        var last = double.NaN;
        foreach (var f in replay.Frames)
        {
            var flags = FrameFlags.None;
            // A repeat wins over Micros. Two frames of 0.016667 s store 16667 in three bytes for
            // the first and no time step at all for the second.
            if (f.Delta.Equals(last)) flags |= FrameFlags.SameDelta;
            else if (Micros(f.Delta) is not null) flags |= FrameFlags.Micros;
            if (f.Focused) flags |= FrameFlags.Focused;
            if (f.Events.Length > 0) flags |= FrameFlags.Events;
            w.Write((byte)flags);
            if ((flags & FrameFlags.SameDelta) == 0)
            {
                if (Micros(f.Delta) is { } us) w.Write7BitEncodedInt(us);
                else w.Write(f.Delta);
            }
            last = f.Delta;
            // The missing Events flag already tells the reader that no count follows.
            if (f.Events.Length == 0) continue;
            w.Write7BitEncodedInt(f.Events.Length);
            foreach (var e in f.Events) WriteEvent(w, e);
        }

        var result = replay.Result;
        w.Write((byte)result.Outcome);
        w.Write(result.Score);
        w.Write(result.Lives);
        w.Write(result.Lost);
        w.Write(result.Hero.X);
        w.Write(result.Hero.Y);
        w.Write(result.Hero.Z);
        w.Write(result.GameSeconds);
    }

    // The window's frame times are whole microseconds: two bytes instead of eight.
    private static int? Micros(double delta)
    {
        // Written as a negation so that NaN is turned away too. Below 2000 s the result stays
        // under 2,000,000,000, which fits an int.
        if (!(delta >= 0 && delta < 2000)) return null;
        var us = Math.Round(delta * 1e6);
        // Accepted when the reader's own division gives back exactly the same double, so packing
        // loses nothing. 0.016667 becomes 16667, but 1/60 rounds to 16667 as well, does not come
        // back equal, and is stored as a full double.
        return us / 1e6 == delta ? (int)us : null;
    }

    /// <summary>
    /// Writes the kind and then just the fields that kind uses. Kinds without a case, such as
    /// PadConnect and PadDisconnect, are the kind byte alone.
    /// </summary>
    private static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
                w.Write(e.Code);
                w.Write(e.Value.X);
                w.Write(e.Value.Y);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.PadDown or InputEventKind.PadUp:
                w.Write(e.Code);
                break;
            case InputEventKind.Text:
                w.Write((ushort)e.Value.X);
                break;
            case InputEventKind.Scroll:
                w.Write(e.Value.X);
                w.Write(e.Value.Y);
                break;
            case InputEventKind.PadAxis:
                w.Write(e.Code);
                w.Write(e.Value.X);
                break;
        }
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the code is read before X, and X before Y, as
    /// WriteEvent wrote them. Fields the file does not hold come back as zero.
    /// </summary>
    private static InputEvent ReadEvent(BinaryReader r)
    {
        var kind = (InputEventKind)r.ReadByte();
        return kind switch
        {
            InputEventKind.Pointer => new InputEvent(kind, Checked(r.ReadByte(), Enum.GetValues<PointerPhase>().Length, "pointer phase"), new Vector2(r.ReadSingle(), r.ReadSingle())),
            InputEventKind.KeyDown or InputEventKind.KeyUp => new InputEvent(kind, Checked(r.ReadByte(), Enum.GetValues<Key>().Length, "key"), default),
            InputEventKind.PadDown or InputEventKind.PadUp => new InputEvent(kind, Checked(r.ReadByte(), Enum.GetValues<PadButton>().Length, "pad button"), default),
            InputEventKind.Text => new InputEvent(kind, 0, new Vector2(r.ReadUInt16(), 0f)),
            InputEventKind.Scroll => new InputEvent(kind, 0, new Vector2(r.ReadSingle(), r.ReadSingle())),
            InputEventKind.PadAxis => new InputEvent(kind, Checked(r.ReadByte(), Enum.GetValues<PadAxis>().Length, "pad axis"), new Vector2(r.ReadSingle(), 0f)),
            InputEventKind.PadConnect or InputEventKind.PadDisconnect => new InputEvent(kind, 0, default),
            _ => throw new InvalidDataException($"an input event of unknown kind {(int)kind}"),
        };
    }

    /// <summary>
    /// Relies on the enum's values running from 0 without gaps: with a count of 3, the values 0 to
    /// 2 pass and 3 is refused. Decode reports the exception as Damaged.
    /// </summary>
    private static byte Checked(byte value, int count, string what) =>
        value < count ? value : throw new InvalidDataException($"an unknown {what} {value}");

    /// <summary>
    /// Bounds a count before an array or loop is sized by it; max itself is allowed.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException($"{n} {what}");
        return n;
    }

    private static Replay ReadBody(BinaryReader r, string build)
    {
        var recorded = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        var origin = r.ReadString();
        var level = r.ReadInt32();
        // The same range that ReplayLibrary.LevelOf accepts in a file name.
        if (level is < 1 or > 20) throw new InvalidDataException($"level {level}");
        var bot = r.ReadBoolean();
        var god = r.ReadBoolean();
        var assists = new string[Count(r, 64, "assists")];
        for (var i = 0; i < assists.Length; i++) assists[i] = r.ReadString();
        var pictureWidth = r.ReadInt32();
        var pictureHeight = r.ReadInt32();

        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadInt64(),
            r.ReadDouble(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
        // The negated comparisons refuse NaN along with zero and negative steps.
        if (!(clock.FixedDeltaTime > 0) || !(clock.MaximumDeltaTime > 0) || !double.IsFinite(clock.GameTime))
            throw new InvalidDataException("a clock that cannot run");
        var seed = r.ReadUInt64();
        var state = (r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        // The combined bits are zero just when all four words are.
        if ((state.Item1 | state.Item2 | state.Item3 | state.Item4) == 0) throw new InvalidDataException("an empty random state");
        var nextId = r.ReadInt64();
        var nextPictureId = r.ReadInt64();
        var held = new Key[Count(r, Enum.GetValues<Key>().Length, "keys held")];
        for (var i = 0; i < held.Length; i++) held[i] = (Key)Checked(r.ReadByte(), Enum.GetValues<Key>().Length, "key");
        var pointerHeld = r.ReadBoolean();
        var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        var padConnected = r.ReadBoolean();
        var padHeld = new PadButton[Count(r, Enum.GetValues<PadButton>().Length, "pad buttons held")];
        for (var i = 0; i < padHeld.Length; i++) padHeld[i] = (PadButton)Checked(r.ReadByte(), Enum.GetValues<PadButton>().Length, "pad button");
        var axes = new float[Count(r, Enum.GetValues<PadAxis>().Length, "pad axes")];
        for (var i = 0; i < axes.Length; i++) axes[i] = r.ReadSingle();
        var device = (InputDevice)Checked(r.ReadByte(), Enum.GetValues<InputDevice>().Length, "input device");
        var input = new InputSnapshot(held, pointerHeld, pointer, padConnected, padHeld, axes, device);

        var keys = Count(r, 1 << 16, "store keys");
        var prefs = new List<KeyValuePair<string, object>>(Math.Min(keys, 1024));
        for (var i = 0; i < keys; i++)
        {
            var key = r.ReadString();
            object value = (PrefKind)r.ReadByte() switch
            {
                PrefKind.Int => r.ReadInt32(),
                PrefKind.Float => r.ReadSingle(),
                PrefKind.Text => r.ReadString(),
                var k => throw new InvalidDataException($"a stored value of unknown kind {(int)k}"),
            };
            prefs.Add(new KeyValuePair<string, object>(key, value));
        }

        // Grown as frames are read, never sized by a count alone: a forged count costs nothing.
        var count = Count(r, MaxFrames, "frames");
        var frames = new List<ReplayFrame>(Math.Min(count, 1 << 16));
        var last = double.NaN;
        for (var i = 0; i < count; i++)
        {
            var flags = (FrameFlags)r.ReadByte();
            // A bit this format does not define would mean data the reader cannot place, so the
            // frame is refused rather than skipped.
            if ((flags & ~(FrameFlags.SameDelta | FrameFlags.Focused | FrameFlags.Events | FrameFlags.Micros)) != 0)
                throw new InvalidDataException($"frame {i} has unknown flags");
            double delta;
            if ((flags & FrameFlags.SameDelta) != 0)
            {
                if (double.IsNaN(last)) throw new InvalidDataException("the first frame repeats a time step");
                delta = last;
            }
            else delta = (flags & FrameFlags.Micros) != 0 ? r.Read7BitEncodedInt() / 1e6 : r.ReadDouble();
            // Applies to all three forms of the step, and also catches a packed integer that
            // decodes to a negative number.
            if (!double.IsFinite(delta) || delta < 0) throw new InvalidDataException($"frame {i} steps {delta} s");
            last = delta;
            var events = ReplayFrame.NoEvents;
            if ((flags & FrameFlags.Events) != 0)
            {
                var n = Count(r, MaxEventsPerFrame, "input events in a frame");
                var list = new List<InputEvent>(Math.Min(n, 64));
                for (var e = 0; e < n; e++) list.Add(ReadEvent(r));
                events = list.ToArray();
            }
            frames.Add(new ReplayFrame(delta, (flags & FrameFlags.Focused) != 0, events));
        }

        var outcome = (MissionOutcome)Checked(r.ReadByte(), Enum.GetValues<MissionOutcome>().Length, "outcome");
        var result = new ReplayResult(outcome, r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), r.ReadDouble());
        // Asks the Brotli stream for one more byte; -1 means that the body ended exactly where the
        // last field did.
        if (r.BaseStream.ReadByte() != -1) throw new InvalidDataException("data after the end");

        return new Replay
        {
            Build = build,
            RecordedUtc = recorded,
            Origin = origin,
            Level = level,
            Bot = bot,
            God = god,
            Assists = assists,
            PictureWidth = pictureWidth,
            PictureHeight = pictureHeight,
            Start = new RunState(clock, seed, state, nextId, input) { NextPictureId = nextPictureId },
            Prefs = prefs.ToArray(),
            Frames = frames.ToArray(),
            Result = result,
        };
    }
}
