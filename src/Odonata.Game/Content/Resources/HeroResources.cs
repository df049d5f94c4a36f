using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Effects;
using Odonata.Game.Hero;

namespace Odonata.Game.Content.Resources;

/// <summary>Draw order of the hero's things: shadows on the ground, shots under the hero, the shield over it, bursts on top.</summary>
public static class HeroLayers
{
    public const int Shadow = 40;
    public const int Projectile = 45;
    public const int Hero = 50;
    public const int Weapon = 51;
    public const int Shield = 52;
    public const int Effect = 60;
    public const int Hint = 70;
}

/// <summary>
/// The hero's templates: its bullets, rockets and shells with the bursts they name, the muzzle flash,
/// the weapon models with their fire points, and the level 2 tap hint.
/// </summary>
public static class HeroResources
{
    /// <summary>The bursts and the flash the hero's shots name, with the sound each makes.</summary>
    private static readonly (string Path, string? Sound)[] Bursts =
    [
        (ResourcePaths.Exp.Fire, Sfx.RocketLaunch),
        (ResourcePaths.Exp.ExplodeSmall, Sfx.SmallExplosion),
        (ResourcePaths.Exp.ExpRocketBig, Sfx.BigExplosion),
        (ResourcePaths.Exp.ExpBullet, Sfx.Hit),
        (ResourcePaths.Exp.ExpCatM, Sfx.SmallExplosion),
    ];

    /// <summary>Each model's fire points, children 0 (and 1) in that order: the muzzles of its painted barrels.</summary>
    private static readonly (string Path, Vector2[] Points)[] Models =
    [
        (ResourcePaths.Weapons.DobleBullet, [new(-0.1f, 0.17f), new(0.1f, 0.17f)]),
        (ResourcePaths.Weapons.DobleRocket, [new(-0.12f, 0.16f), new(0.12f, 0.16f)]),
        (ResourcePaths.Weapons.Catapult, [new(0f, 0.15f)]),
        (ResourcePaths.Weapons.RocketBig, [new(0f, 0.2f)]),
        (ResourcePaths.Weapons.RocketBigX, [new(0f, 0.2f)]),
        (ResourcePaths.Weapons.Napalm, [new(0f, 0.2f)]),
    ];

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        foreach (var (path, sound) in Bursts)
        {
            // Hit bursts and the primary fire come and go many times a second: kept and handed out again.
            var burst = t.Register(path, () => Burst(engine, path, sound));
            burst.Recycles = path != ResourcePaths.Exp.Fire;
        }

        t.Register(ResourcePaths.Bullets.BuletSimple, () => SimpleBullet(engine)).Recycles = true;
        t.Register(ResourcePaths.Bullets.HeroBullet, () => Projectile(engine, ResourcePaths.Bullets.HeroBullet, RocketType.Bullet, 0.06f));
        t.Register(ResourcePaths.Bullets.HeroRocket, () => Projectile(engine, ResourcePaths.Bullets.HeroRocket, RocketType.Simple, 0.08f));
        t.Register(ResourcePaths.Bullets.HeroRocketB, () => Projectile(engine, ResourcePaths.Bullets.HeroRocketB, RocketType.Circle, 0.12f));
        t.Register(ResourcePaths.Bullets.CatBullet, () => Projectile(engine, ResourcePaths.Bullets.CatBullet, RocketType.Catapult, 0.09f, shadow: true));
        t.Register(ResourcePaths.Bullets.CatBulletSmall, () => Projectile(engine, ResourcePaths.Bullets.CatBulletSmall, RocketType.CatapultSmall, 0.06f, shadow: true));

        var recoil = Recoil();
        foreach (var (path, points) in Models) t.Register(path, () => Model(engine, path, points, recoil));
        t.Register(ResourcePaths.Weapons.Help, () => TapHint(engine));
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static Sprite? SpriteAt(string path) => Templates.LoadAsset<Sprite>(path);

