/*
 * Builds the hub's daily gift interface and wires it to the DaysRewards it returns, which runs the
 * gift from then on. Build first makes the host with its sound, then the cover, then the two
 * panels, whose buttons call back into that same DaysRewards. Both panels are built visible and
 * hidden at the end. Captions get their English text plus the key's whole row and the Translater,
 * so the language can be chosen outside this code.
 */
using System.Globalization;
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
/// The hub's gift of the day: a panel of seven day tiles over a dim cover, the day's tile lit and
/// ringed, and a collect button; and the panel shown instead when there is no network.
/// </summary>
internal static class DailyUi
{
    private const float TileWidth = 210f;
    private const float TileHeight = 250f;

    public static DaysRewards Build(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words)
    {
        var host = new GameObject(engine, "DaysRewards");
        var source = host.AddComponent<AudioSource>();
        source.Clip = GameContent.Sound(Sfx.DailyGift);
        var daily = host.AddComponent<DaysRewards>();

        // Made before the panels, so that it lies behind them and dims the hub without covering
        // them.
        daily._Foreground = FlowKit.Cover(ui, root, "DailyCover");
        daily._RewardsMenu = Rewards(engine, ui, root, words, daily);
        daily._ErrorMenu = Error(engine, ui, root, words, daily);
        // Hidden only after both are complete, because the panels are built with shown set to true
        // so that their buttons can find their labels.
        daily._RewardsMenu.GameObject.SetActive(false);
        daily._ErrorMenu.GameObject.SetActive(false);
        return daily;
    }

    /// <summary>
    /// Copies the key's row of translations into a new array, the form in which FlowKit takes them
    /// beside the English text.
    /// </summary>
    private static string[] Row(string key) => [.. TextTable.Row(key)];

    private static ScaleEffect Rewards(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words, DaysRewards daily)
    {
        // Built shown, so its buttons find their labels; the caller hides it.
        var panel = FlowKit.Panel(engine, ui, root, "RewardsMenu", new Vector2(1000f, 1180f), shown: true);
        FlowKit.Place(panel, 0f, 0f);
        FlowKit.Backing(ui, panel);
        var t = panel.Transform;
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("DailyTitle", "Eng"), 76f, new Vector2(860f, 110f), Row("DailyTitle"), words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 480f);
        var hint = FlowKit.Caption(ui, t, "Hint", TextTable.Get("DailyHint", "Eng"), 38f, new Vector2(880f, 60f), Row("DailyHint"), words, TextRole.Body);
        hint.Color = FlowKit.Cream;
        FlowKit.Place(hint.RectTransform, 0f, 395f);

        // The ring round the day's tile, behind the tiles.
        var ring = ui.Image(t, "Fire", new Vector2(TileWidth + 36f, TileHeight + 36f), new Color(1f, 0.95f, 0.6f, 0.9f), engine.Templates.LoadAsset<Sprite>(ArtPaths.UiButton));
        ring.Type = Image.ImageType.Sliced;
        ring.SliceBorder = new Vector4(40f);
        ring.RaycastTarget = false;
        FlowKit.Place(ring.RectTransform, 0f, 0f);
        ring.GameObject.AddComponent<Pulse>();
        daily._Fire = ring.Transform;

        // One tile per gift, added in day order, so index i in _RewardsImg is the tile of
        // Gifts[i].
        for (var i = 0; i < DaysRewards.Gifts.Count; i++)
        {
            // Four tiles on the first row, the last three (the crystal days among them) below.
            var (x, y) = i < 4 ? (-345f + i * 230f, 170f) : (-230f + (i - 4) * 230f, -120f);
            // The first row stands at x = -345, -115, 115 and 345, the second at -230, 0 and 230.
            // This fits seven gifts: an eighth would be centred at 460 and reach to 565, past the
            // panel's edge at 500.
            daily._RewardsImg.Add(Tile(engine, ui, t, i, x, y, words));
        }

