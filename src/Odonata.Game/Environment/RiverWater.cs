using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// The river's flowing water, drawn under each river segment only where its banks leave it to be
/// seen: the strip "Grass" wears the same water, but under the opaque banks every pixel of it would
/// be painted over. Wears the strip's fill as the strip has it (colour, rain, shading) and flows
/// with it, so the water looks the same; the strip itself stays undrawn while the river shows.
/// </summary>
public sealed class RiverWater : Behaviour
{
    /// <summary>The background strip whose water this draws.</summary>
    public ShapeRenderer? _Strip;

    private ShapeRenderer? _own;
    private ShapeRenderer? _banks;

    protected override void Awake()
    {
        _own = GetComponent<ShapeRenderer>();
        _banks = Transform.Parent?.GameObject.GetComponent<ShapeRenderer>();
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    protected override void OnDisable()
    {
        if (_Strip.Exists()) _Strip!.Enabled = true;
    }

    /// <summary>
    /// On the river: gives each of its two segments its water when the river first shows, so the
    /// worlds without a river make nothing of it.
    /// </summary>
    public sealed class Maker : Behaviour
    {
        public ShapeRenderer? _Strip;

        protected override void Start()
        {
            // Made mid-mission: ids of their own, so every later object keeps the id (and the phase) it had.
            using var drawing = GameObject.Engine.PictureOnly();
            for (var i = 0; i < Math.Min(2, Transform.ChildCount); i++)
            {
                var segment = Transform.GetChild(i);
                if (segment.GameObject.GetComponent<ShapeRenderer>() is not { } banks) continue;
                var water = new GameObject(GameObject.Engine, "Water", segment);
                // At the strip's depth and in its place in the order: under everything on the river.
                water.Transform.LocalPosition = new Vector3(0f, 0f, (_Strip?.Transform.Position.Z ?? segment.Position.Z) - segment.Position.Z);
                var under = water.AddComponent<ShapeRenderer>();
                // Straight from point to point, as the banks are: cut to cells, the outline must be convex.
                under.SegmentsPerSpan = 1;
                under.SortingOrder = _Strip?.SortingOrder ?? banks.SortingOrder;
                water.AddComponent<RiverWater>()._Strip = _Strip;
            }
        }
    }

    private void Follow()
    {
        if (_own is null || _Strip is null || !_Strip.Exists()) return;
        _Strip.Enabled = false;
        _own.FillTexture = _Strip.FillTexture;
        _own.FillColor = _Strip.FillColor;
        _own.FillDensity = _Strip.FillDensity;
        _own.Color = _Strip.Color;
        _own.Overlay = _Strip.Overlay;
        _own.OverlayDensity = _Strip.OverlayDensity;
        _own.OverlayColor = _Strip.OverlayColor;
        // The strip's picture is pinned to the strip: the same texel at the same world point.
        var at = Transform.Position - _Strip.Transform.Position;
        _own.FillOffset = _Strip.FillOffset + new Vector2(at.X, at.Y);
        if (_banks is { } banks)
        {
            _own.CutOut = banks.FillTexture;
            _own.CutOutDensity = banks.FillDensity;
            var n = banks.ControlPointCount;
            if (_own.ControlPointCount != n)
            {
                var points = new Vector2[n];
                for (var i = 0; i < n; i++) points[i] = banks.GetControlPoint(i);
                _own.SetControlPoints(points);
            }
            else
            {
                for (var i = 0; i < n; i++) _own.SetControlPoint(i, banks.GetControlPoint(i));
            }
        }
    }
}
