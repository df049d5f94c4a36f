using Odonata.Engine.Rendering.Text;

namespace Odonata.Engine.Tests.Text;

public sealed class UnicodeTextTests
{
    [Theory]
    [InlineData('A', "Latin")]
    [InlineData('é', "Latin")]
    [InlineData('Ж', "Cyrillic")]
    [InlineData('ا', "Arabic")]
    [InlineData('任', "Han")]
    [InlineData('क', "Devanagari")]
    [InlineData(0xE000, "U+E000 block")]
    [InlineData(0x20AC, "U+20A0 block")]
    [InlineData(0x10FFFD, "U+100000 block")]
    public void Scripts_are_named_for_the_missing_font_report(int codepoint, string name) =>
        Assert.Equal(name, UnicodeText.ScriptName(codepoint));

    [Theory]
    [InlineData("ab cd", 3, true)]   // after a space
    [InlineData("ab cd", 2, false)]  // before the space: spaces hang on the line
    [InlineData("abc", 1, false)]    // inside a word
    [InlineData("a\u00A0b", 2, false)] // no-break space
    [InlineData("任务", 1, true)]     // between ideographs
    [InlineData("完成！", 2, false)]  // before closing punctuation
    [InlineData("「任", 1, false)]    // after an opening bracket
    [InlineData("OK任务", 2, true)]   // Latin next to Han
    [InlineData("हि न", 1, false)]   // before a vowel sign
    public void Break_opportunities(string text, int index, bool expected) =>
        Assert.Equal(expected, UnicodeText.CanBreakBefore(text, 0, index));
}