        var collect = FlowKit.Button(engine, ui, t, "Collect", TextTable.Get("DailyCollect", "Eng"), new Vector2(560f, 150f), Row("DailyCollect"), 64f, words);
        FlowKit.Place(collect.RectTransform, 0f, -420f);
        collect.OnClick.AddListener(daily.HideRewardsMenu);
        // Both keys press Collect, so the back key takes the gift too rather than closing the
        // panel without it.
        KeyButtons.Bind(panel.GameObject, collect, collect);
        return panel.GameObject.GetComponent<ScaleEffect>()!;
    }

    /// <summary>
    /// Makes one tile from a day index that starts at 0: day 0 is named "Day1" and shows the number
    /// 1, while the gift is read with the index as it is.
    /// </summary>
    private static Image Tile(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, int day, float x, float y, Translater? words)
    {
        var tile = ui.Image(parent, "Day" + (day + 1), new Vector2(TileWidth, TileHeight), Color.White, engine.Templates.LoadAsset<Sprite>(ArtPaths.UiButton));
        tile.Type = Image.ImageType.Sliced;
        tile.SliceBorder = new Vector4(40f);
        tile.RaycastTarget = false;
        FlowKit.Place(tile.RectTransform, x, y);
        var label = FlowKit.Caption(ui, tile.Transform, "Day", TextTable.Get("DailyDay", "Eng"), 34f, new Vector2(190f, 50f), Row("DailyDay"), words);
        FlowKit.Place(label.RectTransform, 0f, 88f);
        // The day's number after the word: its own text, so every language keeps its word order simple.
        var number = HonoursPanel.Caption(ui, tile.Transform, "Number", (day + 1).ToString(CultureInfo.InvariantCulture), 40f, new Vector2(80f, 50f));
        number.Color = HonoursPanel.Gold;
        FlowKit.Place(number.RectTransform, 0f, 48f);
        var (coins, crystals) = DaysRewards.Gifts[day];
        // Any crystals at all choose the crystal picture, slightly larger than the coin; otherwise
        // the gift is shown as coins.
        var icon = ui.Image(tile.Transform, "Icon", new Vector2(crystals > 0 ? 96f : 88f), Color.White,
            engine.Templates.LoadAsset<Sprite>(crystals > 0 ? ArtPaths.UiCrystal : ArtPaths.UiCoin));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        FlowKit.Place(icon.RectTransform, 0f, -22f);
        // The sum works as the amount because a gift is expected to hold one kind: 0 coins and 5
        // crystals would read 5. A gift of both would show the total beside the crystal picture,
        // so it would need a second line here.
        var amount = HonoursPanel.Caption(ui, tile.Transform, "Amount", (coins + crystals).ToString(CultureInfo.InvariantCulture), 46f, new Vector2(190f, 60f));
        amount.Color = FlowKit.Cream;
        FlowKit.Place(amount.RectTransform, 0f, -92f);
        return tile;
    }

    private static ScaleEffect Error(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words, DaysRewards daily)
    {
        var panel = FlowKit.Panel(engine, ui, root, "ErrorMenu", new Vector2(900f, 640f), shown: true);
        FlowKit.Place(panel, 0f, 0f);
        FlowKit.Backing(ui, panel);
        var t = panel.Transform;
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("DailyOffline", "Eng"), 66f, new Vector2(780f, 100f), Row("DailyOffline"), words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 200f);
        var text = ui.Text(t, "Text", TextTable.Get("DailyOfflineText", "Eng"), 40f, new Vector2(760f, 200f));
        text.Color = FlowKit.Cream;
        // ui.Text knows nothing of translations, so the row is attached separately; the captions
        // get theirs through FlowKit.Caption.
        FlowKit.Localise(text, Row("DailyOfflineText"), words);
        FlowKit.Place(text.RectTransform, 0f, 30f);
        var ok = FlowKit.Button(engine, ui, t, "Ok", TextTable.Get("Confirm", "Eng"), new Vector2(360f, 130f), Row("Confirm"), 60f, words);
        FlowKit.Place(ok.RectTransform, 0f, -200f);
        ok.OnClick.AddListener(daily.HideErrorMenu);
        // Ok is the only way out of this panel, so both keys press it.
        KeyButtons.Bind(panel.GameObject, ok, ok);
        return panel.GameObject.GetComponent<ScaleEffect>()!;
    }

    /// <summary>The day's ring breathes, on real time, so it draws the eye while the panel waits.</summary>
    private sealed class Pulse : Behaviour
    {
        private float _t;

        protected override void Update()
        {
            _t += Time.UnscaledDeltaTime;
            // The scale swings between 0.95 and 1.05, one breath lasting 2π / 4, about 1.6
            // seconds. Only the scale is written, so the ring can be moved to another tile while
            // it breathes.
            var s = 1f + 0.05f * MathF.Sin(_t * 4f);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
