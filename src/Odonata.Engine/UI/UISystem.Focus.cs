using System.Numerics;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

/// <summary>
/// Focus for the keyboard and the gamepad. Every control is focusable unless it opts out
/// (<see cref="Selectable.Navigable"/>): no panel has to list its controls. A control takes part
/// when a tap on its middle would reach it, so whatever covers it (a dialog, a dark cover) takes it
/// out; of those, only the controls of the topmost canvas that has any count, so a panel drawn over
/// a scene has the keys to itself. Arrows, the d-pad and the left stick move the focus to the
/// nearest control that way (wrapping round at the edge), Tab walks in reading order, Enter, Space
/// or A press the focused control. The focus is the selected object; the ring around it shows only
/// while the keys or a pad were used last.
/// </summary>
public sealed partial class UISystem
{
    private readonly MoveRepeater _repeater = new();
    private readonly List<MoveClaim> _claims = new();
    private readonly List<Candidate> _candidates = new();
    private Texture? _ringTexture;

    private struct Candidate
    {
        public Selectable Control;
        public Vector2 Center;
        public Vector2 Min;
        public Vector2 Max;
        public int Canvas;
    }

    /// <summary>False hands every key to the game: no focus moves, no ring.</summary>
    public bool NavigationEnabled { get; set; } = true;

    public Color FocusRingColor { get; set; } = new(1f, 0.84f, 0.3f);

    /// <summary>
    /// Every text is drawn this many times its own size (best fit still keeps it in its box): a
    /// larger print for players who want one.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Space presses the focused control as Enter does; a scene whose Space is a game key turns it off.</summary>
    public bool SpaceSubmits { get; set; } = true;

    /// <summary>This frame's move from the arrows, the d-pad or the stick, with hold repeat: lists and scroll views read it too.</summary>
    public MoveDirection MoveThisFrame { get; private set; }

    /// <summary>The focused control took this frame's Enter, Space or A: a panel's own default must not act on it too.</summary>
    public bool SubmitTaken { get; private set; }

    /// <summary>The ring shows round <see cref="Focused"/>.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The control the keys act on, when the ring shows.</summary>
    public Selectable? Focused => FocusVisible && Selected?.GetComponent<Selectable>() is { } s ? s : null;

    /// <summary>The controls the focus can reach now, in reading order (for tests and tools).</summary>
    public IReadOnlyList<Selectable> FocusableControls()
    {
        Collect();
        SortReading();
        var list = new List<Selectable>(_candidates.Count);
        foreach (var c in _candidates) list.Add(c.Control);
        return list;
    }

    /// <summary>Puts the focus on a control (and shows the ring when the keys or a pad were used last).</summary>
    public void Focus(Selectable control)
    {
        SetSelected(control.GameObject);
        FocusVisible = Engine.Input.LastDevice != InputDevice.Pointer;
    }

    internal void AddClaim(MoveClaim claim)
    {
        if (!_claims.Contains(claim)) _claims.Add(claim);
    }

    internal void RemoveClaim(MoveClaim claim) => _claims.Remove(claim);

    private bool Claimed(MoveDirection move)
    {
        var horizontal = move is MoveDirection.Left or MoveDirection.Right;
        for (var i = 0; i < _claims.Count; i++)
        {
            var c = _claims[i];
            if (!c.IsActiveAndEnabled) continue;
            if (horizontal ? c.Horizontal : c.Vertical) return true;
        }
        return false;
    }

