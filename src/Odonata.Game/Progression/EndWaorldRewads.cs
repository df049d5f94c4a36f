using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Progression;

/// <summary>
/// The honours of the end-of-campaign screen: when first active, one copy of <see cref="_GPGSIcon"/>
/// per honour earned, under this object, in the order fearless, best friend, merciless,
/// invulnerable, each showing its entry of <see cref="_Sprites"/>.
/// </summary>
public sealed class EndWaorldRewads : Behaviour
{
    /// <summary>Entry of <see cref="_Sprites"/> for the fearless honour.</summary>
    public const int FearlessEntry = 0;

    /// <summary>Entry for the best-friend honour.</summary>
    public const int FriendEntry = 1;

    /// <summary>Merciless tier N shows entry N + 1 (entries 2 to 6).</summary>
    public const int MercilessOffset = 1;

    /// <summary>Invulnerable tier N shows entry N + 6 (entries 7 to 11).</summary>
    public const int InvulnerableOffset = 6;

    /// <summary>Entries the rules address: fearless, best friend, five merciless and five invulnerable tiers.</summary>
    public const int SpriteCount = 12;

    public Template? _GPGSIcon;

    /// <summary>
    /// The honour pictures, numbered from 0: fearless, best friend, merciless 1 to 5, invulnerable 1 to 5.
    /// Numbered so, merciless tier 1 (entry 2) and the best friend keep pictures of their own.
    /// </summary>
    public List<Sprite?> _Sprites = new();

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        if (Honours.Has(prefs, Honours.Fearless)) Add(FearlessEntry);
        if (Honours.Has(prefs, Honours.Friend)) Add(FriendEntry);
        var merciless = Honours.Tier(prefs, Honours.Merciles);
        if (merciless > 0) Add(merciless + MercilessOffset);
        var invulnerable = Honours.Tier(prefs, Honours.Invulnerable);
        if (invulnerable > 0) Add(invulnerable + InvulnerableOffset);
    }

    private void Add(int entry)
    {
        if (_GPGSIcon is null) return;
        var icon = GameObject.Instantiate(_GPGSIcon, Transform);
        if (icon.GetComponent<Image>() is { } image) image.Sprite = entry < _Sprites.Count ? _Sprites[entry] : null;
    }
}
