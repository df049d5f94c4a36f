using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Commands;

/// <summary>
/// Snapshots of the scene at chosen game times: every object in scene order with its components'
/// underscore fields, the game's own state variables.
/// </summary>
internal sealed class SceneDumper
{
    private const double Tolerance = 1e-9;

    private static readonly ConcurrentDictionary<Type, DumpField[]> FieldsByType = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    private readonly IReadOnlyList<double> _times;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _writer;
    private int _next;

    public SceneDumper(IEnumerable<double> times)
    {
        _times = times.Order().ToList();
        _writer = new Utf8JsonWriter(_buffer, Json.WriterOptions);
        _writer.WriteStartObject();
        _writer.WriteStartArray("dumps");
    }

    public int Taken => _next;

    /// <summary>Called after each frame: takes every dump whose time this frame has reached.</summary>
    public void AfterFrame(Engine.Engine engine)
    {
        var now = engine.Clock.GameTime;
        while (_next < _times.Count && now >= _times[_next] - Tolerance)
        {
            Write(engine.ActiveScene, now);
            _next++;
        }
    }

    public void Save(string path)
    {
        _writer.WriteEndArray();
        _writer.WriteEndObject();
        _writer.Flush();
        File.WriteAllBytes(path, _buffer.ToArray());
    }

    private void Write(Scene scene, double now)
    {
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("t", now);
        w.WriteString("scene", scene.Name);
        w.WriteStartArray("objects");
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var obj in scene.AllObjects())
        {
            w.WriteStartObject();
            w.WriteString("name", obj.Name);
            w.WriteString("path", obj.Path);
            w.WriteString("tag", obj.Tag);
            // Whether it runs this frame, which is what a dump is read for.
            w.WriteBoolean("active", obj.ActiveInHierarchy);
            // What a closed panel holds is still told apart: its own switch, whatever its parents say.
            w.WriteBoolean("activeSelf", obj.ActiveSelf);
            w.WritePropertyName("position");
            WriteVector(w, obj.Transform.Position);
            if (obj.GetComponent<RectTransform>() is { } rect)
            {
                // Where a script taps it: canvas pixels from the top left, as the input script speaks.
                w.WritePropertyName("rect");
                WriteRect(w, rect);
            }
            // A label is how a script knows one button from another.
            if (obj.GetComponent<Text>() is { } text) w.WriteString("text", text.Content);
            w.WriteStartObject("components");
            names.Clear();
            foreach (var component in obj.Components)
            {
                var type = component.GetType();
                var name = type.Name;
                // Two components of one type on an object must not share a key.
                var seen = names.GetValueOrDefault(name) + 1;
                names[name] = seen;
                w.WriteStartObject(seen == 1 ? name : $"{name}#{seen}");
                foreach (var field in FieldsOf(type))
                {
                    w.WritePropertyName(field.Name);
                    field.Write(w, field.Info.GetValue(component));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    internal static DumpField[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, Collect);

    private static DumpField[] Collect(Type type)
    {
        var fields = new List<DumpField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The component's own type, then its game-side base types; engine classes hold plumbing.
        for (var t = type; t is not null && (t == type || t.Assembly != EngineAssembly); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.Name.StartsWith('_')) continue;
                var writer = WriterFor(f.FieldType);
                if (writer is null || !names.Add(f.Name)) continue;
                fields.Add(new DumpField(f.Name, f, writer));
            }
        }
        return fields.ToArray();
    }

    private static Action<Utf8JsonWriter, object?>? WriterFor(Type t)
    {
        if (t == typeof(bool)) return static (w, v) => w.WriteBooleanValue((bool)v!);
        if (t == typeof(string)) return static (w, v) => { if (v is null) w.WriteNullValue(); else w.WriteStringValue((string)v); };
        if (t.IsEnum) return static (w, v) => w.WriteStringValue(v!.ToString());
        if (t == typeof(float)) return static (w, v) => Json.Number(w, (float)v!);
        if (t == typeof(double)) return static (w, v) => Json.Number(w, (double)v!);
        if (t == typeof(decimal)) return static (w, v) => w.WriteNumberValue((decimal)v!);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte))
            return static (w, v) => w.WriteNumberValue(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        if (t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte))
            return static (w, v) => w.WriteNumberValue(Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture));
        if (t == typeof(Vector2)) return static (w, v) => WriteVector(w, (Vector2)v!);
        if (t == typeof(Vector3)) return static (w, v) => WriteVector(w, (Vector3)v!);
        return null;
    }

    /// <summary>[x, y, w, h] of the element's bounding box on the reference canvas, origin top left, y down.</summary>
    private static void WriteRect(Utf8JsonWriter w, RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetCanvasCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        w.WriteStartArray();
        // Hundredths are finer than any tap; whole floats would print as 539.99994.
        Json.Number(w, Math.Round(min.X, 2));
        Json.Number(w, Math.Round(min.Y, 2));
        Json.Number(w, Math.Round(max.X - min.X, 2));
        Json.Number(w, Math.Round(max.Y - min.Y, 2));
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        Json.Number(w, v.X);
        Json.Number(w, v.Y);
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        Json.Number(w, v.X);
        Json.Number(w, v.Y);
        Json.Number(w, v.Z);
        w.WriteEndArray();
    }

    internal sealed record DumpField(string Name, FieldInfo Info, Action<Utf8JsonWriter, object?> Write);
}
