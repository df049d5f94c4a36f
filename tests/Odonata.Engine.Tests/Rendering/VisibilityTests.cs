/*
 * Checks when renderers count as visible and which callbacks their objects then receive. Spawn
 * puts two Probe components on one sprite object, and each test moves the sprite or the camera,
 * runs frames and compares the probes' counts with IsVisible. Visibility changes only as frames
 * run, so every move is followed by RunFrames or RunFor before anything is asserted. The last test
 * moves many renderers at random and compares culling with bounds worked out afresh.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Probe : Behaviour
    {
        public int Visible;
        public int Invisible;
        /// <summary>
        /// Each entry holds the callback and its frame number, so comparing two lists checks order
        /// and timing as well as counts.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnBecameVisible()
        {
            Visible++;
            Calls.Add($"visible@{GameObject.Engine.Clock.FrameCount}");
        }

        protected override void OnBecameInvisible()
        {
            Invisible++;
            Calls.Add($"invisible@{GameObject.Engine.Clock.FrameCount}");
        }
    }

    /// <summary>Moves straight down at a fixed speed.</summary>
    private sealed class Faller : Behaviour
    {
        /// <summary>
        /// Zero until a test sets it, so a newly added Faller stays where it is.
        /// </summary>
        public float Speed;
        protected override void Update() => Transform.Position += new Vector3(0, -Speed * GameObject.Engine.Clock.FrameDelta, 0);
    }

    /// <summary>
    /// Both probes sit on the renderer's own object, which lets a test check that the callbacks
    /// reach more than one component.
    /// </summary>
    private static (SpriteRenderer Renderer, Probe Probe, Probe Second) Spawn(RenderFixture f, Vector3 at)
    {
        var r = f.AddSprite("Thing", at, new Sprite(RenderFixture.Plain())); // 1 × 1 world units
        return (r, r.GameObject.AddComponent<Probe>(), r.GameObject.AddComponent<Probe>());
    }

    [Fact]
    public void Spawned_above_the_view_hears_nothing_until_it_has_been_in_view_and_left()
    {
        using var f = new RenderFixture();
        // A 1 unit sprite at y = 8 covers 7.5 to 8.5, wholly above the view.
        var (r, probe, second) = Spawn(f, new Vector3(0, 8, 0)); // the view ends at y = 5.33
        var faller = r.GameObject.AddComponent<Faller>();
        f.Engine.RunFrames(30);
        Assert.Equal((0, 0), (probe.Visible, probe.Invisible));
        Assert.False(r.IsVisible);

        // The loops below end only when IsVisible flips, so the speed must be non-zero and
        // downward.
        faller.Speed = 4f; // into the view, through it, out of the bottom
        while (!r.IsVisible) f.Engine.RunFrames(1);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        while (r.IsVisible) f.Engine.RunFrames(1);
        // Further frames out of view must not repeat the invisible callback.
        f.Engine.RunFrames(30);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
        Assert.Equal(probe.Calls, second.Calls); // every component of the object hears it
    }

    [Fact]
    public void One_that_starts_in_view_and_leaves_hears_one_invisible_and_visible_again_on_return()
    {
        using var f = new RenderFixture();
        var (r, probe, _) = Spawn(f, Vector3.Zero);
        f.Engine.RunFrames(5);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));

        r.Transform.Position = new Vector3(10, 0, 0);
        f.Engine.RunFrames(20);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));

        // Just touching the edge counts as in view: half a unit overlaps x = 3.
        r.Transform.Position = new Vector3(3.4f, 0, 0);
        // At x = 3.4 the sprite covers 2.9 to 3.9, so a strip of only 0.1 lies inside the edge.
        f.Engine.RunFrames(5);
        Assert.Equal((2, 1), (probe.Visible, probe.Invisible));
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void Spawned_outside_and_never_in_view_hears_nothing_and_the_camera_moving_counts_too()
    {
        using var f = new RenderFixture();
        var (_, probe, _) = Spawn(f, new Vector3(0, -20, 0));
        f.Engine.RunFrames(10);
        Assert.Equal((0, 0), (probe.Visible, probe.Invisible));
        // The sprite stays still here; bringing the camera to it has to raise the same callback as
        // moving the sprite would.
        f.Camera.Transform.Position = new Vector3(0, -20, -10);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        f.Camera.Transform.Position = new Vector3(0, 0, -10);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
    }

    private sealed class DestroyWhenGone : Behaviour
    {
        /// <summary>
        /// Destruction is requested from inside the visibility callback, the moment when the set of
        /// renderers is most awkward to change.
        /// </summary>
        protected override void OnBecameInvisible() => GameObject.Destroy(GameObject);
    }

    [Fact]
    public void Objects_that_destroy_themselves_on_leaving_go_without_upsetting_the_rest()
    {
        using var f = new RenderFixture();
        var bullets = new List<SpriteRenderer>();
        for (var i = 0; i < 10; i++)
        {
            var b = f.AddSprite($"Bullet{i}", new Vector3(-2 + i * 0.4f, 0, 0), new Sprite(RenderFixture.Plain()));
            b.GameObject.AddComponent<DestroyWhenGone>();
            // Speeds run from 5 to 14, so the bullets leave on different frames; even the slowest
            // falls about 15 units in the 3 seconds below.
            b.GameObject.AddComponent<Faller>().Speed = 5 + i;
            bullets.Add(b);
        }
        var (stay, probe, _) = Spawn(f, new Vector3(0, 3, 0));
        f.Engine.RunFor(3);
        Assert.All(bullets, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        Assert.Equal(0, f.Engine.ExceptionCount);
        // The destroyed bullets must also be gone from the render system's list, leaving just the
        // sprite that stayed.
        Assert.Single(f.Render.Renderers);
        Assert.Same(stay, f.Render.Renderers[0]);
    }
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Culling_keeps_exactly_the_renderers_whose_bounds_as_they_stand_meet_the_view(int seed)
    {
        using var f = new RenderFixture();
        // The seed fixes the whole sequence of moves, so a failing frame can be reproduced.
        var rng = new Random(seed);
        var small = new Sprite(RenderFixture.Plain());
        var wide = new Sprite(RenderFixture.Plain(400, "wide"));
        // Gives x from -6 to 6 and y from -8 to 8, which reaches past the view on all sides and so
        // yields both visible and hidden sprites.
        Vector3 Anywhere() => new(rng.NextSingle() * 12f - 6f, rng.NextSingle() * 16f - 8f, 0);
        var parents = Enumerable.Range(0, 3).Select(i => new GameObject(f.Engine, $"Parent{i}")).ToArray();
        var sprites = new List<SpriteRenderer>();
        for (var i = 0; i < 24; i++)
        {
            var r = f.AddSprite($"S{i}", Anywhere(), small);
            if (i % 3 == 0) r.Transform.SetParent(parents[i % parents.Length].Transform);
            sprites.Add(r);
        }
        var shape = new GameObject(f.Engine, "Shape", parents[0].Transform).AddComponent<ShapeRenderer>();
        shape.SetControlPoints([new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);
        // Read once, which holds only because the camera does not move in this test.
        var view = f.Camera.View;
        // Recomputes world bounds from the current transform and the current sprite rectangle or
        // outline, so bounds left stale inside the engine show up as a mismatch.
        Rect Fresh(Renderer r) => r is SpriteRenderer s
            ? Affine2D.Bounds(s.Transform.LocalToWorld, s.Sprite!.LocalRect)
            : Affine2D.Bounds(r.Transform.LocalToWorld, Bounds(((ShapeRenderer)r).Outline));

        for (var frame = 0; frame < 40; frame++)
        {
            // Each frame some things move, a parent carries its children, a sprite is swapped for a wider one, the outline changes.
            for (var k = 0; k < 4; k++) sprites[rng.Next(sprites.Count)].Transform.Position = Anywhere();
            if (frame % 3 == 0) parents[rng.Next(parents.Length)].Transform.Position = Anywhere() * 0.5f;
            if (frame % 5 == 0) parents[rng.Next(parents.Length)].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rng.NextSingle() * 3f);
            if (frame % 4 == 0)
            {
                var swapped = sprites[rng.Next(sprites.Count)];
                swapped.Sprite = swapped.Sprite == small ? wide : small;
            }
            // Moves one corner to an x between -3 and 6, changing the shape's bounds without
            // touching its transform.
            if (frame % 7 == 0) shape.SetControlPoint(1, new Vector2(rng.NextSingle() * 9f - 3f, -0.5f));
            // The frame must run before the comparison, since IsVisible reflects the last culling
            // pass.
            f.Engine.RunFrames(1);
            foreach (var r in sprites.Cast<Renderer>().Append(shape))
                Assert.True(Fresh(r).Overlaps(view) == r.IsVisible, $"frame {frame}: {r.GameObject.Name} visible {r.IsVisible} at {Fresh(r)}");
        }
        // With all sprites on one side of the test, the comparison above would prove little, so
        // the final frame must hold both kinds.
        Assert.Contains(sprites, s => s.IsVisible);
        Assert.Contains(sprites, s => !s.IsVisible);
        f.Test.AssertNoExceptions();
    }

    /// <summary>
    /// Grows a rectangle from the first point to take in the others; an empty span would throw at
    /// points[0].
    /// </summary>
    private static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var r = Rect.Point(points[0]);
        foreach (var p in points) r = r.Encapsulate(p);
        return r;
    }
}
