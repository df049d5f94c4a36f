using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Resources;
using Odonata.Game.Core;

namespace Odonata.Game.Enemies;

/// <summary>How a tell looks: a beetle's body flaring before it dives, or a glow gathering at a muzzle before a shot.</summary>
public enum TellLook : byte
{
    Dive,
    Charge,
}

/// <summary>
/// The warnings enemies give before they strike, on the object "Tells": a flare over a beetle in the
/// last moments before its dive, a glow gathering at a muzzle before a shot, and a bright pop as the
/// strike comes. Enemies tell it when their strike is due; it only draws, following each enemy,
/// and never touches what the enemies do or the run's draws.
/// </summary>
public sealed class StrikeTells : Behaviour
{
    /// <summary>Seconds a small beetle's flare shows before it dives.</summary>
    public const float DiveLead = 0.45f;

    /// <summary>Seconds a muzzle glows before a shot whose time is known ahead.</summary>
    public const float ChargeLead = 0.4f;

    /// <summary>The pop after the strike.</summary>
    public const float AfterGlow = 0.16f;

    public const int Slots = 24;

    private sealed class Tell
    {
        public Shooter Who;
        public Transform? Anchor;
        public Vector3 Offset;
        public double StrikeAt;
        public float Lead;
        public TellLook Look;
        public double ShownSince = -1;
        public bool Live;
        public SpriteRenderer Halo = null!;
        public SpriteRenderer Glow = null!;
        public SpriteRenderer Ring = null!;

        public void Hide() => Halo.Enabled = Glow.Enabled = Ring.Enabled = false;
    }

    private readonly Tell[] _tells = new Tell[Slots];
    private Sprite? _flash;
    private Sprite? _dot;
    private Sprite? _ring;
    private float _strength = 1f;

    protected override void Awake()
    {
        _flash = Templates.LoadAsset<Sprite>(ArtPaths.ParticleFlash);
        _dot = Templates.LoadAsset<Sprite>(ArtPaths.ParticleDot);
        _ring = Templates.LoadAsset<Sprite>(ArtPaths.ParticleRing);
        // Softened flashes: the same warnings, at half the light.
        _strength = GameObject.Engine.Prefs.GetInt(StoreKeys.AssistSoftFlash) != 0 ? 0.55f : 1f;
        using var drawing = GameObject.Engine.PictureOnly();
        for (var i = 0; i < Slots; i++)
        {
            // A dark halo under the light, so the warning reads on pale sand as on dark swamp; the ring
            // is painted over, not added, for the same reason.
            _tells[i] = new Tell
            {
                Halo = Piece("TellHalo", _dot, BlendMode.Alpha, HeroLayers.Effect - 1),
                Glow = Piece("Tell", _flash, BlendMode.Additive, HeroLayers.Effect),
                Ring = Piece("TellRing", _ring, BlendMode.Alpha, HeroLayers.Effect + 1),
            };
        }
    }

    private SpriteRenderer Piece(string name, Sprite? sprite, BlendMode blend, int order)
    {
        var r = new GameObject(GameObject.Engine, name, Transform).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Blend = blend;
        r.SortingOrder = order;
        r.Enabled = false;
        return r;
    }

    /// <summary>The running mission's tells, if it has them.</summary>
    public static StrikeTells? Find() => GameObject.Find(ObjectNames.Tells)?.GetComponent<StrikeTells>();

    /// <summary>
    /// <paramref name="who"/> strikes at <paramref name="strikeAt"/> (game time) from
    /// <paramref name="offset"/> in <paramref name="anchor"/>'s frame: warn for
    /// <paramref name="lead"/> seconds before it, then pop. A lead of 0 is the pop alone.
    /// </summary>
    public void Warn(Enemy who, TellLook look, Transform anchor, Vector3 offset, double strikeAt, float lead)
    {
        var tell = Slot(who, look);
        tell.Who = Shooter.Of(who);
        tell.Anchor = anchor;
        tell.Offset = offset;
        tell.StrikeAt = strikeAt;
        tell.Lead = MathF.Max(0f, lead);
        tell.Look = look;
        tell.ShownSince = -1;
        tell.Live = true;
    }

    /// <summary>A tell still waiting for the same enemy and look is taken over, else a free slot, else the oldest.</summary>
    private Tell Slot(Enemy who, TellLook look)
    {
        Tell? free = null, oldest = null;
        var now = GameObject.Engine.Clock.GameTime;
        foreach (var t in _tells)
        {
            // One that has struck keeps its pop: the next warning takes a slot of its own.
            if (t.Live && t.Look == look && t.Who.Enemy == who && t.Who.Life == who.GameObject.Generation && now < t.StrikeAt) return t;
            if (!t.Live) free ??= t;
            else if (oldest is null || t.StrikeAt < oldest.StrikeAt) oldest = t;
        }
        return free ?? oldest!;
    }

