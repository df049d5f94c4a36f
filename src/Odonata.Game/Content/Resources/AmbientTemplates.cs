using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The drifting clouds a mission's cloud spawner releases, at the painted clouds' own paths: the
/// picture high over everything, its shadow on the ground far to the lower right, the pair sliding
/// down the screen a little faster than the ground and gone once well past the bottom.
/// </summary>
public static class AmbientTemplates
{
    /// <summary>Draw order of a cloud: over the flyers.</summary>
    public const int CloudOrder = 60;

    /// <summary>Draw order of a cloud's shadow: on the ground, under everything that stands or flies.</summary>
    public const int CloudShadowOrder = 1;

    /// <summary>Units per second down the screen.</summary>
    public const float CloudSpeed = -1.6f;

    /// <summary>Seconds a cloud lives: long enough to cross the view from above it to below it.</summary>
    public const float CloudLife = 14f;

    /// <summary>Where the shadow falls from its cloud, before the cloud's scale: far, the cloud is high.</summary>
    public static readonly Vector3 ShadowOffset = new(0.55f, -0.3f, 0f);

    public static void Register(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var path in (ReadOnlySpan<string>)[AmbientPaths.Cloud1, AmbientPaths.Cloud2])
        {
            var p = path;
            engine.Templates.Register(p, () => Cloud(p));
        }
    }

    private static GameObject Cloud(string path)
    {
        var cloud = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
        var picture = cloud.AddComponent<SpriteRenderer>();
        picture.Sprite = Templates.LoadAsset<Sprite>(path);
        picture.SortingOrder = CloudOrder;
        // Thin: it drifts over the flyers, and must veil the fight no more than a breath of mist.
        picture.Color = Color.White.WithAlpha(0.42f);

        var shadowObject = new GameObject("Shadow", cloud.Transform);
        shadowObject.Transform.LocalPosition = ShadowOffset;
        var shadow = shadowObject.AddComponent<SpriteRenderer>();
        shadow.Sprite = Templates.LoadAsset<Sprite>(path + ArtLibrary.ShadowSuffix);
        shadow.SortingOrder = CloudShadowOrder;

        var motion = cloud.AddComponent<Transforming>();
        motion._IsMove = true;
        motion._Speed = CloudSpeed;
        GameObject.Destroy(cloud, CloudLife);
        return cloud;
    }
}
