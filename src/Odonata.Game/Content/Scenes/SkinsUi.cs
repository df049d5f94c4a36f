/*
 * Builds the looks panel once, hidden, and hands back the SkinChoose on its strip as the handle
 * for opening it later. Build lays out cover, panel, window, strip and buttons, then wires three
 * inputs to that one component: drags through a relay, left and right through StripKeys, and the
 * use button through SetSkin. Show finds the panel and cover again by walking up from the strip,
 * so it depends on the nesting and the cover's name that Build sets up. Closing only deactivates
 * the two objects, and the same panel is shown again next time.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using Odonata.Game.Progression;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The hub's looks panel: the strip of the six looks behind a window one look wide, their names,
/// and the use button, over a dim cover; opened from the hub's "Looks" button.
/// </summary>
internal static class SkinsUi
{
    /// <summary>
    /// Texts start in English; each caption and button also gets its whole table row and the
    /// translater. The hero name is the exception: it gets neither, only a reference held by the
    /// SkinChoose.
    /// </summary>
    public static SkinChoose Build(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words)
    {
        var cover = ui.Image(root, "SkinsCover", Vector2.Zero, new Color(0f, 0f, 0f, 0.78f));
        cover.RectTransform.Stretch();
        var panel = FlowKit.Panel(engine, ui, root, "SkinsMenu", new Vector2(1000f, 1300f), shown: true);
        FlowKit.Place(panel, 0f, 40f);
        FlowKit.Backing(ui, panel);
        var t = panel.Transform;
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("Looks", "Eng"), 76f, new Vector2(800f, 110f), [.. TextTable.Row("Looks")], words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 540f);

        // The window the strip slides behind: one look in the middle, a glimpse of its neighbours.
        var window = ui.Element(t, "Window", new Vector2(900f, 640f));
        FlowKit.Place(window, 0f, 120f);
        window.GameObject.AddComponent<RectMask>();
        var strip = ui.Element(window.Transform, "Strip", new Vector2(500f, 600f));
        // This 3400 cancels the -3400 in each look's position, so look 0 starts in the middle of
        // the window. Change both together.
        FlowKit.Place(strip, 3400f, 0f);
        var looks = Enum.GetValues<HeroLook>();
        for (var k = 0; k < looks.Length; k++)
        {
            var path = ArtPaths.Hero(looks[k]);
            // A look without frames gives an empty list, and the picture then falls back to the
            // single sprite at the path itself.
            var frames = engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(path + ArtLibrary.FramesSuffix) ?? [];
            var image = ui.Image(strip.Transform, "Skin" + (k + 1), new Vector2(440f, 560f), Color.White, frames.Count > 0 ? frames[0] : engine.Templates.LoadAsset<Sprite>(path));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            // Looks sit 500 apart. Look 2 is at 1000 - 3400 = -2400 in the strip, hence 1000 from
            // the window's middle, and the strip must move from 3400 to 2400 to centre it. The
            // window reaches 450 to each side and a neighbour starts at 280, so 170 units of it
            // show.
            FlowKit.Place(image.RectTransform, 500f * k - 3400f, 0f);
            var preview = image.GameObject.AddComponent<SkinPreview>();
            preview._Frames = frames;
            preview._Image = image;
            preview.Enabled = false;
        }
        var choose = strip.GameObject.AddComponent<SkinChoose>();
        choose._Rect = strip;
        // Invisible, and as large as the window: it takes the pointer in place of the looks, whose
        // raycasts are off, and the relay passes it on to the strip's SkinChoose.
        var drag = ui.Image(window.Transform, "Drag", new Vector2(900f, 640f), Color.Clear);
        FlowKit.Place(drag.RectTransform, 0f, 0f);
        drag.GameObject.AddComponent<PointerRelay>()._Target = choose;

        var name = HonoursPanel.Caption(ui, t, "HeroName", "Standard", 66f, new Vector2(860f, 100f));
        FlowKit.Place(name.RectTransform, 0f, -260f);
        choose._HeroName = name;
        var hint = FlowKit.Caption(ui, t, "Hint", TextTable.Get("LooksHint", "Eng"), 34f, new Vector2(860f, 56f), [.. TextTable.Row("LooksHint")], words, TextRole.Body);
        hint.Color = FlowKit.Cream;
        FlowKit.Place(hint.RectTransform, 0f, -335f);

        var use = FlowKit.Button(engine, ui, t, "Use", TextTable.Get("LooksUse", "Eng"), new Vector2(460f, 140f), [.. TextTable.Row("LooksUse")], 62f, words);
        FlowKit.Place(use.RectTransform, -240f, -490f);
        use.OnClick.AddListener(choose.SetSkin);
        choose._UseBtn = use;
        var sound = strip.GameObject.AddComponent<AudioSource>();
        sound.Clip = GameContent.Sound(Sfx.BonusPickup);
        choose._SX = sound;
        var back = FlowKit.Button(engine, ui, t, "Back", TextTable.Get("Back", "Eng"), new Vector2(400f, 140f), [.. TextTable.Row("Back")], 58f, words);
        FlowKit.Place(back.RectTransform, 250f, -490f);
        KeyButtons.Bind(panel.GameObject, use, back);
        // Left and right step the strip, so they do not also move the focus.
        panel.GameObject.AddComponent<MoveClaim>().Vertical = false;
        panel.GameObject.AddComponent<StripKeys>()._Strip = choose;

        var shown = panel.GameObject;
        void Close()
        {
            shown.SetActive(false);
            cover.GameObject.SetActive(false);
        }
        back.OnClick.AddListener(Close);
        // Panel and cover are always switched as a pair, here as in Close and Show.
        shown.SetActive(false);
        cover.GameObject.SetActive(false);
        return choose;
    }

    /// <summary>Opens the looks panel over its cover.</summary>
    public static void Show(SkinChoose choose)
    {
        // Strip, window, panel: another layer between them in Build would make this pick the wrong
        // object. A missing cover is tolerated, a missing parent is not.
        var panel = choose.Transform.Parent!.Parent!.GameObject;
        var root = panel.Transform.Parent!;
        root.Find("SkinsCover")?.GameObject.SetActive(true);
        panel.SetActive(true);
    }

    /// <summary>Left and right (the d-pad, the stick) step the strip one look at a time, as a swipe that settles would.</summary>
    private sealed class StripKeys : Behaviour
    {
        public SkinChoose? _Strip;

        protected override void Update()
        {
            if (_Strip is null) return;
            // Without a UI system this reads as no move; up and down give step 0 and leave the
            // strip alone.
            var move = GameObject.Engine.FindSystem<UISystem>()?.MoveThisFrame ?? MoveDirection.None;
            var step = move == MoveDirection.Left ? -1 : move == MoveDirection.Right ? 1 : 0;
            if (step != 0) _Strip.Step(step);
        }
    }
}
