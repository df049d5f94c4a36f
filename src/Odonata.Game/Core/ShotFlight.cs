using System.Numerics;
using Odonata.Engine;

namespace Odonata.Game.Core;

/// <summary>How shots fly, the enemies' and the hero's rockets alike: one fixed step at a time.</summary>
public static class ShotFlight
{
    /// <summary>
    /// One fixed step along −<paramref name="vector"/> at <paramref name="speed"/>. On a parabola the
    /// shot also weaves sideways by sin(y − <paramref name="startY"/>) / range × <paramref name="side"/>
    /// a step (per step, not per second: the weave is the step's own), nose turned the way it went.
    /// </summary>
    public static void Step(Transform t, Vector3 vector, float speed, bool parable, int parableRange, float startY, float side, ref Vector3 oldPos, bool first)
    {
        ArgumentNullException.ThrowIfNull(t);
        var dt = Time.FixedDeltaTime;
        if (!parable)
        {
            t.Position -= vector * (speed * dt);
            return;
        }
        var p = t.Position;
        if (!first) TurnUpTo(t, oldPos - p);
        oldPos = p;
        var range = parableRange == 0 ? 1 : parableRange;
        var w = MathF.Sin(p.Y - startY) / range * side;
        t.Position = p - vector * (speed * dt) - new Vector3(w, 0f, 0f);
    }

    /// <summary>Turns <paramref name="t"/> about the screen axis so that its up axis points along <paramref name="v"/>.</summary>
    public static void TurnUpTo(Transform t, Vector3 v)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (v.X == 0f && v.Y == 0f) return;
        var degrees = MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg - 90f;
        t.Rotation = MathUtil.RotationZ(degrees);
    }
}
