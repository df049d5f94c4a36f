using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Enemies;
using Odonata.Game.Effects;

namespace Odonata.Game.Content.Resources;

/// <summary>Draw order of the enemies: their shadows on the ground under the hero's, the enemies over their own shots.</summary>
public static class EnemyLayers
{
    public const int Shadow = 39;
    public const int Enemy = 47;

    /// <summary>The tower beetle stands on its tower, in the scenery's layer (-50), with its shadow on the platform.</summary>
    public const int TowerShadow = -49;
    public const int Tower = -48;
}

/// <summary>
/// The enemies' templates: the five worlds' small beetles, big beetles (the meadows' is a butterfly),
/// bees, flies, mosquitoes and the rocks' bat, and the tower beetle the scenery's towers carry; with
/// the bursts they die in and the tower beetle's muzzle flash.
/// </summary>
public static class EnemyResources
{
    /// <summary>The world whose big beetle slot holds a butterfly: the meadows, the one world of flowers.</summary>
    public const string ButterFlyWorldPath = ResourcePaths.Enemys.OnionBagB;

    /// <summary>Every small enemy template: path, kind, painted picture, wing beats per second.</summary>
    public static readonly IReadOnlyList<(string Path, EnemyType Kind, string Art)> Small = Build();

    /// <summary>The enemies' own bursts and flashes, with the sound each makes.</summary>
    private static readonly (string Path, string? Sound)[] Bursts =
    [
        (ResourcePaths.Exp.ExplodeSmall2, Sfx.SmallExplosion),
        (ResourcePaths.Exp.ExplodeBag2, Sfx.BigExplosion),
        (ResourcePaths.Exp.ExplodeFly2, Sfx.SmallExplosion),
        (ResourcePaths.Exp.ExplodeBee2, Sfx.SmallExplosion),
        (ResourcePaths.Exp.ExplodeMosquito2, Sfx.SmallExplosion),
        (ResourcePaths.Exp.ExpTowerS, Sfx.BigExplosion),
        (ResourcePaths.Exp.ExpTowerSD, Sfx.BigExplosion),
        (ResourcePaths.Exp.SwampFire, Sfx.RocketLaunch),
    ];

