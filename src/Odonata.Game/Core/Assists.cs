using Odonata.Engine.Storage;

namespace Odonata.Game.Core;

/// <summary>
/// The assist and comfort options as a mission reads them at its start. All off is the game as
/// designed; a run with any of them on is marked so in its result, its replay and the log of missions.
/// </summary>
public sealed record Assists(int SpeedPercent, bool HitDot, bool NoShake, bool SoftFlash, bool Outline, bool BigText, bool NoCountdown)
{
    public static readonly Assists None = new(100, false, false, false, false, false, false);

    /// <summary>The speeds the settings offer, in percent.</summary>
    public static readonly int[] Speeds = { 100, 85, 70 };

    public static Assists Read(IPreferenceStore prefs)
    {
        var speed = prefs.GetInt(StoreKeys.AssistSpeed);
        return new Assists(
            Array.IndexOf(Speeds, speed) >= 0 ? speed : 100,
            prefs.GetInt(StoreKeys.AssistHitDot) != 0,
            prefs.GetInt(StoreKeys.AssistNoShake) != 0,
            prefs.GetInt(StoreKeys.AssistSoftFlash) != 0,
            prefs.GetInt(StoreKeys.AssistOutline) != 0,
            prefs.GetInt(StoreKeys.AssistBigText) != 0,
            prefs.GetInt(StoreKeys.AssistNoCountdown) != 0);
    }

    /// <summary>The game's clock scale, 1 at full speed.</summary>
    public float TimeScale => SpeedPercent / 100f;

    public bool Any => this != None;

    /// <summary>Short names of the options that are on, in a fixed order, for results, replays and logs.</summary>
    public IReadOnlyList<string> Names()
    {
        var names = new List<string>();
        if (SpeedPercent != 100) names.Add("speed" + SpeedPercent);
        if (HitDot) names.Add("hitDot");
        if (NoShake) names.Add("noShake");
        if (SoftFlash) names.Add("softFlash");
        if (Outline) names.Add("outline");
        if (BigText) names.Add("bigText");
        if (NoCountdown) names.Add("noCountdown");
        return names;
    }

    /// <summary>Every store key an assist lives under.</summary>
    public static readonly string[] Keys =
    {
        StoreKeys.AssistSpeed, StoreKeys.AssistHitDot, StoreKeys.AssistNoShake, StoreKeys.AssistSoftFlash,
        StoreKeys.AssistOutline, StoreKeys.AssistBigText, StoreKeys.AssistNoCountdown,
    };
}
