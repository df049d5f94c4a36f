/*
 * Builds the demo's control panel on a screen-space canvas and wires its controls to sound,
 * particles and pointer feedback. BuildInterface makes everything through one UIFactory, sharing a
 * rounded sprite and a knob sprite, and places most controls with At, which measures from the
 * parent's top-left corner with y negative downwards. Two small behaviours run afterwards:
 * TouchPad reacts to pointer events on the pad, and Breathe fades the footer in a loop. Both rely
 * on fields that BuildInterface fills straight after adding the component. The language rows come
 * from TextDemoScene.Lines, so their number sets the scroll height.
 */
using System.Numerics;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Engine;

namespace Odonata.Scenes;

public static partial class EngineDemoScene
{
    /// <summary>A pad that follows the pointer: a dot under the finger and the phase it is in.</summary>
    private sealed class TouchPad : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IPointerUpHandler
    {
        /// <summary>
        /// Show writes pad-local points straight into its AnchoredPosition, so this rect must be
        /// anchored where the pad has its pivot.
        /// </summary>
        public RectTransform Dot = null!;
        public Text Phase = null!;
        public Image Trail = null!;

        public void OnPointerDown(PointerEventData data) => Show("down", data);

        public void OnBeginDrag(PointerEventData data) => Show("drag", data);

        public void OnDrag(PointerEventData data) => Show("drag", data);

        public void OnPointerUp(PointerEventData data)
        {
            Show("up", data);
            // Runs after Show has placed the dot, so the glow dies away over 0.6 s at the point of
            // release.
            Trail.CrossFadeAlpha(0f, 0.6f, false);
        }

        private void Show(string phase, PointerEventData data)
        {
            var pad = GetComponent<RectTransform>()!;
            // A point that can't be converted leaves the dot where it was, though the phase text
            // still changes. A pointer dragged beyond the pad is clamped to its rectangle, so the
            // dot stops at the edge.
            if (pad.CanvasPointToLocal(data.Position, out var local))
                Dot.AnchoredPosition = Vector2.Clamp(local, pad.Rect.Min, pad.Rect.Max);
            Phase.Content = phase;
            // Only the press brings the glow back; drag events leave its alpha alone, so they
            // don't restart the fade.
            if (phase == "down") Trail.CrossFadeAlpha(1f, 0.05f, false);
        }
    }

    /// <summary>Fades its text out and in again, forever: the cross-fade at work.</summary>
    private sealed class Breathe : Behaviour
    {
        public Graphic Target = null!;

        protected override void Start() => StartRoutine(Run());

        /// <summary>
        /// Each wait is longer than the fade it follows, so the text rests at both ends: 1.4 - 1.2
        /// = 0.2 s dim and 1.8 - 1.2 = 0.6 s bright, a cycle of 3.2 s. A wait shorter than its fade
        /// would cut that fade off.
        /// </summary>
        private IEnumerator<Wait> Run()
        {
            while (true)
            {
                Target.CrossFadeAlpha(0.15f, 1.2f, false);
                yield return Wait.Seconds(1.4f);
                Target.CrossFadeAlpha(1f, 1.2f, false);
                yield return Wait.Seconds(1.8f);
            }
        }
    }

    static partial void BuildInterface(Scene scene)
    {
        var engine = scene.Engine;
        var rounded = new Sprite(UIFactory.RoundedTexture(64, 20, "demo-rounded"), pixelsPerUnit: 100);
        var knob = new Sprite(Texture.Circle(64, Color.White, 0.06f, "demo-knob"));
        var ui = new UIFactory(engine) { Rounded = rounded, RoundedBorder = new Vector4(22f), Knob = knob };

        var canvas = ui.Canvas("Interface", RenderMode.ScreenSpace, sortingOrder: 10);
        var panel = ui.Panel(canvas.Transform, "Panel", new Vector2(1020f, 900f));
        var pr = panel.RectTransform;
        // Anchors and pivot share the bottom centre, so the offset below lifts the panel's lower
        // edge 24 units above the canvas's.
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = new Vector2(0.5f, 0f);
        pr.AnchoredPosition = new Vector2(0f, 24f);
        var p = panel.Transform;

        var title = ui.Text(p, "Title", "Interface", 60f, new Vector2(960f, 76f), TextAnchor.MiddleLeft);
        At(title.RectTransform, new Vector2(30f, -18f), 960f);
        title.Bold = true;
        title.Outline = true;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.05f, 0.1f, 0.3f);
        title.Color = ui.AccentColor;

