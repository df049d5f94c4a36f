using Odonata.Engine.Storage;
using Odonata.Game.Core;

namespace Odonata.Game.Progression;

/// <summary>The Play Games honours as the preference store keeps them.</summary>
public static class Honours
{
    /// <summary>Tiers of the invulnerable achievement earned, 0 to 5.</summary>
    public const string Invulnerable = StoreKeys.Invulnerable;

    /// <summary>Tiers of the merciless achievement earned, 0 to 5.</summary>
    public const string Merciles = StoreKeys.Merciles;

    /// <summary>1 once level 4 was won without the shield.</summary>
    public const string Fearless = StoreKeys.Fearless;

    /// <summary>1 once a mission was won with both wingmen alive.</summary>
    public const string Friend = StoreKeys.Friend;

    public const int MaxTier = 5;

    /// <summary>The tier stored under <paramref name="key"/>; a store holding more than the five tiers that exist counts as all five.</summary>
    public static int Tier(IPreferenceStore prefs, string key) => Math.Min(prefs.GetInt(key, 0), MaxTier);

    public static bool Has(IPreferenceStore prefs, string key) => prefs.GetInt(key, 0) == 1;
}
