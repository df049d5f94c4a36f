using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>
/// The weight of a big kill, on the object "Tells": the dead enemy held as a white-hot silhouette
/// for a few frames where it died (a hit-stop for the eye, while the game runs on) and a harder
/// kick of the picture; a boss goes with rings, a burst of sparks and a long rattle. Drawing only.
/// </summary>
public sealed class KillFlash : Behaviour
{
    /// <summary>How long a big kill's silhouette holds: three frames at sixty a second.</summary>
    public const float HoldSeconds = 0.05f;
    public const float BossHoldSeconds = 0.15f;

    public const float BigKick = 0.09f;
    public const float BossKick = 0.22f;
    public const float BossRattle = 1.1f;

    private const int Ghosts = 4;
    private const int Rings = 3;
    private const int Sparks = 36;

    private struct Piece
    {
        public SpriteRenderer R;
        public double Since;
        public float Seconds;
        public Vector2 At;
        public Vector2 Velocity;
        public float Size;
    }

    private readonly Piece[] _ghosts = new Piece[Ghosts];
    private readonly Piece[] _rings = new Piece[Rings];
    private readonly Piece[] _sparks = new Piece[Sparks];
    private CameraSC? _camera;
    private float _strength = 1f;
    // The sparks' own draws: the run's are left as they were.
    private readonly RandomSource _random = new(0x0D0A7A);

    protected override void Awake()
    {
        _strength = GameObject.Engine.Prefs.GetInt(StoreKeys.AssistSoftFlash) != 0 ? 0.55f : 1f;
        var ring = Templates.LoadAsset<Sprite>(ArtPaths.ParticleRing);
        var spark = Templates.LoadAsset<Sprite>(ArtPaths.ParticleSpark);
        using var drawing = GameObject.Engine.PictureOnly();
        for (var i = 0; i < Ghosts; i++) _ghosts[i] = Make("Silhouette", null, EnemyLayers.Enemy + 1);
        for (var i = 0; i < Rings; i++) _rings[i] = Make("BossRing", ring, HeroLayers.Effect);
        for (var i = 0; i < Sparks; i++) _sparks[i] = Make("BossSpark", spark, HeroLayers.Effect);
    }

    private Piece Make(string name, Sprite? sprite, int order)
    {
        var r = new GameObject(GameObject.Engine, name, Transform).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Blend = BlendMode.Additive;
        r.SortingOrder = order;
        r.Enabled = false;
        return new Piece { R = r, Since = -1 };
    }

    protected override void Start() => _camera = Camera.Main?.GetComponent<CameraSC>();

    /// <summary>Whether a kill of this kind is one a player should feel.</summary>
    public static bool IsBig(EnemyType kind) =>
        kind is EnemyType.BagBig or EnemyType.ButterFly or EnemyType.Bee or EnemyType.TowerBag || Enemy.IsBossKind(kind);

    /// <summary>Silhouettes showing now (for tests and the curious).</summary>
    public int Holding
    {
        get
        {
            var n = 0;
            foreach (var g in _ghosts) if (g.R.Enabled) n++;
            return n;
        }
    }

    public int RingsShowing
    {
        get
        {
            var n = 0;
            foreach (var g in _rings) if (g.R.Enabled) n++;
            return n;
        }
    }

    /// <summary><paramref name="enemy"/> has just died where it stands: hold its silhouette and kick the picture.</summary>
    public void Killed(Enemy enemy, SpriteRenderer? sprite)
    {
        var boss = enemy.IsBoss;
        var now = GameObject.Engine.Clock.GameTime;
        if (sprite?.Sprite is { } look)
        {
            var slot = Oldest(_ghosts);
            ref var g = ref _ghosts[slot];
            g.Since = now;
            g.Seconds = boss ? BossHoldSeconds : HoldSeconds;
            g.R.Sprite = look;
            g.R.FlipX = sprite.FlipX;
            g.R.FlipY = sprite.FlipY;
            var t = sprite.Transform;
            g.R.Transform.Position = t.Position + new Vector3(0f, 0f, -0.02f);
            g.R.Transform.Rotation = t.Rotation;
            g.R.Transform.LocalScale = t.LossyScale;
            g.R.Color = new Color(1f, 1f, 1f, _strength);
            g.R.Enabled = true;
        }
        if (!boss)
        {
            _camera?.Kick(BigKick, 0.18f);
            return;
        }
        _camera?.Kick(BossKick, BossRattle, quake: true);
        var at = new Vector2(enemy.Transform.Position.X, enemy.Transform.Position.Y);
        for (var i = 0; i < Rings; i++)
        {
            ref var r = ref _rings[i];
            // Three waves, each a little later and wider than the last.
            r.Since = now + i * 0.14;
            r.Seconds = 0.7f + 0.15f * i;
            r.At = at;
            r.Size = 9f + 3f * i;
        }
        for (var i = 0; i < Sparks; i++)
        {
            ref var s = ref _sparks[i];
            var a = _random.Range(0f, MathF.Tau);
            var speed = _random.Range(2.5f, 7f);
            s.Since = now;
            s.Seconds = _random.Range(0.5f, 1.1f);
            s.At = at;
            s.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            s.Size = _random.Range(1.2f, 2.6f);
        }
    }

    private static int Oldest(Piece[] pieces)
    {
        var at = 0;
        for (var i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Since < 0) return i;
            if (pieces[i].Since < pieces[at].Since) at = i;
        }
        return at;
    }

    protected override void LateUpdate()
    {
        var now = GameObject.Engine.Clock.GameTime;
        for (var i = 0; i < Ghosts; i++)
        {
            ref var g = ref _ghosts[i];
            if (g.Since < 0) continue;
            if (now - g.Since >= g.Seconds) Stop(ref g);
        }
        for (var i = 0; i < Rings; i++)
        {
            ref var r = ref _rings[i];
            if (r.Since < 0) continue;
            var t = (float)(now - r.Since);
            if (t < 0f) continue;
            if (t >= r.Seconds)
            {
                Stop(ref r);
                continue;
            }
            var q = t / r.Seconds;
            var size = 0.5f + r.Size * (1f - (1f - q) * (1f - q));
            r.R.Enabled = true;
            r.R.Transform.Position = new Vector3(r.At.X, r.At.Y, 0f);
            r.R.Transform.LocalScale = new Vector3(size, size, 1f);
            r.R.Color = new Color(1f, 0.85f, 0.55f, _strength * (1f - q));
        }
        for (var i = 0; i < Sparks; i++)
        {
            ref var s = ref _sparks[i];
            if (s.Since < 0) continue;
            var t = (float)(now - s.Since);
            if (t >= s.Seconds)
            {
                Stop(ref s);
                continue;
            }
            var q = t / s.Seconds;
            // Thrown out fast and slowed by the air.
            var p = s.At + s.Velocity * (t * (1f - 0.5f * q));
            s.R.Enabled = true;
            s.R.Transform.Position = new Vector3(p.X, p.Y, 0f);
            var size = s.Size * (1f - 0.6f * q);
            s.R.Transform.LocalScale = new Vector3(size, size, 1f);
            s.R.Color = new Color(1f, 0.8f - 0.4f * q, 0.35f - 0.3f * q, _strength * (1f - q));
        }
    }

    private static void Stop(ref Piece p)
    {
        p.Since = -1;
        p.R.Enabled = false;
    }
}
