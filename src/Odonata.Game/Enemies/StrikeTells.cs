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
        public SpriteRenderer Glow = null!;
        public SpriteRenderer Ring = null!;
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
            var glow = new GameObject(GameObject.Engine, "Tell", Transform).AddComponent<SpriteRenderer>();
            glow.Blend = BlendMode.Additive;
            glow.SortingOrder = HeroLayers.Effect;
            glow.Enabled = false;
            var ring = new GameObject(GameObject.Engine, "Ring", glow.Transform).AddComponent<SpriteRenderer>();
            ring.Sprite = _ring;
            ring.Blend = BlendMode.Additive;
            ring.SortingOrder = HeroLayers.Effect;
            ring.Enabled = false;
            _tells[i] = new Tell { Glow = glow, Ring = ring };
        }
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
                t.Glow.Enabled = t.Ring.Enabled = false;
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
        var glow = t.Glow;
        glow.Enabled = true;
        glow.Transform.Position = new Vector3(at.X, at.Y, anchor.Position.Z - 0.05f);
        var size = t.Look == TellLook.Dive ? 1.5f * MathF.Max(0.6f, enemy.Transform.LocalScale.X) : 1f;
        if (now < t.StrikeAt)
        {
            // Gathering: from nothing to full as the strike nears, with a quick throb a player reads as "now".
            var p = (float)(1.0 - (t.StrikeAt - now) / MathF.Max(t.Lead, 1e-3f));
            var throb = 0.7f + 0.3f * MathF.Sin((float)now * MathF.Tau * 9f);
            glow.Sprite = t.Look == TellLook.Dive ? _flash : _dot;
            var s = t.Look == TellLook.Dive ? size * (0.7f + 0.5f * p) : 0.6f + 1.8f * p;
            glow.Transform.LocalScale = new Vector3(s, s, 1f);
            glow.Color = Hot(t.Look, _strength * (0.25f + 0.75f * p) * throb);
            t.Ring.Enabled = false;
            return;
        }
        // The strike: a bright pop and a ring thrown out from it.
        var q = (float)((now - t.StrikeAt) / AfterGlow);
        glow.Sprite = _flash;
        var pop = (t.Look == TellLook.Dive ? size : 1.2f) * (1.3f + 0.4f * q);
        glow.Transform.LocalScale = new Vector3(pop, pop, 1f);
        glow.Color = Hot(t.Look, _strength * (1f - q));
        var ring = t.Ring;
        ring.Enabled = true;
        var r = (0.6f + 1.6f * q) / MathF.Max(pop, 1e-3f);
        ring.Transform.LocalScale = new Vector3(r, r, 1f);
        ring.Color = Hot(t.Look, _strength * (1f - q) * 0.9f);
    }

    /// <summary>Danger colours that stand out on every world's ground: hot orange for a dive, red-white for a shot.</summary>
    private static Color Hot(TellLook look, float a) =>
        look == TellLook.Dive ? new Color(1f, 0.55f, 0.12f, Math.Clamp(a, 0f, 1f)) : new Color(1f, 0.3f, 0.25f, Math.Clamp(a, 0f, 1f));

    private static void End(Tell t)
    {
        t.Live = false;
        t.Who = default;
        t.Anchor = null;
        t.ShownSince = -1;
        t.Glow.Enabled = t.Ring.Enabled = false;
    }
}
