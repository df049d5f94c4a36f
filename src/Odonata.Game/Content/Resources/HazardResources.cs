using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// Enemy projectiles and hazards: the beetles', bees' and towers' shots, the laser gate, the hero's
/// napalm, and the bursts they and the boss's last explosion name. The big blast
/// (ResourcePaths.Exp.ExpRocketBig) is built here too: it carries the damaging circle and the fire left burning.
/// </summary>
public static class HazardResources
{
    /// <summary>Gate damage on each crossing of its arc: a heavy hit, shield or not.</summary>
    public const int LaserDemage = 6;

    /// <summary>What a shot hurts when its enemy does not say otherwise.</summary>
    private static readonly (string Path, int Demage, float Radius)[] Shots =
    [
        (ResourcePaths.Bullets.BagBulet, 5, 0.09f),
        (ResourcePaths.Bullets.BeeBulet, 3, 0.07f),
        (ResourcePaths.Bullets.TowerBulletS, 5, 0.08f),
    ];

    private static readonly (string Path, string? Sound)[] Bursts =
    [
        (ResourcePaths.Exp.ExplodeBoss1, Sfx.BigExplosion),
        (ResourcePaths.Exp.ExplodeBig, Sfx.BigExplosion),
        (ResourcePaths.Exp.WoodExplode, Sfx.SmallExplosion),
    ];

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        // Shots and plain bursts are many and short-lived: kept and handed out again.
        foreach (var (path, demage, radius) in Shots) t.Register(path, () => Shot(engine, path, demage, radius)).Recycles = true;
        foreach (var (path, sound) in Bursts) t.Register(path, () => Burst(engine, path, sound)).Recycles = true;
        // Replaces the plain burst of the hero's resources: the big rockets' and shells' blast hurts what it reaches.
        t.Register(ResourcePaths.Exp.ExpRocketBig, () => Blast(engine));
        t.Register(ResourcePaths.Exp.FugasExp, () => MineBlast(engine));
        t.Register(ResourcePaths.Exp.BossBigExp, () => BossBlast(engine));

        // Made with the first gate: its frames may still be being painted while the first scene shows.
        var emitter = new Lazy<AnimatorController>(() => EmitterController(engine), LazyThreadSafetyMode.None);
        t.Register(ArtPaths.Laser, () => LaserGate(engine, emitter.Value));
        t.Register(ResourcePaths.Bullets.Napalm, () => NapalmShot(engine));
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static Sprite? SpriteAt(string path) => Templates.LoadAsset<Sprite>(path);

    private static void Body(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
    }

    private static AudioSource Sound(GameObject obj, string name, bool loop = false, bool playOnAwake = false)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(name);
        source.Volume = Sfx.Find(name).Volume;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    private static GameObject Shot(Odonata.Engine.Engine engine, string path, int demage, float radius)
    {
        var obj = new GameObject(engine, LastPart(path)) { Tag = Tags.BagBulet };
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(path);
        sprite.SortingOrder = HeroLayers.Projectile;
        Body(obj);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        obj.AddComponent<EnemyBulet>()._Demage = demage;
        // Shots aimed at the hero may leave by any side.
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.All;
        AssistArt.Outline(obj, engine);
        return obj;
    }

    /// <summary>A one-shot burst that removes itself once its particles and its sound are over (or after <paramref name="atLeast"/>).</summary>
    private static GameObject Burst(Odonata.Engine.Engine engine, string path, string? sound, float atLeast = 0f)
    {
        if (engine.Templates.LoadAsset<EffectLook>(path) is not { } look) return new GameObject(engine, LastPart(path));
        var obj = look.Instantiate(engine, Vector3.Zero, null, HeroLayers.Effect);
        var heard = 0.0;
        if (sound is not null && GameContent.Sound(sound) is { } clip)
        {
            Sound(obj, sound, playOnAwake: true);
            heard = clip.Length;
        }
        GameObject.Destroy(obj, MathF.Max(atLeast, MathF.Max(look.Lifetime, (float)heard)) + 0.1f);
        return obj;
    }

