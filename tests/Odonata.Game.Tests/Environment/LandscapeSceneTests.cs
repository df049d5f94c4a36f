/*
 * Checks the ground scenery in two ways: single templates instantiated by hand, and the whole
 * landscape run for up to minutes of game time. A test builds a LandscapeRig for a level number,
 * advances it with RunFor or Watch, inspects the live objects and ends with AssertClean. The
 * template tests use level 0, which lies outside the campaign and so releases no scenery of its
 * own. The long run looks at the scene while it moves, because a gap in the ground or a pile of
 * copies can come and go before the end.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class EnvironmentTemplateTests
{
    public static TheoryData<string> Released => new()
    {
        "Environment/WaterSplash", "Environment/StoneSplash", "Environment/SandSplash", "Environment/OnionSplash", "Environment/StonesRiver",
        "Environment/Stones", "Environment/StonesStone", "Environment/SandSplash2", "Environment/OnionSplash2", "Environment/StonesRiver2",
        "Environment/Tree", "Environment/Torf", "Environment/Skelet", "Environment/StoneTree", "Environment/Palm", "Environment/SandTree",
        "Environment/Kust", "Environment/TowerSwamp", "Environment/TowerStone", "Environment/TowerSand", "Environment/TowerOnion", "Environment/TowerRiver",
    };

    [Theory]
    [MemberData(nameof(Released))]
    public void Every_released_template_has_a_picture_moves_down_and_cleans_itself_up(string path)
    {
        using var rig = new LandscapeRig(0);
        var template = rig.Engine.Templates.Load(path);
        Assert.NotNull(template);
        var copy = GameObject.Instantiate(template!, new Vector3(0f, 3f, 5f), Quaternion.Identity);
        var renderers = copy.GetComponentsInChildren<Renderer>();
        Assert.NotEmpty(renderers);
        Assert.All(renderers.OfType<SpriteRenderer>(), r => Assert.NotNull(r.Sprite));
        Assert.All(renderers.OfType<ShapeRenderer>(), r => Assert.NotNull(r.FillTexture));
        var motion = copy.GetComponent<Transforming>();
        Assert.NotNull(motion);
        // Speed is signed along world y, so the move flag together with a negative speed means
        // down the screen.
        Assert.True(motion!._IsMove && motion._Speed < 0f);
        // Patches with an outline clean themselves up; sprite pieces through their own watcher.
        Assert.True(copy.GetComponent<WaterSplash>() is not null == copy.GetComponent<ShapeRenderer>() is not null);
        // The equality above also holds when both components are missing; this line demands that
        // at least one of the two cleaners is there.
        Assert.True(copy.GetComponent<WaterSplash>() is not null || copy.GetComponent<RemoveBelowView>() is not null);
        // The copy is put low by hand, so that the run tests the clean-up and not the long way
        // down.
        copy.Transform.Position = new Vector3(0f, -6.2f, 5f);
        rig.RunFor(60);
        Assert.True(copy.IsDestroyed, $"{path} still there at {copy.Transform.Position}");
        rig.AssertClean();
    }

    [Theory]
    [InlineData("Environment/TowerSwamp")]
    [InlineData("Environment/TowerRiver")]
    public void A_tower_carries_its_platform_first_and_its_beetle_second_and_counts_until_the_beetle_is_gone(string path)
    {
        using var rig = new LandscapeRig(0);
        var tower = GameObject.Instantiate(rig.Engine.Templates.Load(path)!, rig.Spawner);
        Assert.Equal("Tower", tower.Tag);
        Assert.Equal(2, tower.Transform.ChildCount);
        // Child order is part of the template's contract: index 0 is the platform and index 1 the
        // beetle, and both are reached by index.
        var beetle = tower.Transform.GetChild(1).GameObject;
        Assert.Equal("TowerBag", beetle.Name);
        Assert.Same(rig.Engine.Templates.LoadAsset<Sprite>(ArtPaths.TowerBag), beetle.GetComponent<SpriteRenderer>()!.Sprite);
        // The beetle's own children: the muzzle first, the shadow second.
        Assert.Equal(2, beetle.Transform.ChildCount);
        Assert.NotNull(beetle.Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>());
        GameObject.Destroy(beetle);
        // The count is read after a short run, so a destruction that takes effect only at the end
        // of a frame is seen too.
        rig.RunFor(0.1);
        Assert.Equal(1, tower.Transform.ChildCount);
        rig.AssertClean();
    }

    [Fact]
    public void A_patch_shimmers_only_in_the_wet_worlds()
    {
        using var rig = new LandscapeRig(0);
        foreach (var (path, frames) in new[] { ("Environment/WaterSplash", 3), ("Environment/StonesRiver", 3), ("Environment/SandSplash", 0) })
        {
            var copy = GameObject.Instantiate(rig.Engine.Templates.Load(path)!, rig.Spawner);
            // A template without WaterFX yields null and counts as 0 frames, so the sand case
            // accepts a missing component as well as an empty sprite list.
            Assert.Equal(frames, copy.GetComponent<WaterFX>()?._Sprites.Length ?? 0);
        }
        rig.AssertClean();
    }
}

public class LandscapeSceneTests
{
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(20)]
    [InlineData(22)]
    public void A_long_run_keeps_the_view_covered_and_the_scenery_from_piling_up(int level)
    {
        // Adding 40 keeps the seed positive before the cast: level -1 gives 39. It also gives each
        // level a seed of its own.
        using var rig = new LandscapeRig(level, seed: (ulong)(level + 40), hero: false);
        var most = 0;
        var strip = rig.Landscape.Water.GetComponent<ShapeRenderer>()!;
        rig.Watch(400, () =>
        {
            most = Math.Max(most, rig.Spawner.ChildCount);
            // The checks below run on every 30th frame only. The peak count is taken before this
            // return, at each callback, so a short pile-up is not missed.
            if (rig.Engine.Clock.FrameCount % 30 != 0) return;
            var view = Camera.Main!.View;
            var b = strip.Bounds;
            // The comparisons are strict: the strip has to overhang the view on all four sides,
            // not merely touch its edge.
            Assert.True(b.XMin < view.XMin && b.XMax > view.XMax && b.YMin < view.YMin && b.YMax > view.YMax, $"strip {b} at {rig.Now}");
            // Nothing lingers far below the view.
            Assert.All(rig.Spawner.Children, c => Assert.True(c.Position.Y > view.YMin - 3f, $"{c.GameObject.Name} at {c.Position}"));
        });
        Assert.InRange(most, 0, 40);
        rig.AssertClean();
    }

    [Fact]
    public void The_river_segments_meet_on_the_same_texel_of_the_banks()
    {
        using var rig = new LandscapeRig(18);
        rig.RunFor(0.2);
        var a = rig.Landscape.River.Transform.GetChild(0).GameObject.GetComponent<ShapeRenderer>()!;
        var b = rig.Landscape.River.Transform.GetChild(1).GameObject.GetComponent<ShapeRenderer>()!;
        var half = RiverStartPos.SegmentLength / 2f;
        for (var x = -3f; x <= 3f; x += 0.75f)
        {
            // The top edge of the lower segment and the bottom edge of the upper one are the same
            // line in the world, each given in its own segment's local coordinates.
            var top = a.FillUvAt(new Vector2(x, half));
            var bottom = b.FillUvAt(new Vector2(x, -half));
            Assert.Equal(top.X, bottom.X, 4);
            var dv = top.Y - bottom.Y;
            // The picture repeats, so the two V values may differ by whole tiles: a difference of
            // 2.0 rounds to itself and passes, while 2.3 rounds to 2 and fails.
            Assert.Equal(MathF.Round(dv), dv, 3);
        }
        // And they do meet: the second starts where the first ends.
        Assert.Equal(a.Transform.Position.Y + RiverStartPos.SegmentLength, b.Transform.Position.Y, 3);
        rig.AssertClean();
    }

    [Fact]
    public void Freezing_the_way_the_mission_ends_stops_every_moving_part_of_the_ground()
    {
        using var rig = new LandscapeRig(19);
        rig.RunFor(20);
        var water = rig.Landscape.Water;
        // Nothing stops the ground as a whole. The strip, the spawner, each released copy and both
        // river segments are stopped one by one, and a part left out would go on moving.
        water.Stop();
        rig.Landscape.Spawner.Stop();
        foreach (var c in rig.Spawner.Children) c.GameObject.GetComponent<Transforming>()?.Stop();
        for (var i = 0; i < 2; i++) rig.Landscape.River.Transform.GetChild(i).GameObject.GetComponent<Transforming>()!.Stop();
        var before = Snapshot(rig);
        rig.RunFor(30);
        Assert.Equal(before, Snapshot(rig));
        rig.AssertClean();
    }

    /// <summary>
    /// Pairs each object's id with its place, in a fixed order: spawner children, river children,
    /// strip. The lists are compared element by element, so a copy created, removed or moved
    /// between two snapshots makes them differ.
    /// </summary>
    private static List<(long, Vector3)> Snapshot(LandscapeRig rig) =>
        rig.Spawner.Children.Select(c => (c.GameObject.InstanceId, c.Position))
            .Concat(rig.Landscape.River.Transform.Children.Select(c => (c.GameObject.InstanceId, c.Position)))
            .Append((rig.Landscape.Water.GameObject.InstanceId, rig.Landscape.Water.Transform.Position))
            .ToList();
}
