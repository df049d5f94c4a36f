using System.Numerics;
using Odonata.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Odonata.Bench;

/// <summary>
/// The baseline a frame is measured against: plain Raylib-cs in the same window drawing the
/// triangles of one captured game frame (same places, same texture coordinates) from a single
/// atlas with raylib's own shader - what any program showing that picture must at least pay.
/// </summary>
internal sealed class RawDraw : IDisposable
{
    private readonly Texture2D _atlas;
    private readonly List<(LayerView View, DrawVertex[] Vertices)> _layers = [];

    public RawDraw()
    {
        var image = RL.GenImageChecked(2048, 2048, 64, 64, Color.White, Color.LightGray);
        _atlas = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
    }

    public int TriangleCount { get; private set; }

    /// <summary>Keeps the triangles of <paramref name="list"/>'s layers, in draw order.</summary>
    public void Capture(DrawList list)
    {
        _layers.Clear();
        TriangleCount = 0;
        foreach (var layer in new[] { list.World, list.Screen })
        {
            var vertices = layer.Vertices;
            var indices = layer.Indices;
            var copy = new DrawVertex[indices.Length];
            for (var i = 0; i < indices.Length; i++) copy[i] = vertices[indices[i]];
            _layers.Add((layer.View, copy));
            TriangleCount += copy.Length / 3;
        }
    }

    public void DrawFrame(Letterbox box, int renderHeight)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(box.X, renderHeight - box.Y - box.Height, box.Width, box.Height);
        foreach (var (view, vertices) in _layers)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(view.Left, view.Right, view.Bottom, view.Top, -10, 10);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetTexture(_atlas.Id);
            Rlgl.Begin(DrawMode.Triangles);
            foreach (ref readonly var v in vertices.AsSpan())
            {
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        RL.EndDrawing();
    }

    /// <summary>
    /// Pixels the frame's triangles cover inside the picture, in screens of it: how much a
    /// fill-bound GPU must paint. What lies outside the picture is clipped before any pixel is
    /// painted, so it is not counted.
    /// </summary>
    public static double FillScreens(DrawList list)
    {
        double area = 0;
        foreach (var layer in new[] { list.World, list.Screen }) area += FillScreens(layer);
        return area;
    }

    /// <summary>The same for one layer, or for the indices of one of its batches.</summary>
    public static double FillScreens(DrawLayer layer, int? first = null, int count = 0)
    {
        double area = 0;
        Span<Vector2> a = stackalloc Vector2[9];
        Span<Vector2> b = stackalloc Vector2[9];
        {
            var view = layer.View;
            var xMin = Math.Min(view.Left, view.Right);
            var xMax = Math.Max(view.Left, view.Right);
            var yMin = Math.Min(view.Bottom, view.Top);
            var yMax = Math.Max(view.Bottom, view.Top);
            var screen = (double)(xMax - xMin) * (yMax - yMin);
            var vertices = layer.Vertices;
            var indices = layer.Indices;
            for (var i = first ?? 0; i + 2 < (first is null ? indices.Length : first.Value + count); i += 3)
            {
                a[0] = vertices[indices[i]].Position;
                a[1] = vertices[indices[i + 1]].Position;
                a[2] = vertices[indices[i + 2]].Position;
                var n = 3;
                n = Clip(a, n, b, 0, xMin, false);
                n = Clip(b, n, a, 0, xMax, true);
                n = Clip(a, n, b, 1, yMin, false);
                n = Clip(b, n, a, 1, yMax, true);
                area += Math.Abs(Area(a[..n])) / screen;
            }
        }
        return area;
    }

    /// <summary>One edge of Sutherland-Hodgman: keeps the part of the polygon on the inner side of x or y = <paramref name="edge"/>.</summary>
    private static int Clip(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, int axis, float edge, bool keepBelow)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            var pv = axis == 0 ? p.X : p.Y;
            var qv = axis == 0 ? q.X : q.Y;
            var pIn = keepBelow ? pv <= edge : pv >= edge;
            var qIn = keepBelow ? qv <= edge : qv >= edge;
            if (pIn) to[m++] = p;
            if (pIn != qIn) to[m++] = Vector2.Lerp(p, q, (edge - pv) / (qv - pv));
        }
        return m;
    }

    private static double Area(ReadOnlySpan<Vector2> p)
    {
        double s = 0;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) s += (double)p[j].X * p[i].Y - (double)p[i].X * p[j].Y;
        return s * 0.5;
    }

    public void Dispose() => RL.UnloadTexture(_atlas);
}
