using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Bonuses;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The hero's company and what floats down the sky: the escorted guests and the wingman on their
/// springs, the bonus pod with the bursts of its five kinds, the mine, and the level 6 cargo box.
/// </summary>
public static class AllyResources
{
    /// <summary>The wingman's gun points, its children 1 and 2: the painted muzzles.</summary>
    public static readonly Vector2[] HelperGuns = [new(-0.05f, 0.33f), new(0.05f, 0.33f)];

    /// <summary>Stiff and fully damped: the craft keeps its place beside a hero dragged at a finger's pace.</summary>
    public const float SpringFrequency = 5f;
    public const float SpringDamping = 1f;

    /// <summary>Down the sky in units a second: bonuses on the wind, quicker than the ground; mines float with the ground.</summary>
    public const float BonusSpeed = 0.55f;
    public const float MineSpeed = PlaceResources.ScrollSpeed;

    /// <summary>The bursts of the five bonus kinds, with the sound each makes.</summary>
    private static readonly (string Path, string Sound)[] Bursts =
    [
        (ResourcePaths.Exp.ExpBonusX2, Sfx.BonusPickup),
        (ResourcePaths.Exp.ExpW2, Sfx.BonusPickup),
        (ResourcePaths.Exp.ExpMonet5, Sfx.Coin),
        (ResourcePaths.Exp.ExpMonet50, Sfx.Coin),
        (ResourcePaths.Exp.ExpLives, Sfx.BonusPickup),
    ];

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        foreach (var path in new[] { ResourcePaths.Objects.Guest, ResourcePaths.Objects.Guest2, ResourcePaths.Objects.Guest3 })
            t.Register(path, () => Guest(engine, path));
        t.Register(ResourcePaths.Objects.Helper, () => Helper(engine));
        foreach (var (path, sound) in Bursts)
            if (!t.TemplatePaths.Contains(path)) t.Register(path, () => Burst(engine, path, sound));
        t.Register(ResourcePaths.Objects.Bonus, () => BonusPod(engine));
        t.Register(ResourcePaths.Objects.Fugas, () => Mine(engine));
        t.Register(ResourcePaths.Objects.Box, () => Crate(engine));
    }

    private static string LastPart(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>A looping picture on <paramref name="obj"/>, first frame shown until the loop runs.</summary>
    private static SpriteRenderer Picture(Odonata.Engine.Engine engine, GameObject obj, string art, int order, float fps)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(art + ArtLibrary.FramesSuffix);
        renderer.Sprite = frames is { Count: > 0 } ? frames[0] : engine.Templates.LoadAsset<Sprite>(art);
        if (frames is { Count: > 1 })
        {
            var loop = obj.AddComponent<Pulse>();
            loop.Frames = frames;
            loop.FramesPerSecond = fps;
            loop.Target = renderer;
        }
        return renderer;
    }

    private static Transform Shadow(Odonata.Engine.Engine engine, GameObject parent, string art, int order, float lift = 0.5f)
    {
        var shadow = new GameObject(engine, "Shadow", parent.Transform);
        shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset, lift);
        var r = shadow.AddComponent<SpriteRenderer>();
        r.Sprite = engine.Templates.LoadAsset<Sprite>(art + ArtLibrary.ShadowSuffix);
        r.SortingOrder = order;
        return shadow.Transform;
    }

    /// <summary>A body that flies on its springs: no gravity, a solid circle so two of a kind bump apart.</summary>
    private static void Towed(GameObject obj, float radius)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.GravityScale = 0f;
        body.Mass = 1f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        for (var i = 0; i < 2; i++)
        {
            // Tied at its centre, so the pull never turns it; where on the hero is set as it is tied.
            var spring = obj.AddComponent<SpringJoint2D>();
            spring.Frequency = SpringFrequency;
            spring.DampingRatio = SpringDamping;
            // Tied to the hero when it starts.
            spring.Enabled = false;
        }
    }

    private static void Hum(GameObject obj, float volume, float pitch)
    {
        var hum = obj.AddComponent<AudioSource>();
        hum.Clip = GameContent.Sound(Sfx.WingBuzzLoop);
        hum.Loop = true;
        hum.Volume = volume;
        hum.Pitch = pitch;
        hum.PlayOnAwake = true;
    }

    private static GameObject Guest(Odonata.Engine.Engine engine, string path)
    {
        var obj = new GameObject(engine, LastPart(path)) { Tag = Tags.Guest };
        Picture(engine, obj, path, HeroLayers.Hero - 1, 14f);
        Shadow(engine, obj, path, HeroLayers.Shadow);
        Towed(obj, 0.26f);
        // A slower, deeper beat than the hero's: a lacewing's soft wings.
        Hum(obj, 0.04f, 0.8f);
        obj.AddComponent<Guest>();
        return obj;
    }

    private static GameObject Helper(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Helper") { Tag = Tags.Helper };
        Picture(engine, obj, ResourcePaths.Objects.Helper, HeroLayers.Hero - 1, 18f);
        Shadow(engine, obj, ResourcePaths.Objects.Helper, HeroLayers.Shadow);
        foreach (var (gun, i) in HelperGuns.Select((g, i) => (g, i)))
            new GameObject(engine, i == 0 ? "GunLeft" : "GunRight", obj.Transform).Transform.LocalPosition = new Vector3(gun, 0f);
        Towed(obj, 0.3f);
        Hum(obj, 0.035f, 1.1f);
        obj.AddComponent<Helper>();
        return obj;
    }

    private static GameObject Burst(Odonata.Engine.Engine engine, string path, string sound)
    {
        if (engine.Templates.LoadAsset<EffectLook>(path) is not { } look) return new GameObject(engine, LastPart(path));
        var obj = look.Instantiate(engine, Vector3.Zero, null, HeroLayers.Effect);
        var heard = 0.0;
        if (GameContent.Sound(sound) is { } clip)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = clip;
            source.Volume = Sfx.Find(sound).Volume;
            source.PlayOnAwake = true;
            heard = clip.Length;
        }
        GameObject.Destroy(obj, MathF.Max(look.Lifetime, (float)heard) + 0.1f);
        return obj;
    }

    /// <summary>A trigger circle on a body moved by its code.</summary>
    private static void Sensor(GameObject obj, float radius)
    {
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
    }

    private static GameObject BonusPod(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Bonus") { Tag = Tags.Bonus };
        Shadow(engine, obj, ResourcePaths.Objects.Bonus, EnemyLayers.Shadow, 0.7f);
        var pod = Picture(engine, obj, ResourcePaths.Objects.Bonus, EnemyLayers.Enemy + 1, 8f);
        var cracks = new GameObject(engine, "Cracks", obj.Transform);
        cracks.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        var crackSprite = cracks.AddComponent<SpriteRenderer>();
        crackSprite.SortingOrder = EnemyLayers.Enemy + 2;
        crackSprite.Enabled = false;
        Sensor(obj, 0.24f);
        var knock = obj.AddComponent<AudioSource>();
        knock.Clip = GameContent.Sound(Sfx.Hit);
        knock.Volume = Sfx.Find(Sfx.Hit).Volume;
        knock.Pitch = 1.4f;
        var drift = obj.AddComponent<Drift>();
        drift.Speed = BonusSpeed;
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.Down;
        var bonus = obj.AddComponent<Bonus>();
        bonus._Pod = pod;
        bonus._Cracks = crackSprite;
        bonus._CrackSprites = [engine.Templates.LoadAsset<Sprite>(BonusPainter.Crack1)!, engine.Templates.LoadAsset<Sprite>(BonusPainter.Crack2)!];
        return obj;
    }

    private static GameObject Mine(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Fugas") { Tag = Tags.Fugas };
        // Its first child: the shadow it places itself.
        Shadow(engine, obj, ResourcePaths.Objects.Fugas, EnemyLayers.Shadow);
        Picture(engine, obj, ResourcePaths.Objects.Fugas, EnemyLayers.Enemy, 6f);
        Sensor(obj, 0.2f);
        var drift = obj.AddComponent<Drift>();
        drift.Speed = MineSpeed;
        drift.Sway = 0.15f;
        drift.SwayPeriod = 6f;
        var turn = obj.AddComponent<Environment.Transforming>();
        turn._IsMove = false;
        turn._IsRotate = true;
        turn._Rotate = new Vector3(0f, 0f, 20f);
        obj.AddComponent<DestroyOnInvisible>()._Vector = VectorInvisible.Down;
        obj.AddComponent<Fugas>();
        return obj;
    }

    private static GameObject Crate(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Box") { Tag = Tags.Rocket };
        var rope = new GameObject(engine, "Rope", obj.Transform);
        var line = rope.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = 0.035f;
        line.StartColor = Style.Hex("#e0c890");
        line.EndColor = Style.Hex("#b89a60");
        line.SortingOrder = HeroLayers.Hero - 2;
        var picture = obj.AddComponent<SpriteRenderer>();
        picture.Sprite = engine.Templates.LoadAsset<Sprite>(ResourcePaths.Objects.Box);
        picture.SortingOrder = HeroLayers.Hero - 1;
        Shadow(engine, obj, ResourcePaths.Objects.Box, HeroLayers.Shadow, 0.4f);
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        // A little weight: it hangs back below the hero rather than floating anywhere on its ropes.
        body.GravityScale = 0.5f;
        body.Mass = 2f;
        var hull = obj.AddComponent<BoxCollider2D>();
        hull.Size = new Vector2(0.5f, 0.5f);
        hull.IsTrigger = true;
        foreach (var anchor in new[] { new Vector2(-0.12f, -0.3f), new Vector2(0.12f, -0.3f) })
        {
            var spring = obj.AddComponent<SpringJoint2D>();
            spring.Anchor = new Vector2(0f, 0.26f);
            spring.ConnectedAnchor = anchor;
            spring.Distance = 0.75f;
            spring.Frequency = 2.5f;
            spring.DampingRatio = 0.5f;
            spring.Enabled = false;
        }
        var thud = obj.AddComponent<AudioSource>();
        thud.Clip = GameContent.Sound(Sfx.Hit);
        thud.Volume = Sfx.Find(Sfx.Hit).Volume;
        thud.Pitch = 0.6f;
        // An enemy that rams the box takes a knock and bounces off it; the box never breaks.
        obj.AddComponent<HeroRocket>()._Box = true;
        obj.AddComponent<Box>();
        obj.AddComponent<Rope>();
        return obj;
    }
}
