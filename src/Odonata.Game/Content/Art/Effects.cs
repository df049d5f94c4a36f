/*
 * Builds the game's table of particle effects as plain settings; no engine object exists until
 * EffectLook.Instantiate is called on an entry. All first resolves its sprites through the lookup
 * it is given, then local functions close over those sprites and turn a count, a scale and a
 * colour into emitter settings. Table entries combine these recipes with emitters written out by
 * hand, and some adjust a recipe's result through a with copy. Nothing here changes after it is
 * built, so one entry can be instantiated many times.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Every burst and flame of the game as an <see cref="EffectLook"/>, built from a few recipes
/// (flash, fireball, smoke, sparks, debris, shock ring) scaled and tinted per effect.
/// </summary>
internal static class Effects
{
    /// <summary>
    /// Only the Fireball recipe reads this. The napalm flames and the ExpW2 fan spell out the same
    /// hex value themselves, so a change here leaves them as they are.
    /// </summary>
    private static readonly Color Fire = H("#ffb040");
    /// <summary>
    /// The zero alpha makes a flame fade out instead of vanishing at full strength when its
    /// lifetime ends. Fireballs, the Fire muzzle flame and both napalm effects share it, so a
    /// change reaches them together.
    /// </summary>
    private static readonly Color FireEnd = new(1f, 0.25f, 0.08f, 0f);
    /// <summary>
    /// The tint Smoke falls back on when it is given no colour, as in the blasts and the napalm;
    /// the insect deaths pass paler ones.
    /// </summary>
    private static readonly Color Smoky = new(0.32f, 0.3f, 0.28f, 0.6f);

    /// <summary>
    /// Each call repeats the lookups and builds a new list, so keep the result instead of calling
    /// again per burst. The lookups run before any effect is built: if sprite throws for one path,
    /// the caller gets no list at all, not a partial one.
    /// </summary>
    public static IReadOnlyList<EffectLook> All(Func<string, Sprite> sprite)
    {
        // One sprite serves several effects, told apart by the tint passed with it: the droplet
        // becomes goo, blood or splash, and the chip becomes shell or wreckage.
        var dot = sprite(ArtPaths.ParticleDot);
        var spark = sprite(ArtPaths.ParticleSpark);
        var smoke = sprite(ArtPaths.ParticleSmoke);
        var chip = sprite(ArtPaths.ParticleChip);
        var flame = sprite(ArtPaths.ParticleFlame);
        var ring = sprite(ArtPaths.ParticleRing);
        var flash = sprite(ArtPaths.ParticleFlash);
        var coin = sprite(ArtPaths.ParticleCoin);
        var heart = sprite(ArtPaths.ParticleHeart);
        var star = sprite(ArtPaths.ParticleStar);
        var splinter = sprite(ArtPaths.ParticleSplinter);
        var droplet = sprite(ArtPaths.ParticleDroplet);
        var wing = sprite(ArtPaths.ParticleWing);

        // Long enough to be seen at 60 frames a second, short enough not to hide the next shot;
        // a third larger and nearly white at its heart, so a kill reads as a bang.
        FlashLook Flash(float size, Color? colour = null, float life = 0.2f) => new(flash, size * 1.3f, life, colour ?? new Color(1f, 0.95f, 0.82f));

        // The scale k stretches size, speed and spawn radius but not lifetime, so bigger bursts
        // spread wider in the same time. With k 0.7 and the default speed, sizes run from 0.056 to
        // 0.112 and speeds from 0.735 to 2.1. MaxParticles equals the burst count so that the
        // whole burst fits; a with copy that enlarges the burst must raise both.
        EmitterLook Sparks(int count, float k, Color colour, float speed = 3f) => new()
        {
            Sprite = spark, Name = "Sparks", StartColor = colour, Bursts = [new ParticleBurst(0f, count)],
            StartSize = new FloatRange(0.08f * k, 0.16f * k), StartSpeed = new FloatRange(speed * 0.35f * k, speed * k),
            StartLifetime = new FloatRange(0.22f, 0.5f), ShapeRadius = 0.04f * k, Gravity = new Vector2(0, -1.5f),
            ColorOverLifetimeEnd = new Color(1f, 0.4f, 0.2f, 0f), SizeOverLifetimeEnd = 0.4f, Blend = BlendMode.Additive,
            MaxParticles = count, SortingOffset = 3,
        };

        // Particles grow to 1.6 times their starting size while fading, so the ball seems to
        // billow. At k 1.5 they start between 0.33 and 0.675 units, and the largest ends near
        // 1.08. Sorting offset 2 puts fire over smoke (0) and debris (1), but under sparks (3).
        EmitterLook Fireball(int count, float k) => new()
        {
            Sprite = flame, Name = "Fire", StartColor = Fire, Bursts = [new ParticleBurst(0f, count)],
            StartSize = new FloatRange(0.22f * k, 0.45f * k), StartSpeed = new FloatRange(0.2f * k, 1.4f * k),
            StartLifetime = new FloatRange(0.25f, 0.5f), ShapeRadius = 0.12f * k, Gravity = new Vector2(0, 0.4f),
            ColorOverLifetimeEnd = FireEnd, SizeOverLifetimeEnd = 1.6f, Blend = BlendMode.Additive,
            MaxParticles = count, SortingOffset = 2,
        };

        // The life argument is the longest lifetime and the shortest is 60% of it, so the default
        // gives 0.66 to 1.1 seconds. Smoke usually outlives the other emitters of its effect and
        // so decides EffectLook.Lifetime: with life 1.6 that is 1.7 seconds, including the default
        // 0.1 second of emission. Blend stays at its Alpha default, unlike the additive fire and
        // sparks.
        EmitterLook Smoke(int count, float k, Color? colour = null, float life = 1.1f) => new()
        {
            Sprite = smoke, Name = "Smoke", StartColor = colour ?? Smoky, Bursts = [new ParticleBurst(0f, count)],
            StartSize = new FloatRange(0.25f * k, 0.5f * k), StartSpeed = new FloatRange(0.1f * k, 0.7f * k),
            StartLifetime = new FloatRange(life * 0.6f, life), ShapeRadius = 0.1f * k, Gravity = new Vector2(0.05f, 0.15f),
            ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f), SizeOverLifetimeEnd = 2.2f,
            MaxParticles = count, SortingOffset = 0,
        };

        // Large enough that a shell shard or a wing reads as a piece of the insect, not a speck.
        EmitterLook Debris(Sprite s, int count, float k, Color colour, string name = "Debris") => new()
        {
            Sprite = s, Name = name, StartColor = colour, Bursts = [new ParticleBurst(0f, count)],
            StartSize = new FloatRange(0.1f * k, 0.19f * k), StartSpeed = new FloatRange(0.8f * k, 2.4f * k),
            StartLifetime = new FloatRange(0.4f, 0.75f), ShapeRadius = 0.05f * k, Gravity = new Vector2(0, -2.5f),
            ColorOverLifetimeStart = Color.White, ColorOverLifetimeEnd = new Color(0.6f, 0.6f, 0.6f, 0f), SizeOverLifetimeEnd = 0.7f,
            MaxParticles = count, SortingOffset = 1,
        };

        // A single motionless particle whose swelling makes the wave: at k 1 it goes from 0.3 to
        // 1.8 units. The lifetime does not scale with k, so larger rings expand faster unless a
        // with copy lengthens it, as the boss's second and third rings do.
        EmitterLook Shock(float k, Color? colour = null) => new()
        {
            Sprite = ring, Name = "Shock", StartColor = colour ?? new Color(1f, 0.92f, 0.75f, 0.8f), Bursts = [new ParticleBurst(0f, 1)],
            StartSize = 0.3f * k, StartSpeed = 0f, StartLifetime = 0.35f, Shape = ParticleShape.Point,
            ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f), SizeOverLifetimeEnd = 6f, Blend = BlendMode.Additive,
            MaxParticles = 1, SortingOffset = 4,
        };

        // The quick pale ring of a small thing bursting: it tells a kill from a miss at a glance.
        EmitterLook Pop(float k, Color colour) => Shock(k * 0.45f, colour) with { Name = "Pop", StartLifetime = 0.22f, SizeOverLifetimeEnd = 4f };

        // The upward gravity makes the sprites climb faster as they shrink and fade. The coin
        // effects replace it with a downward pull and a higher starting speed, so coins are tossed
        // up and slow down. Only size is a parameter; the speed must be changed through a with
        // copy.
        EmitterLook Rising(Sprite s, int count, Color colour, float size, string name) => new()
        {
            Sprite = s, Name = name, StartColor = colour, Bursts = [new ParticleBurst(0f, count)],
            StartSize = new FloatRange(size * 0.7f, size), StartSpeed = new FloatRange(0.6f, 1.6f),
            StartLifetime = new FloatRange(0.6f, 1f), ShapeRadius = 0.1f, Gravity = new Vector2(0, 1.2f),
            ColorOverLifetimeEnd = Color.White.WithAlpha(0f), SizeOverLifetimeEnd = 0.6f, MaxParticles = count, SortingOffset = 3,
        };

        // Sizes grow in step with k while particle counts go through Count and grow more slowly.
        // At k 1.5 the rich form has 12 smoke, 17 fire, 29 spark, 12 chip and 4 wing particles
        // plus one ring. The debris colour tints only the chips; wings stay white. The flash
        // starts at 1.2 * 1.5 * 1.3 = 2.34 units and swells to about 3.28, past
        // EffectLook.WideFlash, so the soft flash setting dims it.
        EffectLook Explosion(string path, float k, bool rich = true, Color? debris = null) => new(path,
            rich
                ? [Smoke(Count(10, k), k), Fireball(Count(14, k), k), Sparks(Count(24, k), k, H("#ffd070")), Debris(chip, Count(10, k), k, debris ?? H("#5a4a3a")), Debris(wing, Count(3, k), k * 1.3f, Color.White, "Wings"), Shock(k)]
                : [Smoke(Count(5, k), k), Fireball(Count(8, k), k), Sparks(Count(12, k), k, H("#ffd070"))],
            Flash(1.2f * k));

        // No emitter here may be named "Flash": Instantiate finds the flash to soften by that
        // child name, and another child could be picked in its place. Whether softening applies
        // depends on the size passed to Flash, which is multiplied by 1.3 and then by the 1.4
        // growth. A size of 0.95 peaks at about 1.73 and is left alone, while 1.1 peaks just above
        // the limit of 2.
        return
        [
            // Hits and small bursts.
            new EffectLook(ResourcePaths.Exp.ExplodeSmall, [Smoke(3, 0.6f, null, 0.6f), Fireball(4, 0.4f), Sparks(12, 0.7f, H("#ffd070"))], Flash(0.6f)),
            new EffectLook(ResourcePaths.Exp.ExpBullet, [Sparks(8, 0.55f, H("#ffe08a"), 2.2f)], Flash(0.42f, H("#ffd070"), 0.12f)),
            new EffectLook(ResourcePaths.Exp.ExpCatM, [Smoke(3, 0.6f, null, 0.7f), Fireball(6, 0.55f), Sparks(8, 0.6f, H("#ffc060"))], Flash(0.6f)),

            // Insect deaths: bits of shell, a splash and a puff, in the creature's colours.
            new EffectLook(ResourcePaths.Exp.ExplodeSmall2, [Smoke(2, 0.5f, new Color(0.8f, 0.78f, 0.72f, 0.5f), 0.6f), Debris(chip, 12, 0.9f, H("#c8542a")), Sparks(10, 0.6f, H("#ffd070")), Pop(0.6f, new Color(1f, 0.9f, 0.75f, 0.7f))], Flash(0.6f)),
            new EffectLook(ResourcePaths.Exp.ExplodeBag2, [Smoke(5, 0.9f, new Color(0.7f, 0.68f, 0.6f, 0.5f), 0.8f), Debris(chip, 18, 1.2f, H("#8a7040")), Debris(droplet, 12, 1f, H("#d4e040"), "Goo"), Sparks(16, 0.9f, H("#ffd070")), Pop(0.9f, new Color(1f, 0.95f, 0.7f, 0.7f))], Flash(0.95f)),
            new EffectLook(ResourcePaths.Exp.ExplodeBee2, [Smoke(4, 0.7f, new Color(0.8f, 0.78f, 0.7f, 0.5f), 0.7f), Debris(chip, 12, 0.95f, H("#f0b82a")), Debris(wing, 4, 1.3f, Color.White, "Wings"), Sparks(14, 0.8f, H("#ffd070")), Pop(0.8f, new Color(1f, 0.92f, 0.6f, 0.7f))], Flash(0.85f)),
            new EffectLook(ResourcePaths.Exp.ExplodeFly2, [Smoke(2, 0.45f, new Color(0.8f, 0.8f, 0.75f, 0.45f), 0.5f), Debris(droplet, 10, 0.7f, H("#9ad83a"), "Goo"), Debris(wing, 3, 1f, Color.White, "Wings"), Pop(0.55f, new Color(0.9f, 1f, 0.75f, 0.7f))], Flash(0.55f, H("#e0ffb0"))),
            new EffectLook(ResourcePaths.Exp.ExplodeMosquito2, [Smoke(2, 0.4f, new Color(0.8f, 0.75f, 0.75f, 0.45f), 0.5f), Debris(droplet, 10, 0.65f, H("#e0302e"), "Blood"), Pop(0.5f, new Color(1f, 0.85f, 0.8f, 0.7f))], Flash(0.45f, H("#ffc0b0"))),

            // Fire and blasts.
            Explosion(ResourcePaths.Exp.ExplodeBag, 1.5f),
            Explosion(ResourcePaths.Exp.ExplodeBig, 1.3f),
            // A boss goes up bigger than anything it sent.
            Explosion(ResourcePaths.Exp.ExplodeBoss1, 1.6f),
            Explosion(ResourcePaths.Exp.ExpRocketBig, 1f),
            Explosion(ResourcePaths.Exp.ExpTowerS, 1f, debris: H("#7a6a5a")),
            new EffectLook(ResourcePaths.Exp.ExpTowerSD,
                [Smoke(10, 1.2f), Fireball(16, 1.2f), Sparks(28, 1.2f, H("#ff9a50")), Debris(chip, 14, 1.2f, H("#6a5a4a")), Shock(1.3f, new Color(1f, 0.6f, 0.4f, 0.8f))],
                Flash(1.5f, H("#ffb080"))),
            new EffectLook(ResourcePaths.Exp.FugasExp,
                [Smoke(14, 1.5f), Fireball(20, 1.5f), Debris(droplet, 20, 1.4f, H("#cfe8ff"), "Splash"), Sparks(30, 1.4f, H("#ffd070")), Shock(1.8f)],
                Flash(2f)),
            new EffectLook(ResourcePaths.Exp.BossBigExp,
                [Smoke(22, 2.2f, null, 1.6f), Fireball(34, 2.2f), Sparks(60, 2f, H("#ffd070"), 3.5f), Debris(chip, 30, 2f, H("#4a3a2a")), Debris(wing, 8, 2.2f, Color.White, "Wings"), Shock(2.5f), Shock(1.6f, new Color(1f, 0.7f, 0.4f, 0.7f)) with { Name = "Shock2", StartLifetime = 0.5f }, Shock(3.4f, new Color(1f, 0.95f, 0.85f, 0.6f)) with { Name = "Shock3", StartLifetime = 0.7f }],
                Flash(3.4f, Color.White, 0.32f)),
            new EffectLook(ResourcePaths.Exp.WoodExplode, [Smoke(4, 0.7f, new Color(0.6f, 0.5f, 0.4f, 0.5f), 0.8f), Debris(splinter, 16, 1.1f, Color.White, "Splinters"), Sparks(6, 0.6f, H("#ffc060"))], Flash(0.5f)),

            // Muzzle flames: a short tongue of fire up the gun's axis.
            new EffectLook(ResourcePaths.Exp.Fire,
                [new EmitterLook
                {
                    // Local space keeps the flames attached to the effect's object as it moves;
                    // the World default would leave them behind in the air. The fastest,
                    // longest-lived particle travels about 3.5 * 0.13 = 0.46 units, which bounds
                    // the length of the tongue.
                    Sprite = flame, Name = "Muzzle", StartColor = H("#ffd070"), Bursts = [new ParticleBurst(0f, 6)], Shape = ParticleShape.Cone,
                    ConeAngle = 22f, ShapeRadius = 0.02f, StartSize = new FloatRange(0.12f, 0.22f), StartSpeed = new FloatRange(1.5f, 3.5f),
                    StartLifetime = new FloatRange(0.06f, 0.13f), ColorOverLifetimeEnd = FireEnd, SizeOverLifetimeEnd = 0.5f,
                    Blend = BlendMode.Additive, Space = SimulationSpace.Local, MaxParticles = 6, SortingOffset = 2,
                }],
                Flash(0.35f, H("#ffe0a0"), 0.06f)),
            new EffectLook(ResourcePaths.Exp.SwampFire,
                [new EmitterLook
                {
                    // The same build as the Fire muzzle in cyan fading to blue, slightly wider and
                    // longer-lived. It is a separate copy, so a change to one does not carry over
                    // to the other.
                    Sprite = flame, Name = "Muzzle", StartColor = H("#7af4ff"), Bursts = [new ParticleBurst(0f, 7)], Shape = ParticleShape.Cone,
                    ConeAngle = 26f, ShapeRadius = 0.02f, StartSize = new FloatRange(0.12f, 0.24f), StartSpeed = new FloatRange(1.2f, 3f),
                    StartLifetime = new FloatRange(0.08f, 0.16f), ColorOverLifetimeEnd = new Color(0.3f, 0.4f, 1f, 0f), SizeOverLifetimeEnd = 0.5f,
                    Blend = BlendMode.Additive, Space = SimulationSpace.Local, MaxParticles = 7, SortingOffset = 2,
                }],
                Flash(0.4f, H("#a0f8ff"), 0.08f)),

            // Celebrations.
            new EffectLook(ResourcePaths.Exp.Salut,
                [new EmitterLook
                {
                    // Written out because the Sparks recipe fixes lifetimes at 0.22 to 0.5
                    // seconds, too short for a firework that hangs and droops. The longest star
                    // lives 1.5 seconds, which makes the effect's Lifetime 1.6.
                    Sprite = spark, Name = "Stars", StartColor = Color.White, Bursts = [new ParticleBurst(0f, 60)], StartSize = new FloatRange(0.08f, 0.16f),
                    StartSpeed = new FloatRange(1.5f, 3.2f), StartLifetime = new FloatRange(0.9f, 1.5f), ShapeRadius = 0.05f, Gravity = new Vector2(0, -1.4f),
                    ColorOverLifetimeEnd = new Color(1f, 0.8f, 0.6f, 0f), SizeOverLifetimeEnd = 0.3f, Blend = BlendMode.Additive, MaxParticles = 60, SortingOffset = 3,
                }],
                Flash(0.8f, Color.White, 0.2f)),
            new EffectLook(ResourcePaths.Exp.ExpBonusX2, [Rising(star, 12, H("#ffd040"), 0.16f, "Stars"), Sparks(20, 0.9f, H("#ffc040")), Shock(1f, H("#ffd060"))], Flash(0.9f, H("#ffe080"))),
            new EffectLook(ResourcePaths.Exp.ExpW2,
                [new EmitterLook
                {
                    // With gravity and the size change left at their defaults, these sparks fly
                    // straight and keep their size, ending only by fading.
                    Sprite = spark, Name = "Fan", StartColor = H("#ffb040"), Bursts = [new ParticleBurst(0f, 24)], Shape = ParticleShape.Cone, ConeAngle = 110f,
                    ShapeRadius = 0.05f, StartSize = new FloatRange(0.08f, 0.16f), StartSpeed = new FloatRange(1.5f, 3f), StartLifetime = new FloatRange(0.3f, 0.55f),
                    ColorOverLifetimeEnd = new Color(1f, 0.5f, 0.2f, 0f), Blend = BlendMode.Additive, MaxParticles = 24, SortingOffset = 3,
                }, Rising(star, 6, H("#ffd040"), 0.14f, "Stars")],
                Flash(0.8f, H("#ffd080"))),
            new EffectLook(ResourcePaths.Exp.ExpMonet5, [Rising(coin, 5, Color.White, 0.2f, "Coins") with { StartSpeed = new FloatRange(1f, 2f), Gravity = new Vector2(0, -2f) }, Sparks(10, 0.6f, H("#ffe070"))], Flash(0.5f, H("#ffe080"))),
            new EffectLook(ResourcePaths.Exp.ExpMonet50,
                [Rising(coin, 18, Color.White, 0.22f, "Coins") with { StartSpeed = new FloatRange(1.2f, 2.8f), Gravity = new Vector2(0, -2.2f) }, Sparks(24, 0.9f, H("#ffe070")), Shock(1f, H("#ffe070"))],
                Flash(0.9f, H("#ffe080"))),
            new EffectLook(ResourcePaths.Exp.ExpLives, [Rising(heart, 9, H("#ff5a7a"), 0.2f, "Hearts"), Sparks(14, 0.7f, H("#ff9ab0"))], Flash(0.8f, H("#ffb0c0"))),

            // The napalm's walls of fire and its trail; they burn until stopped.
            new EffectLook(ArtPaths.NapalmFire,
                [new EmitterLook
                {
                    // Looping makes EffectLook.Looping true, so Lifetime does not tell when this
                    // fire ends; the caller must stop it. At 60 particles a second living at most
                    // 0.6 seconds, about 36 are alive at once, well under the cap. The smoke
                    // beside it starts from a count of 0, which also sets its MaxParticles to 0,
                    // so the with copy must replace the cap as well as the emission.
                    Sprite = flame, Name = "Flames", StartColor = H("#ffb040"), RateOverTime = 60f, Shape = ParticleShape.Box, BoxSize = new Vector2(0.3f, 0.1f),
                    StartSize = new FloatRange(0.2f, 0.4f), StartSpeed = new FloatRange(0.3f, 0.9f), StartLifetime = new FloatRange(0.3f, 0.6f),
                    Gravity = new Vector2(0, 0.6f), ColorOverLifetimeEnd = FireEnd, SizeOverLifetimeEnd = 1.5f, Blend = BlendMode.Additive,
                    Looping = true, Duration = 1f, MaxParticles = 240, SortingOffset = 2,
                }, Smoke(0, 0.6f) with { Bursts = [], RateOverTime = 10f, Looping = true, Duration = 1f, MaxParticles = 40, Shape = ParticleShape.Box, BoxSize = new Vector2(0.3f, 0.1f) }]),
            new EffectLook(ArtPaths.NapalmTrace,
                [new EmitterLook
                {
                    // Emission by distance keeps the trail evenly dense at any speed until the cap
                    // is met, and the rate over time keeps it burning when the object stands
                    // still. The default World space is what leaves the flames behind as a trail.
                    Sprite = flame, Name = "Trail", StartColor = H("#ff9a30"), RateOverDistance = 30f, RateOverTime = 20f, Shape = ParticleShape.Point,
                    StartSize = new FloatRange(0.12f, 0.22f), StartSpeed = new FloatRange(0f, 0.3f), StartLifetime = new FloatRange(0.3f, 0.5f),
                    ColorOverLifetimeEnd = FireEnd, SizeOverLifetimeEnd = 0.3f, Blend = BlendMode.Additive, Looping = true, Duration = 1f, MaxParticles = 120,
                }]),

            // A soft dot of light the game can drop anywhere: glints on bonuses and the shield.
            new EffectLook(ArtPaths.EffectGlint,
                [new EmitterLook
                {
                    // There is no flash, so this single emitter satisfies the EffectLook
                    // constructor's demand for something to show. Colour over lifetime keeps its
                    // default, fading to transparent white.
                    Sprite = dot, Name = "Glint", StartColor = new Color(1f, 0.95f, 0.8f, 0.8f), Bursts = [new ParticleBurst(0f, 4)], Shape = ParticleShape.Circle,
                    ShapeRadius = 0.1f, StartSize = new FloatRange(0.06f, 0.12f), StartSpeed = new FloatRange(0.1f, 0.4f), StartLifetime = new FloatRange(0.3f, 0.5f),
                    Blend = BlendMode.Additive, MaxParticles = 4,
                }]),
        ];
    }

    /// <summary>
    /// Scales a particle count by the square root of k, so a larger blast gains particles more
    /// slowly than it gains size: Count(24, 1.5) is 29, not 36. The floor of 1 keeps a small scale
    /// from rounding an emitter away to nothing. A negative k would give NaN from the square root,
    /// so k must be zero or more.
    /// </summary>
    private static int Count(int n, float k) => Math.Max(1, (int)MathF.Round(n * MathF.Sqrt(k)));
}
