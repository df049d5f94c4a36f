using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>The settings of one particle system, as a value that can be applied again and again.</summary>
public sealed record EmitterLook
{
    public required Sprite Sprite { get; init; }
    public string Name { get; init; } = "Particles";
    public Color StartColor { get; init; } = Color.White;
    public FloatRange StartSize { get; init; } = 0.1f;
    public FloatRange StartSpeed { get; init; } = 1f;
    public FloatRange StartLifetime { get; init; } = 0.5f;
    public Vector2 Gravity { get; init; }
    public float RateOverTime { get; init; }
    public float RateOverDistance { get; init; }
    public IReadOnlyList<ParticleBurst> Bursts { get; init; } = [];
    public ParticleShape Shape { get; init; } = ParticleShape.Circle;
    public float ShapeRadius { get; init; } = 0.05f;
    public float ConeAngle { get; init; } = 30f;
    public Vector2 BoxSize { get; init; } = Vector2.One;
    public Color ColorOverLifetimeStart { get; init; } = Color.White;
    public Color ColorOverLifetimeEnd { get; init; } = Color.White.WithAlpha(0f);
    public float SizeOverLifetimeStart { get; init; } = 1f;
    public float SizeOverLifetimeEnd { get; init; } = 1f;
    public BlendMode Blend { get; init; } = BlendMode.Alpha;
    /// <summary>Seconds of one cycle of emission.</summary>
    public float Duration { get; init; } = 0.1f;
    public bool Looping { get; init; }
    public int MaxParticles { get; init; } = 200;
    public SimulationSpace Space { get; init; } = SimulationSpace.World;
    /// <summary>Added to the effect's sorting order: smoke under flames under sparks under the flash.</summary>
    public int SortingOffset { get; init; }

    /// <summary>Seconds until the last particle of one cycle has died.</summary>
    public float Lifetime => Duration + StartLifetime.Max;

    public void ApplyTo(ParticleSystem p)
    {
        ArgumentNullException.ThrowIfNull(p);
        p.Sprite = Sprite;
        p.StartColor = StartColor;
        p.StartSize = StartSize;
        p.StartSpeed = StartSpeed;
        p.StartLifetime = StartLifetime;
        p.Gravity = Gravity;
        p.RateOverTime = RateOverTime;
        p.RateOverDistance = RateOverDistance;
        p.Bursts.Clear();
        p.Bursts.AddRange(Bursts);
        p.Shape = Shape;
        p.ShapeRadius = ShapeRadius;
        p.ConeAngle = ConeAngle;
        p.BoxSize = BoxSize;
        p.ColorOverLifetimeStart = ColorOverLifetimeStart;
        p.ColorOverLifetimeEnd = ColorOverLifetimeEnd;
        p.SizeOverLifetimeStart = SizeOverLifetimeStart;
        p.SizeOverLifetimeEnd = SizeOverLifetimeEnd;
        p.Blend = Blend;
        p.Duration = Duration;
        p.Looping = Looping;
        p.MaxParticles = MaxParticles;
        p.SimulationSpace = Space;
    }
}

/// <summary>A bright additive flash at the heart of a burst: one particle that swells and fades.</summary>
public sealed record FlashLook(Sprite Sprite, float Size, float Lifetime, Color Color, float Grow = 1.4f)
{
    public EmitterLook AsEmitter() => new()
    {
        Sprite = Sprite,
        Name = "Flash",
        StartColor = Color,
        StartSize = Size,
        StartSpeed = 0f,
        StartLifetime = Lifetime,
        Bursts = [new ParticleBurst(0f, 1)],
        Shape = ParticleShape.Point,
        ColorOverLifetimeEnd = Color.White.WithAlpha(0f),
        SizeOverLifetimeEnd = Grow,
        Blend = BlendMode.Additive,
        Duration = 0.05f,
        MaxParticles = 1,
        SortingOffset = 10,
    };
}

/// <summary>
/// How a burst or flame looks: its particle systems and an optional flash, all on sprites of the
/// effects atlas. <see cref="Instantiate"/> builds the object; removing it when done is the
/// caller's business (<see cref="Lifetime"/> tells when).
/// </summary>
public sealed class EffectLook
{
    public EffectLook(string path, IReadOnlyList<EmitterLook> emitters, FlashLook? flash = null)
    {
        if (emitters.Count == 0 && flash is null) throw new ArgumentException("an effect needs something to show", nameof(emitters));
        Path = path;
        Emitters = emitters;
        Flash = flash;
        // Built once: every burst used to make its flash's settings and an iterator afresh.
        _systems = flash is null ? [.. emitters] : [.. emitters, flash.AsEmitter()];
    }

    private readonly EmitterLook[] _systems;

    /// <summary>World units a flash must swell to before it counts as lighting up the screen (a third of the view's width).</summary>
    public const float WideFlash = 2f;

    public string Path { get; }

    public IReadOnlyList<EmitterLook> Emitters { get; }

    public FlashLook? Flash { get; }

    /// <summary>True for flames that burn until stopped.</summary>
    public bool Looping => Emitters.Any(e => e.Looping);

    /// <summary>Seconds from the start until the last particle of a one-shot has died.</summary>
    public float Lifetime => Math.Max(Emitters.Count == 0 ? 0f : Emitters.Max(e => e.Lifetime), Flash?.Lifetime ?? 0f);

    /// <summary>
    /// An object at <paramref name="position"/> with one child per particle system, already
    /// playing. <paramref name="sortingOrder"/> is the base order its systems draw at.
    /// </summary>
    public GameObject Instantiate(Odonata.Engine.Engine engine, Vector3 position, Transform? parent = null, int sortingOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new GameObject(engine, Path, parent);
        root.Transform.Position = position;
        foreach (var emitter in _systems)
        {
            var child = new GameObject(engine, emitter.Name, root.Transform);
            var system = child.AddComponent<ParticleSystem>();
            emitter.ApplyTo(system);
            system.SortingOrder = sortingOrder + emitter.SortingOffset;
        }
        // Softened flashes: a flash that swells over a good part of the screen keeps to the limit.
        if (Flash is { } flash && flash.Size * flash.Grow >= WideFlash && Core.AssistState.Of(engine).SoftFlash
            && root.Transform.Find("Flash")?.GameObject.GetComponent<ParticleSystem>() is { } lit)
            lit.StartColor = lit.StartColor.WithAlpha(MathF.Min(lit.StartColor.A, Core.AssistState.SoftFlashAlpha));
        return root;
    }
}
