using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Environment;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Content.Scenes;

/// <summary>What <see cref="HeroBuilder.Equip"/> made, for the scene that called it.</summary>
public sealed record HeroParts(Dragonfly Dragonfly, Weapons Weapons, Toch Toch, CameraSC CameraShake, Hamlet Shield, Transform BulletContainer);

/// <summary>
/// Turns the mission's "Dragonfly" object into the flying, firing hero: its components, its children
/// in their fixed order, the full-screen touch area "Toch", the camera's shake and the rounds display.
/// </summary>
public static class HeroBuilder
{
    /// <summary>Shield bubble radius: the shield takes hits this far out.</summary>
    public const float ShieldRadius = 0.6f;

    /// <summary>The hull's hit outline: head, wings to their middle, tail.</summary>
    private static readonly Vector2[] Hull =
    [
        new(0f, 0.44f), new(0.42f, 0.3f), new(0.42f, 0.18f), new(0.08f, -0.1f),
        new(0f, -0.47f), new(-0.08f, -0.1f), new(-0.42f, 0.18f), new(-0.42f, 0.3f),
    ];

    /// <summary>
    /// Equips <paramref name="dragonfly"/> (an object named "Dragonfly" that already carries
    /// <see cref="LivesAndBonuses"/> and its sprite) and puts <see cref="CameraSC"/> on
    /// <paramref name="camera"/>. Call it inside the scene builder, before the scene wakes up.
    /// <paramref name="hud"/> is the canvas for the rounds display (a canvas of its own when null).
    /// </summary>
    public static HeroParts Equip(GameObject dragonfly, Camera camera, RunOptions options, Canvas? hud = null)
    {
        ArgumentNullException.ThrowIfNull(dragonfly);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(options);
        var engine = dragonfly.Engine;
        var hero = dragonfly.Transform;

        // Equipped already (the scene did it, and a developer scene asks again): hand back what is there.
        if (dragonfly.GetComponent<Dragonfly>() is { } done && dragonfly.GetComponent<Weapons>() is { } armed)
            return new HeroParts(done, armed, armed._Toch!, camera.GetComponent<CameraSC>()!, hero.GetChild(4).GameObject.GetComponent<Hamlet>()!, done._ConteinerForBulets!);

        dragonfly.Tag = Tags.Player;
        if (dragonfly.GetComponent<LivesAndBonuses>() is { } lives && options.God) lives.God = true;
        if (dragonfly.GetComponent<SpriteRenderer>() is { SortingOrder: 0 } look) look.SortingOrder = HeroLayers.Hero;

        // The flight hum is the hero's first sound source.
        var hum = dragonfly.GetComponent<AudioSource>() ?? dragonfly.AddComponent<AudioSource>();
        hum.Clip ??= GameContent.Sound(Sfx.WingBuzzLoop);
        hum.Loop = true;
        hum.Volume = 0.05f;
        hum.PlayOnAwake = true;

        // Moved by the finger, not by forces: the springs of wingmen and guests must not tug it about.
        var body = dragonfly.GetComponent<Rigidbody2D>() ?? dragonfly.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        if (dragonfly.GetComponent<PolygonCollider2D>() is null)
        {
            var hull = dragonfly.AddComponent<PolygonCollider2D>();
            hull.Points = Hull;
            hull.IsTrigger = true;
        }
        if (dragonfly.GetComponent<CircleCollider2D>() is null)
        {
            var bubble = dragonfly.AddComponent<CircleCollider2D>();
            bubble.Radius = ShieldRadius;
            bubble.IsTrigger = true;
            // On only while the shield is fitted.
            bubble.Enabled = false;
        }

        // Children 0-4 in their fixed order; ones the scene made already are kept, the guns put at the painted muzzles.
        Child(engine, hero, 0, "FirePointCentr").LocalPosition = new Vector3(0f, 0.46f, 0f);
        Child(engine, hero, 1, "FirePointLeft").LocalPosition = new Vector3(-0.06f, 0.38f, 0f);
        Child(engine, hero, 2, "FirePointRight").LocalPosition = new Vector3(0.06f, 0.38f, 0f);
        var shadow = Child(engine, hero, 3, "Shadow");
        if (shadow.GameObject.GetComponent<SpriteRenderer>() is null)
        {
            shadow.LocalPosition = new Vector3(Style.ShadowOffset, 0.5f);
            var shade = shadow.GameObject.AddComponent<SpriteRenderer>();
            shade.Sprite = Templates.LoadAsset<Sprite>(ArtPaths.Hero(Look(engine)) + ArtLibrary.ShadowSuffix);
            shade.SortingOrder = HeroLayers.Shadow;
        }
        var shield = Shield(engine, hero);

        var container = new GameObject(engine, "HeroBullets").Transform;
        var hero1 = dragonfly.AddComponent<Dragonfly>();
        hero1._ConteinerForBulets = container;
        var weapons = dragonfly.AddComponent<Weapons>();
        RoundsDisplay(engine, hud ?? GameObject.Find(ObjectNames.Hud)?.GetComponent<Canvas>(), weapons);

        var shake = camera.GetComponent<CameraSC>() ?? camera.GameObject.AddComponent<CameraSC>();
        // The outline the hits are found with, as the template or this builder gave it.
        var outline = dragonfly.GetComponent<PolygonCollider2D>()?.Points ?? Hull;
        HitDot.For(dragonfly, outline, Centroid(outline));
        var toch = TouchArea(engine, dragonfly, camera);
        weapons._Toch = toch;
        return new HeroParts(hero1, weapons, toch, shake, shield, container);
    }

