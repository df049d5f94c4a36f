using System.Globalization;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using Odonata.Game.Platform;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Services;

/// <summary>
/// The achievements screen: the two five-level series and the two single honours, each with its
/// icon, lit when the service has it unlocked and dimmed while locked, and the series' progress.
/// Filled from the service every time it opens.
/// </summary>
public sealed class AchievementsScreen : Behaviour
{
    /// <summary>Icons in the service's order: invulnerable 1-5, merciless 1-5, fearless, best friend.</summary>
    public readonly List<Image> _Icons = [];
    public readonly List<Text> _Dates = [];
    public Text? _InvulnerableProgress;
    public Text? _MercilessProgress;
    public Fade? _Cover;
    public int _Unlocked;

    public static readonly Color Lit = Color.White;
    public static readonly Color Dim = new(0.35f, 0.35f, 0.38f, 0.55f);

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var list = GameObject.Engine.GetSystem<LocalGameService>().Achievements();
        _Unlocked = 0;
        var code = Languages.Current(GameObject.Engine.Prefs);
        for (var i = 0; i < list.Count && i < _Icons.Count; i++)
        {
            var a = list[i];
            if (a.Completed) _Unlocked++;
            _Icons[i].Color = a.Completed ? Lit : Dim;
            if (i < _Dates.Count)
                _Dates[i].Content = a.UnlockedUtc is { } t ? Day(t, code) : "";
        }
        int Series(int from) => list.Skip(from).Take(5).Count(a => a.Completed);
        if (_InvulnerableProgress is not null) _InvulnerableProgress.Content = Series(0) + " / 5";
        if (_MercilessProgress is not null) _MercilessProgress.Content = Series(5) + " / 5";
    }

    public void Close()
    {
        _Cover?.FadeOut(0f);
        GameObject.SetActive(false);
    }

    /// <summary>A day as the player's language writes it; the build carries no culture data, so the patterns are ours.</summary>
    internal static string Day(DateTime utc, string code) => utc.ToLocalTime().ToString(code switch
    {
        "Eng" => "dd/MM/yyyy",
        "Ger" or "Rus" => "dd.MM.yyyy",
        "Chn" => "yyyy-MM-dd",
        _ => "dd/MM/yyyy",
    }, CultureInfo.InvariantCulture);
}

/// <summary>The leaderboard screen: the player's ten best mission scores, with the level and the day of each.</summary>
public sealed class ScoresScreen : Behaviour
{
    /// <summary>One row a place, in columns: place, score, level, day.</summary>
    public readonly List<GameObject> _Rows = [];
    public readonly List<Text> _Places = [];
    public readonly List<Text> _Scores = [];
    public readonly List<Text> _Levels = [];
    public readonly List<Text> _Days = [];
    public Text? _Empty;
    public Fade? _Cover;
    public int _Shown;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        var service = GameObject.Engine.GetSystem<LocalGameService>();
        var scores = service.BestScores(_Rows.Count);
        var code = Languages.Current(GameObject.Engine.Prefs);
        // Only the word turns round in Arabic: the numbers of the row must still read as numbers.
        var level = TextTable.Get("LeaderboardLevel", code);
        if (code == "Arb") level = TranslaterText.Reverse(level);
        _Shown = scores.Count;
        for (var i = 0; i < _Rows.Count; i++)
        {
            _Rows[i].SetActive(i < scores.Count);
            if (i >= scores.Count) continue;
            var s = scores[i];
            _Places[i].Content = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
            _Scores[i].Content = s.Value.ToString(CultureInfo.InvariantCulture);
            _Levels[i].Content = level + " " + s.Level.ToString(CultureInfo.InvariantCulture);
            _Days[i].Content = AchievementsScreen.Day(s.AtUtc, code);
        }
        _Empty?.GameObject.SetActive(scores.Count == 0);
    }

    public void Close()
    {
        _Cover?.FadeOut(0f);
        GameObject.SetActive(false);
    }
}
