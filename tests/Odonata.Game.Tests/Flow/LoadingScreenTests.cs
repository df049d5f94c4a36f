/*
 * Checks what the loading screen shows between two scenes: picture, title, texts, tip and progress
 * bar. Leave starts a load through the scene's own SceneSC, samples the screen every frame until
 * the scene changes, and hands back a Seen for the tests to compare with the text table and the
 * painters' sprites.
 */
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Lang;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;

namespace Odonata.Game.Tests.Flow;

public class LoadingScreenTests
{
    private const string Screen = "Loading Screen/Loading";

    /// <summary>
    /// The texts and the picture come from the first frame on which the screen was visible, while
    /// Bar gains one value for each such frame.
    /// </summary>
    private sealed record Seen(string? Picture, string Title, string Subtitle, string Label, string Tip, List<float> Bar);

    /// <summary>Leaves the scene through its loader and notes what the loading screen showed, frame by frame.</summary>
    private static Seen Leave(FlowRig rig, string to)
    {
        var from = rig.Scene;
        var screen = rig.Get<LoadingScreen>(Screen);
        // The screen must start hidden, or the frames noted below could belong to something other
        // than this load.
        Assert.False(screen.GameObject.ActiveInHierarchy);
        rig.Get<SceneSC>("SceneManager").LoadScene(to);
        Seen? seen = null;
        rig.RunUntil(() =>
        {
            // The scene is checked as well, so that nothing is read from the old scene's screen
            // once the new scene is active.
            if (rig.Scene == from && screen.GameObject.ActiveInHierarchy)
            {
                seen ??= new Seen(screen._Picture!.Sprite?.Name, screen._Title!.Content, screen._Subtitle!.Content, screen._Loading!.Content, screen._Tip!.Content, []);
                seen.Bar.Add(screen.Shown);
            }
            return rig.Scene != from;
        }, 3);
        Assert.Equal(to, rig.Scene);
        return seen ?? throw new Xunit.Sdk.XunitException("the loading screen never showed");
    }

    /// <summary>
    /// The level decides which world is expected, 6 for Rocks and 14 for Meadows, and the two
    /// languages show that the texts follow the setting.
    /// </summary>
    [Theory]
    [InlineData(6, "Eng", World.Rocks)]
    [InlineData(14, "Rus", World.Meadows)]
    public void On_the_way_to_a_mission_it_shows_the_world_below_the_mission_the_loads_progress_and_a_tip(int level, string lang, World world)
    {
        using var rig = new FlowRig(p =>
        {
            p.SetString("Lang", lang);
            p.SetInt("Level", level);
        }, start: RoomScene.Name);
        rig.RunFor(0.5);
        var seen = Leave(rig, MissionScene.Name);
        Assert.Equal(rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>(HubPainter.ViewPath(world))?.Name, seen.Picture);
        Assert.Equal(TextTable.Get("HubTitle" + level, lang), seen.Title);
        Assert.Equal(TextTable.Get("HubLevelLine", lang) + level, seen.Subtitle);
        Assert.Equal(TextTable.Get("Loading", lang), seen.Label);
        Assert.StartsWith(TextTable.Get("LoadingTip", lang) + ": ", seen.Tip);
        // Which tip comes up is left open: it only has to be one of the known tips in the chosen
        // language.
        Assert.Contains(LoadingScreen.Tips, k => seen.Tip.EndsWith(TextTable.Get(k, lang), StringComparison.Ordinal));
        // The bar is the engine's load: it only grows, and it is not full before the scene is there.
        Assert.True(seen.Bar.Count >= 2, $"{seen.Bar.Count} frames of loading");
        // Equal to its own sorted copy means the bar never falls, though neighbouring frames may
        // repeat a value. The next check then demands real growth and an end below 1.
        Assert.Equal(seen.Bar.Order(), seen.Bar);
        Assert.True(seen.Bar[^1] > seen.Bar[0] && seen.Bar[^1] < 1f, string.Join(", ", seen.Bar));
        rig.AssertClean();
    }

    [Fact]
    public void On_the_way_to_the_menu_it_shows_the_emblem_and_the_next_load_the_next_tip()
    {
        using var rig = new FlowRig(p => p.SetString("Lang", "Arb"), start: RoomScene.Name);
        rig.RunFor(0.5);
        var first = Leave(rig, MenuScene.Name);
        Assert.Equal(rig.Engine.Templates.LoadAsset<Odonata.Engine.Rendering.Sprite>(LogoPainter.EmblemPath)?.Name, first.Picture);
        Assert.Equal("ODONATA", first.Title);
        // Arabic is laid out reversed, as every Arabic text is.
        Assert.Equal(TranslaterText.Reverse(TextTable.Get("Loading", "Arb")), first.Label);
        rig.RunFor(0.5);
        // The second load runs on the same engine but from the menu, so the tip has to move on
        // across a change of scene.
        var second = Leave(rig, RoomScene.Name);
        Assert.NotEqual(first.Tip, second.Tip);
        rig.AssertClean();
    }
}
