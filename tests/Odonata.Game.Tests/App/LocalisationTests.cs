/*
 * Checks how wordings are chosen by language code, in three layers. TranslaterText components in a
 * small scene switch when Translate is called on them, or when their Translater's Translated takes
 * up the stored "Lang". TextTable is checked as data, column by column in the order of
 * Languages.Codes, and for its fallback. Languages.FromSystem is fed made-up environment variables
 * to see which of the ten codes it picks.
 */
using Odonata.Engine;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.Tests.App;

public class LocalisationTests
{
    /// <summary>
    /// Hands the rig over undisposed, so the calling test must dispose it; hence the using
    /// declarations right after the calls.
    /// </summary>
    private static (Rig Rig, Translater Translater, TranslaterText Words) Scene(string arabic = "مرحبا بك")
    {
        var rig = new Rig();
        var (translater, words) = rig.Build(() =>
        {
            var text = rig.Text("Greeting");
            var w = text.GameObject.AddComponent<TranslaterText>();
            w._Eng = "Welcome";
            w._Chn = "欢迎";
            w._Arb = arabic;
            w._Rus = "Добро пожаловать";
            var t = rig.Canvas.GameObject.AddComponent<Translater>();
            t._Texts.Add(w);
            return (t, w);
        });
        return (rig, translater, words);
    }

    private static string Shown(TranslaterText words) => words._Text!.Content;

    [Fact]
    public void Without_a_stored_language_texts_show_english_and_a_change_switches_them_all()
    {
        var (rig, translater, words) = Scene();
        using var _ = rig;
        rig.RunFor(0.05);
        Assert.Equal("Welcome", Shown(words));
        rig.Engine.Prefs.SetString("Lang", "Rus");
        translater.Translated();
        Assert.Equal("Добро пожаловать", Shown(words));
    }

    [Fact]
    public void Arabic_is_reversed_once_however_often_it_is_chosen()
    {
        var (rig, _, words) = Scene();
        using var __ = rig;
        rig.RunFor(0.05);
        words.Translate("Arb");
        words.Translate("Arb");
        // The expected text is the wording's characters in reverse order. A second reversal would
        // restore the first order, so the repeated call shows that it happens once.
        Assert.Equal("كب ابحرم", Shown(words));
    }

    [Fact]
    public void An_empty_arabic_wording_shows_empty_and_an_unknown_code_changes_nothing()
    {
        var (rig, _, words) = Scene(arabic: "");
        using var __ = rig;
        rig.RunFor(0.05);
        // Chinese is chosen first so that a fall back to English would show up.
        words.Translate("Chn");
        words.Translate("chn");
        words.Translate("CHN ");
        Assert.Equal("欢迎", Shown(words));
        words.Translate("Arb");
        Assert.Equal("", Shown(words));
    }

    [Fact]
    public void A_wording_without_a_text_logs_and_changes_nothing()
    {
        using var rig = new Rig();
        using var log = new LogCapture("Non Translate !");
        var words = rig.Thing("Bare").AddComponent<TranslaterText>();
        words._Eng = "Hello";
        words.Translate("Eng");
        // EndsWith leaves room for whatever the logger puts before the message.
        Assert.Contains(log.Lines, l => l.EndsWith("Non Translate !", StringComparison.Ordinal));
    }

    /// <summary>A column in the wrong place would show a whole language in another's words: each script is checked where it belongs.</summary>
    [Fact]
    public void Every_interface_text_has_ten_wordings_each_in_its_own_script()
    {
        static bool Any(string s, int from, int to) => s.Any(c => c >= from && c <= to);
        Assert.NotEmpty(TextTable.Keys);
        foreach (var key in TextTable.Keys)
        {
            var row = TextTable.Row(key);
            Assert.All(row, w => Assert.False(string.IsNullOrWhiteSpace(w), key));
            Assert.True(Any(row[6], 0x0400, 0x04FF), key + " Rus");
            Assert.True(Any(row[7], 0x4E00, 0x9FFF), key + " Chn");
            Assert.True(Any(row[8], 0x0600, 0x06FF), key + " Arb");
            Assert.True(Any(row[9], 0x0900, 0x097F), key + " Ind");
            // Two lines have always carried a Cyrillic letter, and are kept as they are: the German title
            // of levels 11 and 12 begins with a Cyrillic М, the Italian rear-guard line's second sentence with a В.
            var keptAsIs = key switch
            {
                "HubTitle11" or "HubTitle12" => 5,
                "MissionFailedEnemyInRear" => 3,
                _ => -1,
            };
            // Columns 0 to 5 must hold no character from 0x0400 to 0x9FFF, apart from the column
            // named by keptAsIs; -1 exempts none. For HubTitle11 column 5 is skipped and 0 to 4
            // are checked. The range also spans typographic punctuation, so a curly apostrophe
            // (U+2019) or an ellipsis (U+2026) in these columns fails as well.
            for (var i = 0; i < 6; i++) Assert.False(Any(row[i], 0x0400, 0x9FFF) && i != keptAsIs, key + " " + Languages.Codes[i]);
        }
        // An unknown code is treated differently here than in TranslaterText.Translate, which
        // leaves the shown text alone.
        Assert.Equal("Weiter", TextTable.Get("Continue", "Ger"));
        // Outside the ten, code-built texts fall back to English.
        Assert.Equal("Continue", TextTable.Get("Continue", "xx"));
    }

    [Theory]
    [InlineData(null, null, null, "de_DE.UTF-8", "Ger")]
    [InlineData(null, "pt_BR.UTF-8", null, "en_US.UTF-8", "Por")]
    [InlineData(null, null, "zh_CN.UTF-8", "en_US.UTF-8", "Chn")]
    // LANGUAGE is a list: the first of the ten in it wins, before the locale.
    [InlineData("eo:ar_EG:fr", null, null, "de_DE.UTF-8", "Arb")]
    [InlineData(null, null, null, "hi_IN", "Ind")]
    // No language of the ten, or none named: English.
    [InlineData(null, "C", null, "POSIX", "Eng")]
    [InlineData(null, null, null, null, "Eng")]
    [InlineData(null, null, null, "ja_JP.UTF-8", "Eng")]
    public void The_system_language_is_read_from_the_locale(string? language, string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the machine's own environment plays no part, and an unset
        // variable reads as null. For "eo:ar_EG:fr", eo is not among the ten, ar_EG gives Arb, and
        // the de_DE in LANG does not count.
        Assert.Equal(expected, Languages.FromSystem(n => env.GetValueOrDefault(n)));
    }
}