    private static GameObject Burst(Odonata.Engine.Engine engine, string path, string? sound)
    {
        if (engine.Templates.LoadAsset<EffectLook>(path) is not { } look) return new GameObject(engine, LastPart(path));
        var obj = look.Instantiate(engine, Vector3.Zero, null, HeroLayers.Effect);
        if (sound is not null && GameContent.Sound(sound) is { } clip)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = Sfx.Find(sound).Volume;
            source.PlayOnAwake = true;
        }
        // A burst removes itself once its last particle and its sound are over.
        var heard = sound is null ? 0.0 : GameContent.Sound(sound)?.Length ?? 0.0;
        var seconds = MathF.Max(look.Lifetime, (float)heard);
        GameObject.Destroy(obj, seconds + 0.1f);
        return obj;
    }

    /// <summary>A transform-driven body: shots are moved by their code, and need one side with a body to meet anything.</summary>
    private static void Body(GameObject obj, float radius)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
    }

    private static GameObject SimpleBullet(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "BuletSimple") { Tag = Tags.Bullet };
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(ResourcePaths.Bullets.BuletSimple);
        sprite.SortingOrder = HeroLayers.Projectile;
        Body(obj, 0.05f);
        obj.AddComponent<Bulet>()._BuletType = BuletType.Simple;
        return obj;
    }

    private static GameObject Projectile(Odonata.Engine.Engine engine, string path, RocketType type, float radius, bool shadow = false)
    {
        var obj = new GameObject(engine, LastPart(path)) { Tag = Tags.Rocket };
        if (shadow)
        {
            // Child 0: the lob moves it out and back as the shell climbs and falls.
            var s = new GameObject(engine, "Shadow", obj.Transform);
            s.Transform.LocalPosition = new Vector3(0.175f, 0.015f, 0.3f);
            var shade = s.AddComponent<SpriteRenderer>();
            shade.Sprite = SpriteAt(path + ArtLibrary.ShadowSuffix);
            shade.SortingOrder = HeroLayers.Shadow;
        }
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(path);
        // The shot's up axis points back along its path, so its picture is turned end for end.
        sprite.FlipX = true;
        sprite.FlipY = true;
        sprite.SortingOrder = HeroLayers.Projectile;
        Body(obj, radius);
        obj.AddComponent<HeroRocket>()._RType = type;
        return obj;
    }

    /// <summary>The model kicks back a little on each shot.</summary>
    private static AnimatorController Recoil()
    {
        var controller = new AnimatorController("WeaponRecoil");
        controller.AddTrigger("fire");
        var idle = controller.AddState("Idle");
        var clip = new AnimationClip("Recoil", 0.14f)
            .LocalPosition("Body", Interpolation.Linear, (0f, Vector3.Zero), (0.03f, new Vector3(0f, -0.045f, 0f)), (0.14f, Vector3.Zero));
        var fire = controller.AddState("Fire", clip);
        var shot = controller.AnyState.TransitionTo(fire).When("fire");
        shot.CanTransitionToSelf = true;
        fire.TransitionTo(idle).ExitAt(1f);
        controller.DefaultState = idle;
        return controller;
    }

    private static GameObject Model(Odonata.Engine.Engine engine, string path, Vector2[] points, AnimatorController recoil)
    {
        var obj = new GameObject(engine, LastPart(path));
        for (var i = 0; i < points.Length; i++)
        {
            var point = new GameObject(engine, "FirePoint" + i, obj.Transform);
            point.Transform.LocalPosition = new Vector3(points[i], 0f);
        }
        var body = new GameObject(engine, "Body", obj.Transform);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(path);
        sprite.SortingOrder = HeroLayers.Weapon;
        obj.AddComponent<Animator>().Controller = recoil;
        return obj;
    }

    /// <summary>"Tap here": shown over the hero for the first seconds of level 2, then it fades away.</summary>
    private static GameObject TapHint(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Help");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(ResourcePaths.Weapons.Help);
        sprite.SortingOrder = HeroLayers.Hint;
        var fade = obj.AddComponent<Fade>();
        fade._TypeUI = Fade.TypeUI.Sprite;
        fade._TypeFade = Fade.TypeEffect.FadeOut;
        fade._OnEnable = false;
        fade._Delay = 6f;
        fade._TimeFaidOut = 0.1f;
        GameObject.Destroy(obj, 7f);
        return obj;
    }
}
