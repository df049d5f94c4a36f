using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

/// <summary>One service per test class: loading the machine's fonts is the slow part.</summary>
public sealed class TextServiceFixture : IDisposable
{
    public TextService Service { get; } = new();

    public void Dispose() => Service.Dispose();
}

internal static class TextAssert
{
    /// <summary>The characters each line of a layout came from, spaces between lines dropped.</summary>
    public static string[] LineTexts(TextLayout layout)
    {
        var result = new string[layout.Lines.Length];
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var glyphs = layout.LineGlyphs(i);
            if (glyphs.IsEmpty)
            {
                result[i] = "";
                continue;
            }
            int start = glyphs[0].Cluster;
            int end = layout.Text.Length;
            for (int next = i + 1; next < layout.Lines.Length; next++)
            {
                if (layout.Lines[next].GlyphCount > 0)
                {
                    end = layout.LineGlyphs(next)[0].Cluster;
                    break;
                }
            }
            result[i] = layout.Text[start..end].TrimEnd(' ', '\n', '\r');
        }
        return result;
    }
}
