/*
 * Checks that work done only for the picture leaves the rest of the engine as it was. One test
 * compares object ids from two fresh engines, with and without extra objects made in a PictureOnly
 * scope; the other shifts the camera's picture and compares its views, pointer mapping and draw
 * list.
 */
using System.Numerics;
using Odonata.Engine.Rendering;
using Odonata.Testing;

namespace Odonata.Engine.Tests.Rendering;

/// <summary>Drawing that must not change a run: objects outside the id count, and a picture kick that leaves the view alone.</summary>
public sealed class PictureOnlyTests
{
    [Fact]
    public void Picture_only_objects_leave_every_other_id_as_it_would_have_been()
    {
        static long[] Ids(bool extra)
        {
            using var t = new TestEngine();
            var e = t.Engine;
            var a = new GameObject(e, "A");
            if (extra)
            {
                // Lasts to the end of the if block, so B and C are made outside the scope and take
                // counted ids again.
                using var drawing = e.PictureOnly();
                new GameObject(e, "Glow", a.Transform);
                // Ending the inner scope must not end the outer one; Glow2, made after it, would
                // otherwise use up an id and shift B and C.
                using (e.PictureOnly()) new GameObject(e, "Nested");
                new GameObject(e, "Glow2");
            }
            var b = new GameObject(e, "B");
            var c = new GameObject(e, "C", b.Transform);
            return [a.InstanceId, b.InstanceId, c.InstanceId];
        }
        Assert.Equal(Ids(false), Ids(true));
    }

    [Fact]
    public void A_picture_offset_moves_what_is_drawn_not_what_is_seen()
    {
        using var t = new TestEngine();
        var cam = new GameObject(t.Engine, "Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1f, 2f, -10f);
        var view = cam.View;
        cam.PictureOffset = new Vector2(0.25f, -0.5f);
        Assert.Equal(view, cam.View);
        Assert.Equal(view.Center + new Vector2(0.25f, -0.5f), cam.PictureView.Center);
        // A pointer still points where the camera is.
        Assert.Equal(new Vector3(1f - 3f, 2f + Camera.DefaultViewHeight / 2f, 0f), cam.CanvasToWorldPoint(Vector2.Zero));
        t.RunFrames(1);
        // The draw list takes the shifted view, while View and the pointer keep to the camera
        // itself.
        Assert.Equal(cam.PictureView.XMin, t.Engine.GetSystem<RenderSystem>().DrawList.World.View.Left, 4);
        t.AssertNoExceptions();
    }
}
