using System.Text.Encodings.Web;
using System.Text.Json;

namespace Odonata.Commands;

internal static class Json
{
    // Files for people and scripts to read, not for embedding in a page: keep names readable.
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>JSON has no NaN or infinities; they are written as the strings .NET reads back.</summary>
    public static void Number(Utf8JsonWriter w, double value)
    {
        if (double.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Number(Utf8JsonWriter w, float value)
    {
        if (float.IsFinite(value)) w.WriteNumberValue(value);
        else w.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A stored preference: int and float as numbers, text as a string.</summary>
    public static void Preference(Utf8JsonWriter w, object value)
    {
        switch (value)
        {
            case int i: w.WriteNumberValue(i); break;
            case float f: Number(w, f); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
