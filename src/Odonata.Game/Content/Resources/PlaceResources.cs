using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;
using Odonata.Game.Objectives;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The delivery points of the five worlds: a pad in the world's look with the ring that turns from red
/// to green, tagged "Place", scrolling down with the landscape it is placed in.
/// </summary>
public static class PlaceResources
{
    /// <summary>Units per second down the screen: the ground's own pace, so the pad sits still on it.</summary>
    public const float ScrollSpeed = 0.2f;

    /// <summary>How near the hero must come: the ring's radius.</summary>
    public const float Radius = 0.5f;

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var (path, _) in Catalog.Places) engine.Templates.Register(path, () => Place(engine, path));
    }

    private static GameObject Place(Odonata.Engine.Engine engine, string path)
    {
        var obj = new GameObject(engine, path[(path.LastIndexOf('/') + 1)..]) { Tag = Tags.Place };
        // Child 0: the ring the point tints.
        var mark = new GameObject(engine, "Mark", obj.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var ring = mark.AddComponent<SpriteRenderer>();
        ring.Sprite = Templates.LoadAsset<Sprite>(ArtPaths.PlaceMark(path));
        ring.SortingOrder = HeroLayers.Shadow - 1;
        var pad = obj.AddComponent<SpriteRenderer>();
        pad.Sprite = Templates.LoadAsset<Sprite>(path);
        pad.SortingOrder = HeroLayers.Shadow - 2;
        var area = obj.AddComponent<CircleCollider2D>();
        area.Radius = Radius;
        area.IsTrigger = true;
        obj.AddComponent<PlaceX>();
        var scroll = obj.AddComponent<Transforming>();
        scroll._IsMove = true;
        scroll._Speed = -ScrollSpeed;
        return obj;
    }
}
