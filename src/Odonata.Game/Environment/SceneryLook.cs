using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Environment;

/// <summary>
/// Which of its paintings a released scenery copy wears, mirrored or not, and (for a patch) how its
/// painting is turned on the patch. The spawner dresses each copy so that no two copies of one kind
/// within a screen of each other look alike.
/// </summary>
public sealed class SceneryLook : Behaviour
{
    /// <summary>Paintings by look number (see <c>ArtPaths.Look</c>); the first is the template's own.</summary>
    public IReadOnlyList<Sprite?> _Looks = [];

    /// <summary>The same for the shadow child, where the piece has one.</summary>
    public IReadOnlyList<Sprite?> _Shadows = [];

    /// <summary>Whether the painting turns on its patch (a patch's own outline never turns).</summary>
    public bool _TurnsPicture;

    public int Look { get; private set; }

    public bool Mirror { get; private set; }

    /// <summary>The renderer that shows the painting: a patch's "Picture" child, else the copy's own.</summary>
    public SpriteRenderer? Picture =>
        _TurnsPicture ? Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null : GetComponent<SpriteRenderer>();

    /// <summary>Degrees the painting is turned in the world, 0 to 360.</summary>
    public float Turn
    {
        get
        {
            var t = Picture?.Transform ?? Transform;
            var q = t.Rotation;
            var degrees = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
            return (degrees % 360f + 360f) % 360f;
        }
    }

    /// <summary>Puts on look <paramref name="look"/>, mirrored or not; a patch's painting turns to <paramref name="pictureTurn"/> degrees.</summary>
    public void Wear(int look, bool mirror, float pictureTurn = 0f)
    {
        Look = look;
        Mirror = mirror;
        if (Picture is { } picture)
        {
            if (look < _Looks.Count && _Looks[look] is { } sprite) picture.Sprite = sprite;
            picture.FlipX = mirror;
            if (_TurnsPicture) picture.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pictureTurn * MathF.PI / 180f);
        }
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<GroundShadow>() is null || child.GameObject.GetComponent<SpriteRenderer>() is not { } shadow) continue;
            if (look < _Shadows.Count && _Shadows[look] is { } s) shadow.Sprite = s;
            shadow.FlipX = mirror;
        }
    }

    /// <summary>
    /// Looks times mirroring: the kinds of appearance a copy can have. (Mirroring up and down as
    /// well would only add a half turn, which a turned copy has already.)
    /// </summary>
    public int Appearances => Math.Max(1, _Looks.Count) * 2;
}

/// <summary>
/// Dresses released scenery: picks each copy's look and mirroring (and a patch's turn) so that
/// none repeats within a screen of another copy of its kind. Its numbers come from a source of its
/// own, seeded from the run's, so the game's own random sequence - and the mission - stays the same.
/// </summary>
public sealed class SceneryDresser
{
    /// <summary>Copies closer than this in height may be seen together.</summary>
    public const float Reach = Camera.DefaultViewHeight;

    /// <summary>Two copies turned less apart than this look turned alike.</summary>
    public const float AlikeDegrees = 30f;

    private readonly RandomSource _random;
    private readonly List<(int Appearance, float Turn)> _near = [];

    public SceneryDresser(ulong runSeed, int level) =>
        _random = new RandomSource(runSeed * 0x9E3779B97F4A7C15UL + 0x5CE7E5UL + (ulong)level);

    /// <summary>Dresses <paramref name="copy"/> among its siblings under <paramref name="parent"/>; nothing for a copy without a look.</summary>
    public void Dress(GameObject copy, Transform parent)
    {
        if (copy.GetComponent<SceneryLook>() is not { } look) return;
        var y = copy.Transform.LocalPosition.Y;
        _near.Clear();
        foreach (var sibling in parent.Children)
        {
            var other = sibling.GameObject;
            if (other == copy || other.IsDestroyed || other.Name != copy.Name) continue;
            if (MathF.Abs(sibling.LocalPosition.Y - y) >= Reach) continue;
            if (other.GetComponent<SceneryLook>() is { } seen) _near.Add((seen.Look * 2 + (seen.Mirror ? 1 : 0), seen.Turn));
        }
        var count = look.Appearances;
        // Appearances no near copy wears, else the least worn; a random one among them.
        var best = int.MaxValue;
        var ties = 0;
        var chosen = 0;
        for (var a = 0; a < count; a++)
        {
            var worn = 0;
            foreach (var n in _near) if (n.Appearance == a) worn++;
            if (worn > best) continue;
            if (worn < best)
            {
                best = worn;
                ties = 0;
            }
            ties++;
            if (_random.Range(1, ties) == 1) chosen = a;
        }
        var turn = look._TurnsPicture ? PatchTurn(look, chosen) : 0f;
        look.Wear(chosen / 2, chosen % 2 == 1, turn);
    }

    /// <summary>A turn for a patch's painting, as far as can be from near patches wearing the same.</summary>
    private float PatchTurn(SceneryLook look, int appearance)
    {
        var own = look.Transform.Rotation;
        var ownDegrees = 2f * MathF.Atan2(own.Z, own.W) * 180f / MathF.PI;
        var start = _random.Range(0f, 360f);
        var bestTurn = start;
        var bestGap = -1f;
        for (var k = 0; k < 12; k++)
        {
            var candidate = (start + k * 30f) % 360f;
            var world = candidate + ownDegrees;
            var gap = 180f;
            foreach (var n in _near)
                if (n.Appearance == appearance) gap = MathF.Min(gap, Apart(world, n.Turn));
            if (gap > bestGap + 1e-3f)
            {
                bestGap = gap;
                bestTurn = candidate;
            }
            if (gap >= 180f) break;
        }
        return bestTurn;
    }

    /// <summary>Degrees between two turns, 0 to 180.</summary>
    public static float Apart(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return d > 180f ? 360f - d : d;
    }
}
