using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The mission's enemy side: the spawner "EnemysSpawner" above the top of the view, wired to the
/// mission controller, and the boss life bar "BossLives" on the HUD, hidden until a boss shows it.
/// </summary>
public static class EnemyBuilder
{
    /// <summary>Where the spawner stands: centred, just above the top of the view (5.33).</summary>
    public static readonly Vector3 SpawnerAt = new(0f, 6f, 0f);

    private const float Unit = Canvas.ReferenceWidth / Camera.DefaultViewWidth;

    public static EnemysSpawner Build(Odonata.Engine.Engine engine, LivesAndBonuses controller)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(controller);
        var obj = new GameObject(engine, ObjectNames.EnemysSpawner);
        obj.Transform.Position = SpawnerAt;
        var spawner = obj.AddComponent<EnemysSpawner>();
        controller._Spawner = spawner;
        if (GameObject.Find(ObjectNames.Hud) is { } hud) BossLives(engine, hud.Transform);
        return spawner;
    }

    /// <summary>The bar: its frame as first child and its horizontally filled strip as second, both hidden.</summary>
    private static void BossLives(Odonata.Engine.Engine engine, Transform hud)
    {
        var ui = new UIFactory(engine);
        var bar = ui.Element(hud, "BossLives", new Vector2(700f, 100f));
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        // Just under the lives and lost bars and left of the coins: as high as it goes, since the
        // frog's first spot and the flying bosses' highest both sit under the top of the view.
        bar.AnchoredPosition = new Vector2(-50f, -225f);

        var frameSprite = engine.Templates.LoadAsset<Sprite>(ArtPaths.UiBossFrame);
        var frame = ui.Image(bar.Transform, "Frame", SizeOf(frameSprite), Color.White, frameSprite);
        frame.RaycastTarget = false;
        var fillSprite = engine.Templates.LoadAsset<Sprite>(ArtPaths.UiBossFill);
        var fill = ui.Image(bar.Transform, "Fill", SizeOf(fillSprite), Color.White, fillSprite);
        // The trough sits a little right of the frame's middle, past the skull's socket.
        fill.RectTransform.AnchoredPosition = new Vector2(0.06f * Unit, 0f);
        fill.Type = Image.ImageType.Filled;
        fill.Fill = Image.FillMethod.Horizontal;
        fill.FillOrigin = (int)Image.OriginHorizontal.Left;
        fill.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        fill.GameObject.SetActive(false);
    }

    private static Vector2 SizeOf(Sprite? sprite) => sprite is null ? new Vector2(600f, 60f) : sprite.Size * Unit;
}
