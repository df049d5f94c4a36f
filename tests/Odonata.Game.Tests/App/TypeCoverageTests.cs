using Odonata.Engine.Rendering.Text;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.App;

/// <summary>The faces the game carries draw every interface text, on a machine with no fonts of its own.</summary>
public sealed class TypeCoverageTests : IDisposable
{
    // Latin and Cyrillic columns, and Arabic, which is carried too; Chinese and Hindi come from the system.
    private static readonly string[] Carried = ["Eng", "Por", "Esp", "Ita", "Fra", "Ger", "Rus", "Arb"];

    private readonly TextService _service = new(new TextServiceOptions { SystemFonts = false });

    public void Dispose() => _service.Dispose();

    private static IEnumerable<(string Where, string Code, string Text)> InterfaceTexts()
    {
        foreach (var key in TextTable.Keys)
            foreach (var code in Carried)
                yield return (key, code, TextTable.Get(key, code).Replace("\\n", "\n", StringComparison.Ordinal));
        foreach (var (name, row) in new[]
        {
            ("Title", HonoursText.Title), ("Subtitle", HonoursText.Subtitle), ("Rank", HonoursText.Rank), ("Score", HonoursText.Score),
            ("Heading", HonoursText.Heading), ("NoHonours", HonoursText.NoHonours), ("MainMenu", HonoursText.MainMenu),
        })
        {
            foreach (var code in Carried)
                yield return ("Honours." + name, code, row[HonoursText.IndexOf(code)]);
        }
        for (var i = 0; i < Languages.Codes.Count; i++)
            if (Carried.Contains(Languages.Codes[i])) yield return ("language menu", Languages.Codes[i], Languages.NativeNames[i]);
    }

    [Fact]
    public void Every_interface_text_in_a_carried_language_draws_in_both_roles_without_a_box()
    {
        var missing = new List<string>();
        foreach (var (where, code, text) in InterfaceTexts())
        {
            foreach (var role in new[] { TextRole.Body, TextRole.Display })
            {
                // Arabic is drawn as stored, reversed; the faces must not care.
                var shown = code == "Arb" ? Odonata.Game.App.TranslaterText.Reverse(text) : text;
                var layout = _service.Layout(new TextStyle(40f, bold: role == TextRole.Display, role: role), shown);
                if (layout.MissingGlyphCount > 0) missing.Add($"{where} {code} {role}: '{text}'");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_display_face_itself_has_every_letter_and_digit_of_the_latin_and_cyrillic_texts()
    {
        var display = _service.GetFace(_service.Layout(new TextStyle(40f, role: TextRole.Display), "A").Glyphs[0].FaceId);
        var body = _service.GetFace(_service.Layout(new TextStyle(40f), "A").Glyphs[0].FaceId);
        Assert.NotEqual(body.FamilyName, display.FamilyName);

        // Symbols may come from the text face; a letter from it would look like a typo in a title.
        var lacking = InterfaceTexts()
            .Where(t => t.Code != "Arb")
            .SelectMany(t => t.Text)
            .Where(c => char.IsLetterOrDigit(c) && !display.HasGlyph(c))
            .Distinct()
            .ToArray();
        Assert.Empty(lacking);
    }
}
