/*
 * Pins down the bytes in which preferences travel to the cloud: 26 whole numbers joined by
 * slashes, in the order of CloudRecord.Fields. DataToByte writes a store, Parse reads the bytes or
 * returns null with a reason, and Apply puts the record into a store. The expected texts are
 * spelled out, so a changed order or fallback makes a test fail.
 */
using System.Text;
using Odonata.Engine.Storage;
using Odonata.Game.Services;

namespace Odonata.Game.Tests.Services;

public class CloudRecordTests
{
    private static string Text(IPreferenceStore prefs) => Encoding.UTF8.GetString(CloudRecord.DataToByte(prefs));

    [Fact]
    public void A_store_nobody_wrote_gives_the_record_of_fallbacks_byte_for_byte()
    {
        var bytes = CloudRecord.DataToByte(new MemoryPreferenceStore());
        // Missing keys do not all read as zero: the fifteenth value falls back to 20, for example.
        Assert.Equal("0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray(), bytes);
    }

    [Fact]
    public void A_full_store_is_written_in_key_order_and_read_back_with_its_signs()
    {
        var prefs = new MemoryPreferenceStore();
        // Gives the fields different values with mixed signs, so that two swapped fields would
        // show: i = 3 gives 4 * -7 = -28 and i = 4 gives 5 * 11 = 55.
        for (var i = 0; i < CloudRecord.Fields.Count; i++) prefs.SetInt(CloudRecord.Fields[i].Key, (i + 1) * (i % 3 == 0 ? -7 : 11));
        prefs.SetInt("Score", 123456);
        // The two ends of the int range must survive the trip through text.
        prefs.SetInt("Monets", int.MinValue);
        prefs.SetInt("Crystals", int.MaxValue);

        Assert.Equal("123456/-2147483648/2147483647/-28/55/66/-49/88/99/-70/121/132/-91/154/165/-112/187/198/-133/220/231/-154/253/264/-175/286",
            Text(prefs));

        var copy = new MemoryPreferenceStore();
        CloudRecord.Apply(copy, CloudRecord.Parse(CloudRecord.DataToByte(prefs), out var error)!);
        Assert.Null(error);
        Assert.Equal(Text(prefs), Text(copy));
    }

    [Fact]
    public void A_load_never_lowers_the_best_score_but_overwrites_the_rest_even_downwards()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Score", 900);
        prefs.SetInt("Monets", 5000);
        prefs.SetInt("Level", 14);
        var record = CloudRecord.Parse("100/20/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/3/1/2"u8, out _)!;

        CloudRecord.Apply(prefs, record);

        // The local 900 stays because it beats the record's 100, while 5000 drops to 20 and level
        // 14 to 3.
        Assert.Equal(900, prefs.GetInt("Score"));
        Assert.Equal(20, prefs.GetInt("Monets"));
        Assert.Equal(3, prefs.GetInt("Level"));
        Assert.Equal(2, prefs.GetInt("LevelOpen"));
    }

    /// <summary>
    /// Most rows are the valid fallback record with one thing wrong, so a refusal can be traced to
    /// that fault. The plus sign and the space matter because int.Parse accepts both by default;
    /// 2147483648 is one above int.MaxValue.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "one value short", "0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1"u8.ToArray() },
        { "one value more", "0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0/0"u8.ToArray() },
        { "a trailing separator", "0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0/"u8.ToArray() },
        { "a fraction", "0/0/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1.5/1/0"u8.ToArray() },
        { "a plus sign", "0/+5/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "a space", "0/ 5/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "beyond 32 bits", "0/2147483648/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "an empty value", "0//0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "a lone minus", "0/-/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "Arabic-Indic digits", "0/٥/0/0/0/0/0/0/0/0/0/0/0/0/20/30/10/15/5/8/3/100/1/1/1/0"u8.ToArray() },
        { "not UTF-8", [(byte)'0', (byte)'/', 0xFF, 0xFE, (byte)'/', (byte)'1'] },
        { "nothing", [] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_record_that_is_not_exactly_the_format_is_refused_with_a_reason(string what, byte[] bytes)
    {
        Assert.Null(CloudRecord.Parse(bytes, out var error));
        Assert.False(string.IsNullOrEmpty(error), what);
    }
}
