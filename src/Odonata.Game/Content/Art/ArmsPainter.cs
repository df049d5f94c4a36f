/*
 * Paints the still pictures of shots, weapon models, the tap hint and the shield, with one public
 * method to a picture or to a pair of variants. Each method opens a Sketch sized in world units,
 * draws around the origin with y pointing up, and hands the result to Painted.Still under its
 * resource path. Shapes are laid from back to front, so the order of calls decides what covers
 * what. The private helpers draw into the caller's sketch and leave its disposal to the caller.
 */
using System.Numerics;
using Odonata.Engine;
using SkiaSharp;

namespace Odonata.Game.Content.Art;

/// <summary>
/// Shots, shells, weapon models and the shield. The hero's shots are warm (amber, gold), the
/// enemies' cold (cyan, violet) or red and ringed with a white outline, so they read apart at a glance.
/// Enemy shots are symmetric end to end: the game flies them against their up axis.
/// </summary>
internal static class ArmsPainter
{
    private static Color H(string hex) => Style.Hex(hex);

    /// <summary>
    /// These three colours give the hero's shots their shared warmth; Gold also rings the shell
    /// that sits in the catapult model, so changing it alters both.
    /// </summary>
    private static readonly Color Amber = H("#ffb62e");
    private static readonly Color Gold = H("#f2c24a");
    private static readonly Color HotCore = H("#fff6d8");

    // --- the hero's shots ---

    /// <summary>The primary gun's bolt: a small amber spindle with a white-hot core.</summary>
    public static Painted SimpleBullet()
    {
        using var s = new Sketch(0.14f, 0.26f);
        using var glow = Shapes.Ellipse(0, 0, 0.04f, 0.1f);
        s.Soft(glow, Amber.WithAlpha(0.65f), 0.02f);
        // The teardrop narrows towards its second point, here the upper one, so the bolt tapers in
        // the direction it flies.
        using var body = Shapes.Teardrop(new Vector2(0, -0.07f), new Vector2(0, 0.085f), 0.028f);
        s.Lit(body, Amber, 0.8f, 0.006f, H("#b0600e"));
        using var core = Shapes.Ellipse(0, 0.01f, 0.011f, 0.045f);
        s.Soft(core, HotCore, 0.006f);
        return Painted.Still(s, ResourcePaths.Bullets.BuletSimple);
    }

    /// <summary>The twin gun's round: a heavier gold slug trailing a short glow.</summary>
    public static Painted HeroBullet()
    {
        using var s = new Sketch(0.18f, 0.34f);
        // The trail's round end starts at 0.04, under the slug, and its tip points back to -0.15.
        // It has to be drawn before the slug, which hides that blunt end.
        using var trail = Shapes.Teardrop(new Vector2(0, 0.04f), new Vector2(0, -0.15f), 0.04f);
        s.Soft(trail, Amber.WithAlpha(0.55f), 0.02f);
        using var glow = Shapes.Ellipse(0, 0.03f, 0.06f, 0.09f);
        s.Soft(glow, Gold.WithAlpha(0.5f), 0.025f);
        using var slug = Shapes.Capsule(new Vector2(0, -0.02f), new Vector2(0, 0.07f), 0.035f);
        s.Lit(slug, Gold, 1.1f, 0.008f, H("#8a5a10"));
        // Reaches 0.036 to each side of a slug of radius 0.035, so it crosses the full width
        // without a clip. It stays on the straight part of the capsule, between -0.02 and 0.07.
        using var band = Shapes.Rect(-0.036f, 0.0f, 0.036f, 0.014f);
        s.Fill(band, H("#c0781a").WithAlpha(0.8f));
        s.Gloss(slug, 0.8f, 0.5f);
        return Painted.Still(s, ResourcePaths.Bullets.HeroBullet);
    }

