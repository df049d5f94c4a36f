using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// Presses and drags on a window passed on to what slides behind it (a carousel strip), which
/// moves and so cannot be the thing the pointer lands on.
/// </summary>
internal sealed class PointerRelay : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Component? _Target;

    public void OnPointerDown(PointerEventData data) => (_Target as IPointerDownHandler)?.OnPointerDown(data);

    public void OnDrag(PointerEventData data) => (_Target as IDragHandler)?.OnDrag(data);

    public void OnPointerUp(PointerEventData data) => (_Target as IPointerUpHandler)?.OnPointerUp(data);
}