    /// <summary>The middle of a polygon's area: where the hull's hits centre.</summary>
    private static Vector2 Centroid(Vector2[] points)
    {
        float area = 0f, x = 0f, y = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var cross = a.X * b.Y - b.X * a.Y;
            area += cross;
            x += (a.X + b.X) * cross;
            y += (a.Y + b.Y) * cross;
        }
        return area == 0f ? Vector2.Zero : new Vector2(x, y) / (3f * area);
    }

    /// <summary>The chosen look ("Skin" 1 to 6), for the hero's shadow.</summary>
    public static HeroLook Look(Odonata.Engine.Engine engine)
    {
        var skin = engine.Prefs.GetInt(StoreKeys.Skin, 1);
        return skin is >= 1 and <= 6 ? (HeroLook)(skin - 1) : HeroLook.Standard;
    }

    /// <summary>The child called <paramref name="name"/> at <paramref name="index"/>: the one there, or a new one.</summary>
    private static Transform Child(Odonata.Engine.Engine engine, Transform parent, int index, string name)
    {
        var t = parent.Find(name) ?? new GameObject(engine, name, parent).Transform;
        t.SetSiblingIndex(index);
        return t;
    }

    /// <summary>Child 4: the bubble, the ray that turns toward each hit with its spark on the rim, and a twinkle.</summary>
    private static Hamlet Shield(Odonata.Engine.Engine engine, Transform hero)
    {
        var shield = Child(engine, hero, 4, "Hamlet").GameObject;
        shield.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.2f);
        // The hero switches it on when it is fitted: its strength is loaded only then.
        shield.SetActive(false);
        var circle = shield.AddComponent<SpriteRenderer>();
        circle.Sprite = Templates.LoadAsset<Sprite>(ArtPaths.ShieldCircle);
        circle.SortingOrder = HeroLayers.Shield;

        var ray = new GameObject(engine, "Ray", shield.Transform);
        var spark = new GameObject(engine, "Point", ray.Transform);
        spark.Transform.LocalPosition = new Vector3(0f, ShieldRadius - 0.02f, 0f);
        var point = spark.AddComponent<SpriteRenderer>();
        point.Sprite = Templates.LoadAsset<Sprite>(ArtPaths.ShieldPoint);
        point.SortingOrder = HeroLayers.Shield + 1;
        point.Color = Color.White.WithAlpha(0f);
        var flash = spark.AddComponent<Fade>();
        flash._TypeUI = Fade.TypeUI.Sprite;
        flash._TypeFade = Fade.TypeEffect.StartAlpha;
        flash._Awake = false;
        flash._OnEnable = false;
        flash._TimeFaidIn = 0.2f;
        flash._TimeFaidOut = 0.2f;
        var sound = spark.AddComponent<AudioSource>();
        sound.Clip = GameContent.Sound(Sfx.ShieldSpark);
        sound.Volume = Sfx.Find(Sfx.ShieldSpark).Volume;

        var star = new GameObject(engine, "Star", shield.Transform);
        star.Transform.LocalPosition = new Vector3(-0.3f, 0.34f, -0.01f);
        var twinkle = star.AddComponent<SpriteRenderer>();
        twinkle.Sprite = Templates.LoadAsset<Sprite>(ArtPaths.ShieldStar);
        twinkle.SortingOrder = HeroLayers.Shield + 1;
        var spin = star.AddComponent<Transforming>();
        spin._IsRotate = true;
        spin._Rotate = new Vector3(0f, 0f, 90f);
        spin._IsMove = false;

        var hamlet = shield.AddComponent<Hamlet>();
        // No alpha of its own: the tint keeps each part's opacity (the spark stays hidden until a hit).
        hamlet._NewColor = Color.Yellow.WithAlpha(0f);
        hamlet._OldColor = Color.Red.WithAlpha(0f);
        hamlet._CircleSprite = circle;
        hamlet._PointSprite = point;
        hamlet._StarSprite = twinkle;
        return hamlet;
    }

    /// <summary>The full-screen touch area, behind every other interface: a finger or the mouse anywhere steers.</summary>
    private static Toch TouchArea(Odonata.Engine.Engine engine, GameObject dragonfly, Camera camera)
    {
        var canvasObject = new GameObject(engine, "TochCanvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = -100;
        var area = new GameObject(engine, ObjectNames.Toch, canvasObject.Transform);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Odonata.Engine.UI.Image>().Color = Color.Clear;
        var click = area.AddComponent<AudioSource>();
        click.Clip = GameContent.Sound(Sfx.EmptyClick);
        click.Volume = Sfx.Find(Sfx.EmptyClick).Volume;
        var toch = area.AddComponent<Toch>();
        toch._Dragonfly = dragonfly.Transform;
        toch._Camera = camera;
        return toch;
    }

    /// <summary>The held weapon's icon and "x N" at the lower left.</summary>
    private static void RoundsDisplay(Odonata.Engine.Engine engine, Canvas? hud, Weapons weapons)
    {
        if (hud is null)
        {
            var obj = new GameObject(engine, "WeaponHud");
            obj.AddComponent<RectTransform>();
            hud = obj.AddComponent<Canvas>();
            hud.SortingOrder = 5;
        }
        var ui = new UIFactory(engine);
        var icon = ui.Image(hud.Transform, "BulletsImg", new Vector2(110f, 110f), Color.White);
        icon.RaycastTarget = false;
        Corner(icon.RectTransform, new Vector2(90f, 95f));
        var text = ui.Text(hud.Transform, "BulletsText", "x 0", 60f, new Vector2(260f, 90f), TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        text.Bold = true;
        text.Role = TextRole.Display;
        text.Outline = true;
        Corner(text.RectTransform, new Vector2(290f, 95f));
        weapons._BulletsImg = icon;
        weapons._BulletsText = text;
        weapons._RSprites =
        [
            Templates.LoadAsset<Sprite>(ArtPaths.UiBullets),
            Templates.LoadAsset<Sprite>(ArtPaths.UiRockets),
            Templates.LoadAsset<Sprite>(ArtPaths.UiShells),
            Templates.LoadAsset<Sprite>(ArtPaths.UiNapalm),
        ];
        // Hidden until a weapon with rounds is mounted.
        icon.Enabled = false;
        text.Enabled = false;
    }

    private static void Corner(RectTransform rect, Vector2 fromBottomLeft)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = fromBottomLeft;
    }
}
