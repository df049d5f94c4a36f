using System.Numerics;

namespace Odonata.Engine.Rendering;

public enum ParticleShape : byte
{
    /// <summary>From the emitter's position, in any direction.</summary>
    Point,
    /// <summary>From inside a circle of <see cref="ParticleSystem.ShapeRadius"/>, outward.</summary>
    Circle,
    /// <summary>From a base of <see cref="ParticleSystem.ShapeRadius"/> either side, within <see cref="ParticleSystem.ConeAngle"/> of local up.</summary>
    Cone,
    /// <summary>From a line of <see cref="ParticleSystem.ShapeRadius"/> either side, straight up.</summary>
    Edge,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, straight up.</summary>
    Box,
}

public enum SimulationSpace : byte
{
    /// <summary>Particles ride along with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public readonly record struct ParticleBurst(float Time, int Count);

public struct Particle
{
    /// <summary>In the simulation space.</summary>
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}

/// <summary>
/// Sprites born, moved and retired in bulk. Simulated in Update on scaled time; particles live in
/// a pool sized by <see cref="MaxParticles"/>, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[0];
    private int _count;
    private int _maxParticles = 1000;
    private float _time;
    private float _timeAccumulator;
    private float _distanceAccumulator;
    private Vector2 _lastEmitterPosition;
    private bool _hasLastPosition;
    private bool _emitting;
    private bool _awake;

    public Sprite? Sprite { get; set; }

