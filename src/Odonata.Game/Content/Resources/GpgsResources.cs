using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The "GPGS" folder: the honour icon template, and the best-friend medal under both spellings
/// the game asks for it by.
/// </summary>
public static class GpgsResources
{
    public const string IconTemplate = ResourcePaths.GPGS.GPGSIcon;

    /// <summary>Side of an icon in canvas units; layouts usually size it again.</summary>
    public const float IconSize = 200f;

    /// <summary>Registers the folder on <paramref name="engine"/>; the painted art must be registered first.</summary>
    public static void Register(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        t.Register(IconTemplate, () => Icon(engine));
        // The mission board says "FriendShip", the honours list "Friendship": one picture for both.
        if (t.LoadAsset<Sprite>(HonoursPainter.FriendshipPath) is { } friendship)
        {
            t.RegisterAsset(HonoursPainter.FriendshipAlias, friendship);
            if (t.LoadAsset<IReadOnlyList<Sprite>>(HonoursPainter.FriendshipPath + ArtLibrary.FramesSuffix) is { } frames)
                t.RegisterAsset(HonoursPainter.FriendshipAlias + ArtLibrary.FramesSuffix, frames);
        }
    }

    /// <summary>An interface object whose image the code that makes it fills in.</summary>
    private static GameObject Icon(Odonata.Engine.Engine engine)
    {
        var icon = new GameObject(engine, "GPGSIcon");
        var rect = icon.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(IconSize);
        var image = icon.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return icon;
    }
}
