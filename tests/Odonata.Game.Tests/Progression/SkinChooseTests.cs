/*
 * Drives the strip of looks in the room scene through a headless rig and checks the name, colour
 * and button it shows, the preference it writes, and the hero sprite the next mission then draws.
 * Each rig test seeds preferences, lets the scene run briefly, opens the strip through SkinsUi and
 * lets more time pass before reading it. The settling rule is checked apart from this, by calling
 * SnapTarget with plain numbers.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Progression;
using Odonata.Game.Tests.Flow;

namespace Odonata.Game.Tests.Progression;

public class SkinChooseTests
{
    private static SkinChoose Strip(FlowRig rig) => rig.Get<SkinChoose>("Canvas/SkinsMenu/Window/Strip");

    [Fact]
    public void A_new_player_sees_the_standard_look_in_use_and_nothing_to_use()
    {
        using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, "Eng"), start: RoomScene.Name);
        rig.RunFor(0.2);
        SkinsUi.Show(Strip(rig));
        rig.RunFor(0.5);
        var strip = Strip(rig);
        // 3400 is where the first look rests, and each later look rests 500 further down, as the
        // list given to SnapTarget shows.
        Assert.Equal(("Standard", 3400f), (strip._HeroName!.Content, strip.X));
        Assert.Equal(strip._UseColor, strip._HeroName.Color);
        Assert.True(strip._HeroName.Outline);
        Assert.False(strip._UseBtn!.Interactable);
        rig.AssertClean();
    }

    [Fact]
    public void The_fourth_look_put_to_use_dresses_the_next_missions_hero_in_red()
    {
        using var rig = new FlowRig(p => p.SetInt(StoreKeys.Level, 2), start: RoomScene.Name);
        rig.RunFor(0.2);
        var strip = Strip(rig);
        SkinsUi.Show(strip);
        rig.RunFor(0.3);
        // Two steps go in with no time between them and a third after a second. From look 1 that
        // makes look 4, resting at 3400 - 3 * 500 = 1900.
        strip.Step(1);
        strip.Step(1);
        rig.RunFor(1);
        strip.Step(1);
        rig.RunFor(1.5);
        Assert.Equal((4, "Red October", 1900f), (strip._ChoosingSkin, strip._HeroName!.Content, strip.X));
        Assert.True(strip._UseBtn!.Interactable);
        Assert.Equal(strip._DeffColor, strip._HeroName.Color);
        strip._UseBtn.OnClick.Invoke();
        Assert.Equal(4, rig.Prefs.GetInt(StoreKeys.Skin));
        Assert.False(strip._UseBtn.Interactable);

        rig.Engine.Scenes.LoadScene(MissionScene.Name);
        rig.RunFor(0.5);
        // The hero is animated, so the frame on screen is not fixed; belonging to the red set is
        // enough.
        var red = rig.Engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(ArtPaths.Hero(HeroLook.Red) + ArtLibrary.FramesSuffix)!;
        Assert.Contains(GameObject.Find(ObjectNames.Dragonfly)!.GetComponent<SpriteRenderer>()!.Sprite, red);
        rig.AssertClean();
    }

    /// <summary>
    /// 3150 lies 250 from both 3400 and 2900. 2650 lies 250 from 2900 and 2400 yet still gives
    /// 3400, so a tie falls back to the first look and not to a neighbour. 1000 is 100 from 900 and
    /// settles there.
    /// </summary>
    [Theory]
    [InlineData(3150f, 3400f)]
    [InlineData(2650f, 3400f)]
    [InlineData(3300f, 3400f)]
    [InlineData(2890f, 2900f)]
    [InlineData(2420f, 2400f)]
    [InlineData(1000f, 900f)]
    public void A_release_settles_on_a_step_nearer_than_250_and_exactly_halfway_on_the_first_look(float x, float expected) =>
        Assert.Equal(expected, SkinChoose.SnapTarget(x, [3400f, 2900f, 2400f, 1900f, 1400f, 900f]));

    [Theory]
    [InlineData("Esp", 5, "Rainbow Hunter")]
    [InlineData("Esp", 3, "Horror negro")]
    [InlineData("Por", 3, "Horror negro")]
    [InlineData("Rus", 6, "Синяя бестия")]
    public void The_names_are_the_games_own_in_every_language(string code, int skin, string name)
    {
        using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, code), start: RoomScene.Name);
        rig.RunFor(0.2);
        var strip = Strip(rig);
        SkinsUi.Show(strip);
        rig.RunFor(0.2);
        // The name is set directly by its number, counted from 1, so no stepping or waiting is
        // needed.
        strip.SetName(skin);
        Assert.Equal(name, strip._HeroName!.Content);
        rig.AssertClean();
    }
}
