/*
 * Checks the hero's projectiles: the fading primary bullet, lobbed catapult shells and their
 * pieces, straight and weaving rockets, the harmless-to-itself cargo box, and the wear of the
 * shield. Most tests spawn a template, give it its settings and a vector, and let a helper step it
 * frame by frame until it is destroyed. The helper reports the state before each frame, so a
 * test's last values are those from just before removal. Rockets fly against the vector they are
 * given.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Hero;
using Odonata.Game.Objectives;

namespace Odonata.Game.Tests.Hero;

public sealed class ProjectileTests
{
    private static GameObject Spawn(HeroRig rig, string template, Vector2 at) =>
        GameObject.Instantiate(Templates.Load(template)!, new Vector3(at, 0f), Quaternion.Identity);

    /// <summary>Runs frame by frame while <paramref name="obj"/> lives, handing each frame's state to <paramref name="watch"/>.</summary>
    private static void Follow(HeroRig rig, GameObject obj, Action<Transform> watch, double most = 10)
    {
        // The limit is in game time and only ends a flight that never finishes, which the final
        // assertion then reports with the object's position.
        var end = rig.Engine.Clock.GameTime + most;
        while (!obj.IsDestroyed && rig.Engine.Clock.GameTime < end)
        {
            // Read before the frame runs, since the object may be destroyed during it.
            watch(obj.Transform);
            rig.Frames(1);
        }
        Assert.True(obj.IsDestroyed, $"{obj.Name} still flying at {obj.Transform.Position}");
    }

    [Fact]
    public void A_primary_bullet_fades_over_its_last_two_units()
    {
        using var rig = new HeroRig();
        var bullet = Spawn(rig, "Bullets/BuletSimple", new Vector2(2f, -3f));
        Assert.Equal("bullet", bullet.Tag);
        var sprite = bullet.GetComponent<SpriteRenderer>()!;
        var lastY = 0f;
        Follow(rig, bullet, t =>
        {
            var y = t.Position.Y;
            var a = sprite.Color.A;
            // Opaque up to -0.5; after that the alpha the last fade step gave, a step behind at most.
            if (y <= -0.5f) Assert.Equal(1f, a);
            else Assert.InRange(a, (1.5f - y) * 0.5f - 1e-4f, (1.5f - y + 0.1f) * 0.5f + 1e-4f);
            lastY = y;
        });
        // The bullet goes where its alpha runs out, at about 1.5.
        Assert.InRange(lastY, 1.4f, 1.6f);
    }

    [Fact]
    public void A_catapult_shell_climbs_to_three_times_its_size_and_lands_five_units_up()
    {
        using var rig = new HeroRig();
        var shell = Spawn(rig, "Bullets/CatBullet", new Vector2(1f, -3f));
        var rocket = shell.GetComponent<HeroRocket>()!;
        rocket.SetRocket(5, 4, true, 10, -1, false);
        // Pointing down sends the shell up, from -3 to its landing at 2.
        rocket.SetVector(new Vector3(0f, -1f, 0f));
        var shadow = shell.Transform.GetChild(0);
        var biggest = 0f;
        var last = Vector3.Zero;
        var scale = 0f;
        var shadowAtTop = Vector3.Zero;
        Follow(rig, shell, t =>
        {
            last = t.Position;
            scale = t.LocalScale.X;
            // The size peaks at the top of the arc, so the shadow's offset is kept from the frame
            // with the largest scale.
            if (scale > biggest)
            {
                biggest = scale;
                shadowAtTop = shadow.LocalPosition;
            }
        });
        Assert.Equal(2f, last.Y, 1);
        Assert.Equal(1f, last.X, 4);
        Assert.InRange(biggest, 2.95f, 3f);
        // On landing the shell has come down to about half size, well below its peak of 3.
        Assert.InRange(scale, 0.45f, 0.6f);
        // Halfway the shadow is farthest out.
        Assert.Equal(0.3f, shadowAtTop.X, 2);
        Assert.Equal(-0.11f, shadowAtTop.Y, 2);
        // The shell must leave its explosion behind when it goes.
        Assert.Contains(rig.Engine.ActiveScene.AllObjects(), o => o.Name == "Exp/ExpRocketBig" && !o.IsDestroyed);
    }

    [Fact]
    public void A_piece_flies_three_times_the_length_of_its_direction()
    {
        using var rig = new HeroRig();
        var piece = Spawn(rig, "Bullets/CatBulletSmall", new Vector2(0f, 0f));
        var rocket = piece.GetComponent<HeroRocket>()!;
        rocket._Speed = 5f;
        rocket._Demage = 10;
        // This vector is 0.224 long, so the piece should cover 3 x 0.224 = 0.67 units.
        rocket.SetVector(new Vector3(0.2f, 0.1f, 0f));
        var start = rig.Engine.Clock.GameTime;
        var last = Vector3.Zero;
        Follow(rig, piece, t => last = t.Position);
        var seconds = rig.Engine.Clock.GameTime - start;
        // The piece starts at the origin, so the length of its last position is the distance
        // flown.
        var flown = last.Length();
        // It comes down once within 0.1 of its mark: short of 3 x |direction| by less than that.
        Assert.InRange(flown, 0.67f - 0.1f, 0.67f + 0.01f);
        // The vector's length scales the speed too: 5 x 0.224 is about 1.12 units a second.
        Assert.InRange(flown / seconds, 1.0, 1.2);
        // It flies against its direction: down and to the left.
        Assert.True(last.X < 0f && last.Y < 0f);
        Assert.Equal(RocketType.CatapultSmall, rocket._RType);
        Assert.Equal(1.5f, rocket._PiceSize);
    }

    [Fact]
    public void A_splitting_shell_bursts_into_ten_lobbed_pieces()
    {
        using var rig = new HeroRig();
        var shell = Spawn(rig, "Bullets/CatBullet", new Vector2(0f, -2f));
        var rocket = shell.GetComponent<HeroRocket>()!;
        rocket.SetRocket(5, 6, true, 10, -1, true);
        rocket.SetVector(new Vector3(0f, -1f, 0f));
        rig.Frames(2);
        // Reached by two enemies at once: one split all the same.
        rocket.Explode();
        rocket.Explode();
        // The split does not show at once; after 0.12 s the shell is gone and its pieces are out.
        rig.RunFor(0.12);
        Assert.True(shell.IsDestroyed);
        var pieces = rig.All<HeroRocket>();
        Assert.Equal(10, pieces.Count);
        Assert.All(pieces, p =>
        {
            Assert.Equal(RocketType.CatapultSmall, p._RType);
            Assert.Equal(10, p._Demage);
            Assert.Equal(5f, p._Speed);
            Assert.False(p._Parable);
            // Pieces have splitting switched off, so the burst ends with these ten.
            Assert.False(p._Pice);
            Assert.InRange(p._Vector.X, -1f, 1f);
            Assert.InRange(p._Vector.Y, -1f, 1f);
        });
        // The directions must be spread out; ten copies of one vector would pass the range checks
        // above.
        Assert.True(pieces.Select(p => p._Vector).Distinct().Count() > 5);
        // Distance and speed both grow with the vector's length, so a piece flies about 3 / 5 =
        // 0.6 s whatever its direction. Two seconds see them all down.
        rig.RunFor(2);
        Assert.Empty(rig.All<HeroRocket>());
        rig.AssertClean();
    }

    /// <summary>
    /// A vector pointing up sends the shot down to the floor at -7, and one pointing down sends it
    /// up past the view's top edge plus the margin.
    /// </summary>
    [Theory]
    [InlineData(1f, -7f)]
    [InlineData(-1f, 5.333f + HeroRocket.TopMargin)]
    public void Straight_shots_are_removed_below_the_floor_and_above_the_view(float vy, float goneAt)
    {
        using var rig = new HeroRig();
        var shot = Spawn(rig, "Bullets/HeroRocket", new Vector2(1f, 0f));
        var rocket = shot.GetComponent<HeroRocket>()!;
        rocket.SetRocket(20, 8, false, 15, 1, false);
        rocket.SetVector(new Vector3(0f, vy, 0f));
        var last = 0f;
        Follow(rig, shot, t => last = t.Position.Y);
        // The last reading comes from before the frame that removed the shot, hence the tolerance.
        Assert.InRange(MathF.Abs(last - goneAt), 0f, 0.2f);
    }

    [Fact]
    public void The_two_shots_of_a_double_weapon_weave_in_mirror_image()
    {
        using var rig = new HeroRig();
        var left = Spawn(rig, "Bullets/HeroBullet", new Vector2(0.5f, -3f)).GetComponent<HeroRocket>()!;
        var right = Spawn(rig, "Bullets/HeroBullet", new Vector2(0.5f, -3f)).GetComponent<HeroRocket>()!;
        left.SetRocket(3, 6, true, 10, -1, false);
        // Only the fifth argument differs, -1 against 1, and it picks the side the weave starts
        // toward.
        right.SetRocket(3, 6, true, 10, 1, false);
        left.SetVector(new Vector3(0f, -1f, 0f));
        right.SetVector(new Vector3(0f, -1f, 0f));
        var widest = 0f;
        for (var i = 0; i < 40; i++)
        {
            rig.Frames(1);
            var l = left.Transform.Position;
            var r = right.Transform.Position;
            Assert.Equal(l.Y, r.Y, 4);
            // Both start at x = 0.5, so in mirror image their positions always add up to 1.
            Assert.Equal(1f, l.X + r.X, 3);
            widest = MathF.Max(widest, MathF.Abs(r.X - l.X));
            // Turned along its path, nose first.
            Assert.True(Vector3.Dot(right.Transform.Up, Vector3.UnitY) < 0f);
        }
        // Two shots flying straight up together would pass the mirror check, so they must also
        // have parted by more than a unit.
        Assert.True(widest > 1f, $"widest {widest}");
    }

    [Fact]
    public void The_cargo_box_deals_five_and_never_bursts()
    {
        using var rig = new HeroRig();
        var box = new GameObject(rig.Engine, "Box");
        box.Transform.Position = new Vector3(1f, 1f, 0f);
        var rocket = box.AddComponent<HeroRocket>();
        // Only this flag is set, with no settings or vector, so the damage of 5 comes from being a
        // box.
        rocket._Box = true;
        rig.Frames(3);
        Assert.Equal(5, rocket.Demage());
        // Exploding twice, then waiting ten frames, shows that the box neither goes nor moves.
        rocket.Explode();
        rocket.Explode();
        rig.Frames(10);
        Assert.False(box.IsDestroyed);
        Assert.Equal(new Vector3(1f, 1f, 0f), box.Transform.Position);
    }

    /// <summary>
    /// A hit wears the shield by hit / 300: 30 takes 0.1, so 1 falls to 0.9. From 0.02 the same hit
    /// stops at 0 instead of going negative, and a hit of 0 leaves 0.5 alone.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 0.9f)]
    [InlineData(2, 30, 0f)]
    [InlineData(50, 0, 0.5f)]
    public void The_shield_wears_and_changes_colour(int stored, int hit, float left)
    {
        using var rig = new HeroRig(p =>
        {
            p.SetInt("HamletUse", 1);
            p.SetInt("HamletLives", stored);
        });
        var shield = rig.Shield;
        shield.HamletHit(hit);
        Assert.Equal(left, shield._Lives, 5);
        // From yellow at full strength toward red, in proportion; the bubble keeps its own opacity.
        var c = shield._CircleSprite!.Color;
        var yellow = Color.Yellow;
        var wear = 1f - left;
        Assert.Equal(1f, c.R, 4);
        // At 0.9 strength green is nine tenths of yellow's; at 0 it is gone and the bubble is pure
        // red.
        Assert.Equal(yellow.G * (1f - wear), c.G, 4);
        Assert.Equal(yellow.B * (1f - wear), c.B, 4);
        Assert.Equal(1f, c.A);
    }
}
