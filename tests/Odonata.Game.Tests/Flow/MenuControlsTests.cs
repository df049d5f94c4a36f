using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

public class MenuControlsTests
{
    private static string? Focused(FlowRig rig) => rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name;

    [Fact]
    public void The_controls_page_is_reached_by_keys_and_a_listened_key_is_stored_until_reset()
    {
        using var rig = new FlowRig(start: MenuScene.Name);
        rig.RunFor(0.3);
        rig.Key(Key.Down);
        Assert.Equal("Play", Focused(rig));
        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        rig.RunFor(0.4);
        // The panel on top takes the focus, at its way back.
        Assert.Equal("Back", Focused(rig));
        // Down past the bottom wraps to the volume: a focused slider moves a tenth a press, once.
        rig.Key(Key.Down);
        Assert.Equal("Volume", Focused(rig));
        rig.Key(Key.Right);
        Assert.Equal(0.6f, rig.Get<Slider>("Settings/Settings Panel/Volume").Value, 3);
        rig.Key(Key.Up);
        Assert.Equal("Back", Focused(rig));
        rig.Key(Key.Up);
        Assert.Equal("Assists", Focused(rig));
        rig.Key(Key.Up);
        Assert.Equal("Controls", Focused(rig));
        rig.Key(Key.Enter);
        rig.RunFor(0.4);
        Assert.False(rig.Any("Settings/Settings Panel").ActiveInHierarchy);
        Assert.Equal("Back", Focused(rig));
        var page = rig.Get<ControlsPage>("Settings/Controls Page");
        Assert.Equal("W  ↑", page._KeyTexts[0].Content);

        // Down past the last row wraps to the first: "fly up". Enter listens; the arrows are not taken for moves.
        rig.Key(Key.Down);
        Assert.Equal("Key Up", Focused(rig));
        rig.Key(Key.Enter);
        Assert.Equal("Press a key", page._KeyTexts[0].Content);
        rig.Key(Key.Down);
        Assert.Equal("Key Up", Focused(rig));
        Assert.Equal(0, page._Listening);
        rig.Key(Key.K);
        Assert.Equal("K", rig.Prefs.GetString("BindUp"));
        Assert.Equal("K  ↑", page._KeyTexts[0].Content);
        // Esc while listening leaves the key as it was and keeps the page open.
        rig.Key(Key.Enter);
        rig.Key(Key.Escape);
        Assert.Equal("K", rig.Prefs.GetString("BindUp"));
        Assert.True(page.GameObject.ActiveInHierarchy);

        page.ResetAll();
        Assert.False(rig.Prefs.HasKey("BindUp"));
        Assert.Equal("W  ↑", page._KeyTexts[0].Content);
        // Esc leaves the page for the settings panel again.
        rig.Key(Key.Escape);
        rig.RunFor(0.4);
        Assert.False(page.GameObject.ActiveInHierarchy);
        Assert.True(rig.Any("Settings/Settings Panel").ActiveInHierarchy);
        // The volume set before the page opened is still there.
        Assert.Equal(0.6f, rig.Get<Slider>("Settings/Settings Panel/Volume").Value, 3);
        rig.AssertClean();
    }

    [Fact]
    public void With_the_radio_stored_off_the_menu_still_talks_and_switching_it_on_stores_on()
    {
        using var rig = new FlowRig(p => p.SetInt("Radio", 0), start: MenuScene.Name);
        rig.RunFor(0.3);
        var radio = rig.Get<Radio>("Radio");
        Assert.True(radio._Start);
        rig.Tap("Canvas/Buttons/Settings");
        rig.RunFor(0.4);
        var toggle = rig.Get<Toggle>("Settings/Settings Panel/Radio");
        Assert.False(toggle.IsOn);
        rig.Tap(toggle.RectTransform);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, rig.Prefs.GetInt("Radio"));
        rig.Tap(toggle.RectTransform);
        Assert.Equal(0, rig.Prefs.GetInt("Radio"));
        Assert.False(radio._Start);
        rig.AssertClean();
    }
}
