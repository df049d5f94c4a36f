using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>A text of the flow scenes that shows its entry of a <see cref="FlowText"/> table in the stored language.</summary>
public sealed class LocalText : Behaviour
{
    public string[]? _Words;
    public Text? _Text;

    protected override void Awake()
    {
        _Text ??= GetComponent<Text>();
        Translate();
    }

    /// <summary>A code outside the ten leaves the text as it is.</summary>
    public void Translate()
    {
        if (_Words is null || _Text is null) return;
        var index = FlowText.IndexOf(FlowText.Lang(GameObject.Engine.Prefs));
        if (index >= 0) _Text.Content = _Words[index];
    }

    /// <summary>Every such text of the scene, switched at once.</summary>
    public static void TranslateAll(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            o.GetComponent<LocalText>()?.Translate();
    }
}
