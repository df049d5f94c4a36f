using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// Removes a released sprite copy (a stone, a tree, a tower) once the landscape has carried it
/// wholly out of view below. It looks twice a second, so it works for copies whose pictures sit on
/// their children.
/// </summary>
public sealed class RemoveBelowView : Behaviour
{
    /// <summary>How far below the bottom edge the copy's origin must be: half its largest picture and a little.</summary>
    public float _Margin = 1.6f;

    protected override void Start() => StartRoutine(Watch());

    private IEnumerator<Wait> Watch()
    {
        while (true)
        {
            yield return Wait.Seconds(0.5f);
            var camera = Camera.Main;
            var bottom = camera is null ? -Camera.DefaultViewHeight / 2f : camera.View.YMin;
            if (Transform.Position.Y < bottom - _Margin)
            {
                GameObject.Destroy(GameObject);
                yield break;
            }
        }
    }
}
