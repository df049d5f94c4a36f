/*
 * Covers the moving parts of the water landscape: frame animation, drifting objects, splashes, and
 * river segments that leap over each other. Helpers build one piece with a known outline, start
 * height and speed, so the moment it leaves the view or wraps can be worked out beforehand. The
 * tests then run game time and compare positions, outlines or textures with those sums. River
 * movement advances in steps of 0.02 s while frames last 1/60 s, so margins there allow for a step
 * or two. The river figures belong together: an outline 25.9 tall, and a jump of twice that, 51.8.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class WaterFXTests
{
    /// <summary>
    /// The end frames are not shown twice at a turn: three frames give 0, 1, 2, 1, 0 and not 0, 1,
    /// 2, 2, 1. With two frames this becomes plain alternation.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 1, 0, 1, 0, 1, 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3 })]
    [InlineData(3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    public void Frames_step_back_and_forth_every_015_seconds(int count, int[] expected)
    {
        using var rig = new Rig();
        var frames = Enumerable.Range(0, count).Select(i => new Texture(4, 4, $"frame{i}")).ToArray();
        var fx = rig.Build(() =>
        {
            var obj = rig.Thing("patch");
            obj.AddComponent<ShapeRenderer>().SetControlPoints([new Vector2(-1, -1), new Vector2(1, -1), new Vector2(0, 1)]);
            var f = obj.AddComponent<WaterFX>();
            f._Sprites = frames;
            return f;
        });
        var shape = fx.GetComponent<ShapeRenderer>()!;
        var shown = new List<int>();
        var changes = new List<double>();
        // Stopping 0.05 s before the last frame's time is up keeps the next change out. Eight
        // frames take 1.2 s, the eighth appears at 1.05 s and the watch ends at 1.15 s.
        rig.Watch(expected.Length * WaterFX.FrameSeconds - 0.05, _ =>
        {
            var i = Array.IndexOf(frames, shape.FillTexture);
            // Only changes are recorded, as each texture stays up for about nine frames. A texture
            // outside the list would be recorded as -1 and break the comparison.
            if (shown.Count == 0 || shown[^1] != i)
            {
                shown.Add(i);
                changes.Add(rig.Now);
            }
        });
        Assert.Equal(expected, shown);
        // A change is noticed only at a frame, so each interval can be off by up to 1/60 s, or
        // 0.017; the margin is 0.02.
        for (var i = 1; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], WaterFX.FrameSeconds - 0.02, WaterFX.FrameSeconds + 0.02);
        // Found disabled, it ends for good.
        fx.Enabled = false;
        // Half a second is more than three frame times, long enough for the routine to wake and
        // find itself disabled.
        rig.RunFor(0.5);
        Assert.Equal(0, fx.RunningRoutineCount);
        rig.AssertClean();
    }
}

public class WaterObjectsTests
{
    private static WaterObjects Drifter(Rig rig, Vector3 at, float speed, float delay = 0f) => rig.Build(() =>
    {
        var obj = rig.Thing("leaf");
        obj.Transform.Position = at;
        // 20 pixels at 100 per unit make the sprite 0.2 units tall. Half of that is the 0.1 it
        // must sink past the view's lower edge before it is out.
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(20, 20), pixelsPerUnit: 100f);
        var d = obj.AddComponent<WaterObjects>();
        d._Speed = speed;
        d._Delay = delay;
        return d;
    });

    [Fact]
    public void Leaving_at_the_bottom_wraps_it_to_the_top_at_a_new_place()
    {
        using var rig = new Rig();
        // A positive speed moves it down. From -4.5 at 2 units a second it is out after about 0.47
        // s, which leaves some 0.53 s of falling from 6.5, to about 5.4.
        var d = Drifter(rig, new Vector3(0.5f, -4.5f, 0f), 2f);
        var first = d._Rotate;
        Assert.InRange(first, 5f, 10f);
        rig.RunFor(1);
        var p = d.Transform.Position;
        // Out below -5.33 - 0.1 after about 0.5 s, back at y 6.5 and falling since.
        Assert.InRange(p.Y, 6.5f - 2f * 0.6f, 6.5f);
        Assert.InRange(p.X, -2f, 2f);
        // Z started at 0, so the wrap sets the depth to 3 as well as choosing a new place.
        Assert.Equal(3f, p.Z);
        rig.AssertClean();
    }

    [Fact]
    public void With_a_delay_it_wraps_only_after_the_delay()
    {
        using var rig = new Rig();
        // It is out after about 0.23 s, but the delay holds the wrap back until about 2.23 s. At
        // 1.5 s it is still sinking, near -6.7; at 2.7 s it is back on top, near 6.
        var d = Drifter(rig, new Vector3(0f, -5.2f, 0f), 1f, delay: 2f);
        rig.RunFor(1.5);
        Assert.True(d.Transform.Position.Y < -5.5f);
        rig.RunFor(1.2);
        Assert.True(d.Transform.Position.Y > 5f);
        rig.AssertClean();
    }

    [Fact]
    public void Leaving_at_the_top_or_the_sides_is_not_wrapped()
    {
        using var rig = new Rig();
        // A negative speed makes it rise. It leaves through the top and must simply go on,
        // reaching about 7.4 after 1.2 s.
        var up = Drifter(rig, new Vector3(0f, 5f, 0f), -2f);
        var side = Drifter(rig, new Vector3(2.8f, 1f, 0f), 0f);
        rig.RunFor(0.2);
        // It first spends 0.2 s at x 2.8, so this move makes it leave sideways. With speed 0, any
        // later change of position could only come from a wrap.
        side.Transform.Position = new Vector3(4f, 1f, 0f);
        rig.RunFor(1);
        Assert.True(up.Transform.Position.Y > 6f);
        Assert.Equal(new Vector3(4f, 1f, 0f), side.Transform.Position);
        rig.AssertClean();
    }
}

public class WaterSplashTests
{
    /// <summary>
    /// The cases pin the rule to height alone. At x 9 it is out at the side each time, yet y -1
    /// destroys it and y 0 does not, so the limit is strictly below 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -8f, true)]
    [InlineData(9f, -1f, true)]
    [InlineData(0f, 9f, false)]
    [InlineData(9f, 0f, false)]
    [InlineData(-9f, 2f, false)]
    public void Leaving_the_view_destroys_it_only_while_below_0(float x, float y, bool destroyed)
    {
        using var rig = new Rig();
        var splash = rig.Build(() =>
        {
            var obj = rig.Thing("splash");
            obj.AddComponent<ShapeRenderer>().SetControlPoints([new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f)]);
            return obj.AddComponent<WaterSplash>();
        });
        // The splash spends a moment at the origin first, so that the move below is a departure
        // from the view and not a start outside it.
        rig.RunFor(0.1);
        splash.Transform.Position = new Vector3(x, y, 0f);
        rig.RunFor(0.1);
        Assert.Equal(destroyed, splash.GameObject.IsDestroyed);
        rig.AssertClean();
    }

    [Fact]
    public void Each_copy_gets_its_own_outline_within_04_of_the_template()
    {
        using var rig = new Rig();
        // The same array shapes all three copies and is also the baseline that their points are
        // measured against.
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        var outlines = new List<Vector2[]>();
        for (var k = 0; k < 3; k++)
        {
            var s = rig.Build(() =>
            {
                var obj = rig.Thing("splash");
                obj.AddComponent<ShapeRenderer>().SetControlPoints(square);
                return obj.AddComponent<WaterSplash>();
            });
            rig.RunFor(0.05);
            // ToArray reads the points now, while this copy is current; a lazy query would read
            // the spline only when compared.
            outlines.Add(Enumerable.Range(0, 4).Select(i => s._Spline!.GetControlPoint(i)).ToArray());
        }
        foreach (var o in outlines)
            for (var i = 0; i < 4; i++)
            {
                Assert.InRange(o[i].X - square[i].X, -0.4f, 0.4f);
                Assert.InRange(o[i].Y - square[i].Y, -0.4f, 0.4f);
            }
        // The arrays are compared element by element, so this fails only if two copies have the
        // same four points.
        Assert.NotEqual(outlines[0], outlines[1]);
        Assert.NotEqual(outlines[1], outlines[2]);
        rig.AssertClean();
    }
}

public class RiverTests
{
    /// <summary>
    /// The outline reaches 12.95 above and below the object, so a segment is 25.9 tall. A mover is
    /// added only for a speed other than 0; with the flowing fill the segment moves without one.
    /// </summary>
    private static RiverRePos Segment(Rig rig, float y, bool movable = false, float speed = 0f) => rig.Build(() =>
    {
        var obj = rig.Thing("segment");
        obj.Transform.Position = new Vector3(0f, y, 5.7f);
        obj.AddComponent<ShapeRenderer>().SetControlPoints([new Vector2(-3, -12.95f), new Vector2(3, -12.95f), new Vector2(3, 12.95f), new Vector2(-3, 12.95f)]);
        var r = obj.AddComponent<RiverRePos>();
        r._MovableRiver = movable;
        if (speed != 0f)
        {
            var m = obj.AddComponent<Transforming>();
            m._IsMove = true;
            m._Speed = speed;
        }
        return r;
    });

    [Fact]
    public void A_segment_below_minus_27_jumps_up_by_51_8()
    {
        using var rig = new Rig();
        // Starting 0.05 above the limit keeps the run short: after three steps of 0.02 it stands
        // at -27.01, just past it.
        var r = Segment(rig, -26.95f, speed: -1f);
        Assert.Equal(4, r._pos);
        // Point 2 is the top right corner. The component must have copied the outline's points in
        // order, and _pos holds their number.
        Assert.Equal(new Vector2(3, 12.95f), r._points[2]);
        // It sinks 0.02 a step; the step after it has passed -27 it is 51.8 higher.
        var previous = r.Transform.Position.Y;
        var jumped = false;
        rig.Watch(0.5, _ =>
        {
            var y = r.Transform.Position.Y;
            // The segment otherwise only sinks, so the first rise is the jump.
            if (!jumped && y > previous)
            {
                jumped = true;
                Assert.InRange(previous, -27.04f, -27f);
                // The frame that shows the jump may also hold a step or two of sinking, which
                // makes the rise up to 0.04 smaller than 51.8.
                Assert.InRange(y - previous, 51.8f - 0.045f, 51.8f + 0.001f);
            }
            if (!jumped) Assert.True(y >= -27.04f);
            previous = y;
        });
        // Without this the test would pass if the segment never jumped, since the checks on the
        // jump would not run.
        Assert.True(jumped);
        rig.AssertClean();
    }

    [Fact]
    public void The_flowing_fill_moves_the_object_down_and_the_outline_up_and_jumps_by_where_the_outline_is()
    {
        using var rig = new Rig();
        var r = Segment(rig, 0f, movable: true);
        var shape = r._Shape!;
        rig.RunFor(10);
        // The object sinks 0.5 a second, so 5 in 10 s, while its outline rises by as much within
        // it. The visible shape therefore stays put.
        Assert.Equal(-5f, r.Transform.Position.Y, 1);
        Assert.Equal(12.95f + 5f, shape.GetControlPoint(2).Y, 1);
        // The object is far below -27 by now, but its outline has not moved: no jump yet.
        rig.RunFor(50);
        Assert.True(r.Transform.Position.Y < -27f);
        // Object position plus local point gives the corner's world height: after 60 s about -30 +
        // 42.95, still 12.95.
        var top = r.Transform.Position.Y + shape.GetControlPoint(2).Y;
        Assert.Equal(12.95f, top, 1);
        rig.AssertClean();
    }

    [Fact]
    public void WaterGo_sets_the_first_two_children_moving_and_lets_the_fill_flow()
    {
        using var rig = new Rig();
        var r = Segment(rig, 0f);
        var movers = rig.Build(() => Enumerable.Range(0, 3).Select(i =>
        {
            var child = new GameObject(rig.Engine, $"child{i}", r.Transform);
            var m = child.AddComponent<Transforming>();
            m._IsMove = true;
            // The movers start disabled, so only WaterGo can have enabled the first two.
            m.Enabled = false;
            return m;
        }).ToList());
        r.WaterGo();
        rig.RunFor(1);
        Assert.True(movers[0].Enabled);
        Assert.True(movers[1].Enabled);
        Assert.False(movers[2].Enabled);
        // The segment was built as not movable and has no mover of its own. Sinking 0.5 in 1 s
        // shows that WaterGo started the flow.
        Assert.Equal(-0.5f, r.Transform.Position.Y, 2);
        rig.AssertClean();
    }

    [Fact]
    public void Two_segments_from_a_random_start_keep_the_view_covered_for_ever()
    {
        foreach (var seed in new ulong[] { 1, 2, 3, 4, 5 })
        {
            using var rig = new Rig(seed);
            var (river, a, b) = rig.Build(() =>
            {
                var parent = rig.Thing("River");
                // The start component is added before the segments exist, so it must place them
                // only after they have been parented below.
                parent.AddComponent<RiverStartPos>();
                var one = Segment(rig, 0f, speed: -4f);
                var two = Segment(rig, 0f, speed: -4f);
                // The order of parenting matters: the first child gets the random height k and the
                // second sits 25.9 above it.
                one.Transform.SetParent(parent.Transform);
                two.Transform.SetParent(parent.Transform);
                return (parent, one, two);
            });
            // One frame of 1/60 s holds no physics step yet: they are where the start put them.
            rig.Engine.RunFrames(1);
            var k = a.Transform.Position.Y;
            Assert.Equal(MathF.Round(k), k);
            // Even at -19 the view is covered: the lower segment reaches up to -6.05 and the upper
            // one goes on from there to 19.85.
            Assert.InRange(k, -19f, 0f);
            Assert.Equal(5.7f, a.Transform.Position.Z);
            Assert.Equal(k + 25.9f, b.Transform.Position.Y, 3);
            var jumps = 0;
            var last = a.Transform.Position.Y;
            // Fast, so the pair leap-frog several times; every frame the two cover the view.
            rig.Watch(60, _ =>
            {
                var lo = MathF.Min(a.Transform.Position.Y, b.Transform.Position.Y) - 12.95f;
                var hi = MathF.Max(a.Transform.Position.Y, b.Transform.Position.Y) + 12.95f;
                // The outer edges must lie beyond the view, and the centres may be no more than
                // one segment height apart, or a gap would open between them. The extra 0.05
                // allows for rounding and a step's offset.
                Assert.True(lo < -5.4f && hi > 5.4f && MathF.Abs(a.Transform.Position.Y - b.Transform.Position.Y) <= 25.9f + 0.05f,
                    $"gap at {rig.Now}: {a.Transform.Position.Y}, {b.Transform.Position.Y}");
                // A rise of more than 1 can only be a jump, since the segment sinks the rest of
                // the time.
                if (a.Transform.Position.Y > last + 1f) jumps++;
                last = a.Transform.Position.Y;
            });
            // In 60 s at 4 units a second a segment sinks 240 units, more than four times the 51.8
            // that a jump gives back, so three jumps is a modest demand.
            Assert.True(jumps >= 3);
            _ = river;
            rig.AssertClean();
        }
    }
}
