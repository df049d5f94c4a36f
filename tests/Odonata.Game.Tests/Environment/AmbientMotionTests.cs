/*
 * Exercises the ambient movers on a headless engine: sinking objects, waypoint travellers,
 * drifting clouds, hub clouds and flickering lights. A test makes its own rig, adds a component
 * inside a Build callback where its fields are set, lets game time run, and then checks positions,
 * colours or child counts. Where the course matters and not just the end, Watch samples a value
 * after each frame. Expected numbers come from speed times time, with a margin of about one
 * frame's movement. Random choices are checked by range, and AssertClean closes each test once the
 * time has been run.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class MovingTests
{
    [Fact]
    public void A_sinker_goes_down_its_speed_per_second()
    {
        using var rig = new Rig();
        var m = rig.Thing().AddComponent<Moving>();
        // No speed is set here, so the default applies: 0.03 units a second for 2 s gives -0.06.
        rig.RunFor(2);
        Assert.Equal(-0.06f, m.Transform.Position.Y, 4);
        rig.AssertClean();
    }
}

public class MovePointToPointTests
{
    /// <summary>
    /// The waypoints and speed are set inside the Build callback, so they are in place before any
    /// frame is run. A test that sets no speed relies on the component's default.
    /// </summary>
    private static MovePointToPoint Traveller(Rig rig, Action<MovePointToPoint> setUp) => rig.Build(() =>
    {
        var m = rig.Thing("traveller").AddComponent<MovePointToPoint>();
        setUp(m);
        return m;
    });

    [Fact]
    public void Without_either_list_or_with_an_empty_one_it_stays_put()
    {
        using var rig = new Rig();
        var none = Traveller(rig, _ => { });
        var empty = Traveller(rig, m =>
        {
            // The empty object list sits beside a usable fixed point. Staying at zero shows that
            // an empty _TPoints still takes precedence and does not fall back to (5, 0, 0).
            m._TPoints = [];
            m._VPoints = [new Vector3(5, 0, 0)];
        });
        rig.RunFor(1);
        Assert.Equal(Vector3.Zero, none.Transform.Position);
        Assert.Equal(Vector3.Zero, empty.Transform.Position);
        // Neither traveller may keep a routine waiting for points to turn up later.
        Assert.Equal(0, none.RunningRoutineCount + empty.RunningRoutineCount);
        rig.AssertClean();
    }

    [Fact]
    public void It_visits_fixed_points_in_order_at_its_speed_facing_each_and_stops_at_the_last()
    {
        using var rig = new Rig();
        var m = Traveller(rig, m =>
        {
            m._VPoints = [new Vector3(3, 0, 0), new Vector3(3, 2, 0)];
            m._Speed = 5f;
        });
        // At 5 units a second, 0.3 s covers 1.5 of the 3 units of the first leg.
        rig.RunFor(0.3);
        Assert.Equal(1.5f, m.Transform.Position.X, 3);
        // Its forward axis points along the leg it flies.
        var forward = m.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        // By 0.7 s it has 3.5 units of travel behind it: 3 on the first leg and about 0.5 up the
        // second. A frame's travel is 5 / 60, about 0.083, which is why the lower bound below is
        // 0.4.
        rig.RunFor(0.4);
        Assert.Equal(3f, m.Transform.Position.X, 3);
        // Rounding may leave a sliver of the first leg for one more step.
        Assert.InRange(m.Transform.Position.Y, 0.4f - 1e-4f, 0.5f + 1e-4f);
        Assert.Equal(1f, m.Transform.Forward.Y, 3);
        rig.RunFor(1);
        // The comparison is exact, so the last step must land on the point and not merely near it.
        // The extra second is ample for the 1.6 units or less that remain.
        Assert.Equal(new Vector3(3, 2, 0), m.Transform.Position);
        Assert.Equal(0, m.RunningRoutineCount);
        rig.AssertClean();
    }

    [Fact]
    public void Object_waypoints_are_chased_where_they_are_now_and_take_precedence()
    {
        using var rig = new Rig();
        var target = rig.Thing("target");
        target.Transform.Position = new Vector3(0, 4, 0);
        // The target climbs by itself at 1 unit a second, so a traveller that had stored its
        // starting position would stop at y 4.
        var mover = target.AddComponent<Transforming>();
        mover._IsMove = true;
        mover._Speed = 1f;
        var m = Traveller(rig, m =>
        {
            m._TPoints = [target.Transform];
            // This decoy lies to the left. If the fixed points were used as well, X would leave 0.
            m._VPoints = [new Vector3(-5, 0, 0)];
            m._Speed = 2f;
        });
        rig.RunFor(6);
        // Closing at 1 unit a second on a start 4 apart, it catches the target at about y 8 and stays there.
        Assert.Equal(0f, m.Transform.Position.X, 3);
        Assert.InRange(m.Transform.Position.Y, 7.9f, 8.1f);
        // The target started at 4 and climbed for 6 s. The traveller stays near 8, so it does not
        // go on following once it has arrived.
        Assert.Equal(10f, target.Transform.Position.Y, 2);
        Assert.Equal(0, m.RunningRoutineCount);
        rig.AssertClean();
    }

    [Fact]
    public void A_waypoint_object_destroyed_on_the_way_is_skipped()
    {
        using var rig = new Rig();
        var gone = rig.Thing("gone");
        gone.Transform.Position = new Vector3(10, 0, 0);
        var next = rig.Thing("next");
        next.Transform.Position = new Vector3(0, -1, 0);
        var m = Traveller(rig, m => m._TPoints = [gone.Transform, next.Transform]);
        rig.RunFor(0.2);
        // The object goes while it is the current waypoint. The traveller must then drop it and
        // turn to the next one, neither throwing nor ending its route.
        GameObject.Destroy(gone);
        rig.RunFor(2);
        Assert.Equal(new Vector3(0, -1, 0), m.Transform.Position);
        rig.AssertClean();
    }
}

public class CloudSpaawnerTests
{
    [Fact]
    public void Clouds_come_at_once_then_every_few_seconds_as_children_at_random_places_and_sizes()
    {
        using var rig = new Rig(seed: 7);
        var made = new Dictionary<string, int>();
        // Each template's factory names its object, and that name is what later tells which of the
        // two a spawned cloud came from.
        Template Cloud(string name) => rig.Engine.Templates.Register("Test/" + name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<SpriteRenderer>();
            return go;
        });
        var spawner = rig.Build(() =>
        {
            var s = rig.Thing("clouds").AddComponent<CloudSpaawner>();
            s._Cloud1 = Cloud("one");
            s._Cloud2 = Cloud("two");
            s._RandomDelay = new Vector2(1f, 2f);
            return s;
        });
        spawner.Transform.Position = new Vector3(0, 6, 0);
        // 0.05 s is far below the shortest delay of 1 s, so the one child shows that the first
        // cloud does not wait.
        rig.RunFor(0.05);
        Assert.Equal(1, spawner.Transform.ChildCount);
        // Over 60 s, waits of 2 s add 30 clouds and waits of 1 s add 60. With the first one that
        // makes 31 to 61.
        rig.RunFor(60);
        var clouds = spawner.Transform.Children;
        // One every 1 to 2 s.
        Assert.InRange(clouds.Count, 31, 61);
        foreach (var c in clouds)
        {
            // Local Y is 0 although the spawner stands at y 6, so clouds are placed relative to
            // the spawner and spread along X only.
            Assert.Equal(0f, c.LocalPosition.Y);
            Assert.InRange(c.LocalPosition.X, -2f, 6f);
            Assert.InRange(c.LocalScale.X, 1.6f, 2.2f);
            Assert.InRange(c.LocalScale.Y, 1.6f, 2.2f);
            Assert.Equal(1f, c.LocalScale.Z);
            made[c.GameObject.Name] = made.GetValueOrDefault(c.GameObject.Name) + 1;
        }
        // Both names must have turned up, so the choice between the templates varies from cloud to
        // cloud.
        Assert.Equal(2, made.Count);
        var flipped = clouds.Count(c => c.GameObject.GetComponent<SpriteRenderer>()!.FlipX);
        // The bounds are loose because flipping is random: with 40 clouds, 8 to 32 flipped ones
        // pass.
        Assert.InRange(flipped, clouds.Count / 5, clouds.Count * 4 / 5);
        // Width and height are drawn separately, so a cloud may be stretched as well as scaled.
        Assert.NotEqual(clouds[0].LocalScale.X, clouds[0].LocalScale.Y);

        spawner.Enabled = false;
        var count = clouds.Count;
        rig.RunFor(10);
        // One extra cloud is allowed for a wait already under way when the spawner was disabled.
        // Left enabled, it would have added several in 10 s.
        Assert.InRange(spawner.Transform.ChildCount, count, count + 1);
        rig.AssertClean();
    }
}

public class RoomCloudsTests
{
    /// <summary>
    /// The picture must be created before the shadow, because the tests fetch them as child 0 and
    /// child 1. The start x is a world position, set before the component is added.
    /// </summary>
    private static RoomClouds Cloud(Rig rig, float x, Action<RoomClouds> setUp)
    {
        var canvas = rig.Factory.Canvas("hub", RenderMode.CameraSpace);
        return rig.Build(() =>
        {
            var root = rig.Factory.Element(canvas.Transform, "cloud", new Vector2(400, 200));
            rig.Factory.Image(root.Transform, "picture", new Vector2(400, 200), Color.White);
            rig.Factory.Image(root.Transform, "shadow", new Vector2(400, 200), Color.Black);
            root.Transform.Position = new Vector3(x, 0, 0);
            var c = root.GameObject.AddComponent<RoomClouds>();
            setUp(c);
            return c;
        });
    }

    [Fact]
    public void A_cloud_sails_to_the_edge_rests_and_comes_back_at_a_new_height_with_its_shadow_below()
    {
        using var rig = new Rig(seed: 3);
        var cloud = Cloud(rig, 0f, c =>
        {
            c._LeftVector = true;
            c._FixShadow = true;
            c._YDist = 300f;
        });
        var picture = cloud.Transform.GetChild(0);
        var shadow = cloud.Transform.GetChild(1);
        rig.RunFor(0.05);
        // This height is read after the first frames, once the cloud has picked one, and kept to
        // compare with the height of the return pass.
        var firstHeight = picture.LocalPosition.Y;
        Assert.InRange(firstHeight, 750f, 2500f);
        Assert.Equal(firstHeight - 300f, shadow.LocalPosition.Y);
        var xs = new List<float>();
        rig.Watch(14, _ => xs.Add(cloud.Transform.Position.X));
        // Left at 1 to 2 units a second reaches -5 within 5 s, then the cloud heads right.
        var turn = xs.IndexOf(xs.Min());
        // The cloud may overshoot the edge by one frame's movement, at most 2 / 60 or about 0.033,
        // hence -5.04.
        Assert.InRange(xs.Min(), -5.04f, -5f);
        // IndexOf finds the first frame at the minimum, which is when the rest begins. Five units
        // take 2.5 s at speed 2 and 5 s at speed 1, and Watch samples 60 frames a second.
        Assert.InRange(turn / 60.0, 2.4, 5.1);
        Assert.True(xs[^1] > xs[turn] + 1f);
        Assert.NotEqual(firstHeight, picture.LocalPosition.Y);
        // The shadow has to be placed anew with each height, or the 300 gap would be lost on the
        // return.
        Assert.Equal(picture.LocalPosition.Y - 300f, shadow.LocalPosition.Y);
        rig.AssertClean();
    }

    [Fact]
    public void A_cloud_past_the_right_edge_on_a_right_pass_rests_at_once_and_turns_back()
    {
        using var rig = new Rig();
        // Equal ends make the random rest exactly 0.5 s. _LeftVector is left unset, so the first
        // pass heads right, and x 6 is already beyond that edge.
        var cloud = Cloud(rig, 6f, c => c._RandomDelay = new Vector2(0.5f, 0.5f));
        var shadow = cloud.Transform.GetChild(1);
        var shadowY = shadow.LocalPosition.Y;
        rig.RunFor(0.45);
        // At 0.45 s the rest is still running, so the cloud must not have moved. At 1.05 s it is
        // over and the cloud is on its way left.
        Assert.Equal(6f, cloud.Transform.Position.X, 4);
        rig.RunFor(0.6);
        Assert.True(cloud.Transform.Position.X < 6f);
        // Without the shadow flag the shadow stays where the scene put it.
        Assert.Equal(shadowY, shadow.LocalPosition.Y);
        rig.AssertClean();
    }
}

public class RoomLightTests
{
    [Fact]
    public void A_light_drifts_between_its_opacities_and_keeps_its_first_colour()
    {
        using var rig = new Rig(seed: 11);
        var sprite = rig.Sprite("lamp");
        var light = rig.Build(() =>
        {
            // The colour is set before the component is added, so it is the one that _C must still
            // hold after 10 s of changing opacity.
            sprite.Color = new Color(1f, 0.8f, 0.4f, 0.5f);
            return sprite.GameObject.AddComponent<RoomLight>();
        });
        var seen = new List<float>();
        rig.Watch(10, _ => seen.Add(sprite.Color.A));
        Assert.Equal(new Color(1f, 0.8f, 0.4f, 0.5f), light._C);
        // The default opacities run from 0.4 to 0.7. The lowest value seen may pass the end by
        // 0.03 but must also get down to 0.45, so a light that barely drifts fails too. The
        // highest is held likewise.
        Assert.InRange(seen.Min(), 0.4f - 0.03f, 0.45f);
        Assert.InRange(seen.Max(), 0.65f, 0.7f + 0.03f);
        // It changes by one step's worth at a time.
        for (var i = 1; i < seen.Count; i++) Assert.True(MathF.Abs(seen[i] - seen[i - 1]) <= 0.04f + 1e-4f);
        // Only the opacity may change; the green channel stands for the rest of the colour.
        Assert.Equal(0.8f, sprite.Color.G);
        rig.AssertClean();
    }

    [Fact]
    public void A_light_already_at_its_target_waits_without_changing()
    {
        using var rig = new Rig();
        var image = rig.Image("window");
        image.Color = Color.White.WithAlpha(0.5f);
        rig.Build(() =>
        {
            var l = image.GameObject.AddComponent<RoomLight>();
            l._Type = RoomLight.TypeImage.Image;
            // Equal ends fix the target at 0.52. The image starts at 0.5, and a gap of 0.02 counts
            // as having arrived, so the opacity stays exactly 0.5.
            l._RanmdomAlpha = new Vector2(0.52f, 0.52f);
            return l;
        });
        rig.RunFor(2);
        Assert.Equal(0.5f, image.Color.A);
        rig.AssertClean();
    }
}

public class CloudTemplateTests
{
    [Fact]
    public void The_game_clouds_drift_down_with_their_shadows_below_right_and_are_gone_after_their_life()
    {
        using var rig = new Rig();
        // The content is installed before the Load calls below, which ask for the game's own cloud
        // templates.
        Odonata.Game.Content.GameContent.Install(rig.Engine);
        var spawner = rig.Build(() =>
        {
            var s = rig.Thing("clouds").AddComponent<CloudSpaawner>();
            s._Cloud1 = rig.Engine.Templates.Load(AmbientPaths.Cloud1);
            s._Cloud2 = rig.Engine.Templates.Load(AmbientPaths.Cloud2);
            // With 100 s between clouds only the first appears within the 15 s of this test, which
            // lets Single hold now and the count reach 0 later.
            s._RandomDelay = new Vector2(100f, 100f);
            return s;
        });
        spawner.Transform.Position = new Vector3(0f, 7f, 0f);
        rig.RunFor(1);
        var cloud = Assert.Single(spawner.Transform.Children);
        var renderers = cloud.GameObject.GetComponentsInChildren<SpriteRenderer>();
        Assert.Equal(2, renderers.Count);
        Assert.All(renderers, r => Assert.NotNull(r.Sprite));
        // The cloud's own renderer comes first and the shadow's second. A random flip must reach
        // both, or the shadow would not match its cloud.
        Assert.Equal(renderers[0].FlipX, renderers[1].FlipX);
        var shadow = renderers[1].Transform.Position - cloud.Position;
        Assert.True(shadow.X > 0.5f && shadow.Y < -0.3f);
        Assert.True(cloud.Position.Y < 7f - 1f);
        rig.RunFor(14);
        Assert.Equal(0, spawner.Transform.ChildCount);
        rig.AssertClean();
    }
}
