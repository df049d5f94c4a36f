/*
 * Runs particle systems in a headless engine and checks how many particles they emit, where these
 * start and how they are drawn. Make builds a system that emits nothing by itself and whose
 * particles outlive the test, and each test then turns on just the settings it is about. Time
 * passes only through RunFrames and RunFor, so counts follow from rate, time and lifetime. Where a
 * total may land a frame early or late, the checks allow a small range.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Carries its object along at a steady velocity until it has covered StopAfter units, so that
    /// a test knows the exact distance travelled.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        public float StopAfter = float.PositiveInfinity;
        private float _moved;

        protected override void Update()
        {
            var dt = GameObject.Engine.Clock.FrameDelta;
            if (_moved >= StopAfter) return;
            var step = Velocity * dt;
            var left = StopAfter - _moved;
            // The last step is cut to the distance left, so the total does not depend on the frame
            // length. A zero step never gets here, as left is above zero, so Normalize has a
            // length to divide by.
            if (step.Length() > left) step = Vector3.Normalize(step) * left;
            _moved += step.Length();
            Transform.Position += step;
        }
    }

    /// <summary>
    /// Settings made in setUp override the two defaults set just before it. The object is placed
    /// before it is activated, so the system starts at its final position.
    /// </summary>
    private static ParticleSystem Make(RenderFixture f, Action<ParticleSystem> setUp, Vector3? at = null)
    {
        var go = new GameObject(f.Engine, "Particles");
        go.Transform.Position = at ?? Vector3.Zero;
        // Set up while inactive, so play-on-awake sees the final settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        // Far longer than the runs here, so the count equals the number emitted unless a test sets
        // a shorter lifetime.
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        setUp(ps);
        go.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(10f, 2.0, 20)]
    [InlineData(25f, 1.0, 25)]
    [InlineData(3f, 4.0, 12)]
    public void Rate_over_time_emits_rate_times_seconds(float rate, double seconds, int expected)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p => p.RateOverTime = rate);
        f.Engine.RunFor(seconds);
        // One either way leaves room for a particle that falls due on the edge of the first or
        // last frame.
        Assert.InRange(ps.ParticleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void Scaled_time_scales_emission_and_a_paused_game_emits_nothing()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p => p.RateOverTime = 10f);
        f.Engine.Clock.TimeScale = 0.5f;
        f.Engine.RunFrames(120); // two real seconds, one of game time
        Assert.InRange(ps.ParticleCount, 9, 11);
        f.Engine.Clock.TimeScale = 0f;
        // Particles live on in game time too, so with the clock at zero the count can neither grow
        // nor shrink.
        var before = ps.ParticleCount;
        f.Engine.RunFrames(60);
        Assert.Equal(before, ps.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void Rate_over_distance_emits_per_unit_travelled(SimulationSpace space)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.RateOverDistance = 5f;
            p.SimulationSpace = space;
        });
        var mover = ps.GameObject.AddComponent<Mover>();
        // Dividing by the root of 5 makes (2, 1) a unit direction, so the speed is 3 units a
        // second. The 4 units are done after about 1.33 seconds, well inside the 3-second run, and
        // 4 units at 5 a unit give 20 particles.
        mover.Velocity = new Vector3(2, 1, 0) / MathF.Sqrt(5) * 3f;
        mover.StopAfter = 4f;
        f.Engine.RunFor(3);
        Assert.InRange(ps.ParticleCount, 19, 21);
        f.Engine.RunFor(1); // standing still adds none
        Assert.InRange(ps.ParticleCount, 19, 21);
    }

    [Fact]
    public void World_space_particles_stay_behind_while_local_ones_ride_along()
    {
        using var f = new RenderFixture();
        var world = Make(f, p =>
        {
            p.SimulationSpace = SimulationSpace.World;
            // With no speed and a point shape, the single particle stays where it was emitted, so
            // the centre of the bounds is its position.
            p.StartSpeed = 0f;
            p.Shape = ParticleShape.Point;
        });
        var local = Make(f, p =>
        {
            p.SimulationSpace = SimulationSpace.Local;
            p.StartSpeed = 0f;
            p.Shape = ParticleShape.Point;
        });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(2, 0, 0);
        local.Transform.Position = new Vector3(2, 0, 0);
        // The bounds are read after a frame, when the system has updated with its new transform.
        f.Engine.RunFrames(1);
        Assert.Equal(new Vector2(0, 0), world.Bounds.Center);
        Assert.Equal(new Vector2(2, 0), local.Bounds.Center);
    }

    [Fact]
    public void Bursts_fire_at_their_times_once_a_cycle()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.Duration = 1f;
            p.Looping = true;
            p.Bursts.Add(new ParticleBurst(0f, 7));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        f.Engine.RunFrames(1);
        Assert.Equal(7, ps.ParticleCount);
        // One frame and 0.45 seconds come to about 0.47, just short of the second burst; the next
        // 0.1 carries the clock past 0.5.
        f.Engine.RunFor(0.45);
        Assert.Equal(7, ps.ParticleCount);
        f.Engine.RunFor(0.1);
        Assert.Equal(10, ps.ParticleCount);
        // A further second reaches about 1.57, which passes the next cycle's bursts at 1.0 and
        // 1.5: 10 + 7 + 3 = 20.
        f.Engine.RunFor(1.0);
        Assert.Equal(20, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_cycle_that_does_not_loop_ends_emission_and_its_particles_die_out()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.Duration = 0.5f;
            p.Looping = false;
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        // Emission lasts 0.5 seconds at 20 a second, so about 10 particles. They live 1 second, so
        // at 0.6 none has died: playing is over, but the system is still alive.
        f.Engine.RunFor(0.6);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.InRange(ps.ParticleCount, 9, 11);
        // The last particle is born near 0.5 and gone near 1.5; the run is now at 1.7.
        f.Engine.RunFor(1.1);
        Assert.False(ps.IsAlive);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_ends_emission_while_live_particles_finish_and_play_starts_again()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.RateOverTime = 30f;
            // The spread makes particles retire at different times, so half a second after the
            // stop some are gone and some remain.
            p.StartLifetime = new FloatRange(0.8f, 1.2f);
        });
        f.Engine.RunFor(1);
        var live = ps.ParticleCount;
        Assert.True(live > 20);
        ps.Stop();
        f.Engine.RunFor(0.5);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        Assert.InRange(ps.ParticleCount, 1, live - 1); // older ones retire, none join
        // This makes 1.8 seconds since the stop, beyond the longest lifetime of 1.2.
        f.Engine.RunFor(1.3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        f.Engine.RunFor(0.5);
        // 30 a second for half a second is 15, and none is old enough to retire, since the
        // shortest lifetime is 0.8.
        Assert.InRange(ps.ParticleCount, 14, 16);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Clear removes the particles but does not stop the system, which counts as alive while it
        // plays, even when empty.
        Assert.True(ps.IsAlive);
    }

    [Fact]
    public void Emit_takes_a_colour_for_that_emission_and_the_draw_fades_by_the_lifetime_colour()
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.PlayOnAwake = false;
            p.StartColor = Color.Green;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
            p.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
            p.SizeOverLifetimeEnd = 0.5f;
            p.StartSize = 0.4f;
        });
        ps.Emit(2, Color.Red);
        // The red given to the call before must not stick: this emission falls back to StartColor.
        // Both calls work though the system is not playing.
        ps.Emit(1);
        Assert.False(ps.IsPlaying);
        var colours = ps.Particles.ToArray().Select(p => p.StartColor).ToList();
        Assert.Equal(new[] { Color.Red, Color.Red, Color.Green }, colours);

        f.Engine.RunFor(0.5);
        var v = f.World.Vertices;
        // Three particles at four vertices each, in the order emitted: vertex 0 opens the first, a
        // red one, and vertex 8 the third, the green one.
        Assert.Equal(12, v.Length);
        Assert.InRange(v[0].Color.A, 120, 135); // half way: half faded
        // Corners 0 and 3 lie on opposite sides of the quad, so their X difference is its width.
        // Size runs from 1 to 0.5 over the lifetime, 0.75 at half way: 0.4 × 0.75 = 0.3.
        var size = v[3].Position.X - v[0].Position.X;
        Assert.InRange(size, 0.4f * 0.73f, 0.4f * 0.77f); // and three quarters of the size
        Assert.Equal(255, v[0].Color.R);
        Assert.Equal(255, v[8].Color.G);
    }

    [Fact]
    public void The_pool_caps_the_count_and_the_same_seed_replays_the_same_particles()
    {
        float[] Run()
        {
            using var f = new RenderFixture();
            var ps = Make(f, p =>
            {
                p.MaxParticles = 50;
                p.RateOverTime = 200f;
                p.Shape = ParticleShape.Cone;
                p.StartSpeed = new FloatRange(1f, 3f);
            });
            f.Engine.RunFor(1);
            // At 200 a second the pool is full after a quarter of a second, and with none retiring
            // it stays at the cap.
            Assert.Equal(50, ps.ParticleCount);
            return ps.Particles.ToArray().Select(p => p.Position.X).ToArray();
        }
        // Each run has its own engine with the fixture's fixed seed. Positions after a second of
        // flight agree only if the random start places, directions and speeds all do.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Circle)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Edge)]
    [InlineData(ParticleShape.Box)]
    public void Shapes_start_particles_inside_the_scaled_shape_heading_the_right_way(ParticleShape shape)
    {
        using var f = new RenderFixture();
        var ps = Make(f, p =>
        {
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.ShapeRadius = 0.5f;
            p.BoxSize = new Vector2(1f, 2f);
            p.ShapeScale = new Vector2(2f, 1f);
            p.ConeAngle = 40f;
            // At speed 1 the velocity is the direction itself, so the checks below can use it as a
            // unit vector.
            p.StartSpeed = 1f;
        });
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            var at = p.Position;
            var dir = p.Velocity;
            Assert.Equal(1f, dir.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.Equal(Vector2.Zero, at);
                    break;
                case ParticleShape.Circle:
                    // Dividing X by the scale of 2 turns the ellipse back into the circle, whose
                    // radius squared is 0.5 × 0.5 = 0.25.
                    Assert.True((at.X / 2f) * (at.X / 2f) + at.Y * at.Y <= 0.25f + 1e-5f);
                    break;
                case ParticleShape.Cone:
                    Assert.InRange(at.X, -1f, 1f);
                    // ConeAngle is the full opening: 40 degrees allows 20 to either side of
                    // straight up. The base reaches 0.5 × 2 = 1 to each side.
                    Assert.True(dir.Y >= MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f);
                    break;
                case ParticleShape.Edge:
                    Assert.InRange(at.X, -1f, 1f);
                    Assert.Equal(Vector2.UnitY, dir);
                    break;
                case ParticleShape.Box:
                    Assert.InRange(at.X, -1f, 1f);
                    // The 1 by 2 box scaled by (2, 1) becomes 2 by 2, so both axes reach 1 from
                    // the centre.
                    Assert.InRange(at.Y, -1f, 1f);
                    break;
            }
        }
    }
}
