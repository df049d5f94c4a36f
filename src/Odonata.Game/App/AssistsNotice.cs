using Odonata.Engine;
using Odonata.Game.Core;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// The hub's small "Assists on": shown while any assist option is stored on, as it was for the
/// mission just flown and will be for the next (the hub's own settings may change it meanwhile).
/// </summary>
public sealed class AssistsNotice : Behaviour
{
    public UiText? _Text;

    /// <summary>Real seconds between looks at the store.</summary>
    public const float Every = 0.25f;

    private float _next;

    protected override void Start() => Look();

    protected override void Update()
    {
        _next -= GameObject.Engine.Clock.UnscaledDeltaTime;
        if (_next <= 0f) Look();
    }

    private void Look()
    {
        _next = Every;
        if (_Text is not null) _Text.Enabled = Assists.Read(GameObject.Engine.Prefs).Any;
    }
}