    /// <summary>When the tell for <paramref name="who"/> first showed and when its strike is due; false when none shows.</summary>
    public bool Showing(Enemy who, TellLook look, out double since, out double strikeAt)
    {
        foreach (var t in _tells)
        {
            if (!t.Live || t.Look != look || t.Who.Alive != who || t.ShownSince < 0) continue;
            since = t.ShownSince;
            strikeAt = t.StrikeAt;
            return true;
        }
        since = strikeAt = 0;
        return false;
    }

    /// <summary>Tells on screen now.</summary>
    public int Visible
    {
        get
        {
            var n = 0;
            foreach (var t in _tells) if (t.Live && t.Glow.Enabled) n++;
            return n;
        }
    }

    // After the enemies have moved for the frame, so the glow sits on them where they are drawn.
    protected override void LateUpdate()
    {
        var now = GameObject.Engine.Clock.GameTime;
        foreach (var t in _tells)
        {
            if (!t.Live) continue;
            var from = t.StrikeAt - t.Lead;
            var enemy = t.Who.Alive;
            if (enemy is null || t.Anchor is null || t.Anchor.GameObject.IsDestroyed || now >= t.StrikeAt + AfterGlow)
            {
                End(t);
                continue;
            }
            if (now < from)
            {
                t.Hide();
                continue;
            }
            if (t.ShownSince < 0) t.ShownSince = now;
            Place(t, enemy, now);
        }
    }

    private void Place(Tell t, Enemy enemy, double now)
    {
        var anchor = t.Anchor!;
        var at = anchor.Position + Vector3.Transform(t.Offset, anchor.Rotation);
        var z = anchor.Position.Z - 0.05f;
        var dive = t.Look == TellLook.Dive;
        // Across, in world units: a dive wraps the beetle, a charge sits on the muzzle.
        var body = dive ? 0.9f * MathF.Max(0.6f, enemy.Transform.LocalScale.X) : 0.5f;
        float glowSize, glowA, ringSize, ringA, haloA;
        if (now < t.StrikeAt)
        {
            // Gathering: the light swells and throbs, the ring closes in on the spot, both reaching it as the strike comes.
            var p = (float)(1.0 - (t.StrikeAt - now) / MathF.Max(t.Lead, 1e-3f));
            var throb = 0.75f + 0.25f * MathF.Sin((float)now * MathF.Tau * 10f);
            glowSize = body * (1.2f + 1.0f * p);
            glowA = (0.45f + 0.55f * p) * throb;
            ringSize = body * (3.2f - 2.0f * p);
            ringA = 0.35f + 0.65f * p;
            haloA = 0.35f * p;
        }
        else
        {
            // The strike: a white-hot pop and the ring thrown out from it.
            var q = (float)((now - t.StrikeAt) / AfterGlow);
            glowSize = body * (2.6f + 0.8f * q);
            glowA = 1f - q;
            ringSize = body * (1.2f + 2.8f * q);
            ringA = 1f - q;
            haloA = 0.3f * (1f - q);
        }
        Put(t.Halo, at, z + 0.01f, body * 2.4f / 0.32f, new Color(0.08f, 0.02f, 0f, haloA * _strength));
        Put(t.Glow, at, z, glowSize / 0.64f * 1.6f, Hot(t.Look, glowA * _strength));
        // The ring's stroke is 0.52 across at scale 1.
        Put(t.Ring, at, z - 0.01f, ringSize / 0.52f, Edge(t.Look, ringA * _strength));
    }

    private static void Put(SpriteRenderer r, Vector3 at, float z, float scale, Color color)
    {
        r.Enabled = color.A > 0.004f;
        r.Transform.Position = new Vector3(at.X, at.Y, z);
        r.Transform.LocalScale = new Vector3(scale, scale, 1f);
        r.Color = color;
    }

    /// <summary>The ring's colour: a strong red-orange that holds on sand, grass and stone.</summary>
    private static Color Edge(TellLook look, float a) =>
        look == TellLook.Dive ? new Color(1f, 0.38f, 0.05f, Math.Clamp(a, 0f, 1f)) : new Color(1f, 0.12f, 0.1f, Math.Clamp(a, 0f, 1f));

    /// <summary>Danger colours that stand out on every world's ground: hot orange for a dive, red-white for a shot.</summary>
    private static Color Hot(TellLook look, float a) =>
        look == TellLook.Dive ? new Color(1f, 0.55f, 0.12f, Math.Clamp(a, 0f, 1f)) : new Color(1f, 0.3f, 0.25f, Math.Clamp(a, 0f, 1f));

    private static void End(Tell t)
    {
        t.Live = false;
        t.Who = default;
        t.Anchor = null;
        t.ShownSince = -1;
        t.Hide();
    }
}
