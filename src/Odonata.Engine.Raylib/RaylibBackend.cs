using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Odonata.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Odonata.Engine.Raylib;

/// <summary>
/// A desktop window through raylib: the 9:16 picture letterboxed between dark bars at any window
/// size, the mouse as the pointer, the keyboard as keys and text, the first gamepad as the pad, and the frame's draw list
/// submitted through rlgl as few batches as it holds.
/// </summary>
public sealed class RaylibBackend : IBackend, IScreenBackend, IOutputVolume, IOpensLater
{
    private static readonly Raylib_cs.Color Bars = new(8, 8, 12, 255);

    private readonly Dictionary<int, GpuTexture> _textures = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrameStart = -1;
    private Letterbox _box;
    private int _renderWidth;
    private int _renderHeight;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private readonly List<Pending> _pending = new(64);
    private readonly List<int> _queued = new(16);
    private readonly bool[] _keyHeld = new bool[KeyMap.All.Length];
    private readonly int _leftAlt = KeyMap.IndexOf((int)KeyboardKey.LeftAlt);
    private readonly int _rightAlt = KeyMap.IndexOf((int)KeyboardKey.RightAlt);
    private string? _screenshotPath;
    private long _frames;
    private long _feedTicks;
    private bool _disposed;

    private sealed class GpuTexture
    {
        public uint Id;
        public int Version;
        public int Width;
        public int Height;
        public long DrawnFrame;
        public int Levels = 1;
        public required WeakReference<EngineTexture> Source;
    }

    /// <param name="dataFolder">Where F12 screenshots go (in a screenshots folder inside it), and where the window's place is kept.</param>
    /// <param name="width">A fixed window width; with <paramref name="height"/> null too, the window takes the place it
    /// was left in, or the largest 9:16 size that fits the screen's work area.</param>
    /// <param name="sound">False keeps the audio device closed (mute): the mixer then keeps time silently.</param>
    /// <exception cref="BackendUnavailableException">No display, or no OpenGL 3.3 on it.</exception>
    /// <param name="open">
    /// False: the window opens only at <see cref="Open"/>, on the thread that will run the frames,
    /// while another thread builds the first scene; what needs the window waits for it until then.
    /// </param>
    public RaylibBackend(string dataFolder, int? width = null, int? height = null, string title = "Odonata", bool fullscreen = false, bool sound = true, bool open = true)
    {
        DataFolder = dataFolder;
        (_width, _height, _title, _fullscreen, _sound) = (width, height, title, fullscreen, sound);
        _placementFile = width is null && height is null ? Path.Combine(dataFolder, WindowPlacement.FileName) : null;
        if (open) Open();
    }

    private readonly int? _width;
    private readonly int? _height;
    private readonly string _title;
    private readonly bool _fullscreen;
    private readonly bool _sound;
    private readonly ManualResetEventSlim _opened = new();
    private volatile bool _failed;

    /// <summary>Opens the window, on the thread that runs the frames; a second call does nothing.</summary>
    /// <exception cref="BackendUnavailableException">No display, or no OpenGL 3.3 on it.</exception>
    public void Open()
    {
        if (_opened.IsSet) return;
        try
        {
            OpenWindow(_width, _height, _title, _fullscreen, _sound);
        }
        catch
        {
            _failed = true;
            throw;
        }
        finally
        {
            _opened.Set();
        }
    }

    // Another thread asking before the window is open (a scene being built) waits for it.
    private void WaitOpen()
    {
        if (!_opened.IsSet) _opened.Wait();
        if (_failed) throw new BackendUnavailableException("the window did not open");
    }

    private void OpenWindow(int? width, int? height, string title, bool fullscreen, bool sound)
    {
        // Raylib does not check its window: every call after a failed open dereferences nothing. Ask first.
        _probe = X11Screen.EnsureDisplay();
        // GLFW's own complaints would be a screenful for the player; the one line is ours.
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (_placementFile is null ? 0 : ConfigFlags.HiddenWindow));
        RL.InitWindow(width ?? 540, height ?? 960, title);
        if (!RL.IsWindowReady())
        {
            X11Screen.Close(_probe);
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            throw new BackendUnavailableException(string.IsNullOrEmpty(display)
                ? "cannot open a window: the display does not answer, or offers no OpenGL 3.3"
                : $"cannot open a window on the display '{display}': it does not answer, or offers no OpenGL 3.3");
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (_placementFile is not null) Place(_placementFile);
        // vsync alone does not pace every display (a virtual one never waits): BeginFrame paces.
        RL.SetTargetFPS(0);
        // Esc belongs to the game.
        RL.SetExitKey(KeyboardKey.Null);
        if (fullscreen) RL.ToggleFullscreen();
        UpdateLayout();
        _shader = LoadTileShader();
        _tilesLocation = RL.GetShaderLocation(_shader, "tiles");
        _overlaysLocation = RL.GetShaderLocation(_shader, "overlays");
        _lightMapLocation = RL.GetShaderLocation(_shader, "lightMap");
        _lightRectLocation = RL.GetShaderLocation(_shader, "lightRect");
        _lightColorLocation = RL.GetShaderLocation(_shader, "lightColor");
        _lightOnLocation = RL.GetShaderLocation(_shader, "lightOn");
        _lightPageLocation = RL.GetShaderLocation(_shader, "lightPage");
        _litDrawLocation = RL.GetShaderLocation(_shader, "litDraw");
        unsafe
        {
            var locs = _shader.Locs;
            _attributes = [locs[(int)ShaderLocationIndex.VertexPosition], locs[(int)ShaderLocationIndex.VertexTexcoord01], locs[(int)ShaderLocationIndex.VertexColor]];
            _mvpLocation = locs[(int)ShaderLocationIndex.MatrixMvp];
            // rlgl sets these only for what it draws itself.
            var white = new Vector4(1f, 1f, 1f, 1f);
            Rlgl.EnableShader(_shader.Id);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            var unit = 0;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
        }
        if (sound) _audio = new RaylibAudio();
        // Only on X11 (the probe's connection): elsewhere the polled state is all there is.
        _rawButtons = X11RawButtons.Open(_probe);
        Log.Info(_rawButtons is null ? "input: clicks from the window's polled state only" : "input: clicks from XInput2 raw events and the window's state");
    }

