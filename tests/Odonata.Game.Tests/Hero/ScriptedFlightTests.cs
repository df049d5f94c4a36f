/*
 * Plays a stored pointer script through a HeroRig and compares the hero's place and round count
 * with values worked out by hand. The script is queued once, then the clock is run from one check
 * to the next. The checks must therefore stay in time order.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Game.Hero;

namespace Odonata.Game.Tests.Hero;

/// <summary>The scripted flight of Fixtures/drag-and-tap.input, as `odonata sim --input` plays it.</summary>
public sealed class ScriptedFlightTests
{
    [Fact]
    public void The_scripted_pointer_steers_round_the_box_and_taps_by_the_rules()
    {
        var script = InputScript.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Hero", "Fixtures", "drag-and-tap.input")));
        using var rig = new HeroRig(p =>
        {
            p.SetInt("Level", 3);
            p.SetString("Weapon", Weapons.DobleRocket);
            p.SetInt("R1", 10);
        }, frameSeconds: 1.0 / 60.0);
        // The script's times are from the start of the run; the rig has already run its first second.
        rig.Backend.Enqueue(script);

        // The box's right edge less a drag back of 100 script units: 2 × 100 / 180 ≈ 1.11, so x ≈
        // 0.96.
        var x = 2.07f - 2f * 100f / 180f;
        var checks = new (double T, Vector3 At, int Rounds)[]
        {
            (1.45, new(2f * 120f / 180f, -3.8f, 0f), 10),
            (1.65, new(2.07f, -3.8f, 0f), 10),
            (2.25, new(x, -3.8f, 0f), 10),
            (2.45, new(x, -3.8f + 2f * 300f / 180f, 0f), 10),
            (2.65, new(x, 0f, 0f), 10),
            (3.2, new(x, 0f, 0f), 9),
            (3.5, new(x, 0f, 0f), 9),
            (4.4, new(x, 0f, 0f), 9),
            (4.8, new(x, 0f, 0f), 8),
        };
        foreach (var (t, at, rounds) in checks)
        {
            // RunFor takes a duration, so the time already on the clock is taken off, including
            // the rig's first second.
            rig.RunFor(t - rig.Engine.Clock.GameTime);
            Assert.True(Vector3.Distance(at, rig.HeroAt) < 1e-3f, $"at {t} s the hero is at {rig.HeroAt}, not {at}");
            Assert.True(rounds == rig.Weapons._BulletsCoint, $"at {t} s {rig.Weapons._BulletsCoint} rounds, not {rounds}");
        }
        rig.AssertClean();
    }
}
