/*
 * Checks the camera's conversions between world, viewport, screen and canvas points, and the
 * choice of the main camera. The theory sends each table row out from the world and back again
 * under a headless fixture. A second test swaps in a stub backend with a smaller picture, to show
 * that screen points scale with it while canvas points stay put. All positions are compared by
 * distance through one tolerance helper.
 */
using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The view is 6 units wide in a 9:16 picture, so H is about 10.667 and the edges lie 3 and H /
    /// 2 from the camera.
    /// </summary>
    private const float H = 6f * 16f / 9f; // view height

    /// <summary>
    /// Fourth row: 1.5 / 6 + 0.5 = 0.75 across and -0.25 + 0.5 = 0.25 up. Canvas y runs downwards,
    /// so it is (1 - 0.25) * 1920 = 1440.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float> Points => new()
    {
        // camera x, y | world x, y | viewport x, y | canvas x, y
        { 0, 0, 0, 0, 0.5f, 0.5f, 540, 960 },
        { 0, 0, 3, H / 2, 1, 1, 1080, 0 },
        { 0, 0, -3, -H / 2, 0, 0, 0, 1920 },
        { 0, 0, 1.5f, -H / 4, 0.75f, 0.25f, 810, 1440 },
        { 2, -1, 2, -1, 0.5f, 0.5f, 540, 960 },
        { 2, -1, 5, -1 + H / 2, 1, 1, 1080, 0 },
        { -4, 10, -7, 10, 0, 0.5f, 0, 960 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_viewport_screen_and_canvas_points_agree_both_ways(float cx, float cy, float wx, float wy, float vx, float vy, float canvasX, float canvasY)
    {
        using var f = new RenderFixture(new Vector3(cx, cy, -10));
        var cam = f.Camera;
        var world = new Vector3(wx, wy, 0);

        var viewport = cam.WorldToViewportPoint(world);
        Near(new Vector2(vx, vy), viewport.XY());
        Assert.Equal(10f, viewport.Z, 4); // distance in front of the camera
        Near(world.XY(), cam.ViewportToWorldPoint(new Vector3(vx, vy, 10)).XY());
        Assert.Equal(0f, cam.ViewportToWorldPoint(new Vector3(vx, vy, 10)).Z, 4);

        // Headless pictures are the reference size, origin at the bottom left.
        var screen = cam.WorldToScreenPoint(world);
        Near(new Vector2(vx * 1080, vy * 1920), screen.XY(), 0.05f);
        Near(world.XY(), cam.ScreenToWorldPoint(screen).XY());

        Near(new Vector2(canvasX, canvasY), cam.WorldToCanvasPoint(world), 0.05f);
        // The second argument is the z the returned point gets; x and y must not shift with it.
        var back = cam.CanvasToWorldPoint(new Vector2(canvasX, canvasY), 2f);
        Near(world.XY(), back.XY());
        Assert.Equal(2f, back.Z);
    }

    /// <summary>
    /// Half the reference size with the same 9:16 shape, so the world view stays 6 by H and only
    /// the pixel scale changes.
    /// </summary>
    private sealed class WindowLike : IBackend, IScreenBackend
    {
        public int PictureWidth => 540;
        public int PictureHeight => 960;
        public bool IsHeadless => false;
        public bool CloseRequested => false;
        public double BeginFrame() => 1.0 / 60;
        public void PollInput(InputState input, double gameTime) { }
        public void Present(Engine engine) { }
        public void Dispose() { }
    }

    [Fact]
    public void Screen_points_follow_the_picture_size_the_backend_reports()
    {
        using var harness = new TestEngine(new EngineOptions { Backend = new WindowLike(), Seed = 1 });
        var engine = harness.Engine;
        var go = new GameObject(engine, "Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var cam = go.AddComponent<Camera>();
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Near(new Vector2(540, 960), cam.WorldToScreenPoint(new Vector3(3, H / 2, 0)).XY(), 0.05f);
        // A quarter of the way in from the left and bottom: 0.25 * 540 = 135 and 0.25 * 960 = 240.
        Near(new Vector2(135, 240), cam.WorldToScreenPoint(new Vector3(-1.5f, -H / 4, 0)).XY(), 0.05f);
        // The canvas does not depend on the picture.
        Near(new Vector2(1080, 0), cam.WorldToCanvasPoint(new Vector3(3, H / 2, 0)), 0.05f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_by_creation()
    {
        using var f = new RenderFixture();
        var second = new GameObject(f.Engine, "Second").AddComponent<Camera>();
        Assert.Same(f.Camera, Camera.Main);
        // No frame runs between switching a camera and reading Main, so the change must show at
        // once.
        f.Camera.Enabled = false;
        Assert.Same(second, Camera.Main);
        f.Camera.Enabled = true;
        Assert.Same(f.Camera, Camera.Main);
        GameObject.Destroy(f.Camera.GameObject);
        GameObject.Destroy(second.GameObject);
        f.Engine.RunFrames(1);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// The limit is inclusive. Pixel checks pass 0.05 because rounding error grows with values up
    /// to 1920.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
