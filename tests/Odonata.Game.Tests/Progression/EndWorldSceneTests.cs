/*
 * Loads the end-of-campaign scene into a headless engine and checks what it shows for given stored
 * values, and how it leads back to the menu. Opened builds the rig in a fixed order: integers,
 * then language, then scene load, so the scene finds its values already in the store. The tests
 * move time on themselves through RunFor, RunFrame or Tap, then fetch objects with Named and
 * compare their sprites, texts and positions. The last test needs no engine and checks the text
 * rows against the list of language codes.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Progression;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Tests.Progression;

public class EndWorldSceneTests
{
    /// <summary>
    /// Searches the scene that is active at the time of the call, so after a scene change it no
    /// longer finds the old objects. A missing name throws with that name in the message, which
    /// reads better in a failed run than a null reference.
    /// </summary>
    private static GameObject Named(Odonata.Engine.Engine engine, string name) =>
        engine.ActiveScene.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    /// <summary>
    /// A null language leaves the "Lang" key unwritten, which differs from storing an unknown code.
    /// The frame after LoadScene lets the scene come up before the caller looks at it. The caller
    /// owns the fixture and must dispose it.
    /// </summary>
    private static HonoursFixture Opened(string? language = null, params (string Key, int Value)[] prefs)
    {
        var f = new HonoursFixture(prefs);
        if (language is not null) f.Engine.Prefs.SetString("Lang", language);
        f.Engine.Scenes.LoadScene(EndWorldScene.Name);
        f.Engine.RunFrame();
        return f;
    }

    [Fact]
    public void The_end_screen_runs_for_seconds_showing_rank_score_and_the_honours_earned()
    {
        // Each honour has a different value, so a mixed-up tier shows in the picture path:
        // invulnerable 3 must become M_3 and merciless 5 must become In_5.
        using var f = Opened(null, ("Rank", 20), ("Score", 4321), (Honours.Invulnerable, 3), (Honours.Merciles, 5), (Honours.Fearless, 1), (Honours.Friend, 1));
        // The honours pop in one after another.
        f.Engine.RunFor(1.9);
        var icons = Named(f.Engine, "Honours List").Transform;
        // The two scale checks work as a pair: the first icon is already growing while the fourth
        // is still at exactly 0, which would fail if the icons all popped in together.
        Assert.True(icons.GetChild(0).LocalScale.X > 0.2f);
        Assert.Equal(0f, icons.GetChild(3).LocalScale.X);
        f.Engine.RunFor(4);
        f.AssertNoExceptions();
        Assert.Equal(EndWorldScene.Name, f.Engine.ActiveScene.Name);

        Assert.Same(f.Art("Rank/R20"), Named(f.Engine, "Rank").GetComponent<Image>()!.Sprite);
        Assert.Equal("Rank 20", Named(f.Engine, "Rank Text").GetComponent<Text>()!.Content);
        Assert.Equal("Score 4321", Named(f.Engine, "Score").GetComponent<Text>()!.Content);
        var list = Named(f.Engine, "Honours List");
        // The order is fearless, friend, merciless, invulnerable, whatever order the preferences
        // were stored in.
        Assert.Equal([f.Art("GPGS/Fearless"), f.Art("GPGS/FriendShip"), f.Art("GPGS/In_5"), f.Art("GPGS/M_3")], HonoursFixture.IconSprites(list.Transform));
        Assert.False(Named(f.Engine, "Empty").ActiveSelf);
        // Laid out in one row, in order, all popped in by now, and fireworks going off.
        var xs = Enumerable.Range(0, 4).Select(i => list.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        Assert.All(xs, p => Assert.Equal(xs[0].Y, p.Y));
        // OrderBy gives back the same sequence only if X never falls from one sibling to the next,
        // so this proves left-to-right order without fixing the spacing.
        Assert.Equal(xs.OrderBy(p => p.X), xs);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1f, list.Transform.GetChild(i).LocalScale.X, 3));
        Assert.True(Named(f.Engine, "Fireworks").Transform.ChildCount > 0, "no fireworks in the sky");
    }

    [Fact]
    public void With_no_honours_the_end_screen_says_so_and_makes_no_icons()
    {
        using var f = Opened();
        f.Engine.RunFor(3);
        f.AssertNoExceptions();
        Assert.Equal(0, Named(f.Engine, "Honours List").Transform.ChildCount);
        Assert.True(Named(f.Engine, "Empty").ActiveSelf);
        // A fresh store holds rank 1.
        Assert.Same(f.Art("Rank/R1"), Named(f.Engine, "Rank").GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void Its_back_control_asks_for_the_main_menu()
    {
        using var f = Opened(null, (Honours.Fearless, 1));
        // The wait comes before the tap, so the press meets a screen that has been running for a
        // while and not its first frame.
        f.Engine.RunFor(3);
        // The button sits at the bottom centre of the canvas: 90 up from the edge, 156 high.
        f.Tap(new Vector2(540f, Canvas.ReferenceHeight - 90f - 78f));
        // Tap has already run one frame for the press and one for the release; this further frame
        // gives the requested scene change time to take effect.
        f.Engine.RunFrame();
        Assert.Equal("Menu", f.Engine.ActiveScene.Name);
        f.AssertNoExceptions();
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("pad A")]
    [InlineData("pad Start")]
    public void The_keyboard_and_the_gamepad_go_back_to_the_main_menu_too(string press)
    {
        using var f = Opened();
        f.Engine.RunFor(1);
        // Builds one line of input script stamped with the current game time, so that it is due at
        // once. At time 1.5, "Enter" becomes "1.5 key Enter" and "pad A" becomes "1.5 pad A down".
        // The invariant culture keeps the decimal point on machines whose locale writes a comma.
        f.Backend.Enqueue(InputScript.Parse(f.Engine.Clock.GameTime.ToString(System.Globalization.CultureInfo.InvariantCulture) + (press.StartsWith("pad ", StringComparison.Ordinal) ? $" {press} down" : $" key {press}")));
        f.Engine.RunFrames(2);
        Assert.Equal("Menu", f.Engine.ActiveScene.Name);
        f.AssertNoExceptions();
    }

    [Theory]
    [InlineData("Eng", "Campaign Complete!", "Main Menu", "Rank 12")]
    [InlineData("Ger", "Feldzug abgeschlossen!", "Hauptmenü", "Rang 12")]
    [InlineData("Rus", "Кампания пройдена!", "Главное меню", "Звание 12")]
    [InlineData("Chn", "战役完成！", "主菜单", "军衔 12")]
    [InlineData("Ind", "अभियान पूरा हुआ!", "मुख्य मेनू", "रैंक 12")]
    // Arabic is drawn glyph by glyph left to right, so it is shown reversed, the number kept readable on its left.
    [InlineData("Arb", "!ةلمحلا تلمتكا", "ةيسيئرلا ةمئاقلا", "12 ةبترلا")]
    // Codes compare exactly: anything else keeps the English the screen is built with.
    [InlineData("eng", "Campaign Complete!", "Main Menu", "Rank 12")]
    [InlineData("Klingon", "Campaign Complete!", "Main Menu", "Rank 12")]
    public void Its_texts_follow_the_stored_language(string code, string title, string button, string rank)
    {
        // The rank is 12 in every case because two different digits would reveal a number that had
        // been reversed along with the Arabic word.
        using var f = Opened(code, ("Rank", 12));
        Assert.Equal(title, Named(f.Engine, "Title").GetComponent<Text>()!.Content);
        Assert.Equal(button, Named(f.Engine, "Main Menu").GetComponentInChildren<Text>()!.Content);
        Assert.Equal(rank, Named(f.Engine, "Rank Text").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Every_language_has_every_text()
    {
        foreach (var row in new[] { HonoursText.Title, HonoursText.Subtitle, HonoursText.Rank, HonoursText.Score, HonoursText.Heading, HonoursText.NoHonours, HonoursText.MainMenu })
        {
            // Rows run parallel to Codes, one text per language, so a language added to Codes
            // needs an entry in each of these rows.
            Assert.Equal(HonoursText.Codes.Count, row.Count);
            Assert.All(row, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        }
    }
}