    private X11RawButtons? _rawButtons;
    private readonly ButtonMerge _leftButton = new();
    private readonly List<(bool Down, bool Ours)> _rawChanges = new(8);

    private readonly string? _placementFile;
    private nint _probe;
    private ScreenRect? _windowed;

    /// <summary>The monitor the window opened on, less the panels where the window manager says where they are.</summary>
    private static ScreenRect WorkArea()
    {
        var monitor = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(monitor);
        var screen = new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (screen.Width <= 0 || screen.Height <= 0) return new ScreenRect(0, 0, 540, 960 + WindowPlacement.Decorations);
        var work = X11Screen.WorkArea() ?? WindowsScreen.WorkArea();
        return work?.Intersect(screen) is { } mine ? mine : screen;
    }

    private void Place(string file)
    {
        var rect = WindowPlacement.Choose(WindowPlacement.Load(file), WorkArea());
        RL.SetWindowSize(rect.Width, rect.Height);
        RL.SetWindowPosition(rect.X, rect.Y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = rect;
    }

    /// <summary>The window as it is now, unless it fills the screen (then as it was before).</summary>
    private void TrackWindow()
    {
        if (_placementFile is null || RL.IsWindowFullscreen() || RL.IsWindowMinimized()) return;
        var at = RL.GetWindowPosition();
        _windowed = new ScreenRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }


    // The default shader plus tiles wrapped inside their rectangle of a page. A vertex names its
    // tile by number in its z (2D drawing has no use for it; 0: no tile); the rectangles, in page
    // pixels, are a uniform table. The gradients of the unwrapped coordinates pick the mipmap
    // level, so a seam does not flash a tiny level.
    private const int TileSlots = 64;

    private const string TileVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 tiles[64];
        uniform vec4 overlays[24];
        uniform vec4 lightMap;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragLightUv;
        flat out vec4 fragTile;
        flat out vec4 fragOverlayTile;
        flat out vec2 fragOverlayScale;
        flat out vec4 fragOverlayColor;
        flat out float fragLit;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            int code = int(vertexPosition.z + 0.5);
            int slot = code % 128;
            int overlay = (code % 2048) / 128;
            fragLit = float(code / 2048);
            fragLightUv = vertexPosition.xy * lightMap.xy + lightMap.zw;
            fragTile = slot > 0 ? tiles[slot - 1] : vec4(0.0);
            fragOverlayTile = vec4(0.0);
            fragOverlayScale = vec2(0.0);
            fragOverlayColor = vec4(0.0);
            if (overlay > 0)
            {
                fragOverlayTile = overlays[overlay * 3 - 3];
                fragOverlayScale = overlays[overlay * 3 - 2].xy;
                fragOverlayColor = overlays[overlay * 3 - 1];
            }
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // With a light on the layer every colour leaves premultiplied (the blend factors take it so):
    // a lit pixel then adds the light times its own alpha, however bright it is, where a straight
    // colour would clip at white before its alpha weighed it.
    private const string TileFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragLightUv;
        flat in vec4 fragTile;
        flat in vec4 fragOverlayTile;
        flat in vec2 fragOverlayScale;
        flat in vec4 fragOverlayColor;
        flat in float fragLit;
        uniform sampler2D texture0;
        uniform sampler2D lightPage;
        uniform vec4 colDiffuse;
        uniform vec4 lightRect;
        uniform vec4 lightColor;
        uniform int lightOn;
        uniform int litDraw;
        out vec4 finalColor;
        vec4 tileTexel(vec4 tile, vec2 uv)
        {
            vec2 page = vec2(textureSize(texture0, 0));
            vec2 scale = tile.zw / page;
            vec2 at = (tile.xy + fract(uv) * tile.zw) / page;
            return textureGrad(texture0, at, dFdx(uv) * scale, dFdy(uv) * scale);
        }
        void main()
        {
            vec4 texel = fragTile.z > 0.0 ? tileTexel(fragTile, fragTexCoord) : texture(texture0, fragTexCoord);
            vec4 color = texel * colDiffuse * fragColor;
            if (fragOverlayTile.z > 0.0)
            {
                // What the overlay's own pass, alpha over this one, would leave.
                vec4 o = tileTexel(fragOverlayTile, fragTexCoord * fragOverlayScale) * fragOverlayColor;
                float a = o.a + color.a * (1.0 - o.a);
                vec3 rgb = a > 0.0 ? (o.rgb * o.a + color.rgb * color.a * (1.0 - o.a)) / a : vec3(0.0);
                color = vec4(rgb, a);
            }
            if (lightOn == 0)
            {
                finalColor = color;
                return;
            }
            // Sampled by every pixel alike, so its mipmap level is the light's own pass's.
            vec4 light = texture(lightPage, fragLightUv) * lightColor;
            bool inside = all(greaterThanEqual(fragLightUv, lightRect.xy)) && all(lessThanEqual(fragLightUv, lightRect.zw));
            vec3 add = fragLit > 0.5 && litDraw != 0 && inside ? light.rgb * light.a : vec3(0.0);
            finalColor = vec4((color.rgb + add) * color.a, color.a);
        }
        """;

    private Shader _shader;
    private int[] _attributes = [];
    private int _mvpLocation;
    private int _tilesLocation;
    private int _overlaysLocation;
    private int _lightMapLocation;
    private int _lightRectLocation;
    private int _lightColorLocation;
    private int _lightOnLocation;
    private int _lightPageLocation;
    private int _lightOn;
    private int _litDrawLocation;
    private int _litDraw = -1;
    private const int OverlaySlots = 8;
    private readonly Dictionary<FillOverlay, int> _overlaySlots = new();
    private readonly Vector4[] _overlayTable = new Vector4[OverlaySlots * 3];
    private bool _overlayTableChanged;
    private int[] _layerOverlaySlots = new int[8];
    private readonly Dictionary<RectInt, int> _tileSlots = new();
    private readonly Vector4[] _tileTable = new Vector4[TileSlots];
    private bool _tileTableChanged;

    /// <summary>The slot of a tile rectangle in the shader's table, 1 up; 0 when the table is full.</summary>
    private int TileSlot(RectInt rect)
    {
        if (_tileSlots.TryGetValue(rect, out var slot)) return slot;
        if (_tileSlots.Count == TileSlots)
        {
            Log.Error($"more than {TileSlots} tile rectangles: {rect} draws without repeating");
            _tileSlots[rect] = 0;
            return 0;
        }
        slot = _tileSlots.Count + 1;
        _tileSlots[rect] = slot;
        _tileTable[slot - 1] = new Vector4(rect.X, rect.Y, rect.Width, rect.Height);
        _tileTableChanged = true;
        return slot;
    }

    /// <summary>Gives the shader the rectangles the layer's vertices name, before anything of it is drawn.</summary>
    private void PrepareTiles(DrawLayer layer)
    {
        foreach (ref readonly var v in layer.Vertices)
            if (v.Tile.Width > 0) TileSlot(v.Tile);
        PrepareOverlays(layer);
        UploadTables();
    }

    private void PrepareOverlays(DrawLayer layer)
    {
        var overlays = layer.Overlays;
        if (_layerOverlaySlots.Length < overlays.Length + 1) _layerOverlaySlots = new int[overlays.Length + 1];
        for (var i = 0; i < overlays.Length; i++) _layerOverlaySlots[i + 1] = OverlaySlot(overlays[i]);
    }

    private void UploadTables()
    {
        if (_overlayTableChanged)
        {
            _overlayTableChanged = false;
            RL.SetShaderValueV(_shader, _overlaysLocation, _overlayTable, ShaderUniformDataType.Vec4, OverlaySlots * 3);
        }
        if (!_tileTableChanged) return;
        _tileTableChanged = false;
        RL.SetShaderValueV(_shader, _tilesLocation, _tileTable, ShaderUniformDataType.Vec4, TileSlots);
    }

    /// <summary>The slot of an overlay in the shader's table, 1 up; 0 (drawn without it) when the table is full.</summary>
    private int OverlaySlot(FillOverlay overlay)
    {
        if (_overlaySlots.TryGetValue(overlay, out var slot)) return slot;
        if (_overlaySlots.Count == OverlaySlots)
        {
            Log.Error($"more than {OverlaySlots} fill overlays: {overlay} is not drawn");
            _overlaySlots[overlay] = 0;
            return 0;
        }
        slot = _overlaySlots.Count + 1;
        _overlaySlots[overlay] = slot;
        var t = overlay.Tile;
        var c = overlay.Color;
        _overlayTable[slot * 3 - 3] = new Vector4(t.X, t.Y, t.Width, t.Height);
        _overlayTable[slot * 3 - 2] = new Vector4(overlay.Scale.X, overlay.Scale.Y, 0f, 0f);
        _overlayTable[slot * 3 - 1] = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        _overlayTableChanged = true;
        return slot;
    }

    private static Shader LoadTileShader()
    {
        var shader = RL.LoadShaderFromMemory(TileVertexShader, TileFragmentShader);
        if (!RL.IsShaderValid(shader)) Log.Error("the tile shader did not compile: tiles packed on a page will not repeat");
        return shader;
    }

    private RaylibAudio? _audio;

    public string DataFolder { get; }

    /// <summary>Frames a second BeginFrame paces to.</summary>
    public double TargetFrameRate { get; set; } = 60;

    public bool IsHeadless => false;

    public bool CloseRequested
    {
        get
        {
            WaitOpen();
            return RL.WindowShouldClose();
        }
    }

    public bool IsFocused
    {
        get
        {
            WaitOpen();
            return RL.IsWindowFocused();
        }
    }

    public float OutputVolume
    {
        get
        {
            WaitOpen();
            return _audio?.Volume ?? 1f;
        }
        set
        {
            WaitOpen();
            if (_audio is not null) _audio.Volume = value;
        }
    }

    public int PictureWidth
    {
        get
        {
            WaitOpen();
            return _box.Width;
        }
    }

    public int PictureHeight
    {
        get
        {
            WaitOpen();
            return _box.Height;
        }
    }

    /// <summary>Where the picture sits in the window, in render pixels.</summary>
    public Letterbox Letterbox
    {
        get
        {
            WaitOpen();
            return _box;
        }
    }

    /// <summary>Milliseconds the last Present spent submitting (CPU side, up to the buffer swap).</summary>
    public double LastSubmitMilliseconds { get; private set; }

    /// <summary>Batches of the last frame: each is at least one draw call.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>Of <see cref="LastSubmitMilliseconds"/>, the time spent packing and handing vertices to GL (our CPU cost, without the GPU's).</summary>
    public double LastFeedMilliseconds { get; private set; }

    public int TextureCount => _textures.Count;

    /// <summary>
    /// What the textures given to the GPU take there, their shrunk levels included: with a
    /// software GL (llvmpipe) this sits in the game's own resident memory.
    /// </summary>
    public long TextureBytes
    {
        get
        {
            long bytes = 0;
            foreach (var gpu in _textures.Values)
                for (var level = 0; level < gpu.Levels; level++)
                    bytes += 4L * Math.Max(1, gpu.Width >> level) * Math.Max(1, gpu.Height >> level);
            return bytes;
        }
    }

    public string? LastScreenshotPath { get; private set; }

    /// <summary>Writes the next presented picture to a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public double BeginFrame()
    {
        WaitOpen();
        var frame = 1.0 / TargetFrameRate;
        if (_lastFrameStart >= 0)
        {
            // Pace here rather than in raylib, which would sleep without looking at input.
            while (true)
            {
                var left = frame - (_clock.Elapsed.TotalSeconds - _lastFrameStart);
                if (left <= 0.0002) break;
                if (left > 0.0015) Thread.Sleep(1);
                else Thread.Yield();
                RL.PollInputEvents();
                Harvest();
                _audio?.Pump();
            }
        }
        var now = _clock.Elapsed.TotalSeconds;
        var delta = _lastFrameStart < 0 ? frame : now - _lastFrameStart;
        _lastFrameStart = now;
        // Whole microseconds, far below anything a frame can show: a replay keeps each in two bytes.
        delta = Math.Round(delta * 1e6) / 1e6;
        UpdateLayout();
        return delta;
    }

    // After a fullscreen toggle the screen size can lag behind; the render size is the real one.
    private void UpdateLayout()
    {
        _renderWidth = Math.Max(1, RL.GetRenderWidth());
        _renderHeight = Math.Max(1, RL.GetRenderHeight());
        _box = Letterbox.Fit(_renderWidth, _renderHeight);
        if (_frames % 30 == 0) TrackWindow();
    }

    public void PollInput(InputState input, double gameTime)
    {
        WaitOpen();
        foreach (var e in _pending)
        {
            switch (e.Kind)
            {
                case PendingKind.Pointer:
                    input.PushPointer(e.Phase, e.Position);
                    break;
                case PendingKind.KeyDown:
                    input.PushKey(e.Key, true);
                    OnHotKey(e.Key);
                    break;
                case PendingKind.KeyUp:
                    input.PushKey(e.Key, false);
                    break;
                case PendingKind.Text:
                    input.PushText(e.Char);
                    break;
                case PendingKind.Scroll:
                    input.PushScroll(e.Position);
                    break;
                case PendingKind.PadButton:
                    input.PushPadButton(e.Button, e.Down);
                    break;
                case PendingKind.PadAxis:
                    input.PushPadAxis(e.Axis, e.Position.X);
                    break;
                case PendingKind.PadConnection:
                    input.SetPadConnected(e.Down);
                    break;
            }
        }
        _pending.Clear();
    }

    private void OnHotKey(Key key)
    {
        var alt = _keyHeld[_leftAlt] || _keyHeld[_rightAlt] || RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (key == Key.F11 || (key == Key.Enter && alt))
        {
            RL.ToggleFullscreen();
            UpdateLayout();
        }
        else if (key == Key.F12)
        {
            RequestScreenshot(Path.Combine(DataFolder, "screenshots", $"odonata-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
        }
    }

    private void DrainKeyQueue()
    {
        _queued.Clear();
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed()) _queued.Add(code);
    }

    private enum PendingKind : byte { Pointer, KeyDown, KeyUp, Text, Scroll, PadButton, PadAxis, PadConnection }

    private readonly record struct Pending(PendingKind Kind, PointerPhase Phase, Vector2 Position, Key Key, char Char, PadButton Button = default, PadAxis Axis = default, bool Down = false);

    private static readonly (PadButton Button, GamepadButton Native)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private static readonly (PadAxis Axis, GamepadAxis Native)[] PadAxes =
    [
        (PadAxis.LeftX, GamepadAxis.LeftX), (PadAxis.LeftY, GamepadAxis.LeftY),
        (PadAxis.RightX, GamepadAxis.RightX), (PadAxis.RightY, GamepadAxis.RightY),
        (PadAxis.LeftTrigger, GamepadAxis.LeftTrigger), (PadAxis.RightTrigger, GamepadAxis.RightTrigger),
    ];

    private readonly bool[] _padHeld = new bool[PadButtons.Length];
    private readonly float[] _padAxis = new float[PadAxes.Length];
    private readonly bool[] _triggerSeen = new bool[PadAxes.Length];
    private bool _padConnected;

    /// <summary>
    /// The first gamepad: its connection, its buttons as they change, its sticks and triggers as
    /// they move. A trigger rests at −1 in raylib's reading; some drivers report 0 until it is first
    /// touched, which would read as half pressed, so a trigger counts only once it has moved.
    /// </summary>
    private void HarvestPad()
    {
        var connected = RL.IsGamepadAvailable(0);
        if (connected != _padConnected)
        {
            _padConnected = connected;
            _pending.Add(new Pending(PendingKind.PadConnection, default, default, Key.None, default, Down: connected));
            if (!connected)
            {
                Array.Clear(_padHeld);
                Array.Clear(_padAxis);
                Array.Clear(_triggerSeen);
            }
        }
        if (!connected) return;
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var down = RL.IsGamepadButtonDown(0, PadButtons[i].Native);
            if (down == _padHeld[i]) continue;
            _padHeld[i] = down;
            _pending.Add(new Pending(PendingKind.PadButton, default, default, Key.None, default, PadButtons[i].Button, Down: down));
        }
        for (var i = 0; i < PadAxes.Length; i++)
        {
            var raw = RL.GetGamepadAxisMovement(0, PadAxes[i].Native);
            if (!float.IsFinite(raw)) continue;
            float value;
            if (PadAxes[i].Axis is PadAxis.LeftTrigger or PadAxis.RightTrigger)
            {
                if (raw != 0f) _triggerSeen[i] = true;
                value = _triggerSeen[i] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
            }
            else
            {
                value = Math.Clamp(raw, -1f, 1f);
            }
            if (MathF.Abs(value - _padAxis[i]) < 0.01f && !(value == 0f && _padAxis[i] != 0f)) continue;
            _padAxis[i] = value;
            _pending.Add(new Pending(PendingKind.PadAxis, default, new Vector2(value, 0f), Key.None, default, Axis: PadAxes[i].Axis));
        }
    }

    /// <summary>
    /// Turns what raylib saw since its last poll into events. Raylib keeps only the state at each
    /// poll, so a button pressed and let go between two polls would vanish: we poll several times
    /// while a frame waits for its turn, and the key queue keeps quick key taps.
    /// </summary>
    private void Harvest(bool queueDrained = false)
    {
        var position = _box.WindowToCanvas(RL.GetMousePosition());
        if (position != _lastPointer)
        {
            if (!float.IsNaN(_lastPointer.X)) _pending.Add(new Pending(PendingKind.Pointer, PointerPhase.Move, position, Key.None, default));
            _lastPointer = position;
        }
        // A quick click is one the polled state never shows: the raw events tell it, and the merge
        // keeps a change told by both from arriving twice.
        var now = _clock.Elapsed.TotalSeconds;
        if (_rawButtons is not null)
        {
            _rawChanges.Clear();
            _rawButtons.Drain(_rawChanges, RL.IsWindowFocused());
            foreach (var (down, ours) in _rawChanges)
                if (_leftButton.FromEvents(down, now, ours)) PushButton(down, position);
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left) && _leftButton.FromState(true, now)) PushButton(true, position);
        if (RL.IsMouseButtonReleased(MouseButton.Left) && _leftButton.FromState(false, now)) PushButton(false, position);
        // The wheel's move since the last poll, in notches (+y away from the player).
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            _pending.Add(new Pending(PendingKind.Scroll, default, wheel, Key.None, default));

        if (!queueDrained) DrainKeyQueue();
        foreach (var code in _queued)
        {
            var i = KeyMap.IndexOf(code);
            if (i < 0) continue;
            var (key, native) = KeyMap.All[i];
            if (!_keyHeld[i]) _pending.Add(new Pending(PendingKind.KeyDown, default, default, key, default));
            if (RL.IsKeyDown(native))
            {
                _keyHeld[i] = true;
            }
            else
            {
                _pending.Add(new Pending(PendingKind.KeyUp, default, default, key, default));
                _keyHeld[i] = false;
            }
        }
        var all = KeyMap.All;
        for (var i = 0; i < all.Length; i++)
        {
            var down = RL.IsKeyDown(all[i].Native);
            if (down == _keyHeld[i]) continue;
            _keyHeld[i] = down;
            _pending.Add(new Pending(down ? PendingKind.KeyDown : PendingKind.KeyUp, default, default, all[i].Key, default));
        }

        HarvestPad();

        Span<char> pair = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (!Rune.IsValid(c)) continue;
            var n = new Rune(c).EncodeToUtf16(pair);
            for (var k = 0; k < n; k++) _pending.Add(new Pending(PendingKind.Text, default, default, Key.None, pair[k]));
        }
    }

    private void PushButton(bool down, Vector2 position) =>
        _pending.Add(new Pending(PendingKind.Pointer, down ? PointerPhase.Down : PointerPhase.Up, position, Key.None, default));

    public void Present(Engine engine)
    {
        WaitOpen();
        if (_audio is not null)
        {
            _audio.Attach(engine.GetSystem<Audio.AudioSystem>().Mixer);
            _audio.Pump();
        }
        var started = Stopwatch.GetTimestamp();
        _feedTicks = 0;
        _frames++;
        RL.BeginDrawing();
        RL.ClearBackground(Bars);
        var box = _box;
        // Mirrored transforms turn triangles round: draw both faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Viewport(box.X, _renderHeight - box.Y - box.Height, box.Width, box.Height);
        var list = engine.FindSystem<RenderSystem>()?.DrawList;
        var batches = 0;
        if (list is not null)
        {
            DrawBackground(list.Background);
            batches += Submit(list.World);
            batches += Submit(list.Screen);
            batches += Submit(list.Overlay);
        }
        else
        {
            DrawBackground(Odonata.Engine.Color.Black);
        }
        Rlgl.DrawRenderBatchActive();
        RestoreWindowSpace();
        Rlgl.EnableBackfaceCulling();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        LastBatchCount = batches;
        LastFeedMilliseconds = Stopwatch.GetElapsedTime(0, _feedTicks).TotalMilliseconds;
        LastSubmitMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var heldForCapture = HoldF12();
        RL.EndDrawing(); // polls input
        DrainKeyQueue();
        if (heldForCapture && !_queued.Contains((int)KeyboardKey.F12)) PlayKey(KeyboardKey.F12, down: false);
        Harvest(queueDrained: true);
        if (_frames % 120 == 0) DropUnusedTextures();
        CompactWhenSettled();
    }

    /// <summary>
    /// Raylib saves its own screenshot into the working directory when its poll at the end of
    /// EndDrawing sees F12 go down; ours goes into the data folder. Holding F12 down across that
    /// poll hides the edge from it; when no real press came, the key is let go again after.
    /// </summary>
    private static bool HoldF12()
    {
        if (RL.IsKeyDown(KeyboardKey.F12)) return false;
        PlayKey(KeyboardKey.F12, down: true);
        return true;
    }

    private static unsafe void PlayKey(KeyboardKey key, bool down)
    {
        var e = new AutomationEvent { Type = down ? 2u : 1u }; // INPUT_KEY_DOWN, INPUT_KEY_UP
        e.Params[0] = (int)key;
        RL.PlayAutomationEvent(e);
    }

    private static void SetProjection(LayerView view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(view.Left, view.Right, view.Bottom, view.Top, -10, 10);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void RestoreWindowSpace()
    {
        Rlgl.Viewport(0, 0, _renderWidth, _renderHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _renderWidth, _renderHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void DrawBackground(Odonata.Engine.Color color)
    {
        SetProjection(new LayerView(0, 1, 1, 0));
        var c = Color32.From(color);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(0, 1);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private int Submit(DrawLayer layer)
    {
        if (layer.BatchCount == 0) return 0;
        SetProjection(layer.View);
        // Straight to GL from buffers kept between frames: one copy of the layer's vertices and
        // indices and a draw call a batch, instead of three calls into rlgl for every index.
        var fed = Stopwatch.GetTimestamp();
        PrepareOverlays(layer);
        var mesh = MeshOf(layer);
        var packed = mesh.Fill(layer, this);
        _feedTicks += Stopwatch.GetTimestamp() - fed;
        if (!packed) return SubmitImmediate(layer);
        // The packing named every tile: the shader has them before the first draw.
        UploadTables();
        var mvp = Rlgl.GetMatrixProjection(); // the modelview is the identity here
        var blend = Rendering.BlendMode.Alpha;
        var light = layer.Light;
        var premultiplied = light is not null;
        SetBlend(blend, premultiplied);
        if (light is { } l) PrepareLight(l);
        else SetLightOn(0);
        // Setting a uniform may have left the program bound or not: bound here for the draws.
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLocation, mvp);
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.ActiveTextureSlot(0);
        SetLitDraw(1);
        foreach (var batch in layer.Batches)
        {
            if (batch.IndexCount == 0) continue;
            if (batch.Blend != blend)
            {
                blend = batch.Blend;
                // rlgl flushes its own batch on a blend change and unbinds the program and vertex array after.
                SetBlend(blend, premultiplied);
                Rlgl.EnableShader(_shader.Id);
                Rlgl.EnableVertexArray(mesh.Vao);
                // Additive draws under the light sit on pixels it has lit already.
                SetLitDraw(blend == Rendering.BlendMode.Alpha ? 1 : 0);
            }
            var texture = batch.Texture is null ? Rlgl.GetTextureIdDefault() : Upload(batch.Texture);
            Rlgl.EnableTexture(texture);
            unsafe { Rlgl.DrawVertexArrayElements(batch.FirstIndex, batch.IndexCount, null); }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        SetBlend(Rendering.BlendMode.Alpha, false);
        return layer.BatchCount;
    }

    private readonly Dictionary<string, LayerMesh> _meshes = new();

    private LayerMesh MeshOf(DrawLayer layer)
    {
        if (!_meshes.TryGetValue(layer.Name, out var mesh)) _meshes[layer.Name] = mesh = new LayerMesh(_attributes[0], _attributes[1], _attributes[2]);
        return mesh;
    }

    /// <summary>The same triangles fed through rlgl vertex by vertex: for a layer too large for 16-bit indices.</summary>
    private int SubmitImmediate(DrawLayer layer)
    {
        PrepareTiles(layer);
        var vertices = layer.Vertices;
        var indices = layer.Indices;
        var light = layer.Light;
        var blend = Rendering.BlendMode.Alpha;
        var premultiplied = light is not null;
        SetBlend(blend, premultiplied);
        RL.BeginShaderMode(_shader);
        if (light is { } l) PrepareLight(l);
        else SetLightOn(0);
        SetLitDraw(1);
        var litEnd = light?.VertexEnd ?? 0;
        foreach (var batch in layer.Batches)
        {
            if (batch.IndexCount == 0) continue;
            if (batch.Blend != blend)
            {
                blend = batch.Blend;
                SetBlend(blend, premultiplied);
            }
            var texture = batch.Texture is null ? Rlgl.GetTextureIdDefault() : Upload(batch.Texture);
            // rlgl's Begin resets the texture whenever the mode changes, and a texture change can
            // open a draw with a stale mode: texture, mode, then the texture again covers both.
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            var end = batch.FirstIndex + batch.IndexCount;
            var tile = default(RectInt);
            var overlay = 0;
            var lit = false;
            var slot = 0f;
            // Additive draws under the light sit on pixels it has lit already.
            var litHere = blend == Rendering.BlendMode.Alpha ? litEnd : 0;
            for (var i = batch.FirstIndex; i < end; i++)
            {
                var index = indices[i];
                ref readonly var v = ref vertices[index];
                var lights = index < litHere;
                if (v.Tile != tile || v.Overlay != overlay || lights != lit)
                {
                    tile = v.Tile;
                    overlay = v.Overlay;
                    lit = lights;
                    slot = SlotCode(tile, overlay, lit);
                }
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, slot);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        SetBlend(Rendering.BlendMode.Alpha, false);
        return layer.BatchCount;
    }

    /// <summary>
    /// Raylib's alpha and additive blending, or the same sums for colours that leave the shader
    /// premultiplied (a lit layer's).
    /// </summary>
    private static void SetBlend(Rendering.BlendMode blend, bool premultiplied)
    {
        var additive = blend == Rendering.BlendMode.Additive;
        Rlgl.SetBlendMode(premultiplied
            ? additive ? Raylib_cs.BlendMode.AddColors : Raylib_cs.BlendMode.AlphaPremultiply
            : additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Hands the shader the layer's light (see <see cref="LayerLight"/>).</summary>
    private void PrepareLight(LayerLight light)
    {
        var id = Upload(light.Texture);
        // uv = position * scale + offset, the sprite's own mapping from its corners.
        var scale = (light.UvTo - light.UvFrom) / (light.To - light.From);
        var offset = light.UvFrom - light.From * scale;
        RL.SetShaderValue(_shader, _lightMapLocation, new Vector4(scale.X, scale.Y, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        var min = Vector2.Min(light.UvFrom, light.UvTo);
        var max = Vector2.Max(light.UvFrom, light.UvTo);
        RL.SetShaderValue(_shader, _lightRectLocation, new Vector4(min.X, min.Y, max.X, max.Y), ShaderUniformDataType.Vec4);
        var c = light.Color;
        RL.SetShaderValue(_shader, _lightColorLocation, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), ShaderUniformDataType.Vec4);
        SetLightOn(1);
        // The page on the second unit, bound here for the whole layer: rlgl binds units past the
        // first only for samplers handed to it, and its draws bind the first.
        RL.SetShaderValue(_shader, _lightPageLocation, 1, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetLitDraw(int on)
    {
        if (_litDraw == on) return;
        _litDraw = on;
        RL.SetShaderValue(_shader, _litDrawLocation, on, ShaderUniformDataType.Int);
    }

    private void SetLightOn(int on)
    {
        if (_lightOn == on) return;
        _lightOn = on;
        RL.SetShaderValue(_shader, _lightOnLocation, on, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The tile's slot (given one now if it has none), the overlay's above 128 and the light's flag
    /// above 2048 (<see cref="LitFlag"/>): whole numbers a float carries exactly.
    /// </summary>
    private float SlotCode(RectInt tile, int overlay, bool lit) =>
        (tile.Width > 0 ? TileSlot(tile) : 0f) + 128f * (overlay > 0 ? _layerOverlaySlots[overlay] : 0) + (lit ? LitFlag : 0f);

    // The shader reads the flag back as code / 2048.
    private const float LitFlag = 2048f;

    /// <summary>A vertex as the tile shader reads it: the slot code rides in z.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct GpuVertex
    {
        public float X, Y, Code, U, V;
        public Color32 Color;
    }

    /// <summary>
    /// One layer's vertices and 16-bit indices on the GPU, refilled each frame and grown when a
    /// frame holds more; the vertex array keeps the tile shader's attribute layout.
    /// </summary>
    private sealed class LayerMesh
    {
        private GpuVertex[] _vertices = new GpuVertex[1024];
        private ushort[] _indices = new ushort[1536];
        private int _vertexCapacity;
        private int _indexCapacity;
        private uint _vbo;
        private uint _ebo;
        private readonly int[] _attributes;

        public LayerMesh(int position, int uv, int color) => _attributes = [position, uv, color];

        public uint Vao { get; private set; }

        /// <summary>Packs and uploads the layer; false when its vertices do not fit 16-bit indices.</summary>
        public unsafe bool Fill(DrawLayer layer, RaylibBackend backend)
        {
            var vertices = layer.Vertices;
            var indices = layer.Indices;
            if (vertices.Length > ushort.MaxValue + 1) return false;
            if (_vertices.Length < vertices.Length) _vertices = new GpuVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
            if (_indices.Length < indices.Length) _indices = new ushort[Math.Max(indices.Length, _indices.Length * 2)];
            var tile = default(RectInt);
            var overlay = 0;
            var code = 0f;
            // The vertices before the light take it (alpha draws only: the shader is told per draw).
            var litEnd = layer.Light?.VertexEnd ?? 0;
            for (var i = 0; i < vertices.Length; i++)
            {
                ref readonly var v = ref vertices[i];
                if (v.Tile != tile || v.Overlay != overlay)
                {
                    tile = v.Tile;
                    overlay = v.Overlay;
                    code = backend.SlotCode(tile, overlay, lit: false);
                }
                _vertices[i] = new GpuVertex { X = v.Position.X, Y = v.Position.Y, Code = i < litEnd ? code + LitFlag : code, U = v.Uv.X, V = v.Uv.Y, Color = v.Color };
            }
            for (var i = 0; i < indices.Length; i++) _indices[i] = (ushort)indices[i];
            if (Vao == 0 || _vertexCapacity < vertices.Length || _indexCapacity < indices.Length) Create(Math.Max(vertices.Length, _vertexCapacity), Math.Max(indices.Length, _indexCapacity));
            Rlgl.EnableVertexArray(Vao);
            fixed (GpuVertex* pv = _vertices) Rlgl.UpdateVertexBuffer(_vbo, pv, vertices.Length * sizeof(GpuVertex), 0);
            fixed (ushort* pi = _indices) Rlgl.UpdateVertexBufferElements(_ebo, pi, indices.Length * sizeof(ushort), 0);
            Rlgl.DisableVertexArray();
            return true;
        }

        private unsafe void Create(int vertexCount, int indexCount)
        {
            Release();
            // Room to grow before the next rebuild.
            _vertexCapacity = Math.Max(1024, vertexCount + vertexCount / 2);
            _indexCapacity = Math.Max(1536, indexCount + indexCount / 2);
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(GpuVertex), true);
            var stride = sizeof(GpuVertex);
            const int Float = 0x1406, UnsignedByte = 0x1401;
            Rlgl.SetVertexAttribute((uint)_attributes[0], 3, Float, false, stride, 0);
            Rlgl.EnableVertexAttribute((uint)_attributes[0]);
            Rlgl.SetVertexAttribute((uint)_attributes[1], 2, Float, false, stride, 12);
            Rlgl.EnableVertexAttribute((uint)_attributes[1]);
            Rlgl.SetVertexAttribute((uint)_attributes[2], 4, UnsignedByte, true, stride, 20);
            Rlgl.EnableVertexAttribute((uint)_attributes[2]);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }

        public void Release()
        {
            if (Vao == 0) return;
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Vao = 0;
        }
    }

    private unsafe uint Upload(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var gpu) && gpu.Version == texture.Version)
        {
            gpu.DrawnFrame = _frames;
            return gpu.Id;
        }
        gpu ??= new GpuTexture { Source = new WeakReference<EngineTexture>(texture) };
        gpu.DrawnFrame = _frames;
        var levels = texture.Mipmaps && texture.Filter == Rendering.TextureFilter.Bilinear ? LoadWithMipmaps(texture, gpu) : LoadPlain(texture, gpu);
        gpu.Width = texture.Width;
        gpu.Height = texture.Height;
        gpu.Levels = levels;
        gpu.Version = texture.Version;
        _textures[texture.Id] = gpu;
        // The GPU has them now: memory keeps only what cannot be read again.
        if (texture.ReleasePixels())
        {
            _released = true;
            _releasedAt = Stopwatch.GetTimestamp();
        }
        var native = new Texture2D { Id = gpu.Id, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var filter = texture.Filter == Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point
            : levels > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear;
        RL.SetTextureFilter(native, filter);
        RL.SetTextureWrap(native, texture.Wrap == Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return gpu.Id;
    }

    private static unsafe int LoadPlain(EngineTexture texture, GpuTexture gpu)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            if (gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                return 1;
            }
            if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
            gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            return 1;
        }
    }

    /// <summary>
    /// Every level in one upload, shrunk on the CPU (usually ahead of time on a worker); a software
    /// GL spends a tenth of a second building them for one large page. Made anew on a change, as
    /// a changed picture needs new levels too.
    /// </summary>
    private static unsafe int LoadWithMipmaps(EngineTexture texture, GpuTexture gpu)
    {
        var chain = texture.GetMipChain();
        if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
        try
        {
            // Prepared ahead with the full picture in front: handed over as it lies.
            if (chain.Whole is { } whole)
            {
                fixed (byte* all = whole)
                    gpu.Id = Rlgl.LoadTexture(all, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1 + chain.Levels);
                return 1 + chain.Levels;
            }
            var baseBytes = texture.Pixels.Length;
            var data = (byte*)NativeMemory.Alloc((nuint)(baseBytes + chain.Data.Length));
            try
            {
                texture.Pixels.AsSpan().CopyTo(new Span<byte>(data, baseBytes));
                chain.Data.CopyTo(new Span<byte>(data + baseBytes, chain.Data.Length));
                gpu.Id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1 + chain.Levels);
                return 1 + chain.Levels;
            }
            finally
            {
                NativeMemory.Free(data);
            }
        }
        finally
        {
            texture.DropMipChain();
        }
    }

    // Frames a texture that can be read back again, and that the running scene does not hold,
    // may go undrawn before its GPU copy is freed (another scene's pages): about ten seconds.
    private const long IdleFrames = 600;

    // How long without another upload of a page that can be read back before what those uploads let go of is handed back to the system.
    private static readonly TimeSpan Settled = TimeSpan.FromSeconds(1);

    private long _releasedAt;
    private bool _released;

    /// <summary>
    /// Frees the GPU copies of textures that were disposed or collected, or that can be read back
    /// and went undrawn for a while; lets go of the memory's copy of pixels uploaded before a
    /// source for them was known (a painting stored after its first frame); and once uploads have
    /// settled, hands what was let go of back to the system.
    /// </summary>
    private void DropUnusedTextures()
    {
        foreach (var (id, gpu) in _textures)
        {
            if (gpu.Source.TryGetTarget(out var t) && !t.IsDisposed)
            {
                if (t.PixelsResident && t.CanReleasePixels && t.Version == gpu.Version && t.ReleasePixels())
                {
                    _released = true;
                    _releasedAt = Stopwatch.GetTimestamp();
                }
                if (!t.CanReleasePixels || t.Held || _frames - gpu.DrawnFrame < IdleFrames) continue;
            }
            Rlgl.UnloadTexture(gpu.Id);
            _textures.Remove(id);
        }
    }

    /// <summary>Once uploads that let pixels go have settled for a moment, what they let go of goes back to the system.</summary>
    private void CompactWhenSettled()
    {
        if (!_released || Stopwatch.GetElapsedTime(_releasedAt) < Settled) return;
        _released = false;
        MemoryCompaction.Run();
    }

    private unsafe void WriteScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // LoadImageFromScreen sizes by the screen, which lags behind after a fullscreen
            // toggle: read the render size instead (rows come back top first).
            var image = new Image
            {
                Data = Rlgl.ReadScreenPixels(_renderWidth, _renderHeight),
                Width = _renderWidth,
                Height = _renderHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RL.ImageCrop(ref image, new Rectangle(_box.X, _box.Y, _box.Width, _box.Height));
            var ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (!ok)
            {
                Log.Error($"screenshot could not be written to {path}");
                return;
            }
            LastScreenshotPath = path;
            Log.Info($"screenshot {path}");
        }
        catch (Exception e)
        {
            Log.Error($"screenshot {path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var open = _opened.IsSet && !_failed;
        _opened.Dispose();
        // A window that never opened has nothing to close.
        if (!open) return;
        foreach (var gpu in _textures.Values) Rlgl.UnloadTexture(gpu.Id);
        _textures.Clear();
        foreach (var mesh in _meshes.Values) mesh.Release();
        _meshes.Clear();
        RL.UnloadShader(_shader);
        _audio?.Dispose();
        TrackWindow();
        if (_placementFile is not null && _windowed is { } rect) WindowPlacement.Save(_placementFile, rect);
        RL.CloseWindow();
        X11Screen.Close(_probe);
    }
}
