/*
 * Covers the honours panel that HonoursPanel.Build puts under a parent element, and the IconGrid
 * component that lays out icons. The panel tests store honours and language first, build, run a
 * few frames, then look at the list's icons and the line shown when there are none. The grid test
 * uses neither the panel nor stored honours: it sets the grid's fields by hand and compares exact
 * positions.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Progression;

public class HonoursPanelTests
{
    [Fact]
    public void The_panel_lists_the_honours_in_its_scroll_view_and_hides_the_empty_line()
    {
        using var f = new HonoursFixture((Honours.Invulnerable, 2), (Honours.Friend, 1));
        var parent = f.Element("Menu Slot", new Vector2(900f, 600f));
        var list = HonoursPanel.Build(f.Engine, parent.Transform, new Vector2(900f, 600f));
        f.Engine.RunFrames(3);

        var scroll = list.GetComponentInParent<ScrollRect>();
        Assert.NotNull(scroll);
        // Icons go under _Content, so it must be the very element that the scroll view moves;
        // otherwise the icons would not scroll.
        Assert.Same(scroll.Content!.Transform, list._Content);
        Assert.Equal([f.Art("GPGS/M_2"), f.Art("GPGS/Friendship")], HonoursFixture.IconSprites(list.Transform));
        Assert.False(Find(parent, "Empty").ActiveSelf);
        f.AssertNoExceptions();
    }

    [Fact]
    public void An_empty_panel_shows_its_line_and_no_icons()
    {
        using var f = new HonoursFixture();
        // The language is stored before Build, since the panel's texts are checked in French.
        f.Engine.Prefs.SetString("Lang", "Fra");
        var parent = f.Element("Menu Slot", new Vector2(900f, 600f));
        var list = HonoursPanel.Build(f.Engine, parent.Transform, new Vector2(900f, 600f));
        f.Engine.RunFrames(3);

        Assert.Equal(0, list.Transform.ChildCount);
        var empty = Find(parent, "Empty");
        Assert.True(empty.ActiveSelf);
        Assert.Equal("Pas encore de distinctions.\nRepartez les gagner !", empty.GetComponent<Text>()!.Content);
        Assert.Equal("Distinctions", Find(parent, "Heading").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_grid_hangs_centred_rows_from_the_top_and_grows_to_hold_them()
    {
        using var f = new HonoursFixture();
        // The starting height of 10 is far too small for two rows, so the final height can only
        // come from _FitHeight.
        var content = f.Element("Content", new Vector2(700f, 10f));
        var grid = content.GameObject.AddComponent<IconGrid>();
        grid._Columns = 3;
        grid._CellSize = new Vector2(100f);
        grid._Spacing = new Vector2(20f, 10f);
        grid._Padding = 5f;
        grid._FitHeight = true;
        for (var i = 0; i < 5; i++) new GameObject(f.Engine, "Icon " + i, content.Transform).AddComponent<RectTransform>();
        // A hidden sixth child must take no cell. If it were counted, the second row would hold
        // three icons and start at -120 instead of -60.
        new GameObject(f.Engine, "Hidden", content.Transform).AddComponent<RectTransform>().GameObject.SetActive(false);
        f.Engine.RunFrame();

        var at = Enumerable.Range(0, 5).Select(i => content.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        // Columns are 100 + 20 = 120 apart. The first row's centre lies 5 + 50 = 55 below the top
        // and the second 100 + 10 lower, at 165. The two icons left over are centred on their own,
        // at -60 and 60.
        Assert.Equal([new(-120f, -55f), new(0f, -55f), new(120f, -55f), new(-60f, -165f), new(60f, -165f)], at);
        Assert.Equal(2, grid.Rows);
        Assert.Equal(5f + 100f + 10f + 100f + 5f, content.Rect.Height, 3);
    }

    /// <summary>
    /// Inactive objects are included because the "Empty" line is looked up while it is hidden.
    /// First throws if no object under the root has the name.
    /// </summary>
    private static GameObject Find(RectTransform root, string name) =>
        root.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(r => r.GameObject).First(o => o.Name == name);
}
