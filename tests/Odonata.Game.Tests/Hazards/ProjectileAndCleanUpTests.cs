/*
 * Checks enemy shots, the mouse's growing ray, the two components that remove objects, and the
 * boss's death burst. Each test sets up a headless mission scene, spawns a template or builds a
 * bare object, then advances frames of 0.02 s and compares positions before and after. Expected
 * movement per frame is the speed times 0.02, which also sets the tolerance wherever an object
 * disappears between two readings.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;
using Odonata.Game.Tests.Hero;

namespace Odonata.Game.Tests.Hazards;

public sealed class ProjectileAndCleanUpTests
{
    private static GameObject Spawn(string template, Vector2 at) =>
        GameObject.Instantiate(Templates.Load(template)!, new Vector3(at, 0f), Quaternion.Identity);

    [Theory]
    [InlineData("Bullets/BagBulet")]
    [InlineData("Bullets/BeeBulet")]
    [InlineData("Bullets/TowerBulletS")]
    public void A_straight_shot_falls_three_units_a_second_and_goes_below_minus_seven(string template)
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var shot = Spawn(template, new Vector2(2.5f, 2f));
        Assert.Equal("BagBulet", shot.Tag);
        // Its own rule at the bottom, not the view's clean-up.
        GameObject.Destroy(shot.GetComponent<DestroyOnInvisible>());
        var bullet = shot.GetComponent<EnemyBulet>()!;
        // The vector points up yet the shot falls: bullets travel against the vector they are
        // given.
        bullet.SetVector(new Vector3(0f, 1f, 0f));
        // The 4 comes back from Demage() below, the 3 is the speed in units a second, and false
        // keeps the path straight.
        bullet.SetBullet(4, 3, false, 50);
        // Measuring starts after one frame, so start-up does not count toward the second of
        // travel.
        rig.Frames(1);
        var from = shot.Transform.Position.Y;
        rig.RunFor(1.0);
        Assert.Equal(from - 3f, shot.Transform.Position.Y, 3);
        Assert.Equal(2.5f, shot.Transform.Position.X, 4);
        var last = shot.Transform.Position.Y;
        // The fall to -7 takes about three seconds, so the time limit only stops a shot that would
        // never go. The position is noted before each frame, which leaves the last one the shot
        // held while alive.
        while (!shot.IsDestroyed && rig.Engine.Clock.GameTime < 10)
        {
            last = shot.Transform.Position.Y;
            rig.Frames(1);
        }
        Assert.True(shot.IsDestroyed);
        // A frame covers 3 x 0.02 = 0.06 units, so the last reading can lie at most that far
        // beyond -7.
        Assert.InRange(last, -7.06f, -6.9f);
        Assert.Equal(4, bullet.Demage());
        rig.AssertClean();
    }

    [Fact]
    public void A_wavy_shot_swings_by_sin_y_over_its_divisor_each_step_and_faces_its_path()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var shot = Spawn("Bullets/BeeBulet", new Vector2(0f, 4f));
        var bullet = shot.GetComponent<EnemyBulet>()!;
        bullet.SetVector(new Vector3(0f, 1f, 0f));
        // True turns the swing on and 30 is its divisor.
        bullet.SetBullet(1, 3, true, 30);
        rig.Frames(2);
        var back = Vector3.Zero;
        // Sixty steps of 0.06 drop the shot 3.6 units from about 4, which keeps it in view
        // throughout.
        for (var i = 0; i < 60; i++)
        {
            var before = shot.Transform.Position;
            rig.Frames(1);
            var after = shot.Transform.Position;
            // The swing uses the height before the step. At y = 1.57 the sine is 1, so the shot
            // moves 1 / 30 = 0.033 to the left.
            Assert.Equal(-MathF.Sin(before.Y) / 30f, after.X - before.X, 4);
            Assert.Equal(-0.06f, after.Y - before.Y, 4);
            // Each step it turns to point back along the step before.
            if (i > 0) Assert.True(Vector3.Dot(back, shot.Transform.Up) > 0.9999f, $"up {shot.Transform.Up}, path back {back}");
            back = Vector3.Normalize(before - after);
        }
    }

    [Fact]
    public void The_ray_grows_as_it_flies_down_its_front()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var obj = new GameObject(rig.Engine, "Ray") { Tag = "Ray" };
        // The child must exist before the ray is added, since the ray places its first child's
        // shadow offset at once.
        new GameObject(rig.Engine, "Shadow", obj.Transform);
        var ray = obj.AddComponent<MouseRay>();
        // Flat at first: zero width and height, with only the depth at 1, before any frame has
        // run.
        Assert.Equal(Vector3.UnitZ, obj.Transform.LocalScale);
        Assert.Equal(new Vector3(0.15f, 0.055f, 0.1f), obj.Transform.GetChild(0).LocalPosition);
        rig.Frames(1);
        var from = obj.Transform.Position.Y;
        var scale = obj.Transform.LocalScale.X;
        rig.RunFor(1.0);
        // Growth of 0.7 and a fall of 4 units a second, both measured from after the first frame.
        Assert.Equal(scale + 0.7f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(from - 4f, obj.Transform.Position.Y, 3);
        Assert.Same(obj.Transform, ray._Ray);
    }

    [Theory]
    [InlineData(VectorInvisible.Down, 1f, false)]
    [InlineData(VectorInvisible.Down, -1f, true)]
    [InlineData(VectorInvisible.Up, 1f, true)]
    [InlineData(VectorInvisible.Up, -1f, false)]
    [InlineData(VectorInvisible.All, 1f, true)]
    [InlineData(VectorInvisible.Left, -1f, false)]
    public void Leaving_the_view_removes_only_on_the_chosen_side(VectorInvisible side, float upOrDown, bool removed)
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var obj = new GameObject(rig.Engine, "Thing");
        obj.Transform.Position = new Vector3(1f, 0f, 0f);
        obj.AddComponent<SpriteRenderer>().Sprite = Templates.LoadAsset<Sprite>("Bullets/BagBulet");
        obj.AddComponent<DestroyOnInvisible>()._Vector = side;
        // The object is in view for two frames first, so the move that follows is a real
        // departure.
        rig.Frames(2);
        // Eight units lies beyond the view's top or bottom while x stays put. A rule for the left
        // side must therefore ignore it.
        obj.Transform.Position = new Vector3(1f, 8f * upOrDown, 0f);
        rig.Frames(2);
        Assert.Equal(removed, obj.IsDestroyed);
        if (removed) return;
        // Kept, it may come back and leave again.
        obj.Transform.Position = Vector3.Zero;
        rig.Frames(2);
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Destroyed_removes_its_object_after_its_time()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var obj = new GameObject(rig.Engine, "Short-lived");
        obj.AddComponent<Destroyed>()._Time = 1.5f;
        // Alive at 1.4 s and gone at 1.6 s brackets the 1.5 s set above.
        rig.RunFor(1.4);
        Assert.False(obj.IsDestroyed);
        rig.RunFor(0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_boss_s_death_burst_sets_off_nineteen_blasts_around_its_spot()
    {
        using var rig = HazardRig.Quiet(new HeroRig());
        var obj = Spawn("Exp/BossBigExp", new Vector2(0f, 2f));
        Assert.NotNull(obj.GetComponent<FInalBossExp>());
        var seen = new Dictionary<string, HashSet<GameObject>>();
        for (var i = 0; i < 200; i++)
        {
            rig.Frames(1);
            foreach (var o in rig.Engine.ActiveScene.AllObjects())
                if (o.Name is "Exp/ExplodeBoss1" or "Exp/ExplodeBig" or "Exp/WoodExplode" && !o.IsDestroyed && o.Transform.Parent is null)
                {
                    if (!seen.TryGetValue(o.Name, out var set)) seen[o.Name] = set = new HashSet<GameObject>();
                    // Add is true only on first sight, so a blast that lasts many frames is
                    // counted once and its distance is checked when it appears.
                    if (set.Add(o))
                    {
                        var d = o.Transform.Position - obj.Transform.Position;
                        Assert.InRange(MathF.Abs(d.X), 0f, o.Name == "Exp/ExplodeBoss1" ? 2f : 1f);
                        Assert.InRange(MathF.Abs(d.Y), 0f, 0.5f);
                    }
                }
        }
        // 4 + 5 + 10 make the nineteen.
        Assert.Equal(4, seen["Exp/ExplodeBoss1"].Count);
        Assert.Equal(5, seen["Exp/ExplodeBig"].Count);
        Assert.Equal(10, seen["Exp/WoodExplode"].Count);
        rig.AssertClean();
    }
}
