using System.Globalization;
using System.Numerics;

namespace Odonata.Engine.Backend;

public enum ScriptedInputKind : byte
{
    Pointer,
    KeyDown,
    KeyUp,
}

public readonly record struct ScriptedInput(double Time, ScriptedInputKind Kind, PointerPhase Phase, Vector2 Position, Key Key);

/// <summary>
/// Input recorded as text, one event a line: <c>T down|move|up X Y</c> in reference-canvas pixels,
/// or <c>T key NAME</c> / <c>T keyup NAME</c>; T is seconds of game time. '#' starts a comment.
/// </summary>
public static class InputScript
{
    public static IReadOnlyList<ScriptedInput> Parse(string text)
    {
        var events = new List<ScriptedInput>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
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
                    if (parts.Length != 3) throw new FormatException($"line {lineNo}: '{verb}' takes a key name");
                    if (!TryParseKey(parts[2], out var key))
                        throw new FormatException($"line {lineNo}: unknown key '{parts[2]}'");
                    events.Add(new ScriptedInput(t, verb == "key" ? ScriptedInputKind.KeyDown : ScriptedInputKind.KeyUp, default, default, key));
                    break;
                default:
                    throw new FormatException($"line {lineNo}: unknown event '{parts[1]}' (down, move, up, key, keyup)");
            }
        }
        // Stable: events at one time keep the order they were written in.
        return events.OrderBy(e => e.Time).ToList();
    }

    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
            name = "D" + name;
        // By name only: Enum.TryParse would also take numbers and "Escape,Enter" (the two OR-ed together).
        foreach (var known in Enum.GetValues<Key>())
        {
            if (known == Key.None || !string.Equals(known.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            key = known;
            return true;
        }
        key = name.ToLowerInvariant() switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            _ => Key.None,
        };
        return key != Key.None;
    }

    private static float ParseCoord(string s, int lineNo)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"line {lineNo}: '{s}' is not a number");
        return v;
    }
}