    /// <summary>The big blast: the burst, a circle that hurts for its first fifth of a second, and a fire that flickers on for a few.</summary>
    private static GameObject Blast(Odonata.Engine.Engine engine)
    {
        var obj = Burst(engine, ResourcePaths.Exp.ExpRocketBig, Sfx.BigExplosion, atLeast: 9f);
        obj.Tag = Tags.Explode;
        Body(obj);
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = 0.05f;
        var blast = obj.AddComponent<Explode>();
        blast._Radius = 1f;
        blast._Speed = 5f;
        blast._Demage = 10;

        if (engine.Templates.LoadAsset<EffectLook>(ArtPaths.NapalmFire) is { } fire)
        {
            var flame = new GameObject(engine, "Fire", obj.Transform);
            var system = flame.AddComponent<ParticleSystem>();
            (fire.Emitters[0] with
            {
                Name = "Fire", BoxSize = new Vector2(0.25f, 0.08f), RateOverTime = 36f, StartSize = new FloatRange(0.14f, 0.3f),
                StartLifetime = new FloatRange(0.25f, 0.5f), MaxParticles = 60,
            }).ApplyTo(system);
            system.SortingOrder = HeroLayers.Effect - 1;
            var flicker = flame.AddComponent<FIreFX>();
            flicker._Xrange = 0.3f;
            flicker._Yrange = 0.2f;
        }
        return obj;
    }

    /// <summary>A boss going down: its great burst, and the chains of smaller ones that follow it for a couple of seconds.</summary>
    private static GameObject BossBlast(Odonata.Engine.Engine engine)
    {
        // The chains last up to 2.5 s and stop with their object.
        var obj = Burst(engine, ResourcePaths.Exp.BossBigExp, Sfx.BossExplosion, atLeast: 3f);
        obj.AddComponent<FInalBossExp>();
        return obj;
    }

    /// <summary>A mine going off: its burst, and the charge it carries leaping as an arc through the enemies on screen.</summary>
    private static GameObject MineBlast(Odonata.Engine.Engine engine)
    {
        // Long enough for an arc through a full sky; an arc that finds nobody simply goes with the burst.
        var obj = Burst(engine, ResourcePaths.Exp.FugasExp, Sfx.MineExplosion, atLeast: 12f);
        var arc = new GameObject(engine, "ElectricArc", obj.Transform);
        var line = arc.AddComponent<LineRenderer>();
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 1.28f;
        line.Width = 0.26f;
        line.Blend = BlendMode.Additive;
        line.SortingOrder = HeroLayers.Effect + 5;
        line.Enabled = false;
        var centr = new GameObject(engine, "Centr", arc.Transform).Transform;
        var point = new GameObject(engine, "Point", arc.Transform).Transform;
        var sparks = arc.AddComponent<ElectricArc>();
        sparks._Centr = centr;
        sparks._Point = point;
        if (Templates.LoadAsset<Texture>(ArtPaths.LaserBeam) is { } bolt) sparks._Textures.Add(bolt);
        if (Templates.LoadAsset<Texture>(HazardPaths.ArcBolt) is { } fork) sparks._Textures.Add(fork);
        return obj;
    }

    // --- the laser gate ---

    /// <summary>An emitter's lamps light one by one through the countdown and stay lit while the arc burns.</summary>
    private static AnimatorController EmitterController(Odonata.Engine.Engine engine)
    {
        var controller = new AnimatorController("LaserEmitter");
        controller.AddTrigger("fire");
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(ArtPaths.Laser + ArtLibrary.FramesSuffix);
        var idle = controller.AddState("Idle");
        controller.DefaultState = idle;
        if (frames is not { Count: > 0 }) return controller;
        Sprite At(int i) => frames[Math.Min(i, frames.Count - 1)];
        // Frame k shows k lamps; six seconds of countdown, one of arc.
        Sprite[] steps = [At(0), At(1), At(1), At(2), At(2), At(3), At(3)];
        var fire = controller.AddState("Fire", AnimationClip.Frames<SpriteRenderer, Sprite>("", static (r, s) => r.Sprite = s, steps, 1f, loop: false, "Countdown"));
        controller.AnyState.TransitionTo(fire).When("fire");
        fire.TransitionTo(idle).ExitAt(1f);
        idle.Clip = AnimationClip.Frames<SpriteRenderer, Sprite>("", static (r, s) => r.Sprite = s, [At(0)], 1f, loop: true, "Dark");
        return controller;
    }

