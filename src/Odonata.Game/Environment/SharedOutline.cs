using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// A second fill over the parent's outline: copies the parent shape's control points and the
/// scroll of its fill every frame, so it sits exactly where the parent's outline is and its
/// texture flows with the parent's.
/// The background strip wears one for large soft shading that breaks up the ground tile's repeats.
/// </summary>
public sealed class SharedOutline : Behaviour
{
    private ShapeRenderer? _own;
    private ShapeRenderer? _source;

    protected override void Awake()
    {
        _own = GetComponent<ShapeRenderer>();
        _source = Transform.Parent?.GameObject.GetComponent<ShapeRenderer>();
        Copy();
    }

    protected override void LateUpdate() => Copy();

    private void Copy()
    {
        if (_own is null || _source is null) return;
        _own.FillOffset = _source.FillOffset;
        var n = _source.ControlPointCount;
        if (_own.ControlPointCount != n)
        {
            var points = new System.Numerics.Vector2[n];
            for (var i = 0; i < n; i++) points[i] = _source.GetControlPoint(i);
            _own.SetControlPoints(points);
            return;
        }
        for (var i = 0; i < n; i++) _own.SetControlPoint(i, _source.GetControlPoint(i));
    }
}
