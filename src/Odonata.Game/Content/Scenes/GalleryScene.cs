/*
 * Fills the gallery scene with a camera and one GalleryBrowser, which does all the rest. On
 * waking, the browser takes the art and sound libraries, has GalleryPlan lay them out as pages,
 * builds title and sound bars that stay up throughout, and shows the first page. ShowPage is the
 * one way to change pages: it destroys the old page's objects, then builds the ground, cells and,
 * on a sounds page, the button list. Keys polled in Update and clicks on the buttons end in the
 * same public methods, which change the shared page, selection and zoom state. RefreshStatus then
 * turns that state and the audio sources' state into the status text and button colours.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The developer gallery: every painted sprite, animation and effect of the running engine's
/// library on pages with its resource name under it, and every sound to play. Left/Right or
/// PageUp/PageDown (or the arrows) turn the pages, Home/End jump; Up/Down choose a sound, Enter
/// or Space plays it, S stops the music and loops; the sounds page lists them all to click.
/// Z switches between game size and close-ups; R sets off every burst on the page at once.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        // Sprites and labels are placed at z = 0, so the camera stands ten units off that plane.
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = GalleryBrowser.Neutral;
        new GameObject(engine, "Gallery").AddComponent<GalleryBrowser>();
    }
}

/// <summary>Turns the gallery's pages and plays its sounds.</summary>
public sealed class GalleryBrowser : Behaviour
{
    public static readonly Color Neutral = new(0.44f, 0.46f, 0.44f);

    private static readonly Color Highlight = new(1f, 0.78f, 0.25f);
    private static readonly Color PlayingColour = new(0.35f, 0.85f, 0.45f);

    private ArtLibrary _art = null!;
    private SoundLibrary _sounds = null!;
    /// <summary>
    /// Replaced as a whole by ToggleCloseUp, so an index into it holds only until the zoom changes.
    /// </summary>
    private IReadOnlyList<GalleryPage> _pages = [];
    /// <summary>
    /// Filled once in Awake and not reordered afterwards: _selected and a page's SoundsFrom are
    /// both indices into it.
    /// </summary>
    private readonly List<string> _soundNames = new();
    /// <summary>
    /// ShowPage is the only writer and wraps the value, which keeps Page within the list.
    /// </summary>
    private int _page;
    private float _zoom = 1f;
    private int _selected;
    /// <summary>
    /// Parent of the page's ground and cells, so that destroying this one object clears them. The
    /// sound list hangs from its own canvas, kept in _pageUi, which is null on other pages.
    /// </summary>
    private GameObject? _pageRoot;
    private GameObject? _pageUi;
    /// <summary>
    /// The buttons of the sounds page on show, by sound name; empty on pages of any other kind.
    /// </summary>
    private readonly Dictionary<string, Button> _soundButtons = new(StringComparer.Ordinal);
    private readonly List<Replay> _replays = new();
    private UIFactory _ui = null!;
    private Text _title = null!;
    private Text _selection = null!;
    private Text _nowPlaying = null!;
    /// <summary>
    /// Music, one-shots and loops have a source apiece, so starting or stopping one kind leaves the
    /// others sounding.
    /// </summary>
    private AudioSource _music = null!;
    private AudioSource _effects = null!;
    private AudioSource _loops = null!;
    private string? _lastEffect;
    /// <summary>
    /// Game time at which the last one-shot ends, worked out when it starts. Only the latest effect
    /// is tracked, though several may overlap.
    /// </summary>
    private double _lastEffectEnds;

    public IReadOnlyList<GalleryPage> Pages => _pages;

    public int PageIndex => _page;

    public GalleryPage Page => _pages[_page];

    /// <summary>1 at game size; more in close-up.</summary>
    public float Zoom => _zoom;

    /// <summary>How much bigger than game size the close-ups are.</summary>
    public const float CloseUp = 3f;

    /// <summary>Effects first, then the music, in the library's order.</summary>
    public IReadOnlyList<string> SoundNames => _soundNames;

    /// <summary>
    /// Needs at least one sound in the libraries; RefreshStatus reads it every frame.
    /// </summary>
    public string SelectedSound => _soundNames[_selected];

    /// <summary>The piece of music playing now, or null.</summary>
    public string? MusicPlaying => _music.IsPlaying ? _music.Clip?.Name : null;

    /// <summary>The looping effect playing now, or null.</summary>
    public string? LoopPlaying => _loops.IsPlaying ? _loops.Clip?.Name : null;

    /// <summary>The last one-shot effect while it still sounds, or null.</summary>
    public string? EffectPlaying => _lastEffect is not null && GameObject.Engine.Clock.GameTime < _lastEffectEnds ? _lastEffect : null;

    /// <summary>What the status line says.</summary>
    public string NowPlayingText => _nowPlaying.Content;

    /// <summary>
    /// The order matters here: the sound names must be gathered before the plan, which needs their
    /// count, and the sources must exist before the first RefreshStatus asks what is playing.
    /// </summary>
    protected override void Awake()
    {
        var engine = GameObject.Engine;
        _art = engine.Templates.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath) ?? ArtLibrary.Shared;
        _sounds = engine.Templates.LoadAsset<SoundLibrary>(GameContent.SoundLibraryAssetPath) ?? GameContent.Sounds;
        _soundNames.AddRange(_sounds.Effects.Select(c => c.Name));
        _soundNames.AddRange(_sounds.Music.Select(c => c.Name));
        _pages = GalleryPlan.Build(_art, _soundNames.Count);

        _music = GameObject.AddComponent<AudioSource>();
        _effects = GameObject.AddComponent<AudioSource>();
        _loops = GameObject.AddComponent<AudioSource>();
        _loops.Loop = true;

        var rounded = new Sprite(UIFactory.RoundedTexture(64, 20, "gallery-rounded"), pixelsPerUnit: 100);
        _ui = new UIFactory(engine) { Rounded = rounded, RoundedBorder = new Vector4(22f), ControlColor = new Color(0.2f, 0.36f, 0.62f) };
        BuildFrame();
        // Has to follow BuildFrame, since ShowPage writes to _title and RefreshStatus to
        // _selection and _nowPlaying, which are null until the frame is built.
        ShowPage(0);
        // Every key here is the browser's own (arrows turn pages and pick sounds): no focus to move.
        engine.GetSystem<UISystem>().NavigationEnabled = false;
    }

    protected override void Update()
    {
        // The tests are independent, so several keys pressed in one frame all act, in this order:
        // Right together with End finishes on the last page.
        var input = GameObject.Engine.Input;
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PageDown)) Next();
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PageUp)) Previous();
        if (input.GetKeyDown(Key.Home)) ShowPage(0);
        if (input.GetKeyDown(Key.End)) ShowPage(_pages.Count - 1);
        if (input.GetKeyDown(Key.Down)) Select(_selected + 1);
        if (input.GetKeyDown(Key.Up)) Select(_selected - 1);
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) Play(SelectedSound);
        if (input.GetKeyDown(Key.S)) StopMusic();
        if (input.GetKeyDown(Key.Z)) ToggleCloseUp();
        if (input.GetKeyDown(Key.R)) ReplayAll();
        // Sounds end by themselves, without any key or click, so the status has to be looked at
        // again each frame.
        RefreshStatus();
    }

    public void Next() => ShowPage(_page + 1);

    public void Previous() => ShowPage(_page - 1);

    /// <summary>Shows page <paramref name="index"/>, wrapping round at either end.</summary>
    public void ShowPage(int index)
    {
        // In C# the remainder keeps the sign of the dividend, hence the second step. With 12
        // pages, -1 gives -1, then 11, and stays 11; 12 gives 0. There must be at least one page.
        _page = ((index % _pages.Count) + _pages.Count) % _pages.Count;
        if (_pageRoot is not null) GameObject.Destroy(_pageRoot);
        if (_pageUi is not null) GameObject.Destroy(_pageUi);
        _pageUi = null;
        // Both collections point at objects of the page just destroyed; emptied here, they keep
        // RefreshStatus and ReplayAll off them until the new page fills them again.
        _soundButtons.Clear();
        _replays.Clear();
        var page = Page;
        _pageRoot = new GameObject(GameObject.Engine, "Page " + (_page + 1));
        foreach (var band in page.Bands) Ground(_pageRoot.Transform, band);
        foreach (var cell in page.Cells) Place(_pageRoot.Transform, cell);
        if (page.Kind == GalleryPageKind.Sounds) SoundList(page);
        _title.Content = $"{_page + 1} / {_pages.Count}  ·  {page.Title}" + (_zoom > 1f ? $"  ·  close-up ×{_zoom:0}" : "");
        RefreshStatus();
    }

    /// <summary>Sets off every burst on the page together, so they can be compared (and caught on a screenshot).</summary>
    public void ReplayAll()
    {
        // Restart only clears the old burst. The new ones start in the Replays' own next Update,
        // which is what brings them into step.
        foreach (var replay in _replays) replay.Restart();
    }

    /// <summary>Game size or close-up, staying on the same subject.</summary>
    public void ToggleCloseUp()
    {
        // Has to be read before _pages is replaced, because Page looks into that list.
        var subject = Subject(Page.Title);
        _zoom = _zoom > 1f ? 1f : CloseUp;
        _pages = GalleryPlan.Build(_art, _soundNames.Count, _zoom);
        // Finds the first page of the subject, so "Effects (2/6)" leads to the first Effects page
        // of the new plan, not the second. With no match the default tuple has a null page, and
        // the gallery opens at page 0.
        var same = _pages.Select((p, i) => (p, i)).FirstOrDefault(x => Subject(x.p.Title) == subject);
        ShowPage(same.p is null ? 0 : same.i);
    }

    // "Effects (2/6)" is about effects.
    private static string Subject(string title) => title.EndsWith(')') && title.LastIndexOf(" (", StringComparison.Ordinal) is > 0 and var cut ? title[..cut] : title;

    public void Select(int index)
    {
        // Wraps as ShowPage does, so going up from the first sound lands on the last. It only
        // moves the selection: nothing plays and the page stays.
        _selected = ((index % _soundNames.Count) + _soundNames.Count) % _soundNames.Count;
        RefreshStatus();
    }

    /// <summary>Plays a sound by name: music replaces the music, a loop replaces the loop, effects overlap.</summary>
    public void Play(string name)
    {
        var clip = _sounds.Get(name);
        // Moves the selection to the sound played, so a click in the list also updates the sound
        // bar. IndexOf gives -1 for a name not in the list, which Max turns into 0 to keep the
        // index valid.
        _selected = Math.Max(0, _soundNames.IndexOf(name));
        if (clip.IsStream)
        {
            _music.Stop();
            _music.Clip = clip;
            // Only a clip that reports an endless length is marked as looping; a stream of finite
            // length plays through once.
            _music.Loop = double.IsPositiveInfinity(clip.Length);
            _music.Play();
        }
        else if (Sfx.All.FirstOrDefault(e => e.Name == name) is { IsLoop: true })
        {
            // Loop was set on this source in Awake. The volume can sit on the source because it
            // holds one clip at a time, while one-shots overlap and so take theirs with the call.
            _loops.Stop();
            _loops.Clip = clip;
            _loops.Volume = _sounds.VolumeOf(name);
            _loops.Play();
        }
        else
        {
            _effects.PlayOneShot(clip, _sounds.VolumeOf(name));
            _lastEffect = name;
            // A clip of 1.5 seconds started at game time 10 counts as playing until 11.5. If
            // another effect starts at 11, its name and end time take over, even though the first
            // still sounds.
            _lastEffectEnds = GameObject.Engine.Clock.GameTime + clip.Length;
        }
        RefreshStatus();
    }

    /// <summary>Stops the music and any looping effect.</summary>
    public void StopMusic()
    {
        // One-shots are left to ring out, so EffectPlaying may still name one afterwards.
        _music.Stop();
        _loops.Stop();
        RefreshStatus();
    }

    /// <summary>
    /// Runs every frame as well as after each action, so the playing line and the button colours
    /// are compared first and written only when they differ.
    /// </summary>
    private void RefreshStatus()
    {
        var name = SelectedSound;
        // Sorts sounds by the same two tests as Play, stream first and then the loop flag; change
        // one and the other must follow, or the label will not match how the sound plays.
        var kind = _sounds.Get(name).IsStream ? "music" : Sfx.All.FirstOrDefault(e => e.Name == name) is { IsLoop: true } ? "loop" : "effect";
        _selection.Content = $"{_selected + 1}/{_soundNames.Count}  {name}  ({kind})";
        var parts = new List<string>();
        if (MusicPlaying is { } music) parts.Add("music: " + music);
        if (LoopPlaying is { } loop) parts.Add("loop: " + loop);
        if (EffectPlaying is { } effect) parts.Add("effect: " + effect);
        var status = parts.Count == 0 ? "Playing: nothing" : "Playing: " + string.Join("  ·  ", parts);
        if (_nowPlaying.Content != status) _nowPlaying.Content = status;
        foreach (var (sound, button) in _soundButtons)
        {
            // The three names may be null, which equals no button's name. Music, a loop and an
            // effect can sound together, so up to three buttons may be lit.
            var on = sound == MusicPlaying || sound == LoopPlaying || sound == EffectPlaying;
            // Playing wins over selected: a selected sound shows the highlight only while it is
            // silent.
            var colour = on ? PlayingColour : sound == name ? Highlight : _ui.ControlColor;
            if (button.TargetGraphic is { } g && g.Color != colour) g.Color = colour;
        }
    }

    // --- the frame: title bar and sound bar ---

    private void BuildFrame()
    {
        // Sorted above the sound list's canvas, which uses 5, so the bars stay on top of it.
        var canvas = _ui.Canvas("Gallery UI", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;
        // Turns the plan's height in world units into canvas units by way of its share of the
        // view. A header a tenth of the view high becomes a tenth of the reference height, so the
        // bar covers just the strip the plan set aside.
        var headerH = GalleryPlan.HeaderHeight / Camera.DefaultViewHeight * Canvas.ReferenceHeight;
        var footerH = GalleryPlan.FooterHeight / Camera.DefaultViewHeight * Canvas.ReferenceHeight;

        // The width is zero because Dock stretches the bar across its parent.
        var header = _ui.Image(root, "Header", new Vector2(0f, headerH), new Color(0.04f, 0.05f, 0.07f, 0.72f));
        Dock(header.RectTransform, top: true, headerH);
        var prev = _ui.Button(header.Transform, "Previous Page", "◀", new Vector2(150f, headerH - 24f));
        At(prev.RectTransform, new Vector2(0f, 0.5f), new Vector2(90f, 0f));
        prev.OnClick.AddListener(Previous);
        var next = _ui.Button(header.Transform, "Next Page", "▶", new Vector2(150f, headerH - 24f));
        At(next.RectTransform, new Vector2(1f, 0.5f), new Vector2(-90f, 0f));
        next.OnClick.AddListener(Next);
        _title = _ui.Text(header.Transform, "Title", "", 40f, new Vector2(720f, headerH - 40f));
        _title.Bold = true;
        _title.Wrap = false;
        _title.BestFit = true;
        _title.MinFontSize = 22f;
        At(_title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 12f));
        var keys = _ui.Text(header.Transform, "Page Keys", "← → PgUp PgDn pages  ·  Home End  ·  Z close-up  ·  R bursts", 22f, new Vector2(760f, 30f));
        keys.Wrap = false;
        keys.BestFit = true;
        keys.MinFontSize = 14f;
        keys.Color = _ui.FaintTextColor;
        At(keys.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f));

        var footer = _ui.Image(root, "Footer", new Vector2(0f, footerH), new Color(0.04f, 0.05f, 0.07f, 0.8f));
        Dock(footer.RectTransform, top: false, footerH);
        var f = footer.Transform;
        var up = _ui.Button(f, "Previous Sound", "◀", new Vector2(100f, 76f));
        At(up.RectTransform, new Vector2(0f, 1f), new Vector2(70f, -56f));
        // The lambda reads _selected at the moment of the click, so repeated clicks keep stepping.
        up.OnClick.AddListener(() => Select(_selected - 1));
        _selection = _ui.Text(f, "Selected Sound", "", 36f, new Vector2(560f, 76f));
        _selection.BestFit = true;
        _selection.MinFontSize = 20f;
        At(_selection.RectTransform, new Vector2(0f, 1f), new Vector2(410f, -56f));
        var down = _ui.Button(f, "Next Sound", "▶", new Vector2(100f, 76f));
        At(down.RectTransform, new Vector2(0f, 1f), new Vector2(750f, -56f));
        down.OnClick.AddListener(() => Select(_selected + 1));
        var play = _ui.Button(f, "Play Sound", "Play", new Vector2(200f, 76f));
        At(play.RectTransform, new Vector2(1f, 1f), new Vector2(-120f, -56f));
        play.OnClick.AddListener(() => Play(SelectedSound));

        var stop = _ui.Button(f, "Stop Music", "Stop music", new Vector2(260f, 70f));
        At(stop.RectTransform, new Vector2(0f, 1f), new Vector2(150f, -146f));
        stop.OnClick.AddListener(StopMusic);
        _nowPlaying = _ui.Text(f, "Now Playing", "Playing: nothing", 30f, new Vector2(760f, 70f), TextAnchor.MiddleLeft);
        _nowPlaying.BestFit = true;
        _nowPlaying.Wrap = false;
        _nowPlaying.MinFontSize = 18f;
        _nowPlaying.Color = PlayingColour;
        At(_nowPlaying.RectTransform, new Vector2(0f, 1f), new Vector2(690f, -146f));
        var hint = _ui.Text(f, "Sound Keys", "↑ ↓ choose a sound  ·  Enter or Space plays it  ·  S stops music and loops", 24f, new Vector2(1040f, 40f));
        hint.Color = _ui.FaintTextColor;
        At(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 34f));
    }

    /// <summary>
    /// Anchors the rect to the full width of one edge. The pivot lies on that same edge, so the
    /// height grows inwards from it, and a zero SizeDelta.X means exactly as wide as the parent.
    /// </summary>
    private static void Dock(RectTransform rect, bool top, float height)
    {
        var y = top ? 1f : 0f;
        rect.AnchorMin = new Vector2(0f, y);
        rect.AnchorMax = new Vector2(1f, y);
        rect.Pivot = new Vector2(0.5f, y);
        rect.SizeDelta = new Vector2(0f, height);
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Pins the rect to one point of its parent and keeps the size it was made with. Anchor (1,
    /// 0.5) with position (-90, 0) lies 90 units in from the right edge, at mid-height.
    /// </summary>
    private static void At(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
    }

    // --- a page's content ---

    private void SoundList(GalleryPage page)
    {
        var canvas = _ui.Canvas("Sound List", RenderMode.ScreenSpace, sortingOrder: 5);
        // Kept so that the next ShowPage can destroy the list; the canvas is not under _pageRoot.
        _pageUi = canvas.GameObject;
        var headerH = GalleryPlan.HeaderHeight / Camera.DefaultViewHeight * Canvas.ReferenceHeight;
        var footerH = GalleryPlan.FooterHeight / Camera.DefaultViewHeight * Canvas.ReferenceHeight;
        // Two columns, rounded up: 7 sounds need 4 rows.
        var rows = (page.SoundsCount + 1) / 2;
        // The 40 is a margin of 20 above the rows and 20 below.
        var room = Canvas.ReferenceHeight - headerH - footerH - 40f;
        // Rows sit 96 apart unless that would overflow the room. With 1000 units of room, 4 rows
        // keep 96, while 20 rows shrink to 50, giving buttons 36 high with 18-point text. Max
        // keeps the divisor above zero on a page without sounds.
        var pitch = Math.Min(96f, room / Math.Max(rows, 1));
        for (var i = 0; i < page.SoundsCount; i++)
        {
            var name = _soundNames[page.SoundsFrom + i];
            var music = _sounds.Get(name).IsStream;
            var label = music ? "♫ " + name : name;
            var button = _ui.Button(canvas.Transform, "Sound " + name, label, new Vector2(500f, pitch - 14f));
            if (button.GetComponentInChildren<Text>() is { } text)
            {
                text.FontSize = Math.Min(34f, (pitch - 14f) * 0.5f);
                text.BestFit = true;
                text.MinFontSize = 16f;
            }
            // Fills across, then down: sounds 0 and 1 share the first row, and 2 starts the
            // second.
            var column = i % 2;
            var row = i / 2;
            // Positions are button centres, hence the half row. At 262 either side of the middle,
            // buttons 500 wide leave a gap of 24 between the columns.
            At(button.RectTransform, new Vector2(0.5f, 1f), new Vector2(column == 0 ? -262f : 262f, -headerH - 20f - pitch * (row + 0.5f)));
            // The name is declared inside the loop, so each button keeps its own.
            button.OnClick.AddListener(() => Play(name));
            _soundButtons[name] = button;
        }
    }

    /// <summary>
    /// Builds one cell: its layers, handled by kind of art, then the label beneath. Positions are
    /// worked out in world space from the cell's centre, with offsets multiplied by the cell's
    /// scale to keep the layers together in close-up.
    /// </summary>
    private void Place(Transform parent, GalleryCell cell)
    {
        var engine = GameObject.Engine;
        var root = new GameObject(engine, "Cell", parent);
        root.Transform.Position = new Vector3(cell.Centre, 0f);
        foreach (var layer in cell.Layers)
        {
            var at = cell.Centre + layer.Offset * cell.Scale;
            var entry = _art.Entry(layer.Path);
            switch (entry.Kind)
            {
                case ArtKind.Effect:
                    var looper = new GameObject(engine, layer.Path, root.Transform);
                    looper.Transform.Position = new Vector3(at, 0f);
                    var replay = looper.AddComponent<Replay>();
                    // The effect's own numbers are enlarged here, instead of scaling its object as
                    // SpriteAt does for sprites.
                    replay.Look = Scaled(_art.Effect(layer.Path), cell.Scale);
                    _replays.Add(replay);
                    break;
                case ArtKind.Tile:
                    TwoByTwo(root.Transform, layer.Path, _art.Tile(layer.Path), at, cell.Scale);
                    break;
                default:
                    // Sorting orders are spaced by ten to leave room for shadows: layer 1 draws at
                    // 10 with its shadow at 9, which is still above layer 0 at 0.
                    var frames = _art.Frames(layer.Path);
                    if (_art.Shadow(layer.Path) is { } shadow)
                        SpriteAt(root.Transform, layer.Path + ArtLibrary.ShadowSuffix, shadow, at + Style.ShadowOffset * cell.Scale, cell.Scale, null, layer.Order * 10 - 1);
                    var renderer = SpriteAt(root.Transform, layer.Path, frames[0], at, cell.Scale, layer.Tint, layer.Order * 10);
                    if (frames.Count > 1)
                    {
                        var book = renderer.GameObject.AddComponent<FlipBook>();
                        book.Frames = frames;
                        // Falls back to 8 frames a second when the library entry gives no positive
                        // rate.
                        book.FramesPerSecond = entry.FramesPerSecond > 0 ? entry.FramesPerSecond : 8f;
                        // A start point from 0 up to 1 taken from the position, so neighbours need
                        // not move in step yet look the same on each visit. At (1, 0) the sum 7.3
                        // gives 0.3; at (-1, 0) the remainder is -0.3, and adding 1 makes it 0.7.
                        book.Phase = (float)(((at.X * 7.3f + at.Y * 3.1f) % 1f + 1f) % 1f);
                    }
                    break;
            }
        }
        var label = new GameObject(engine, "Label", root.Transform);
        // The text is anchored at its top centre, so it hangs down from just below the art area,
        // whatever its size.
        label.Transform.Position = new Vector3(cell.Centre.X, cell.Centre.Y - cell.ArtSize.Y / 2f - 0.02f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.Text = cell.Label;
        text.FontSize = cell.LabelSize;
        text.Anchor = new Vector2(0.5f, 1f);
        text.Color = new Color(0.97f, 0.97f, 0.94f);
        text.Outline = 0.16f;
        text.OutlineColor = new Color(0.05f, 0.06f, 0.05f, 0.9f);
        text.SortingOrder = 200;
    }

    /// <summary>The same burst <paramref name="k"/> times the size: particles, speeds, spread and flash.</summary>
    private static EffectLook Scaled(EffectLook look, float k)
    {
        // At game size the library's own look is used as it is; the tolerance allows for float
        // rounding.
        if (MathF.Abs(k - 1f) < 1e-3f) return look;
        // Works on copies, leaving the library's emitters unchanged for later pages. Speed and
        // gravity grow by the same factor, so paths keep their shape and timing. The rate over
        // distance is divided instead: at three times the size, 6 per unit becomes 2 per unit over
        // three times the distance, the same number of particles.
        var emitters = look.Emitters.Select(e => e with
        {
            StartSize = new FloatRange(e.StartSize.Min * k, e.StartSize.Max * k),
            StartSpeed = new FloatRange(e.StartSpeed.Min * k, e.StartSpeed.Max * k),
            Gravity = e.Gravity * k,
            ShapeRadius = e.ShapeRadius * k,
            BoxSize = e.BoxSize * k,
            RateOverDistance = e.RateOverDistance / k,
        }).ToList();
        return new EffectLook(look.Path, emitters, look.Flash is { } f ? f with { Size = f.Size * k } : null);
    }

    /// <summary>
    /// Places a sprite by world position under the parent. A null tint leaves the renderer's own
    /// colour, and the renderer is returned so that Place can add a FlipBook beside it.
    /// </summary>
    private static SpriteRenderer SpriteAt(Transform parent, string name, Sprite sprite, Vector2 at, float scale, Color? tint, int order)
    {
        var go = new GameObject(parent.GameObject.Engine, name, parent);
        go.Transform.Position = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        if (tint is { } t) r.Color = t;
        return r;
    }

    /// <summary>A tile four times, edge to edge, centred on <paramref name="at"/>.</summary>
    private static void TwoByTwo(Transform parent, string path, Texture tile, Vector2 at, float scale)
    {
        // Size of one tile in world units: 256 pixels at 128 to the unit and scale 3 would span 6
        // units.
        var size = new Vector2(tile.Width, tile.Height) / Style.PixelsPerUnit * scale;
        for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var sprite = new Sprite(tile, null, new Vector2(0f, 1f), Style.PixelsPerUnit, tile.Name);
                // The sprite's pivot is its top left corner, so this is where that corner goes.
                // The first tile starts one tile left of and above the centre, and the last (dx =
                // dy = 1) starts exactly at it.
                var corner = at + new Vector2(-size.X + dx * size.X, size.Y - dy * size.Y);
                SpriteAt(parent, path, sprite, corner, scale, null, 0);
            }
    }

    /// <summary>Covers a band with its world's ground (or water), a tile at a time.</summary>
    private void Ground(Transform parent, GalleryBand band)
    {
        var texture = _art.Tile(band.Water ? ArtPaths.Water(band.World) : ArtPaths.Ground(band.World));
        // The width serves as the step in both directions, so ground textures are expected to be
        // square.
        var tile = texture.Width / Style.PixelsPerUnit;
        // Water is drawn one step above ground, so it wins where bands overlap.
        var order = band.Water ? -99 : -100;
        // Goes down from the top edge because the sprites hang from their top left corner. The
        // small tolerance keeps rounding errors from adding a sliver of a row at the end; the loop
        // across does the same.
        for (var y = band.Top; y > band.Bottom + 1e-3f; y -= tile)
        {
            for (var x = band.Left; x < band.Right - 1e-3f; x += tile)
            {
                // Cuts the last column and row to fit the band: 5 units with 2-unit tiles gives
                // widths of 2, 2 and 1.
                var w = MathF.Min(tile, band.Right - x);
                var h = MathF.Min(tile, y - band.Bottom);
                // The cast drops fractions of a pixel, and Max keeps a very thin remainder at
                // least one pixel wide and high.
                var rect = new RectInt(0, 0, Math.Max(1, (int)(w * Style.PixelsPerUnit)), Math.Max(1, (int)(h * Style.PixelsPerUnit)));
                var sprite = new Sprite(texture, rect, new Vector2(0f, 1f), Style.PixelsPerUnit, texture.Name);
                SpriteAt(parent, "Ground " + band.World, sprite, new Vector2(x, y), 1f, null, order);
            }
        }
    }

    /// <summary>Cycles a sprite renderer through its frames.</summary>
    private sealed class FlipBook : Behaviour
    {
        public IReadOnlyList<Sprite> Frames = [];
        public float FramesPerSecond = 12f;
        /// <summary>
        /// Start point as a fraction of the whole cycle, not a frame number.
        /// </summary>
        public float Phase;
        private SpriteRenderer? _renderer;

        protected override void Update()
        {
            // Also guards the remainder below, which would divide by zero without frames.
            if (Frames.Count == 0) return;
            _renderer ??= GameObject.GetComponent<SpriteRenderer>();
            // The frame comes straight from the game clock, with no counter kept. At 8 frames a
            // second, with 4 frames and phase 0.5, one second in gives 8 + 2 = 10, which is frame
            // 2.
            var t = (float)GameObject.Engine.Clock.GameTime * FramesPerSecond + Phase * Frames.Count;
            _renderer!.Sprite = Frames[(int)t % Frames.Count];
        }
    }

    /// <summary>Plays an effect again and again at its spot; a flame burns on.</summary>
    private sealed class Replay : Behaviour
    {
        public EffectLook? Look;
        private GameObject? _current;
        /// <summary>
        /// Game time before which no new burst starts; zero means at once.
        /// </summary>
        private double _next;

        /// <summary>
        /// Works for looping effects too: with _current cleared, the next Update no longer takes
        /// its early return and starts the effect afresh.
        /// </summary>
        public void Restart()
        {
            if (_current is not null) GameObject.Destroy(_current);
            _current = null;
            _next = 0;
        }

        protected override void Update()
        {
            if (Look is null) return;
            var now = GameObject.Engine.Clock.GameTime;
            // A looping effect is started once and then left alone until Restart.
            if (_current is not null && Look.Looping) return;
            if (now < _next) return;
            if (_current is not null) GameObject.Destroy(_current);
            _current = Look.Instantiate(GameObject.Engine, Transform.Position, Transform, 20);
            // Waits for the burst to finish plus a short pause, but at least 1.2 seconds: a
            // lifetime of 0.5 gives 1.2, and a lifetime of 2 gives 2.3.
            _next = now + MathF.Max(1.2f, Look.Lifetime + 0.3f);
        }
    }
}
