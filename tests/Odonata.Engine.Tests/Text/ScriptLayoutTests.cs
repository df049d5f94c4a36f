using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class ScriptLayoutTests(TextServiceFixture fixture) : IClassFixture<TextServiceFixture>
{
    private readonly TextService _service = fixture.Service;

    public static TheoryData<string, string> Scripts => new()
    {
        { "Latin", "Mission complete!" },
        { "Cyrillic", "Миссия выполнена!" },
        { "Arabic", Reverse("اكتملت المهمة!") },
        { "Chinese", "任务完成！" },
        { "Devanagari", "मिशन पूरा हुआ!" },
    };

    private static string Reverse(string s) => new(s.Reverse().ToArray());

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_game_script_lays_out_with_real_glyphs_from_a_covering_face(string name, string text)
    {
        foreach (bool bold in new[] { false, true })
        {
            var layout = _service.Layout(new TextStyle(48f, bold), text);

            Assert.True(layout.Width > 48f, $"{name} width {layout.Width}");
            Assert.True(layout.Height > 48f, $"{name} height {layout.Height}");
            Assert.Equal(0, layout.MissingGlyphCount);
            Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.IsMissing || g.GlyphId == 0);

            // Each glyph's face has every character of the cluster it draws.
            var glyphs = layout.Glyphs.ToArray();
            for (int i = 0; i < glyphs.Length; i++)
            {
                int end = i + 1 < glyphs.Length ? Math.Max(glyphs[i + 1].Cluster, glyphs[i].Cluster + 1) : text.Length;
                var face = _service.GetFace(glyphs[i].FaceId);
                foreach (char c in text[glyphs[i].Cluster..end])
                    Assert.True(face.HasGlyph(c), $"{name}: {face} does not cover U+{(int)c:X4}");
            }
        }
    }

    [Fact]
    public void Bold_uses_the_bold_ui_face_and_is_wider()
    {
        var regular = _service.Layout(new TextStyle(40f), "Mission complete!");
        var bold = _service.Layout(new TextStyle(40f, bold: true), "Mission complete!");

        Assert.False(_service.GetFace(regular.Glyphs[0].FaceId).IsBold);
        Assert.True(_service.GetFace(bold.Glyphs[0].FaceId).IsBold);
        Assert.True(bold.Width > regular.Width);
    }

    [Theory]
    [InlineData("हिन्दी")]
    [InlineData("क्षि")]
    public void Hindi_is_shaped_into_conjuncts_and_reordered_matras(string word)
    {
        var layout = _service.Layout(new TextStyle(48f), word);
        var glyphs = layout.Glyphs.ToArray();
        var face = _service.GetFace(glyphs[0].FaceId);
        var nominal = word.Select(c => face.NominalGlyph(c)).ToArray();

        Assert.All(nominal, g => Assert.NotEqual(0, g));
        // Conjuncts merge letters, so there are fewer glyphs than characters...
        Assert.True(glyphs.Length < word.Length, $"{glyphs.Length} glyphs for {word.Length} characters");
        // ...and the i-matra, typed after its consonant, is drawn before it with a glyph of its own.
        Assert.NotEqual(nominal[0], glyphs[0].GlyphId);
        Assert.Contains(glyphs, g => !nominal.Contains(g.GlyphId));
    }

    [Theory]
    [InlineData("اكتملت المهمة")]
    [InlineData("لا شكراً")]
    [InlineData("هدية اليوم")]
    // A mark inside a word: stored, it stands after the letter that follows its own.
    [InlineData("قوّة الدرع")]
    public void Stored_arabic_is_shaped_right_to_left_into_joined_glyphs_in_reading_order(string reading)
    {
        // Stored as the game stores it: reversed code unit by code unit. The layout must not change the text.
        string stored = Reverse(reading);
        var layout = _service.Layout(new TextStyle(48f), stored);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(stored, layout.Text);
        Assert.Equal(0, layout.MissingGlyphCount);

        var face = _service.GetFace(glyphs[0].FaceId);
        Assert.Equal("Noto Sans Arabic", face.FamilyName);
        Assert.All(glyphs, g => Assert.Equal(face.Id, g.FaceId));

        // The reference: the reading-order text shaped right to left, which HarfBuzz hands back left to right.
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(reading);
        buffer.Direction = HarfBuzzSharp.Direction.RightToLeft;
        buffer.GuessSegmentProperties();
        face.HbFont.Shape(buffer);
        var expected = buffer.GetGlyphInfoSpan().ToArray().Select(g => (ushort)g.Codepoint).ToArray();
        Assert.Equal(expected, glyphs.Select(g => g.GlyphId).ToArray());

        // Joined: the letters are not their isolated forms, as drawing the stored text glyph by glyph gave.
        var isolated = stored.Where(c => c != ' ').Select(c => face.NominalGlyph(c)).ToArray();
        Assert.NotEqual(isolated, glyphs.Where(g => g.GlyphId != face.NominalGlyph(' ')).Select(g => g.GlyphId).ToArray());

        // Left to right on the line, clusters rising through the stored text (what line breaking walks);
        // a mark sits over its letter, in the letter's cluster.
        for (int i = 1; i < glyphs.Length; i++)
        {
            Assert.True(glyphs[i].Cluster >= glyphs[i - 1].Cluster, $"cluster {glyphs[i].Cluster} after {glyphs[i - 1].Cluster}");
            if (glyphs[i].Cluster > glyphs[i - 1].Cluster)
                Assert.True(glyphs[i].X >= glyphs.First(g => g.Cluster == glyphs[i - 1].Cluster).X, $"glyph {i} at {glyphs[i].X} is left of the cluster before");
        }
    }

    // How the game puts a number beside reversed words: its digits stay in reading order, where a
    // right-to-left reader expects them (a score's label, an advert's timer, a shield's share).
    public static TheoryData<string, string> Numbered => new()
    {
        { "20 " + Reverse("النتيجة"), "20" },
        { "0:15 " + Reverse("شاهد فيديو:"), "0:15" },
        { Reverse("الضرر ٪") + " 60 " + Reverse("يصل إلى"), "60" },
    };

    [Theory]
    [MemberData(nameof(Numbered))]
    public void Numbers_beside_stored_arabic_read_as_numbers(string stored, string number)
    {
        var layout = _service.Layout(new TextStyle(48f), stored);
        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(0, layout.MissingGlyphCount);

        int at = stored.IndexOf(number, StringComparison.Ordinal);
        var digits = glyphs.Where(g => g.Cluster >= at && g.Cluster < at + number.Length).ToArray();
        var words = glyphs.Where(g => g.Cluster < at || g.Cluster >= at + number.Length).ToArray();
        Assert.Equal(number.Length, digits.Length);
        // Left to right the digits spell the number, and stand between the same words as in the text.
        for (int k = 0; k < number.Length; k++)
        {
            Assert.Equal(_service.GetFace(digits[k].FaceId).NominalGlyph(number[k]), digits[k].GlyphId);
            Assert.True(k == 0 || digits[k].X > digits[k - 1].X);
        }
        Assert.All(words.Where(g => g.Cluster < at), g => Assert.True(g.X < digits[0].X));
        Assert.All(words.Where(g => g.Cluster >= at + number.Length), g => Assert.True(g.X > digits[^1].X));
        Assert.Contains(words, g => _service.GetFace(g.FaceId).FamilyName == "Noto Sans Arabic");
    }

    [Fact]
    public void Wrapped_stored_arabic_breaks_between_words_and_keeps_each_joined()
    {
        string stored = Reverse("خنفساء وحشية ضخمة ترهب مستنقعاتنا");
        var whole = _service.Layout(new TextStyle(40f), stored);
        var wrapped = _service.Layout(new TextStyle(40f, maxWidth: whole.Width * 0.55f), stored);

        var lines = TextAssert.LineTexts(wrapped);
        Assert.True(lines.Length >= 2);
        // Every line is whole words of the stored text, in its order, and shaped as the same words alone are.
        Assert.Equal(stored, string.Join(" ", lines));
        for (int i = 0; i < lines.Length; i++)
        {
            var alone = _service.Layout(new TextStyle(40f), lines[i]).Glyphs.ToArray().Select(g => g.GlyphId);
            Assert.Equal(alone, wrapped.LineGlyphs(i).ToArray().Select(g => g.GlyphId));
        }
    }

    [Fact]
    public void A_joiner_stays_in_the_face_of_its_cluster()
    {
        // The UI face has a ZWJ glyph too; taking it from there would split the conjunct in two runs.
        var layout = _service.Layout(new TextStyle(48f), "क्\u200Dष");
        var glyphs = layout.Glyphs.ToArray();

        Assert.Equal(0, layout.MissingGlyphCount);
        var face = Assert.Single(glyphs.Select(g => g.FaceId).Distinct());
        Assert.True(_service.GetFace(face).HasGlyph('क'));
    }
}