        var speaker = panel.GameObject.AddComponent<AudioSource>();
        // The rate given here must equal the one Tone sampled at, its default of 44100, or pitch
        // and length would both shift.
        var click = AudioClip.FromSamples("demo-click", Tone(1320f, 0.06f), 44100);
        var chirp = ui.Button(p, "Chirp", "Chirp", new Vector2(300f, 96f));
        At(chirp.RectTransform, new Vector2(30f, -112f), 300f);
        chirp.OnClick.AddListener(() => speaker.PlayOneShot(click, 0.5f));
        var locked = ui.Button(p, "Locked", "Locked", new Vector2(300f, 96f));
        At(locked.RectTransform, new Vector2(360f, -112f), 300f);
        locked.Interactable = false;
        var sparks = ui.Toggle(p, "Sparks", "Sparks", new Vector2(300f, 96f));
        At(sparks.RectTransform, new Vector2(690f, -112f), 300f);
        // Set before the listener is added, so this first assignment can't reach the handler.
        sparks.IsOn = true;
        sparks.OnValueChanged.AddListener(static on =>
        {
            if (GameObject.Find(SparksName)?.GetComponent<ParticleSystem>() is not { } system) return;
            if (on) system.Play();
            else system.Stop();
        });

        // The slider drives the master volume; the bar beside it shows the level it set.
        var volumeLabel = ui.Text(p, "Volume Label", "Volume", 38f, new Vector2(180f, 64f), TextAnchor.MiddleLeft);
        At(volumeLabel.RectTransform, new Vector2(30f, -236f), 180f);
        var volume = ui.Slider(p, "Volume", new Vector2(500f, 64f));
        At(volume.RectTransform, new Vector2(210f, -236f), 500f);
        var levelBack = ui.Image(p, "Level Back", new Vector2(250f, 40f), new Color(0f, 0f, 0f, 0.5f), rounded);
        levelBack.Type = Image.ImageType.Sliced;
        // Repeats the border given to the factory, because this image slices the same rounded
        // sprite.
        levelBack.SliceBorder = new Vector4(22f);
        levelBack.BorderScale = 0.8f;
        At(levelBack.RectTransform, new Vector2(740f, -248f), 250f);
        var level = ui.Image(levelBack.Transform, "Level", Vector2.Zero, new Color(0.35f, 0.9f, 0.45f));
        // Created with no size of its own: stretching inside the 250 by 40 back with a margin of 6
        // leaves a bar of 238 by 28.
        level.RectTransform.Stretch(margin: 6f);
        level.Type = Image.ImageType.Filled;
        level.Fill = Image.FillMethod.Horizontal;
        volume.OnValueChanged.AddListener(v =>
        {
            AudioListener.Volume = v;
            level.FillAmount = v;
        });
        // The slider starts from the current master volume, so opening the scene doesn't reset it.
        volume.Value = AudioListener.Volume;
        // Read back from the slider, so the bar matches the value it holds whether or not the
        // assignment above raised the event.
        level.FillAmount = volume.Value;

        var field = ui.InputField(p, "Pilot", "Pilot name…", new Vector2(960f, 90f));
        At(field.RectTransform, new Vector2(30f, -330f), 960f);
        field.CharacterLimit = 24;

