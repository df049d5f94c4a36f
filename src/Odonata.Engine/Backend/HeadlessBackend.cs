namespace Odonata.Engine.Backend;

/// <summary>
/// No window, no sound: a fixed frame time and input from a script or from the caller. Every
/// scene runs on it, and so does every test.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly List<ScriptedInput> _script = new();
    private readonly Queue<Action<InputState>> _immediate = new();
    private int _next;

    public HeadlessBackend(double frameSeconds = 1.0 / 60.0)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; set; }

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    /// <summary>Whether the pretend window has the focus; tests switch it to play the player's switching away.</summary>
    public bool IsFocused { get; set; } = true;

    public long PresentedFrames { get; private set; }

    /// <summary>Adds scripted events; each is delivered on the first frame whose game time has reached it.</summary>
    public void Enqueue(IEnumerable<ScriptedInput> events)
    {
        _script.AddRange(events);
        var rest = _script.Skip(_next).OrderBy(e => e.Time).ToList();
        _script.RemoveRange(_next, _script.Count - _next);
        _script.AddRange(rest);
    }

    /// <summary>Whether scripted events are still to come.</summary>
    public bool HasScriptLeft => _next < _script.Count;

    /// <summary>Delivers something on the next frame, whatever the time.</summary>
    public void Next(Action<InputState> push) => _immediate.Enqueue(push);

    public double BeginFrame() => FrameSeconds;

    public void PollInput(InputState input, double gameTime)
    {
        while (_immediate.Count > 0) _immediate.Dequeue()(input);
        while (_next < _script.Count && _script[_next].Time <= gameTime + 1e-9)
        {
            var e = _script[_next++];
            switch (e.Kind)
            {
                case ScriptedInputKind.Pointer:
                    input.PushPointer(e.Phase, e.Position);
                    break;
                case ScriptedInputKind.KeyDown:
                    input.PushKey(e.Key, true);
                    break;
                case ScriptedInputKind.KeyUp:
                    input.PushKey(e.Key, false);
                    break;
                case ScriptedInputKind.PadDown:
                    input.PushPadButton(e.Button, true);
                    break;
                case ScriptedInputKind.PadUp:
                    input.PushPadButton(e.Button, false);
                    break;
                case ScriptedInputKind.PadAxis:
                    input.PushPadAxis(e.Axis, e.Value);
                    break;
                case ScriptedInputKind.PadConnect:
                    input.SetPadConnected(true);
                    break;
                case ScriptedInputKind.PadDisconnect:
                    input.SetPadConnected(false);
                    break;
            }
        }
    }

    public void Present(Engine engine) => PresentedFrames++;

    public void Dispose()
    {
    }
}
