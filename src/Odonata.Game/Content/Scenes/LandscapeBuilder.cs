using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Resources;
using Odonata.Game.Environment;
using Image = Odonata.Engine.UI.Image;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Scenes;

/// <summary>The pieces <see cref="LandscapeBuilder.Build"/> made, for the scene that asked.</summary>
public sealed record Landscape(
    Water Water,
    WaterSpawner Spawner,
    GameObject River,
    GameObject Sunlight,
    GameObject Haze,
    GameObject Flash,
    IReadOnlyList<GameObject> Effects);

/// <summary>
/// Lays the landscape into a scene: the background strip "Grass" with its weather (six effect
/// objects, sunlight, haze, lightning flash, thunder and rain sound), the scenery spawner
/// "SplashSpawner" above the view, and the two river segments under "River". Every piece picks
/// its own look from the level in play (or the river look in "Menu") when the scene starts.
/// The scene brings its own camera.
/// </summary>
public static class LandscapeBuilder
{
    /// <summary>Where the spawner sits: copies start here, wholly above the view.</summary>
    public const float SpawnerY = 7f;

    /// <summary>Seconds between patches: at the ground's pace this spaces them two to three units apart.</summary>
    public static readonly Vector2 SplashDelay = new(9f, 14f);

    /// <summary>Draw order of the strip: under everything.</summary>
    public const int GrassOrder = -100;

    /// <summary>Draw order of airborne weather (rain, motes, seeds): over the flyers, under the clouds.</summary>
    public const int WeatherOrder = 55;

    /// <summary>Draw order of the rain's dimming of the ground: over the scenery, under its ripples and the flyers.</summary>
    public const int OvercastOrder = -48;

    /// <summary>Draw order of the sunlight: over everything in the world.</summary>
    public const int SunlightOrder = 70;

    /// <summary>The weather canvas (haze and flash) sits under the HUD's.</summary>
    public const int WeatherCanvasOrder = 0;

    public static Landscape Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var templates = engine.Templates;

        var grass = new GameObject(engine, ObjectNames.Grass);
        grass.Transform.Position = new Vector3(0f, 0f, 10f);
        var strip = grass.AddComponent<ShapeRenderer>();
        // Four corners outside the view: the curve through them bulges outward, never in.
        strip.SetControlPoints([new Vector2(-3.3f, -5.7f), new Vector2(3.3f, -5.7f), new Vector2(3.3f, 5.7f), new Vector2(-3.3f, 5.7f)]);
        strip.SortingOrder = GrassOrder;
        // Broad shading over the ground, drawn in the ground's own pass: one shading tile spans
        // about twelve units, several ground tiles under each drift.
        strip.Overlay = templates.LoadAsset<Texture>(TerrainPainter.GroundShade);
        strip.OverlayDensity = 21f;
        var thunder = grass.AddComponent<AudioSource>();
        thunder.Clip = templates.LoadAsset<AudioClip>(GameContent.SoundsFolder + Sfx.ThunderFlash);

