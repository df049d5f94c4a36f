/*
 * Exercises the shop: buying with coins or crystals, topping up rounds, putting items to use, the
 * carousel and the texts in each language. Open starts the hub on a seeded store and opens the
 * shop by its button; the tests then tap or call the shop directly, run time for the animations
 * and compare panel fields with stored values. Two numberings meet here. Slots 0 to 8 are weapons,
 * 9 the shield and 10 the wingman, while carousel positions put the shield at -1 and the wingman
 * at 9.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Progression;
using Odonata.Game.Tests.Flow;

namespace Odonata.Game.Tests.Progression;

public class ArsenalTests
{
    private const string Menu = "Canvas/ArsenalMenu";

    /// <summary>The hub with the shop opened from its button, settled on <paramref name="slot"/>.</summary>
    private static (FlowRig Rig, Arsenal Shop) Open(Action<IPreferenceStore> prefs, int slot = 0)
    {
        var rig = new FlowRig(p =>
        {
            // Set before the test's own preferences, so a test can override the language.
            p.SetString(StoreKeys.Lang, "Eng");
            prefs(p);
        }, start: RoomScene.Name);
        rig.RunFor(0.3);
        rig.Tap("Canvas/Screens/Arsenal");
        rig.RunFor(0.4);
        var shop = rig.Get<Arsenal>(Menu);
        Assert.True(shop.GameObject.ActiveInHierarchy);
        // The shop opens on slot 0, so only other slots need a move.
        if (slot != 0)
        {
            // SetWeapon takes a carousel position, not a slot. Passing the shield's slot 9
            // unconverted would show the wingman.
            shop.SetWeapon(Arsenal.PositionOf(slot));
            rig.RunFor(0.1);
        }
        return (rig, shop);
    }

    /// <summary>
    /// The default of -1 tells a key that was never written from a stored zero.
    /// </summary>
    private static int Int(FlowRig rig, string key) => rig.Prefs.GetInt(key, -1);

    [Fact]
    public void A_new_player_sees_quick_fire_behind_rank_2_with_nothing_to_press_and_a_refused_buy_says_no()
    {
        var (rig, shop) = Open(_ => { });
        // A deconstructed tuple cannot be declared with using, so this extra variable is what
        // disposes the rig at the end of the test.
        using var _ = rig;
        // With nothing stored the player counts as rank 1, one short of the rank 2 this weapon
        // asks for.
        Assert.Equal((0, "Quick fire", "< 2 >", "< 1 >"), (shop._ChooseWeapon, shop._WeaponName!.Content, shop._MinRankText!.Content, shop._RankText!.Content));
        Assert.Equal(shop._RankShortColor, shop._MinRankText.Color);
        Assert.False(shop._BayButton!.Interactable);
        Assert.False(shop._UseButton!.Interactable);
        Assert.False(shop._BulletButton!.Interactable);
        Assert.Equal(("x 0", "x 0"), (shop._MyMonetsText!.Content, shop._MyKristalText!.Content));
        // The bullet guns never run out: an "8" on its side.
        Assert.Equal("8", shop._BulletsText!.Content);
        Assert.NotEqual(Quaternion.Identity, shop._BulletsText.Transform.LocalRotation);
        Assert.False(shop._Use!.ActiveSelf);

        // The button is disabled, yet the tap is still answered: the refusal sound plays, no menu
        // opens and no ownership key is written.
        rig.Tap(Menu + "/Bay");
        rig.RunFor(0.2);
        Assert.False(shop._BayMenu!.ActiveSelf);
        Assert.True(shop._Sounds[2]!.IsPlaying);
        Assert.False(rig.Prefs.HasKey(StoreKeys.WeaponOwned(0)));
        rig.AssertClean();
    }

    [Fact]
    public void With_crystals_but_no_coins_quick_fire_is_bought_with_crystals_only()
    {
        // Coins are left unset on purpose, so only the crystals can cover the price.
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Rank, 2);
            p.SetInt(StoreKeys.Crystals, 20);
        });
        using var _ = rig;
        Assert.True(shop._BayButton!.Interactable);
        rig.Tap(Menu + "/Bay");
        rig.RunFor(0.4);
        Assert.True(shop._BayMenu!.ActiveSelf);
        // The menu opens with coins selected even though only crystals are enough, so the confirm
        // button stays disabled until the currency is switched.
        Assert.Equal(("M", "x 700", "x 20"), (shop._ChoosePrice, shop._MenuBayMonetText!.Content, shop._MenuBayKristalText!.Content));
        Assert.Equal((Arsenal.Chosen, Arsenal.NotChosen), (shop._ChooseMonetImg!.Color, shop._ChooseKristalImg!.Color));
        Assert.False(shop._BayMenuButton!.Interactable);
        Assert.False(shop._BestWeaponMenu!.ActiveSelf);

        rig.Tap(Menu + "/BayMenu/ChooseKristal");
        Assert.Equal(("K", Arsenal.NotChosen, Arsenal.Chosen), (shop._ChoosePrice, shop._ChooseMonetImg.Color, shop._ChooseKristalImg.Color));
        Assert.True(shop._BayMenuButton.Interactable);
        rig.Tap(Menu + "/BayMenu/BayMenuButton");
        rig.RunFor(0.5);

        // The 20 crystals are spent to zero, and coins read -1 because a crystal purchase must not
        // write that key at all.
        Assert.Equal((1, 0, -1), (Int(rig, StoreKeys.WeaponOwned(0)), Int(rig, StoreKeys.Crystals), Int(rig, StoreKeys.Monets)));
        Assert.False(shop._BayMenu.ActiveSelf);
        Assert.True(shop._Sounds[0]!.IsPlaying);
        // Once owned, the item can no longer be bought but can be put to use.
        Assert.False(shop._BayButton.Interactable);
        Assert.True(shop._UseButton!.Interactable);
        Assert.Equal("x 0", shop._MyKristalText!.Content);
        rig.AssertClean();
    }

    [Fact]
    public void The_first_double_rocket_comes_with_20_rounds_and_packs_add_ten_while_the_coins_last()
    {
        // 1300 coins pay the 1200 for the rocket and leave 100, exactly two packs of rounds at 50
        // each.
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Rank, 6);
            p.SetInt(StoreKeys.Monets, 1300);
        }, slot: 2);
        using var _ = rig;
        // Before the purchase the count already shows the rounds that come with the weapon,
        // upright, unlike the sideways 8 of the bullet guns.
        Assert.Equal(("Doble Rocket", "20"), (shop._WeaponName!.Content, shop._BulletsText!.Content));
        Assert.Equal(Quaternion.Identity, shop._BulletsText.Transform.LocalRotation);
        shop.ShowByMenu();
        Assert.True(shop._BayMenuButton!.Interactable);
        shop.BayWeapon();
        rig.RunFor(0.3);
        // Ownership is kept under W and the slot, rounds under R and the slot less one, so slot 2
        // uses W2 and R1.
        Assert.Equal((1, 20, 100), (Int(rig, "W2"), Int(rig, "R1"), Int(rig, StoreKeys.Monets)));
        Assert.True(shop._BulletButton!.Interactable);

        rig.Tap(Menu + "/BulletButton");
        rig.RunFor(0.4);
        Assert.True(shop._BulletsBay!.ActiveSelf);
        Assert.Equal(("20", "10           x 50"), (shop._BayBulletCount!.Content, shop._BayBulletPrice!.Content));
        Assert.True(shop._BayBulletBtn!.Interactable);
        rig.Tap(Menu + "/BulletsBay/BayBulletBtn");
        Assert.Equal((30, 50), (Int(rig, "R1"), Int(rig, StoreKeys.Monets)));
        Assert.True(shop._BayBulletBtn.Interactable);
        rig.Tap(Menu + "/BulletsBay/BayBulletBtn");
        Assert.Equal((40, 0), (Int(rig, "R1"), Int(rig, StoreKeys.Monets)));
        Assert.False(shop._BayBulletBtn.Interactable);
        // Pressed once more it sells nothing.
        shop.BayBullet();
        // The call went past the disabled button, so the refusal has to come from the method
        // itself; 40 rounds and 0 coins stay as they were.
        Assert.Equal((40, 0), (Int(rig, "R1"), Int(rig, StoreKeys.Monets)));
        Assert.Equal("40", shop._BulletsText.Content);
        rig.AssertClean();
    }

    /// <summary>
    /// Full packs are sold until fewer rounds than a pack are missing; the rest are priced singly.
    /// For R1 a pack of ten costs 50, so going from 95 to 100 costs 5 x 5 = 25, and the shield's
    /// last five points cost 5 x 7 = 35. The caps differ: 100 for those two, 12 for R7 and 2 for
    /// wingmen.
    /// </summary>
    public static TheoryData<int, string, int, int, int, bool> Packs => new()
    {
        // slot, key, rounds before, rounds after, coins paid, another pack still on sale
        { 2, "R1", 95, 100, 25, false },
        { 2, "R1", 90, 100, 50, false },
        { 7, "R6", 50, 60, 250, true },
        { 8, "R7", 11, 12, 100, false },
        { 8, "R7", 3, 4, 100, true },
        { Arsenal.WingmanSlot, StoreKeys.Helper, 1, 2, 700, false },
        { Arsenal.ShieldSlot, StoreKeys.HamletLives, 95, 100, 35, false },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Packs_stop_at_each_items_cap_and_the_last_rounds_to_100_are_sold_singly(int slot, string key, int before, int after, int paid, bool more)
    {
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Rank, 20);
            p.SetInt(StoreKeys.Monets, 5000);
            // The key comes from the item table because the shield and the wingman keep ownership
            // under keys of their own.
            p.SetInt(Arsenal.Items[slot].Owned, 1);
            p.SetInt(key, before);
        }, slot);
        using var _ = rig;
        Assert.True(shop._BulletButton!.Interactable);
        shop.ShowBulletsBay();
        var heading = rig.Get<Text>(Menu + "/BulletsBay/Title").Content;
        Assert.Equal(slot switch { Arsenal.ShieldSlot => "Repair", Arsenal.WingmanSlot => "Wingmen", _ => "Ammo" }, heading);
        shop.BayBullet();
        rig.RunFor(0.1);
        Assert.Equal((after, 5000 - paid), (Int(rig, key), Int(rig, StoreKeys.Monets)));
        // 5000 coins are more than enough for another pack in each row, so a disabled button can
        // only mean the cap was reached.
        Assert.Equal(more, shop._BayBulletBtn!.Interactable);
        shop.HideBulletsBay();
        rig.RunFor(0.5);
        // At the cap the shop no longer offers the panel at all.
        Assert.Equal(after < Arsenal.Items[slot].Limit, shop._BulletButton.Interactable);
        rig.AssertClean();
    }

    [Fact]
    public void The_shield_and_the_wingman_switch_on_and_off_and_the_shield_clears_the_chosen_weapon()
    {
        // No rank or coins are needed, as everything is owned already. A weapon is stored as
        // chosen so that its clearing can be seen.
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Hamlet, 1);
            p.SetInt(StoreKeys.HelperBay, 1);
            p.SetInt(StoreKeys.Helper, 1);
            p.SetInt("W4", 1);
            p.SetString(StoreKeys.Weapon, "DobleRocket");
        }, Arsenal.ShieldSlot);
        using var _ = rig;
        var label = shop._UseButton!.GetComponentInChildren<Text>()!;
        Assert.Equal(("Protection", "Use", false), (shop._WeaponName!.Content, label.Content, shop._Use!.ActiveSelf));
        rig.Tap(Menu + "/UseButton");
        // The weapon key is emptied, not removed: a missing key would read back as the question
        // mark.
        Assert.Equal((1, ""), (Int(rig, StoreKeys.HamletUse), rig.Prefs.GetString(StoreKeys.Weapon, "?")));
        Assert.Equal(("Take off", true, true), (label.Content, shop._Use.ActiveSelf, shop._UseButton.Interactable));
        Assert.True(shop._Sounds[1]!.IsPlaying);
        // A weapon is stored again by hand, to show that taking the shield off clears the choice
        // as well.
        rig.Prefs.SetString(StoreKeys.Weapon, "Catapult");
        rig.Tap(Menu + "/UseButton");
        Assert.Equal((0, ""), (Int(rig, StoreKeys.HamletUse), rig.Prefs.GetString(StoreKeys.Weapon, "?")));
        Assert.Equal(("Use", false), (label.Content, shop._Use.ActiveSelf));

        // 9 is a carousel position here, the wingman's, and not the shield's slot.
        shop.SetWeapon(9);
        Assert.Equal(("Assistant", "Use"), (shop._WeaponName.Content, label.Content));
        rig.Tap(Menu + "/UseButton");
        Assert.Equal((1, ""), (Int(rig, StoreKeys.HelperUse), rig.Prefs.GetString(StoreKeys.Weapon, "?")));
        Assert.Equal("Take off", label.Content);

        // A weapon put to use is what the next mission flies with; it cannot be put to use twice.
        shop.SetWeapon(4);
        Assert.True(shop._UseButton.Interactable);
        rig.Tap(Menu + "/UseButton");
        Assert.Equal("Catapult", rig.Prefs.GetString(StoreKeys.Weapon, "?"));
        // Weapons differ from the shield and the wingman: using one disables the button, where the
        // other two turn it into a way to take the item off.
        Assert.False(shop._UseButton.Interactable);
        Assert.True(shop._Use.ActiveSelf);
        rig.AssertClean();
    }

    [Fact]
    public void A_wingman_bought_with_crystals_is_one_in_stock_and_a_lost_last_one_leaves_nothing_to_fit()
    {
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Rank, 13);
            p.SetInt(StoreKeys.Crystals, 150);
        }, Arsenal.WingmanSlot);
        using var _ = rig;
        shop.ShowByMenu();
        shop.ChooseWeaponMenu("K");
        shop.BayWeapon();
        // The wingman has two records, bought or not and how many are in stock. The purchase sets
        // both to 1 and takes 100 of the 150 crystals.
        Assert.Equal((1, 1, 50), (Int(rig, StoreKeys.HelperBay), Int(rig, StoreKeys.Helper), Int(rig, StoreKeys.Crystals)));
        // Slot 10 must not get a weapon-style ownership key beside its own.
        Assert.False(rig.Prefs.HasKey(StoreKeys.WeaponOwned(10)));
        Assert.False(shop._BayButton!.Interactable);
        Assert.True(shop._UseButton!.Interactable);
        // Stands for a wingman lost in flight: still bought, but none in stock. Setting the
        // position again makes the shop read the store afresh.
        rig.Prefs.SetInt(StoreKeys.Helper, 0);
        shop.SetWeapon(9);
        Assert.False(shop._UseButton.Interactable);
        rig.AssertClean();
    }

    [Fact]
    public void The_price_shows_coins_then_crystals_a_second_each()
    {
        var (rig, shop) = Open(_ => { }, slot: 7);
        using var _ = rig;
        var coin = rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>(ArtPaths.UiCoin);
        var crystal = rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>(ArtPaths.UiCrystal);
        Assert.Equal(("x 3000", coin), (shop._PriceText!.Content, shop._PriceImg!.Sprite));
        Assert.True(shop._Modern!.ActiveSelf);
        // The first reading falls early in the coins' second, so each further whole second lands
        // at the same point of the next one.
        rig.RunFor(1.0);
        Assert.Equal(("x 70", crystal), (shop._PriceText.Content, shop._PriceImg.Sprite));
        rig.RunFor(1.0);
        Assert.Equal(("x 3000", coin), (shop._PriceText.Content, shop._PriceImg.Sprite));
        rig.AssertClean();
    }

    /// <summary>
    /// The points lie 500 apart, with 3900 for the shield and 3400 for slot 0. 3650 is halfway
    /// between them and goes to slot 0, since the shield's slot is 9; 3150 is halfway between slots
    /// 0 and 1 and also goes to 0. 1630 is no tie: it is 230 from 1400 and 270 from 1900.
    /// </summary>
    [Theory]
    [InlineData(3650f, 3400f)]
    [InlineData(3150f, 3400f)]
    [InlineData(2650f, 2900f)]
    [InlineData(-850f, -600f)]
    [InlineData(3780f, 3900f)]
    [InlineData(-1100f, -1100f)]
    [InlineData(1630f, 1400f)]
    public void A_release_settles_on_the_nearest_point_and_exactly_halfway_on_the_lower_slot(float x, float expected) =>
        Assert.Equal(expected, ArsenalChoose.SnapTarget(x, new ArsenalChoose()._Steps));

    [Fact]
    public void Dragging_the_carousel_settles_on_a_point_and_shows_that_item_and_the_keys_stop_at_both_ends()
    {
        var (rig, shop) = Open(p => p.SetInt(StoreKeys.Rank, 20));
        using var _ = rig;
        var choose = shop._Choose!;
        Span<Vector2> corners = stackalloc Vector2[4];
        // Elements 0 and 2 are opposite corners, so half their sum is the middle of the drag area.
        rig.Get<RectTransform>(Menu + "/Window/Drag").GetCanvasCorners(corners);
        var from = (corners[0] + corners[2]) * 0.5f;
        // Each queued event is followed by one frame, so the carousel receives the press and the
        // eight moves one at a time, as from a real finger.
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Down, from));
        rig.Engine.RunFrame();
        for (var i = 1; i <= 8; i++)
        {
            // Moving left lowers X and brings later items in; eight steps of 40 make a drag of
            // 320.
            var at = from - new Vector2(40f * i, 0f);
            rig.Backend.Next(input => input.PushPointer(PointerPhase.Move, at));
            rig.Engine.RunFrame();
        }
        Assert.True(choose.X < 3400f);
        Assert.True(choose._Fire!.Color.R < 1f);
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Up, from - new Vector2(320f, 0f)));
        rig.Engine.RunFrame();
        rig.RunFor(2.0);
        Assert.Contains(choose.X, choose._Steps);
        // Settling back on the starting point would also be one of the steps, so it is ruled out
        // separately.
        Assert.NotEqual(3400f, choose.X);
        Assert.Equal(Arsenal.SlotOf(ArsenalChoose.PositionAt(choose.X)), shop._ChooseWeapon);

        // Positions run from -1 to 9, ten moves from end to end, so 14 presses reach the end from
        // anywhere and the surplus must be ignored.
        for (var i = 0; i < 14; i++) rig.Key(Key.Right);
        rig.RunFor(2.0);
        Assert.Equal((-1100f, Arsenal.WingmanSlot, "Assistant"), (choose.X, shop._ChooseWeapon, shop._WeaponName!.Content));
        for (var i = 0; i < 14; i++) rig.Key(Key.Left);
        rig.RunFor(2.5);
        Assert.Equal((3900f, Arsenal.ShieldSlot, "Protection"), (choose.X, shop._ChooseWeapon, shop._WeaponName.Content));
        rig.AssertClean();
    }

    /// <summary>
    /// The Arabic row is stored letter by letter in reverse. Language codes are matched by case, so
    /// eng finds nothing and gives an empty name instead of an error.
    /// </summary>
    [Theory]
    [InlineData(6, "Eng", "Big rocket")]
    [InlineData(1, "Ger", "Schnellfeuer")]
    [InlineData(9, "Rus", "Защита")]
    [InlineData(10, "Ind", "सहायक")]
    [InlineData(8, "Chn", "凝固汽油弹")]
    [InlineData(3, "Fra", "Double fusée")]
    [InlineData(8, "Arb", "ملابان")]
    [InlineData(0, "eng", "")]
    public void Names_are_the_games_own_and_arabic_ones_are_reversed(int slot, string code, string name) =>
        Assert.Equal(name, Arsenal.NameOf(slot, code));

    /// <summary>
    /// Seven lines in the order of the labels: damage, speed, path, blast, fragments, automatic,
    /// reload. An unknown language leaves the four worded lines empty but keeps them, so the
    /// numbers still stand beside their labels. The decimal point stays a point in German.
    /// </summary>
    [Theory]
    [InlineData(5, "Eng", "40\n6\nDirect\nYes\nYes\nNo\n2")]
    [InlineData(0, "Ger", "3\n6\nParabel\nNein\nNein\nJa\n0.7")]
    [InlineData(8, "Ind", "100\n3\nप्रत्यक्ष\nनहीं।\nनहीं।\nनहीं।\n8")]
    [InlineData(2, "Xyz", "20\n4\n\n\n\n\n0.8")]
    public void The_figures_list_a_line_per_row_label_in_the_players_language(int slot, string code, string values) =>
        Assert.Equal(values, Arsenal.Values(slot, code));

    [Fact]
    public void The_information_panel_follows_the_carousel_and_tells_what_the_shield_does()
    {
        var (rig, shop) = Open(p => p.SetString(StoreKeys.Lang, "Fra"), slot: 4);
        using var _ = rig;
        rig.Tap(Menu + "/InfoButton");
        rig.RunFor(0.4);
        Assert.True(shop._InfoMenu!.ActiveSelf);
        Assert.Equal("Catapulte", shop._InfoName!.Content);
        Assert.Equal("Dégâts\nVitesse\nTrajectoire\nSouffle\nFragments\nAutomatique\nRecharge (Secondes)", shop._InfoText!.Content);
        Assert.Equal("30\n4\nDirect\nOui\nPas\nPas\n1", shop._ResultText!.Content);
        // Moves to the shield with the panel still open: the text changes in place, and the
        // figures column is emptied because the shield is described by a sentence.
        shop.SetWeapon(-1);
        Assert.Equal(("Protection. En fonction des dégâts, il peut repousser jusqu'à 60% des dégâts.", ""), (shop._InfoText.Content, shop._ResultText.Content));
        rig.Tap(Menu + "/InfoMenu/Close");
        rig.RunFor(0.6);
        Assert.False(shop._InfoMenu.ActiveSelf);
        rig.AssertClean();
    }

    [Fact]
    public void Closed_half_way_through_a_snap_and_opened_again_the_shop_shows_the_store_as_it_is_now()
    {
        var (rig, shop) = Open(p => p.SetInt(StoreKeys.Monets, 100));
        using var _ = rig;
        var choose = shop._Choose!;
        choose.Step(1);
        // Long enough to leave the starting point but too short to arrive, so the shop is closed
        // between two points.
        rig.RunFor(0.05);
        Assert.NotEqual(3400f, choose.X);
        rig.Tap(Menu + "/Back");
        rig.RunFor(0.2);
        Assert.False(shop.GameObject.ActiveSelf);
        // Changed while the shop is closed, so the new values can only appear if opening reads the
        // store again.
        rig.Prefs.SetInt(StoreKeys.Monets, 2500);
        rig.Prefs.SetInt(StoreKeys.Rank, 4);

        rig.Tap("Canvas/Screens/Arsenal");
        rig.RunFor(0.3);
        // The interrupted move is dropped and the shop is back at its first item.
        Assert.Equal((3400f, 0), (choose.X, shop._ChooseWeapon));
        Assert.Equal(("x 2500", true), (shop._MyMonetsText!.Content, shop._BayButton!.Interactable));
        rig.RunFor(1.0);
        // The alternation starts over on opening: 1.3 s in, the price is in its second second and
        // shows crystals.
        Assert.Equal("x 20", shop._PriceText!.Content);
        rig.AssertClean();
    }

    [Fact]
    public void In_arabic_the_information_panel_turns_each_line_and_keeps_rows_and_numbers_in_order()
    {
        var (rig, shop) = Open(p => p.SetString(StoreKeys.Lang, "Arb"), slot: 4);
        using var _ = rig;
        shop.ShowInfo();
        rig.RunFor(0.4);
        var labels = shop._InfoText!.Content.Split('\n');
        Assert.Equal(7, labels.Length);
        // The label is reversed within its own line. Reversing the whole text at once would also
        // have turned the row order round, and the figures would no longer match.
        Assert.Equal("ررضلا", labels[0]);
        Assert.Equal("30\n4\nرشابم\nمعن\nال\nال\n1", shop._ResultText!.Content);

        shop.SetWeapon(-1);
        var lines = shop._InfoText.Content.Split('\n');
        Assert.True(lines.Length > 1);
        // Turned back and joined, the lines are the sentence again, with 60 read as 60.
        Assert.All(lines, l => Assert.DoesNotContain("06", l));
        // Reversing a line back also flips its digits, turning 60 into 06, so each run of digits
        // is reversed once more before the lines are joined.
        var sentence = string.Join(" ", lines.Select(l => System.Text.RegularExpressions.Regex.Replace(Odonata.Game.App.TranslaterText.Reverse(l), "[0-9]+", m => Odonata.Game.App.TranslaterText.Reverse(m.Value))));
        Assert.Equal(Arsenal.ShieldAbout[8], sentence);
        rig.AssertClean();
    }

    /// <summary>
    /// Quick fire needs rank 2 and either 700 coins or 20 crystals: 699 with 19 falls one short of
    /// both, and 699 with 20 is enough. The shield is on sale at rank 1 for 3500 coins, the wingman
    /// at rank 13 for 100 crystals. The rows with an ownership key could pay but must be refused.
    /// </summary>
    [Theory]
    [InlineData(1, 5000, 0, 0, null, false)]
    [InlineData(2, 699, 19, 0, null, false)]
    [InlineData(2, 699, 20, 0, null, true)]
    [InlineData(2, 700, 0, 0, "W0", false)]
    [InlineData(1, 3500, 0, Arsenal.ShieldSlot, null, true)]
    [InlineData(20, 9999, 999, Arsenal.ShieldSlot, StoreKeys.Hamlet, false)]
    [InlineData(13, 0, 100, Arsenal.WingmanSlot, null, true)]
    [InlineData(13, 5500, 0, Arsenal.WingmanSlot, StoreKeys.HelperBay, false)]
    public void An_item_is_for_sale_once_the_rank_allows_one_currency_covers_it_and_it_is_not_owned(int rank, int coins, int crystals, int slot, string? owned, bool forSale)
    {
        var (rig, shop) = Open(p =>
        {
            p.SetInt(StoreKeys.Rank, rank);
            p.SetInt(StoreKeys.Monets, coins);
            p.SetInt(StoreKeys.Crystals, crystals);
            if (owned is not null) p.SetInt(owned, 1);
        }, slot);
        using var _ = rig;
        Assert.Equal(forSale, shop._BayButton!.Interactable);
        rig.AssertClean();
    }
}
