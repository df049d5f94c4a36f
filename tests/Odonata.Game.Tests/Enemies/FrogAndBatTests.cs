using System.Numerics;
using Odonata.Engine;
using Odonata.Game.Automation;
using Odonata.Game.Core;
using Odonata.Game.Enemies;

namespace Odonata.Game.Tests.Enemies;

/// <summary>The fighting frog's turns, tongue and dives, and the leader bat's ray series.</summary>
public sealed class FrogAndBatTests
{
    [Theory]
    [InlineData(350f, 10f, 50f)]  // from high to low through 360: up, the short way
    [InlineData(10f, 350f, -50f)] // from low to high back through 0
    [InlineData(30f, 90f, 50f)]
    [InlineData(90f, 30f, -50f)]
    [InlineData(200f, 300f, 50f)]
    [InlineData(300f, 200f, -50f)]
    public void The_frog_turns_the_way_its_halves_of_the_circle_say(float from, float to, float rate) =>
        Assert.Equal(rate, Enemy.Boss2Turn(from, to));

    /// <summary>The frog out of its routines, turned to <paramref name="degrees"/>, with the hero placed so that facing it means <paramref name="facing"/> degrees.</summary>
    private static Enemy StillFrog(EnemyRig rig, float degrees, float facing)
    {
        var frog = BossMoveTests.Release(rig, 4);
        rig.Frames(1);
        frog.StopAllRoutines();
        frog.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        // Facing the hero turns the frog's up to point from the hero to it.
        var a = facing * MathF.PI / 180f;
        var up = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        rig.Mission.Find("Dragonfly").Transform.Position = frog.Transform.Position - 4f * up with { Z = 0f };
        return frog;
    }

    [Fact]
    public void A_frog_at_350_degrees_turns_through_0_to_face_a_hero_at_10()
    {
        using var rig = new EnemyRig(4, god: true);
        var frog = StillFrog(rig, 350f, 10f);
        frog.StartRoutine(frog.Boos2Look());
        var start = rig.Now;
        var angles = new List<float>();
        rig.Mission.RunUntil(() =>
        {
            angles.Add(frog.Transform.EulerAngles.Z);
            return MathF.Abs(frog.Transform.EulerAngles.Z - 10f) < 0.01f;
        }, 2);
        // Twenty degrees at fifty a second, up through 360 into the low angles: never down through 180.
        Assert.InRange(rig.Now - start, 0.3, 0.5);
        Assert.All(angles, z => Assert.True(z >= 348f || z <= 10.01f, $"{z}"));
        Assert.Contains(angles, z => z < 5f);
        Assert.Equal(10f, frog._Z, 2);
        rig.AssertClean();
    }

    [Fact]
    public void A_frog_already_facing_the_hero_goes_straight_to_resting()
    {
        using var rig = new EnemyRig(4, god: true);
        var frog = StillFrog(rig, 20f, 21f);
        var animator = frog.GetComponent<Odonata.Engine.Animation.Animator>()!;
        frog.StartRoutine(frog.Boos2Look());
        Assert.False(animator.GetBool("move"), "resting at once");
        // A rest is half a second at least: no turn, no tongue and no spit before it ends.
        rig.RunFor(0.45);
        Assert.Equal(20f, frog.Transform.EulerAngles.Z, 2);
        Assert.Null(frog._BossObj);
        Assert.Empty(BossShotTests.Shots(rig));
        rig.AssertClean();
    }

    [Fact]
    public void The_tongue_reaches_out_two_units_long_and_comes_back_and_goes_with_a_frog_killed_meanwhile()
    {
        using var rig = new EnemyRig(4, god: true);
        var frog = StillFrog(rig, 0f, 0f);
        frog.StartRoutine(frog.AttackYazk());
        var tongue = frog._BossObj!;
        Assert.Equal("Demage", tongue.Tag);
        var mouth = frog.Transform.Position.Y - 0.85f;
        // Placed at the mouth, and its first step taken at once.
        Assert.InRange(mouth - tongue.Transform.Position.Y, 0f, 1f / 18f + 1e-4f);
        rig.Mission.RunUntil(() => frog.i >= Enemy.TongueSteps - 1 && tongue.Transform.LocalScale.Y > 1.95f, 1);
        // Out towards the hero below: two units long, its middle about 1.1 further out.
        Assert.Equal(2f, tongue.Transform.LocalScale.Y, 1);
        Assert.InRange(mouth - tongue.Transform.Position.Y, 1f, 1.2f);
        rig.Mission.RunUntil(() => tongue.IsDestroyed, 1);

        frog.StopAllRoutines();
        frog.StartRoutine(frog.AttackYazk());
        var second = frog._BossObj!;
        rig.RunFor(0.2);
        frog.Hit(frog._Lives);
        rig.Frames(2);
        Assert.True(second.IsDestroyed, "the tongue goes with the frog");
        Assert.Equal(MissionOutcome.Won, rig.Mission.Missions.Missions.Single().Outcome);
        rig.AssertClean();
    }

