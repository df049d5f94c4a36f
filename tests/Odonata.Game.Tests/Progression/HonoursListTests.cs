/*
 * Checks how stored honours turn into icons in two components: RewardsMenu, which fills a list,
 * and EndWaorldRewads, which picks from a numbered list of pictures for the end screen. The tests
 * put the honours into the store, attach the component to a bare canvas element, set its fields
 * before any frame runs, then run frames and read the child images. The two components use
 * different orders, so each has its own table of cases. A further test ties the end screen's
 * numbering to the real medals.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Progression;

/// <summary>Which honours make icons, in which order, with which picture.</summary>
public class HonoursListTests
{
    /// <summary>Stored honours (invulnerable, merciless, fearless, friend) and the icons of the honours list, in order.</summary>
    public static TheoryData<int, int, int, int, string[]> ListCases => new()
    {
        { 0, 0, 0, 0, [] },
        { 3, 0, 0, 0, ["GPGS/M_3"] },
        { 0, 5, 0, 0, ["GPGS/In_5"] },
        { 0, 0, 1, 0, ["GPGS/Fearless"] },
        { 0, 0, 0, 1, ["GPGS/Friendship"] },
        { 1, 1, 0, 1, ["GPGS/M_1", "GPGS/In_1", "GPGS/Friendship"] },
        { 2, 4, 1, 1, ["GPGS/M_2", "GPGS/In_4", "GPGS/Fearless", "GPGS/Friendship"] },
        // Flags count only at 1; a store holding more tiers than exist shows the highest.
        { 0, 0, 2, 3, [] },
        { -1, 9, 0, 0, ["GPGS/In_5"] },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void The_honours_list_shows_invulnerable_merciless_fearless_friend_in_that_order(int invulnerable, int merciless, int fearless, int friend, string[] expected)
    {
        // The case columns follow the same order as these four preferences, so the first number of
        // a row is always the invulnerable tier.
        using var f = new HonoursFixture((Honours.Invulnerable, invulnerable), (Honours.Merciles, merciless), (Honours.Fearless, fearless), (Honours.Friend, friend));
        var content = f.Element("Content", new Vector2(800f, 400f));
        content.GameObject.AddComponent<RewardsMenu>();
        f.Engine.RunFrames(2);

        // Turning the expected paths into sprites first means that a misspelt path in the table
        // fails as a missing sprite, not as a wrong order.
        Assert.Equal(expected.Select(f.Art).ToList<Sprite?>(), HonoursFixture.IconSprites(content.Transform));
        // IconSprites skips children that have no image, so the child count is checked separately
        // to catch stray ones.
        Assert.Equal(expected.Length, content.Transform.ChildCount);
        f.AssertNoExceptions();
    }

    [Fact]
    public void The_honours_list_makes_its_icons_once_under_the_content_the_scene_gives_it()
    {
        using var f = new HonoursFixture((Honours.Invulnerable, 4), (Honours.Fearless, 1));
        var holder = f.Element("List", new Vector2(800f, 400f));
        var content = f.Element("Content", new Vector2(800f, 400f));
        // _Content is set before the first frame runs. The icons must then go under that element,
        // and the component's own object must stay empty.
        holder.GameObject.AddComponent<RewardsMenu>()._Content = content.Transform;
        // Half a second covers many frames, so icons made again on later frames would show up as
        // duplicates.
        f.Engine.RunFor(0.5);

        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Equal([f.Art("GPGS/M_4"), f.Art("GPGS/Fearless")], HonoursFixture.IconSprites(content.Transform));
    }

    /// <summary>Stored honours and the entries of the end-of-campaign pictures shown, in order.</summary>
    public static TheoryData<int, int, int, int, int[]> EndCases => new()
    {
        { 0, 0, 0, 0, [] },
        { 0, 0, 1, 0, [0] },
        { 0, 0, 0, 1, [1] },
        { 0, 1, 0, 0, [2] },
        { 0, 5, 0, 0, [6] },
        { 1, 0, 0, 0, [7] },
        { 5, 0, 0, 0, [11] },
        { 3, 1, 1, 1, [0, 1, 2, 9] },
        { 5, 5, 1, 1, [0, 1, 6, 11] },
        { 2, 3, 0, 1, [1, 4, 8] },
    };

    /// <summary>
    /// Fearless is entry 0 and friend entry 1; a merciless tier sits at tier + 1 and an
    /// invulnerable tier at tier + 6. The row { 2, 3, 0, 1 } therefore gives friend 1, merciless 3
    /// + 1 = 4 and invulnerable 2 + 6 = 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndCases))]
    public void The_end_of_campaign_honours_show_fearless_friend_merciless_invulnerable_from_their_entries(int invulnerable, int merciless, int fearless, int friend, int[] entries)
    {
        using var f = new HonoursFixture((Honours.Invulnerable, invulnerable), (Honours.Merciles, merciless), (Honours.Fearless, fearless), (Honours.Friend, friend));
        var row = f.Element("Rewards", new Vector2(900f, 300f));
        var rewards = row.GameObject.AddComponent<EndWaorldRewads>();
        rewards._GPGSIcon = f.Engine.Templates.Load("GPGS/GPGSIcon");
        // Twelve pictures that can be told apart by reference.
        var marks = new Texture(1, 1, "mark");
        rewards._Sprites = Enumerable.Range(0, EndWaorldRewads.SpriteCount).Select(i => (Sprite?)new Sprite(marks, name: "entry " + i)).ToList();
        f.Engine.RunFrames(2);

        Assert.Equal(entries.Select(i => rewards._Sprites[i]).ToList(), HonoursFixture.IconSprites(row.Transform));
        f.AssertNoExceptions();
    }

    [Fact]
    public void The_end_screen_numbers_its_pictures_so_every_honour_shows_its_own_medal()
    {
        using var f = new HonoursFixture();
        // Asks for the scene's picture list directly, without loading the scene, since only the
        // numbering matters here.
        var sprites = EndWorldScene.HonourSprites(f.Engine.Templates);
        Assert.Equal(EndWaorldRewads.SpriteCount, sprites.Count);
        Assert.Same(f.Art("GPGS/Fearless"), sprites[EndWaorldRewads.FearlessEntry]);
        Assert.Same(f.Art("GPGS/FriendShip"), sprites[EndWaorldRewads.FriendEntry]);
        for (var tier = 1; tier <= Honours.MaxTier; tier++)
        {
            // The same tier-plus-offset sum that finds a picture is used here to look one up, so a
            // change to an offset or to the list order alone breaks this test.
            Assert.Same(f.Art("GPGS/In_" + tier), sprites[tier + EndWaorldRewads.MercilessOffset]);
            Assert.Same(f.Art("GPGS/M_" + tier), sprites[tier + EndWaorldRewads.InvulnerableOffset]);
        }
        // With every slot distinct, no medal can stand in for another.
        Assert.Equal(sprites.Count, sprites.Distinct().Count());
    }

    [Fact]
    public void An_end_screen_without_icon_template_or_pictures_makes_nothing_and_does_not_fail()
    {
        using var f = new HonoursFixture((Honours.Invulnerable, 5), (Honours.Fearless, 1));
        var bare = f.Element("Bare", new Vector2(900f, 300f));
        // Neither the template nor the pictures are set, so this row must stay without children
        // although two honours are stored.
        bare.GameObject.AddComponent<EndWaorldRewads>();
        var short_ = f.Element("Short", new Vector2(900f, 300f));
        var rewards = short_.GameObject.AddComponent<EndWaorldRewads>();
        rewards._GPGSIcon = f.Engine.Templates.Load("GPGS/GPGSIcon");
        // Only entry 0 exists. Fearless finds its picture, but invulnerable 5 asks for entry 11,
        // past the end, and must still yield an icon whose sprite is null.
        rewards._Sprites = [f.Art("GPGS/Fearless")];
        f.Engine.RunFrames(2);

        Assert.Equal(0, bare.Transform.ChildCount);
        Assert.Equal([f.Art("GPGS/Fearless"), null], HonoursFixture.IconSprites(short_.Transform));
        f.AssertNoExceptions();
    }
}
