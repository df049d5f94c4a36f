using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Effects;

namespace Odonata.Game.Content.Scenes;

/// <summary>The pieces the start scene, the main menu and the hub share: painted buttons and panels, captions, the dark cover.</summary>
internal static class FlowKit
{
    public static readonly Color Cream = Style.Hex("#fbf2dc");
    public static readonly Color ButtonInk = Style.Hex("#3a1e04");

    public static UIFactory Factory(Odonata.Engine.Engine engine) => new(engine);

    /// <summary>A painted button whose label follows the language when <paramref name="words"/> is given.</summary>
    public static Button Button(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, string label, Vector2 size, string[]? words = null, float fontSize = 58f)
    {
        var button = ui.Button(parent, name, label, size);
        if (button.GetComponent<Image>() is { } face && engine.Templates.LoadAsset<Sprite>(ArtPaths.UiButton) is { } normal)
        {
            face.Sprite = normal;
            face.Type = Image.ImageType.Simple;
            face.Color = Color.White;
        }
        if (button.GetComponentInChildren<Text>() is { } text)
        {
            text.Color = ButtonInk;
            text.FontSize = fontSize;
            text.Wrap = false;
            text.BestFit = true;
            text.MinFontSize = 24f;
            text.RectTransform.OffsetMin = new Vector2(30f, 12f);
            text.RectTransform.OffsetMax = new Vector2(-30f, -8f);
            if (words is not null) Localise(text, words);
        }
        var click = button.GameObject.AddComponent<AudioSource>();
        button.OnClick.AddListener(() =>
        {
            if (GameContent.Sound(Sfx.UiClick) is { } clip) click.PlayOneShot(clip);
        });
        return button;
    }

    public static Text Caption(UIFactory ui, Transform parent, string name, string content, float fontSize, Vector2 size, string[]? words = null)
    {
        var text = HonoursPanel.Caption(ui, parent, name, content, fontSize, size);
        if (words is not null) Localise(text, words);
        return text;
    }

    public static void Localise(Text text, string[] words)
    {
        var local = text.GameObject.AddComponent<LocalText>();
        local._Text = text;
        local._Words = words;
        local.Translate();
    }

    /// <summary>A painted panel that pops up when shown; starts hidden unless <paramref name="shown"/>.</summary>
    public static RectTransform Panel(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, string name, Vector2 size, bool shown = false)
    {
        var panel = HonoursPanel.Frame(engine, ui, parent, name, size);
        var pop = panel.GameObject.AddComponent<ScaleEffect>();
        pop._StartScale = 0.6f;
        panel.GameObject.SetActive(shown);
        return panel;
    }

    /// <summary>A dimmer over the whole screen that also takes the clicks meant for what is under a dialog.</summary>
    public static GameObject Shade(UIFactory ui, Transform parent, string name, float alpha = 0.6f)
    {
        var shade = ui.Image(parent, name, Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, alpha));
        shade.RectTransform.Stretch();
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    /// <summary>The full-screen dark cover that <see cref="SceneSC"/> fades in on the way out.</summary>
    public static Fade Foreground(UIFactory ui, Transform parent)
    {
        var image = ui.Image(parent, "Foreground", Vector2.Zero, Color.Black);
        image.RectTransform.Stretch();
        image.Enabled = false;
        var fade = image.GameObject.AddComponent<Fade>();
        fade._TypeFade = Fade.TypeEffect.FadeIn;
        fade._Awake = false;
        fade._OnEnable = false;
        fade._TimeFaidIn = 0.5f;
        return fade;
    }

    /// <summary>The turning spinner shown while the next scene loads.</summary>
    public static GameObject LoadImage(Odonata.Engine.Engine engine, UIFactory ui, Transform parent)
    {
        var spinner = ui.Image(parent, "Loading", new Vector2(140f), Color.White, engine.Templates.LoadAsset<Sprite>(HudPaths.Spinner));
        spinner.RaycastTarget = false;
        var place = spinner.RectTransform;
        place.AnchorMin = place.AnchorMax = new Vector2(1f, 0f);
        place.AnchoredPosition = new Vector2(-120f, 120f);
        spinner.GameObject.AddComponent<Spinning>();
        spinner.GameObject.SetActive(false);
        return spinner.GameObject;
    }

    public static void Place(RectTransform rect, float x, float y)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Turns its element on real time, so it spins while a scene loads.</summary>
    public sealed class Spinning : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Time.UnscaledDeltaTime * 5f);
    }
}
