using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Progression;
using Odonata.Game.Content.Lang;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// "Room", the hub between missions: how the last one ended, the rank badge, and the button that
/// starts the next mission; a way back to the main menu.
/// </summary>
public static class RoomScene
{
    public const string Name = "Room";
    public const string MissionSceneName = "Mission";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var t = engine.Templates;
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().Background = Style.Hex("#0e1f2c");
        SceneSound.Ramp(camera);
        if (t.LoadAsset<Sprite>(HonoursPainter.BackdropPath) is { } sky)
        {
            var back = new GameObject(engine, "Backdrop");
            var r = back.AddComponent<SpriteRenderer>();
            r.Sprite = sky;
            r.SortingOrder = -100;
            r.Color = new Color(0.6f, 0.7f, 0.8f);
        }

        var ui = FlowKit.Factory(engine);
        var canvas = ui.Canvas("Canvas", RenderMode.ScreenSpace, sortingOrder: 10);
        var root = canvas.Transform;
        var words = canvas.GameObject.AddComponent<Translater>();
        var manager = new GameObject(engine, ObjectNames.SceneManager);
        var loader = manager.AddComponent<SceneSC>();

        var header = ui.Element(root, "Header", new Vector2(1080f, 900f));
        HonoursPanel.Top(header, -60f);
        var heading = HonoursPanel.Caption(ui, header.Transform, "Mission Text", "New Mission", 100f, new Vector2(1000f, 140f));
        heading.OutlineWidth = 7f;
        HonoursPanel.Top(heading.RectTransform, -40f);

        var badge = ui.Image(header.Transform, "Rank", new Vector2(420f), Color.White);
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        HonoursPanel.Top(badge.RectTransform, -230f);
        var number = HonoursPanel.Caption(ui, header.Transform, "Rank Number", "< 1 >", 64f, new Vector2(500f, 90f));
        number.Color = HonoursPanel.Gold;
        HonoursPanel.Top(number.RectTransform, -670f);

        var go = FlowKit.Button(engine, ui, root, "Go", "Start", new Vector2(620f, 180f), fontSize: 72f);
        FlowKit.Place(go.RectTransform, 0f, -420f);
        go.OnClick.AddListener(() =>
        {
            go.Interactable = false;
            loader.LoadScene(MissionSceneName);
        });
        var menu = FlowKit.Button(engine, ui, root, "Menu", FlowText.Menu[0], new Vector2(420f, 130f), FlowText.Menu, 50f, words);
        FlowKit.Place(menu.RectTransform, 0f, -660f);
        menu.OnClick.AddListener(() =>
        {
            menu.Interactable = false;
            loader.LoadScene(MenuScene.Name);
        });
        var keys = root.GameObject.AddComponent<KeyButtons>();
        keys._Default = go;
        keys._Back = menu;

        var room = header.GameObject.AddComponent<Room>();
        room._MissionText = heading;
        room._GoBtnText = go.GetComponentInChildren<Text>();
        room._Rank = badge;
        room._RankNumber = number;
        room._DefaultColor = HonoursPanel.Gold;
        room._QuitColor = Style.Hex("#ffb060");
        room._FiledColor = Style.Hex("#ff7a6a");
        var looks = FlowKit.Button(engine, ui, root, "Looks", TextTable.Get("Looks", "Eng"), new Vector2(420f, 130f), [.. TextTable.Row("Looks")], 50f, words);
        FlowKit.Place(looks.RectTransform, -230f, -810f);
        var arsenal = FlowKit.Button(engine, ui, root, "Arsenal", TextTable.Get("Arsenal", "Eng"), new Vector2(420f, 130f), [.. TextTable.Row("Arsenal")], 50f, words);
        FlowKit.Place(arsenal.RectTransform, 230f, -810f);
        // The panel over every hub control it covers.
        var skins = SkinsUi.Build(engine, ui, root, words);
        looks.OnClick.AddListener(() => SkinsUi.Show(skins));
        var shop = ArsenalUi.Build(engine, ui, root, words);
        arsenal.OnClick.AddListener(() => ArsenalUi.Show(shop));
        // Over the hub, under the loader's cover.
        DailyUi.Build(engine, ui, root, words);

        loader._Foregroud = FlowKit.Foreground(ui, root);
        loader._LoadImage = FlowKit.LoadImage(engine, ui, root);
    }
}
