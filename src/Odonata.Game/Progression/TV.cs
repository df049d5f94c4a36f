using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Lang;
using Odonata.Game.Core;

namespace Odonata.Game.Progression;

/// <summary>
/// The briefing screen: the world title, the level line and the story of the mission in play,
/// scrolling slowly up by itself after a pause to read the top.
/// </summary>
public sealed class TV : Behaviour
{
    public Text? _Text;
    public RectTransform? _Content;
    public ScrollRect? _Scroll;
    public ContentSizeFitter? _Filter;

    /// <summary>Seconds the top of the text stays before the scroll starts.</summary>
    private const float ReadDelay = 3.5f;

    private const float Tick = 0.05f;

    /// <summary>Canvas units the text moves per tick, as a share of its height.</summary>
    private const float UnitsPerTick = 5f;

    protected override void Start()
    {
        if (_Text is null) return;
        if (_Filter is not null) _Filter.Enabled = true;
        var prefs = GameObject.Engine.Prefs;
        var level = Levels.InPlay(prefs);
        var i = Languages.IndexOf(Languages.Current(prefs));
        if (i >= 0)
        {
            _Text.Content = Compose(level, i);
            if (Languages.Codes[i] == "Arb" && _Text.Wrap) _Text.Content = WrapReversed(_Text, _Text.Content);
            _Filter?.Fit();
        }
        var size = _Text.RectTransform.Size;
        _Text.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        _Text.RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
        Invoke(Next, 0.1f);
    }

    /// <summary>Title, level line and story of <paramref name="level"/> in the language at <paramref name="lang"/>; Arabic reversed piece by piece.</summary>
    public static string Compose(int level, int lang)
    {
        var known = level is >= 1 and <= 20;
        var title = known ? TextTable.Row("HubTitle" + level)[lang] : "";
        var number = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var line = TextTable.Row("HubLevelLine")[lang] + number;
        var body = known ? TextTable.Row("HubBrief" + level)[lang] : "";
        // Arabic is stored reversed, as every Arabic text of the game; the number keeps its digits in
        // reading order (as the score and the arsenal's figures do), so level 12 reads 12, not 21.
        if (Languages.Codes[lang] == "Arb")
        {
            title = TranslaterText.Reverse(title);
            line = number + TranslaterText.Reverse(TextTable.Row("HubLevelLine")[lang]);
            body = TranslaterText.Reverse(body);
        }
        return title + "\n" + line + "\n" + body;
    }

    /// <summary>
    /// A reversed text wrapped by the layout would put the end of the story on the first line:
    /// the story is broken into lines in reading order first, and each line reversed on its own.
    /// </summary>
    private static string WrapReversed(Text text, string reversed)
    {
        var width = text.RectTransform.Size.X;
        var lines = new List<string>();
        foreach (var piece in reversed.Split('\n'))
        {
            var current = "";
            foreach (var word in TranslaterText.Reverse(piece).Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                text.Content = TranslaterText.Reverse(candidate);
                if (current.Length > 0 && text.PreferredWidth > width)
                {
                    lines.Add(TranslaterText.Reverse(current));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }
            lines.Add(TranslaterText.Reverse(current));
        }
        return string.Join("\n", lines);
    }

    public void Next()
    {
        if (_Text is null) return;
        if (_Filter is not null) _Filter.Enabled = false;
        if (_Content is not null)
        {
            _Text.Transform.SetParent(_Content.Transform, worldPositionStays: false);
            _Text.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        _Scroll = GetComponent<ScrollRect>();
        if (_Scroll is null) return;
        _Scroll.VerticalNormalizedPosition = 1f;
        StartRoutine(Roll(_Scroll, _Text.RectTransform.Size.Y));
    }

    private static IEnumerator<Wait> Roll(ScrollRect scroll, float height)
    {
        if (height <= 0f) yield break;
        var step = UnitsPerTick / height;
        yield return Wait.Seconds(ReadDelay);
        while (scroll.Exists() && scroll.VerticalNormalizedPosition > 0f)
        {
            var before = scroll.VerticalNormalizedPosition;
            scroll.VerticalNormalizedPosition = before - step;
            // A text shorter than the screen has nothing to scroll: stop rather than tick for ever.
            if (scroll.VerticalNormalizedPosition >= before) yield break;
            yield return Wait.Seconds(Tick);
        }
    }
}
