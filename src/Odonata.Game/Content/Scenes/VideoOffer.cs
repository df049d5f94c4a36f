using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Lang;
using Odonata.Game.Services;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The rewarded video offer as a scene shows it: a control that plays a video for 100 coins, the
/// coins beside it, and a line that tells the cap or the time to the next video. Any panel can
/// carry one.
/// </summary>
public static class VideoOffer
{
    private static readonly Color Cream = FlowKit.Cream;

    /// <summary>The rewarded video offer: its control, the cap it keeps to, and the coins beside it.</summary>
    public static ADS Build(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, Vector2 at, string lang)
    {
        var box = ui.Element(parent, "Video Offer", new Vector2(820f, 200f));
        FlowKit.Place(box, at.X, at.Y);
        var button = FlowKit.Button(engine, ui, box.Transform, "Watch", ShownText.Fill(ShownText.Template("AdOffer", lang), "+" + ADS.Reward.ToString(CultureInfo.InvariantCulture)), new Vector2(500f, 120f), fontSize: 44f);
        FlowKit.Place(button.RectTransform, -150f, 25f);
        var coins = HonoursPanel.Caption(ui, box.Transform, "Monets", "X 0", 46f, new Vector2(290f, 80f));
        coins.Color = HonoursPanel.Gold;
        FlowKit.Place(coins.RectTransform, 265f, 25f);
        var note = HonoursPanel.Caption(ui, box.Transform, "Cap", ShownText.Get("AdCap", lang), 34f, new Vector2(800f, 56f), TextRole.Body);
        note.Color = Cream.WithAlpha(0.85f);
        FlowKit.Place(note.RectTransform, 0f, -72f);
        box.GameObject.AddComponent<AudioSource>();
        var coin = box.GameObject.AddComponent<AudioSource>();
        coin.Clip = GameContent.Sound(Sfx.Coin);
        coin.Volume = Sfx.Find(Sfx.Coin).Volume;
        var ads = box.GameObject.AddComponent<ADS>();
        ads._MonetText = coins;
        button.OnClick.AddListener(ads.AdsForCoint);
        var state = box.GameObject.AddComponent<State>();
        state.Ads = ads;
        state.Button = button;
        state.Note = note;
        state.Cap = ShownText.Get("AdCap", lang);
        state.Wait = ShownText.Template("AdWait", lang);
        return ads;
    }

    /// <summary>Puts an offer on its panel the first time the panel shows.</summary>
    public sealed class Spot : Behaviour
    {
        public Vector2 _At;
        private bool _built;

        protected override void OnEnable()
        {
            if (_built) return;
            _built = true;
            var engine = GameObject.Engine;
            Build(engine, FlowKit.Factory(engine), Transform, _At, Languages.Current(engine.Prefs));
        }
    }

    /// <summary>The offer's control is pressable only with a video ready; otherwise its note counts down to the next.</summary>
    public sealed class State : Behaviour
    {
        public ADS? Ads;
        public Button? Button;
        public Text? Note;
        public string Cap = "";
        public string Wait = "{0}";

        protected override void Update()
        {
            if (Ads is null) return;
            var ready = Ads.Ready();
            if (Button is not null && Button.Interactable != ready) Button.Interactable = ready;
            if (Note is null) return;
            var left = Ads.UntilReady();
            Note.Content = ready || left <= TimeSpan.Zero
                ? Cap
                : ShownText.Fill(Wait, left.ToString(left.TotalHours >= 1 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture));
        }
    }

}
