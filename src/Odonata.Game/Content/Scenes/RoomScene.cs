using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using Odonata.Game.Environment;
using Odonata.Game.Progression;
using Odonata.Game.Core;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "Room", the hub between missions: a den high in a tree. The header tells how the last mission
/// ended beside the rank badge; the briefing set on the desk tells the next mission's story; the
/// map shows the way through the five worlds and lets an opened level be flown again; the start
/// button leads into the mission.
/// </summary>
public static class RoomScene
{
    public const string Name = "Room";
    public const string MissionSceneName = "Mission";

    private static readonly Color Phosphor = Style.Hex("#b8ffc8");

    /// <summary>A place's face: opaque when locked (the padlock says why), warmer under the pointer.</summary>
    private static readonly ColorBlock PlaceColours = new(
        Color.White,
        new Color(1f, 0.96f, 0.84f),
        new Color(0.8f, 0.76f, 0.66f),
        new Color(1f, 0.96f, 0.84f),
        new Color(0.7f, 0.7f, 0.7f));

    public static void Build(Scene scene, RunOptions options)
    {
        var engine = scene.Engine;
        var prefs = engine.Prefs;
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Hex("#1a0e06");
        var audio = SceneSound.Volume(camera, Music.Menu, null);

        var ui = FlowKit.Factory(engine);
        var level = Levels.InPlay(prefs);
        View(engine, ui, level);

        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;
        var manager = new GameObject(engine, ObjectNames.SceneManager);
        var loader = manager.AddComponent<SceneSC>();
        loader._Audio = audio;
        var settings = SettingsUi.Build(manager, new SettingsUiOptions { SettingsPanel = true, Audio = audio });
        var words = settings.Translater;

        var header = Header(engine, ui, root);
        AssistsMark(ui, root, prefs);
        Briefing(engine, ui, root);

        var go = FlowKit.Button(engine, ui, root, "Go", TextTable.Get("HubStart", "Eng"), new Vector2(560f, 170f), fontSize: 76f);
        PlaceTopLeft(go.RectTransform, 260f, 1700f, 560f, 170f);
        go.OnClick.AddListener(() =>
        {
            go.Interactable = false;
            loader.LoadScene(MissionSceneName);
        });
        header._GoBtnText = go.GetComponentInChildren<Text>();

        var menu = FlowKit.Button(engine, ui, root, "Menu", FlowText.Menu[0], new Vector2(210f, 110f), FlowText.Menu, 44f, words);
        PlaceTopLeft(menu.RectTransform, 30f, 1730f, 210f, 110f);
        menu.OnClick.AddListener(() =>
        {
            menu.Interactable = false;
            loader.LoadScene(MenuScene.Name);
        });

        // The row of the hub's other screens.
        var row = ui.Element(root, "Screens", new Vector2(1000f, 130f));
        PlaceTopLeft(row, 40f, 1530f, 1000f, 130f);
        var mapButton = FlowKit.Button(engine, ui, row.Transform, "Map", TextTable.Get("HubMap", "Eng"), new Vector2(235f, 120f), [.. TextTable.Row("HubMap")], 46f, words);
        PlaceTopLeft(mapButton.RectTransform, 0f, 5f, 235f, 120f);
        var arsenal = FlowKit.Button(engine, ui, row.Transform, "Arsenal", TextTable.Get("Arsenal", "Eng"), new Vector2(235f, 120f), [.. TextTable.Row("Arsenal")], 46f, words);
        PlaceTopLeft(arsenal.RectTransform, 255f, 5f, 235f, 120f);
        var looks = FlowKit.Button(engine, ui, row.Transform, "Looks", TextTable.Get("Looks", "Eng"), new Vector2(235f, 120f), [.. TextTable.Row("Looks")], 46f, words);
        PlaceTopLeft(looks.RectTransform, 510f, 5f, 235f, 120f);
        var settingsButton = FlowKit.Button(engine, ui, row.Transform, "Settings", TextTable.Get("Settings", "Eng"), new Vector2(235f, 120f), [.. TextTable.Row("Settings")], 42f, words);
        PlaceTopLeft(settingsButton.RectTransform, 765f, 5f, 235f, 120f);
        settingsButton.OnClick.AddListener(() => SettingsUi.Show(settings.SettingsPanel!));

        var keys = KeyButtons.Bind(root.GameObject, go, menu);

        var mapPanel = MapScreen(engine, ui, words);
        mapButton.OnClick.AddListener(() => mapPanel.GameObject.SetActive(true));
        var shortcut = root.GameObject.AddComponent<MapShortcut>();
        shortcut._Keys = keys;
        shortcut._Map = mapButton;

        TestMenu(engine, ui, root, options.TestMenu);

        MenuKeys.SettingsPanel(settings.SettingsPanel!);
        MenuKeys.Exit(settings.ExitMenu);
        MenuKeys.Language(settings);
        // The header and the briefing are composed once, in the language they found: a new language reloads the hub.
        var language = Languages.Current(prefs);
        settings.LangConfirm.OnClick.AddListener(() =>
        {
            if (Languages.Current(prefs) != language) loader.LoadScene(Name);
        });

        // The looks panel over every hub control it covers; the gift of the day over the hub, under the loader's cover.
        var skins = SkinsUi.Build(engine, ui, root, words);
        looks.OnClick.AddListener(() => SkinsUi.Show(skins));
        var shop = ArsenalUi.Build(engine, ui, root, words);
        arsenal.OnClick.AddListener(() => ArsenalUi.Show(shop));
        DailyUi.Build(engine, ui, root, words);

        FlowKit.SaveNotice(ui);
        // Over everything, the map and the test menu included: leaving from them darkens the whole screen.
        var cover = ui.Canvas("Cover", RenderMode.ScreenSpace, sortingOrder: 60).Transform;
        loader._Foregroud = FlowKit.Foreground(ui, cover);
        loader._LoadImage = FlowKit.LoadingScreen(engine, ui);
    }

