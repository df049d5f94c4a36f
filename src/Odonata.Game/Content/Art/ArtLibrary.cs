using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Art;

/// <summary>One resource path of the library and what it holds.</summary>
public sealed record ArtEntry(string Path, ArtKind Kind, AtlasGroup? Group, int FrameCount, bool HasShadow, float FramesPerSecond);

/// <summary>How long the library took to come into being, in milliseconds.</summary>
public sealed record ArtTimings(double PaintMs, double PackMs, double LoadMs, double TotalMs, bool FromCache);

/// <summary>
/// All the game's painted art, by resource path: sprites and their frames and shadows packed into
/// a few atlases (one per group, more pages only when a group outgrows one), repeating tiles, and
/// particle effect looks. Painted once per process (or read back from a cache in the data folder).
/// </summary>
public sealed class ArtLibrary
{
    /// <summary>Side of an atlas page in pixels.</summary>
    public const int AtlasSize = 2048;

    public const string FramesSuffix = "#frames";
    public const string ShadowSuffix = "#shadow";

    /// <summary>Where the library itself is registered, for code that wants more than one asset.</summary>
    public const string LibraryAssetPath = "Art/Library";

    private static readonly Lazy<ArtLibrary> SharedLibrary = new(() => Build(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly ConcurrentDictionary<string, Lazy<ArtLibrary>> CachedLibraries = new(StringComparer.Ordinal);

    private readonly Dictionary<string, ArtEntry> _entries = new(StringComparer.Ordinal);
    private readonly List<ArtEntry> _order = new();
    private readonly Dictionary<string, IReadOnlyList<Sprite>> _frames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _shadows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EffectLook> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _tiles = new(StringComparer.Ordinal);
    private readonly List<Texture> _atlases = new();
    private readonly List<Texture> _tilePages = new();

    private ArtLibrary()
    {
    }

    /// <summary>The library of this process, painted on first use.</summary>
    public static ArtLibrary Shared => SharedLibrary.Value;

    /// <summary>
    /// The library of this process kept in <paramref name="dataFolder"/>: read back from there when
    /// a copy for this <see cref="GameInfo.ContentVersion"/> exists, otherwise painted and stored.
    /// </summary>
    /// <param name="paintFirst">
    /// When the art must be painted: the groups the first scene draws, painted (and shown) first;
    /// the rest is painted behind on low-priority threads and joins the library when first asked
    /// for (<see cref="EnsureWhole"/>). The first call for a folder decides.
    /// </param>
    public static ArtLibrary ForDataFolder(string dataFolder, IReadOnlyCollection<AtlasGroup>? paintFirst = null) =>
        CachedLibraries.GetOrAdd(Path.GetFullPath(dataFolder), static (folder, first) => new Lazy<ArtLibrary>(() => Build(folder, first), LazyThreadSafetyMode.ExecutionAndPublication), paintFirst).Value;

    /// <summary>
    /// A fresh library: painted, or with <paramref name="cacheFolder"/> read back from there. A
    /// fresh painting is stored there in the background (see <see cref="Saved"/>): the game need
    /// not wait for the disk, and the process does not end before the copy is whole.
    /// </summary>
    public static ArtLibrary Build(string? cacheFolder = null, IReadOnlyCollection<AtlasGroup>? paintFirst = null)
    {
        var total = Stopwatch.StartNew();
        var stale = false;
        if (cacheFolder is not null)
        {
            var load = Stopwatch.StartNew();
            var cached = ArtCache.TryLoad(cacheFolder);
            if (cached is not null && MissingFrom(cached) is { } missing)
            {
                // Art added since the cache was written: paint it all again rather than show holes.
                Log.Info($"art cache in {cacheFolder} lacks '{missing}'; painting afresh");
                cached = null;
                stale = true;
            }
            if (cached is not null)
            {
                var library = new ArtLibrary { _stored = cached.Files };
                library.Fill(cached);
                library.Timings = new ArtTimings(0, 0, load.Elapsed.TotalMilliseconds, total.Elapsed.TotalMilliseconds, true);
                return library;
            }
        }

        if (paintFirst is { Count: > 0 }) return BuildInStages(cacheFolder, paintFirst, stale, total);
        var (packed, paintMs, packMs) = Paint();
        var fresh = new ArtLibrary();
        fresh.Fill(packed);
        fresh._painted = true;
        fresh._all = Textures(packed);
        if (cacheFolder is not null) fresh.Saved = CacheWriter.Start("art", () => fresh._stored = ArtCache.Save(cacheFolder, packed, replace: stale));
        fresh.Timings = new ArtTimings(paintMs, packMs, 0, total.Elapsed.TotalMilliseconds, false);
        return fresh;
    }

    /// <summary>
    /// Paints the groups the first scene draws (and the particles' own, which every effect is
    /// made of) on every core, and returns a library of those; the rest is painted behind on
    /// low-priority threads, packed exactly as a painting in one go would pack it, and only then
    /// stored, whole: a run that ends before leaves no copy, and the next start paints again.
    /// </summary>
    private static ArtLibrary BuildInStages(string? cacheFolder, IReadOnlyCollection<AtlasGroup> paintFirst, bool stale, Stopwatch total)
    {
        var first = paintFirst.Append(AtlasGroup.Effects).ToHashSet();
        var painting = new Painting();
        var paint = Stopwatch.StartNew();
        painting.Paint(painting.Jobs(first, early: true), background: false);
        var paintMs = paint.Elapsed.TotalMilliseconds;
        var pack = Stopwatch.StartNew();
        painting.Pack(first, background: false);
        var part = painting.Assemble(first);
        var fresh = new ArtLibrary();
        fresh.Fill(part);
        fresh._painted = true;
        var late = new HashSet<string>(StringComparer.Ordinal);
        foreach (var job in painting.Pictures)
            if (!first.Contains(job.Group)) late.Add(job.Path);
        foreach (var job in painting.Tiles)
            if (!fresh._tiles.ContainsKey(job.Path)) late.Add(job.Path);
        fresh._late = late;
        fresh._first = first;
        var rest = new TaskCompletionSource<PackedArt>(TaskCreationOptions.RunContinuationsAsynchronously);
        fresh._rest = rest.Task;
        var behind = Stopwatch.StartNew();
        fresh.Saved = CacheWriter.Start("art", () =>
        {
            PackedArt whole;
            try
            {
                var others = Enum.GetValues<AtlasGroup>().Where(g => !first.Contains(g)).ToHashSet();
                painting.Paint(painting.Jobs(first, early: false), background: true);
                painting.Pack(others, background: true);
                whole = painting.Assemble(null);
                fresh._all = Textures(whole);
                Log.Info($"art: the rest painted behind the first scene in {behind.Elapsed.TotalMilliseconds:0} ms");
            }
            catch (Exception e)
            {
                rest.SetException(e);
                return;
            }
            rest.SetResult(whole);
            if (cacheFolder is not null) fresh._stored = ArtCache.Save(cacheFolder, whole, replace: stale, forEach: BackgroundWork.For);
        });
        fresh.Timings = new ArtTimings(paintMs, pack.Elapsed.TotalMilliseconds, 0, total.Elapsed.TotalMilliseconds, false);
        return fresh;
    }

    private static List<Texture> Textures(PackedArt packed) => packed.Atlases.Concat(packed.TilePages).Concat(packed.Tiles.Select(t => t.Texture)).Distinct().ToList();

    // While the rest is painted behind: what it will bring, and the painting itself.
    private IReadOnlySet<string>? _late;
    private IReadOnlySet<AtlasGroup>? _first;
    private Task<PackedArt>? _rest;
    private readonly List<TemplateRegistry> _registries = new();
    private readonly Lock _gate = new();

    /// <summary>False while part of the art is still being painted behind the first scene.</summary>
    public bool IsWhole => Volatile.Read(ref _rest) is null;

    /// <summary>
    /// Waits for the art painted behind the first scene, if any, and adds it to the library and to
    /// every engine it was registered into. Call from the thread that runs those engines.
    /// </summary>
    public void EnsureWhole(string? reason = null)
    {
        if (Volatile.Read(ref _rest) is null) return;
        lock (_gate)
        {
            if (_rest is not { } rest) return;
            var waited = Stopwatch.StartNew();
            var whole = rest.GetAwaiter().GetResult();
            Clear();
            Fill(whole, keepEffects: true);
            Volatile.Write(ref _rest, null);
            _late = null;
            foreach (var registry in _registries)
            {
                Register(registry);
                registry.Resolve = null;
            }
            _registries.Clear();
            Log.Info($"art: the rest joined the library{(reason is null ? "" : " for " + reason)} (waited {waited.Elapsed.TotalMilliseconds:0} ms)");
        }
    }

    /// <summary>Whether the library holds every picture of <paramref name="groups"/> already.</summary>
    public bool Holds(IEnumerable<AtlasGroup> groups) => IsWhole || (_first is { } first && groups.All(first.Contains));

    /// <summary>Whether <paramref name="assetPath"/> names art still being painted behind.</summary>
    private bool IsLate(string assetPath)
    {
        if (_late is not { } late) return false;
        var cut = assetPath.IndexOf('#', StringComparison.Ordinal);
        return late.Contains(cut < 0 ? assetPath : assetPath[..cut]);
    }

    private void Clear()
    {
        // Pages the whole library replaces go like any other undrawn page.
        foreach (var page in _atlases.Concat(_tilePages)) page.Held = false;
        _entries.Clear();
        _order.Clear();
        _frames.Clear();
        _shadows.Clear();
        _tiles.Clear();
        _atlases.Clear();
        _tilePages.Clear();
    }

    /// <summary>The first catalogue path that <paramref name="art"/> does not hold, or null when it holds them all.</summary>
    private static string? MissingFrom(PackedArt art)
    {
        var held = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in art.Items) held.Add(item.Path);
        foreach (var (path, _) in art.Tiles) held.Add(path);
        foreach (var job in Catalog.Pictures())
            if (!held.Contains(job.Path)) return job.Path;
        foreach (var job in Catalog.Tiles())
            if (!held.Contains(job.Path)) return job.Path;
        return null;
    }

    /// <summary>Done once a freshly painted library is in its cache folder (or could not be put there).</summary>
    public Task Saved { get; private set; } = Task.CompletedTask;

    public ArtTimings Timings { get; private set; } = new(0, 0, 0, 0, false);

    /// <summary>Every path in catalogue order.</summary>
    public IReadOnlyList<ArtEntry> Entries => _order;

    /// <summary>The atlas pages every sprite lives on.</summary>
    public IReadOnlyList<Texture> Atlases => _atlases;

    public IEnumerable<Texture> Tiles => _tiles.Values;

    /// <summary>The pages the tiles are packed on (the first is also the scenery's): what their fills and lines draw from.</summary>
    public IReadOnlyList<Texture> TilePages => _tilePages;

    public bool Contains(string path) => _entries.ContainsKey(path);

    public ArtEntry Entry(string path) =>
        _entries.TryGetValue(path, out var e) ? e : throw new KeyNotFoundException($"no art at '{path}'");

    /// <summary>The sprite at <paramref name="path"/>: the picture, or the first frame of an animation.</summary>
    public Sprite Get(string path) =>
        _frames.TryGetValue(path, out var f) ? f[0] : throw new KeyNotFoundException($"no sprite at '{path}'");

    public bool TryGet(string path, out Sprite sprite)
    {
        sprite = null!;
        if (!_frames.TryGetValue(path, out var f)) return false;
        sprite = f[0];
        return true;
    }

    /// <summary>The frames at <paramref name="path"/> in playing order (one for a still).</summary>
    public IReadOnlyList<Sprite> Frames(string path) =>
        _frames.TryGetValue(path, out var f) ? f : throw new KeyNotFoundException($"no sprite at '{path}'");

    public float FramesPerSecond(string path) => Entry(path).FramesPerSecond;

    /// <summary>The soft shadow of a flyer or a tall thing, or null when it casts none.</summary>
    public Sprite? Shadow(string path) => _shadows.GetValueOrDefault(path);

    public EffectLook Effect(string path) =>
        _effects.TryGetValue(path, out var e) ? e : throw new KeyNotFoundException($"no effect at '{path}'");

    /// <summary>A texture that repeats (ground, water, the laser arc).</summary>
    public Texture Tile(string path) =>
        _tiles.TryGetValue(path, out var t) ? t : throw new KeyNotFoundException($"no tile at '{path}'");

    /// <summary>
    /// Puts everything into the engine's resources: a sprite (first frame) at its path, frames at
    /// path + <see cref="FramesSuffix"/>, a shadow at path + <see cref="ShadowSuffix"/>, effect
    /// looks and tiles at their paths, and the library at <see cref="LibraryAssetPath"/>.
    /// </summary>
    public void RegisterInto(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        lock (_gate)
        {
            Register(t);
            if (_rest is not null)
            {
                // Art still being painted is waited for when something asks for it.
                _registries.Add(t);
                t.Resolve = path =>
                {
                    if (!IsLate(path)) return false;
                    EnsureWhole(path);
                    return true;
                };
            }
        }
        if (!engine.Backend.IsHeadless) _ = Stream();
    }

    private void Register(TemplateRegistry t)
    {
        foreach (var e in _order)
        {
            switch (e.Kind)
            {
                case ArtKind.Sprite:
                case ArtKind.Animation:
                    t.RegisterAsset(e.Path, _frames[e.Path][0]);
                    t.RegisterAsset(e.Path + FramesSuffix, _frames[e.Path]);
                    break;
                case ArtKind.Effect:
                    t.RegisterAsset(e.Path, _effects[e.Path]);
                    break;
                case ArtKind.Tile:
                    t.RegisterAsset(e.Path, _tiles[e.Path]);
                    break;
            }
            if (_shadows.TryGetValue(e.Path, out var shadow)) t.RegisterAsset(e.Path + ShadowSuffix, shadow);
        }
        t.RegisterAsset(LibraryAssetPath, this);
    }

    private int _streaming;
    private bool _painted;
    private volatile IReadOnlyDictionary<Texture, StoredPixels> _stored = new Dictionary<Texture, StoredPixels>();
    // Every texture of a fresh painting, whole (the part still painted behind included).
    private volatile IReadOnlyList<Texture> _all = [];
    private Task _streamed = Task.CompletedTask;

    /// <summary>
    /// A window draws from the library: it keeps in memory only the pages a scene asks for ahead
    /// (<see cref="Prefetch"/>) or draws, and lets go of each once uploaded. Pages read from the
    /// cache are read again from its files rather than from a deflated copy in memory (the data
    /// folder is the running game's own); a fresh painting is let go of as soon as it is stored,
    /// and its leftovers handed back to the system.
    /// </summary>
    internal Task Stream()
    {
        if (Interlocked.Exchange(ref _streaming, 1) == 1) return _streamed;
        return _streamed = Saved.ContinueWith(_ =>
        {
            foreach (var (texture, stored) in _stored) texture.ReplacePixelSource(() => ArtCache.ReadBack(texture, stored));
            if (!_painted) return;
            foreach (var texture in _all) texture.ReleasePixels();
            MemoryCompaction.Run();
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// In a window, starts reading back on workers <paramref name="pages"/> that were let go, with
    /// their shrunk copies, so the scene being built finds them ready at its first frame. A page
    /// nobody asked for ahead is read back when first drawn. Headless, pixels are read back only
    /// when asked for.
    /// </summary>
    public void Prefetch(IEnumerable<Texture> pages)
    {
        if (Volatile.Read(ref _streaming) == 0) return;
        ReadAhead(pages);
    }

    /// <summary>
    /// In a window, lets go of the pixels in memory of every page but <paramref name="keep"/>: read
    /// ahead for a scene that did not draw them, they would otherwise stay for the rest of the run.
    /// Those on the GPU are let go already; any is read again when asked for.
    /// </summary>
    public void LetGoOfAllBut(IReadOnlySet<Texture> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        if (Volatile.Read(ref _streaming) == 0) return;
        foreach (var page in _atlases.Concat(_tilePages))
            if (!keep.Contains(page) && page.PixelsResident) page.ReleasePixels();
    }

    /// <summary>
    /// Holds <paramref name="pages"/> on the GPU (see <see cref="Texture.Held"/>) and no other page:
    /// what the running scene may draw is never read back mid-flight, what it does not is let go.
    /// </summary>
    public void HoldOnly(IReadOnlySet<Texture> pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        lock (_gate)
            foreach (var page in _atlases.Concat(_tilePages)) page.Held = pages.Contains(page);
    }

    /// <summary>Holds <paramref name="pages"/> too, beside those held already.</summary>
    public static void HoldAlso(IEnumerable<Texture> pages)
    {
        ArgumentNullException.ThrowIfNull(pages);
        foreach (var page in pages) page.Held = true;
    }

    /// <summary>Reads <paramref name="pages"/> back on workers now, window or not (before a window says it is one).</summary>
    /// <param name="forUpload">The first frame draws them all: each chain is laid out as its upload takes it.</param>
    public void ReadAhead(IEnumerable<Texture> pages, bool forUpload = false)
    {
        foreach (var page in pages)
            if (page.Mipmaps || !page.PixelsResident) page.Prefetch(forUpload);
    }

    /// <summary>The pages that hold the pictures of <paramref name="groups"/> and of <paramref name="paths"/>, and with <paramref name="tilePages"/> every tile page.</summary>
    public IReadOnlySet<Texture> PagesOf(IEnumerable<AtlasGroup> groups, IEnumerable<string>? paths = null, bool tilePages = false)
    {
        lock (_gate) return PagesOfLocked(groups, paths, tilePages);
    }

    private HashSet<Texture> PagesOfLocked(IEnumerable<AtlasGroup> groups, IEnumerable<string>? paths, bool tilePages)
    {
        var wanted = groups.ToHashSet();
        var pages = new HashSet<Texture>();
        foreach (var e in _order)
            if (e.Group is { } g && wanted.Contains(g) && _frames.TryGetValue(e.Path, out var frames))
                foreach (var f in frames) pages.Add(f.Texture);
        foreach (var path in paths ?? [])
            if (_frames.TryGetValue(path, out var frames))
                foreach (var f in frames) pages.Add(f.Texture);
        if (tilePages) pages.UnionWith(_tilePages);
        return pages;
    }

    public void PrepareMipmaps()
    {
        // The tiles draw from their pages (one of them the scenery's atlas): only pages are shown.
        foreach (var page in _atlases.Concat(_tilePages).Distinct()) page.PrepareMipmaps();
    }

    // --- building ---

    private void Fill(PackedArt packed, bool keepEffects = false)
    {
        _atlases.AddRange(packed.Atlases);
        foreach (var (_, tile) in packed.Tiles)
            if (tile.Page is { } page && !_tilePages.Contains(page)) _tilePages.Add(page);
        // Painted for a 1080-wide picture and mostly shown smaller.
        foreach (var atlas in _atlases.Concat(_tilePages)) atlas.Mipmaps = true;
        foreach (var item in packed.Items)
        {
            var kind = item.Frames.Count > 1 ? ArtKind.Animation : ArtKind.Sprite;
            Add(new ArtEntry(item.Path, kind, item.Group, item.Frames.Count, item.Shadow is not null, item.FramesPerSecond));
            _frames[item.Path] = item.Frames;
            if (item.Shadow is not null) _shadows[item.Path] = item.Shadow;
        }
        foreach (var (path, texture) in packed.Tiles)
        {
            Add(new ArtEntry(path, ArtKind.Tile, null, 0, false, 0f));
            _tiles[path] = texture;
        }
        // Painted again they would be new objects for the same looks: the ones handed out stay.
        foreach (var look in keepEffects ? _effects.Values.ToList() : Effects.All(Get))
        {
            Add(new ArtEntry(look.Path, ArtKind.Effect, AtlasGroup.Effects, 0, false, 0f));
            _effects[look.Path] = look;
        }
    }

    /// <summary>
    /// How tall a group's sprite page may be: the scenery, with several paintings of its patches
    /// and stones, a little taller than the others, so it stays one page (and one batch).
    /// </summary>
    private static int PageHeight(AtlasGroup group) => group == AtlasGroup.Scenery ? AtlasSize + AtlasSize / 4 : AtlasSize;

    /// <summary>
    /// Room a page may grow to when the tiles join it: well inside what every desktop GPU takes
    /// (those with OpenGL 3.3 take 8192), and enough for the scenery with all the landscape's
    /// tiles under it, so the ground and its shading share a page (and a pass).
    /// </summary>
    private const int MaxPageHeight = 2 * AtlasSize + AtlasSize / 4;

    private void Add(ArtEntry entry)
    {
        if (!_entries.TryAdd(entry.Path, entry)) throw new InvalidOperationException($"'{entry.Path}' is painted twice");
        _order.Add(entry);
    }

    private static (PackedArt Packed, double PaintMs, double PackMs) Paint()
    {
        var paint = Stopwatch.StartNew();
        var painting = new Painting();
        painting.Paint(painting.Jobs(null, early: true), background: false);
        var paintMs = paint.Elapsed.TotalMilliseconds;
        var pack = Stopwatch.StartNew();
        painting.Pack(Enum.GetValues<AtlasGroup>(), background: false);
        var packed = painting.Assemble(null);
        return (packed, paintMs, pack.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// One painting of the whole catalogue, done in one go or in parts (the groups a first scene
    /// draws, then the rest): either way every page comes out the same, pixel for pixel.
    /// </summary>
    private sealed class Painting
    {
        public readonly IReadOnlyList<PaintJob> Pictures = Catalog.Pictures();
        public readonly IReadOnlyList<TileJob> Tiles = Catalog.Tiles();
        private readonly Painted[] _painted;
        private readonly Texture[] _tiles;
        private readonly PackedItem[] _items;
        private readonly Dictionary<AtlasGroup, List<Texture>> _pages = new();
        private Texture? _scenery;
        private Texture? _grown;
        private IReadOnlyList<Texture> _under = [];
        private IReadOnlyList<Texture>? _extra;

        public Painting()
        {
            _painted = new Painted[Pictures.Count];
            _tiles = new Texture[Tiles.Count];
            _items = new PackedItem[Pictures.Count];
        }

        // A tile goes with the scenery when it lies under it on its page, else with the last part.
        private bool InPart(int job, IReadOnlySet<AtlasGroup>? first) => first is null || (job < Tiles.Count
            ? Catalog.UnderScenery(Tiles[job].Path) && first.Contains(AtlasGroup.Scenery)
            : first.Contains(Pictures[job - Tiles.Count].Group));

        /// <summary>
        /// The jobs of the part that paints <paramref name="first"/> (all with null), or with
        /// <paramref name="early"/> false those of the rest: tiles (the longest) first, then the
        /// catalogue's order, which opens with the many-framed flyers, so that a long job picked up
        /// late does not hold up the end.
        /// </summary>
        public List<int> Jobs(IReadOnlySet<AtlasGroup>? first, bool early)
        {
            var jobs = new List<int>();
            for (var i = 0; i < Tiles.Count + Pictures.Count; i++)
                if (InPart(i, first) == early) jobs.Add(i);
            return jobs;
        }

        /// <summary>On every core, one job a grab; <paramref name="background"/>: on low-priority threads.</summary>
        public void Paint(List<int> jobs, bool background)
        {
            void One(int k)
            {
                var i = jobs[k];
                if (i < Tiles.Count) _tiles[i] = Tiles[i].Paint();
                else _painted[i - Tiles.Count] = Pictures[i - Tiles.Count].Paint();
            }
            if (background) BackgroundWork.For(jobs.Count, One);
            else Parallel.ForEach(Partitioner.Create(Enumerable.Range(0, jobs.Count), EnumerablePartitionerOptions.NoBuffering), One);
        }

        /// <summary>Packs the painted pictures of <paramref name="groups"/>, and with the scenery the landscape's tiles under it.</summary>
        public void Pack(IEnumerable<AtlasGroup> groups, bool background)
        {
            var list = groups.ToArray();
            var pages = new List<Texture>[list.Length];
            void One(int g) => pages[g] = ArtLibrary.Pack(list[g], Pictures, _painted, _items);
            if (background) BackgroundWork.For(list.Length, One);
            else Parallel.For(0, list.Length, One);
            for (var g = 0; g < list.Length; g++) _pages[list[g]] = pages[g];
            // On their pages now: the paintings themselves need not wait for the rest.
            for (var j = 0; j < Pictures.Count; j++)
                if (list.Contains(Pictures[j].Group)) _painted[j] = null!;
            if (list.Contains(AtlasGroup.Scenery)) PackUnderScenery();
        }

        /// <summary>
        /// Puts the landscape's tiles (ground, water, its shade, the patches, the banks) on the
        /// scenery page, under its sprites: the landscape's fills and the stones, plants and pads on
        /// them then draw as one batch however they interleave. The sprites move to the grown page
        /// with it. The other tiles (beams, the gallery's) share a page of their own.
        /// </summary>
        private void PackUnderScenery()
        {
            var landscape = Enumerable.Range(0, Tiles.Count).Where(i => Catalog.UnderScenery(Tiles[i].Path)).Select(i => _tiles[i]).ToList();
            var scenery = _items.FirstOrDefault(i => i?.Group == AtlasGroup.Scenery)?.Frames[0].Texture;
            if (scenery is null || scenery.Width != AtlasSize || scenery.Height >= MaxPageHeight) scenery = null;
            _under = TileAtlas.Pack(landscape, AtlasSize, MaxPageHeight, TileAtlas.DefaultBorder, "landscape", scenery);
            if (scenery is null) return;
            var grown = _under[0];
            Sprite Move(Sprite s) => s.Texture == scenery ? new Sprite(grown, s.Rect, s.Pivot, s.PixelsPerUnit, s.Name) : s;
            for (var j = 0; j < _items.Length; j++)
                if (_items[j] is { } i && (i.Frames.Any(f => f.Texture == scenery) || i.Shadow?.Texture == scenery))
                    _items[j] = i with { Frames = i.Frames.Select(Move).ToArray(), Shadow = i.Shadow is { } shadow ? Move(shadow) : null };
            _scenery = scenery;
            _grown = grown;
        }

        /// <summary>What the part that paints <paramref name="first"/> made, or with null all of it (the other tiles then packed).</summary>
        public PackedArt Assemble(IReadOnlySet<AtlasGroup>? first)
        {
            if (first is null)
                _extra ??= TileAtlas.Pack(Enumerable.Range(0, Tiles.Count).Where(i => !Catalog.UnderScenery(Tiles[i].Path)).Select(i => _tiles[i]).ToList(),
                    AtlasSize, MaxPageHeight, TileAtlas.DefaultBorder, "tiles").ToList();
            var atlases = new List<Texture>();
            foreach (var group in Enum.GetValues<AtlasGroup>())
                if (first is null || first.Contains(group))
                    foreach (var page in _pages[group]) atlases.Add(page == _scenery ? _grown! : page);
            var items = _items.Where((item, j) => item is not null && (first is null || first.Contains(Pictures[j].Group))).ToList();
            var tiles = Enumerable.Range(0, Tiles.Count).Where(i => InPart(i, first)).Select(i => (Tiles[i].Path, _tiles[i])).ToList();
            var underPages = _grown is null ? _under : _under.Skip(1);
            return new PackedArt(atlases, items, tiles, [.. underPages, .. first is null ? _extra ?? [] : []]);
        }
    }

    /// <summary>
    /// Packs one group's pictures, tallest first, opening another page only when one is full. A
    /// page is cut to the rows it uses, which the upload, the memory and the cache all feel.
    /// </summary>
    private static List<Texture> Pack(AtlasGroup group, IReadOnlyList<PaintJob> jobs, Painted[] painted, PackedItem[] items)
    {
        // Each picture goes in cut to its painted pixels; the pivot moves with the cut.
        var images = new List<(int Job, int Frame, Image Image, RectInt Area)>();
        void Take(int job, int frame, Image image)
        {
            var whole = new RectInt(0, 0, image.Texture.Width, image.Texture.Height);
            images.Add((job, frame, image, Pixels.OpaqueBounds(image.Texture, whole, 1) ?? new RectInt(0, 0, 1, 1)));
        }
        for (var j = 0; j < jobs.Count; j++)
        {
            if (jobs[j].Group != group) continue;
            for (var f = 0; f < painted[j].Frames.Count; f++) Take(j, f, painted[j].Frames[f]);
            if (painted[j].Shadow is { } shadow) Take(j, -1, shadow);
        }
        images.Sort((a, b) =>
        {
            var h = b.Area.Height.CompareTo(a.Area.Height);
            return h != 0 ? h : b.Area.Width.CompareTo(a.Area.Width);
        });

        // Room first, pixels after: only then is each page's height known.
        var shelves = new List<TextureAtlas>();
        var heights = new List<int>();
        var places = new (int Page, RectInt Rect)[images.Count];
        for (var i = 0; i < images.Count; i++)
        {
            var (_, _, image, area) = images[i];
            var page = -1;
            RectInt rect = default;
            for (var p = 0; p < shelves.Count && page < 0; p++)
                if (shelves[p].TryReserve(area.Width, area.Height, out rect)) page = p;
            if (page < 0)
            {
                shelves.Add(new TextureAtlas(AtlasSize, PageHeight(group), Padding, "shelf"));
                heights.Add(0);
                page = shelves.Count - 1;
                if (!shelves[page].TryReserve(area.Width, area.Height, out rect))
                    throw new InvalidOperationException($"{image.Texture.Name} ({area.Width}x{area.Height}) is larger than an atlas page");
            }
            places[i] = (page, rect);
            heights[page] = Math.Max(heights[page], rect.Bottom + Padding);
        }
        var pages = new List<Texture>(shelves.Count);
        for (var p = 0; p < shelves.Count; p++)
            pages.Add(new Texture(AtlasSize, Math.Min(PageHeight(group), (heights[p] + 63) / 64 * 64), $"atlas-{group.ToString().ToLowerInvariant()}-{p}"));

        var sprites = new Dictionary<(int, int), Sprite>();
        for (var i = 0; i < images.Count; i++)
        {
            var (job, frame, image, area) = images[i];
            var (page, rect) = places[i];
            Blit(image.Texture, area, pages[page], rect, Padding);
            sprites[(job, frame)] = new Sprite(pages[page], rect, TrimmedPivot(image, area), image.PixelsPerUnit, image.Texture.Name);
        }
        foreach (var page in pages) page.MarkChanged();
        for (var j = 0; j < jobs.Count; j++)
        {
            if (jobs[j].Group != group) continue;
            var frames = new Sprite[painted[j].Frames.Count];
            for (var f = 0; f < frames.Length; f++) frames[f] = sprites[(j, f)];
            items[j] = new PackedItem(jobs[j].Path, group, frames, sprites.GetValueOrDefault((j, -1)), painted[j].FramesPerSecond);
        }
        return pages;
    }

    private const int Padding = 2;

    /// <summary>The pivot of <paramref name="image"/> measured in the cut-out <paramref name="area"/> (row 0 at the top).</summary>
    private static Vector2 TrimmedPivot(Image image, RectInt area)
    {
        var w = image.Texture.Width;
        var h = image.Texture.Height;
        var px = image.Pivot.X * w;
        var pyFromBottom = image.Pivot.Y * h;
        var areaBottom = h - (area.Y + area.Height);
        return new Vector2((px - area.X) / area.Width, (pyFromBottom - areaBottom) / area.Height);
    }

    /// <summary>Copies rows at a time, then rings the copy with its own edge pixels so filtering never reaches a neighbour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blit(Texture source, RectInt from, Texture target, RectInt to, int pad)
    {
        var src = source.Pixels.AsSpan();
        var dst = target.Pixels.AsSpan();
        var rowBytes = from.Width * 4;
        for (var y = 0; y < from.Height; y++)
            src.Slice(((from.Y + y) * source.Width + from.X) * 4, rowBytes).CopyTo(dst.Slice(((to.Y + y) * target.Width + to.X) * 4, rowBytes));
        for (var y = 0; y < to.Height; y++)
        {
            var row = ((to.Y + y) * target.Width + to.X) * 4;
            var first = dst.Slice(row, 4);
            var last = dst.Slice(row + (to.Width - 1) * 4, 4);
            for (var p = 1; p <= pad; p++)
            {
                first.CopyTo(dst.Slice(row - p * 4, 4));
                last.CopyTo(dst.Slice(row + (to.Width - 1 + p) * 4, 4));
            }
        }
        var span = (to.Width + 2 * pad) * 4;
        var top = (to.Y * target.Width + to.X - pad) * 4;
        var bottom = ((to.Y + to.Height - 1) * target.Width + to.X - pad) * 4;
        for (var p = 1; p <= pad; p++)
        {
            dst.Slice(top, span).CopyTo(dst.Slice(top - p * target.Width * 4, span));
            dst.Slice(bottom, span).CopyTo(dst.Slice(bottom + p * target.Width * 4, span));
        }
    }
}

internal sealed record PackedItem(string Path, AtlasGroup Group, IReadOnlyList<Sprite> Frames, Sprite? Shadow, float FramesPerSecond);

/// <param name="TilePages">Pages that hold only tiles (the tiles under the scenery are on its atlas).</param>
internal sealed record PackedArt(IReadOnlyList<Texture> Atlases, IReadOnlyList<PackedItem> Items, IReadOnlyList<(string Path, Texture Texture)> Tiles, IReadOnlyList<Texture> TilePages)
{
    /// <summary>Where each texture's pixels lie in the cache it was read from (empty for a fresh painting).</summary>
    public IReadOnlyDictionary<Texture, StoredPixels> Files { get; init; } = new Dictionary<Texture, StoredPixels>();
}

/// <summary>A texture's pixel file in the art cache: its path, the raw length and the hash of the file.</summary>
internal readonly record struct StoredPixels(string File, int Length, ulong Hash);
