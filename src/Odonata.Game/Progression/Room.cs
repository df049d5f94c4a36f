using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;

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

    private string _mission = "";

    protected override void Start()
    {
        var prefs = GameObject.Engine.Prefs;
        _mission = prefs.GetString(StoreKeys.Mission, "New");
        var lang = Languages.Current(prefs);

        if (_MissionText is not null)
        {
            _MissionText.Color = _mission switch
            {
                "New" or "Choose" => _DefaultColor,
                "Quit" => _QuitColor,
                _ => _FiledColor,
            };
        }

        // A language outside the table leaves both texts as the scene has them.
        var i = Languages.IndexOf(lang);
        if (i >= 0)
        {
            var heading = _mission switch
            {
                "New" => "HubNew",
                "Quit" => "HubQuit",
                "Choose" => "HubChoose",
                _ => "HubFiled",
            };
            var button = _mission == "New" ? "HubStart" : "HubTryAgain";
            if (_MissionText is not null) _MissionText.Content = Shown(TextTable.Row(heading)[i], lang);
            if (_GoBtnText is not null) _GoBtnText.Content = Shown(TextTable.Row(button)[i], lang);
        }

        var rank = prefs.GetInt(StoreKeys.Rank, 1);
        if (_Rank is not null)
        {
            // A rank with no badge shows none rather than a blank square.
            _Rank.Sprite = Templates.LoadAsset<Sprite>("Rank/R" + rank);
            _Rank.Enabled = _Rank.Sprite is not null;
        }
        if (_RankNumber is not null) _RankNumber.Content = "< " + rank + " >";
    }

    // Text is laid out left to right: like every other Arabic text on screen, these are reversed to read right to left.
    private static string Shown(string text, string lang) => lang == "Arb" ? App.TranslaterText.Reverse(text) : text;
}
