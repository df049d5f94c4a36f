/*
 * Checks the painted rank and honour pictures through the fixture's template store. The first
 * tests cover presence, painted area, size, shared instances and the empty icon template. The last
 * one compares neighbouring pictures: Pair calls Difference, which reduces both sprites with
 * Thumbnail to the same small grid and returns the share of cells that differ clearly. Thumbnail
 * places pixels by pivot and pixels per unit, so sprites of different pixel sizes can still be
 * compared cell by cell.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Tests.Art;
using Image = Odonata.Engine.UI.Image;

namespace Odonata.Game.Tests.Progression;

/// <summary>Every rank and honour path has its picture, and the pictures can be told apart at the size the game shows them.</summary>
public class HonoursArtTests
{
    public static IEnumerable<string> RankPaths => Enumerable.Range(1, 20).Select(r => "Rank/R" + r);

    /// <summary>
    /// Five tiers with two pictures each, plus three single paths, make 13 paths; the friendship
    /// medal is listed under both of its spellings.
    /// </summary>
    public static IEnumerable<string> HonourPaths =>
        Enumerable.Range(1, 5).SelectMany(t => new[] { "GPGS/M_" + t, "GPGS/In_" + t }).Concat(["GPGS/Fearless", "GPGS/FriendShip", "GPGS/Friendship"]);

    [Fact]
    public void Every_rank_and_honour_path_has_a_painted_picture_about_a_unit_across()
    {
        using var f = new HonoursFixture();
        foreach (var path in RankPaths.Concat(HonourPaths))
        {
            var sprite = f.Art(path);
            Assert.True(ArtAssert.OpaquePixels(sprite) > 20_000, $"{path} has almost nothing painted");
            Assert.InRange(ArtAssert.VisibleSize(sprite), 0.85f, 1.3f);
        }
        // Ranks run from 1 to 20, and these two checks pin both ends: a picture added just outside
        // that range fails here.
        Assert.False(f.Engine.Templates.Contains("Rank/R21"));
        Assert.False(f.Engine.Templates.Contains("Rank/R0"));
    }

    [Fact]
    public void Both_spellings_of_the_friendship_medal_are_one_picture()
    {
        using var f = new HonoursFixture();
        Assert.Same(f.Art("GPGS/FriendShip"), f.Art("GPGS/Friendship"));
    }

    [Fact]
    public void The_icon_template_is_an_interface_object_with_an_empty_image_to_fill()
    {
        using var f = new HonoursFixture();
        var template = f.Engine.Templates.Load("GPGS/GPGSIcon");
        Assert.NotNull(template);
        // Two instances are made from one template to show that each call yields its own object,
        // so filling one icon cannot fill another.
        var a = f.Engine.Instantiate(template, null, null, null);
        var b = f.Engine.Instantiate(template, null, null, null);
        Assert.NotSame(a, b);
        Assert.NotNull(a.GetComponent<RectTransform>());
        var image = a.GetComponent<Image>();
        Assert.NotNull(image);
        // The sprite must start out null because whoever makes the icon sets the picture
        // afterwards.
        Assert.Null(image.Sprite);
        Assert.True(image.PreserveAspect);
    }

    /// <summary>
    /// Share of a 64 × 64 view of each picture (1.3 units square round its pivot, about what a 200-unit
    /// HUD slot shows on a phone) whose colour differs by more than a sixth of full scale.
    /// </summary>
    private static float Difference(Sprite a, Sprite b)
    {
        var x = Thumbnail(a);
        var y = Thumbnail(b);
        var differing = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // Takes the largest of the three channel differences, not their sum, so a strong
            // change in one channel is enough. A cell that differs by 0.2 in red alone counts,
            // while one that differs by 0.1 in all three does not.
            var d = MathF.Max(MathF.Abs(x[i].X - y[i].X), MathF.Max(MathF.Abs(x[i].Y - y[i].Y), MathF.Abs(x[i].Z - y[i].Z)));
            if (d > 1f / 6f) differing++;
        }
        return differing / (float)x.Length;
    }

    private const int Side = 64;
    private const float Span = 1.3f;

    /// <summary>
    /// Averages the sprite's pixels into Side × Side cells, row by row from the top. The first
    /// three parts of each Vector4 add up colour and W counts the samples, so one division at the
    /// end gives the mean.
    /// </summary>
    private static Vector3[] Thumbnail(Sprite s)
    {
        var sum = new Vector4[Side * Side];
        var px = s.Texture.Pixels;
        // The sprite's pivot is measured from the bottom but pixel rows count from the top, hence
        // the flip: a pivot Y of 0.25 in a rectangle 400 high lies 300 rows down.
        var pivot = new Vector2(s.Pivot.X * s.Rect.Width, (1f - s.Pivot.Y) * s.Rect.Height);
        for (var y = 0; y < s.Rect.Height; y++)
            for (var x = 0; x < s.Rect.Width; x++)
            {
                // Adding 0.5 to x samples the middle of the pixel, and the final 0.5 puts the
                // pivot in the centre of the view. With a Span of 1.3, a point 0.65 units left of
                // the pivot gives u = 0.
                var u = (x + 0.5f - pivot.X) / s.PixelsPerUnit / Span + 0.5f;
                var v = (y + 0.5f - pivot.Y) / s.PixelsPerUnit / Span + 0.5f;
                // Pixels outside the view are dropped. The upper bound is exclusive because u or v
                // equal to 1 would index one cell past the row or the grid.
                if (u is < 0f or >= 1f || v is < 0f or >= 1f) continue;
                // Four bytes per pixel, with the rectangle's offset added because a sprite may
                // cover only part of its texture.
                var i = ((s.Rect.Y + y) * s.Texture.Width + s.Rect.X + x) * 4;
                var alpha = px[i + 3] / 255f;
                // Over the neutral grey of a panel.
                var c = new Vector3(px[i], px[i + 1], px[i + 2]) / 255f * alpha + new Vector3(0.3f) * (1f - alpha);
                sum[(int)(v * Side) * Side + (int)(u * Side)] += new Vector4(c, 1f);
            }
        // A cell that received no pixel takes the same grey as the backdrop, so area that neither
        // sprite covers counts as equal.
        return sum.Select(t => t.W > 0f ? new Vector3(t.X, t.Y, t.Z) / t.W : new Vector3(0.3f)).ToArray();
    }

    [Fact]
    public void Neighbouring_ranks_and_tiers_differ_clearly_at_hud_size()
    {
        using var f = new HonoursFixture();
        var report = new List<string>();
        // Each measured pair goes into the report before the assertion, so a failure also lists
        // the pairs that passed before it.
        void Pair(string a, string b, float least)
        {
            var d = Difference(f.Art(a), f.Art(b));
            report.Add($"{a} / {b}: {d:P1}");
            Assert.True(d >= least, $"{a} and {b} differ in only {d:P1} of a thumbnail (need {least:P0})\n{string.Join("\n", report)}");
        }
        for (var r = 1; r < 20; r++) Pair("Rank/R" + r, "Rank/R" + (r + 1), 0.04f);
        for (var t = 1; t < 5; t++)
        {
            Pair("GPGS/M_" + t, "GPGS/M_" + (t + 1), 0.04f);
            Pair("GPGS/In_" + t, "GPGS/In_" + (t + 1), 0.04f);
        }
        // The measure is not blind: a picture against itself differs nowhere.
        Assert.Equal(0f, Difference(f.Art("Rank/R7"), f.Art("Rank/R7")));
    }
}
