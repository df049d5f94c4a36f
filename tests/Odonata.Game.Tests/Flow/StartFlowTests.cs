using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Content.Scenes;

namespace Odonata.Game.Tests.Flow;

public class StartFlowTests
{
    private const string Terms = "Canvas/Privacy";
    private const string Panel = Terms + "/Panel";
    private const string Languages = "Settings/Language Menu";

    private static Button Accept(FlowRig rig) => rig.Get<Button>(Panel + "/Accept");
    private static ScrollRect Scroll(FlowRig rig) => rig.Get<ScrollRect>(Panel + "/Terms");

    /// <summary>Runs until <paramref name="done"/>, keeping the largest scale the logo reached.</summary>
    private static float WatchLogo(FlowRig rig, Func<bool> done, double limit)
    {
        var largest = 0f;
        rig.RunUntil(() =>
        {
            if (rig.Scene == StartScene.Name) largest = MathF.Max(largest, rig.Any("Canvas/Logo").Transform.LocalScale.X);
            return done();
        }, limit);
        return largest;
    }

    /// <summary>
    /// How much of the backdrop shows through the full-screen layers over it: every enabled
    /// stretched image darkens by its own alpha.
    /// </summary>
    private static float BackdropShows(FlowRig rig)
    {
        var through = 1f;
        Span<System.Numerics.Vector2> c = stackalloc System.Numerics.Vector2[4];
        foreach (var o in rig.Engine.ActiveScene.AllObjects())
        {
            if (!o.ActiveInHierarchy || o.GetComponent<Image>() is not { Enabled: true } image || image.Sprite is not null) continue;
            image.RectTransform.GetCanvasCorners(c);
            var covers = c[0].X <= 0f && c[2].X >= 1080f && MathF.Min(c[0].Y, c[2].Y) <= 0f && MathF.Max(c[0].Y, c[2].Y) >= 1920f;
            if (covers) through *= 1f - image.Color.A * image.Opacity;
        }
        return through;
    }

    [Fact]
    public void First_start_asks_for_the_terms_then_the_language_then_opens_the_menu_a_second_after_confirming()
    {
        using var rig = new FlowRig();
        // The logo has its whole run, from its pop through the swell to its collapse, before the terms cover anything.
        var largest = WatchLogo(rig, () => rig.Any(Terms).ActiveInHierarchy, StartScene.PrivacyDelay + 0.5);
        Assert.InRange(rig.Now, StartScene.PrivacyDelay - 0.05, StartScene.PrivacyDelay + 0.05);
        Assert.True(largest >= 0.499f, $"the logo grew to {largest} only");
        Assert.Equal(0f, rig.Any("Canvas/Logo").Transform.LocalScale.X);
        var hint = rig.Any(Panel + "/Hint");
        Assert.True(hint.ActiveInHierarchy);

        // Not yet read: the accept control does nothing.
        Assert.False(Accept(rig).IsInteractable());
        rig.Tap(Panel + "/Accept");
        rig.RunFor(0.2);
        Assert.True(rig.Any(Terms).ActiveInHierarchy);
        Assert.False(rig.Prefs.HasKey("Privacy"));

        // Half way down is not the end.
        rig.DragUp(Scroll(rig).RectTransform, 300f);
        rig.RunFor(0.5);
        Assert.InRange(Scroll(rig).VerticalNormalizedPosition, 0.01f, 0.99f);
        Assert.False(Accept(rig).IsInteractable());
        for (var i = 0; i < 6 && Scroll(rig).VerticalNormalizedPosition > 0f; i++)
        {
            rig.DragUp(Scroll(rig).RectTransform, 900f);
            rig.RunFor(0.3);
        }
        Assert.True(Accept(rig).IsInteractable());
        // Once accepting is possible the request to read on has gone.
        Assert.False(hint.ActiveInHierarchy);
        // Scrolling back up does not lock it again.
        rig.Key(Key.Home);
        Assert.Equal(1f, Scroll(rig).VerticalNormalizedPosition, 3);
        Assert.True(Accept(rig).IsInteractable());

        rig.Tap(Panel + "/Accept");
        Assert.False(rig.Any(Terms).ActiveInHierarchy);
        Assert.Equal(1, rig.Prefs.GetInt("Privacy"));
        Assert.True(rig.Any(Languages).ActiveInHierarchy);
        var menu = rig.Get<Setting>("SceneManager");
        Assert.Equal("Eng", rig.Prefs.GetString("Lang"));
        Assert.Equal(menu._ChooseLangColor, menu._LangTexts[0]!.Color);
        Assert.All(menu._LangTexts.Skip(1), t => Assert.Equal(menu._DefLangColor, t!.Color));

        rig.RunFor(1.0);
        // The evening sky stays behind the list: the covers dim it, they do not black it out.
        Assert.InRange(BackdropShows(rig), 0.4f, 0.6f);
        rig.Tap(Languages + "/Lang Chn");
        Assert.Equal("Chn", rig.Prefs.GetString("Lang"));
        Assert.Equal(menu._ChooseLangColor, menu._LangTexts[7]!.Color);
        Assert.Equal(menu._DefLangColor, menu._LangTexts[0]!.Color);

        rig.Tap(Languages + "/Confirm");
        var confirmed = rig.Now;
        rig.RunFor(0.5);
        Assert.False(rig.Any(Languages).ActiveInHierarchy);
        // The loading screen comes on the frame the menu is asked for, in the chosen language.
        var screen = rig.Get<LoadingScreen>("Loading Screen/Loading");
        string? label = null;
        // It is on screen while the menu is built: what it said is still there when the menu is.
        rig.Engine.Scenes.SceneLoaded += _ => label ??= screen._Loading!.Content;
        rig.RunUntil(() => rig.Scene != StartScene.Name, 3);
        Assert.Equal("加载中", label);
        Assert.Equal(MenuScene.Name, rig.Scene);
        Assert.InRange(rig.Now - confirmed, 0.95, 1.1);
        rig.AssertClean();
    }

