using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Hero;
using UiImage = Odonata.Engine.UI.Image;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The weapon wheel on the mission HUD: a large wheel whose centre lies past the left edge, so only
/// its rim shows, with the held weapon's icon in the reading place just inside the edge above the
/// rounds display; a grip over that place takes the finger; the last-weapon button waits hidden
/// above it. The keyboard and gamepad reach the wheel through <see cref="MissionControls"/>.
/// </summary>
internal static class WheelBuilder
{
    /// <summary>The reading place, in canvas units from the top left: clear of the rounds display and of most of the hero's box.</summary>
    public static readonly Vector2 ReadingPlace = new(118f, 1500f);

    /// <summary>An icon's side at scale 1; it grows to three times this in the reading place.</summary>
    private const float IconSize = 54f;

    public static WeaponCircle Build(Odonata.Engine.Engine engine, Canvas hud, Weapons weapons)
    {
        var ui = new UIFactory(engine);
        var root = hud.Transform;
        RegisterIcons(engine);

        // The glow sits still in the reading place; the wheel turns under it.
        var glowSprite = engine.Templates.LoadAsset<Sprite>(WheelPaths.Glow);
        var glow = ui.Image(root, "Weapon Glow", new Vector2(250f), new Color(1f, 1f, 1f, 0f), glowSprite);
        Place(glow.RectTransform, ReadingPlace);
        glow.RaycastTarget = false;

        // The wheel sits in the reading place and grows there; its rotor, centred a radius to the
        // left (past the screen's edge), turns the rim and the icons.
        var wheelRect = ui.Element(root, "Weapon Wheel", new Vector2(10f));
        Place(wheelRect, ReadingPlace);
        var rotor = ui.Element(wheelRect.Transform, "Rotor", new Vector2(2f * WeaponCircle.Radius), new Vector2(-WeaponCircle.Radius, 0f));
        var ring = rotor.GameObject.AddComponent<WheelRing>();
        ring.Color = new Color(1f, 1f, 1f, 0.28f);
        ring.RaycastTarget = false;
        var sound = wheelRect.GameObject.AddComponent<AudioSource>();
        sound.Clip = GameContent.Sound(Sfx.UiClick);
        sound.Volume = 0.6f;
        var wheel = wheelRect.GameObject.AddComponent<WeaponCircle>();
        wheel._Weapons = weapons;
        wheel._SetCircle = glow;
        wheel._CircleImage = ring;
        wheel._Rotor = rotor.Transform;
        ring._Wheel = wheel;
        wheel._SX = sound;
        foreach (var w in Weapons.Catalogue) wheel._WeaponsImages.Add(engine.Templates.Load(IconTemplate(w.Name)));

        // The finger's place on the wheel: the reading place and a thumb's reach about it.
        var grip = ui.Image(root, "Weapon Grip", new Vector2(250f, 420f), Color.Clear);
        Place(grip.RectTransform, ReadingPlace + new Vector2(10f, 0f));
        grip.GameObject.AddComponent<WheelGrip>()._Wheel = wheel;
        wheel._Parts.Add(grip.GameObject);

        wheel._LastWeaponButton = LastButton(engine, ui, root);
        wheel._LastWeaponButton.OnClick.AddListener(wheel.SetLastWeapon);
        InputHint.Add(grip.Transform, "", "LB RB", new Vector2(0f, -120f), ControlAction.PreviousWeapon, 30f)._Also = ControlAction.NextWeapon;
        InputHint.Add(wheel._LastWeaponButton.Transform, "", "Y", new Vector2(0f, -78f), ControlAction.LastWeapon, 30f);
        return wheel;
    }

    /// <summary>Hidden until the first change; then it slides out above the wheel and shows the weapon held before.</summary>
    private static Button LastButton(Odonata.Engine.Engine engine, UIFactory ui, Transform root)
    {
        var unit = Canvas.ReferenceWidth / Camera.DefaultViewWidth;
        var face = ui.Image(root, "Last Weapon", new Vector2(150f), Color.White, engine.Templates.LoadAsset<Sprite>(WheelPaths.Swap));
        // It ends one unit left of where it starts: right above the reading place.
        Place(face.RectTransform, ReadingPlace + new Vector2(unit, -250f));
        var icon = ui.Image(face.Transform, "Previous", new Vector2(92f), Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Enabled = false;
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Interactable = false;
        // A hidden button while it has nothing to go back to; its own key (Tab, Y) reaches it, not the focus.
        button.Colors = ColorBlock.Default with { DisabledColor = Color.Clear, FadeDuration = 0.2f };
        button.Navigable = false;
        return button;
    }

    private static void Place(RectTransform rect, Vector2 fromTopLeft)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(fromTopLeft.X, -fromTopLeft.Y);
    }

