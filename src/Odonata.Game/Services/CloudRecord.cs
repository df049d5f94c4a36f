using System.Globalization;
using System.Text;
using Odonata.Engine.Storage;
using K = Odonata.Game.Core.StoreKeys;

namespace Odonata.Game.Services;

/// <summary>
/// The progress snapshot carried in the saved game: 26 whole numbers in decimal joined by "/", as
/// UTF-8 with nothing else around them. Other devices read the same bytes, so the order, the
/// fallbacks and the form of the numbers never change.
/// </summary>
public static class CloudRecord
{
    public const char Separator = '/';

    /// <summary>The keys in record order, each with the value written when it was never stored.</summary>
    public static readonly IReadOnlyList<(string Key, int Fallback)> Fields =
    [
        (K.Score, 0), (K.Monets, 0), (K.Crystals, 0), (K.Hamlet, 0), (K.HelperBay, 0),
        (K.WeaponOwned(0), 0), (K.WeaponOwned(1), 0), (K.WeaponOwned(2), 0), (K.WeaponOwned(3), 0), (K.WeaponOwned(4), 0),
        (K.WeaponOwned(5), 0), (K.WeaponOwned(6), 0), (K.WeaponOwned(7), 0), (K.WeaponOwned(8), 0),
        (K.Rounds(1), 20), (K.Rounds(2), 30), (K.Rounds(3), 10), (K.Rounds(4), 15), (K.Rounds(5), 5), (K.Rounds(6), 8), (K.Rounds(7), 3),
        (K.HamletLives, 100), (K.Helper, 1), (K.Level, 1), (K.Rank, 1), (K.LevelOpen, 0),
    ];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] DataToByte(IPreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var text = new StringBuilder(96);
        for (var i = 0; i < Fields.Count; i++)
        {
            if (i > 0) text.Append(Separator);
            var (key, fallback) = Fields[i];
            text.Append(prefs.GetInt(key, fallback).ToString(CultureInfo.InvariantCulture));
        }
        return StrictUtf8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The 26 values of <paramref name="bytes"/>, or null with the reason when they are not exactly a
    /// record: a damaged or foreign saved game must never reach the store half-read.
    /// </summary>
    public static int[]? Parse(ReadOnlySpan<byte> bytes, out string? error)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "the record is not UTF-8 text";
            return null;
        }
        var pieces = text.Split(Separator);
        if (pieces.Length != Fields.Count)
        {
            error = $"the record holds {pieces.Length} values, not {Fields.Count}";
            return null;
        }
        var values = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!IsPlainInteger(pieces[i]) || !int.TryParse(pieces[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            {
                error = $"value {i + 1} ('{Shorten(pieces[i])}') is not a 32-bit whole number";
                return null;
            }
        }
        error = null;
        return values;
    }

    /// <summary>
    /// Stores a parsed record: the best score only when the record's is higher, every other value as
    /// it stands, also when it is lower than the local one.
    /// </summary>
    public static void Apply(IPreferenceStore prefs, IReadOnlyList<int> values)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count != Fields.Count) throw new ArgumentException($"a record has {Fields.Count} values", nameof(values));
        if (values[0] > prefs.GetInt(K.Score, 0)) prefs.SetInt(K.Score, values[0]);
        for (var i = 1; i < Fields.Count; i++) prefs.SetInt(Fields[i].Key, values[i]);
    }

    // The decimal form the record writes: an optional "-" and digits, nothing else ("+5", " 5", "5.0" are not it).
    private static bool IsPlainInteger(string piece)
    {
        var start = piece.StartsWith('-') ? 1 : 0;
        if (piece.Length == start) return false;
        for (var i = start; i < piece.Length; i++)
            if (piece[i] is < '0' or > '9') return false;
        return true;
    }

    private static string Shorten(string piece) => piece.Length <= 16 ? piece : piece[..16] + "…";
}
