using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

public class ModalPanelTests
{
    [Fact]
    public void A_panel_over_the_menu_is_solid_and_takes_every_click_and_key_from_what_lies_under_it()
    {
        using var rig = new FlowRig(p => p.SetFloat("Volume", 0.5f), start: MenuScene.Name);
        rig.RunFor(0.3);
        rig.Tap("Canvas/Buttons/Settings");
        rig.RunFor(0.4);
        var settings = rig.Any("Settings/Settings Panel");
        var quit = rig.Any("Settings/Exit Menu");
        Assert.True(settings.ActiveInHierarchy);
        Assert.True(rig.Get<Image>("Settings/Settings Panel/Backing").Color.A > 0.9f);

        // The menu's Exit lies outside the panel, under its dim layer.
        rig.Tap("Canvas/Buttons/Exit");
        rig.RunFor(0.4);
        Assert.False(quit.ActiveInHierarchy);

        // The quit dialog over the settings: the panel's Back, outside the dialog, does nothing,
        // and neither do the panel's arrow keys.
        rig.Get<Setting>("SceneManager").ShowExitMenu();
        rig.RunFor(0.4);
        rig.Tap("Settings/Settings Panel/Back");
        rig.Key(Key.Right);
        rig.RunFor(0.4);
        Assert.True(quit.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
        Assert.Equal(0.5f, rig.Get<Slider>("Settings/Settings Panel/Volume").Value, 3);

        // Esc closes the dialog alone; then the panel answers again.
        rig.Key(Key.Escape);
        rig.RunFor(0.4);
        Assert.False(quit.ActiveInHierarchy);
        Assert.True(settings.ActiveInHierarchy);
        Assert.False(rig.Engine.QuitRequested);
        rig.Key(Key.Right);
        Assert.Equal(0.6f, rig.Get<Slider>("Settings/Settings Panel/Volume").Value, 3);
        rig.Tap("Settings/Settings Panel/Back");
        rig.RunFor(0.4);
        Assert.False(settings.ActiveInHierarchy);
        Assert.False(rig.Any("Settings/Settings Panel Dim").ActiveInHierarchy);
        rig.AssertClean();
    }
}
