using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.Content.Art;
using Odonata.Game.Progression;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The honours list as a panel for the menus: a framed panel with a heading over a scroll view
/// whose content carries <see cref="RewardsMenu"/> and lays its icons out in rows, and a line that
/// says so when there is nothing to show.
/// </summary>
public static class HonoursPanel
{
    /// <summary>Slice border of the painted panel in its pixels: the rounded rim and its shadow.</summary>
    public static readonly Vector4 PanelBorder = new(64f);

    public static readonly Color Gold = Style.Hex("#ffd860");
    public static readonly Color Ink = Style.Hex("#1a0e06");

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>, centred, <paramref name="size"/> canvas units,
    /// its texts in the stored language; returns the honours list on the scroll view's content.
    /// </summary>
    public static RewardsMenu Build(Odonata.Engine.Engine engine, Transform parent, Vector2 size, string name = "Honours")
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var language = HonoursText.Language(engine.Prefs);
        var ui = new UIFactory(engine);
        var root = Frame(engine, ui, parent, name, size);

        var heading = Caption(ui, root.Transform, "Heading", HonoursText.Pick(HonoursText.Heading, language, HonoursText.Heading[0]), 52f, new Vector2(size.X - 80f, 70f));
        heading.Color = Gold;
        Top(heading.RectTransform, -34f);

        var scroll = ui.ScrollView(root.Transform, "List", new Vector2(size.X - 70f, size.Y - 150f), 0f, out var content);
        Top(scroll.RectTransform, -118f);
        if (scroll.GetComponent<Image>() is { } well) well.Color = new Color(0.02f, 0.03f, 0.06f, 0.55f);
        scroll.Movement = ScrollRect.MovementType.Elastic;
        var grid = content.GameObject.AddComponent<IconGrid>();
        grid._FitHeight = true;
        grid._CellSize = new Vector2(180f);
        grid._Spacing = new Vector2(30f);
        var list = content.GameObject.AddComponent<RewardsMenu>();
        list._Content = content.Transform;

        var empty = Caption(ui, scroll.Transform, "Empty", HonoursText.Pick(HonoursText.NoHonours, language, HonoursText.NoHonours[0]), 40f, Vector2.Zero, TextRole.Body);
        empty.RectTransform.Stretch(margin: 30f);
        empty.Color = new Color(0.92f, 0.9f, 0.84f, 0.85f);
        empty.RaycastTarget = false;
        var notice = scroll.GameObject.AddComponent<EmptyNotice>();
        notice.Watched = content.Transform;
        notice.Notice = empty.GameObject;
        return list;
    }

    /// <summary>The painted panel, sliced to <paramref name="size"/>.</summary>
    public static RectTransform Frame(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, Vector2 size)
    {
        var panel = ui.Image(parent, name, size, Color.White, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiPanel));
        if (panel.Sprite is not null)
        {
            panel.Type = Image.ImageType.Sliced;
            panel.SliceBorder = PanelBorder;
        }
        else
        {
            panel.Color = ui.PanelColor;
        }
        return panel.RectTransform;
    }

    /// <summary>
    /// A bold text with a dark outline, readable over any backdrop. Its lines are its own: it shrinks
    /// to fit rather than wrap, so a reversed Arabic line never breaks in the wrong order. Titles,
    /// headings and figures take the display face; a sentence of explanation asks for the body face.
    /// </summary>
    public static Text Caption(UIFactory ui, Transform parent, string name, string content, float fontSize, Vector2 size, TextRole role = TextRole.Display)
    {
        var text = ui.Text(parent, name, content, fontSize, size);
        text.Role = role;
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = Math.Max(12f, fontSize * 0.5f);
        text.Bold = true;
        text.Outline = true;
        text.OutlineWidth = Math.Max(2f, fontSize * 0.06f);
        text.OutlineColor = Ink;
        return text;
    }

    public static void Top(RectTransform rect, float y)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, y);
    }

    /// <summary>Shows <see cref="Notice"/> only while <see cref="Watched"/> has no active child.</summary>
    public sealed class EmptyNotice : Behaviour
    {
        public Transform? Watched;

        public GameObject? Notice;

        protected override void LateUpdate()
        {
            if (Watched is null || Notice is null) return;
            var any = false;
            for (var i = 0; i < Watched.ChildCount && !any; i++) any = Watched.GetChild(i).GameObject.ActiveSelf;
            if (Notice.ActiveSelf == any) Notice.SetActive(!any);
        }
    }
}
