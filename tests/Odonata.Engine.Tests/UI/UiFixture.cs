using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Engine.Tests.UI;

/// <summary>A headless engine with a camera, a screen-space canvas and helpers to press the pointer and read the screen layer.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(RenderMode mode = RenderMode.ScreenSpace, Vector3? cameraPosition = null)
    {
        Log.ToStderr = false;
        Test = new TestEngine();
        var cam = new GameObject(Engine, "Camera");
        cam.Transform.Position = cameraPosition ?? new Vector3(0, 0, -10);
        Camera = cam.AddComponent<Camera>();
        Factory = new UIFactory(Engine);
        Canvas = Factory.Canvas("Canvas", mode);
    }

    public TestEngine Test { get; }
    public Engine Engine => Test.Engine;
    public HeadlessBackend Backend => Test.Backend;
    public Camera Camera { get; }
    public UIFactory Factory { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;
    public UISystem Ui => Engine.GetSystem<UISystem>();
    public DrawLayer Screen => Engine.GetSystem<RenderSystem>().DrawList.Screen;

    /// <summary>An element of the given size whose centre is at a reference-canvas pixel (origin top left).</summary>
    public RectTransform At(RectTransform rect, float x, float y)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.AnchoredPosition = new Vector2(x - 540f, 960f - y);
        return rect;
    }

    public Image Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var image = Factory.Image(parent ?? Root, name, new Vector2(w, h), Color.White);
        At(image.RectTransform, x, y);
        return image;
    }

    /// <summary>Press and release at one point, each on a frame of its own.</summary>
    public void Tap(float x, float y)
    {
        Backend.Next(i => i.PushPointer(PointerPhase.Down, new Vector2(x, y)));
        Engine.RunFrame();
        Backend.Next(i => i.PushPointer(PointerPhase.Up, new Vector2(x, y)));
        Engine.RunFrame();
    }

    /// <summary>Press at one point, move to another over a few frames, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Backend.Next(i => i.PushPointer(PointerPhase.Down, from));
        Engine.RunFrame();
        for (var s = 1; s <= steps; s++)
        {
            var p = Vector2.Lerp(from, to, (float)s / steps);
            Backend.Next(i => i.PushPointer(PointerPhase.Move, p));
            Engine.RunFrame();
        }
        Backend.Next(i => i.PushPointer(PointerPhase.Up, to));
        Engine.RunFrame();
    }

    /// <summary>Bounds of the screen-layer vertices (canvas pixels, y down).</summary>
    public Rect ScreenBounds()
    {
        var v = Screen.Vertices;
        Assert.False(v.IsEmpty, "nothing was drawn");
        var r = Rect.Point(v[0].Position);
        foreach (var x in v) r = r.Encapsulate(x.Position);
        return r;
    }

    /// <summary>Area covered by the screen layer's triangles (they do not overlap in these tests).</summary>
    public float ScreenArea()
    {
        var v = Screen.Vertices;
        var idx = Screen.Indices;
        var area = 0f;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes each pointer event it gets into a journal, as "name.event".</summary>
internal sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Journal = new();
    public string Label = "";
    public int ClickCount;
    public Vector3 LastWorld;

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    public void OnPointerDown(PointerEventData data)
    {
        LastWorld = data.WorldPosition;
        Note("down");
    }

    public void OnPointerUp(PointerEventData data) => Note("up");

    public void OnPointerClick(PointerEventData data)
    {
        ClickCount = data.ClickCount;
        Note("click");
    }

    public void OnPointerEnter(PointerEventData data) => Note("enter");
    public void OnPointerExit(PointerEventData data) => Note("exit");
    public void OnBeginDrag(PointerEventData data) => Note("begin");
    public void OnDrag(PointerEventData data) => Note("drag");
    public void OnEndDrag(PointerEventData data) => Note("end");
    public void OnScroll(PointerEventData data) => Note($"scroll {data.ScrollDelta.Y}");
}
