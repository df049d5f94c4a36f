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
using Odonata.Game.Environment;
using P = Odonata.Game.Content.Art.SwampRockBossPainter;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The first three bosses' templates with the children their routines count on, what they shoot,
/// the frog's tongue, the bat's ray and the frog's pond that level 4 scrolls in before the fight.
/// </summary>
public static class SwampRockBossResources
{
    /// <summary>The tongue's lash: a heavy hit, as the laser's arc is.</summary>
    public const int TongueDemage = 6;

    /// <summary>How far up its root the pond's picture sits: placed above the view 35 s before the end, it scrolls 7 units and stops under the frog's spots.</summary>
    public const float PondRise = 3.4f;

    /// <summary>The pond is painted for a small pool; the frog's three spots want it this much larger.</summary>
    public const float PondScale = 1.4f;

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        t.Register(P.SingleShot, () => Shot(engine, P.SingleShot, 0.11f)).Recycles = true;
        t.Register(P.TwinShot, () => Shot(engine, P.TwinShot, 0.08f)).Recycles = true;
        t.Register(P.Spit, () => Shot(engine, P.Spit, 0.08f)).Recycles = true;
        t.Register(P.Tongue, () => Tongue(engine));
        t.Register(P.Ray, () => Ray(engine));
        t.Register(P.Boss1, () => Beetle(engine));
        // Made with the first frog: its frames may still be being painted while the first scene shows.
        var frog = new Lazy<AnimatorController>(() => FrogController(engine), LazyThreadSafetyMode.None);
        t.Register(P.Boss2, () => Frog(engine, frog.Value));
        t.Register(P.Boss3, () => Bat(engine));
        t.Register(ResourcePaths.Objects.Boss2Splash, () => Pond(engine));
    }

    private static Sprite? SpriteAt(string path) => Templates.LoadAsset<Sprite>(path);

    private static void Kinematic(GameObject obj)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
    }

    private static void Circle(GameObject obj, float radius)
    {
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = radius;
    }

    private static AudioSource Sound(GameObject obj, string name, bool playOnAwake = false)
    {
        var source = obj.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(name);
        source.Volume = Sfx.Find(name).Volume;
        source.PlayOnAwake = playOnAwake;
        return source;
    }

    private static GameObject Point(Odonata.Engine.Engine engine, string name, Transform parent, Vector2 at)
    {
        var obj = new GameObject(engine, name, parent);
        obj.Transform.LocalPosition = new Vector3(at, 0f);
        return obj;
    }

    /// <summary>A painted picture in a loop of its frames; painted head up, so turned over: an enemy's front is its local down side.</summary>
    private static SpriteRenderer Animated(Odonata.Engine.Engine engine, GameObject obj, string art, int order)
    {
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(art + ArtLibrary.FramesSuffix);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = frames is { Count: > 0 } ? frames[0] : SpriteAt(art);
        renderer.FlipY = true;
        renderer.SortingOrder = order;
        if (frames is { Count: > 1 })
        {
            var beat = obj.AddComponent<FlipBook>();
            beat.PhaseByInstance = true;
            beat.Frames = frames;
            beat.FramesPerSecond = engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath)?.FramesPerSecond(art) is > 0f and var fps ? fps : 8f;
            beat.Target = renderer;
        }
        return renderer;
    }

    private static void Shadow(Odonata.Engine.Engine engine, Transform parent, string art, Vector2 offset)
    {
        var shadow = new GameObject(engine, "Shadow", parent);
        shadow.Transform.LocalPosition = new Vector3(offset, 0.1f);
        var r = shadow.AddComponent<SpriteRenderer>();
        r.Sprite = engine.Templates.LoadAsset<Sprite>(art + ArtLibrary.ShadowSuffix);
        r.FlipY = true;
        r.SortingOrder = EnemyLayers.Shadow;
    }

    // --- shots ---

    private static GameObject Shot(Odonata.Engine.Engine engine, string path, float radius)
    {
        var obj = new GameObject(engine, path[(path.LastIndexOf('/') + 1)..]) { Tag = Tags.BagBulet };
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(path);
        sprite.SortingOrder = HeroLayers.Projectile;
        Kinematic(obj);
        Circle(obj, radius);
        // The boss sets damage, speed and wave on every shot.
        obj.AddComponent<EnemyBulet>();
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.All;
        AssistArt.Outline(obj, engine);
        return obj;
    }

    /// <summary>The tongue: a strip one unit long that the frog stretches; its whole length hurts, tagged "Demage".</summary>
    private static GameObject Tongue(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Yazk") { Tag = Tags.Demage };
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(P.Tongue);
        sprite.SortingOrder = EnemyLayers.Enemy - 1;
        Kinematic(obj);
        var strip = obj.AddComponent<BoxCollider2D>();
        strip.IsTrigger = true;
        strip.Size = new Vector2(0.16f, 1f);
        obj.AddComponent<DemageEnemy>()._Demage = TongueDemage;
        return obj;
    }

    /// <summary>The bat's ray: grows out of nothing as it flies, its shadow its first child, tagged "Ray".</summary>
    private static GameObject Ray(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "MouseRay") { Tag = Tags.Ray };
        var shadow = new GameObject(engine, "Shadow", obj.Transform);
        var shade = shadow.AddComponent<SpriteRenderer>();
        shade.Sprite = engine.Templates.LoadAsset<Sprite>(P.Ray + ArtLibrary.ShadowSuffix);
        shade.SortingOrder = EnemyLayers.Shadow;
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = SpriteAt(P.Ray);
        sprite.SortingOrder = HeroLayers.Projectile;
        sprite.Blend = BlendMode.Additive;
        Kinematic(obj);
        // The bright bow, which grows with the ray.
        var arc = obj.AddComponent<BoxCollider2D>();
        arc.IsTrigger = true;
        arc.Size = new Vector2(0.8f, 0.3f);
        arc.Offset = new Vector2(0f, -0.12f);
        obj.AddComponent<MouseRay>();
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.All;
        return obj;
    }

    // --- the giant beetle ---

    /// <summary>Children: 0 the single shot's muzzle under the jaws, 1 and 2 the twin muzzles at the shoulders, 3 the shadow.</summary>
    private static GameObject Beetle(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Boss1") { Tag = Tags.Enemy };
        Animated(engine, obj, P.Boss1, EnemyLayers.Enemy);
        Point(engine, "Muzzle", obj.Transform, new Vector2(0f, -0.78f));
        Point(engine, "MuzzleLeft", obj.Transform, new Vector2(-0.42f, -0.45f));
        Point(engine, "MuzzleRight", obj.Transform, new Vector2(0.42f, -0.45f));
        Shadow(engine, obj.Transform, P.Boss1, Style.ShadowOffset);
        Kinematic(obj);
        Circle(obj, 0.62f);
        Sound(obj, Sfx.BossRoar, playOnAwake: true);
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss1;
        return obj;
    }

    // --- the frog ---

    /// <summary>
    /// Sitting it breathes slowly; turning ("move") its toes work and its throat pumps; "disapp"
    /// takes it under, "app" brings it up again.
    /// </summary>
    private static AnimatorController FrogController(Odonata.Engine.Engine engine)
    {
        var controller = new AnimatorController("Boss2");
        controller.AddBool("move");
        controller.AddTrigger("disapp");
        controller.AddTrigger("app");
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(P.Boss2 + ArtLibrary.FramesSuffix)?.ToArray() ?? [];
        static void Show(SpriteRenderer r, Sprite s) => r.Sprite = s;
        var sit = controller.AddState("Sit", frames.Length > 0 ? AnimationClip.Frames<SpriteRenderer, Sprite>("Body/Sprite", Show, frames, 2.5f, loop: true, "Breathe") : null);
        var turn = controller.AddState("Turn", frames.Length > 0 ? AnimationClip.Frames<SpriteRenderer, Sprite>("Body/Sprite", Show, frames, 9f, loop: true, "Pump") : null);
        var dive = controller.AddState("Dive", new AnimationClip("Dive", 0.35f).LocalScale("Body", Interpolation.Linear,
            (0f, Vector3.One), (0.12f, new Vector3(1.08f, 1.08f, 1f)), (0.35f, new Vector3(0.02f, 0.02f, 1f))));
        var rise = controller.AddState("Rise", new AnimationClip("Rise", 0.4f).LocalScale("Body", Interpolation.Linear,
            (0f, new Vector3(0.02f, 0.02f, 1f)), (0.28f, new Vector3(1.1f, 1.1f, 1f)), (0.4f, Vector3.One)));
        controller.DefaultState = sit;
        controller.AnyState.TransitionTo(dive).When("disapp");
        controller.AnyState.TransitionTo(rise).When("app");
        rise.TransitionTo(sit).ExitAt(1f);
        sit.TransitionTo(turn).When("move");
        turn.TransitionTo(sit).WhenNot("move");
        return controller;
    }

    /// <summary>
    /// Children: 0 the body (its first child the sprite that flashes, then its shadow), 1 the mouth,
    /// 2 and 3 the splash and the ring of ripples of a dive. Sounds: the splash, then the tongue.
    /// </summary>
    private static GameObject Frog(Odonata.Engine.Engine engine, AnimatorController controller)
    {
        var obj = new GameObject(engine, "Boss2") { Tag = Tags.Enemy };
        var body = new GameObject(engine, "Body", obj.Transform);
        var sprite = new GameObject(engine, "Sprite", body.Transform);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteAt(P.Boss2);
        renderer.FlipY = true;
        renderer.SortingOrder = EnemyLayers.Enemy;
        // Sitting in the water its shadow is short.
        Shadow(engine, body.Transform, P.Boss2, new Vector2(0.07f, -0.03f));
        Point(engine, "Mouth", obj.Transform, new Vector2(0f, -0.95f));
        var look = engine.Templates.LoadAsset<EffectLook>(ResourcePaths.Exp.FugasExp);
        SplashEffect(engine, obj.Transform, "Splash", look?.Emitters.FirstOrDefault(e => e.Name == "Splash"), 1.3f);
        SplashEffect(engine, obj.Transform, "Ripples", look?.Emitters.FirstOrDefault(e => e.Name == "Shock"), 1f);
        Kinematic(obj);
        Circle(obj, 0.75f);
        Sound(obj, Sfx.FrogSplash);
        Sound(obj, Sfx.FrogTongue);
        obj.AddComponent<Animator>().Controller = controller;
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss2;
        return obj;
    }

    private static void SplashEffect(Odonata.Engine.Engine engine, Transform parent, string name, EmitterLook? look, float size)
    {
        var obj = new GameObject(engine, name, parent);
        var system = obj.AddComponent<ParticleSystem>();
        look?.With(size, new Color(0.8f, 0.95f, 0.85f, 0.9f)).ApplyTo(system);
        system.PlayOnAwake = false;
        system.SortingOrder = EnemyLayers.Enemy + 1;
    }

    private static EmitterLook With(this EmitterLook look, float size, Color colour) => look with
    {
        StartColor = colour,
        StartSize = new FloatRange(look.StartSize.Min * size, look.StartSize.Max * size),
        Space = SimulationSpace.World,
    };

    // --- the leader of the rocks ---

    /// <summary>Children: 0 the ray's muzzle at the mouth, 1 and 2 the twin muzzles at the wrists, 3 the shadow. Sounds: the roar, then the rays.</summary>
    private static GameObject Bat(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Boss3") { Tag = Tags.Enemy };
        Animated(engine, obj, P.Boss3, EnemyLayers.Enemy);
        Point(engine, "RayMuzzle", obj.Transform, new Vector2(0f, -0.62f));
        Point(engine, "MuzzleLeft", obj.Transform, new Vector2(-0.55f, -0.38f));
        Point(engine, "MuzzleRight", obj.Transform, new Vector2(0.55f, -0.38f));
        Shadow(engine, obj.Transform, P.Boss3, Style.ShadowOffset);
        Kinematic(obj);
        // Body and wings: a shot into the membrane tells as well as one into the fur.
        var wings = obj.AddComponent<BoxCollider2D>();
        wings.IsTrigger = true;
        wings.Size = new Vector2(2f, 0.75f);
        Sound(obj, Sfx.BossRoar, playOnAwake: true);
        Sound(obj, Sfx.BatRay);
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.Boss3;
        return obj;
    }

    // --- the frog's pond ---

    /// <summary>
    /// Level 4's pond, placed like a delivery point but never switched on: it scrolls with the
    /// ground and stops with it, its picture lifted so that it comes to rest under the frog's spots.
    /// </summary>
    private static GameObject Pond(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Boss2Splash");
        var picture = new GameObject(engine, "Pond", obj.Transform);
        picture.Transform.LocalPosition = new Vector3(0f, PondRise, 0f);
        picture.Transform.LocalScale = new Vector3(PondScale, PondScale, 1f);
        var r = picture.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteAt(ResourcePaths.Objects.Boss2Splash);
        r.SortingOrder = EnvironmentResources.SceneryOrder - 2;
        var scroll = obj.AddComponent<Transforming>();
        scroll._IsMove = true;
        scroll._Speed = EnvironmentResources.GroundSpeed;
        return obj;
    }
}