    [Fact]
    public void Terms_asked_again_speak_the_language_chosen_before()
    {
        using var rig = new FlowRig(p => p.SetString("Lang", "Fra"));
        rig.RunFor(StartScene.PrivacyDelay + 0.4);
        Assert.Equal("Conditions de confidentialité", rig.Get<Text>(Panel + "/Title").Content);
        Assert.StartsWith("Odonata garde tout", rig.Get<Text>(Panel + "/Terms/Viewport/Content/Text").Content);
        Assert.Equal("Refuser", rig.Get<Text>(Panel + "/Decline/Label").Content);
        rig.AssertClean();
    }

    [Fact]
    public void Arabic_terms_keep_their_paragraphs_in_order()
    {
        var shown = StartScene.TermsText("Arb").Split("\n\n");
        Assert.Equal(StartScene.TermsParagraphs.Length, shown.Length);
        for (var i = 0; i < shown.Length; i++)
            Assert.Equal(TranslaterText.Reverse(Odonata.Game.Content.Lang.TextTable.Get(StartScene.TermsParagraphs[i], "Arb")), shown[i]);
        Assert.StartsWith("Odonata keeps everything", StartScene.TermsText("Eng"));
    }

    [Fact]
    public void Declining_the_terms_quits_at_once_and_keeps_nothing()
    {
        using var rig = new FlowRig();
        rig.RunFor(StartScene.PrivacyDelay + 0.4);
        // Esc backs out of the terms the way the decline control does.
        rig.Key(Key.Escape);
        Assert.True(rig.Engine.QuitRequested);
        // Nothing stored: "Privacy" stays absent, so the terms come again at the next start.
        Assert.Empty(rig.Prefs.Snapshot());
        rig.RunFor(1);
        Assert.Equal(StartScene.Name, rig.Scene);
    }

    [Theory]
    [InlineData("Fra")]
    // A code outside the ten counts as chosen as well.
    [InlineData("Xyz")]
    public void Later_starts_skip_the_terms_and_the_language_and_go_to_the_menu(string lang)
    {
        using var rig = new FlowRig(p =>
        {
            p.SetInt("Privacy", 1);
            p.SetString("Lang", lang);
        });
        var seenTerms = false;
        var seenLanguages = false;
        var largest = WatchLogo(rig, () =>
        {
            if (rig.Scene == StartScene.Name)
            {
                seenTerms |= rig.Any(Terms).ActiveInHierarchy;
                seenLanguages |= rig.Any(Languages).ActiveInHierarchy;
            }
            return rig.Scene != StartScene.Name;
        }, StartScene.PrivacyDelay + 2);
        Assert.Equal(MenuScene.Name, rig.Scene);
        Assert.True(largest >= 0.499f, $"the menu came while the logo was at {largest}");
        Assert.False(seenTerms);
        Assert.False(seenLanguages);
        Assert.InRange(rig.Now, StartScene.PrivacyDelay + 0.95, StartScene.PrivacyDelay + 1.2);
        Assert.Equal(lang, rig.Prefs.GetString("Lang"));
        rig.AssertClean();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_waves_the_logo_through_on_later_starts_but_never_on_the_first(bool later)
    {
        using var rig = new FlowRig(p =>
        {
            if (!later) return;
            p.SetInt("Privacy", 1);
            p.SetString("Lang", "Eng");
        });
        rig.RunFor(1.5);
        rig.Key(Key.Enter);
        rig.RunFor(1.5);
        if (later)
        {
            Assert.Equal(MenuScene.Name, rig.Scene);
            Assert.InRange(rig.Now, 2.5, 3.5);
        }
        else
        {
            Assert.Equal(StartScene.Name, rig.Scene);
            Assert.False(rig.Any(Terms).ActiveInHierarchy);
        }
        rig.AssertClean();
    }

    [Fact]
    public void The_scripted_first_start_accepts_picks_a_language_and_reaches_a_mission()
    {
        using var rig = new FlowRig();
        var script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Flow", "Fixtures", "first-start.input"));
        rig.Backend.Enqueue(InputScript.Parse(script));
        rig.RunFor(21);
        Assert.Equal(["Start", "Menu", "Room", "Mission"], rig.Scenes);
        Assert.Equal((1, "Chn"), (rig.Prefs.GetInt("Privacy"), rig.Prefs.GetString("Lang")));
        rig.AssertClean();
    }
}
