using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;
using Odonata.Game.Enemies;

namespace Odonata.Game.Hero;

/// <summary>
/// Where a hit came from, on the object "Tells": a red chevron at the edge of the hero pointing at
/// what hurt it (at the enemy while it still flies, else back the way the blow came), and a flash on
/// that enemy. Drawing only: nothing here changes the fight.
/// </summary>
public sealed class HitMarks : Behaviour
{
    /// <summary>How far from the hero's middle the chevron stands.</summary>
    public const float Radius = 0.85f;

    /// <summary>How long a mark shows, and how long the source flashes.</summary>
    public const float Seconds = 0.65f;
    public const float SourceFlash = 0.35f;

    public const int Slots = 4;

    private sealed class Mark
    {
        public Shooter Source;
        public Vector2 Direction;
        public double Since = -1;
        public SpriteRenderer Arrow = null!;
        public SpriteRenderer Flash = null!;
    }

    private readonly Mark[] _marks = new Mark[Slots];
    private Transform? _hero;
    private float _strength = 1f;

    protected override void Awake()
    {
        var arrow = Templates.LoadAsset<Sprite>(ArtPaths.HitMark);
        var flash = Templates.LoadAsset<Sprite>(ArtPaths.ParticleFlash);
        _strength = GameObject.Engine.Prefs.GetInt(StoreKeys.AssistSoftFlash) != 0 ? 0.55f : 1f;
        using var drawing = GameObject.Engine.PictureOnly();
        for (var i = 0; i < Slots; i++)
        {
            var a = new GameObject(GameObject.Engine, "HitMark", Transform).AddComponent<SpriteRenderer>();
            a.Sprite = arrow;
            a.SortingOrder = HeroLayers.Hint;
            a.Enabled = false;
            var f = new GameObject(GameObject.Engine, "SourceFlash", Transform).AddComponent<SpriteRenderer>();
            f.Sprite = flash;
            f.Blend = BlendMode.Additive;
            f.SortingOrder = HeroLayers.Effect;
            f.Enabled = false;
            _marks[i] = new Mark { Arrow = a, Flash = f };
        }
    }

    protected override void Start() => _hero = GameObject.Find(ObjectNames.Dragonfly)?.Transform;

    /// <summary>The hero was hit at <paramref name="at"/> by something <paramref name="source"/> sent (or by nothing known).</summary>
    public void Show(Vector3 at, Shooter source)
    {
        _hero ??= GameObject.Find(ObjectNames.Dragonfly)?.Transform;
        if (_hero is null) return;
        var hero = _hero.Position;
        var towards = source.Alive is { } e ? e.Transform.Position : at;
        var d = new Vector2(towards.X - hero.X, towards.Y - hero.Y);
        var direction = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
        var mark = _marks[0];
        foreach (var m in _marks)
        {
            // One mark per enemy and per side: a second hit from the same quarter restarts its mark rather than piling a second on it.
            if (m.Since >= 0 && ((source.Enemy is not null && m.Source == source) || Vector2.Dot(m.Direction, direction) > 0.8f)) { mark = m; break; }
            if (m.Since < mark.Since) mark = m;
        }
        mark.Direction = direction;
        mark.Source = source;
        mark.Since = GameObject.Engine.Clock.GameTime;
        Place(mark, mark.Since);
    }

    /// <summary>Where the newest mark points (a unit vector), and whether one shows at all.</summary>
    public bool Pointing(out Vector2 direction, out Vector3 position)
    {
        Mark? newest = null;
        foreach (var m in _marks) if (m.Arrow.Enabled && (newest is null || m.Since > newest.Since)) newest = m;
        direction = newest?.Direction ?? default;
        position = newest?.Arrow.Transform.Position ?? default;
        return newest is not null;
    }

    /// <summary>Whether the enemy that dealt the newest hit is flashing now.</summary>
    public bool Flashing(Enemy enemy)
    {
        foreach (var m in _marks) if (m.Flash.Enabled && m.Source.Alive == enemy) return true;
        return false;
    }

    // After everything has moved for the frame: the mark rides with the hero and keeps finding its source.
    protected override void LateUpdate()
    {
        var now = GameObject.Engine.Clock.GameTime;
        foreach (var m in _marks) if (m.Since >= 0) Place(m, now);
    }

    private void Place(Mark m, double now)
    {
        var t = (float)(now - m.Since);
        if (t >= Seconds || _hero is null || _hero.GameObject.IsDestroyed)
        {
            m.Since = -1;
            m.Source = default;
            m.Arrow.Enabled = m.Flash.Enabled = false;
            return;
        }
        var hero = _hero.Position;
        var enemy = m.Source.Alive;
        if (enemy is not null)
        {
            var p = enemy.Transform.Position;
            var d = new Vector2(p.X - hero.X, p.Y - hero.Y);
            if (d.LengthSquared() > 1e-6f) m.Direction = Vector2.Normalize(d);
        }
        var arrow = m.Arrow;
        arrow.Enabled = true;
        arrow.Transform.Position = new Vector3(hero.X + m.Direction.X * Radius, hero.Y + m.Direction.Y * Radius, hero.Z - 0.2f);
        arrow.Transform.Rotation = MathUtil.RotationZ(MathF.Atan2(m.Direction.Y, m.Direction.X) * 180f / MathF.PI - 90f);
        // A quick pop out, a hold, then a fade: seen at a glance, gone before it clutters.
        var pop = t < 0.08f ? 1.5f - 0.5f * t / 0.08f : 1f;
        var fade = t < 0.3f ? 1f : 1f - (t - 0.3f) / (Seconds - 0.3f);
        arrow.Transform.LocalScale = new Vector3(1.5f * pop, 1.5f * pop, 1f);
        arrow.Color = new Color(1f, 0.18f, 0.12f, fade);

        var flash = m.Flash;
        if (enemy is null || t >= SourceFlash)
        {
            flash.Enabled = false;
            return;
        }
        // Two quick blinks on the one that fired.
        flash.Enabled = true;
        var blink = MathF.Max(0f, MathF.Sin(t / SourceFlash * MathF.PI * 2f));
        var size = enemy.IsBoss ? 4f : 1.8f * MathF.Max(0.6f, enemy.Transform.LocalScale.X);
        var ep = enemy.Transform.Position;
        flash.Transform.Position = new Vector3(ep.X, ep.Y, ep.Z - 0.05f);
        flash.Transform.LocalScale = new Vector3(size, size, 1f);
        flash.Color = new Color(1f, 0.35f, 0.3f, _strength * (0.35f + 0.65f * blink));
    }
}
