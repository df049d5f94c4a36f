using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.App;

/// <summary>
/// The privacy terms panel: its accept control wakes up once the terms were scrolled to their end,
/// and stays awake after that.
/// </summary>
public sealed class Priavcy : Behaviour
{
    public ScrollRect? _Scroll;
    public Button? _AcceptBtn;
    /// <summary>The line that asks to read on; it has said its piece once accepting is possible.</summary>
    public GameObject? _Hint;

    protected override void Awake()
    {
        if (_AcceptBtn is not null) _AcceptBtn.Interactable = false;
        _Scroll?.OnValueChanged.AddListener(_ => ChekBtn());
    }

    public void ChekBtn()
    {
        if (_Scroll is null || _AcceptBtn is null) return;
        if (MathF.Round(_Scroll.VerticalNormalizedPosition * 100f, MidpointRounding.AwayFromZero) == 0f) _AcceptBtn.Interactable = true;
        if (_AcceptBtn.Interactable) _Hint?.SetActive(false);
    }
}
