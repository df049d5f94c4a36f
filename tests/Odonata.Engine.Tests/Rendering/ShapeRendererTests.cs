/*
 * Checks the shape renderer from its control points, through the curved outline and its triangles,
 * to the vertices and batches in the world layer. Make gives the common concave shape; tests
 * change it, run a frame and read the layer again, as the vertices are written when a frame is
 * drawn. The helpers measure area, look up a vertex by place, or compare a whole drawn outline
 * with the shape's current state. They rely on the outline's vertices lying in the layer in
 * outline order.
 */
using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class ShapeRendererTests
{
    // A concave outline: a blob with a dent in its top.
    private static readonly Vector2[] Blob =
    {
        new(1, 0), new(0.7f, 0.9f), new(0, 0.3f), new(-0.7f, 0.9f), new(-1, 0), new(-0.6f, -0.8f), new(0.6f, -0.8f),
    };

    /// <summary>
    /// The caller gets the fixture as well, because it has to dispose it and run its frames. The
    /// object stands off the origin, so local and world positions cannot be mistaken for each
    /// other.
    /// </summary>
    private static (RenderFixture F, ShapeRenderer Shape) Make()
    {
        var f = new RenderFixture();
        var go = new GameObject(f.Engine, "Shape");
        go.Transform.Position = new Vector3(0.5f, -1, 0);
        var s = go.AddComponent<ShapeRenderer>();
        s.SetControlPoints(Blob);
        s.FillTexture = new Texture(64, 32) { Wrap = TextureWrap.Repeat };
        s.FillDensity = 40;
        return (f, s);
    }

    /// <summary>
    /// Sums the signed areas of the triangles, failing on one that runs clockwise. Without that
    /// check, a flipped triangle could cancel an overlap and the total would still look right.
    /// </summary>
    private static float Area(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> tris)
    {
        var a = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (x, y, z) = (p[tris[i]], p[tris[i + 1]], p[tris[i + 2]]);
            var cross = (y.X - x.X) * (z.Y - x.Y) - (y.Y - x.Y) * (z.X - x.X);
            // The small margin lets through a triangle that has shrunk to a line and whose cross
            // product rounds to just below zero.
            Assert.True(cross > -1e-6f, "a triangle faces the wrong way");
            a += cross * 0.5f;
        }
        return a;
    }

    private static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        // The shoelace sum. j trails i and starts at the last point, so the closing edge is
        // counted; the result is positive for a counter-clockwise outline.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    [Fact]
    public void The_curve_passes_through_the_control_points_and_the_fill_covers_exactly_the_concave_outline()
    {
        var (f, s) = Make();
        using var _ = f;
        var outline = s.Outline;
        // The outline is closed: seven control points give seven spans, the last one leading back
        // to the first point.
        Assert.Equal(Blob.Length * s.SegmentsPerSpan, outline.Length);
        foreach (var p in Blob) Assert.Contains(outline.ToArray(), q => Vector2.Distance(p, q) < 1e-5f);
        // A simple polygon of n points splits into n - 2 triangles, with three indices each.
        Assert.Equal((outline.Length - 2) * 3, s.FillTriangles.Length);
        // Triangles that tile the outline with no overlap add up to its area, all facing one way.
        Assert.Equal(PolygonArea(outline), Area(outline, s.FillTriangles), 4);
        Assert.True(PolygonArea(outline) > 0);
    }

    [Fact]
    public void Fill_texture_is_pinned_to_the_object_while_control_points_move_and_travels_with_it()
    {
        var (f, s) = Make();
        using var _ = f;
        // At 40 texels a unit on a 64 by 32 texture, one unit is 0.625 of its width and 1.25 of
        // its height. V is negative because it runs down while Y runs up.
        var texel = new Vector2(40f / 64f, -40f / 32f); // uv per local unit

        void AssertPinned(Vector2 objectPosition)
        {
            var v = f.World.Vertices;
            Assert.True(v.Length >= s.Outline.Length);
            for (var i = 0; i < s.Outline.Length; i++)
            {
                // Taking away the position is enough to get back to local space, as this object is
                // neither turned nor scaled.
                var local = v[i].Position - objectPosition;
                Assert.True(Vector2.Distance(local * texel, v[i].Uv) < 1e-4f, $"vertex {i}: uv {v[i].Uv} for local {local}");
            }
        }

        f.Engine.RunFrames(1);
        AssertPinned(new Vector2(0.5f, -1));
        // Point 0 is (1, 0) locally, which the object at (0.5, -1) puts at (1.5, -1).
        var uvAtFixedPoint = FindUv(f.World, new Vector2(1.5f, -1)); // control point 0, which never moves

        // Wobble every other control point: the shape changes, the picture under it does not.
        for (var frame = 0; frame < 5; frame++)
        {
            // Starts at 1 to leave point 0 alone as the reference. The others are scaled from Blob
            // itself, by 0.9 to 1.1, so the wobble does not build up over the frames.
            for (var i = 1; i < Blob.Length; i++) s.SetControlPoint(i, Blob[i] * (1f + 0.1f * MathF.Sin(frame + i)));
            f.Engine.RunFrames(1);
            AssertPinned(new Vector2(0.5f, -1));
            Near(uvAtFixedPoint, FindUv(f.World, new Vector2(1.5f, -1)));
        }

        // Move the object: the same local point keeps its texture coordinates at its new place.
        s.Transform.Position = new Vector3(2.5f, 0, 0);
        f.Engine.RunFrames(1);
        AssertPinned(new Vector2(2.5f, 0));
        Near(uvAtFixedPoint, FindUv(f.World, new Vector2(3.5f, 0)));
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Returns the first vertex within the tolerance and fails the test if there is none, so a lost
    /// reference point is not taken for a zero uv.
    /// </summary>
    private static Vector2 FindUv(DrawLayer layer, Vector2 world)
    {
        foreach (var v in layer.Vertices)
            if (Vector2.Distance(v.Position, world) < 1e-4f) return v.Uv;
        throw new Xunit.Sdk.XunitException($"no vertex at {world}");
    }

    [Fact]
    public void An_edge_adds_a_second_batch_and_a_crossing_outline_still_draws_without_hanging()
    {
        var (f, s) = Make();
        using var _ = f;
        s.EdgeWidth = 0.05f;
        s.EdgeColor = Color.White;
        f.Engine.RunFrames(1);
        var batches = f.World.Batches;
        // The fill comes first with its texture, then the edge, which has a plain colour and so no
        // texture.
        Assert.Equal(2, batches.Length);
        Assert.NotNull(batches[0].Texture);
        Assert.Null(batches[1].Texture);

        s.SetControlPoints(new Vector2[] { new(-1, -1), new(1, 1), new(1, -1), new(-1, 1) }); // a bow tie
        f.Engine.RunFrames(1);
        // A crossing outline has no proper triangulation, so the test asks only for some triangles
        // and no exception, not for an exact count or area.
        Assert.True(s.FillTriangles.Length > 0);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
    // Every vertex the shape drew, against the outline as it stands: where the transform puts it
    // (to the bit, as a projection of the whole matrix gives it: what is kept between frames must
    // not move a pixel), and the fill coordinates the shape gives that local point.
    private static void AssertDrawnAsItStands(DrawLayer layer, ShapeRenderer s, int first, string what)
    {
        var outline = s.Outline;
        var m = s.Transform.LocalToWorld;
        var v = layer.Vertices;
        Assert.True(v.Length >= first + outline.Length, $"{what}: {v.Length} vertices");
        for (var i = 0; i < outline.Length; i++)
        {
            // Compared with == on purpose, unlike the uv below, which has a tolerance.
            var world = Affine2D.Project(m, outline[i]);
            Assert.True(world == v[first + i].Position, $"{what}: vertex {i} at {v[first + i].Position}, not {world}");
            Assert.True(Vector2.Distance(s.FillUvAt(outline[i]), v[first + i].Uv) < 1e-6f, $"{what}: vertex {i} uv {v[first + i].Uv}");
            Assert.True(s.Bounds.Contains(v[first + i].Position), $"{what}: vertex {i} outside the bounds");
        }
    }

    [Fact]
    public void What_is_drawn_follows_every_change_that_moves_reshapes_or_slides_the_fill()
    {
        var (f, s) = Make();
        using var _ = f;
        var parent = new GameObject(f.Engine, "Parent");
        // The parent is still at the origin, so this moves nothing yet; it lets later steps change
        // the world matrix without touching the object's own transform.
        s.Transform.SetParent(parent.Transform);
        var other = new Texture(32, 32) { Wrap = TextureWrap.Repeat };
        // The steps build on one another in this order, so each is checked on top of the earlier
        // moves, turns and scales. The two that do nothing check that a frame without changes
        // draws the same, before and after the rest.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("the object moves", () => s.Transform.Position += new Vector3(0.3f, -0.2f, 0)),
            ("the parent moves", () => parent.Transform.Position += new Vector3(-0.4f, 0.1f, 0)),
            ("the parent turns", () => parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)),
            ("the object grows", () => s.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1)),
            ("a control point moves", () => s.SetControlPoint(2, new Vector2(0, 0.5f))),
            ("the fill slides", () => s.FillOffset += new Vector2(0, 0.37f)),
            ("the fill is denser", () => s.FillDensity = 55),
            ("the fill changes texture", () => s.FillTexture = other),
            ("the outline is replaced", () => s.SetControlPoints(Blob.Select(p => p * 0.5f).ToArray())),
            ("nothing again", () => { }),
        };
        foreach (var (what, change) in changes)
        {
            // One change, then one frame: a change that fails to refresh what is drawn shows up
            // under its own name instead of being hidden by the next.
            change();
            f.Engine.RunFrames(1);
            AssertDrawnAsItStands(f.World, s, 0, what);
        }
        f.Test.AssertNoExceptions();
    }

    [Fact]
    public void A_scrolled_fill_draws_what_an_object_moved_down_with_its_outline_lifted_back_drew()
    {
        using var f = new RenderFixture();
        var texture = new Texture(64, 32) { Wrap = TextureWrap.Repeat };
        Vector2[] corners = [new(-3.3f, -5.7f), new(3.3f, -5.7f), new(3.3f, 5.7f), new(-3.3f, 5.7f)];
        // Both strips share the corners, texture and density, so only the way they are scrolled
        // differs. The order puts the first strip's vertices ahead of the second's.
        ShapeRenderer Strip(string name, int order)
        {
            var s = new GameObject(f.Engine, name).AddComponent<ShapeRenderer>();
            s.SetControlPoints(corners);
            s.FillTexture = texture;
            s.FillDensity = 170;
            s.SortingOrder = order;
            return s;
        }
        var scrolled = Strip("Scrolled", 0);
        var rebuilt = Strip("Rebuilt", 1);
        foreach (var offset in new[] { 0f, 0.004f, 0.5f, 3.25f, 11.7f })
        {
            scrolled.FillOffset = new Vector2(0, offset);
            // Down by the offset and the corners up by it cancel out in the world, but the local
            // points are higher by the offset, which slides the fill: 0.5 units at 170 texels a
            // unit is 85 texels.
            rebuilt.Transform.Position = new Vector3(0, -offset, 0);
            rebuilt.SetControlPoints(corners.Select(c => c + new Vector2(0, offset)).ToArray());
            f.Engine.RunFrames(1);
            var n = scrolled.Outline.Length;
            Assert.Equal(n, rebuilt.Outline.Length);
            Assert.Equal(scrolled.FillTriangles.ToArray(), rebuilt.FillTriangles.ToArray());
            var v = f.World.Vertices;
            // Neither strip has an edge, so the layer holds just two outlines of n vertices, and
            // vertex i of one pairs with n + i of the other.
            Assert.Equal(2 * n, v.Length);
            for (var i = 0; i < n; i++)
            {
                // A tolerance is needed here, as adding the offset to the corners and taking it
                // off again through the transform rounds differently from leaving them in place.
                Assert.True(Vector2.Distance(v[i].Position, v[n + i].Position) < 1e-4f, $"offset {offset}: vertex {i} at {v[i].Position}, not {v[n + i].Position}");
                Assert.True(Vector2.Distance(v[i].Uv, v[n + i].Uv) < 1e-4f, $"offset {offset}: vertex {i} uv {v[i].Uv}, not {v[n + i].Uv}");
            }
        }
        f.Test.AssertNoExceptions();
    }
}
