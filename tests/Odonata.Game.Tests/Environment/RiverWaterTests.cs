/*
 * Checks that the river's water continues the ground strip exactly: the RiverWater shape on each
 * segment shares the strip's texture, colour and overlay and samples the same texel at the same
 * world point, while the strip's own renderer is off. A level without a river is the counterpart,
 * where the strip draws and no RiverWater exists.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class RiverWaterTests
{
    [Theory]
    [InlineData(18, 1UL)]
    [InlineData(19, 2UL)]
    public void The_water_under_the_banks_is_the_strips_own_at_every_point_and_the_strip_rests_meanwhile(int level, ulong seed)
    {
        using var rig = new LandscapeRig(level, seed);
        var strip = rig.Landscape.Water.GetComponent<ShapeRenderer>()!;
        // Long enough for a segment to leap up past the other: the water must follow it there too.
        rig.RunFor(140);
        // A segment without a RiverWater child gives null here, and the count of 2 below catches
        // that before the loop uses the entries.
        var waters = rig.Landscape.River.Transform.Children
            .Select(s => s.Children.FirstOrDefault(c => c.GameObject.GetComponent<RiverWater>() is not null)?.GameObject.GetComponent<ShapeRenderer>())
            .ToList();
        Assert.Equal(2, waters.Count(w => w is not null));
        Assert.False(strip.Enabled);
        foreach (var water in waters)
        {
            Assert.Same(strip.FillTexture, water!.FillTexture);
            Assert.Equal(strip.FillColor, water.FillColor);
            Assert.Same(strip.Overlay, water.Overlay);
            // The same texel at the same world point, however far the strip and the segment have moved.
            foreach (var p in new[] { new Vector2(-2.5f, 4f), new Vector2(0.3f, -1.2f), new Vector2(2.1f, 0f) })
            {
                // FillUvAt takes a point local to its shape. Subtracting the position is enough
                // only while the shape is neither turned nor scaled.
                var inStrip = p - strip.Transform.Position.XY();
                var inWater = p - water.Transform.Position.XY();
                var a = strip.FillUvAt(inStrip);
                var b = water.FillUvAt(inWater);
                Assert.True(Vector2.Distance(a, b) < 1e-3f, $"uv {a} on the strip, {b} under the banks at {p}");
            }
        }
        rig.AssertClean();
    }

    [Fact]
    public void Away_from_the_river_the_strip_draws_its_ground_and_no_river_water_is_made()
    {
        using var rig = new LandscapeRig(10, 3);
        rig.RunFor(5);
        Assert.True(rig.Landscape.Water.GetComponent<ShapeRenderer>()!.Enabled);
        // The river object is inactive on this level, so the search has to include inactive
        // objects to prove anything.
        Assert.DoesNotContain(rig.Landscape.River.GetComponentsInChildren<RiverWater>(includeInactive: true), _ => true);
        rig.AssertClean();
    }
}
