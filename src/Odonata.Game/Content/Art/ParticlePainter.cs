/*
 * Paints the small sprites for particle systems and the hit marker, one method to a sprite. Each
 * method opens its own Sketch, lays shapes round the origin from the bottom layer to the top, and
 * hands the sketch to Painted.Still, which turns it into a single frame without a shadow before
 * the sketch is disposed. Radial serves the two sprites that are nothing but a gradient. The
 * painters share no state, and the one that scatters shapes at random uses a constant seed, so
 * calls can come in any order.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;
using static Odonata.Game.Content.Art.PaintKit;

namespace Odonata.Game.Content.Art;

/// <summary>
/// The particle sprites. Most are white or grey so a particle system's start colour tints them;
/// coins keep their gold.
/// </summary>
internal static class ParticlePainter
{
    /// <summary>
    /// The disc fills the sketch's width, so a stop of 1 falls on its rim. Colours and stops pair
    /// up by index and must be equally long. Both callers end on alpha 0, which stops the disc
    /// showing a hard edge.
    /// </summary>
    private static Painted Radial(string path, float size, SKColor[] colours, float[] stops)
    {
        using var s = new Sketch(size, size);
        using var disc = Shapes.Circle(0, 0, size * 0.5f);
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), size * 0.5f, colours, stops, SKShaderTileMode.Clamp);
        s.Fill(disc, shader);
        return Painted.Still(s, path);
    }

    /// <summary>
    /// With a radius of 0.16, the 0.35 stop puts alpha 150 at 0.056 from the centre; the rest is a
    /// long fade.
    /// </summary>
    public static Painted Dot() => Radial(ArtPaths.ParticleDot, 0.32f,
        [new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)], [0f, 0.35f, 1f]);

    /// <summary>
    /// The last two stops share one warm colour and differ just in alpha, so the outer half fades
    /// out without changing hue.
    /// </summary>
    public static Painted Flash() => Radial(ArtPaths.ParticleFlash, 0.64f,
        [new SKColor(255, 255, 255, 255), new SKColor(255, 250, 235, 190), new SKColor(255, 240, 210, 60), new SKColor(255, 240, 210, 0)], [0f, 0.18f, 0.5f, 1f]);

    public static Painted Spark()
    {
        // Glow, star and core go down in that order: the later layers are smaller or sharper, and
        // would be veiled if the glow came after them.
        using var s = new Sketch(0.32f, 0.32f);
        using var glow = Shapes.Circle(0, 0, 0.07f);
        s.Soft(glow, new Color(1f, 1f, 1f, 0.6f), 0.035f);
        using var star = Shapes.Star(Vector2.Zero, 4, 0.15f, 0.022f);
        s.Soft(star, new Color(1f, 1f, 1f), 0.006f);
        using var core = Shapes.Circle(0, 0, 0.025f);
        s.Fill(core, new Color(1f, 1f, 1f));
        return Painted.Still(s, ArtPaths.ParticleSpark);
    }

    public static Painted Smoke()
    {
        // The constant seed gives the same cloud on each run. Adding or reordering a draw reshapes
        // the puffs that follow.
        var rng = new Random(303);
        using var s = new Sketch(0.64f, 0.64f);
        for (var i = 0; i < 7; i++)
        {
            // Puff 0 sits in the middle and takes no draws; puffs 1 to 6 ring it every 60 degrees,
            // each pushed on by up to 20.
            var at = i == 0 ? Vector2.Zero : Shapes.Polar(i * 60f + (float)rng.NextDouble() * 20f, 0.1f);
            var r = i == 0 ? 0.16f : 0.11f + (float)rng.NextDouble() * 0.04f;
            using var puff = Shapes.Circle(at, r);
            // Puffs toward the upper left are paler. At 135 degrees and distance 0.1, Y - X is
            // 0.141, giving 0.75 + 0.25 * 0.71 = 0.93; on the lower right the difference is
            // negative and Max holds the shade at 0.75.
            var shade = 0.75f + 0.25f * MathF.Max(0f, (at.Y - at.X) / 0.2f);
            s.Soft(puff, new Color(shade, shade, shade, 0.55f), 0.05f);
        }
        using var lit = Shapes.Circle(-0.06f, 0.06f, 0.12f);
        s.Soft(lit, new Color(1f, 1f, 1f, 0.35f), 0.05f);
        return Painted.Still(s, ArtPaths.ParticleSmoke);
    }

    /// <summary>
    /// A broken piece of wing case: a curved shard with its ridge, a torn edge and a gloss, so a
    /// burst beetle scatters shell and not gravel. Tinted by each explosion.
    /// </summary>
    public static Painted Chip()
    {
        using var s = new Sketch(0.2f, 0.2f);
        // Outer curve of the case, then the torn inner edge in a few jags.
        using var shard = Shapes.SmoothClosed(
        [
            new Vector2(-0.075f, -0.045f), new Vector2(-0.06f, 0.03f), new Vector2(-0.015f, 0.07f), new Vector2(0.045f, 0.068f),
            new Vector2(0.078f, 0.035f), new Vector2(0.035f, 0.022f), new Vector2(0.05f, -0.005f), new Vector2(0.0f, -0.01f),
            new Vector2(-0.02f, -0.045f),
        ], 0.55f);
        s.Lit(shard, new Color(0.9f, 0.9f, 0.9f), 1.35f, 0.008f, new Color(0.22f, 0.22f, 0.22f));
        // The ridge runs just inside the outer curve, ending at a height of 0.058 where the
        // outline stands near 0.07. It goes on before the gloss so that the shine lies over it.
        using var ridge = Shapes.SmoothOpen([new Vector2(-0.055f, -0.025f), new Vector2(-0.035f, 0.035f), new Vector2(0.02f, 0.058f)]);
        s.Stroke(ridge, new Color(0.35f, 0.35f, 0.35f, 0.8f), 0.006f);
        s.Gloss(shard, 0.75f, 0.5f);
        return Painted.Still(s, ArtPaths.ParticleChip);
    }

    public static Painted Flame()
    {
        // Three teardrops share nearly the same foot, while their tips drop from 0.22 to 0.14 to
        // 0.05 and their opacity rises, so the flame is solid at the base and thins upward.
        using var s = new Sketch(0.4f, 0.5f);
        using var outer = Shapes.Teardrop(new Vector2(0, -0.08f), new Vector2(0, 0.22f), 0.13f);
        s.Soft(outer, new Color(1f, 1f, 1f, 0.55f), 0.04f);
        using var mid = Shapes.Teardrop(new Vector2(0, -0.08f), new Vector2(0, 0.14f), 0.085f);
        s.Soft(mid, new Color(1f, 1f, 1f, 0.8f), 0.025f);
        using var core = Shapes.Teardrop(new Vector2(0, -0.07f), new Vector2(0, 0.05f), 0.045f);
        s.Soft(core, new Color(1f, 1f, 1f), 0.015f);
        return Painted.Still(s, ArtPaths.ParticleFlame);
    }

    public static Painted Ring()
    {
        using var s = new Sketch(0.64f, 0.64f);
        using var ring = Shapes.Circle(0, 0, 0.26f);
        // The wide faint stroke goes under the thin bright one. Its outer edge is 0.26 + 0.03 =
        // 0.29, which leaves 0.03 for the blur inside the half width of 0.32.
        s.SoftStroke(ring, new Color(1f, 1f, 1f, 0.5f), 0.06f, 0.03f);
        s.SoftStroke(ring, new Color(1f, 1f, 1f, 0.9f), 0.018f, 0.008f);
        return Painted.Still(s, ArtPaths.ParticleRing);
    }

    /// <summary>A bold chevron pointing up, with a dark halo so it reads on light ground and dark alike.</summary>
    public static Painted HitMark()
    {
        using var s = new Sketch(0.44f, 0.36f);
        using var chevron = Shapes.Polyline([new Vector2(-0.13f, -0.065f), new Vector2(0f, 0.065f), new Vector2(0.13f, -0.065f)]);
        // The halo must come first. It is 0.09 wide under a white stroke of 0.055, so about 0.0175
        // of dark shows on either side.
        s.SoftStroke(chevron, new Color(0f, 0f, 0f, 0.6f), 0.09f, 0.02f);
        s.Stroke(chevron, new Color(1f, 1f, 1f), 0.055f);
        return Painted.Still(s, ArtPaths.HitMark);
    }

    public static Painted Coin()
    {
        using var s = new Sketch(0.22f, 0.22f);
        // The coin is drawn by UiPainter, so a change to its shape there changes this particle
        // too.
        UiPainter.CoinShape(s, Vector2.Zero, 0.09f);
        return Painted.Still(s, ArtPaths.ParticleCoin);
    }

    public static Painted Heart()
    {
        using var s = new Sketch(0.24f, 0.24f);
        // UiPainter builds the outline, but this method disposes it.
        using var heart = UiPainter.HeartPath(Vector2.Zero, 0.1f);
        s.Lit(heart, new Color(1f, 0.92f, 0.94f), 0.6f, 0.008f, new Color(0.55f, 0.45f, 0.5f));
        s.Gloss(heart, 0.8f, 0.4f);
        return Painted.Still(s, ArtPaths.ParticleHeart);
    }

    public static Painted Star()
    {
        using var s = new Sketch(0.26f, 0.26f);
        using var glow = Shapes.Circle(0, 0, 0.08f);
        s.Soft(glow, new Color(1f, 1f, 1f, 0.5f), 0.04f);
        using var star = Shapes.Star(Vector2.Zero, 5, 0.1f, 0.045f);
        s.Lit(star, new Color(1f, 1f, 0.96f), 0.5f, 0.007f, new Color(0.6f, 0.55f, 0.45f));
        return Painted.Still(s, ArtPaths.ParticleStar);
    }

    public static Painted Splinter()
    {
        using var s = new Sketch(0.2f, 0.2f);
        using var wood = Shapes.Polygon([new Vector2(-0.07f, -0.03f), new Vector2(0.0f, 0.075f), new Vector2(0.06f, 0.06f), new Vector2(0.03f, -0.02f), new Vector2(0.05f, -0.07f)]);
        // The wood has its own browns, so a tint works on top of those and not on white.
        s.Lit(wood, H("#c8a070"), 1f, 0.007f, H("#5a3a1a"));
        s.Line(new Vector2(-0.04f, -0.01f), new Vector2(0.01f, 0.05f), H("#8a6030"), 0.006f);
        return Painted.Still(s, ArtPaths.ParticleSplinter);
    }

    public static Painted Droplet()
    {
        using var s = new Sketch(0.18f, 0.18f);
        using var drop = Shapes.Circle(0, 0, 0.06f);
        s.Lit(drop, new Color(0.9f, 0.9f, 0.9f), 1.2f, 0.006f, new Color(0.35f, 0.35f, 0.35f));
        // The glint lies toward the upper left and wholly on the drop: 0.028 from the centre plus
        // its own 0.015 is 0.043, within 0.06.
        using var glint = Shapes.Circle(-0.02f, 0.02f, 0.015f);
        s.Fill(glint, new Color(1f, 1f, 1f, 0.95f));
        return Painted.Still(s, ArtPaths.ParticleDroplet);
    }

    public static Painted WingBit()
    {
        using var s = new Sketch(0.22f, 0.22f);
        using var wing = Shapes.Polygon([new Vector2(-0.08f, 0.0f), new Vector2(-0.02f, 0.07f), new Vector2(0.08f, 0.05f), new Vector2(0.05f, -0.02f), new Vector2(0.07f, -0.06f), new Vector2(-0.03f, -0.05f)]);
        // The membrane is little more than half opaque; the edge and vein follow it so they stay
        // crisp.
        s.Fill(wing, new Color(0.95f, 0.97f, 1f, 0.55f));
        s.Stroke(wing, new Color(0.4f, 0.42f, 0.45f, 0.8f), 0.005f);
        s.Line(new Vector2(-0.06f, 0f), new Vector2(0.06f, 0.03f), new Color(0.4f, 0.42f, 0.45f, 0.7f), 0.004f);
        return Painted.Still(s, ArtPaths.ParticleWing);
    }
}
