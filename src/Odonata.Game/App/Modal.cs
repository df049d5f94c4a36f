using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>
/// A panel that has the screen to itself while it is open: a solid backing inside its painted
/// frame, so what lies under does not show through, and a dim layer just behind it that takes
/// every click meant for what lies under. Panels opened later are built later, so they sit over
/// the ones they are opened from together with their own dim layer.
/// </summary>
public sealed class Modal : Behaviour
{
    /// <summary>How dark the layer behind a panel is, unless the panel's screen has its own cover.</summary>
    public const float Dim = 0.55f;

    /// <summary>The full-screen layer behind the panel, shown exactly while the panel is.</summary>
    public GameObject? _Blocker;

    /// <summary>
    /// Makes <paramref name="panel"/> modal. <paramref name="dim"/> 0 still blocks, for a panel
    /// whose screen already darkens under a cover of its own (the pause).
    /// </summary>
    public static Modal Make(UIFactory ui, RectTransform panel, float dim = Dim)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(panel);
        // The shared backing, moved under whatever the panel already holds.
        Odonata.Game.Content.Scenes.FlowKit.Backing(ui, panel).Transform.SetAsFirstSibling();
        var parent = panel.Transform.Parent ?? throw new InvalidOperationException($"{panel.GameObject.Path} needs a parent to lay its dim layer in");
        var blocker = ui.Image(parent, panel.GameObject.Name + " Dim", Vector2.Zero, new Color(0.01f, 0.015f, 0.03f, dim));
        blocker.RectTransform.Stretch();
        blocker.RaycastTarget = true;
        blocker.Transform.SetSiblingIndex(panel.Transform.GetSiblingIndex());
        // Shown by the panel's own enabling, which a scene still being built has not run yet.
        blocker.GameObject.SetActive(false);
        var modal = panel.GameObject.AddComponent<Modal>();
        modal._Blocker = blocker.GameObject;
        return modal;
    }

    protected override void OnEnable()
    {
        if (_Blocker.Exists()) _Blocker!.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (_Blocker.Exists()) _Blocker!.SetActive(false);
    }
}
