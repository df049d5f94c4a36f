using System.Globalization;

namespace Odonata.Game.Core;

/// <summary>
/// Every key the game reads or writes in the preference store, spelled as stored players' data
/// spells them. A key is named here once; code uses these names, so a misspelt one fails to compile
/// instead of quietly reading a default.
/// </summary>
public static class StoreKeys
{
    /// <summary>The campaign's next level, 1 to 20 (21 once the campaign is won).</summary>
    public const string Level = "Level";
    /// <summary>1 while a level chosen from the list is replayed, 0 in the campaign.</summary>
    public const string LevelChoose = "LevelChoose";
    /// <summary>The level being replayed.</summary>
    public const string ChooseL = "ChooseL";
    /// <summary>How many levels the list offers.</summary>
    public const string LevelOpen = "LevelOpen";
    /// <summary>How the hub was reached: "New" (a mission won), "Filed" (lost), "Quit" or "Choose" (a replay picked).</summary>
    public const string Mission = "Mission";
    /// <summary>The flag the tests and the gallery set: no waves of their own, a chosen weapon.</summary>
    public const string Test = "Test";

    public const string Score = "Score";
    public const string Rank = "Rank";
    public const string Monets = "Monets";
    public const string Crystals = "Crystals";
    /// <summary>1 once the shield is bought.</summary>
    public const string Hamlet = "Hamlet";
    /// <summary>1 once the wingman is bought.</summary>
    public const string HelperBay = "HelperBay";
    /// <summary>The coins the last bonus game's level paid, its stake.</summary>
    public const string BPrice = "BPrice";

    public const string Lang = "Lang";
    public const string Volume = "Volume";
    public const string Radio = "Radio";
    public const string Vibrate = "Vibrate";
    public const string Privacy = "Privacy";
    /// <summary>The scroll speed of the water's surface.</summary>
    public const string Speed = "Speed";

    public const string Skin = "Skin";
    /// <summary>The weapon the hero holds, by name.</summary>
    public const string Weapon = "Weapon";
    public const string HamletUse = "HamletUse";
    public const string HamletLives = "HamletLives";
    public const string HelperUse = "HelperUse";
    public const string Helper = "Helper";

    // Honours: counts or flags, each under the honour's own name.
    public const string Invulnerable = "Invulnerable";
    public const string Merciles = "Merciles";
    public const string Fearless = "Fearless";
    public const string Friend = "Friend";

    // The daily gift.
    /// <summary>The day of the last gift, "dd/MM/yyyy" with the culture's date separator.</summary>
    public const string LastDate = "LastDate";
    /// <summary>The last gift's place in the seven-day cycle, 0 to 6.</summary>
    public const string Reward = "Reward";
    /// <summary>1 once this run has looked at the date.</summary>
    public const string InGame = "InGame";

    // The game service.
    /// <summary>0 until the first sign-in attempt ever has completed.</summary>
    public const string NewGame = "NewGame";
    /// <summary>The local day of the last cloud save, "dd/MM/yyyy".</summary>
    public const string CloudDate = "CloudDate";

    // Assist and comfort options: every one 0 when absent, which is how the game plays without them.
    /// <summary>The game's speed in percent, 100, 85 or 70 (0 or absent: 100).</summary>
    public const string AssistSpeed = "AssistSpeed";
    /// <summary>1: the hero's hit area is drawn as a bright dot.</summary>
    public const string AssistHitDot = "AssistHitDot";
    /// <summary>1: the screen never shakes.</summary>
    public const string AssistNoShake = "AssistNoShake";
    /// <summary>1: no full-screen flash brighter than the soft limit.</summary>
    public const string AssistSoftFlash = "AssistSoftFlash";
    /// <summary>1: enemy projectiles carry a high-contrast outline.</summary>
    public const string AssistOutline = "AssistOutline";
    /// <summary>1: interface text one size larger.</summary>
    public const string AssistBigText = "AssistBigText";
    /// <summary>1: leaving the pause menu restarts the clock at once, without the 3-2-1.</summary>
    public const string AssistNoCountdown = "AssistNoCountdown";

    /// <summary>1 once weapon number <paramref name="number"/> is owned: "W1", "W2", …</summary>
    public static string WeaponOwned(int number) => "W" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key the player gave a mission action on the controls page (its name as text): "BindUp", "BindFire", …</summary>
    public static string Binding(string action) => BindingPrefix + action;

    /// <summary>What every binding's key starts with; none of the game's other keys does.</summary>
    public const string BindingPrefix = "Bind";

    /// <summary>The rounds kept for ammunition kind <paramref name="number"/>: "R1", "R2", …</summary>
    public static string Rounds(int number) => "R" + number.ToString(CultureInfo.InvariantCulture);
}
