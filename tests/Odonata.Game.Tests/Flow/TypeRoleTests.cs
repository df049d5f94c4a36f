using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

/// <summary>Which face each screen's texts are set in: display type for what names and what is pressed, body for what is read.</summary>
public class TypeRoleTests
{
    [Theory]
    [InlineData("Menu", "Canvas/Title")]
    [InlineData("Room", "Canvas/Header/Plaque/Mission Text")]
    [InlineData("EndWorld", null)]
    public void Every_button_label_and_title_is_display_type_and_the_briefing_stays_body_text(string scene, string? title)
    {
        using var rig = new FlowRig(start: scene);
        rig.RunFor(0.5);

        var objects = rig.Engine.ActiveScene.AllObjects().ToList();
        var buttons = objects.Select(o => o.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // A button's own label (a slot of the weapon wheel may carry a picture and no words).
            if (button.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
                Assert.True(label.Role == TextRole.Display, $"{button.GameObject.Name}: label in {label.Role}");
        }
        if (title is not null) Assert.Equal(TextRole.Display, rig.Get<Text>(title).Role);
        if (scene == "Room")
            Assert.Equal(TextRole.Body, rig.Get<Text>("Canvas/Briefing Set/TV/Viewport/Content/Briefing Text").Role);
        rig.AssertClean();
    }
}
