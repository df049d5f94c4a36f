using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Effects;

namespace Odonata.Game.Progression;

/// <summary>The one-line notice over the play field: shown, held, faded away.</summary>
public sealed class Message : Behaviour
{
    public Text? _Text;
    public Fade? _Fade;

    protected override void Awake()
    {
        _Text ??= GetComponent<Text>();
        _Fade ??= GetComponent<Fade>();
    }

    /// <summary>Shows <paramref name="message"/> and fades it out after <paramref name="time"/> seconds.</summary>
    public void GetMessage(string message, float time)
    {
        if (_Text is not null) _Text.Content = message;
        // The fade-out still due from an earlier message would cut this one short.
        _Fade?.StopAllRoutines();
        _Fade?.FadeInOut(time);
    }

    public void Clear()
    {
        if (_Text is not null) _Text.Content = "";
    }
}
