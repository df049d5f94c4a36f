/*
 * Checks which font face the text service chooses for a character, with system fonts and then with
 * the carried font alone. Each test lays out a string, and most then follow a glyph's FaceId
 * through GetFace to see what was picked. The first class depends on the fonts of the machine it
 * runs on: the named families and some font with Han characters must be installed.
 */
using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class FontFallbackTests
{
    [Theory]
    [InlineData(new[] { "Noto Sans", "DejaVu Sans" }, "Noto Sans")]
    [InlineData(new[] { "No Such Family 42", "DejaVu Sans" }, "DejaVu Sans")]
    public void The_first_installed_preferred_family_draws_what_it_covers(string[] families, string expected)
    {
        using var service = new TextService(new TextServiceOptions { PreferredFamilies = families });

        var layout = service.Layout(new TextStyle(30f), "Odonata 任务");
        // The text starts with Latin and ends with Han, so its first and last glyphs show the
        // preferred face and the fallback.
        var latin = service.GetFace(layout.Glyphs[0].FaceId);
        var han = service.GetFace(layout.Glyphs[^1].FaceId);

        Assert.Equal(expected, latin.FamilyName);
        Assert.NotEqual(latin.Id, han.Id);
        Assert.True(han.HasGlyph('任'));
    }

    [Fact]
    public void A_face_is_loaded_once_however_many_characters_it_serves()
    {
        using var service = new TextService();
        service.Layout(new TextStyle(30f), "任务完成");
        int faces = service.FaceCount;

        // This text adds characters the first one lacked, so an unchanged count means the loaded
        // face also serves new characters.
        service.Layout(new TextStyle(30f), "完成任务！再来一次");

        Assert.Equal(faces, service.FaceCount);
    }
}

public sealed class CarriedFontTests
{
    [Fact]
    public void Without_any_system_font_the_carried_face_draws_latin_and_cyrillic_and_nothing_else_pretends_to()
    {
        using var service = new TextService(new TextServiceOptions { SystemFonts = false });

        foreach (var bold in new[] { false, true })
        {
            var layout = service.Layout(new TextStyle(40f, bold: bold), "Играть · Jouer à l'été — Größe ¿Sí? №5");
            Assert.Equal(0, layout.MissingGlyphCount);
            Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(TextServiceOptions.CarriedFamily, service.GetFace(g.FaceId).FamilyName));
            Assert.Equal(bold, service.GetFace(layout.Glyphs[0].FaceId).IsBold);
        }
        Assert.True(service.CanDraw("Русский, Português"));
        Assert.False(service.CanDraw("中文"));
        Assert.False(service.CanDraw("हिन्दी"));
        // Layout does not throw for text it cannot draw; it reports the missing glyphs in a count.
        Assert.True(service.Layout(new TextStyle(40f), "任务").MissingGlyphCount > 0);
    }
}
