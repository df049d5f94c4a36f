using Odonata.Engine;
using Odonata.Game.Content.Lang;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>Switches a scene's (or a panel's) texts to the stored language.</summary>
public sealed class Translater : Behaviour
{
    public List<TranslaterText> _Texts = [];

    protected override void Start() => Translated();

    public void Translated()
    {
        var code = Languages.Current(GameObject.Engine.Prefs);
        foreach (var text in _Texts) text?.Translate(code);
    }
}

/// <summary>One interface text with its ten wordings; the scene fills them.</summary>
public sealed class TranslaterText : Behaviour
{
    public string _Rus = "";
    public string _Eng = "";
    public string _Esp = "";
    public string _Ita = "";
    public string _Fra = "";
    public string _Ger = "";
    public string _Chn = "";
    public string _Arb = "";
    public string _Ind = "";
    public string _Por = "";
    public UiText? _Text;

    protected override void Awake() => _Text = GetComponent<UiText>();

    /// <summary>Takes the ten wordings of a row of the interface table.</summary>
    public void Fill(IReadOnlyList<string> row)
    {
        _Eng = row[0];
        _Por = row[1];
        _Esp = row[2];
        _Ita = row[3];
        _Fra = row[4];
        _Ger = row[5];
        _Rus = row[6];
        _Chn = row[7];
        _Arb = row[8];
        _Ind = row[9];
    }

    public void Translate(string code)
    {
        try
        {
            _Text = GetComponent<UiText>() ?? throw new InvalidOperationException("no text to translate");
            var wording = code switch
            {
                "Eng" => _Eng,
                "Por" => _Por,
                "Esp" => _Esp,
                "Ita" => _Ita,
                "Fra" => _Fra,
                "Ger" => _Ger,
                "Rus" => _Rus,
                "Chn" => _Chn,
                "Arb" => _Arb,
                "Ind" => _Ind,
                _ => null,
            };
            if (wording is not null) _Text.Content = wording;
            // The renderer lays glyphs out left to right; reversed, Arabic reads right to left.
            if (code == "Arb") _Text.Content = Reverse(_Text.Content);
        }
        catch (Exception)
        {
            Log.Info("Non Translate !");
        }
    }

    /// <summary>The UTF-16 code units in the opposite order.</summary>
    public static string Reverse(string text)
    {
        var units = text.ToCharArray();
        Array.Reverse(units);
        return new string(units);
    }
}