    public Color StartColor { get; set; } = Color.White;
    public FloatRange StartSize { get; set; } = 0.1f;
    public FloatRange StartSpeed { get; set; } = 1f;
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second², along the simulation space's axes.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Particles a second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles per world unit the emitter travels while playing.</summary>
    public float RateOverDistance { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.25f;
    public float ConeAngle { get; set; } = 30f;
    public Vector2 BoxSize { get; set; } = Vector2.One;
    public Vector2 ShapeScale { get; set; } = Vector2.One;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Seconds of one cycle: emission ends then unless <see cref="Looping"/>.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Multipliers of each particle's start colour, from birth to death.</summary>
    public Color ColorOverLifetimeStart { get; set; } = Color.White;
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>Multipliers of each particle's start size, from birth to death.</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (_count > _maxParticles) _count = _maxParticles;
            if (_particles.Length > _maxParticles) Array.Resize(ref _particles, _maxParticles);
        }
    }

    /// <summary>Emitting on its own (rate, distance, bursts).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Emitting, or still has particles in flight.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _time = 0f;
        _timeAccumulator = 0f;
        _distanceAccumulator = 0f;
        _hasLastPosition = false;
    }

    /// <summary>Ends emission; particles in flight live out their lives.</summary>
    public void Stop() => _emitting = false;

    public void Clear() => _count = 0;

    /// <summary>Emits at once, whether playing or not, in <paramref name="color"/> or the start colour.</summary>
    public void Emit(int count, Color? color = null)
    {
        var c = color ?? StartColor;
        var at = EmitterPosition();
        for (var i = 0; i < count; i++) Spawn(c, at);
    }

    // Set on a recycling prototype only: the bursts as built (the live list is shared with it).
    private ParticleBurst[]? _builtBursts;

    internal override string? RecycleRefusal() => null;

    internal override Component TakePrototype()
    {
        var p = (ParticleSystem)MemberwiseClone();
        p._builtBursts = Bursts.ToArray();
        return p;
    }

    internal override void RestoreBuildState(Component prototype)
    {
        var b = (ParticleSystem)prototype;
        RestoreRenderer(b);
        // The particle array is kept: only its size, never its contents, outlives a life.
        _count = 0;
        _maxParticles = b._maxParticles;
        _time = 0f;
        _timeAccumulator = 0f;
        _distanceAccumulator = 0f;
        _lastEmitterPosition = default;
        _hasLastPosition = false;
        _emitting = false;
        _awake = false;
        Sprite = b.Sprite;
        StartColor = b.StartColor;
        StartSize = b.StartSize;
        StartSpeed = b.StartSpeed;
        StartLifetime = b.StartLifetime;
        Gravity = b.Gravity;
        RateOverTime = b.RateOverTime;
        RateOverDistance = b.RateOverDistance;
        Bursts.Clear();
        foreach (var burst in b._builtBursts!) Bursts.Add(burst);
        Shape = b.Shape;
        ShapeRadius = b.ShapeRadius;
        ConeAngle = b.ConeAngle;
        BoxSize = b.BoxSize;
        ShapeScale = b.ShapeScale;
        SimulationSpace = b.SimulationSpace;
        Duration = b.Duration;
        Looping = b.Looping;
        PlayOnAwake = b.PlayOnAwake;
        ColorOverLifetimeStart = b.ColorOverLifetimeStart;
        ColorOverLifetimeEnd = b.ColorOverLifetimeEnd;
        SizeOverLifetimeStart = b.SizeOverLifetimeStart;
        SizeOverLifetimeEnd = b.SizeOverLifetimeEnd;
    }

    protected override void Awake()
    {
        _awake = true;
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        var dt = GameObject.Engine.Clock.FrameDelta;
        if (dt > 0f) Simulate(dt);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: age, move, retire, then emit.</summary>
    public void Simulate(float dt)
    {
        if (!_awake && PlayOnAwake && !_emitting) Play();
        _awake = true;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!_emitting) return;

        var position = EmitterPosition();
        // Over distance: measured in the world, whatever the simulation space. World-space
        // particles are spread along the path travelled this frame, so a trail has no gaps.
        var worldPosition = Transform.Position.XY();
        if (RateOverDistance > 0f && _hasLastPosition)
        {
            var from = _lastEmitterPosition;
            _distanceAccumulator += Vector2.Distance(from, worldPosition) * RateOverDistance;
            var n = (int)_distanceAccumulator;
            _distanceAccumulator -= n;
            var world = SimulationSpace == SimulationSpace.World;
            for (var k = 0; k < n; k++) Spawn(StartColor, world ? Vector2.Lerp(from, worldPosition, (k + 1f) / n) : position);
        }
        _lastEmitterPosition = worldPosition;
        _hasLastPosition = true;

        var start = _time;
        var end = _time + dt;
        var duration = Duration > 0f ? Duration : float.PositiveInfinity;
        var cycleEnd = MathF.Min(end, duration);
        EmitOverTime(cycleEnd - start, position);
        FireBursts(start, cycleEnd, position);
        if (end < duration)
        {
            _time = end;
            return;
        }
        if (!Looping)
        {
            _time = duration;
            _emitting = false;
            return;
        }
        var rest = (end - duration) % duration;
        _time = rest;
        EmitOverTime(rest, position);
        FireBursts(0f, rest, position);
    }

    private void EmitOverTime(float seconds, Vector2 position)
    {
        if (RateOverTime <= 0f || seconds <= 0f) return;
        _timeAccumulator += seconds * RateOverTime;
        var n = (int)_timeAccumulator;
        _timeAccumulator -= n;
        for (var k = 0; k < n; k++) Spawn(StartColor, position);
    }

    /// <summary>Bursts due in [from, to): the start belongs to this frame, the end to the next.</summary>
    private void FireBursts(float from, float to, Vector2 position)
    {
        for (var i = 0; i < Bursts.Count; i++)
        {
            var b = Bursts[i];
            if (b.Time >= from && b.Time < to)
                for (var k = 0; k < b.Count; k++) Spawn(StartColor, position);
        }
    }

    /// <summary>Where new particles start, in the simulation space.</summary>
    private Vector2 EmitterPosition() =>
        SimulationSpace == SimulationSpace.World ? Transform.Position.XY() : Vector2.Zero;

    private void Spawn(Color color, Vector2 origin)
    {
        if (_count >= _maxParticles) return;
        if (_particles.Length <= _count)
        {
            var size = Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2));
            Array.Resize(ref _particles, size);
        }
        var random = GameObject.Engine.Random;
        var (offset, direction) = SampleShape(random);
        offset *= ShapeScale;
        if (SimulationSpace == SimulationSpace.World)
        {
            // Shape offsets and directions turn with the emitter; the origin is already in the world.
            var m = Transform.LocalToWorld;
            offset = new Vector2(offset.X * m.M11 + offset.Y * m.M21, offset.X * m.M12 + offset.Y * m.M22);
            var d = new Vector2(direction.X * m.M11 + direction.Y * m.M21, direction.X * m.M12 + direction.Y * m.M22);
            direction = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : direction;
        }
        ref var p = ref _particles[_count++];
        p.Position = origin + offset;
        p.Velocity = direction * StartSpeed.Sample(random);
        p.Age = 0f;
        p.Lifetime = MathF.Max(StartLifetime.Sample(random), 1e-3f);
        p.StartSize = StartSize.Sample(random);
        p.StartColor = color;
    }

    private (Vector2 Offset, Vector2 Direction) SampleShape(RandomSource random)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                var p = random.InsideUnitCircle();
                var dir = p.LengthSquared() > 1e-8f ? Vector2.Normalize(p) : random.OnUnitCircle();
                return (p * ShapeRadius, dir);
            }
            case ParticleShape.Cone:
            {
                var half = ConeAngle * 0.5f * MathUtil.Deg2Rad;
                var a = random.Range(-half, half);
                return (new Vector2(random.Range(-ShapeRadius, ShapeRadius), 0f), new Vector2(-MathF.Sin(a), MathF.Cos(a)));
            }
            case ParticleShape.Edge:
                return (new Vector2(random.Range(-ShapeRadius, ShapeRadius), 0f), Vector2.UnitY);
            case ParticleShape.Box:
                return (new Vector2(random.Range(-0.5f, 0.5f) * BoxSize.X, random.Range(-0.5f, 0.5f) * BoxSize.Y), Vector2.UnitY);
            default:
                return (Vector2.Zero, random.OnUnitCircle());
        }
    }

    private Vector2 ToWorld(in Matrix4x4 m, Vector2 p) =>
        SimulationSpace == SimulationSpace.World ? p : Affine2D.Project(m, p);

    private float SizeAt(in Particle p) =>
        p.StartSize * Mathf.LerpUnclamped(SizeOverLifetimeStart, SizeOverLifetimeEnd, p.Age / p.Lifetime);

    public override Rect Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            if (_count == 0) return Rect.Point(new Vector2(m.M41, m.M42));
            var aspect = Aspect();
            var r = Rect.Point(ToWorld(m, _particles[0].Position));
            var largest = 0f;
            for (var i = 0; i < _count; i++)
            {
                r = r.Encapsulate(ToWorld(m, _particles[i].Position));
                largest = MathF.Max(largest, SizeAt(_particles[i]));
            }
            return r.Expand(largest * 0.5f * MathF.Max(1f, aspect));
        }
    }

    private float Aspect() => Sprite is { } s ? (float)s.Rect.Height / s.Rect.Width : 1f;

    internal override void Build(DrawLayer layer)
    {
        if (_count == 0) return;
        var sprite = Sprite;
        var uvMin = sprite?.UvMin ?? Vector2.Zero;
        var uvMax = sprite?.UvMax ?? Vector2.One;
        var aspect = Aspect();
        var m = Transform.LocalToWorld;
        var tint = Color;
        layer.SetMaterial(sprite?.Texture, Blend);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var color = p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, t) * tint;
            if (color.A <= 0f) continue;
            var half = new Vector2(SizeAt(p) * 0.5f, SizeAt(p) * 0.5f * aspect);
            var c = ToWorld(m, p.Position);
            layer.AddQuad(
                new Vector2(c.X - half.X, c.Y + half.Y),
                new Vector2(c.X - half.X, c.Y - half.Y),
                new Vector2(c.X + half.X, c.Y - half.Y),
                new Vector2(c.X + half.X, c.Y + half.Y),
                uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y),
                Color32.From(color));
        }
    }
}
