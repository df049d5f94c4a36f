using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The scenery the landscape's spawner releases, under "Environment/": per world a patch (an
/// outline of the world's ground with a painted piece on it), a stone group, the shore objects and
/// the tower with its beetle. Everything lying on the ground moves with the ground strip, so the
/// landscape reads as one picture; crowns are nearer the eye and pass a little faster.
/// </summary>
public static class EnvironmentResources
{
    /// <summary>Units per second down the screen of everything lying on the ground: the strip's own flow.</summary>
    public const float GroundSpeed = -0.2f;

    /// <summary>Tree crowns, palms and bushes stand up toward the eye.</summary>
    public const float CrownSpeed = -0.24f;

    /// <summary>Draw order of the landscape's released copies: over the strip, under everything that flies.</summary>
    public const int SceneryOrder = -50;

    /// <summary>Where the tower beetle's enemy template will be, once there is one; until then the tower carries its picture.</summary>
    public const string TowerBeetleTemplate = ResourcePaths.Enemys.TowerBag;

    private sealed record PatchLook(World World, string Picture, Color Fill, float RadiusX, float RadiusY);

    private static readonly PatchLook[] Patches =
    [
        new(World.Swamp, ResourcePaths.Environment.WaterSplash, new Color(1f, 1f, 1f, 0.92f), 1.1f, 0.9f),
        new(World.Rocks, ResourcePaths.Environment.StoneSplash, new Color(1f, 1f, 1f, 0.8f), 1.0f, 0.85f),
        new(World.Sands, ResourcePaths.Environment.SandSplash, new Color(1f, 1f, 1f, 0.75f), 1.15f, 0.85f),
        new(World.Meadows, ResourcePaths.Environment.OnionSplash, new Color(1f, 1f, 1f, 0.85f), 1.0f, 0.85f),
        new(World.River, ResourcePaths.Environment.StonesRiver, new Color(1f, 1f, 1f, 0.5f), 0.5f, 0.65f),
    ];

    private sealed record Standing(string Path, float Speed, Vector2 ShadowOffset);

