using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Enemies;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The templates of the last three bosses and of the scarab's heavy attack: the leader of the sands
/// "Enemys/Boss4", the giant hornet "Enemys/Boss5", the leader of the river "Enemys/Boss6", the
/// slam's dust "Bullets/BossImpact" and its ring of shards "Bullets/BossImpactBullet". The child
/// order of each boss is what its routines count on.
/// </summary>
public static class LastBossResources
{
    public const string Boss4Path = ResourcePaths.Enemys.Boss4;
    public const string Boss5Path = ResourcePaths.Enemys.Boss5;
    public const string Boss6Path = ResourcePaths.Enemys.Boss6;
    public const string ImpactPath = ResourcePaths.Bullets.BossImpact;
    public const string ImpactBulletPath = ResourcePaths.Bullets.BossImpactBullet;
    public const string ShardPath = LastBossesPainter.ImpactShard;

    /// <summary>What one shard of the slam takes from the hero.</summary>
    public const int ShardDemage = 3;

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        t.Register(Boss4Path, () => Scarab(engine));
        t.Register(Boss5Path, () => Hornet(engine));
        t.Register(Boss6Path, () => RiverLord(engine));
        t.Register(ImpactPath, () => Dust(engine));
        t.Register(ImpactBulletPath, () => ShardRing(engine));
        t.Register(ShardPath, () => Shard(engine)).Recycles = true;
    }

    // --- the parts every boss here has ---

    private static IReadOnlyList<Sprite> Frames(Odonata.Engine.Engine engine, string art) =>
        engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(art + ArtLibrary.FramesSuffix)
        ?? (engine.Templates.LoadAsset<Sprite>(art) is { } one ? [one] : []);

    /// <summary>The boss itself: its picture (head down, its front), a trigger circle and the enemy of its kind.</summary>
    private static (GameObject Obj, SpriteRenderer Picture) Body(Odonata.Engine.Engine engine, string name, IReadOnlyList<Sprite> frames, float radius)
    {
        var obj = new GameObject(engine, name) { Tag = Tags.Enemy };
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Sprite = frames.Count > 0 ? frames[0] : null;
        picture.FlipY = true;
        picture.SortingOrder = EnemyLayers.Enemy + 1;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = radius;
        return (obj, picture);
    }

    private static Transform Point(Odonata.Engine.Engine engine, GameObject parent, string name, Vector3 local)
    {
        var point = new GameObject(engine, name, parent.Transform).Transform;
        point.LocalPosition = local;
        return point;
    }

    private static GameObject Shadow(Odonata.Engine.Engine engine, GameObject parent, string art)
    {
        var shadow = new GameObject(engine, "Shadow", parent.Transform);
        shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset, 0.1f);
        var r = shadow.AddComponent<SpriteRenderer>();
        r.Sprite = engine.Templates.LoadAsset<Sprite>(art + ArtLibrary.ShadowSuffix);
        r.FlipY = true;
        r.SortingOrder = EnemyLayers.Shadow;
        return shadow;
    }

    private static AudioSource Voice(GameObject obj, string name, bool loop, bool playOnAwake = false)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(name);
        source.Volume = Sfx.Find(name).Volume;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    private static void Show(SpriteRenderer r, Sprite s) => r.Sprite = s;

    private static AnimationClip Flap(IReadOnlyList<Sprite> frames, int count, float fps, string name) =>
        AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, frames.Take(count).ToArray(), fps, loop: true, name);

    private static Vector3 S(float k) => new(k, k, 1f);

    // --- the leader of the sands ---

    /// <summary>
    /// Flies droning ("go"); "atack2" beats its wings hard as it aims the gun; "atack1" draws the
    /// wings in, rears up and comes down on the sand at 0.8 s, when the routine lets the impact go.
    /// </summary>
    private static AnimatorController ScarabMoves(IReadOnlyList<Sprite> frames)
    {
        var c = new AnimatorController("Boss4");
        c.AddTrigger("go");
        c.AddTrigger("atack1");
        c.AddTrigger("atack2");
        if (frames.Count == 0) return c;
        var flaps = Math.Min(InsectPainter.FlapFrames, frames.Count);
        var go = c.AddState("Go", Flap(frames, flaps, 14f, "Go"));
        var aim = c.AddState("Atack2", Flap(frames, flaps, 26f, "Atack2"));
        var landed = frames[Math.Min(LastBossesPainter.Boss4Landed, frames.Count - 1)];
        var slam = AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, [landed], 1f, loop: false, "Atack1")
            .LocalScale("", Interpolation.Smooth, (0f, S(1f)), (0.55f, S(1.1f)), (0.8f, S(0.93f)), (1f, S(1f)));
        var heavy = c.AddState("Atack1", slam);
        c.AnyState.TransitionTo(go).When("go");
        c.AnyState.TransitionTo(aim).When("atack2");
        c.AnyState.TransitionTo(heavy).When("atack1");
        c.DefaultState = go;
        return c;
    }

    /// <summary>The shadow shrinks as the scarab rears up and spreads as it lands.</summary>
    private static AnimatorController ScarabShadow()
    {
        var c = new AnimatorController("Boss4Shadow");
        c.AddTrigger("go");
        c.AddTrigger("atack1");
        c.AddTrigger("atack2");
        var still = new AnimationClip("Stay", 1f, loop: true).LocalScale("", Interpolation.Step, (0f, S(1f)));
        var go = c.AddState("Go", still);
        var aim = c.AddState("Atack2", still);
        var heavy = c.AddState("Atack1", new AnimationClip("Atack1", 1f)
            .LocalScale("", Interpolation.Smooth, (0f, S(1f)), (0.55f, S(0.82f)), (0.8f, S(1.08f)), (1f, S(1f))));
        c.AnyState.TransitionTo(go).When("go");
        c.AnyState.TransitionTo(aim).When("atack2");
        c.AnyState.TransitionTo(heavy).When("atack1");
        c.DefaultState = go;
        return c;
    }

    /// <summary>0 gun muzzle (the horn's tip), 1 shadow with its own animator, 2 where the slam lands; sounds: drone, slam.</summary>
    private static GameObject Scarab(Odonata.Engine.Engine engine)
    {
        var frames = Frames(engine, LastBossesPainter.Boss4);
        var (obj, _) = Body(engine, "Boss4", frames, 0.68f);
        Point(engine, obj, "Muzzle", new Vector3(0f, -1.02f, -0.01f));
        var shadow = Shadow(engine, obj, LastBossesPainter.Boss4);
        shadow.AddComponent<Animator>().Controller = ScarabShadow();
        Point(engine, obj, "Impact", new Vector3(0f, -0.55f, 0f));
        obj.AddComponent<Animator>().Controller = ScarabMoves(frames);
        Voice(obj, LastBossSounds.ScarabDroneLoop, loop: true);
        Voice(obj, LastBossSounds.ScarabSlam, loop: false);
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss4;
        return obj;
    }

    // --- the giant hornet ---

    /// <summary>"fly": an even wing beat; "atack": the wings a blur and the body tensed, swelling a little.</summary>
    private static AnimatorController HornetMoves(IReadOnlyList<Sprite> frames)
    {
        var c = new AnimatorController("Boss5");
        c.AddTrigger("fly");
        c.AddTrigger("atack");
        if (frames.Count == 0) return c;
        var fly = c.AddState("Fly", Flap(frames, frames.Count, 30f, "Fly").LocalScale("", Interpolation.Step, (0f, S(1f))));
        var sting = c.AddState("Atack", Flap(frames, frames.Count, 48f, "Atack")
            .LocalScale("", Interpolation.Smooth, (0f, S(1f)), (0.4f, S(1.07f)), (0.8f, S(1.07f))));
        c.AnyState.TransitionTo(fly).When("fly");
        c.AnyState.TransitionTo(sting).When("atack");
        c.DefaultState = fly;
        return c;
    }

    /// <summary>The hornet rises to aim: its shadow draws in while "atack" holds.</summary>
    private static AnimatorController HornetShadow()
    {
        var c = new AnimatorController("Boss5Shadow");
        c.AddTrigger("fly");
        c.AddTrigger("atack");
        var fly = c.AddState("Fly", new AnimationClip("Fly", 1f, loop: true).LocalScale("", Interpolation.Step, (0f, S(1f))));
        var sting = c.AddState("Atack", new AnimationClip("Atack", 0.8f)
            .LocalScale("", Interpolation.Smooth, (0f, S(1f)), (0.8f, S(0.8f))));
        c.AnyState.TransitionTo(fly).When("fly");
        c.AnyState.TransitionTo(sting).When("atack");
        c.DefaultState = fly;
        return c;
    }

    /// <summary>Venom weeping from the sting, left behind in the air as the hornet dives.</summary>
    private static EmitterLook Venom(Odonata.Engine.Engine engine) => new()
    {
        Sprite = engine.Templates.LoadAsset<Sprite>(ArtPaths.ParticleDroplet)!,
        Name = "Venom",
        StartColor = Style.Hex("#c8ff40"),
        RateOverTime = 40f,
        RateOverDistance = 6f,
        Shape = ParticleShape.Circle,
        ShapeRadius = 0.06f,
        StartSize = new FloatRange(0.08f, 0.16f),
        StartSpeed = new FloatRange(0.1f, 0.5f),
        StartLifetime = new FloatRange(0.35f, 0.6f),
        Gravity = new Vector2(0f, -0.8f),
        ColorOverLifetimeEnd = Style.Hex("#60a020").WithAlpha(0f),
        SizeOverLifetimeEnd = 0.4f,
        Blend = BlendMode.Additive,
        Looping = true,
        Duration = 1f,
        MaxParticles = 80,
        SortingOffset = 0,
    };

    /// <summary>0 gun muzzle (the jaws), 1 shadow with its own animator, 2 the sting with its venom; sounds: wings, dive.</summary>
    private static GameObject Hornet(Odonata.Engine.Engine engine)
    {
        var frames = Frames(engine, LastBossesPainter.Boss5);
        var (obj, _) = Body(engine, "Boss5", frames, 0.62f);
        Point(engine, obj, "Muzzle", new Vector3(0f, -0.88f, -0.01f));
        var shadow = Shadow(engine, obj, LastBossesPainter.Boss5);
        shadow.AddComponent<Animator>().Controller = HornetShadow();
        var sting = Point(engine, obj, "Sting", new Vector3(0f, 1.05f, -0.01f));
        if (engine.Templates.LoadAsset<Sprite>(ArtPaths.ParticleDroplet) is not null)
        {
            var venom = sting.GameObject.AddComponent<ParticleSystem>();
            Venom(engine).ApplyTo(venom);
            venom.PlayOnAwake = false;
            venom.SortingOrder = EnemyLayers.Enemy;
        }
        obj.AddComponent<Animator>().Controller = HornetMoves(frames);
        var wings = Voice(obj, LastBossSounds.HornetWingsLoop, loop: true, playOnAwake: true);
        wings.Volume = 0.5f;
        Voice(obj, LastBossSounds.HornetDiveLoop, loop: true);
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss5;
        return obj;
    }

    // --- the leader of the river ---

    /// <summary>0 its wings' whirr, 1 and 2 the wavy pair's muzzles at the jaws, 3 and 4 the straight pair's at the guns, 5 shadow.</summary>
    private static GameObject RiverLord(Odonata.Engine.Engine engine)
    {
        var frames = Frames(engine, LastBossesPainter.Boss6);
        var (obj, picture) = Body(engine, "Boss6", frames, 0.58f);
        var whirr = new GameObject(engine, "Wings", obj.Transform);
        Voice(whirr, LastBossSounds.DragonWhirrLoop, loop: true, playOnAwake: true);
        if (frames.Count > 1)
        {
            var beat = whirr.AddComponent<FlipBook>();
            beat.PhaseByInstance = true;
            beat.Frames = frames;
            beat.FramesPerSecond = 20f;
            beat.Target = picture;
        }
        // The wavy pair's shots spread outwards, so the first muzzle is on the side its shot leans to.
        Point(engine, obj, "Wavy1", new Vector3(0.3f, -0.9f, -0.01f));
        Point(engine, obj, "Wavy2", new Vector3(-0.3f, -0.9f, -0.01f));
        Point(engine, obj, "GunLeft", new Vector3(-0.13f, -0.82f, -0.01f));
        Point(engine, obj, "GunRight", new Vector3(0.13f, -0.82f, -0.01f));
        Shadow(engine, obj, LastBossesPainter.Boss6);
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss6;
        return obj;
    }

    // --- the slam ---

    /// <summary>Sand thrown up where the scarab lands: a brown cloud, grit, and a pale ring running out.</summary>
    private static GameObject Dust(Odonata.Engine.Engine engine)
    {
        var smoke = engine.Templates.LoadAsset<Sprite>(ArtPaths.ParticleSmoke);
        var chip = engine.Templates.LoadAsset<Sprite>(ArtPaths.ParticleChip);
        var ring = engine.Templates.LoadAsset<Sprite>(ArtPaths.ParticleRing);
        var emitters = new List<EmitterLook>();
        if (smoke is not null)
        {
            emitters.Add(new EmitterLook
            {
                Sprite = smoke, Name = "Dust", StartColor = Style.Hex("#c8a060").WithAlpha(0.75f), Bursts = [new ParticleBurst(0f, 26)],
                Shape = ParticleShape.Circle, ShapeRadius = 0.35f, StartSize = new FloatRange(0.5f, 0.9f), StartSpeed = new FloatRange(0.6f, 2f),
                StartLifetime = new FloatRange(0.8f, 1.4f), ColorOverLifetimeEnd = Style.Hex("#e8d0a0").WithAlpha(0f), SizeOverLifetimeEnd = 2f,
                MaxParticles = 26, SortingOffset = 0,
            });
        }
        if (chip is not null)
        {
            emitters.Add(new EmitterLook
            {
                Sprite = chip, Name = "Grit", StartColor = Style.Hex("#8a5a2a"), Bursts = [new ParticleBurst(0f, 30)], ShapeRadius = 0.2f,
                StartSize = new FloatRange(0.06f, 0.14f), StartSpeed = new FloatRange(1.5f, 3.5f), StartLifetime = new FloatRange(0.4f, 0.8f),
                Gravity = new Vector2(0f, -3f), ColorOverLifetimeEnd = Style.Hex("#8a5a2a").WithAlpha(0f), MaxParticles = 30, SortingOffset = 1,
            });
        }
        if (ring is not null)
        {
            emitters.Add(new EmitterLook
            {
                Sprite = ring, Name = "Shock", StartColor = new Color(1f, 0.9f, 0.7f, 0.85f), Bursts = [new ParticleBurst(0f, 1)], Shape = ParticleShape.Point,
                StartSize = 0.6f, StartSpeed = 0f, StartLifetime = 0.5f, ColorOverLifetimeEnd = new Color(1f, 0.9f, 0.7f, 0f), SizeOverLifetimeEnd = 7f,
                Blend = BlendMode.Additive, MaxParticles = 1, SortingOffset = 2,
            });
        }
        var look = new EffectLook(ImpactPath, emitters);
        var obj = look.Instantiate(engine, Vector3.Zero, null, EnemyLayers.Shadow + 1);
        obj.Name = "BossImpact";
        GameObject.Destroy(obj, look.Lifetime + 0.1f);
        return obj;
    }

    /// <summary>The ring of shards the slam throws out, every way at once.</summary>
    private static GameObject ShardRing(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "BossImpactBullet");
        obj.AddComponent<ImpactShards>()._Shard = ShardPath;
        return obj;
    }

    private static GameObject Shard(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "BossImpactShard") { Tag = Tags.BagBulet };
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = engine.Templates.LoadAsset<Sprite>(LastBossesPainter.ImpactShard);
        sprite.SortingOrder = HeroLayers.Projectile;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.08f;
        circle.IsTrigger = true;
        obj.AddComponent<EnemyBulet>()._Demage = ShardDemage;
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.All;
        AssistArt.Outline(obj, engine);
        return obj;
    }
}