    private static List<(string, EnemyType, string)> Build()
    {
        var list = new List<(string, EnemyType, string)>();
        foreach (var world in Enum.GetValues<World>())
        {
            var small = Bestiary.SmallBeetle(world).Name;
            var big = Bestiary.BigBeetle(world).Name;
            var bee = Bestiary.Bee(world).Name;
            list.Add((small, EnemyType.BagSmall, small));
            list.Add(big == ButterFlyWorldPath ? (big, EnemyType.ButterFly, ArtPaths.ButterFly) : (big, EnemyType.BagBig, big));
            list.Add((bee, EnemyType.Bee, bee));
        }
        list.Add((ResourcePaths.Enemys.Fly, EnemyType.Fly, ResourcePaths.Enemys.Fly));
        list.Add((ResourcePaths.Enemys.Mouse, EnemyType.Fly, ResourcePaths.Enemys.Mouse));
        list.Add((ResourcePaths.Enemys.Mosquito, EnemyType.Mosquito, ResourcePaths.Enemys.Mosquito));
        list.Add((ResourcePaths.Enemys.MosquitoBlack, EnemyType.Mosquito, ResourcePaths.Enemys.MosquitoBlack));
        list.Add((ArtPaths.ButterFly, EnemyType.ButterFly, ArtPaths.ButterFly));
        return list;
    }

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        foreach (var (path, sound) in Bursts)
        {
            // Another part of the content may build a richer one (a blast that hurts); that one stays.
            if (!t.TemplatePaths.Contains(path)) t.Register(path, () => Burst(engine, path, sound)).Recycles = true;
        }
        // The waves' flyers come and go all mission long: kept and handed out again.
        foreach (var (path, kind, art) in Small) t.Register(path, () => Flyer(engine, path, kind, art)).Recycles = true;
        // Made with the first tower beetle: its frames may still be being painted while the first scene shows.
        var charge = new Lazy<AnimatorController>(() => Charge(engine), LazyThreadSafetyMode.None);
        t.Register(ArtPaths.TowerBag, () => TowerBag(engine, charge.Value));
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static GameObject Burst(Odonata.Engine.Engine engine, string path, string? sound)
    {
        if (engine.Templates.LoadAsset<EffectLook>(path) is not { } look) return new GameObject(engine, LastPart(path));
        var obj = look.Instantiate(engine, Vector3.Zero, null, HeroLayers.Effect);
        var heard = 0.0;
        if (sound is not null && GameContent.Sound(sound) is { } clip)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = Sfx.Find(sound).Volume;
            source.PlayOnAwake = true;
            heard = clip.Length;
        }
        // A burst removes itself once its last particle and its sound are over.
        GameObject.Destroy(obj, MathF.Max(look.Lifetime, (float)heard) + 0.1f);
        return obj;
    }

    /// <summary>Painted with the head up; an enemy's front is its local down side, so the picture is turned over.</summary>
    private static SpriteRenderer Picture(GameObject obj, Sprite? sprite, int order)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipY = true;
        r.SortingOrder = order;
        return r;
    }

    private static void Shadow(Odonata.Engine.Engine engine, GameObject parent, string art, int order)
    {
        var shadow = new GameObject(engine, "Shadow", parent.Transform);
        shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset, 0.1f);
        Picture(shadow, engine.Templates.LoadAsset<Sprite>(art + ArtLibrary.ShadowSuffix), order);
    }

    /// <summary>A transform-driven body with a trigger circle a little inside the painted body.</summary>
    private static void Body(GameObject obj, Sprite? sprite, float share)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        var size = sprite?.Size ?? new Vector2(0.5f);
        circle.Radius = MathF.Min(size.X, size.Y) * share;
    }

    private static GameObject Flyer(Odonata.Engine.Engine engine, string path, EnemyType kind, string art)
    {
        var obj = new GameObject(engine, LastPart(path)) { Tag = Tags.Enemy };
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(art + ArtLibrary.FramesSuffix);
        var first = frames is { Count: > 0 } ? frames[0] : engine.Templates.LoadAsset<Sprite>(art);
        var renderer = Picture(obj, first, EnemyLayers.Enemy);
        if (frames is { Count: > 1 })
        {
            var wings = obj.AddComponent<FlipBook>();
            wings.PhaseByInstance = true;
            wings.Frames = frames;
            wings.FramesPerSecond = engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath)?.FramesPerSecond(art) is > 0f and var fps ? fps : 16f;
            wings.Target = renderer;
        }
        // A bee's shadow is its first child (its routine places it).
        Shadow(engine, obj, art, EnemyLayers.Shadow);
        Body(obj, first, kind is EnemyType.ButterFly ? 0.3f : 0.36f);
        obj.AddComponent<Enemy>()._EnemyType = kind;
        return obj;
    }

    /// <summary>The tower beetle's charge: its shell vents glow frame by frame over the 1.7 s, then it rests.</summary>
    private static AnimatorController Charge(Odonata.Engine.Engine engine)
    {
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(ArtPaths.TowerBag + ArtLibrary.FramesSuffix)?.ToArray();
        var controller = new AnimatorController("TowerBag");
        controller.AddTrigger("cell");
        controller.AddTrigger("stay");
        if (frames is not { Length: > 0 }) return controller;
        static void Show(SpriteRenderer r, Sprite s) => r.Sprite = s;
        var stay = controller.AddState("Stay", AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, [frames[0]], 1f, loop: true, "Stay"));
        var cell = controller.AddState("Cell", AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, frames, frames.Length / 1.7f, loop: false, "Cell"));
        controller.AnyState.TransitionTo(cell).When("cell");
        controller.AnyState.TransitionTo(stay).When("stay");
        controller.DefaultState = stay;
        return controller;
    }

    /// <summary>The tower beetle: muzzle as first child, shadow as second; charges with "cell", rests with "stay".</summary>
    private static GameObject TowerBag(Odonata.Engine.Engine engine, AnimatorController charge)
    {
        var obj = new GameObject(engine, "TowerBag") { Tag = Tags.Enemy };
        var sprite = engine.Templates.LoadAsset<Sprite>(ArtPaths.TowerBag);
        Picture(obj, sprite, EnemyLayers.Tower);
        // The painted gun's bore, turned over with the picture.
        new GameObject(engine, "Muzzle", obj.Transform).Transform.LocalPosition = new Vector3(0f, -0.42f, -0.01f);
        Shadow(engine, obj, ArtPaths.TowerBag, EnemyLayers.TowerShadow);
        Body(obj, sprite, 0.3f);
        obj.AddComponent<Animator>().Controller = charge;
        var sound = obj.AddComponent<AudioSource>();
        sound.Clip = GameContent.Sound(Sfx.LaserBeep);
        sound.Volume = Sfx.Find(Sfx.LaserBeep).Volume;
        obj.AddComponent<Enemy>()._EnemyType = EnemyType.TowerBag;
        return obj;
    }
}
