/*
 * Runs the library's effects in a headless test engine and watches their particle systems. One
 * theory instantiates each effect entry and follows it from first particles to its end, or for
 * three seconds if it loops. Two single tests look closer, at the flash layer of one explosion and
 * at the copying of one emitter's settings onto a bare particle system.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

public class EffectTests
{
    public static TheoryData<string> AllEffects()
    {
        // Filled from the library's own entries, so a new effect is tested without being listed
        // here.
        var data = new TheoryData<string>();
        foreach (var e in ArtLibrary.Shared.Entries)
            if (e.Kind == ArtKind.Effect) data.Add(e.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEffects))]
    public void Every_effect_builds_an_object_whose_particles_emit_and_one_shots_die_out(string path)
    {
        using var harness = new TestEngine(new EngineOptions { Seed = 3 });
        var engine = harness.Engine;
        var look = ArtLibrary.Shared.Effect(path);
        var root = look.Instantiate(engine, new Vector3(1f, 2f, 0f), sortingOrder: 5);
        engine.RunFrames(3);
        var systems = root.GetComponentsInChildren<ParticleSystem>();
        // Each emitter becomes one particle system and a flash adds one more: 3 emitters with a
        // flash give 4.
        Assert.Equal(look.Emitters.Count + (look.Flash is null ? 0 : 1), systems.Count);
        Assert.Contains(systems, s => s.ParticleCount > 0);
        Assert.All(systems, s => Assert.True(s.SortingOrder >= 5));

        // A one-shot gets its stated lifetime plus 0.2 seconds of slack, so a Lifetime that is too
        // short for its particles fails below.
        engine.RunFor(look.Looping ? 3.0 : look.Lifetime + 0.2);
        if (look.Looping) Assert.Contains(systems, s => s.IsAlive && s.ParticleCount > 0);
        else Assert.All(systems, s => Assert.False(s.IsAlive, $"{s.GameObject.Name} of {path} still has particles"));
    }

    [Fact]
    public void A_flash_is_one_additive_particle_drawn_over_the_rest()
    {
        using var harness = new TestEngine(new EngineOptions { Seed = 3 });
        var engine = harness.Engine;
        var look = ArtLibrary.Shared.Effect("Exp/ExplodeBag");
        Assert.NotNull(look.Flash);
        var root = look.Instantiate(engine, Vector3.Zero);
        // A single frame, so that the flash is examined while its particle is still alive.
        engine.RunFrames(1);
        var systems = root.GetComponentsInChildren<ParticleSystem>();
        var flash = systems.Single(s => s.GameObject.Name == "Flash");
        Assert.Equal(1, flash.ParticleCount);
        Assert.Equal(BlendMode.Additive, flash.Blend);
        // Strictly lower: an equal sorting order would not guarantee that the flash is drawn on
        // top.
        Assert.True(systems.Where(s => s != flash).All(s => s.SortingOrder < flash.SortingOrder));
    }

    [Fact]
    public void Applying_a_look_sets_every_setting_it_carries()
    {
        using var harness = new TestEngine(new EngineOptions { Seed = 3 });
        var engine = harness.Engine;
        var emitter = ArtLibrary.Shared.Effect("Exp/Fire").Emitters[0];
        var system = new GameObject(engine, "p").AddComponent<ParticleSystem>();
        // The system is fresh and bare, so matching values have to come from this call or equal
        // the defaults.
        emitter.ApplyTo(system);
        Assert.Same(emitter.Sprite, system.Sprite);
        Assert.Equal(emitter.Shape, system.Shape);
        Assert.Equal(emitter.ConeAngle, system.ConeAngle);
        Assert.Equal(emitter.StartLifetime, system.StartLifetime);
        Assert.Equal(emitter.Bursts, system.Bursts);
        Assert.Equal(emitter.Space, system.SimulationSpace);
        Assert.Equal(emitter.ColorOverLifetimeEnd, system.ColorOverLifetimeEnd);
        Assert.False(system.Looping);
    }
}
