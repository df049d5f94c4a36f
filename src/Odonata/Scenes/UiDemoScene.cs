/*
 * Builds a demo scene for the interface entirely in code: a drifting camera, a ground sprite, a
 * HUD and a menu. Register passes Build to the engine's scene registry under Name. Build makes the
 * world first, then one UIFactory carrying the shared rounded and knob sprites, and hands it to
 * BuildHud and BuildMenu, which create a canvas apiece. Motion comes from Animate components,
 * whose Step receives the game time and works out a value from it. Top, Place and TopLeft set
 * anchors, pivot and offset for widgets that hang from the top of their parent.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Scenes;

/// <summary>
/// A developer scene for the interface: a camera-space HUD over a scrolling world, and a menu panel
/// with buttons (one disabled), a toggle, a slider, a scroll view of long text, a text field and a
/// radial dial. All art is made here in code.
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    /// <summary>
    /// The pieces join into one constant, so a piece that stops in mid-sentence needs its trailing
    /// space, or two words would run together. Paragraphs are split only by the explicit blank
    /// lines.
    /// </summary>
    public const string Briefing =
        "Mission 4 — the reed beds.\n\n" +
        "Hornet scouts were seen above the eastern pools at dawn. Fly low over the water, keep to the reeds, " +
        "and clear the way for the larvae coming up from the mud. Three waves are expected; the third brings " +
        "a queen with her escort of six drones.\n\n" +
        "Your stinger charges while you hold fire. Let it fill before the queen shows: a full charge breaks " +
        "her shell in two hits. Dewdrops restore your wings; golden pollen doubles your score for ten seconds.\n\n" +
        "Watch the wind from the west. It pushes everything that flies, you included, and the bats of the " +
        "cave mouth use it to dive faster than you can turn. Good hunting, pilot.";

    public static void Register(Odonata.Engine.Engine engine) => engine.Scenes.Register(Name, Build);

    /// <summary>Runs a step every frame; the scene's small animations.</summary>
    private sealed class Animate : Behaviour
    {
        /// <summary>
        /// Starts as a no-op because AddComponent returns before the caller has assigned a step, so
        /// Update can call it without a null check.
        /// </summary>
        public Action<float> Step = static _ => { };

        /// <summary>
        /// Passes the total game time, not the time since the last frame. A step must therefore
        /// compute its value from t rather than add to the previous one.
        /// </summary>
        protected override void Update() => Step((float)GameObject.Engine.Clock.GameTime);
    }

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var cameraObject = new GameObject(engine, "Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().Background = new Color(0.09f, 0.16f, 0.14f);
        var drift = cameraObject.AddComponent<Animate>();
        // Replaces the whole position, so x = 0 and z = -10 must repeat the starting values above.
        // At t = 4 the camera stands at y = 2.
        drift.Step = t => cameraObject.Transform.Position = new Vector3(0f, t * 0.5f, -10f);

        // Something in the world for the HUD to sit over.
        var reeds = Texture.Checker(64, 4, new Color(0.13f, 0.24f, 0.2f), new Color(0.11f, 0.2f, 0.17f));
        reeds.Wrap = TextureWrap.Repeat;
        reeds.Filter = TextureFilter.Point;
        var ground = new GameObject(engine, "Reeds");
        ground.Transform.Position = new Vector3(0, 0, 5);
        // Stretched eightfold along y only, the axis on which the camera drifts, so the strip
        // stays in view longer than a square one would.
        ground.Transform.LocalScale = new Vector3(1f, 8f, 1f);
        ground.AddComponent<SpriteRenderer>().Sprite = new Sprite(reeds, pixelsPerUnit: 10);

        var rounded = new Sprite(UIFactory.RoundedTexture(64, 20), pixelsPerUnit: 100);
        var knob = new Sprite(Texture.Circle(64, Color.White, 0.06f, "knob"));
        // A border of 22 on both sides of the 64-pixel texture leaves 64 - 44 = 20 for the middle
        // that stretches. BuildHud repeats the 22 for its own sliced images, so change it there
        // too if the texture changes.
        var ui = new UIFactory(engine) { Rounded = rounded, RoundedBorder = new Vector4(22f), Knob = knob };

        BuildHud(ui, rounded);
        BuildMenu(ui);
    }

    /// <summary>
    /// Ties each group to a corner of the canvas, with offsets that point inwards: the score top
    /// left, health top right, charge bottom right and the wheel bottom left. Y grows upwards, so
    /// offsets from the top are negative and those from the bottom positive.
    /// </summary>
    private static void BuildHud(UIFactory ui, Sprite rounded)
    {
        var hud = ui.Canvas("HUD", RenderMode.CameraSpace);
        var root = hud.Transform;

        var score = ui.Text(root, "Score", "SCORE 12 400", 54f, new Vector2(520f, 80f), TextAnchor.MiddleLeft);
        TopLeft(score.RectTransform, new Vector2(30f, -24f));
        score.Bold = true;
        score.Outline = true;
        score.OutlineWidth = 3f;
        score.OutlineColor = new Color(0.02f, 0.05f, 0.04f);

        var barBack = ui.Image(root, "Health Back", new Vector2(360f, 44f), new Color(0f, 0f, 0f, 0.55f), rounded);
        barBack.Type = Image.ImageType.Sliced;
        barBack.SliceBorder = new Vector4(22f);
        barBack.BorderScale = 0.9f;
        var back = barBack.RectTransform;
        // The pivot moves to the top right corner together with the anchors, so the offset below
        // is the gap between corners: 30 in from the right edge and 42 down from the top.
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(1f, 1f);
        back.AnchoredPosition = new Vector2(-30f, -42f);
        var bar = ui.Image(barBack.Transform, "Health", Vector2.Zero, new Color(0.35f, 0.9f, 0.45f));
        // The size passed above is zero because stretching takes it from the parent: a margin of 8
        // inside 360 by 44 leaves 344 by 28. At a fill of 0.7 about 241 of the 344 is shown.
        bar.RectTransform.Stretch(margin: 8f);
        bar.Type = Image.ImageType.Filled;
        bar.Fill = Image.FillMethod.Horizontal;
        bar.FillAmount = 0.7f;

        var dialBack = ui.Image(root, "Charge Back", new Vector2(170f, 170f), new Color(0f, 0f, 0f, 0.5f), new Sprite(Texture.Circle(128, Color.White, 0.03f)));
        var dr = dialBack.RectTransform;
        // Only the anchors are set here. The pivot stays as the factory made it, unlike that of
        // the health bar.
        dr.AnchorMin = dr.AnchorMax = new Vector2(1f, 0f);
        dr.AnchoredPosition = new Vector2(-120f, 160f);
        var dial = ui.Image(dialBack.Transform, "Charge", new Vector2(150f, 150f), new Color(1f, 0.75f, 0.2f), new Sprite(Texture.Circle(128, Color.White, 0.03f, "dial")));
        dial.Type = Image.ImageType.Filled;
        dial.Fill = Image.FillMethod.Radial360;
        dial.FillOrigin = (int)Image.Origin360.Top;
        var label = ui.Text(dialBack.Transform, "Charge Label", "CHARGE", 26f, new Vector2(170f, 40f));
        label.Bold = true;
        label.Outline = true;
        label.RectTransform.AnchoredPosition = new Vector2(0f, -110f);
        var spin = dial.GameObject.AddComponent<Animate>();
        // Evaluated left to right as (t * 0.25) % 1, so the dial fills once in 4 seconds and then
        // drops back to empty. At t = 5 this is 1.25 % 1 = 0.25.
        spin.Step = t => dial.FillAmount = t * 0.25f % 1f;

        // A weapon wheel that turns about z, its slots turning with it.
        var wheel = ui.Image(root, "Weapon Wheel", new Vector2(170f, 170f), new Color(0f, 0f, 0f, 0.5f), new Sprite(Texture.Circle(128, Color.White, 0.03f, "wheel")));
        var wr = wheel.RectTransform;
        wr.AnchorMin = wr.AnchorMax = Vector2.Zero;
        wr.AnchoredPosition = new Vector2(120f, 160f);
        Color[] slots = [new(1f, 0.4f, 0.3f), new(0.4f, 0.9f, 1f), new(0.7f, 1f, 0.4f), new(1f, 0.85f, 0.3f)];
        for (var i = 0; i < slots.Length; i++)
        {
            // Quarter turns in radians put the four slots right, top, left and bottom. The divisor
            // is tied to that count: a fifth colour would give 2π and land on the first slot.
            var angle = i * MathF.PI / 2f;
            var slot = ui.Image(wheel.Transform, $"Slot {i}", new Vector2(44f, 44f), slots[i], rounded);
            slot.Type = Image.ImageType.Sliced;
            slot.SliceBorder = new Vector4(22f);
            slot.BorderScale = 0.5f;
            // With a ring radius of 52 and half a slot of 22, the slots reach 74 from the centre,
            // inside the wheel's own radius of 85.
            slot.RectTransform.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 52f;
        }
        var turn = wheel.GameObject.AddComponent<Animate>();
        // RotationZ takes degrees, unlike the radians used for the slots, so 40 per second makes a
        // full turn in 9 seconds.
        turn.Step = t => wheel.Transform.LocalRotation = MathUtil.RotationZ(t * 40f);
    }

    /// <summary>
    /// Lays the rows out by hand, measured down from the panel's top edge. A row ends at its y
    /// minus its height, and the next must start below that: the title runs from -30 to -140, the
    /// field from -160 to -256, and the last button ends at -1260 inside the panel's 1300. Making a
    /// row taller means moving the rows under it.
    /// </summary>
    private static void BuildMenu(UIFactory ui)
    {
        var menu = ui.Canvas("Menu", RenderMode.ScreenSpace, sortingOrder: 10);
        var panel = ui.Panel(menu.Transform, "Panel", new Vector2(900f, 1300f));
        panel.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        var p = panel.Transform;

        var title = ui.Text(p, "Title", "Hangar", 84f, new Vector2(800f, 110f));
        Top(title.RectTransform, -30f);
        title.Bold = true;
        title.Outline = true;
        title.OutlineWidth = 4f;
        title.OutlineColor = new Color(0.05f, 0.1f, 0.3f);
        title.Color = ui.AccentColor;

        var field = ui.InputField(p, "Pilot Name", "Pilot name…", new Vector2(800f, 96f));
        Top(field.RectTransform, -160f);
        field.CharacterLimit = 16;
        field.Text = "Azure Hawker";

        var music = ui.Toggle(p, "Music", "Music", new Vector2(800f, 70f));
        Top(music.RectTransform, -290f);
        music.IsOn = true;

        var volumeLabel = ui.Text(p, "Volume Label", "Volume 7", 40f, new Vector2(800f, 50f), TextAnchor.MiddleLeft);
        Top(volumeLabel.RectTransform, -385f);
        var volume = ui.Slider(p, "Volume", new Vector2(800f, 64f));
        Top(volume.RectTransform, -445f);
        // The maximum goes in before the value, so that 7 is already within range when it is
        // assigned.
        volume.MaxValue = 10f;
        volume.WholeNumbers = true;
        volume.Value = 7f;
        // Attached after the value is set, so the first assignment does not reach this listener.
        // The label's starting text, "Volume 7", is written by hand and must match the starting
        // value.
        volume.OnValueChanged.AddListener(v => volumeLabel.Content = $"Volume {v:0}");

        var scroll = ui.ScrollView(p, "Briefing", new Vector2(800f, 420f), 900f, out var content);
        Top(scroll.RectTransform, -545f);
        var briefing = ui.Text(content.Transform, "Text", Briefing, 36f, Vector2.Zero, TextAnchor.UpperLeft);
        briefing.RectTransform.Stretch(margin: 10f);
        briefing.LineSpacing = 1.1f;
        // Replaces the height of 900 given to ScrollView with the measured one. It has to come
        // after the text is stretched and its line spacing set, since both affect the preferred
        // height. The extra 20 covers the margin of 10 above and below. The scroll position is set
        // last, because it is a fraction of a range that depends on this height.
        content.SizeDelta = new Vector2(0f, briefing.PreferredHeight + 20f);
        scroll.VerticalNormalizedPosition = 0.8f;

        var launch = ui.Button(p, "Launch", "Launch", new Vector2(380f, 110f));
        // Two buttons 380 wide, centred at -200 and 200, span -390 to -10 and 10 to 390. That
        // leaves a gap of 20 and makes the pair as wide as the 780 button below them.
        Place(launch.RectTransform, new Vector2(-200f, -1010f));
        var shop = ui.Button(p, "Shop", "Shop", new Vector2(380f, 110f));
        Place(shop.RectTransform, new Vector2(200f, -1010f));
        var locked = ui.Button(p, "Locked", "World 5 — locked", new Vector2(780f, 110f));
        Place(locked.RectTransform, new Vector2(0f, -1150f));
        locked.Interactable = false;

        var dial = ui.Image(p, "Cooldown", new Vector2(120f, 120f), new Color(0.4f, 0.8f, 1f), new Sprite(Texture.Circle(128, Color.White, 0.03f, "cooldown")));
        dial.Type = Image.ImageType.Filled;
        dial.Fill = Image.FillMethod.Radial360;
        dial.FillOrigin = (int)Image.Origin360.Top;
        dial.FillAmount = 0.65f;
        var d = dial.RectTransform;
        d.AnchorMin = d.AnchorMax = new Vector2(1f, 1f);
        // An offset of -85 is the middle of the title row, which runs from -30 to -140. The fill
        // stays at 0.65, as no Animate is attached.
        d.AnchoredPosition = new Vector2(-90f, -85f);
    }

    /// <summary>
    /// Centres the rectangle across its parent and hangs its top edge at y. Because the pivot is on
    /// that edge, a change of height grows downwards and leaves y as it was.
    /// </summary>
    private static void Top(RectTransform rect, float y)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, y);
    }

    /// <summary>
    /// Anchors as Top does but also takes a horizontal offset, for rows that hold more than one
    /// widget. The x is the distance between the parent's centre line and the widget's.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 fromTop)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = fromTop;
    }

    /// <summary>
    /// Puts anchors and pivot on the same corner, so the offset is the gap between the two corners.
    /// A negative y moves down into the parent.
    /// </summary>
    private static void TopLeft(RectTransform rect, Vector2 offset)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = offset;
    }
}
