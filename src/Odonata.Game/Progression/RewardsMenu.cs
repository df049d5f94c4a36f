using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Progression;

/// <summary>
/// The honours list: when first active, one copy of the icon template per honour earned, under
/// <see cref="_Content"/>, in the order invulnerable, merciless, fearless, best friend.
/// </summary>
public sealed class RewardsMenu : Behaviour
{
    public const string IconTemplate = ResourcePaths.GPGS.GPGSIcon;

    /// <summary>Where the icons go; this object's own transform unless the scene sets another.</summary>
    public Transform? _Content;

    protected override void Awake() => _Content ??= Transform;

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        var images = new List<string>(4);
        var invulnerable = Honours.Tier(prefs, Honours.Invulnerable);
        if (invulnerable > 0) images.Add(ResourcePaths.GPGS.M_ + invulnerable);
        var merciless = Honours.Tier(prefs, Honours.Merciles);
        if (merciless > 0) images.Add(ResourcePaths.GPGS.In_ + merciless);
        if (Honours.Has(prefs, Honours.Fearless)) images.Add(ResourcePaths.GPGS.Fearless);
        if (Honours.Has(prefs, Honours.Friend)) images.Add(ResourcePaths.GPGS.Friendship);
        if (images.Count == 0) return;

        var template = Templates.Load(IconTemplate);
        if (template is null) return;
        foreach (var path in images)
        {
            var icon = GameObject.Instantiate(template, _Content);
            if (icon.GetComponent<Image>() is { } image) image.Sprite = Templates.LoadAsset<Sprite>(path);
        }
    }
}
