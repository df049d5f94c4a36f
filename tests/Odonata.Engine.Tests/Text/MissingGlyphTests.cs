/*
 * Checks what a text service does with characters that no installed font covers. The first test
 * lays out private-use and noncharacter code points, then reads the glyph flags, the clusters and
 * the messages caught from the static log event. The second asks the atlas for the missing-glyph
 * box and inspects its pixels. Each test makes its own service, so boxes reported earlier
 * elsewhere cannot affect the counts.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class MissingGlyphTests
{
    [Fact]
    public void A_character_no_font_has_is_a_box_and_is_reported_once_per_script()
    {
        var reports = new List<string>();
        // The log is the process's: another test's service may report its own boxes meanwhile.
        var thread = System.Environment.CurrentManagedThreadId;
        void Capture(string message)
        {
            if (System.Environment.CurrentManagedThreadId == thread && message.Contains("no installed font", StringComparison.Ordinal))
            {
                lock (reports)
                    reports.Add(message);
            }
        }

        Log.LineWritten += Capture;
        // The event is static, so without the finally the handler would outlive the test and keep
        // collecting.
        try
        {
            // A fresh service: the report is once per script per process-wide service.
            using var service = new TextService();
            var style = new TextStyle(40f);
            var first = service.Layout(style, "a\U0010FFFDb\U0010FFFD");
            var second = service.Layout(style with { Bold = true }, "\U0010FFFD \U000F0001");
            // U+10FFFE is a new character and the size is new too, yet it falls in the U+100000
            // block already reported, so it must add no message.
            service.Layout(new TextStyle(20f), "x\U0010FFFE");
            for (int frame = 0; frame < 3; frame++)
                service.Layout(style, "a\U0010FFFDb\U0010FFFD");

            Assert.Equal(2, first.MissingGlyphCount);
            Assert.Equal(2, second.MissingGlyphCount);
            var glyphs = first.Glyphs.ToArray();
            Assert.Equal([false, true, false, true], glyphs.Select(g => g.IsMissing));
            // Clusters are UTF-16 indexes: each missing character is a surrogate pair, so b is at
            // 3, not 2.
            Assert.Equal([0, 1, 3, 4], glyphs.Select(g => g.Cluster));
            // The box takes room like a letter does.
            Assert.True(glyphs[2].X - glyphs[1].X > 0.4f * style.FontSize);

            lock (reports)
            {
                Assert.Equal(2, reports.Count);
                Assert.Single(reports, r => r.Contains("U+100000 block", StringComparison.Ordinal));
                Assert.Single(reports, r => r.Contains("U+F0000 block", StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.LineWritten -= Capture;
        }
    }

    [Fact]
    public void The_box_is_a_hollow_rectangle_in_the_atlas()
    {
        using var service = new TextService();
        var box = service.Atlas.GetGlyph(TextService.MissingFaceId, 0, 48f);
        var page = service.Atlas.Pages[box.PageIndex];
        // Pixels hold one byte each, row by row across the whole page, so the glyph's own offset
        // is added first.
        byte At(int x, int y) => page.Pixels[(box.Source.Y + y) * page.Width + box.Source.X + x];

        Assert.False(box.IsEmpty);
        int midY = box.Source.Height / 2, midX = box.Source.Width / 2;
        Assert.Equal(0, At(midX, midY));
        // Walking in from the left edge along the middle row meets a solid vertical stroke.
        var row = Enumerable.Range(0, midX).Select(x => At(x, midY)).ToArray();
        // The outermost column is blank: the stroke starts further in.
        Assert.Equal(0, row[0]);
        Assert.Contains(row, v => v == 255);
    }
}