    private void Navigate()
    {
        SubmitTaken = false;
        var input = Engine.Input;
        var typing = Selected?.GetComponent<InputField>() is { IsFocused: true };
        MoveThisFrame = _repeater.Step(input, Engine.Clock.UnscaledTime, keys: !typing);
        // Handed to the game, the focus stays where it is (a key being bound keeps its ring).
        if (!NavigationEnabled) return;
        if (input.LastDevice == InputDevice.Pointer)
        {
            FocusVisible = false;
            return;
        }
        Collect();
        var at = IndexOf(Selected?.GetComponent<Selectable>());
        if (at < 0)
        {
            FocusVisible = false;
            var first = _candidates.Count == 0 ? -1 : Initial();
            if (first < 0) return;
            // The focus comes to the panel on top, at its default: the key that brought it only shows it.
            Take(_candidates[first].Control);
            FocusVisible = true;
            return;
        }
        // The first key after the mouse only shows where the focus is: it neither moves nor presses.
        if (!FocusVisible)
        {
            FocusVisible = true;
            return;
        }
        var current = _candidates[at].Control;
        var move = MoveThisFrame;
        if (move != MoveDirection.None)
        {
            if (current is IMoveHandler handler && TryMove(handler, current, move)) return;
            if (Claimed(move)) return;
            var next = Nearest(at, move);
            if (next >= 0) Take(_candidates[next].Control);
            return;
        }
        if (!typing && input.GetKeyDown(Key.Tab))
        {
            SortReading();
            at = IndexOf(current);
            var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            var n = _candidates.Count;
            Take(_candidates[((at + (shift ? -1 : 1)) % n + n) % n].Control);
            return;
        }
        var submit = (!typing && (input.GetKeyDown(Key.Enter) || (SpaceSubmits && input.GetKeyDown(Key.Space)))) || input.GetPadButtonDown(PadButton.A);
        if (submit && current is ISubmitHandler submitter)
        {
            SubmitTaken = true;
            try
            {
                submitter.OnSubmit();
            }
            catch (Exception e)
            {
                Engine.ReportException(current, "submit", e);
            }
            _hitsStale = true;
        }
    }

    private void Take(Selectable control)
    {
        SetSelected(control.GameObject);
        ScrollTo(control);
    }

    // No lambdas here: a closure over the frame's locals would allocate on every frame.
    private bool TryMove(IMoveHandler handler, Component c, MoveDirection move)
    {
        try
        {
            return handler.OnMove(move);
        }
        catch (Exception e)
        {
            Engine.ReportException(c, "move", e);
            return true;
        }
    }

