using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Effects;

/// <summary>Nudges (and optionally enlarges) an element once on screens taller than 19:10, less on those up to 21:10.</summary>
public sealed class UIRes : Behaviour
{
    public float _YStep;
    public float _XStep;
    public bool _Scale;
    public float _ScaleValue;

    protected override void Start()
    {
        var r = Screen.Height / (float)Screen.Width;
        if (r > 2.1f)
        {
            Transform.Position += new Vector3(_XStep, _YStep, 0f);
            if (_Scale) Transform.LocalScale += new Vector3(_ScaleValue, _ScaleValue, 0f);
        }
        else if (r > 1.9f)
        {
            Transform.Position += new Vector3(_XStep, _YStep / 1.7f, 0f);
            if (_Scale) Transform.LocalScale += new Vector3(_ScaleValue / 1.7f, _ScaleValue / 1.7f, 0f);
        }
    }
}
