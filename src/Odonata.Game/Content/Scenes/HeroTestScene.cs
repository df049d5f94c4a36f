using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// A developer scene: the hero alone over still ground, with everything <see cref="HeroBuilder"/>
/// gives it, to fly, fire and look at before the mission scene brings the rest.
/// </summary>
public static class HeroTestScene
{
    public const string Name = "HeroTest";

    public static void Build(Scene scene, RunOptions options)
    {
        var engine = scene.Engine;
        var cameraObject = new GameObject(engine, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();

        var level = Math.Clamp(engine.Prefs.GetInt("Level", 1), 1, 20);
        Ground(engine, (World)((level - 1) / 4));

        var dragonfly = new GameObject(engine, "Dragonfly");
        var look = HeroBuilder.Look(engine);
        var path = ArtPaths.Hero(look);
        var sprite = dragonfly.AddComponent<SpriteRenderer>();
        sprite.Sprite = Templates.LoadAsset<Sprite>(path);
        if (Templates.LoadAsset<IReadOnlyList<Sprite>>(path + ArtLibrary.FramesSuffix) is { Count: > 1 } frames)
        {
            var controller = new AnimatorController("Wings");
            controller.DefaultState = controller.AddState("Fly", AnimationClip.Frames<SpriteRenderer, Sprite>("", static (r, s) => r.Sprite = s, frames.ToArray(), 18f, true));
            dragonfly.AddComponent<Animator>().Controller = controller;
        }
        dragonfly.AddComponent<LivesAndBonuses>().Reporter = options.Missions;
        HeroBuilder.Equip(dragonfly, camera, options);
    }

    /// <summary>Covers the view with the world's ground, a tile at a time.</summary>
    private static void Ground(Odonata.Engine.Engine engine, World world)
    {
        if (Templates.LoadAsset<Texture>(ArtPaths.Ground(world)) is not { } texture) return;
        var tile = texture.Width / Style.PixelsPerUnit;
        var halfW = Camera.DefaultViewWidth / 2f;
        var halfH = Camera.DefaultViewHeight / 2f;
        var ground = new GameObject(engine, "Ground");
        for (var y = halfH + tile; y > -halfH - tile; y -= tile)
            for (var x = -halfW - tile * 0.5f; x < halfW; x += tile)
            {
                var piece = new GameObject(engine, "Tile", ground.Transform);
                piece.Transform.Position = new Vector3(x, y, 10f);
                var r = piece.AddComponent<SpriteRenderer>();
                r.Sprite = new Sprite(texture, null, new Vector2(0f, 1f), Style.PixelsPerUnit, texture.Name);
                r.SortingOrder = -100;
            }
    }
}
