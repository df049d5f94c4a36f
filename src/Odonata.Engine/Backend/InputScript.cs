/*
 * Turns a text script into timed input events, which HeadlessBackend.Enqueue accepts and PollInput
 * later replays into an InputState. Parse walks the text line by line, reads the time and verb,
 * and builds the event itself or hands a pad line to ParsePad. A malformed line throws a
 * FormatException carrying its line number, so one bad line rejects the whole script. The TryParse
 * methods answer with a bool instead and leave the throwing to their callers.
 */
using System.Globalization;
using System.Numerics;

namespace Odonata.Engine.Backend;

/// <summary>
/// HeadlessBackend.PollInput switches on these with no default branch, so a kind added here without
/// a case there is consumed and does nothing.
/// </summary>
public enum ScriptedInputKind : byte
{
    Pointer,
    KeyDown,
    KeyUp,
    PadDown,
    PadUp,
    PadAxis,
    PadConnect,
    PadDisconnect,
}

/// <summary>
/// Kind decides which of the other fields count. The rest hold defaults that look like real values
/// (Phase Down, Button A, Axis LeftX), so read Kind first.
/// </summary>
public readonly record struct ScriptedInput(double Time, ScriptedInputKind Kind, PointerPhase Phase, Vector2 Position, Key Key, PadButton Button = default, PadAxis Axis = default, float Value = 0f);

