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

    private static float Area(ReadOnlySpan<Vector2> p, ReadOnlySpan<int> tris)
    {
        var a = 0f;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var (x, y, z) = (p[tris[i]], p[tris[i + 1]], p[tris[i + 2]]);
            var cross = (y.X - x.X) * (z.Y - x.Y) - (y.Y - x.Y) * (z.X - x.X);
            Assert.True(cross > -1e-6f, "a triangle faces the wrong way");
            a += cross * 0.5f;
        }
        return a;
    }

    private static float PolygonArea(ReadOnlySpan<Vector2> p)
    {
        var a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    [Fact]
    public void The_curve_passes_through_the_control_points_and_the_fill_covers_exactly_the_concave_outline()
    {
        var (f, s) = Make();
        using var _ = f;
        var outline = s.Outline;
        Assert.Equal(Blob.Length * s.SegmentsPerSpan, outline.Length);
        foreach (var p in Blob) Assert.Contains(outline.ToArray(), q => Vector2.Distance(p, q) < 1e-5f);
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
        var texel = new Vector2(40f / 64f, -40f / 32f); // uv per local unit

        void AssertPinned(Vector2 objectPosition)
        {
            var v = f.World.Vertices;
            Assert.True(v.Length >= s.Outline.Length);
            for (var i = 0; i < s.Outline.Length; i++)
            {
                var local = v[i].Position - objectPosition;
                Assert.True(Vector2.Distance(local * texel, v[i].Uv) < 1e-4f, $"vertex {i}: uv {v[i].Uv} for local {local}");
            }
        }

        f.Engine.RunFrames(1);
        AssertPinned(new Vector2(0.5f, -1));
        var uvAtFixedPoint = FindUv(f.World, new Vector2(1.5f, -1)); // control point 0, which never moves

        // Wobble every other control point: the shape changes, the picture under it does not.
        for (var frame = 0; frame < 5; frame++)
        {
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
        Assert.Equal(2, batches.Length);
        Assert.NotNull(batches[0].Texture);
        Assert.Null(batches[1].Texture);

        s.SetControlPoints(new Vector2[] { new(-1, -1), new(1, 1), new(1, -1), new(-1, 1) }); // a bow tie
        f.Engine.RunFrames(1);
        Assert.True(s.FillTriangles.Length > 0);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
}