    /// <summary>Pins an element by its top-left corner, in canvas pixels from the parent's top left.</summary>
    internal static void PlaceTopLeft(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, -y);
    }


    /// <summary>
    /// Behind the wall: the world of the mission in play far below the window, clouds sailing
    /// over it with their shadows, and the room itself with the window left clear, lit by a
    /// flickering lamp and a firefly in a jar.
    /// </summary>
    private static void View(Odonata.Engine.Engine engine, UIFactory ui, int level)
    {
        var t = engine.Templates;
        var world = Levels.NearestWorldOf(level);
        var below = ui.Canvas("View", RenderMode.ScreenSpace, sortingOrder: 1);
        var ground = ui.Image(below.Transform, "Ground", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.ViewPath(world)));
        var win = HubLayout.Window;
        PlaceTopLeft(ground.RectTransform, win.X - 10f, win.Y - 10f, win.W + 20f, win.H + 20f);
        ground.RaycastTarget = false;

        // The clouds live in world space, where their sailing speeds and turning points are set.
        var sky = ui.Canvas("Sky", RenderMode.CameraSpace, sortingOrder: 2);
        var cloud = t.LoadAsset<Sprite>(AmbientPaths.RoomCloud);
        var shadow = t.LoadAsset<Sprite>(AmbientPaths.RoomCloud + "#shadow");
        for (var i = 0; i < 3; i++)
        {
            var holder = ui.Element(sky.Transform, "Cloud " + (i + 1), new Vector2(10f));
            holder.AnchorMin = holder.AnchorMax = new Vector2(0.5f, 0f);
            // Far below, so small; the heights they are given land across the window.
            holder.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            holder.AnchoredPosition = new Vector2(-700f + i * 700f, 950f);
            var picture = ui.Image(holder.Transform, "Picture", new Vector2(620f, 290f), Color.White, cloud);
            var dark = ui.Image(holder.Transform, "Shadow", new Vector2(620f, 290f), new Color(1f, 1f, 1f, 0.7f), shadow);
            picture.RaycastTarget = dark.RaycastTarget = false;
            // The shadow is drawn first, under its cloud.
            dark.Transform.SetSiblingIndex(0);
            picture.Transform.SetSiblingIndex(0);
            var sail = holder.GameObject.AddComponent<RoomClouds>();
            sail._LeftVector = i % 2 == 0;
            sail._FixShadow = true;
            sail._RandomSpeed = new Vector2(0.25f, 0.5f);
            sail._RandomDelay = new Vector2(1f, 4f);
        }

        var room = ui.Canvas("Room", RenderMode.ScreenSpace, sortingOrder: 3);
        Resident(engine, ui, room.Transform);
        var wall = ui.Image(room.Transform, "Wall", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.WallPath));
        wall.RectTransform.Stretch();
        wall.RaycastTarget = false;
        var glow = t.LoadAsset<Sprite>(AmbientPaths.RoomLight);
        foreach (var (name, x, y, size, tint) in new[] { ("Lamp Light", HubPainter.LampX, HubPainter.LampY + 10f, 560f, "#ffd890"), ("Firefly Light", win.X + win.W - 90f, win.Y + win.H - 20f, 220f, "#e8ff90") })
        {
            var light = ui.Image(room.Transform, name, Vector2.Zero, Style.Hex(tint).WithAlpha(0.55f), glow);
            PlaceTopLeft(light.RectTransform, x - size / 2f, y - size / 2f, size, size);
            light.RaycastTarget = false;
            var flicker = light.GameObject.AddComponent<RoomLight>();
            flicker._Type = RoomLight.TypeImage.Image;
            flicker._RanmdomAlpha = new Vector2(0.35f, 0.75f);
        }
    }

    /// <summary>The player's dragonfly, in the look it flies with, hovering outside the window.</summary>
    private static void Resident(Odonata.Engine.Engine engine, UIFactory ui, Transform parent)
    {
        var look = ArtPaths.Hero(HeroBuilder.Look(engine));
        var t = engine.Templates;
        var holder = ui.Element(parent, "Resident", new Vector2(10f));
        PlaceTopLeft(holder, 330f, 690f, 10f, 10f);
        holder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
        var hero = ui.Image(holder.Transform, "Dragonfly", new Vector2(200f), Color.White, t.LoadAsset<Sprite>(look));
        hero.PreserveAspect = true;
        hero.RaycastTarget = false;
        hero.GameObject.AddComponent<Bob>()._Rest = Vector2.Zero;
    }

    private static Room Header(Odonata.Engine.Engine engine, UIFactory ui, Transform root)
    {
        var header = ui.Element(root, "Header", Vector2.Zero);
        header.Stretch();
        var plaque = HonoursPanel.Frame(engine, ui, header.Transform, "Plaque", new Vector2(640f, 170f));
        PlaceTopLeft(plaque, 280f, 110f, 640f, 170f);
        var heading = HonoursPanel.Caption(ui, plaque.Transform, "Mission Text", TextTable.Get("HubNew", "Eng"), 80f, new Vector2(580f, 130f));
        heading.OutlineWidth = 6f;

        var badge = ui.Image(header.Transform, "Rank", Vector2.Zero, Color.White);
        PlaceTopLeft(badge.RectTransform, 40f, 92f, 210f, 210f);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        var number = HonoursPanel.Caption(ui, header.Transform, "Rank Number", "< 1 >", 52f, Vector2.Zero);
        PlaceTopLeft(number.RectTransform, 20f, 300f, 250f, 64f);
        number.Color = HonoursPanel.Gold;

        var room = header.GameObject.AddComponent<Room>();
        room._MissionText = heading;
        room._Rank = badge;
        room._RankNumber = number;
        room._DefaultColor = HonoursPanel.Gold;
        room._QuitColor = Style.Hex("#ffb060");
        room._FiledColor = Style.Hex("#ff7a6a");
        return room;
    }

    /// <summary>Under the header's plaque: "Assists on" while any assist option is on.</summary>
    private static void AssistsMark(UIFactory ui, Transform root, Odonata.Engine.Storage.IPreferenceStore prefs)
    {
        var mark = HonoursPanel.Caption(ui, root, "Assists On", ShownText.Get("AstOn", Odonata.Game.Content.Lang.Languages.Current(prefs)), 36f, Vector2.Zero);
        PlaceTopLeft(mark.RectTransform, 300f, 286f, 600f, 50f);
        mark.Color = HonoursPanel.Gold;
        mark.Alignment = TextAnchor.MiddleLeft;
        mark.BestFit = true;
        mark.MinFontSize = 20f;
        mark.RaycastTarget = false;
        mark.GameObject.AddComponent<AssistsNotice>()._Text = mark;
    }

    /// <summary>The briefing set on the desk: the story scrolls up its screen behind the glass.</summary>
    private static TV Briefing(Odonata.Engine.Engine engine, UIFactory ui, Transform root)
    {
        var t = engine.Templates;
        var set = ui.Image(root, "Briefing Set", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.TvPath));
        var tvRect = HubLayout.Tv;
        // The picture has a margin for its shadow around the set.
        PlaceTopLeft(set.RectTransform, tvRect.X - 20f, tvRect.Y - 20f, tvRect.W + 40f, tvRect.H + 40f);
        set.RaycastTarget = false;

        // The tube's glow breathes behind the story, as an old set's does.
        var scr0 = HubLayout.TvScreen;
        var hum = ui.Image(set.Transform, "Screen Glow", Vector2.Zero, Style.Hex("#7affb0").WithAlpha(0.3f), t.LoadAsset<Sprite>(AmbientPaths.RoomLight));
        PlaceTopLeft(hum.RectTransform, scr0.X + 20f, scr0.Y + 20f, scr0.W, scr0.H);
        hum.RaycastTarget = false;
        var breathe = hum.GameObject.AddComponent<RoomLight>();
        breathe._Type = RoomLight.TypeImage.Image;
        breathe._RanmdomAlpha = new Vector2(0.18f, 0.32f);

        var screen = ui.Element(set.Transform, "TV", Vector2.Zero);
        var scr = HubLayout.TvScreen;
        PlaceTopLeft(screen, scr.X + 20f + 24f, scr.Y + 20f + 20f, scr.W - 48f, scr.H - 40f);
        var viewport = ui.Element(screen.Transform, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.GameObject.AddComponent<RectMask>();
        var content = ui.Element(viewport.Transform, "Content", Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        content.GameObject.AddComponent<ContentSizeFitter>();
        var scroll = screen.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        // The text hangs from the screen's top and is measured there before it moves into the scrolled column.
        // As built the set tells the story in English: a language outside the ten leaves it so.
        var text = ui.Text(screen.Transform, "Briefing Text", TV.Compose(Levels.InPlay(engine.Prefs), 0), 54f, Vector2.Zero, TextAnchor.UpperCenter);
        text.RectTransform.AnchorMin = new Vector2(0f, 1f);
        text.RectTransform.AnchorMax = new Vector2(1f, 1f);
        text.RectTransform.Pivot = new Vector2(0.5f, 1f);
        text.RectTransform.SizeDelta = new Vector2(-20f, 100f);
        text.RectTransform.AnchoredPosition = Vector2.Zero;
        text.Wrap = true;
        text.Color = Phosphor;
        text.Outline = true;
        text.OutlineColor = Style.Hex("#0a2a1a");
        text.OutlineWidth = 3f;
        text.LineSpacing = 1.1f;
        text.RaycastTarget = false;
        var fitter = text.GameObject.AddComponent<ContentSizeFitter>();
        fitter.Enabled = false;

        var glass = ui.Image(set.Transform, "Glass", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.TvGlassPath));
        PlaceTopLeft(glass.RectTransform, scr.X + 20f, scr.Y + 20f, scr.W, scr.H);
        glass.RaycastTarget = false;

        var tv = screen.GameObject.AddComponent<TV>();
        tv._Text = text;
        tv._Content = content;
        tv._Scroll = scroll;
        tv._Filter = fitter;
        return tv;
    }

    /// <summary>
    /// The map screen: the five worlds with a place per level on the path. The places are the level
    /// chooser's buttons; the pin points at the mission in play, ticks mark the levels before it.
    /// </summary>
    private static ScaleEffect MapScreen(Odonata.Engine.Engine engine, UIFactory ui, Translater words)
    {
        var t = engine.Templates;
        var canvas = ui.Canvas("Map Screen", RenderMode.ScreenSpace, sortingOrder: 20);
        var panel = ui.Element(canvas.Transform, "Map Panel", Vector2.Zero);
        panel.Stretch();
        var shade = ui.Image(panel.Transform, "Shade", Vector2.Zero, new Color(0.02f, 0.01f, 0f, 0.9f));
        shade.RectTransform.Stretch(-200f);
        var pop = panel.GameObject.AddComponent<ScaleEffect>();
        pop._StartScale = 0.85f;

        var caption = FlowKit.Caption(ui, panel.Transform, "Caption", TextTable.Get("HubChooseLevel", "Eng"), 60f, Vector2.Zero, [.. TextTable.Row("HubChooseLevel")], words);
        PlaceTopLeft(caption.RectTransform, 40f, 30f, 1000f, 90f);
        caption.Color = HonoursPanel.Gold;

        var size = HubLayout.MapSize;
        var mapImage = ui.Image(panel.Transform, "World Map", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.MapPath));
        // The picture carries a thin margin around the chart.
        var margin = 0.1f * HubLayout.Unit;
        PlaceTopLeft(mapImage.RectTransform, 40f - margin, 140f - margin, size.X + 2f * margin, size.Y + 2f * margin);
        mapImage.RaycastTarget = false;

        var grid = ui.Element(mapImage.Transform, "Levels", Vector2.Zero);
        grid.Stretch(margin);
        // Both read the store when the hub starts, so they sit on the screen's canvas, which is live while the panel is closed.
        var chooser = canvas.GameObject.AddComponent<LevelToch>();
        chooser._Levels = grid.Transform;
        chooser._DefColor = Color.White;
        chooser._ChooseColor = HonoursPanel.Gold;
        var map = canvas.GameObject.AddComponent<Map>();
        for (var i = 0; i < LevelToch.LevelCount; i++)
        {
            var n = i + 1;
            var p = HubLayout.MapPoints[i];
            var button = ui.Button(grid.Transform, "Level " + n, "", new Vector2(118f));
            var face = button.GetComponent<Image>()!;
            face.Sprite = t.LoadAsset<Sprite>(HubLayout.BossLevel(n) ? HubPainter.BossMarkerPath : HubPainter.MarkerPath);
            face.Type = Image.ImageType.Simple;
            face.Color = Color.White;
            face.RaycastTarget = false;
            button.Colors = PlaceColours;
            button.Interactable = false;
            var place = button.RectTransform;
            place.AnchorMin = place.AnchorMax = p;
            place.AnchoredPosition = Vector2.Zero;
            var label = button.GetComponentInChildren<Text>()!;
            label.Content = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Color = Color.White;
            label.FontSize = 50f;
            label.Outline = true;
            label.OutlineColor = Style.Hex("#24140a");
            label.OutlineWidth = 6f;
            label.RectTransform.Stretch(14f);
            var locked = ui.Image(button.Transform, "Lock", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.LockPath));
            locked.RectTransform.Stretch(-4f);
            locked.RaycastTarget = false;
            var passed = ui.Image(button.Transform, "Passed", Vector2.Zero, Color.White, t.LoadAsset<Sprite>(HubPainter.PassedPath));
            passed.RectTransform.AnchorMin = passed.RectTransform.AnchorMax = new Vector2(0.86f, 0.86f);
            passed.RectTransform.SizeDelta = new Vector2(54f);
            passed.RectTransform.AnchoredPosition = Vector2.Zero;
            passed.RaycastTarget = false;
            passed.GameObject.SetActive(false);
            map._Points.Add(button.Transform);
            map._BossEnable.Add(passed.GameObject);
            button.OnClick.AddListener(() => chooser.SetLevel(n));
        }
        // The pin over the place of the mission in play, bobbing gently.
        var arrow = ui.Element(grid.Transform, "Arrow", new Vector2(10f));
        // Past the last level (the campaign won) there is no place to point at: the pin rests on the last.
        arrow.AnchorMin = arrow.AnchorMax = HubLayout.MapPoints[^1];
        arrow.AnchoredPosition = Vector2.Zero;
        var pin = ui.Image(arrow.Transform, "Pin", new Vector2(130f, 146f), Color.White, t.LoadAsset<Sprite>(HubPainter.PointerPath));
        pin.RectTransform.Pivot = new Vector2(0.5f, 0f);
        pin.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        pin.RaycastTarget = false;
        pin.GameObject.AddComponent<Bob>();
        map._Arrow = arrow.Transform;

        var none = FlowKit.Caption(ui, panel.Transform, "None Open", TextTable.Get("HubNoneOpen", "Eng"), 44f, Vector2.Zero, [.. TextTable.Row("HubNoneOpen")], words, TextRole.Body);
        PlaceTopLeft(none.RectTransform, 40f, 1560f, 1000f, 70f);
        none.Color = FlowKit.Cream;
        none.GameObject.SetActive(engine.Prefs.GetInt(StoreKeys.LevelOpen, 0) == 0);

        // The chosen level's best and its last recorded flight, on the line the empty map's notice uses.
        var best = FlowKit.Caption(ui, panel.Transform, "Best", "", 44f, Vector2.Zero);
        PlaceTopLeft(best.RectTransform, 60f, 1560f, 460f, 80f);
        best.Color = HonoursPanel.Gold;
        best.Alignment = TextAnchor.MiddleLeft;
        var watch = FlowKit.Button(engine, ui, panel.Transform, "Watch", TextTable.Get(Replays.ReplayTexts.Watch, "Eng"), new Vector2(480f, 90f), [.. TextTable.Row(Replays.ReplayTexts.Watch)], 36f, words);
        PlaceTopLeft(watch.RectTransform, 540f, 1555f, 480f, 90f);
        var flights = canvas.GameObject.AddComponent<LastFlight>();
        flights._Chooser = chooser;
        flights._Watch = watch;
        flights._Best = best;
        flights._Folder = engine.DataDirectory;

        var replay = FlowKit.Button(engine, ui, panel.Transform, "Replay", TextTable.Get("HubReplay", "Eng"), new Vector2(480f, 150f), [.. TextTable.Row("HubReplay")], 60f, words);
        PlaceTopLeft(replay.RectTransform, 540f, 1660f, 480f, 150f);
        replay.OnClick.AddListener(chooser.Go);
        replay.GameObject.AddComponent<ChoiceGate>()._Chooser = chooser;
        var back = FlowKit.Button(engine, ui, panel.Transform, "Back", TextTable.Get("Back", "Eng"), new Vector2(420f, 150f), [.. TextTable.Row("Back")], 56f, words);
        PlaceTopLeft(back.RectTransform, 60f, 1660f, 420f, 150f);
        back.OnClick.AddListener(pop.Down);
        var keys = KeyButtons.Bind(panel.GameObject, replay, back);
        // The arrows walk the path here, so they do not also move the focus.
        panel.GameObject.AddComponent<MoveClaim>();
        var walk = panel.GameObject.AddComponent<PathKeys>();
        walk._Keys = keys;
        walk._Chooser = chooser;

        panel.GameObject.SetActive(false);
        return pop;
    }

    private static void TestMenu(Odonata.Engine.Engine engine, UIFactory ui, Transform root, bool enabled)
    {
        var canvas = ui.Canvas("Test", RenderMode.ScreenSpace, sortingOrder: 30);
        var testing = canvas.GameObject.AddComponent<Testing>();
        testing._Testing = enabled;

        var open = FlowKit.Button(engine, ui, root, "Test Button", "TEST", new Vector2(200f, 100f), fontSize: 40f);
        PlaceTopLeft(open.RectTransform, 850f, 1735f, 200f, 100f);
        open.OnClick.AddListener(testing.ShowTestMenu);
        testing._TestButton = open.GameObject;

        // Built while live (a control made under a hidden parent misses its styling), hidden at the end.
        var menu = ui.Element(canvas.Transform, "Test Menu", Vector2.Zero);
        menu.Stretch();
        var shade = ui.Image(menu.Transform, "Shade", Vector2.Zero, new Color(0.02f, 0.01f, 0f, 0.85f));
        shade.RectTransform.Stretch(-200f);
        var pop = menu.GameObject.AddComponent<ScaleEffect>();
        pop._StartScale = 0.6f;
        var panel = HonoursPanel.Frame(engine, ui, menu.Transform, "Window", new Vector2(900f, 1160f));
        FlowKit.Place(panel, 0f, 40f);
        // The painted frame is glass: over the busy room it needs a solid back.
        var back = ui.Image(panel.Transform, "Back Plate", Vector2.Zero, Style.Hex("#141a24"));
        back.RectTransform.Stretch(26f);
        back.Transform.SetSiblingIndex(0);
        var words = canvas.GameObject.AddComponent<Translater>();
        var title = FlowKit.Caption(ui, panel.Transform, "Title", TextTable.Get("HubTestMenu", "Eng"), 64f, new Vector2(800f, 90f), [.. TextTable.Row("HubTestMenu")], words);
        HonoursPanel.Top(title.RectTransform, -40f);
        title.Color = HonoursPanel.Gold;

        var fieldUi = new UIFactory(engine)
        {
            FieldColor = Style.Hex("#2a3346"),
            TextColor = FlowKit.Cream,
        };
        InputField Field(string name, string key, float y)
        {
            var label = FlowKit.Caption(ui, panel.Transform, name + " Label", TextTable.Get(key, "Eng"), 46f, new Vector2(340f, 100f), [.. TextTable.Row(key)], words);
            label.Alignment = TextAnchor.MiddleLeft;
            PlaceTopLeft(label.RectTransform, 70f, y, 340f, 100f);
            var field = fieldUi.InputField(panel.Transform, name, "0", new Vector2(400f, 100f));
            PlaceTopLeft(field.GetComponent<RectTransform>()!, 430f, y, 400f, 100f);
            field.CharacterLimit = 10;
            return field;
        }
        testing._InputLevel = Field("Input Level", "HubTestLevel", 160f);
        testing._InputRank = Field("Input Rank", "HubTestRank", 290f);
        testing._InputMonet = Field("Input Monets", "HubTestCoins", 420f);
        testing._InputKristal = Field("Input Crystals", "HubTestCrystals", 550f);

        var toggle = fieldUi.Toggle(panel.Transform, "Test Mode", TextTable.Get("HubTestMode", "Eng"), new Vector2(760f, 100f));
        PlaceTopLeft(toggle.GetComponent<RectTransform>()!, 70f, 690f, 760f, 100f);
        if (toggle.GetComponentInChildren<Text>() is { } toggleLabel)
        {
            toggleLabel.FontSize = 46f;
            FlowKit.Localise(toggleLabel, [.. TextTable.Row("HubTestMode")], words);
        }
        testing._TestToggle = toggle;

        var apply = FlowKit.Button(engine, ui, panel.Transform, "Apply", TextTable.Get("HubTestApply", "Eng"), new Vector2(370f, 130f), [.. TextTable.Row("HubTestApply")], 50f, words);
        PlaceTopLeft(apply.RectTransform, 60f, 840f, 370f, 130f);
        apply.OnClick.AddListener(testing.SetParametrs);
        var wipe = FlowKit.Button(engine, ui, panel.Transform, "Wipe", TextTable.Get("HubTestWipe", "Eng"), new Vector2(370f, 130f), [.. TextTable.Row("HubTestWipe")], 50f, words);
        PlaceTopLeft(wipe.RectTransform, 470f, 840f, 370f, 130f);
        wipe.OnClick.AddListener(testing.ResetParemetrs);
        var close = FlowKit.Button(engine, ui, panel.Transform, "Close", TextTable.Get("Back", "Eng"), new Vector2(420f, 120f), [.. TextTable.Row("Back")], 50f, words);
        PlaceTopLeft(close.RectTransform, 240f, 1000f, 420f, 120f);
        close.OnClick.AddListener(testing.HideTestMenu);

        // The mark that a change was stored: it pops up, holds a moment and shrinks away.
        var mark = ui.Image(panel.Transform, "Set", new Vector2(120f), Color.White, engine.Templates.LoadAsset<Sprite>(HubPainter.PassedPath));
        PlaceTopLeft(mark.RectTransform, 740f, 30f, 120f, 120f);
        mark.RaycastTarget = false;
        var markPop = mark.GameObject.AddComponent<ScaleEffect>();
        markPop._ScaleDown = true;
        markPop._DelayDown = 0.8f;
        mark.GameObject.SetActive(false);
        testing._SetImg = markPop;

        testing._TestMenu = pop;
        KeyButtons.Bind(menu.GameObject, apply, close);
        menu.GameObject.SetActive(false);
    }

    /// <summary>M opens the map while the hub itself has the keys.</summary>
    private sealed class MapShortcut : Behaviour
    {
        public KeyButtons? _Keys;
        public Button? _Map;

        protected override void Update()
        {
            if (_Keys is { HasKeys: true } && _Map is not null && GameObject.Engine.Input.GetKeyDown(Odonata.Engine.Backend.Key.M))
                _Map.OnClick.Invoke();
        }
    }

    /// <summary>The arrow keys (the d-pad, the stick) walk the path on the map from one open level to the next, choosing each.</summary>
    private sealed class PathKeys : Behaviour
    {
        public KeyButtons? _Keys;
        public LevelToch? _Chooser;

        protected override void Update()
        {
            if (_Keys is not { HasKeys: true } || _Chooser is null) return;
            var move = GameObject.Engine.FindSystem<UISystem>()?.MoveThisFrame ?? MoveDirection.None;
            var step = move is MoveDirection.Right or MoveDirection.Up ? 1
                : move is MoveDirection.Left or MoveDirection.Down ? -1 : 0;
            var open = Math.Min(_Chooser._Open, LevelToch.LevelCount);
            if (step == 0 || open <= 0) return;
            // The first press picks the last level opened (going up) or the first (going down).
            var next = _Chooser._Level == 0 ? (step > 0 ? open : 1) : Math.Clamp(_Chooser._Level + step, 1, open);
            _Chooser.SetLevel(next);
        }
    }

    /// <summary>Keeps the replay control grey until a level is chosen: before that it does nothing.</summary>
    private sealed class ChoiceGate : Behaviour
    {
        public LevelToch? _Chooser;

        protected override void Update()
        {
            if (_Chooser is null || GetComponent<Button>() is not { } button) return;
            button.Interactable = _Chooser._Level != 0;
        }
    }

    /// <summary>A slow up-and-down float, on real time so it bobs over a paused clock too.</summary>
    private sealed class Bob : Behaviour
    {
        public Vector2 _Rest = new(0f, 40f);

        private float _t;

        protected override void Update()
        {
            _t += Time.UnscaledDeltaTime;
            var rect = GetComponent<RectTransform>();
            if (rect is not null) rect.AnchoredPosition = _Rest + new Vector2(0f, MathF.Sin(_t * 3f) * 10f);
        }
    }
}
