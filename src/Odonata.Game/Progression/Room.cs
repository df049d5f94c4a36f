using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Progression;

/// <summary>
/// The hub's header: how the last mission ended, the caption of the button that starts the next
/// one, and the player's rank badge.
/// </summary>
public sealed class Room : Behaviour
{
    public Text? _MissionText;
    public Text? _GoBtnText;
    public Color _DefaultColor = Color.Yellow;
    public Color _FiledColor = Color.Yellow;
    public Color _QuitColor = Color.Yellow;
    public Image? _Rank;
    public Text? _RankNumber;

    private string _mission = "New";

    // heading "New", button "New", heading "Quit", heading "Choose", heading "Filed", button otherwise
    private static readonly Dictionary<string, string[]> Headers = new(StringComparer.Ordinal)
    {
        ["Eng"] = ["New Mission", "Start", "Not Complited", "Completed MISSION", "Mission Filed", "Try Again"],
        ["Ind"] = ["नया मिशन", "शुरू", "पूरा नहीं हुआ", "पूरा मिशन", "मिशन फील्ड", "पुनः प्रयास करें"],
        ["Fra"] = ["Nouvelle Mission", "Début", "Pas Achevé", "MISSION accomplie", "Champ De Mission", "De nouveau"],
        ["Chn"] = ["新使命", "开始", "没完成", "完成的任务", "任务场", "开始"],
        ["Rus"] = ["НОВАЯ МИССИЯ", "Вперед", "НЕ ВЫПОЛНЕНО", "Пройденная МИССИЯ", "ПРОВАЛЕНО", "Еще раз"],
        ["Arb"] = ["مهمة جديدة", "يبدأ", "غير مكتمل", "المهمة المنجزة", "مجال المهمة", "حاول مجددا"],
        ["Ger"] = ["Neue Mission", "Start", "Nicht Vollständig", "Abgeschlossene MISSION", "Missionsfeld", "Noch einmal"],
        ["Por"] = ["Nova Missão", "Começar", "Não Completo", "Missão passada", "Campo Missionário", "Tente Novamente"],
        ["Esp"] = ["Nueva Misión", "Comienzo", "No Completada", "Misión superada", "Campo Misionero", "de nuevo"],
        ["Ita"] = ["Nuova Missione", "Cominciare", "Non Completato", "Missione passata", "Campo Di Missione", "Riprova"],
    };

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        _mission = prefs.GetString(StoreKeys.Mission, "New");
        var lang = Odonata.Game.Content.Lang.Languages.Current(prefs);

        var colour = _mission switch
        {
            "New" or "Choose" => _DefaultColor,
            "Quit" => _QuitColor,
            _ => _FiledColor,
        };
        if (_MissionText is not null) _MissionText.Color = colour;

        // A language outside the table leaves both texts as the scene has them.
        if (Headers.TryGetValue(lang, out var words))
        {
            var heading = _mission switch
            {
                "New" => words[0],
                "Quit" => words[2],
                "Choose" => words[3],
                _ => words[4],
            };
            if (_MissionText is not null) _MissionText.Content = heading;
            if (_GoBtnText is not null) _GoBtnText.Content = _mission == "New" ? words[1] : words[5];
        }

        var rank = prefs.GetInt(StoreKeys.Rank, 1);
        if (_Rank is not null)
        {
            // A rank with no badge shows none rather than a blank square.
            _Rank.Sprite = Templates.LoadAsset<Sprite>(ResourcePaths.Rank.R + rank);
            _Rank.Enabled = _Rank.Sprite is not null;
        }
        if (_RankNumber is not null) _RankNumber.Content = "< " + rank + " >";
    }
}