    private static string IconTemplate(string weapon) => "UI/Weapons/Icon/" + weapon;

    /// <summary>One template per weapon, named after it: an icon that grows in the reading place.</summary>
    private static void RegisterIcons(Odonata.Engine.Engine engine)
    {
        foreach (var w in Weapons.Catalogue)
        {
            var path = IconTemplate(w.Name);
            if (engine.Templates.Contains(path)) continue;
            var name = w.Name;
            engine.Templates.Register(path, () =>
            {
                var obj = new GameObject(engine, name);
                var rect = obj.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(IconSize);
                var image = obj.AddComponent<UiImage>();
                image.Sprite = engine.Templates.LoadAsset<Sprite>(WheelPaths.Icon(name));
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                obj.AddComponent<UIWeapon>();
                return obj;
            });
        }
    }
}

/// <summary>Takes the finger on the wheel's reading place and hands its press, slide and release to the wheel.</summary>
internal sealed class WheelGrip : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public WeaponCircle? _Wheel;

    // Canvas units up from the bottom: dragging upward turns toward the higher weapons.
    private static float Up(PointerEventData data) => Canvas.ReferenceHeight - data.Position.Y;

    public void OnPointerDown(PointerEventData data) => _Wheel?.Press(Up(data));

    public void OnInitializePotentialDrag(PointerEventData data) => data.UseDragThreshold = false;

    public void OnDrag(PointerEventData data) => _Wheel?.Drag(Up(data));

    public void OnPointerUp(PointerEventData data) => _Wheel?.Release();
}

/// <summary>
/// The wheel's rim: a broad band of dark glass between two gold lines, with a notch at every
/// icon's place so the turn is seen even where no icon shows. Drawn, not painted: it is larger than
/// the screen.
/// </summary>
internal sealed class WheelRing : Graphic
{
    private const int Segments = 120;
    private const float Inner = WeaponCircle.Radius - 56f;
    private const float Outer = WeaponCircle.Radius + 56f;

    public WeaponCircle? _Wheel;

    private static readonly Color Body = Style.Hex("#101824").WithAlpha(0.6f);
    private static readonly Color Line = Style.Hex("#e8c070");
    private static readonly Color Notch = Style.Hex("#ffd978");

    protected override void Populate(UIDrawContext context)
    {
        var tint = DrawColor();
        if (tint.A <= 0f) return;
        context.SetTexture(null);
        Band(context, Inner, Outer, Body * tint);
        Band(context, Outer - 7f, Outer, Line * tint);
        Band(context, Inner, Inner + 5f, Line.WithAlpha(0.7f) * tint);
        var wheel = _Wheel;
        var count = wheel?._WeaponImg.Count ?? 0;
        var step = wheel?._StepAngle ?? 30;
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (var i = 0; i < count; i++)
        {
            var a = -i * step * MathF.PI / 180f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-along.Y, along.X) * 9f;
            var from = along * (Outer - 30f);
            var to = along * (Outer - 8f);
            p[0] = from - side;
            p[1] = to - side;
            p[2] = to + side;
            p[3] = from + side;
            context.AddPolygon(p, uv, Notch * tint);
        }
    }

    private static void Band(UIDrawContext context, float inner, float outer, Color colour)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (var i = 0; i < Segments; i++)
        {
            var a0 = i * MathF.Tau / Segments;
            var a1 = (i + 1) * MathF.Tau / Segments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            p[0] = d0 * inner;
            p[1] = d0 * outer;
            p[2] = d1 * outer;
            p[3] = d1 * inner;
            context.AddPolygon(p, uv, colour);
        }
    }

    // The rim never takes the finger: the grip does.
    public override bool IsRaycastHit(Vector2 local) => false;
}