    private static GameObject Emitter(Odonata.Engine.Engine engine, string name, Transform parent, string art, AnimatorController controller, bool right)
    {
        var obj = new GameObject(engine, name, parent);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(art);
        sprite.SortingOrder = HeroLayers.Hero + 5;
        // The right emitter is painted as its own mirror; its lamps share the left one's frames, turned.
        if (right)
        {
            sprite.FlipX = true;
        }
        if (Templates.LoadAsset<Sprite>(art + ArtLibrary.ShadowSuffix) is { } shade)
        {
            var shadow = new GameObject(engine, "Shadow", obj.Transform);
            shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset, 0.1f);
            var s = shadow.AddComponent<SpriteRenderer>();
            s.Sprite = shade;
            s.FlipX = right;
            s.SortingOrder = HeroLayers.Shadow;
        }
        obj.AddComponent<Animator>().Controller = controller;
        return obj;
    }

    private static GameObject LaserGate(Odonata.Engine.Engine engine, AnimatorController controller)
    {
        var gate = new GameObject(engine, ObjectNames.Laser) { Tag = Tags.Demage };
        Emitter(engine, "BoxLeft", gate.Transform, ArtPaths.Laser, controller, right: false);
        Emitter(engine, "BoxRight", gate.Transform, ArtPaths.Laser, controller, right: true);

        Sound(gate, Sfx.LaserBeep);
        Sound(gate, Sfx.LaserCrackleLoop, loop: true);
        Sound(gate, Sfx.MotorHumLoop, loop: true);

        var line = gate.AddComponent<LineRenderer>();
        line.Texture = Templates.LoadAsset<Texture>(ArtPaths.LaserBeam);
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 1.28f;
        line.Width = 0.32f;
        line.SortingOrder = HeroLayers.Hero + 4;
        line.Blend = BlendMode.Additive;
        line.Enabled = false;

        Body(gate);
        var area = gate.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        // The arc itself: between the emitters' lenses, as thick as it jitters.
        area.Size = new Vector2(Camera.DefaultViewWidth - 0.8f, 0.36f);
        area.Enabled = false;
        gate.AddComponent<DemageEnemy>()._Demage = LaserDemage;
        gate.AddComponent<LaserBox>();
        return gate;
    }

    // --- napalm ---

    private static GameObject NapalmShot(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Napalm");
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(ResourcePaths.Bullets.Napalm);
        sprite.SortingOrder = HeroLayers.Projectile;
        Sound(obj, Sfx.NapalmWhoosh, playOnAwake: true);
        Body(obj);

        var fire = engine.Templates.LoadAsset<EffectLook>(ArtPaths.NapalmFire);
        Wall(engine, obj.Transform, "LeftFire", fire);
        Wall(engine, obj.Transform, "RightFire", fire);

        var trace = new GameObject(engine, "Trace", obj.Transform);
        trace.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        var trail = trace.AddComponent<ParticleSystem>();
        if (engine.Templates.LoadAsset<EffectLook>(ArtPaths.NapalmTrace) is { } look) look.Emitters[0].ApplyTo(trail);
        trail.PlayOnAwake = false;
        trail.SortingOrder = HeroLayers.Projectile - 1;

        obj.AddComponent<Napalm>();
        return obj;
    }

    /// <summary>One wall of fire: flames over a box as wide as its shape scale, and the area that burns, tagged "Napalm".</summary>
    private static void Wall(Odonata.Engine.Engine engine, Transform parent, string name, EffectLook? look)
    {
        var wall = new GameObject(engine, name, parent) { Tag = Tags.Napalm };
        var flames = wall.AddComponent<ParticleSystem>();
        if (look is not null)
        {
            // Painted over, not added: a whole wall of added flame washes out to yellow on bright ground.
            (look.Emitters[0] with { BoxSize = Vector2.One, RateOverTime = 30f, MaxParticles = 400, StartColor = Style.Hex("#ff7a1a").WithAlpha(0.85f), Blend = BlendMode.Alpha }).ApplyTo(flames);
            if (look.Emitters.Count > 1)
            {
                var smoke = new GameObject(engine, "Smoke", wall.Transform);
                var s = smoke.AddComponent<ParticleSystem>();
                look.Emitters[1].ApplyTo(s);
                s.SortingOrder = HeroLayers.Projectile + 1;
            }
        }
        flames.ShapeScale = new Vector2(0.1f, 0.1f);
        flames.SortingOrder = HeroLayers.Projectile + 2;
        var box = wall.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.1f, 0.1f);
    }
}
