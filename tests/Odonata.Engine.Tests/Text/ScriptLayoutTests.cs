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

    [Fact]
    public void Arabic_is_laid_out_left_to_right_in_the_given_order_with_unjoined_glyphs()
    {
        // Already reversed by the caller, as the game does; the service must not touch the order.
        string text = Reverse("اكتملت المهمة");
        var layout = _service.Layout(new TextStyle(48f), text);
        var glyphs = layout.Glyphs.ToArray();
        var face = _service.GetFace(glyphs[0].FaceId);

        Assert.Equal(text.Length, glyphs.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            Assert.Equal(i, glyphs[i].Cluster);
            Assert.Equal(face.NominalGlyph(text[i]), glyphs[i].GlyphId);
            if (i > 0)
                Assert.True(glyphs[i].X > glyphs[i - 1].X, $"glyph {i} at {glyphs[i].X} is not right of {glyphs[i - 1].X}");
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