    [Fact]
    public void A_frog_that_dives_comes_up_at_one_of_its_three_spots_facing_the_hero()
    {
        using var rig = new EnemyRig(4, god: true);
        var frog = StillFrog(rig, 90f, 0f);
        frog.StartRoutine(frog.DisAppared());
        rig.RunFor(0.75);
        Assert.Equal(new Vector3(0f, -2.5f, 4.5f), frog.Transform.LocalPosition);
        rig.Mission.RunUntil(() => frog.Transform.LocalPosition != new Vector3(0f, -2.5f, 4.5f), 1);
        Assert.Contains(frog.Transform.LocalPosition, Enemy.Boss2Spots);
        BossMoveTests.AssertFacesHero(rig, frog);
        rig.AssertClean();
    }

    [Fact]
    public void The_ray_series_is_five_growing_rays_over_0_625_seconds_and_the_bat_moves_half_a_second_later()
    {
        using var rig = new EnemyRig(8, god: true);
        var bat = BossMoveTests.Release(rig, 8);
        List<GameObject> Rays() => rig.Engine.ActiveScene.AllObjects().Where(o => o.Name == "MouseRay" && !o.IsDestroyed).ToList();
        // Volleys are drawn: wait for a series.
        rig.Mission.RunUntil(() => Rays().Count > 0, 60);
        var first = rig.Now;
        var at = bat.Transform.Position;
        var up = bat.Transform.Up;
        var ray = Rays()[0];
        Assert.Equal(up.X, ray.Transform.Up.X, 3);
        Assert.Equal(up.Y, ray.Transform.Up.Y, 3);
        var seen = new HashSet<long>();
        rig.Mission.RunUntil(() =>
        {
            foreach (var r in Rays()) seen.Add(r.InstanceId);
            return bat.Transform.Position != at;
        }, 3);
        Assert.Equal(5, seen.Count);
        // 0.1 + 0.1125 + 0.125 + 0.1375 + 0.15, then 0.5: the first step of the move is at most a frame and a step later.
        Assert.InRange(rig.Now - first, 1.125, 1.125 + 0.04);
        Assert.True(ray.IsDestroyed || ray.Transform.LocalScale.X > 0.5f, "the rays grow as they fly");
        rig.AssertClean();
    }
}

public sealed class FrogPondTests
{
    [Fact]
    public void Level_fours_pond_scrolls_in_from_thirty_five_seconds_left_and_stops_under_the_frogs_three_spots()
    {
        using var rig = new Missions.MissionRig(p =>
        {
            p.SetInt("Level", 4);
            p.SetInt("Test", 1);
        }, scenery: true);
        rig.RunUntil(() => rig.LB._PlaceXS is not null, 60);
        var pond = rig.LB._PlaceXS!;
        var picture = pond.Transform.GetChild(0);
        var sprite = picture.GameObject.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>()!;
        Assert.NotNull(sprite.Sprite);
        Assert.False(pond.CompareTag(Tags.Place), "never a landing pad");
        var spawner = pond.Transform.Parent!.Position.Y;
        rig.RunUntil(() => rig.LB.IsStop(), 60);
        rig.RunFor(2);
        // Thirty-five seconds at the ground's pace, then still: where it lies under the real scenery spawner.
        var y = picture.Position.Y - spawner + Content.Scenes.LandscapeBuilder.SpawnerY;
        var half = sprite.Sprite!.Size * picture.LossyScale.X / 2f;
        var enemies = Content.Scenes.EnemyBuilder.SpawnerAt;
        foreach (var spot in Enemy.Boss2Spots)
        {
            var at = enemies + spot;
            Assert.InRange(at.X, picture.Position.X - half.X, picture.Position.X + half.X);
            Assert.InRange(at.Y, y - half.Y, y + half.Y);
        }
        rig.AssertClean();
    }
}