        // Ten languages in a scroll view, each line in its own script.
        var scroll = ui.ScrollView(p, "Languages", new Vector2(560f, 400f), 0f, out var content);
        At(scroll.RectTransform, new Vector2(30f, -450f), 560f);
        const float row = 78f;
        for (var i = 0; i < TextDemoScene.Lines.Length; i++)
        {
            var (code, text) = TextDemoScene.Lines[i];
            var codeText = ui.Text(content.Transform, code + " Code", code, 30f, new Vector2(90f, row), TextAnchor.MiddleLeft);
            // Rows go down from the content's top edge, so y is negative: row 2 sits at -156.
            Row(codeText.RectTransform, 14f, -i * row, 90f);
            codeText.Color = ui.FaintTextColor;
            var line = ui.Text(content.Transform, code, text, 40f, new Vector2(430f, row), TextAnchor.MiddleLeft);
            Row(line.RectTransform, 110f, -i * row, 430f);
        }
        // The height is worked out by hand from the rows: ten of them give 10 * 78 + 10 = 790,
        // against a view 400 high. Change the row height and the placement and this total follow
        // together.
        content.SizeDelta = new Vector2(0f, TextDemoScene.Lines.Length * row + 10f);

        var pad = ui.Image(p, "Touch Pad", new Vector2(370f, 400f), new Color(0.05f, 0.07f, 0.12f, 0.9f), rounded);
        pad.Type = Image.ImageType.Sliced;
        pad.SliceBorder = new Vector4(22f);
        // At also moves the pad's pivot to its top-left corner, which the glow's anchors below
        // depend on.
        At(pad.RectTransform, new Vector2(620f, -450f), 370f);
        var padHint = ui.Text(pad.Transform, "Hint", "drag here", 30f, new Vector2(340f, 50f));
        padHint.RectTransform.AnchoredPosition = new Vector2(0f, 160f);
        padHint.Color = ui.FaintTextColor;
        var trail = ui.Image(pad.Transform, "Glow", new Vector2(120f, 120f), new Color(1f, 0.78f, 0.25f, 0.35f), knob);
        // The glow and the dot lie under the pointer; as raycast targets they would take the
        // events meant for the pad.
        trail.RaycastTarget = false;
        // Anchored at the pad's top-left, where its pivot is, so pad-local points place it directly.
        trail.RectTransform.AnchorMin = trail.RectTransform.AnchorMax = new Vector2(0f, 1f);
        // The middle of the 370 by 400 pad, measured from its top-left corner.
        trail.RectTransform.AnchoredPosition = new Vector2(185f, -200f);
        // A fade of zero length hides the glow until the first press.
        trail.CrossFadeAlpha(0f, 0f, false);
        var dot = ui.Image(trail.Transform, "Dot", new Vector2(46f, 46f), ui.AccentColor, knob);
        dot.RaycastTarget = false;
        var phase = ui.Text(pad.Transform, "Phase", "", 34f, new Vector2(340f, 50f));
        phase.RectTransform.AnchoredPosition = new Vector2(0f, -160f);
        phase.Bold = true;
        var touch = pad.GameObject.AddComponent<TouchPad>();
        // The glow is what gets moved; the small dot is its child and is carried along.
        touch.Dot = trail.RectTransform;
        touch.Phase = phase;
        touch.Trail = trail;

        var hint = ui.Text(p, "Footer", "buttons · toggle · slider · text field · scroll · pointer", 30f, new Vector2(960f, 40f));
        At(hint.RectTransform, new Vector2(30f, -862f), 960f);
        hint.Color = ui.FaintTextColor;
        hint.GameObject.AddComponent<Breathe>().Target = hint;
    }

    /// <summary>Places <paramref name="rect"/> by its top-left corner, measured from the panel's top-left.</summary>
    private static void At(RectTransform rect, Vector2 fromTopLeft, float width)
    {
        // With both anchors on one point SizeDelta is the real size, so the width can be set here
        // while the height given at creation is kept. For example, (30, -112) means 30 right and
        // 112 down.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = fromTopLeft;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    private static void Row(RectTransform rect, float x, float y, float width) => At(rect, new Vector2(x, y), width);
}