        var water = grass.AddComponent<Water>();
        OutlineProfile Profile(string path) => new(templates.LoadAsset<Texture>(path));
        water._ShapeMission1 = Profile(ArtPaths.Ground(World.Swamp));
        water._ShapeMission2 = Profile(ArtPaths.Ground(World.Rocks));
        water._ShapeMission3 = Profile(ArtPaths.Ground(World.Sands));
        water._ShapeMission4 = Profile(ArtPaths.Ground(World.Meadows));
        // The river world's strip is the flowing water; the banks ride on the river segments.
        water._ShapeMission5 = Profile(ArtPaths.Water(World.River));
        water._ColorMission1 = new Color(1f, 1f, 0.96f);
        water._ColorMission2 = new Color(1f, 0.99f, 0.96f);
        water._ColorMission3 = new Color(1f, 0.98f, 0.94f);
        water._ColorMission4 = new Color(1f, 1f, 0.95f);
        water._ColorMission5 = new Color(1f, 1f, 1f);
        water._ColorMission1Rain = new Color(0.8f, 0.86f, 0.84f);
        water._ColorMission2Rain = new Color(0.82f, 0.85f, 0.9f);
        water._ColorMission4Rain = new Color(0.82f, 0.9f, 0.86f);
        water._ColorMission5Rain = new Color(0.8f, 0.88f, 0.94f);
        // Ground tiles a little larger than painted: fewer repeats across the view, still crisp.
        water._MIssion1Pix = 150;
        water._MIssion2Pix = 150;
        water._MIssion3Pix = 170;
        water._MIssion4Pix = 150;
        water._MIssion5Pix = 170;
        water._SColorMission1 = new Color(0.62f, 0.7f, 0.6f, 0.42f);
        water._SColorMission2 = new Color(0.64f, 0.67f, 0.72f, 0.42f);
        water._SColorMission3 = new Color(1f, 0.86f, 0.62f, 0.34f);
        water._SColorMission4 = new Color(0.66f, 0.74f, 0.78f, 0.4f);
        water._SColorMission5 = new Color(0.66f, 0.76f, 0.86f, 0.42f);
        // Until the scene starts, and for a level outside the campaign, the strip keeps the swamp.
        water._ShapeMission1.ApplyTo(strip);
        strip.FillColor = water._ColorMission1;
        strip.FillDensity = water._MIssion1Pix;

        var sunlight = Sunlight(engine, templates);
        var (haze, flash) = Overlays(engine, templates);
        water._SunLIght = sunlight;
        water._SmokeObj = haze.GameObject;
        water._Smoke = haze;
        water._RainFill = flash;

        var effects = new GameObject(engine, "Weather");
        var fx = new[]
        {
            SwampEffect(engine, effects.Transform),
            RocksEffect(engine, effects.Transform),
            SandsEffect(engine, effects.Transform),
            MeadowsEffect(engine, effects.Transform),
            RiverEffect(engine, effects.Transform),
            RainEffect(engine, effects.Transform),
        };
        foreach (var e in fx) e.SetActive(false);
        water._FXParctical = fx;

        var river = River(engine, templates, strip);
        water._River = river;

        var spawnerObject = new GameObject(engine, ObjectNames.SplashSpawner);
        spawnerObject.Transform.Position = new Vector3(0f, SpawnerY, 0f);
        var spawner = spawnerObject.AddComponent<WaterSpawner>();
        spawner._SplashDelay = SplashDelay;

