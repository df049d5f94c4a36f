/*
 * Checks what the Water component makes of a level: the strip's texture, tint and density, the
 * draw for rain, the weather objects that follow from it, the sliding ground and the lightning.
 * The level decides the world, except in the menu, which takes the river look, and outside levels
 * 1 to 20, where the scene's look stays. Weather is random, so tests repeat over fixed seeds, and
 * some collect the outcomes to prove that both kinds occurred. RunningRoutineCount sums up the
 * state: one routine scrolls, a second makes lightning in rain, and none is left after Stop.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class WaterTests
{
    /// <summary>
    /// Fixed seeds make the runs repeatable. Together they have to yield both rain and clear
    /// weather on each level that checks for both, so shortening the list can fail those tests.
    /// </summary>
    private static readonly ulong[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// Results are compared with Assert.Same, so this has to return the very instance that the
    /// strip uses, not an equal copy.
    /// </summary>
    private static Texture Tile(LandscapeRig rig, string path) => rig.Engine.Templates.LoadAsset<Texture>(path)!;

    [Theory]
    [InlineData(9, true)]
    [InlineData(12, false)]
    public void The_sands_never_rain_always_show_their_haze_and_leave_the_sunlight_as_the_scene_has_it(int level, bool sunOn)
    {
        foreach (var seed in Seeds)
        {
            // The sunlight is preset both on and off. With only one setting, leaving it alone
            // could not be told from switching it to that state.
            using var rig = new LandscapeRig(level, seed, configure: l => l.Sunlight.SetActive(sunOn));
            rig.RunFor(0.5);
            var w = rig.Landscape.Water;
            Assert.False(w._Rain);
            Assert.True(rig.Landscape.Haze.ActiveSelf);
            // Slot 2 is the sands' own effect and slot 5 the rain.
            Assert.True(rig.Landscape.Effects[2].ActiveSelf);
            Assert.False(rig.Landscape.Effects[5].ActiveSelf);
            Assert.Equal(sunOn, rig.Landscape.Sunlight.ActiveSelf);
            Assert.Same(Tile(rig, ArtPaths.Ground(World.Sands)), w._Shape!.FillTexture);
            Assert.Equal(w._MIssion3Pix, w._Shape.FillDensity);
            Assert.Equal(w._ColorMission3, w._Shape.FillColor);
            Assert.Equal(w._SColorMission3, w._Smoke!.Color);
            // Only the scrolling runs; a second routine would mean lightning in a world without
            // rain.
            Assert.Equal(1, w.RunningRoutineCount);
            rig.AssertClean();
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 1)]
    [InlineData(14, 3)]
    [InlineData(20, 4)]
    public void In_the_other_worlds_one_draw_decides_rain_and_with_it_every_weather_piece(int level, int effect)
    {
        var outcomes = new HashSet<bool>();
        foreach (var seed in Seeds)
        {
            using var rig = new LandscapeRig(level, seed);
            rig.RunFor(0.5);
            var l = rig.Landscape;
            var rain = l.Water._Rain;
            outcomes.Add(rain);
            // The slot is the world's index, so levels 1, 7, 14 and 20 use 0, 1, 3 and 4. Slot and
            // sunlight go off when it rains, while rain and haze come on.
            Assert.Equal(!rain, l.Effects[effect].ActiveSelf);
            Assert.Equal(!rain, l.Sunlight.ActiveSelf);
            Assert.Equal(rain, l.Effects[5].ActiveSelf);
            Assert.Equal(rain, l.Haze.ActiveSelf);
            // Only this world's own clear-weather effect is touched.
            for (var i = 0; i < 5; i++)
                if (i != effect) Assert.False(l.Effects[i].ActiveSelf);
            // The river belongs to levels 17 to 20, whatever the weather.
            Assert.Equal(level > 16, l.River.ActiveSelf);
            // Scrolling, and the lightning when it rains.
            Assert.Equal(rain ? 2 : 1, l.Water.RunningRoutineCount);
            // The weather stays what it was drawn for the whole mission.
            rig.RunFor(30);
            Assert.Equal(rain, l.Effects[5].ActiveSelf);
            Assert.Equal(rain, l.Water._Rain);
            rig.AssertClean();
        }
        // Both outcomes have to occur among the seeds; otherwise a draw stuck on one side would
        // pass every check above.
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void Rain_and_clear_weather_tint_the_ground_with_their_own_colours()
    {
        foreach (var seed in Seeds)
        {
            using var rig = new LandscapeRig(6, seed);
            rig.RunFor(0.1);
            var w = rig.Landscape.Water;
            // Only the ground tint has a rain variant. The smoke colour below is the same in both
            // kinds of weather.
            Assert.Equal(w._Rain ? w._ColorMission2Rain : w._ColorMission2, w._Shape!.FillColor);
            Assert.Same(Tile(rig, ArtPaths.Ground(World.Rocks)), w._Shape.FillTexture);
            Assert.Equal(w._SColorMission2, w._Smoke!.Color);
        }
    }

    [Fact]
    public void The_strip_flows_down_while_its_outline_stays_on_screen_until_Stop()
    {
        using var rig = new LandscapeRig(4);
        var w = rig.Landscape.Water;
        var shape = w._Shape!;
        // The baseline is taken after a first short run, so that set-up at the start is not
        // mistaken for motion.
        rig.RunFor(0.05);
        var corners = WorldCorners(shape);
        var place = w.Transform.Position;
        var slid = shape.FillOffset.Y;
        var uv = shape.FillUvAt(Vector2.Zero);
        rig.RunFor(10);
        // 0.2 units a second: the "Speed" key's default. The picture slides, the outline stays.
        Assert.Equal(0.2f, w._WaterSpeed);
        // 10 seconds at 0.2 units a second slide the picture by 2. One decimal leaves room for the
        // frame in which the run ends.
        Assert.Equal(slid + 2f, shape.FillOffset.Y, 1);
        Assert.Equal(place, w.Transform.Position);
        Assert.Equal(corners, WorldCorners(shape));
        // Image rows run down while y runs up: the picture under a fixed point moves down the screen.
        Assert.True(shape.FillUvAt(Vector2.Zero).Y < uv.Y);
        // The shading over the strip is its overlay: it slides by the same offset.
        Assert.NotNull(shape.Overlay);
        // The view stays covered.
        var view = Camera.Main!.View;
        Assert.True(shape.Bounds.XMin <= view.XMin && shape.Bounds.XMax >= view.XMax && shape.Bounds.YMin <= view.YMin && shape.Bounds.YMax >= view.YMax);
        w.Stop();
        var stopped = shape.FillOffset;
        rig.RunFor(5);
        Assert.Equal(stopped, shape.FillOffset);
        Assert.Equal(0, w.RunningRoutineCount);
        rig.AssertClean();
    }

    /// <summary>
    /// Takes the first four control points, which are local, through the shape's matrix and drops
    /// z. The arrays are compared exactly, so any drift of the outline shows.
    /// </summary>
    private static Vector2[] WorldCorners(ShapeRenderer shape)
    {
        var m = shape.Transform.LocalToWorld;
        return Enumerable.Range(0, 4).Select(i => Vector3.Transform(new Vector3(shape.GetControlPoint(i), 0f), m)).Select(v => new Vector2(v.X, v.Y)).ToArray();
    }

    [Fact]
    public void Rain_flickers_the_flash_three_to_six_times_every_10_to_25_seconds_with_thunder()
    {
        // Seed 2 rains in every world that can.
        using var rig = new LandscapeRig(2, seed: 2);
        var flash = rig.Landscape.Flash;
        var thunder = rig.Landscape.Water.GetComponent<AudioSource>()!;
        Assert.NotNull(thunder.Clip);
        var bursts = new List<(double Start, int Flickers)>();
        var on = false;
        var lastOn = -100.0;
        rig.Watch(80, () =>
        {
            var now = flash.ActiveSelf;
            // Counts only the change from off to on, so a flash that stays lit over several
            // callbacks is one flicker.
            if (now && !on)
            {
                // More than a second since the last flicker opens a new burst, and the start value
                // of -100 makes the first flicker open one. Flickers at 12.0, 12.2, 12.4 and 30.0
                // give two bursts, with 3 flickers and 1.
                if (rig.Now - lastOn > 1.0) bursts.Add((rig.Now, 0));
                // The entry is a value tuple in a list and cannot be changed in place, so it is
                // replaced with its count raised by one.
                bursts[^1] = (bursts[^1].Start, bursts[^1].Flickers + 1);
                lastOn = rig.Now;
            }
            on = now;
        });
        Assert.True(rig.Landscape.Water._Rain);
        // Even the slowest allowed course, about 25 + 26 + 26 = 77 seconds, fits three bursts into
        // the 80 watched.
        Assert.True(bursts.Count >= 3, $"{bursts.Count} bursts");
        Assert.InRange(bursts[0].Start, 10.0, 25.2);
        foreach (var b in bursts) Assert.InRange(b.Flickers, 3, 6);
        // Each wait is timed from the end of the previous burst, which lasts well under a second.
        for (var i = 1; i < bursts.Count; i++) Assert.InRange(bursts[i].Start - bursts[i - 1].Start, 10.0, 26.0);
        Assert.InRange(thunder.Pitch, 0.95f, 1.1f);
        Assert.InRange(thunder.Volume, 0.3f, 0.6f);
        // Stop ends the lightning.
        rig.Landscape.Water.Stop();
        var flashed = false;
        // 40 seconds exceed the longest wait of 25, so lightning that survived Stop would show.
        rig.Watch(40, () => flashed |= flash.ActiveSelf);
        Assert.False(flashed);
        rig.AssertClean();
    }

    [Fact]
    public void The_menu_takes_the_river_look_and_leaves_the_effects_as_the_scene_has_them()
    {
        foreach (var seed in Seeds.Take(3))
        {
            // One effect is switched on beforehand, so the check below can tell an untouched
            // effect from one that was switched off.
            using var rig = new LandscapeRig(3, seed, scene: "Menu", configure: l => l.Effects[1].SetActive(true));
            rig.RunFor(0.5);
            var l = rig.Landscape;
            var w = l.Water;
            Assert.Same(Tile(rig, ArtPaths.Water(World.River)), w._Shape!.FillTexture);
            Assert.Equal(w._ColorMission5, w._Shape.FillColor);
            Assert.Equal(w._MIssion5Pix, w._Shape.FillDensity);
            Assert.Equal(w._SColorMission5, w._Smoke!.Color);
            Assert.True(l.River.ActiveSelf);
            Assert.True(l.Effects[1].ActiveSelf);
            Assert.False(l.Effects[5].ActiveSelf);
            Assert.True(l.Sunlight.ActiveSelf);
            Assert.False(w._Rain);
            Assert.Equal(1, w.RunningRoutineCount);
            rig.AssertClean();
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(18)]
    public void Clear_weather_lights_the_ground_and_everything_on_it_without_a_pass_of_its_own(int level)
    {
        var seen = new HashSet<bool>();
        foreach (var seed in Seeds)
        {
            using var rig = new LandscapeRig(level, seed);
            rig.RunFor(2);
            var world = rig.Engine.GetSystem<RenderSystem>().DrawList.World;
            var sun = rig.Landscape.Sunlight.GetComponent<SpriteRenderer>()!;
            var rain = rig.Landscape.Water._Rain;
            seen.Add(rain);
            // The draw list carries a light exactly when it does not rain; that light takes its
            // texture from the sunlight sprite.
            Assert.Equal(!rain, world.Light is not null);
            if (world.Light is { } light)
            {
                Assert.Same(sun.Sprite!.Texture, light.Texture);
                // The ground, the river's water and banks and the scenery all lie below it.
                Assert.True(light.VertexEnd > world.VertexCount / 2, $"{light.VertexEnd} of {world.VertexCount}");
            }
            // What is drawn additive (motes, glints) covers a small part of the view, not all of it.
            var additive = 0f;
            foreach (var b in world.Batches)
                if (b.Blend == BlendMode.Additive)
                    for (var i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i += 3)
                    {
                        var (p, q, r) = (world.Vertices[world.Indices[i]].Position, world.Vertices[world.Indices[i + 1]].Position, world.Vertices[world.Indices[i + 2]].Position);
                        // Half the absolute cross product of two edges is the triangle's area,
                        // whichever way it winds: (0,0), (2,0), (0,2) give 2. Overlapping
                        // triangles count more than once.
                        additive += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2f;
                    }
            // The limit is a quarter of 6 by 10.8 units, 16.2. A single additive picture over that
            // whole area would add 64.8 and fail.
            Assert.True(additive < 6f * 10.8f / 4f, $"additive area {additive}");
            rig.AssertClean();
        }
        // Both kinds of weather have to occur, or one side of the light check would go untested.
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_outside_the_campaign_keeps_the_scene_look_and_only_scrolls(int level)
    {
        using var rig = new LandscapeRig(level, seed: 2);
        var w = rig.Landscape.Water;
        // Texture and colour are read before the clock runs, so they are the look the scene came
        // with.
        var texture = w.GetComponent<ShapeRenderer>()!.FillTexture;
        var colour = w.GetComponent<ShapeRenderer>()!.FillColor;
        rig.RunFor(3);
        Assert.Same(texture, w._Shape!.FillTexture);
        Assert.Equal(colour, w._Shape.FillColor);
        Assert.All(rig.Landscape.Effects, e => Assert.False(e.ActiveSelf));
        Assert.True(rig.Landscape.Sunlight.ActiveSelf);
        Assert.False(rig.Landscape.Haze.ActiveSelf);
        Assert.False(rig.Landscape.River.ActiveSelf);
        // 3 seconds at 0.2 units a second give about 0.6, so 0.5 proves the scrolling with some
        // room for timing.
        Assert.True(w._Shape.FillOffset.Y > 0.5f);
        Assert.Equal(1, w.RunningRoutineCount);
        rig.AssertClean();
    }
}