    /// <summary>A rocket: nose cone, body, fins and its flame, pointing up.</summary>
    private static void Rocket(Sketch s, float length, float width, Color body, Color nose, Color fins, bool bands)
    {
        // The hull takes the upper 82% of the length and leaves the rest to the flame. At length
        // 0.32 the nose is at 0.16, the nozzle at -0.102 and the flame's tip at -0.16, so a
        // caller's sketch must be taller than length.
        var top = length * 0.5f;
        var bottom = -length * 0.32f;
        // Flame under the nozzle.
        using (var flame = Shapes.Teardrop(new Vector2(0, bottom + width * 0.2f), new Vector2(0, -length * 0.5f), width * 0.42f))
        {
            s.Soft(flame, H("#ff7a1a").WithAlpha(0.8f), width * 0.18f);
        }
        using (var inner = Shapes.Teardrop(new Vector2(0, bottom + width * 0.15f), new Vector2(0, -length * 0.4f), width * 0.22f))
        {
            s.Soft(inner, H("#fff0b0"), width * 0.08f);
        }
        // The cast gives the collection expression the target type that foreach needs. Multiplying
        // each x by 1 and then -1 mirrors one fin across the axis.
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Fins go on before the hull so that it covers their roots, which start at 0.45 of
            // width while the hull reaches 0.5. They extend 1.05 widths from the axis, 0.126 for
            // the big rocket, so the sketch must be over twice as wide as the hull.
            using var fin = Shapes.Polygon([
                new Vector2(side * width * 0.45f, bottom + length * 0.22f),
                new Vector2(side * width * 1.05f, bottom - length * 0.02f),
                new Vector2(side * width * 1.0f, bottom - length * 0.08f),
                new Vector2(side * width * 0.45f, bottom + length * 0.02f),
            ]);
            s.Lit(fin, fins, 1f, Style.OutlineWidth * 0.8f);
        }
        // Each pair is a height followed by a half width, running from nose to tail, which is the
        // reverse of the x, y order used for the other points.
        using var hull = Shapes.Profile([
            new(top, width * 0.02f), new(top - length * 0.12f, width * 0.34f), new(top - length * 0.28f, width * 0.5f),
            new(bottom + length * 0.1f, width * 0.5f), new(bottom, width * 0.4f),
        ]);
        s.Lit(hull, body, 1f, Style.OutlineWidth * 0.8f);
        var c = s.Canvas;
        c.Save();
        // The clip lets the nose and band be plain oversized rectangles that are cut to the hull's
        // curve. It must be lifted before the final stroke, or the outer half of the outline would
        // be lost.
        c.ClipPath(hull, SKClipOperation.Intersect, true);
        using (var cone = Shapes.Rect(-width, top - length * 0.25f, width, top + 0.1f))
        {
            s.Fill(cone, nose);
        }
        if (bands)
        {
            using var band = Shapes.Rect(-width, bottom + length * 0.16f, width, bottom + length * 0.22f);
            s.Fill(band, nose);
        }
        c.Restore();
        s.Gloss(hull, 0.7f, 0.5f);
        // The nose and band fills paint over the inner half of the hull's edge, so the outline is
        // drawn once more on top.
        s.Stroke(hull, Style.Outline(body), Style.OutlineWidth * 0.8f);
    }

    public static Painted HeroRocket()
    {
        using var s = new Sketch(0.2f, 0.34f);
        Rocket(s, 0.32f, 0.075f, H("#f4e2c0"), H("#e8881e"), H("#c8541a"), false);
        return Painted.Still(s, ResourcePaths.Bullets.HeroRocket);
    }

    public static Painted HeroRocketBig()
    {
        using var s = new Sketch(0.32f, 0.54f);
        Rocket(s, 0.52f, 0.12f, H("#d8452a"), H("#f2c24a"), H("#8a2414"), true);
        return Painted.Still(s, ResourcePaths.Bullets.HeroRocketB);
    }

    /// <summary>A catapult shell: a heavy seed bomb banded in brass, lobbed high (it casts a shadow).</summary>
    public static Painted CatapultShell(bool small)
    {
        // The sizes below are multiples of r, so both shells are one drawing at two scales, 0.117
        // and 0.208 units across. The outline width is fixed by Style instead, hence the smaller
        // factor for the small shell.
        var r = small ? 0.045f : 0.08f;
        using var s = new Sketch(r * 2.6f, r * 2.6f);
        using var glow = Shapes.Circle(0, 0, r * 1.1f);
        s.Soft(glow, Amber.WithAlpha(0.45f), r * 0.25f);
        using var ball = Shapes.Circle(0, 0, r);
        s.Lit(ball, H("#8a5a2a"), 1.2f, Style.OutlineWidth * (small ? 0.6f : 0.9f));
        var c = s.Canvas;
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        // Three studs 120 degrees apart, centred 0.62r out. The gold ring has the same radius and
        // is stroked afterwards, so it runs through their middles and ties them together.
        foreach (var angle in (ReadOnlySpan<float>)[30f, 150f, 270f])
        {
            var d = Shapes.Polar(angle, r * 0.62f);
            using var stud = Shapes.Circle(d, r * 0.2f);
            s.Lit(stud, Gold, 1f, 0f);
        }
        using (var ring = Shapes.Circle(0, 0, r * 0.62f)) s.Stroke(ring, Gold.WithAlpha(0.9f), r * 0.14f);
        c.Restore();
        using var fuse = Shapes.Circle(0, 0, r * 0.22f);
        s.Soft(fuse, HotCore, r * 0.08f);
        s.Gloss(ball, 0.6f, 0.45f);
        // The shadow's blur follows r too, giving 0.0135 for the small shell and 0.024 for the
        // large one.
        return Painted.Still(s, small ? ResourcePaths.Bullets.CatBulletSmall : ResourcePaths.Bullets.CatBullet, shadow: true, shadowBlur: r * 0.3f);
    }

    /// <summary>The napalm canister that rises up the screen between its two walls of fire.</summary>
    public static Painted Napalm()
    {
        using var s = new Sketch(0.22f, 0.34f);
        using var glow = Shapes.Ellipse(0, -0.08f, 0.06f, 0.08f);
        s.Soft(glow, H("#ff6a1a").WithAlpha(0.7f), 0.03f);
        using var can = Shapes.RoundRect(0, 0.01f, 0.12f, 0.24f, 0.05f);
        s.Lit(can, H("#c8361e"), 1f);
        var c = s.Canvas;
        c.Save();
        c.ClipPath(can, SKClipOperation.Intersect, true);
        // Slanted hazard stripes, each 0.02 wide on a pitch of 0.04, so dark and gap are equal.
        // Each leans 0.03 to the right over a height of 0.03, which is 45 degrees. The run is
        // wider than the can and the clip trims it.
        for (var i = -3; i <= 3; i++)
        {
            using var stripe = Shapes.Polygon([new Vector2(i * 0.04f - 0.02f, -0.03f), new Vector2(i * 0.04f, -0.03f), new Vector2(i * 0.04f + 0.03f, 0.0f), new Vector2(i * 0.04f + 0.01f, 0.0f)]);
            s.Fill(stripe, H("#1e1a16"));
        }
        // Laid over the stripes at partial opacity, so yellow fills the gaps and also warms the
        // dark bars.
        using (var band = Shapes.Rect(-0.1f, -0.03f, 0.1f, 0.0f)) s.Fill(band, H("#f2c02a").WithAlpha(0.55f));
        c.Restore();
        // The cap spans 0.11 to 0.15 and the can ends at 0.13, so drawing it later lets it
        // straddle the can's top edge.
        using var cap = Shapes.RoundRect(0, 0.13f, 0.07f, 0.04f, 0.015f);
        s.Lit(cap, H("#5a5e66"), 1f);
        using var drop = Shapes.Teardrop(new Vector2(0, 0.035f), new Vector2(0, 0.09f), 0.022f);
        s.Lit(drop, H("#ffb02a"), 0.8f, 0.004f);
        s.Gloss(can, 0.6f, 0.4f);
        return Painted.Still(s, ResourcePaths.Bullets.Napalm);
    }

    // --- the enemies' shots ---

    /// <summary>A round shot: a coloured core, a white ring and a soft halo in the core colour.</summary>
    private static void Orb(Sketch s, float r, Color core, Color halo)
    {
        using var glow = Shapes.Circle(0, 0, r * 1.45f);
        s.Soft(glow, halo.WithAlpha(0.55f), r * 0.4f);
        using var ring = Shapes.Circle(0, 0, r);
        s.Fill(ring, new Color(1f, 1f, 1f));
        s.Stroke(ring, Style.Darken(core, 0.5f), r * 0.12f);
        // The core stops at 0.74r, and the dark stroke on the ring covers its outer 0.06r, so
        // white shows from 0.74r to 0.94r. For the beetle's bomb, with r at 0.075, that is 0.0555
        // to 0.0705. The core has no outline of its own, which keeps the white ring clean.
        using var body = Shapes.Circle(0, 0, r * 0.74f);
        s.Lit(body, core, 1.1f, 0f);
        using var hot = Shapes.Circle(-r * 0.18f, r * 0.18f, r * 0.3f);
        s.Soft(hot, new Color(1f, 1f, 1f, 0.85f), r * 0.1f);
    }

    /// <summary>The beetle's bomb: a red orb with a white ring, dropped straight down.</summary>
    public static Painted BeetleBomb()
    {
        using var s = new Sketch(0.26f, 0.26f);
        Orb(s, 0.075f, H("#e8201e"), H("#ff4a2a"));
        foreach (var angle in (ReadOnlySpan<float>)[45f, 135f, 225f, 315f])
        {
            // Each spike covers 0.048 to 0.072 from the centre, so it bridges the core's edge at
            // 0.0555 and the white ring without breaking the outer rim at 0.075.
            var d = Shapes.Polar(angle, 0.06f);
            using var spike = Shapes.Circle(d, 0.012f);
            s.Fill(spike, H("#5a0a08"));
        }
        return Painted.Still(s, ResourcePaths.Bullets.BagBulet);
    }

    /// <summary>The bee's sting: a violet lens with a white rim, pointed at both ends.</summary>
    public static Painted BeeSting()
    {
        using var s = new Sketch(0.16f, 0.3f);
        using var glow = Shapes.Ellipse(0, 0, 0.05f, 0.12f);
        s.Soft(glow, H("#b24aff").WithAlpha(0.6f), 0.025f);
        // The lens and the core inside it are the same four-point shape at two sizes. The
        // difference is the white rim: 0.025 at the tips and 0.013 at the sides. Moving a point in
        // one means moving its match in the other.
        using var lens = Shapes.SmoothClosed([new Vector2(0, 0.11f), new Vector2(0.035f, 0), new Vector2(0, -0.11f), new Vector2(-0.035f, 0)], 0.6f);
        s.Fill(lens, new Color(1f, 1f, 1f));
        s.Stroke(lens, H("#4a1280"), 0.008f);
        using var core = Shapes.SmoothClosed([new Vector2(0, 0.085f), new Vector2(0.022f, 0), new Vector2(0, -0.085f), new Vector2(-0.022f, 0)], 0.6f);
        s.Lit(core, H("#a03cf0"), 1f, 0f);
        using var hot = Shapes.Ellipse(0, 0, 0.008f, 0.04f);
        s.Soft(hot, new Color(1f, 0.95f, 1f, 0.9f), 0.006f);
        return Painted.Still(s, ResourcePaths.Bullets.BeeBulet);
    }

    /// <summary>The tower beetle's shot: a cyan orb with a white ring.</summary>
    public static Painted TowerShot()
    {
        using var s = new Sketch(0.24f, 0.24f);
        // Shares its construction with the beetle's bomb, so size, colour and the missing spikes
        // are what tell the two apart.
        Orb(s, 0.065f, H("#1ec8e8"), H("#3ae0ff"));
        return Painted.Still(s, ResourcePaths.Bullets.TowerBulletS);
    }

    // --- weapon models, hung under the hero's tail, barrels up ---

    private static readonly Color Gunmetal = H("#4c525c");
    private static readonly Color Brass = H("#d2a040");
    private static readonly Color Strap = H("#6a4a2a");

    /// <summary>
    /// Draws the strap that holds a weapon, with width as its full span, y as its middle height and
    /// the buckle fixed at x 0. Call it after the parts it binds, since it has to lie across them.
    /// </summary>
    private static void Clamp(Sketch s, float width, float y)
    {
        using var strap = Shapes.RoundRect(0, y, width, 0.045f, 0.02f);
        s.Lit(strap, Strap, 1f);
        using var buckle = Shapes.RoundRect(0, y, 0.05f, 0.06f, 0.012f);
        s.Lit(buckle, Brass, 1.1f);
    }

    /// <summary>
    /// The root is the centre of the breech end, and length runs along the axis, so the rounded tip
    /// goes beyond root plus length by the radius, and the muzzle ring by 1.18 radii. In the twin
    /// gun the axis ends at 0.15 and the ring at about 0.171, under the sketch's top at 0.18.
    /// </summary>
    private static void Barrel(Sketch s, Vector2 root, float length, float radius, Color colour)
    {
        using var barrel = Shapes.Capsule(root, root + new Vector2(0, length), radius);
        s.Lit(barrel, colour, 1.2f);
        using var muzzle = Shapes.Capsule(root + new Vector2(0, length - radius * 1.6f), root + new Vector2(0, length), radius * 1.18f);
        s.Lit(muzzle, Brass, 1.1f, Style.OutlineWidth * 0.8f);
        using var bore = Shapes.Circle(root + new Vector2(0, length + radius * 0.2f), radius * 0.45f);
        s.Fill(bore, H("#141416"));
        s.Gloss(barrel, 0.5f, 0.4f);
    }

    public static Painted TwinGun()
    {
        using var s = new Sketch(0.4f, 0.36f);
        foreach (var x in (ReadOnlySpan<float>)[-0.1f, 0.1f])
        {
            using var body = Shapes.RoundRect(x, -0.05f, 0.07f, 0.12f, 0.025f);
            s.Lit(body, Gunmetal, 1f);
            Barrel(s, new Vector2(x, -0.02f), 0.17f, 0.018f, Gunmetal);
        }
        // A span of 0.3 reaches 0.15 to each side, just past the gun bodies, whose outer edges are
        // at 0.135.
        Clamp(s, 0.3f, -0.05f);
        return Painted.Still(s, ResourcePaths.Weapons.DobleBullet);
    }

    /// <summary>
    /// Draws a launch tube centred on x and on height 0, with radius as half its width. The brass
    /// rims are a tenth wider than the tube, so they stand out at both ends.
    /// </summary>
    private static void Tube(Sketch s, float x, float length, float radius, Color colour, bool loaded)
    {
        using var tube = Shapes.RoundRect(x, 0, radius * 2f, length, radius * 0.6f);
        s.Lit(tube, colour, 1.1f);
        using var rim = Shapes.RoundRect(x, length * 0.5f - 0.012f, radius * 2.2f, 0.03f, 0.01f);
        s.Lit(rim, Brass, 1f, Style.OutlineWidth * 0.8f);
        using var rear = Shapes.RoundRect(x, -length * 0.5f + 0.012f, radius * 2.2f, 0.03f, 0.01f);
        s.Lit(rear, Brass, 1f, Style.OutlineWidth * 0.8f);
        if (loaded)
        {
            // The tip starts 0.01 below the mouth and is drawn after the rim, so the rocket
            // appears to poke out in front of it. It rises 1.2 radii above the tube: for the twin
            // rocket, from a mouth at 0.13 to about 0.176.
            using var tip = Shapes.Teardrop(new Vector2(x, length * 0.5f - 0.01f), new Vector2(x, length * 0.5f + radius * 1.2f), radius * 0.75f);
            s.Lit(tip, H("#e8881e"), 1f, Style.OutlineWidth * 0.7f);
        }
        s.Gloss(tube, 0.5f, 0.4f);
    }

    public static Painted TwinRocket()
    {
        using var s = new Sketch(0.44f, 0.38f);
        foreach (var x in (ReadOnlySpan<float>)[-0.12f, 0.12f]) Tube(s, x, 0.26f, 0.038f, H("#5c6a4a"), true);
        Clamp(s, 0.34f, -0.02f);
        return Painted.Still(s, ResourcePaths.Weapons.DobleRocket);
    }

    /// <summary>
    /// One drawing serves both grades. The improved one changes the tube's colour and resource
    /// path, adds a light on each rail and a chevron, and widens the strap.
    /// </summary>
    public static Painted BigRocket(bool improved)
    {
        using var s = new Sketch(0.42f, 0.44f);
        var colour = improved ? H("#7a2a22") : H("#4e5a66");
        Tube(s, 0, 0.32f, 0.062f, colour, true);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            using var rail = Shapes.RoundRect(side * 0.1f, -0.04f, 0.035f, 0.2f, 0.015f);
            s.Lit(rail, Gunmetal, 1f);
            if (improved)
            {
                using var light = Shapes.Circle(side * 0.1f, 0.04f, 0.013f);
                s.Soft(light, H("#ffd040"), 0.006f);
            }
        }
        Clamp(s, improved ? 0.3f : 0.26f, -0.06f);
        if (improved)
        {
            // A band 0.02 thick that points up: three points along its lower edge, then three back
            // along the upper. It comes after the strap because the two overlap, the strap
            // reaching down to -0.0825 and the chevron up to -0.065.
            using var chevron = Shapes.Polygon([new Vector2(-0.04f, -0.11f), new Vector2(0, -0.085f), new Vector2(0.04f, -0.11f), new Vector2(0.04f, -0.09f), new Vector2(0, -0.065f), new Vector2(-0.04f, -0.09f)]);
            s.Fill(chevron, Brass);
        }
        return Painted.Still(s, improved ? ResourcePaths.Weapons.RocketBigX : ResourcePaths.Weapons.RocketBig);
    }

    public static Painted Catapult()
    {
        using var s = new Sketch(0.42f, 0.44f);
        using var frame = Shapes.RoundRect(0, -0.06f, 0.26f, 0.1f, 0.03f);
        s.Lit(frame, H("#8a5a2e"), 1f);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Wheel centres are at 0.14 while the frame ends at 0.13, so the wheels stick out on
            // both sides.
            using var wheel = Shapes.Circle(side * 0.14f, -0.06f, 0.04f);
            s.Lit(wheel, H("#5a3a1e"), 1f);
            using var hub = Shapes.Circle(side * 0.14f, -0.06f, 0.014f);
            s.Fill(hub, Brass);
        }
        using var arm = Shapes.RoundRect(0, 0.04f, 0.035f, 0.2f, 0.015f);
        s.Lit(arm, H("#a8743a"), 1f);
        // The cup hides the arm's end at 0.14. The shell and ring that follow repeat the brown and
        // gold of the catapult's shell picture, so keep the colours in step.
        using var cup = Shapes.Circle(0, 0.15f, 0.05f);
        s.Lit(cup, H("#6a4424"), 1f);
        using var shell = Shapes.Circle(0, 0.15f, 0.032f);
        s.Lit(shell, H("#8a5a2a"), 1.2f, Style.OutlineWidth * 0.7f);
        using var ring = Shapes.Circle(0, 0.15f, 0.02f);
        s.Stroke(ring, Gold, 0.006f);
        using var rope = Shapes.Polyline([new Vector2(-0.12f, -0.03f), new Vector2(0, 0.02f), new Vector2(0.12f, -0.03f)]);
        s.Stroke(rope, H("#d8c090"), 0.01f);
        return Painted.Still(s, ResourcePaths.Weapons.Catapult);
    }

    public static Painted NapalmThrower()
    {
        using var s = new Sketch(0.42f, 0.42f);
        foreach (var x in (ReadOnlySpan<float>)[-0.09f, 0.09f])
        {
            using var tank = Shapes.RoundRect(x, -0.03f, 0.085f, 0.2f, 0.04f);
            s.Lit(tank, H("#c8361e"), 1f);
            // Needs no clip, unlike the canister's stripes: the tank is straight-sided from -0.09
            // to 0.03, and the band lies within that at practically the same width.
            using var band = Shapes.Rect(x - 0.043f, -0.05f, x + 0.043f, -0.02f);
            s.Fill(band, H("#f2c02a").WithAlpha(0.8f));
            s.Gloss(tank, 0.6f, 0.4f);
        }
        Barrel(s, new Vector2(0, -0.02f), 0.2f, 0.022f, Gunmetal);
        // The pilot flame goes over the finished barrel, whose axis ends at 0.18, so its glow
        // covers the bore.
        using var pilot = Shapes.Circle(0, 0.2f, 0.02f);
        s.Soft(pilot, H("#ffb030"), 0.012f);
        Clamp(s, 0.3f, -0.07f);
        return Painted.Still(s, ResourcePaths.Weapons.Napalm);
    }

    /// <summary>The tap hint: a pointing hand over rings that say "tap here".</summary>
    public static Painted TapHint()
    {
        using var s = new Sketch(0.6f, 0.7f);
        for (var i = 0; i < 3; i++)
        {
            // Radii run 0.07, 0.125, 0.18 and opacities 0.85, 0.6, 0.35, so the rings fade
            // outwards. They are centred at 0.14, by the fingertip; moving the hand means moving
            // them too.
            using var ring = Shapes.Circle(0, 0.14f, 0.07f + i * 0.055f);
            s.Stroke(ring, new Color(1f, 1f, 1f, 0.85f - i * 0.25f), 0.014f);
        }
        using var hand = Shapes.SmoothClosed([
            new Vector2(-0.025f, 0.14f), new Vector2(0.0f, 0.165f), new Vector2(0.025f, 0.14f), new Vector2(0.03f, 0.02f),
            new Vector2(0.1f, 0.0f), new Vector2(0.13f, -0.06f), new Vector2(0.12f, -0.2f), new Vector2(0.06f, -0.28f),
            new Vector2(-0.06f, -0.27f), new Vector2(-0.11f, -0.16f), new Vector2(-0.1f, -0.06f), new Vector2(-0.03f, -0.04f),
        ], 0.8f);
        s.Lit(hand, new Color(0.98f, 0.96f, 0.92f), 0.5f, 0.016f, H("#2a2a30"));
        foreach (var x in (ReadOnlySpan<float>)[0.03f, 0.08f])
        {
            using var knuckle = Shapes.Polyline([new Vector2(x, -0.02f), new Vector2(x + 0.005f, -0.07f)]);
            s.Stroke(knuckle, H("#8a8a90"), 0.008f);
        }
        return Painted.Still(s, ResourcePaths.Weapons.Help);
    }

    // --- the shield: painted pale so the game's tint (yellow when full, red when worn) shows true ---

    public static Painted ShieldCircle()
    {
        using var s = new Sketch(1.3f, 1.3f);
        using var bubble = Shapes.Circle(0, 0, 0.6f);
        // The gradient's radius equals the bubble's, so its strongest stop falls exactly on the
        // edge. Alpha climbs from 10 to 150 out of 255, which leaves the middle nearly clear for
        // whatever the shield surrounds.
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.6f,
                   [new SKColor(255, 255, 255, 10), new SKColor(255, 255, 255, 36), new SKColor(255, 255, 255, 150)],
                   [0f, 0.75f, 1f], SKShaderTileMode.Clamp))
            s.Fill(bubble, shader);
        var c = s.Canvas;
        c.Save();
        c.ClipPath(bubble, SKClipOperation.Intersect, true);
        // A faint honeycomb on the film.
        const float cell = 0.09f;
        // Allocated once, outside the loops, because stack memory is freed only when the method
        // returns. Each drawn cell overwrites all six corners.
        Span<Vector2> pts = stackalloc Vector2[6];
        for (var row = -8; row <= 8; row++)
            for (var col = -8; col <= 8; col++)
            {
                var x = col * cell * 1.5f;
                // Columns are 1.5 cells apart and rows 1.732, the square root of 3, with odd
                // columns raised half a row so the hexagons interlock. For column 1, row 0, the
                // centre is (0.135, 0.078), 0.156 from the middle cell, the same as between rows.
                // Testing the low bit also works for negative columns, where a remainder would
                // give -1.
                var y = row * cell * 1.732f + ((col & 1) == 0 ? 0 : cell * 0.866f);
                var d = MathF.Sqrt(x * x + y * y) / 0.6f;
                // Distance is in bubble radii. Cells centred slightly outside are kept because
                // their edges still reach in, and the clip trims them; the loops run well past the
                // bubble and this test ends the pattern.
                if (d > 1.05f) continue;
                // Shrinking each hexagon to 0.96 keeps neighbouring outlines about 0.006 apart, so
                // they do not stack into brighter lines.
                for (var k = 0; k < 6; k++) pts[k] = new Vector2(x, y) + Shapes.Polar(k * 60f, cell * 0.96f);
                using var h = Shapes.Polygon(pts);
                // Opacity grows with the square of the distance, from 0.05 in the middle to 0.27
                // at the bubble's edge.
                s.Stroke(h, new Color(1f, 1f, 1f, 0.05f + 0.22f * d * d), 0.005f);
            }
        c.Restore();
        // The stroke covers 0.587 to 0.603 and so crosses the bubble's edge at 0.6; inside the
        // clip it would lose its outer part.
        using var rim = Shapes.Circle(0, 0, 0.595f);
        s.Stroke(rim, new Color(1f, 1f, 1f, 0.9f), 0.016f);
        s.SoftStroke(rim, new Color(1f, 1f, 1f, 0.55f), 0.05f, 0.02f);
        using var glint = Shapes.Ellipse(new Vector2(-0.28f, 0.34f), 0.16f, 0.05f, 40f);
        s.Soft(glint, new Color(1f, 1f, 1f, 0.6f), 0.03f);
        return Painted.Still(s, ArtPaths.ShieldCircle);
    }

    public static Painted ShieldPoint()
    {
        using var s = new Sketch(0.4f, 0.4f);
        using var halo = Shapes.Circle(0, 0, 0.13f);
        // White throughout, with alpha alone shaping the glow, so a tint colours the whole picture
        // evenly.
        s.Soft(halo, new Color(1f, 1f, 1f, 0.55f), 0.05f);
        using var arc = Shapes.Ellipse(0, 0.02f, 0.15f, 0.05f);
        s.SoftStroke(arc, new Color(1f, 1f, 1f, 0.8f), 0.018f, 0.008f);
        using var core = Shapes.Circle(0, 0, 0.045f);
        s.Soft(core, new Color(1f, 1f, 1f), 0.015f);
        return Painted.Still(s, ArtPaths.ShieldPoint);
    }

    public static Painted ShieldStar()
    {
        using var s = new Sketch(0.46f, 0.46f);
        using var glow = Shapes.Circle(0, 0, 0.1f);
        s.Soft(glow, new Color(1f, 1f, 1f, 0.6f), 0.05f);
        using var star = Shapes.Star(Vector2.Zero, 4, 0.2f, 0.035f);
        s.Soft(star, new Color(1f, 1f, 1f, 0.95f), 0.006f);
        // Half the length of the main star and turned 45 degrees, so its four rays fall in the
        // gaps between the long ones.
        using var small = Shapes.Star(Vector2.Zero, 4, 0.1f, 0.025f, 45f);
        s.Soft(small, new Color(1f, 1f, 1f, 0.7f), 0.006f);
        return Painted.Still(s, ArtPaths.ShieldStar);
    }
}