        return new Landscape(water, spawner, river, sunlight, haze.GameObject, flash, fx);
    }

    private static GameObject Sunlight(Odonata.Engine.Engine engine, TemplateRegistry templates)
    {
        var sun = new GameObject(engine, "SunLight");
        sun.Transform.Position = new Vector3(0f, 0f, 1f);
        var r = sun.AddComponent<SpriteRenderer>();
        r.Sprite = templates.LoadAsset<Sprite>(TerrainPainter.Sunlight);
        r.Blend = BlendMode.Additive;
        r.SortingOrder = SunlightOrder;
        r.Color = new Color(1f, 1f, 1f, 0.85f);
        // Added in the passes of the ground and everything over it rather than over them all again.
        r.LightsBelow = true;
        // Where that cannot be (a second light), the glow's clear cells are not drawn at all.
        r.SkipClearCells = 8;
        return sun;
    }

    private static (Image Haze, GameObject Flash) Overlays(Odonata.Engine.Engine engine, TemplateRegistry templates)
    {
        var ui = new UIFactory(engine);
        var canvas = ui.Canvas("Weather Overlay", RenderMode.ScreenSpace, WeatherCanvasOrder);
        var haze = ui.Image(canvas.Transform, "Smoke", Vector2.Zero, Color.White, templates.LoadAsset<Sprite>(TerrainPainter.Haze));
        haze.RectTransform.Stretch();
        haze.RaycastTarget = false;
        haze.GameObject.SetActive(false);
        var flash = ui.Image(canvas.Transform, "RainFill", Vector2.Zero, new Color(0.86f, 0.9f, 1f, Core.AssistState.Flash(engine, 0.5f)));
        flash.RectTransform.Stretch();
        flash.RaycastTarget = false;
        flash.GameObject.SetActive(false);
        return (haze, flash.GameObject);
    }

    // --- the weather effects: a particle system or two each, run ahead so they fill the view at once ---

    private static ParticleSystem Emitter(Odonata.Engine.Engine engine, Transform parent, string name, string sprite, int order, float prewarm)
    {
        var obj = new GameObject(engine, name, parent);
        var p = obj.AddComponent<ParticleSystem>();
        p.Sprite = engine.Templates.LoadAsset<Sprite>(sprite);
        p.SortingOrder = order;
        p.SimulationSpace = SimulationSpace.World;
        p.Shape = ParticleShape.Box;
        p.Looping = true;
        p.Duration = 10f;
        obj.AddComponent<ParticlePrewarm>()._Seconds = prewarm;
        return p;
    }

    /// <summary>Born along a band above the view and falling through it.</summary>
    private static ParticleSystem Falling(Odonata.Engine.Engine engine, Transform parent, string name, string sprite, FloatRange speed, float rate, int max)
    {
        var p = Emitter(engine, parent, name, sprite, WeatherOrder, 20f);
        p.Transform.Position = new Vector3(0f, 6.2f, 0f);
        p.BoxSize = new Vector2(7.5f, 0.4f);
        p.StartSpeed = speed;
        // Long enough to fall out at the bottom at the slowest speed.
        p.StartLifetime = new FloatRange(13f / MathF.Abs(speed.Max), 13f / MathF.Abs(speed.Min));
        p.RateOverTime = rate;
        p.MaxParticles = max;
        return p;
    }

    private static GameObject SwampEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "SwampFX", parent);
        // Spores and midges glinting in the sun.
        var motes = Falling(engine, root.Transform, "Motes", ArtPaths.ParticleDot, new FloatRange(-0.9f, -0.5f), 4f, 90);
        motes.StartColor = new Color(0.92f, 1f, 0.62f, 0.75f);
        motes.StartSize = new FloatRange(0.03f, 0.07f);
        motes.Blend = BlendMode.Additive;
        motes.Gravity = new Vector2(0.03f, 0f);
        motes.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.25f);
        return root;
    }

    private static GameObject RocksEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "RocksFX", parent);
        var dust = Falling(engine, root.Transform, "Dust", ArtPaths.ParticleDot, new FloatRange(-1.6f, -0.9f), 6f, 120);
        dust.StartColor = new Color(0.9f, 0.85f, 0.76f, 0.4f);
        dust.StartSize = new FloatRange(0.04f, 0.1f);
        dust.Gravity = new Vector2(-0.08f, 0f);
        dust.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.15f);
        return root;
    }

    private static GameObject SandsEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "SandsFX", parent);
        // Sand blown across from the right: a strip down the right edge, turned so "up" points left.
        var sand = Emitter(engine, root.Transform, "Blown Sand", TerrainPainter.Grain, WeatherOrder, 6f);
        sand.Transform.Position = new Vector3(3.6f, 0f, 0f);
        sand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        sand.BoxSize = new Vector2(11.5f, 0.3f);
        sand.StartSpeed = new FloatRange(2.4f, 4f);
        sand.StartLifetime = new FloatRange(2.2f, 3.2f);
        sand.StartSize = new FloatRange(0.16f, 0.32f);
        sand.StartColor = new Color(1f, 0.92f, 0.75f, 0.5f);
        sand.Gravity = new Vector2(0f, -0.15f);
        sand.RateOverTime = 22f;
        sand.MaxParticles = 120;
        sand.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.1f);
        var motes = Falling(engine, root.Transform, "Dust", ArtPaths.ParticleDot, new FloatRange(-0.8f, -0.4f), 3f, 60);
        motes.StartColor = new Color(1f, 0.9f, 0.7f, 0.35f);
        motes.StartSize = new FloatRange(0.05f, 0.12f);
        motes.Gravity = new Vector2(-0.12f, 0f);
        return root;
    }

    private static GameObject MeadowsEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "MeadowsFX", parent);
        var seeds = Falling(engine, root.Transform, "Seeds", TerrainPainter.Seed, new FloatRange(-0.8f, -0.45f), 1.6f, 40);
        seeds.StartColor = new Color(1f, 1f, 1f, 0.9f);
        seeds.StartSize = new FloatRange(0.12f, 0.2f);
        seeds.Gravity = new Vector2(0.05f, 0f);
        seeds.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0.5f);
        var pollen = Falling(engine, root.Transform, "Pollen", ArtPaths.ParticleDot, new FloatRange(-0.7f, -0.35f), 4f, 90);
        pollen.StartColor = new Color(1f, 0.95f, 0.5f, 0.7f);
        pollen.StartSize = new FloatRange(0.025f, 0.05f);
        pollen.Blend = BlendMode.Additive;
        return root;
    }

    private static GameObject RiverEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "RiverFX", parent);
        // Sun glints on the water: born anywhere, carried with it, gone in a blink. Under the banks.
        var glints = Emitter(engine, root.Transform, "Glints", ArtPaths.ParticleSpark, EnvironmentResources.SceneryOrder, 1f);
        glints.Transform.Position = new Vector3(0f, 0f, 5.8f);
        glints.BoxSize = new Vector2(6f, 10.8f);
        glints.StartSpeed = EnvironmentResources.GroundSpeed;
        glints.StartLifetime = new FloatRange(0.3f, 0.8f);
        glints.StartSize = new FloatRange(0.08f, 0.18f);
        glints.StartColor = new Color(1f, 1f, 0.9f, 0.85f);
        glints.Blend = BlendMode.Additive;
        glints.RateOverTime = 14f;
        glints.MaxParticles = 40;
        glints.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        glints.SizeOverLifetimeEnd = 0.4f;
        // A few leaves afloat, a little faster than the ground: the current takes them.
        var rng = engine.Random;
        for (var i = 0; i < 4; i++)
        {
            var leaf = new GameObject(engine, "Leaf", root.Transform);
            leaf.Transform.Position = new Vector3(rng.Range(-2f, 2f), rng.Range(-5f, 6f), 5.8f);
            leaf.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rng.Range(0f, MathF.Tau));
            var r = leaf.AddComponent<SpriteRenderer>();
            r.Sprite = engine.Templates.LoadAsset<Sprite>(TerrainPainter.Leaf);
            r.SortingOrder = EnvironmentResources.SceneryOrder;
            var drift = leaf.AddComponent<WaterObjects>();
            drift._Speed = 0.32f;
            drift._RandomX = new Vector2(-2.2f, 2.2f);
            drift._YRange = 6f;
            drift._ZRange = 5.8f;
            drift._RandomRotate = new Vector2(-12f, 12f);
            drift._Delay = rng.Range(0f, 6f);
        }
        return root;
    }

    private static GameObject RainEffect(Odonata.Engine.Engine engine, Transform parent)
    {
        var root = new GameObject(engine, "RainFX", parent);
        // Streaks slanting down to the left; the emitter leans so the drops fly along their streaks.
        // Faint: they fall in front of the flyers and must not grey them.
        var drops = Emitter(engine, root.Transform, "Drops", TerrainPainter.RainStreak, WeatherOrder, 3f);
        drops.Transform.Position = new Vector3(0.6f, 6.4f, 0f);
        drops.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -7.4f * MathF.PI / 180f);
        drops.BoxSize = new Vector2(8.5f, 0.5f);
        drops.StartSpeed = new FloatRange(-10f, -8f);
        drops.StartLifetime = new FloatRange(1.5f, 1.7f);
        drops.StartSize = new FloatRange(0.06f, 0.09f);
        drops.StartColor = new Color(0.82f, 0.9f, 1f, 0.32f);
        drops.RateOverTime = 150f;
        drops.MaxParticles = 320;
        // Rings where they land, carried with the ground. Under everything that stands or flies.
        var rings = Emitter(engine, root.Transform, "Ripples", TerrainPainter.RainRipple, OvercastOrder + 3, 1f);
        rings.Transform.Position = new Vector3(0f, 0f, 5.9f);
        rings.BoxSize = new Vector2(6f, 10.8f);
        rings.StartSpeed = EnvironmentResources.GroundSpeed;
        rings.StartLifetime = new FloatRange(0.35f, 0.55f);
        rings.StartSize = new FloatRange(0.1f, 0.16f);
        rings.StartColor = new Color(0.85f, 0.92f, 1f, 0.5f);
        rings.SizeOverLifetimeEnd = 2.4f;
        rings.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        rings.RateOverTime = 40f;
        rings.MaxParticles = 40;
        // Overcast: the whole ground (banks, patches, stones, towers) dims alike under the rain
        // clouds, farther up a little more; flyers stay bright over it.
        var overcast = new GameObject(engine, "Overcast", root.Transform);
        overcast.Transform.Position = new Vector3(0f, 0f, 4f);
        var dim = overcast.AddComponent<SpriteRenderer>();
        var gloom = Texture.VerticalGradient(8, 14, new Color(0.08f, 0.1f, 0.16f, 0.34f), new Color(0.08f, 0.1f, 0.16f, 0.22f), "overcast");
        dim.Sprite = new Sprite(gloom, null, new Vector2(0.5f, 0.5f), 8f / 7.2f, "overcast");
        dim.SortingOrder = OvercastOrder;
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = engine.Templates.LoadAsset<AudioClip>(GameContent.SoundsFolder + Sfx.RainLoop);
        sound.Loop = true;
        sound.Volume = 0.4f;
        sound.PlayOnAwake = true;
        return root;
    }

    // --- the river ---

    /// <summary>
    /// Two 25.9-unit segments of banks framing the water of the strip beneath, each a strip of
    /// outline wider than the view, filled with the banks tile (three tiles to a segment, so the
    /// two meet without a seam), moving with the ground.
    /// </summary>
    private static GameObject River(Odonata.Engine.Engine engine, TemplateRegistry templates, ShapeRenderer strip)
    {
        var river = new GameObject(engine, ObjectNames.River);
        river.AddComponent<RiverStartPos>();
        var banks = templates.LoadAsset<Texture>(TerrainPainter.RiverBanks);
        const float half = RiverStartPos.SegmentLength / 2f;
        // Straight edges through points in line.
        float[] across = [-3.6f, -3.3f, -3.0f, -2f, -1f, 0f, 1f, 2f, 3.0f, 3.3f, 3.6f];
        var outline = new List<Vector2>();
        foreach (var x in across) outline.Add(new Vector2(x, -half));
        for (var y = -half + 2.59f; y < half - 0.1f; y += 2.59f) outline.Add(new Vector2(3.6f, y));
        for (var i = across.Length - 1; i >= 0; i--) outline.Add(new Vector2(across[i], half));
        for (var y = half - 2.59f; y > -half + 0.1f; y -= 2.59f) outline.Add(new Vector2(-3.6f, y));
        for (var s = 0; s < 2; s++)
        {
            var segment = new GameObject(engine, $"RiverSegment{s + 1}", river.Transform);
            segment.Transform.Position = new Vector3(0f, s * RiverStartPos.SegmentLength, 5.7f);
            var shape = segment.AddComponent<ShapeRenderer>();
            shape.SetControlPoints(outline.ToArray());
            shape.FillTexture = banks;
            shape.FillDensity = TerrainPainter.BanksDensity(RiverStartPos.SegmentLength);
            // The channel is clear: only the banks and the shallows are drawn over the water. That
            // needs a convex outline, so straight edges from point to point (the curve's corners
            // curled outside the view anyway).
            shape.SegmentsPerSpan = 1;
            shape.SkipClearCells = 32;
            shape.SortingOrder = EnvironmentResources.SceneryOrder;
            segment.AddComponent<RiverRePos>();
            var motion = segment.AddComponent<Transforming>();
            motion._IsMove = true;
            motion._Speed = EnvironmentResources.GroundSpeed;
        }
        // The water under the banks, made when the river first shows.
        river.AddComponent<RiverWater.Maker>()._Strip = strip;
        river.SetActive(false);
        return river;
    }
}
