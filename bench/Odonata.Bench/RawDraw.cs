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

    /// <summary>Pixels the frame's triangles cover, in screens of the picture: how much a fill-bound GPU must paint.</summary>
    public static double FillScreens(DrawList list)
    {
        double area = 0;
        foreach (var layer in new[] { list.World, list.Screen })
        {
            var view = layer.View;
            // Layer units to picture fractions on each axis; the picture's own size cancels out.
            var sx = 1.0 / Math.Abs(view.Right - view.Left);
            var sy = 1.0 / Math.Abs(view.Top - view.Bottom);
            var vertices = layer.Vertices;
            var indices = layer.Indices;
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                var a = vertices[indices[i]].Position;
                var b = vertices[indices[i + 1]].Position;
                var c = vertices[indices[i + 2]].Position;
                var cross = (double)(b.X - a.X) * (c.Y - a.Y) - (double)(c.X - a.X) * (b.Y - a.Y);
                area += Math.Abs(cross) * 0.5 * sx * sy;
            }
        }
        return area;
    }

    public void Dispose() => RL.UnloadTexture(_atlas);
}