    // Stone groups first, then shore objects. Shadows fall to the lower right, farther from taller things.
    private static readonly Standing[] Pieces =
    [
        new(ResourcePaths.Environment.Stones, GroundSpeed, new Vector2(0.05f, -0.02f)),
        new(ResourcePaths.Environment.StonesStone, GroundSpeed, new Vector2(0.08f, -0.03f)),
        new(ResourcePaths.Environment.SandSplash2, GroundSpeed, new Vector2(0.08f, -0.03f)),
        new(ResourcePaths.Environment.OnionSplash2, GroundSpeed, new Vector2(0.05f, -0.02f)),
        new(ResourcePaths.Environment.StonesRiver2, GroundSpeed, new Vector2(0.05f, -0.02f)),
        new(ResourcePaths.Environment.Tree, CrownSpeed, new Vector2(0.26f, -0.1f)),
        new(ResourcePaths.Environment.Torf, GroundSpeed, new Vector2(0.06f, -0.02f)),
        new(ResourcePaths.Environment.Skelet, GroundSpeed, new Vector2(0.05f, -0.02f)),
        new(ResourcePaths.Environment.StoneTree, CrownSpeed, new Vector2(0.22f, -0.08f)),
        new(ResourcePaths.Environment.Palm, CrownSpeed, new Vector2(0.3f, -0.11f)),
        new(ResourcePaths.Environment.SandTree, CrownSpeed, new Vector2(0.26f, -0.1f)),
        new(ResourcePaths.Environment.Kust, CrownSpeed, new Vector2(0.16f, -0.06f)),
    ];

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        foreach (var look in Patches)
        {
            var l = look;
            t.Register(l.Picture, () => Patch(engine, l));
        }
        foreach (var piece in Pieces)
        {
            var p = piece;
            t.Register(p.Path, () => Piece(engine, p));
        }
        foreach (var world in Enum.GetValues<World>())
        {
            var w = world;
            t.Register(Catalog.TowerPath(w), () => Tower(engine, w));
        }
    }

    private static Transforming Falls(GameObject obj, float speed)
    {
        var motion = obj.AddComponent<Transforming>();
        motion._IsMove = true;
        motion._Speed = speed;
        return motion;
    }

    private static SpriteRenderer Picture(GameObject obj, string path)
    {
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = obj.Engine.Templates.LoadAsset<Sprite>(path);
        r.SortingOrder = SceneryOrder;
        return r;
    }

    /// <summary>A child that keeps the painted shadow of <paramref name="path"/> on the ground, if it has one.</summary>
    private static void Shadow(GameObject owner, string path, Vector2 offset)
    {
        var templates = owner.Engine.Templates;
        if (!templates.Contains(path + ArtLibrary.ShadowSuffix)) return;
        var shadow = new GameObject(owner.Engine, "Shadow", owner.Transform);
        var r = shadow.AddComponent<SpriteRenderer>();
        r.Sprite = templates.LoadAsset<Sprite>(path + ArtLibrary.ShadowSuffix);
        r.SortingOrder = SceneryOrder;
        shadow.AddComponent<GroundShadow>()._Offset = offset;
    }

    private static string Leaf(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// An outline of the world's ground in its own shape (each copy's outline is wobbled apart by
    /// <see cref="WaterSplash"/>, the wet ones shimmer through <see cref="WaterFX"/>), with the
    /// painted piece lying on it.
    /// </summary>
    private static GameObject Patch(Odonata.Engine.Engine engine, PatchLook look)
    {
        var root = new GameObject(engine, Leaf(look.Picture));
        var shape = root.AddComponent<ShapeRenderer>();
        // Few points, far apart: the copies' wobble of up to 0.4 a point then bends the rim
        // gently instead of kinking it.
        const int points = 7;
        Span<Vector2> outline = stackalloc Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            // A slightly lopsided oval, so even an unwobbled copy is not a perfect ellipse.
            var k = 1f + 0.08f * MathF.Sin(2f * a + 0.7f);
            outline[i] = new Vector2(MathF.Cos(a) * look.RadiusX * k, MathF.Sin(a) * look.RadiusY * k);
        }
        shape.SetControlPoints(outline);
        shape.FillColor = look.Fill;
        shape.FillDensity = Style.PixelsPerUnit;
        shape.SortingOrder = SceneryOrder;
        var frames = new List<Texture>();
        for (var f = 0; f < TerrainPainter.PatchFrames(look.World); f++)
            if (engine.Templates.LoadAsset<Texture>(TerrainPainter.Patch(look.World, f)) is { } texture) frames.Add(texture);
        shape.FillTexture = frames.Count > 0 ? frames[0] : null;
        root.AddComponent<WaterSplash>();
        if (frames.Count > 1) root.AddComponent<WaterFX>()._Sprites = frames.ToArray();
        Falls(root, GroundSpeed);

        var picture = new GameObject(engine, "Picture", root.Transform);
        picture.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        Picture(picture, look.Picture);
        Looks(root, look.Picture, turnsPicture: true);
        return root;
    }

    /// <summary>A piece painted more than once gets the paintings to choose from when it is released.</summary>
    private static void Looks(GameObject root, string path, bool turnsPicture)
    {
        var count = SceneryPainter.Looks(path);
        if (count < 2) return;
        var templates = root.Engine.Templates;
        var look = root.AddComponent<SceneryLook>();
        look._TurnsPicture = turnsPicture;
        look._Looks = [.. Enumerable.Range(0, count).Select(i => templates.LoadAsset<Sprite>(ArtPaths.Look(path, i)))];
        look._Shadows = [.. Enumerable.Range(0, count).Select(i =>
            templates.Contains(ArtPaths.Look(path, i) + ArtLibrary.ShadowSuffix) ? templates.LoadAsset<Sprite>(ArtPaths.Look(path, i) + ArtLibrary.ShadowSuffix) : null)];
    }

    private static GameObject Piece(Odonata.Engine.Engine engine, Standing piece)
    {
        var root = new GameObject(engine, Leaf(piece.Path));
        Picture(root, piece.Path);
        Shadow(root, piece.Path, piece.ShadowOffset);
        Falls(root, piece.Speed);
        root.AddComponent<RemoveBelowView>();
        Looks(root, piece.Path, turnsPicture: false);
        return root;
    }

    /// <summary>
    /// A tower: its platform as the first child (the one the spawner turns), the tower beetle as
    /// the second. The enemy spawner waits for towers that still have two children.
    /// </summary>
    private static GameObject Tower(Odonata.Engine.Engine engine, World world)
    {
        var path = Catalog.TowerPath(world);
        var root = new GameObject(engine, Leaf(path)) { Tag = Tags.Tower };
        Falls(root, GroundSpeed);
        root.AddComponent<RemoveBelowView>();

        var platform = new GameObject(engine, "Platform", root.Transform);
        Picture(platform, path);
        Shadow(platform, path, new Vector2(0.18f, -0.07f));

        GameObject beetle;
        if (engine.Templates.Contains(TowerBeetleTemplate) && engine.Templates.Load(TowerBeetleTemplate) is { } template)
        {
            beetle = GameObject.Instantiate(template, root.Transform);
        }
        else
        {
            beetle = new GameObject(engine, "TowerBag", root.Transform);
            var r = Picture(beetle, ArtPaths.TowerBag);
            r.SortingOrder = SceneryOrder;
            // Its first child is the muzzle, its second the shadow.
            new GameObject(engine, "Muzzle", beetle.Transform).Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            var shadow = new GameObject(engine, "Shadow", beetle.Transform);
            shadow.Transform.LocalPosition = new Vector3(Style.ShadowOffset.X, Style.ShadowOffset.Y, 0.1f);
            var sr = shadow.AddComponent<SpriteRenderer>();
            sr.Sprite = engine.Templates.LoadAsset<Sprite>(ArtPaths.TowerBag + ArtLibrary.ShadowSuffix);
            sr.SortingOrder = SceneryOrder;
        }
        beetle.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        return root;
    }
}