/// <summary>
/// Input recorded as text, one event a line; T is seconds of game time and '#' starts a comment.
/// <list type="bullet">
/// <item><c>T down|move|up X Y</c>: the pointer, in reference-canvas pixels;</item>
/// <item><c>T key NAME</c> / <c>T keyup NAME</c>, or <c>T key NAME down|up</c>: a key goes down (and stays held) or up;</item>
/// <item><c>T pad BUTTON down|up</c>, <c>T pad axis NAME VALUE</c>, <c>T pad connect|disconnect</c>: a virtual gamepad.</item>
/// </list>
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptedInput> Parse(string text)
    {
        var events = new List<ScriptedInput>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so error messages give the
            // line's 1-based place in the text.
            lineNo++;
            var hash = raw.IndexOf('#');
            // A comment may follow an event: "1.5 key Space # jump" leaves "1.5 key Space". Trim
            // also drops the '\r' of Windows line endings.
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The invariant culture makes "0.5" read the same on every machine. NaN needs the
            // IsFinite test because NaN < 0 is false; it would sort first and, never being <= the
            // game time, hold back every event behind it in PollInput.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"line {lineNo}: '{parts[0]}' is not a time in seconds");
            if (parts.Length < 2) throw new FormatException($"line {lineNo}: missing event after the time");
            var verb = parts[1].ToLowerInvariant();
            switch (verb)
            {
                case "down":
                case "move":
                case "up":
                    if (parts.Length != 4) throw new FormatException($"line {lineNo}: '{verb}' takes X and Y");
                    var x = ParseCoord(parts[2], lineNo);
                    var y = ParseCoord(parts[3], lineNo);
                    var phase = verb == "down" ? PointerPhase.Down : verb == "move" ? PointerPhase.Move : PointerPhase.Up;
                    events.Add(new ScriptedInput(t, ScriptedInputKind.Pointer, phase, new Vector2(x, y), Key.None));
                    break;
                case "key":
                case "keyup":
                {
                    // Only "key" takes a state word: "2 key Space up" has four parts and becomes
                    // KeyUp, while "2 keyup Space down" is refused by the count check.
                    var withState = verb == "key" && parts.Length == 4;
                    if (parts.Length != 3 && !withState) throw new FormatException($"line {lineNo}: '{verb}' takes a key name" + (verb == "key" ? " and optionally down or up" : ""));
                    if (!TryParseKey(parts[2], out var key))
                        throw new FormatException($"line {lineNo}: unknown key '{parts[2]}'");
                    var down = verb == "key";
                    if (withState) down = ParseState(parts[3], lineNo);
                    events.Add(new ScriptedInput(t, down ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, default, default, key));
                    break;
                }
                case "pad":
                    events.Add(ParsePad(t, parts, lineNo));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: unknown event '{parts[1]}' (down, move, up, key, keyup, pad)");
            }
        }
        // Stable: events at one time keep the order they were written in.
        return events.OrderBy(e => e.Time).ToList();
    }

    public static bool TryParseKey(string name, out Key key)
    {
        // Enum names cannot start with a digit, so "7" is looked up as "D7".
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            name = "D" + name;
        // By name only: Enum.TryParse would also take numbers and "Escape,Enter" (the two OR-ed together).
        foreach (var known in Enum.GetValues<Key>())
        {
            if (known == Key.None || !string.Equals(known.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            key = known;
            return true;
        }
        // Bare modifier names mean the left-hand key; the right one needs its full name, such as
        // "RightShift".
        key = name.ToLowerInvariant() switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            _ => Key.None,
        };
        // None doubles as the failure mark, which is why the loop skips it and the name "none" is
        // refused.
        return key != Key.None;
    }

    private static ScriptedInput ParsePad(double t, string[] parts, int lineNo)
    {
        // The word count, time and "pad" included, tells the forms apart: three for a connection,
        // five for an axis, four for a button.
        if (parts.Length == 3 && parts[2].ToLowerInvariant() is "connect" or "disconnect")
            return new ScriptedInput(t, parts[2].ToLowerInvariant() == "connect" ? ScriptedInputKind.PadConnect : ScriptedInputKind.PadDisconnect, default, default, Key.None);
        if (parts.Length == 5 && parts[2].ToLowerInvariant() == "axis")
        {
            if (!TryParseAxis(parts[3], out var axis)) throw new FormatException($"line {lineNo}: unknown pad axis '{parts[3]}' ({string.Join(", ", Enum.GetNames<PadAxis>())})");
            var value = ParseCoord(parts[4], lineNo);
            // Out-of-range values are refused, not clamped. Triggers share this range, so -0.5
            // passes here and InputState.PushPadAxis raises it to 0.
            if (value < -1f || value > 1f) throw new FormatException($"line {lineNo}: an axis goes from -1 to 1, not {parts[4]}");
            return new ScriptedInput(t, ScriptedInputKind.PadAxis, default, default, Key.None, default, axis, value);
        }
        if (parts.Length != 4) throw new FormatException($"line {lineNo}: 'pad' takes BUTTON down|up, axis NAME VALUE, connect or disconnect");
        if (!TryParsePadButton(parts[2], out var button)) throw new FormatException($"line {lineNo}: unknown pad button '{parts[2]}' ({string.Join(", ", Enum.GetNames<PadButton>())})");
        var down = ParseState(parts[3], lineNo);
        return new ScriptedInput(t, down ? ScriptedInputKind.PadDown : ScriptedInputKind.PadUp, default, default, Key.None, button);
    }

    private static bool ParseState(string s, int lineNo) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"line {lineNo}: '{s}' is neither down nor up"),
    };

    public static bool TryParsePadButton(string name, out PadButton button)
    {
        // Short names become enum names first. Here "up" and "down" are directions, so "4 pad up
        // down" presses DpadUp.
        name = name.ToLowerInvariant() switch
        {
            "lb" or "l1" => nameof(PadButton.LeftShoulder),
            "rb" or "r1" => nameof(PadButton.RightShoulder),
            "up" => nameof(PadButton.DpadUp),
            "down" => nameof(PadButton.DpadDown),
            "left" => nameof(PadButton.DpadLeft),
            "right" => nameof(PadButton.DpadRight),
            "select" => nameof(PadButton.Back),
            _ => name,
        };
        // Enum.TryParse also reads digits, so "3" would pass as Y without the int check. The out
        // value is then already set; trust it only when the result is true.
        return Enum.TryParse(name, ignoreCase: true, out button) && Enum.IsDefined(button) && !int.TryParse(name, out _);
    }

    public static bool TryParseAxis(string name, out PadAxis axis)
    {
        name = name.ToLowerInvariant() switch
        {
            "lt" or "l2" => nameof(PadAxis.LeftTrigger),
            "rt" or "r2" => nameof(PadAxis.RightTrigger),
            _ => name,
        };
        // As with buttons, a bare number is refused: "4" would otherwise mean LeftTrigger.
        return Enum.TryParse(name, ignoreCase: true, out axis) && Enum.IsDefined(axis) && !int.TryParse(name, out _);
    }

    private static float ParseCoord(string s, int lineNo)
    {
        // Serves pointer coordinates and axis values alike, so it checks no range; a pointer
        // position off the canvas is accepted.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"line {lineNo}: '{s}' is not a number");
        return v;
    }
}
