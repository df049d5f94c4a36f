using Odonata.Game.App;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.Replays;

/// <summary>The replays' interface texts as they are drawn: Arabic reversed, as the game's texts are.</summary>
public static class ReplayTexts
{
    public const string Watch = "ReplayWatch";
    public const string Best = "ReplayBest";
    public const string Level = "ReplayLevel";
    public const string Paused = "ReplayPaused";
    public const string Seeking = "ReplaySeeking";
    public const string End = "ReplayEnd";
    public const string Close = "ReplayClose";
    public const string Damaged = "ReplayDamaged";
    public const string OtherBuild = "ReplayOtherBuild";

    public static string Get(string key, string code)
    {
        var text = TextTable.Get(key, code);
        return code == "Arb" ? TranslaterText.Reverse(text) : text;
    }

    /// <summary>Why a replay is not played, for the player.</summary>
    public static string Refusal(ReplayRefusal reason, string code) =>
        Get(reason is ReplayRefusal.OtherBuild or ReplayRefusal.Format ? OtherBuild : Damaged, code);

    /// <summary>The language a recording was made in, as the store it carries says.</summary>
    public static string LanguageOf(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var code = replay.Prefs.FirstOrDefault(p => p.Key == Core.StoreKeys.Lang).Value as string ?? "Eng";
        return Languages.IndexOf(code) >= 0 && Languages.CanShow(code) ? code : "Eng";
    }
}

/// <summary>
/// The hub's way to ask the window to show a recording: the map's button asks, the host that can
/// play it (the window's loop) takes the request between two frames.
/// </summary>
public sealed class ReplayWatch : Odonata.Engine.EngineSystem
{
    private string? _requested;

    /// <summary>The last recording asked for, until a host takes it.</summary>
    public string? Requested => _requested;

    public void Ask(string file) => _requested = file;

    public string? Take()
    {
        var file = _requested;
        _requested = null;
        return file;
    }
}