    private int IndexOf(Selectable? s)
    {
        if (s is null) return -1;
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Control == s) return i;
        return -1;
    }

    /// <summary>Where the focus lands by itself: the preferred control, else the first in reading order; never a text field, which selecting would open for typing.</summary>
    private int Initial()
    {
        var best = -1;
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Control.PreferredFocus && _candidates[i].Control is not InputField) best = i;
        if (best >= 0) return best;
        SortReading();
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Control is not InputField) return i;
        return -1;
    }

    /// <summary>
    /// The nearest control in the direction, favouring those straight ahead (a control that overlaps
    /// this one across the move counts as straight ahead); past the edge, the farthest one back.
    /// </summary>
    private int Nearest(int from, MoveDirection move)
    {
        var source = _candidates[from];
        var origin = source.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        var wrap = -1;
        var wrapScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (i == from) continue;
            var c = _candidates[i];
            var d = c.Center - origin;
            var vertical = move is MoveDirection.Up or MoveDirection.Down;
            // How far past this control's edge the other begins (ahead), or ends before it (behind):
            // a control that only sits a little lower beside this one is not "below" it.
            var (ahead, behind) = move switch
            {
                MoveDirection.Up => (source.Min.Y - c.Max.Y, c.Min.Y - source.Max.Y),
                MoveDirection.Down => (c.Min.Y - source.Max.Y, source.Min.Y - c.Max.Y),
                MoveDirection.Left => (source.Min.X - c.Max.X, c.Min.X - source.Max.X),
                _ => (c.Min.X - source.Max.X, source.Min.X - c.Max.X),
            };
            var along = vertical ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            // The gap between the two across the move (0 when they overlap), and a little of the
            // centres' offset to choose between overlapping ones.
            var gap = vertical
                ? MathF.Max(0f, MathF.Max(c.Min.X - source.Max.X, source.Min.X - c.Max.X))
                : MathF.Max(0f, MathF.Max(c.Min.Y - source.Max.Y, source.Min.Y - c.Max.Y));
            var across = gap + 0.1f * MathF.Abs(vertical ? d.X : d.Y);
            const float slack = -12f;
            if (ahead >= slack)
            {
                var score = along + 2.5f * across;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            else if (behind >= slack)
            {
                // Round the edge: the farthest one back, nearest in line.
                var score = -along + 2.5f * across;
                if (score < wrapScore)
                {
                    wrapScore = score;
                    wrap = i;
                }
            }
        }
        return best >= 0 ? best : wrap;
    }

    private void SortReading()
    {
        // Rows first (centres within a third of a button's height are one row), then left to right.
        _candidates.Sort(static (a, b) =>
        {
            if (MathF.Abs(a.Center.Y - b.Center.Y) > 30f) return a.Center.Y.CompareTo(b.Center.Y);
            return a.Center.X.CompareTo(b.Center.X);
        });
    }

    private void Collect()
    {
        _candidates.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Gather(canvas.Transform, i);
        }
        var top = -1;
        for (var i = 0; i < _candidates.Count; i++) top = Math.Max(top, _candidates[i].Canvas);
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Canvas == top) _candidates[kept++] = _candidates[i];
        _candidates.RemoveRange(kept, _candidates.Count - kept);
    }

    private void Gather(Transform t, int canvas)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // A panel's default that is not usable yet still holds the focus, so the ring does not fall
            // on the next control by itself (a "decline" beside an "accept" that waits to be read).
            if (components[i] is not Selectable s || !s.IsActiveAndEnabled || !s.Navigable || !(s.IsInteractable() || s.PreferredFocus)) continue;
            if (Reachable(s, out var center, out var min, out var max)) _candidates.Add(new Candidate { Control = s, Center = center, Min = min, Max = max, Canvas = canvas });
            break;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<Canvas>() is not null) continue;
            Gather(children[i], canvas);
        }
    }

    /// <summary>
    /// A tap on the control's middle would reach it (nothing covers it, it is not clipped away), or it
    /// lies in a scroll view that a tap would reach, which scrolls to it when it takes the focus.
    /// </summary>
    private bool Reachable(Selectable s, out Vector2 center, out Vector2 min, out Vector2 max)
    {
        (min, max) = Bounds(s.RectTransform);
        center = (min + max) * 0.5f;
        var hit = RaycastInterface(center);
        for (var x = hit?.Transform; x is not null; x = x.Parent)
        {
            if (x.GameObject.GetComponent<Selectable>() is { } owner)
            {
                if (owner == s) return true;
                break;
            }
        }
        if (ScrollOf(s) is not { } scroll) return false;
        var (vmin, vmax) = Bounds(scroll.Viewport);
        var inView = RaycastInterface((vmin + vmax) * 0.5f);
        for (var x = inView?.Transform; x is not null; x = x.Parent)
            if (x.GameObject == scroll.GameObject) return true;
        return false;
    }

    private static ScrollRect? ScrollOf(Selectable s)
    {
        for (var x = s.Transform.Parent; x is not null; x = x.Parent)
            if (x.GameObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) return scroll;
        return null;
    }

    /// <summary>Moves a scroll view's content so that the focused control shows whole in it.</summary>
    private static void ScrollTo(Selectable s)
    {
        if (ScrollOf(s) is not { Content: { } content } scroll) return;
        var (vmin, vmax) = Bounds(scroll.Viewport);
        var (cmin, cmax) = Bounds(s.RectTransform);
        const float margin = 12f;
        // Layer pixels run down; the content's own position runs up.
        var dy = 0f;
        if (scroll.Vertical)
        {
            if (cmin.Y < vmin.Y + margin) dy = cmin.Y - vmin.Y - margin;
            else if (cmax.Y > vmax.Y - margin) dy = cmax.Y - vmax.Y + margin;
        }
        var dx = 0f;
        if (scroll.Horizontal)
        {
            if (cmin.X < vmin.X + margin) dx = cmin.X - vmin.X - margin;
            else if (cmax.X > vmax.X - margin) dx = cmax.X - vmax.X + margin;
        }
        if (dx == 0f && dy == 0f) return;
        scroll.Velocity = Vector2.Zero;
        content.AnchoredPosition += new Vector2(-dx, dy);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.Refresh();
        rect.GetCanvasCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }

    // --- the ring ---

    private const int RingSize = 64;
    private const int RingRadius = 26;
    private const float RingBorder = 30f;

    private void DrawFocusRing(float pictureScale)
    {
        if (!FocusVisible || Selected?.GetComponent<Selectable>() is not { } s || !s.IsActiveAndEnabled) return;
        var (min, max) = Bounds(s.RectTransform);
        var pulse = 0.8f + 0.2f * MathF.Sin((float)Engine.Clock.UnscaledTime * 6f);
        _ringTexture ??= RingTexture();
        _draw.Set(Matrix3x2.Identity, 1f, false, default, pictureScale);
        _draw.SetTexture(_ringTexture);
        // A dark edge under the bright one keeps the ring readable on light and dark panels alike.
        NineSlice(min - new Vector2(19f), max + new Vector2(19f), new Color(0.04f, 0.05f, 0.08f, 0.8f));
        NineSlice(min - new Vector2(13f), max + new Vector2(13f), FocusRingColor.WithAlpha(FocusRingColor.A * pulse));
        NineSlice(min - new Vector2(8f), max + new Vector2(8f), new Color(1f, 1f, 1f, 0.35f * pulse));
    }

    private void NineSlice(Vector2 min, Vector2 max, Color colour)
    {
        var b = MathF.Min(RingBorder, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
        var u = (float)RingRadius / RingSize;
        Span<float> xs = [min.X, min.X + b, max.X - b, max.X];
        Span<float> ys = [min.Y, min.Y + b, max.Y - b, max.Y];
        Span<float> us = [0f, u, 1f - u, 1f];
        Span<Vector2> p = stackalloc Vector2[4];
        Span<Vector2> uv = stackalloc Vector2[4];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1) continue; // the middle is empty
                p[0] = new Vector2(xs[i], ys[j]);
                p[1] = new Vector2(xs[i + 1], ys[j]);
                p[2] = new Vector2(xs[i + 1], ys[j + 1]);
                p[3] = new Vector2(xs[i], ys[j + 1]);
                uv[0] = new Vector2(us[i], us[j]);
                uv[1] = new Vector2(us[i + 1], us[j]);
                uv[2] = new Vector2(us[i + 1], us[j + 1]);
                uv[3] = new Vector2(us[i], us[j + 1]);
                _draw.AddPolygon(p, uv, colour);
            }
        }
    }

    /// <summary>A white rounded outline, to nine-slice: the ring's corners keep their curve at any size.</summary>
    private static Texture RingTexture()
    {
        var texture = new Texture(RingSize, RingSize, "focus-ring");
        const float half = 5.5f;
        for (var y = 0; y < RingSize; y++)
        {
            for (var x = 0; x < RingSize; x++)
            {
                var dx = MathF.Max(MathF.Max(RingRadius - (x + 0.5f), x + 0.5f - (RingSize - RingRadius)), 0f);
                var dy = MathF.Max(MathF.Max(RingRadius - (y + 0.5f), y + 0.5f - (RingSize - RingRadius)), 0f);
                var inCorner = dx > 0f && dy > 0f;
                // Distance from the outline's middle line, which runs a few pixels inside the edge.
                var edge = inCorner ? MathF.Sqrt(dx * dx + dy * dy) : MathF.Max(dx, dy);
                var line = RingRadius - half - 1f;
                var d = MathF.Abs(edge - line);
                texture.SetPixel(x, y, Color.White.WithAlpha(Mathf.Clamp01(half - d + 0.5f)));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
