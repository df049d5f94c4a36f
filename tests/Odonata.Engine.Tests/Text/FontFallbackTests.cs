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

        service.Layout(new TextStyle(30f), "完成任务！再来一次");

        Assert.Equal(faces, service.FaceCount);
    }
}
