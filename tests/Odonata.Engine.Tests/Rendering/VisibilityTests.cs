using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class VisibilityTests
{
    private sealed class Probe : Behaviour
    {
        public int Visible;
        public int Invisible;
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
        public float Speed;
        protected override void Update() => Transform.Position += new Vector3(0, -Speed * GameObject.Engine.Clock.FrameDelta, 0);
    }

    private static (SpriteRenderer Renderer, Probe Probe, Probe Second) Spawn(RenderFixture f, Vector3 at)
    {
        var r = f.AddSprite("Thing", at, new Sprite(RenderFixture.Plain())); // 1 × 1 world units
        return (r, r.GameObject.AddComponent<Probe>(), r.GameObject.AddComponent<Probe>());
    }

    [Fact]
    public void Spawned_above_the_view_hears_nothing_until_it_has_been_in_view_and_left()
    {
        using var f = new RenderFixture();
        var (r, probe, second) = Spawn(f, new Vector3(0, 8, 0)); // the view ends at y = 5.33
        var faller = r.GameObject.AddComponent<Faller>();
        f.Engine.RunFrames(30);
        Assert.Equal((0, 0), (probe.Visible, probe.Invisible));
        Assert.False(r.IsVisible);

        faller.Speed = 4f; // into the view, through it, out of the bottom
        while (!r.IsVisible) f.Engine.RunFrames(1);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        while (r.IsVisible) f.Engine.RunFrames(1);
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
        f.Camera.Transform.Position = new Vector3(0, -20, -10);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        f.Camera.Transform.Position = new Vector3(0, 0, -10);
        f.Engine.RunFrames(2);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));
    }

    private sealed class DestroyWhenGone : Behaviour
    {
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
            b.GameObject.AddComponent<Faller>().Speed = 5 + i;
            bullets.Add(b);
        }
        var (stay, probe, _) = Spawn(f, new Vector3(0, 3, 0));
        f.Engine.RunFor(3);
        Assert.All(bullets, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));
        Assert.Equal(0, f.Engine.ExceptionCount);
        Assert.Single(f.Render.Renderers);
        Assert.Same(stay, f.Render.Renderers[0]);
    }
}
