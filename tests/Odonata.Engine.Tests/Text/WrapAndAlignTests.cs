/*
 * Checks line breaking, alignment, spacing and style validation through the layouts that a text
 * service returns. The tests share the fixture's service, while each builds its own style and
 * text. Most wrapping tests follow one pattern: lay out with a width limit, rebuild the text of
 * the lines with TextAssert.LineTexts, compare it with the input, then measure the lines. Joining
 * with a space or with nothing states where breaks may fall, since LineTexts trims the space left
 * at the end of a line.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class WrapAndAlignTests(TextServiceFixture fixture) : IClassFixture<TextServiceFixture>
{
    /// <summary>
    /// Allowance for float rounding when summed glyph advances are compared with a limit.
    /// </summary>
    private const float Slack = 0.01f;
    private readonly TextService _service = fixture.Service;

    private const string Sentence = "The dragonfly swept low over the pond, chasing the last wasps of the summer swarm.";

    [Fact]
    public void A_long_sentence_wraps_at_spaces_into_lines_no_wider_than_the_limit()
    {
        var style = new TextStyle(40f, maxWidth: 420f);
        var wrapped = _service.Layout(style, Sentence);
        // A maximum width of 0 means no limit, so the same sentence must stay on one line.
        var single = _service.Layout(style with { MaxWidth = 0f }, Sentence);

        Assert.Single(single.Lines.ToArray());
        Assert.True(wrapped.Lines.Length >= 3, $"{wrapped.Lines.Length} lines");
        foreach (var line in wrapped.Lines)
            Assert.InRange(line.Width, 1f, 420f + Slack);

        // Nothing lost, nothing broken inside a word: the lines are the sentence's words, in order.
        var lines = TextAssert.LineTexts(wrapped);
        // A break inside a word would put an extra space into the joined text, and a lost word
        // would shorten it, so this one comparison catches both.
        Assert.Equal(Sentence, string.Join(' ', lines));
        Assert.All(lines, l => Assert.False(l.StartsWith(' ') || l.EndsWith(' '), $"'{l}'"));

        // Lines stack downwards without overlapping.
        for (int i = 1; i < wrapped.Lines.Length; i++)
            Assert.Equal(wrapped.Lines[i - 1].Top + wrapped.Lines[i - 1].Height, wrapped.Lines[i].Top, 3);
        // The layout's height ends exactly at the bottom of the last line, with no extra gap
        // below.
        Assert.Equal(wrapped.Lines[^1].Top + wrapped.Lines[^1].Height, wrapped.Height, 3);
    }

    [Fact]
    public void Newlines_always_break_and_empty_lines_keep_their_height()
    {
        // "\r\n" counts as one break and the "\n" after it as another, which gives four lines with
        // the third one empty.
        var layout = _service.Layout(new TextStyle(32f), "one\ntwo\r\n\nthree");

        Assert.Equal(["one", "two", "", "three"], TextAssert.LineTexts(layout));
        Assert.Equal(0, layout.Lines[2].GlyphCount);
        // The empty line has no glyphs to measure, but must be as tall as its neighbours.
        Assert.All(layout.Lines.ToArray(), l => Assert.Equal(layout.Lines[0].Height, l.Height, 3));
        Assert.True(layout.Lines[3].Baseline > layout.Lines[2].Baseline);
    }

    [Fact]
    public void Chinese_breaks_between_characters_but_never_before_closing_punctuation()
    {
        string text = "任务完成任务完成任务完成！";
        var layout = _service.Layout(new TextStyle(40f, maxWidth: 130f), text);
        var lines = TextAssert.LineTexts(layout);

        Assert.True(lines.Length >= 4, string.Join('|', lines));
        Assert.Equal(text, string.Concat(lines));
        Assert.All(lines, l => Assert.NotEqual('！', l[0]));
        // A line of two glyphs may exceed the limit, because the closing mark cannot be parted
        // from the character before it.
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 130f + Slack || line.GlyphCount <= 2, $"{line.Width}");
    }

    [Fact]
    public void Hindi_wraps_between_words_only()
    {
        string text = "मिशन पूरा हुआ मिशन पूरा हुआ मिशन पूरा हुआ";
        var layout = _service.Layout(new TextStyle(40f, maxWidth: 260f), text);
        var lines = TextAssert.LineTexts(layout);

        Assert.True(lines.Length >= 2);
        Assert.Equal(text, string.Join(' ', lines));
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= 260f + Slack, $"{line.Width}");
    }

    /// <summary>
    /// With no space to break at, the word has to be cut, but only where one cluster ends and the
    /// next begins. The Hindi word tests this hardest, since its vowel signs and conjuncts make
    /// clusters of several characters.
    /// </summary>
    [Theory]
    [InlineData("Supercalifragilisticexpialidocious", 150f)]
    [InlineData("हिन्दीक्षिहिन्दीक्षिहिन्दी", 90f)]
    public void A_word_wider_than_the_line_is_split_only_between_clusters(string word, float maxWidth)
    {
        var layout = _service.Layout(new TextStyle(40f, maxWidth: maxWidth), word);
        var lines = TextAssert.LineTexts(layout);

        Assert.True(lines.Length >= 2, $"{lines.Length} lines");
        // Joined with nothing between: a cut inside a word must neither drop nor add characters.
        Assert.Equal(word, string.Concat(lines));
        foreach (var line in layout.Lines)
            Assert.True(line.Width <= maxWidth + Slack, $"{line.Width}");
        for (int i = 1; i < lines.Length; i++)
        {
            // A line never starts with a vowel sign or ends on a virama: the syllable stays whole.
            Assert.False(System.Globalization.CharUnicodeInfo.GetUnicodeCategory(lines[i][0])
                is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.SpacingCombiningMark, lines[i]);
            Assert.NotEqual('\u094D', lines[i - 1][^1]);
            // No glyph of a line belongs to text that the next line starts with (a reordered matra would).
            int nextStart = layout.LineGlyphs(i)[0].Cluster;
            // Glyphs are compared by cluster, not by position, since a reordered vowel sign is
            // drawn before its consonant.
            Assert.All(layout.LineGlyphs(i - 1).ToArray(), g => Assert.True(g.Cluster < nextStart, $"line {i - 1} draws text of line {i}"));
        }
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Lines_are_aligned_inside_the_widest_line(TextAlign align)
    {
        var layout = _service.Layout(new TextStyle(36f, align: align), "Hi\nA much longer line");
        var shortLine = layout.Lines[0];
        var longLine = layout.Lines[1];

        // The layout is as wide as its widest line, so that line sits at 0 under all three
        // alignments and only the short one moves.
        Assert.Equal(longLine.Width, layout.Width, 3);
        Assert.Equal(0f, longLine.X, 3);
        // With a layout 300 wide and a short line of 40, centre gives (300 - 40) / 2 = 130 and
        // right gives 260.
        float expected = align switch
        {
            TextAlign.Center => (layout.Width - shortLine.Width) / 2f,
            TextAlign.Right => layout.Width - shortLine.Width,
            _ => 0f,
        };
        Assert.Equal(expected, shortLine.X, 3);
        Assert.Equal(expected, layout.LineGlyphs(0)[0].X, 3);
        // Glyph positions are in layout space: X already includes the line's offset and Y is the
        // baseline, so a caller adds neither again.
        Assert.Equal(shortLine.Baseline, layout.LineGlyphs(0)[0].Y, 3);
    }

    [Fact]
    public void Line_spacing_scales_the_line_pitch()
    {
        var normal = _service.Layout(new TextStyle(30f), "a\nb");
        var loose = _service.Layout(new TextStyle(30f, lineSpacing: 1.5f), "a\nb");

        // Spacing stretches the first line as well: two lines of height h take 2h normally and 3h
        // at 1.5, not 2.5h.
        Assert.Equal(normal.Height * 1.5f, loose.Height, 2);
        Assert.Equal(normal.Lines[0].Height * 1.5f, loose.Lines[1].Baseline - loose.Lines[0].Baseline, 2);
    }

    [Fact]
    public void Empty_text_has_no_lines_and_no_size()
    {
        var layout = _service.Layout(new TextStyle(30f), "");

        // Empty text gives no line at all, unlike the empty line between two newlines, so code
        // that reads Lines[0] must check first.
        Assert.Equal(0, layout.Lines.Length);
        Assert.Equal(0f, layout.Width);
        Assert.Equal(0f, layout.Height);
    }

    /// <summary>
    /// Each row has a single bad value beside valid ones, so a failure points to one check. NaN
    /// needs its own row because it compares false with any number and would slip past a plain
    /// "size &lt;= 0" test.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-4f, 0f, 1f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(20f, -1f, 1f)]
    [InlineData(20f, 0f, -1f)]
    public void Nonsense_styles_are_rejected(float size, float maxWidth, float spacing)
    {
        // Both the style's construction and the layout call are inside the lambda, so the
        // exception may come from either.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            _service.Layout(new TextStyle(size, maxWidth: maxWidth, lineSpacing: spacing), "x"));
    }
}
