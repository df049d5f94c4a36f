/*
 * Checks that each stored assist setting changes what the player gets, and that leaving it off
 * keeps the normal game. Settings are written to the preference store before a rig starts:
 * MissionRig runs a mission, FlowRig the menu and hub scenes. The tests then run frames and read
 * the clock, camera, renderers or store. Many are theories run with the assist off and on, so the
 * same steps prove both the effect and its absence. The page tests go the other way, tapping
 * controls and reading what was stored.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Hero;
using Odonata.Game.Tests.Flow;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.App;

public class AssistsTests
{
    /// <summary>
    /// Builds the action that fills the preference store before a mission rig starts. The level is
    /// written first, so a caller's keys are added to it and could also replace it. With no keys it
    /// gives a mission without assists.
    /// </summary>
    private static Action<IPreferenceStore> With(params (string Key, int Value)[] keys) => prefs =>
    {
        prefs.SetInt(StoreKeys.Level, 3);
        foreach (var (key, value) in keys) prefs.SetInt(key, value);
    };

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(100, 1.0)]
    [InlineData(85, 0.85)]
    [InlineData(70, 0.7)]
    // Not one of the offered speeds: the game as designed.
    [InlineData(50, 1.0)]
    public void Game_speed_steps_the_mission_clock_at_its_fraction(int stored, double pace)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistSpeed, stored)));
        rig.RunFor(0.5);
        var from = rig.Now;
        // 600 frames at 60 a second are ten seconds at full pace, so a stored 85 must move the
        // mission's clock by 8.5. Counting frames keeps the yardstick apart from the clock being
        // measured.
        rig.Engine.RunFrames(600);
        Assert.Equal(10.0 * pace, rig.Now - from, 3);
        // The pause's clock and its restart keep the slower pace.
        var setting = rig.Find("SceneManager").GetComponent<Setting>()!;
        setting.ShowPauseMenu();
        // The clock doesn't have to stop in the same call that opens the menu, so the test waits
        // for it, for up to a second, before closing the menu again.
        rig.RunUntil(() => setting.ClockStopped, 1);
        // Hiding the menu directly restarts the clock with no countdown, so the next 60 frames
        // count in full.
        setting.HidePauseMenu();
        from = rig.Now;
        rig.Engine.RunFrames(60);
        Assert.Equal(pace, rig.Now - from, 3);
        rig.AssertClean();
    }

    [Fact]
    public void The_menus_run_at_full_speed_whatever_the_mission_speed()
    {
        // The slow speed is stored before the menu starts, so a pace carried over from the store
        // would show up here as 0.7.
        using var rig = new FlowRig(p => p.SetInt(StoreKeys.AssistSpeed, 70), start: "Menu");
        rig.RunFor(1);
        var from = rig.Now;
        rig.Engine.RunFrames(60);
        Assert.Equal(1.0, rig.Now - from, 3);
        Assert.Equal(1f, rig.Engine.Clock.Pace);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_counts_down_unless_the_countdown_is_switched_off(bool off)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistNoCountdown, off ? 1 : 0)));
        rig.RunFor(1);
        var setting = rig.Find("SceneManager").GetComponent<Setting>()!;
        setting.ShowPauseMenu();
        rig.RunUntil(() => setting.ClockStopped, 1);
        rig.Tap(rig.Find("Settings/Pause Menu/Continue").GetComponent<Button>()!);
        // Read after the tap, so only the ten frames that follow are measured. They last about
        // 0.167 seconds: over 0.15 if play resumed at once, and exactly 0 while the countdown
        // holds the clock on its first figure.
        var from = rig.Now;
        rig.Engine.RunFrames(10);
        if (off)
        {
            Assert.False(setting.Paused);
            Assert.True(rig.Now - from > 0.15);
        }
        else
        {
            Assert.True(setting.Paused);
            Assert.Equal(0, rig.Now - from);
            Assert.Equal("3", rig.Find("Settings/Resume Countdown").GetComponent<Text>()!.Content);
        }
        rig.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_shake_leaves_the_camera_still_under_every_kick_shake_and_jolt(bool off)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistNoShake, off ? 1 : 0)));
        rig.RunFor(0.5);
        var camera = Camera.Main!.GetComponent<CameraSC>()!;
        var moved = 0f;
        // Keeps the largest distance from the camera's home over all the calls, sampling after
        // each frame, since a shake may pass through home on any single one.
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                rig.Engine.RunFrame();
                moved = MathF.Max(moved, Vector3.Distance(camera.Transform.Position, CameraSC.Home));
            }
        }
        camera.ExpFX(0.2f);
        // Measured before a frame runs as well, so a kick that moves the camera inside the call is
        // not missed.
        moved = Vector3.Distance(camera.Transform.Position, CameraSC.Home);
        Watch(10);
        camera.Shake();
        Watch(30);
        camera.Jolt(0.06f);
        Watch(10);
        // The picture's own kicks (big kills, bosses) go through the camera too.
        var picture = 0f;
        // This kick is looked for in PictureOffset, not in the camera's position, so it has a
        // maximum of its own.
        camera.Kick(0.2f, 0.3f, quake: true);
        for (var i = 0; i < 10; i++)
        {
            rig.Engine.RunFrame();
            picture = MathF.Max(picture, camera.PictureOffset.Length());
        }
        // Works both ways: with the assist the offset must stay exactly 0, without it some frame
        // must show one.
        Assert.Equal(off, picture == 0f);
        if (off) Assert.Equal(0f, moved);
        else Assert.True(moved >= 0.06f, $"the camera moved {moved}");
        // Holds with the assist off too: once the effects have run out, the camera must be back
        // exactly at home, with no drift left over.
        Assert.Equal(CameraSC.Home, camera.Transform.Position);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Soft_flashes_cap_the_hit_and_lost_flashes_the_lightning_and_the_big_bursts(bool soft)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistSoftFlash, soft ? 1 : 0)));
        rig.RunFor(0.5);
        var cap = soft ? AssistState.SoftFlashAlpha : 1f;
        var hit = rig.LB._HitImage!;
        Assert.Equal(soft ? AssistState.SoftFlashAlpha : 0.9f, hit._MaxAlpha);
        Assert.True(rig.LB._LostImage!._MaxAlpha <= cap);
        // Single also fails when the scene has no such object or more than one, so the alpha can't
        // be read from the wrong image.
        var lightning = rig.Engine.ActiveScene.AllObjects().Single(o => o.Name == "RainFill").GetComponent<Image>()!;
        Assert.Equal(soft ? AssistState.SoftFlashAlpha : 0.5f, lightning.Color.A);

        // A boss going up: its white flash swells over the whole view.
        var burst = GameObject.Instantiate(Templates.Load(ResourcePaths.Exp.BossBigExp)!, Vector3.Zero, Quaternion.Identity);
        var flash = burst.Transform.Find("Flash")!.GameObject.GetComponent<ParticleSystem>()!;
        // An equality, not a plain limit: with the assist off the burst's alpha must be above the
        // cap, which shows that the cap changes something.
        Assert.Equal(soft, flash.StartColor.A <= AssistState.SoftFlashAlpha);
        // A bullet's spark is no screen flash and keeps its look.
        var spark = GameObject.Instantiate(Templates.Load(ResourcePaths.Exp.ExpBullet)!, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1f, spark.Transform.Find("Flash")!.GameObject.GetComponent<ParticleSystem>()!.StartColor.A);

        // The hit flash, run through: never brighter than the cap.
        hit.FadeInOut(0f);
        var brightest = 0f;
        for (var i = 0; i < 30; i++)
        {
            rig.Engine.RunFrame();
            brightest = MathF.Max(brightest, hit._Img!.Opacity);
        }
        Assert.True(brightest > 0.05f && brightest <= cap + 1e-4f, $"{brightest}");
        rig.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Outlined_shots_ring_every_enemy_shot_and_nothing_else(bool on)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistOutline, on ? 1 : 0)));
        rig.RunFor(0.2);
        foreach (var path in new[] { ResourcePaths.Bullets.BagBulet, ResourcePaths.Bullets.BeeBulet, ResourcePaths.Bullets.Boss2Bullet, ResourcePaths.Bullets.BossImpactShard })
        {
            // The shots are made after the mission has started, so the ring has to come with each
            // new shot and not from a single pass over the scene.
            var shot = GameObject.Instantiate(Templates.Load(path)!, new Vector3(0f, 2f, 0f), Quaternion.Identity);
            Assert.Equal(Tags.BagBulet, shot.Tag);
            var ring = shot.Transform.Find(AssistArt.OutlineName);
            Assert.Equal(on, ring is not null);
            if (ring is null) continue;
            var look = ring.GameObject.GetComponent<SpriteRenderer>()!;
            // A lower sorting order puts the ring behind the shot, so that only its rim shows.
            Assert.True(look.SortingOrder < shot.GetComponent<SpriteRenderer>()!.SortingOrder);
            // Wider than the shot it rounds.
            Assert.True(ring.LocalScale.X > shot.GetComponent<SpriteRenderer>()!.Sprite!.Size.X);
        }
        // The counterexample: this round must have no ring whether the assist is on or off.
        var round = GameObject.Instantiate(Templates.Load(ResourcePaths.Bullets.BuletSimple)!, Vector3.Zero, Quaternion.Identity);
        Assert.Null(round.Transform.Find(AssistArt.OutlineName));
        rig.RunFor(0.3);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hit_dot_follows_the_hero_at_the_heart_of_its_hull(bool on)
    {
        using var rig = new MissionRig(With((StoreKeys.AssistHitDot, on ? 1 : 0)));
        rig.RunFor(1);
        // GameObject.Find gives null when nothing has the name, so with the assist off the test
        // ends here, having shown that no dot was made.
        var dot = GameObject.Find("Hit Dot");
        Assert.Equal(on, dot is not null);
        if (dot is null) return;
        var hero = rig.Find("Dragonfly").Transform;
        // The hero is moved by hand and given a single frame, so a dot that trails behind by more
        // than the tolerance fails. The y range is wider, as the dot may sit a little above or
        // below the hero's origin.
        hero.Position += new Vector3(1.2f, 0.8f, 0f);
        rig.Engine.RunFrame();
        var spot = dot.Transform.Find("Dot")!;
        var offset = spot.Position - hero.Position;
        Assert.InRange(offset.X, -0.01f, 0.01f);
        Assert.InRange(offset.Y, -0.1f, 0.15f);
        var r = spot.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(r.Enabled);
        Assert.True(r.SortingOrder > hero.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder);
        // The hull's line is the collider's own outline.
        var hull = dot.Transform.Find("Hull")!.GameObject.GetComponent<LineRenderer>()!;
        // The line holds the collider's raw points, not points shifted to where the hero now
        // stands. One vertex is compared besides the count, with its z at 0.
        var points = hero.GameObject.GetComponent<Odonata.Engine.Physics.PolygonCollider2D>()!.Points;
        Assert.Equal(points.Length, hull.PositionCount);
        Assert.Equal(new Vector3(points[1], 0f), hull.GetPosition(1));
        // Gone with the hero's picture, as at its death.
        rig.LB.Death(false);
        rig.Engine.RunFrame();
        Assert.False(r.Enabled);
        Assert.False(hull.Enabled);
        rig.AssertClean();
    }

    [Fact]
    public void Larger_text_grows_the_print_of_every_scene_and_the_page_shows_it_at_once()
    {
        using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, "Eng"), start: "Menu");
        rig.RunFor(1);
        rig.Tap(rig.Get<Button>("Canvas/Buttons/Settings").RectTransform);
        rig.RunFor(0.5);
        var title = rig.Get<Text>("Settings/Settings Panel/Volume Label");
        // The size before the change is the reference for both later checks: scaled while the
        // toggle is on, and exactly the same again once it is off.
        var normal = title.AppliedFontSize;
        rig.Tap(rig.Get<Button>("Settings/Settings Panel/Assists").RectTransform);
        rig.RunFor(0.5);
        rig.Tap(rig.Get<Toggle>("Settings/Assists Page/Big Text").RectTransform);
        rig.Engine.RunFrame();
        Assert.Equal(1, rig.Prefs.GetInt(StoreKeys.AssistBigText));
        // The label belongs to the settings panel, not to the assists page, so the new scale must
        // reach other text within one frame. Half a unit of tolerance covers the rounding to a
        // whole font size.
        Assert.Equal(MathF.Round(normal * AssistState.BigTextScale), title.AppliedFontSize, 0.5f);
        rig.Tap(rig.Get<Toggle>("Settings/Assists Page/Big Text").RectTransform);
        rig.Engine.RunFrame();
        rig.Tap(rig.Get<Button>("Settings/Assists Page/Back").RectTransform);
        rig.RunFor(0.5);
        Assert.Equal(normal, title.AppliedFontSize);
        // Stored on: the next scene starts with the larger print.
        rig.Prefs.SetInt(StoreKeys.AssistBigText, 1);
        rig.Engine.Scenes.LoadScene("Menu");
        rig.RunFor(0.5);
        Assert.Equal(AssistState.BigTextScale, rig.Engine.GetSystem<UISystem>().TextScale);
    }

    [Fact]
    public void The_page_starts_all_off_with_the_countdown_on_and_stores_each_choice_under_its_key()
    {
        using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, "Eng"), start: "Menu");
        rig.RunFor(1);
        rig.Tap(rig.Get<Button>("Canvas/Buttons/Settings").RectTransform);
        rig.RunFor(0.5);
        rig.Tap(rig.Get<Button>("Settings/Settings Panel/Assists").RectTransform);
        rig.RunFor(0.5);
        var page = rig.Get<AssistsPage>("Settings/Assists Page");
        Assert.All(new[] { page._HitDot, page._NoShake, page._SoftFlash, page._Outline, page._BigText }, t => Assert.False(t!.IsOn));
        Assert.True(page._Countdown!.IsOn);
        // Opening the page must not write its defaults: a missing key and an untouched setting
        // stay the same thing. This has to be checked before the first tap.
        Assert.All(Assists.Keys, k => Assert.False(rig.Prefs.HasKey(k)));

        rig.Tap(rig.Get<Button>("Settings/Assists Page/Speed 70").RectTransform);
        // One tap flips each toggle. Countdown starts on, so its tap turns it off and is stored
        // the other way round, as noCountdown. Big Text is left out on purpose and gives the
        // single false in the record below.
        foreach (var name in new[] { "Hit Dot", "No Shake", "Soft Flash", "Outline", "Countdown" })
            rig.Tap(rig.Get<Toggle>("Settings/Assists Page/" + name).RectTransform);
        var a = Assists.Read(rig.Prefs);
        Assert.Equal(new Assists(70, true, true, true, true, false, true), a);
        // Names lists only what differs from the normal game, so the untouched big text is
        // missing.
        Assert.Equal(["speed70", "hitDot", "noShake", "softFlash", "outline", "noCountdown"], a.Names());
        // Back and in again: the page shows what is stored.
        rig.Tap(rig.Get<Button>("Settings/Assists Page/Back").RectTransform);
        rig.RunFor(0.5);
        rig.Tap(rig.Get<Button>("Settings/Settings Panel/Assists").RectTransform);
        rig.RunFor(0.5);
        Assert.True(page._HitDot!.IsOn);
        Assert.False(page._Countdown!.IsOn);
        // The chosen speed's button is plain white and the others are tinted, so the colour shows
        // which speed the page took from the store.
        Assert.Equal(Color.White, rig.Get<Image>("Settings/Assists Page/Speed 70").Color);
        Assert.NotEqual(Color.White, rig.Get<Image>("Settings/Assists Page/Speed 100").Color);
    }

    [Fact]
    public void A_mission_with_assists_carries_their_names_and_says_so_and_one_without_carries_none()
    {
        // The first rig lives in its own block and is disposed before the second starts:
        // GameObject.Find is given no rig, and two missions at once could answer for each other.
        using (var plain = new MissionRig(With()))
        {
            plain.RunFor(0.5);
            Assert.Empty(plain.Missions.Missions.Single().Assists);
            Assert.Null(GameObject.Find("HUD/Assists On"));
            plain.AssertClean();
        }
        using var rig = new MissionRig(With((StoreKeys.AssistSpeed, 85), (StoreKeys.AssistOutline, 1)));
        rig.RunFor(0.5);
        // The mission's record carries the same short names that Assists.Names gives, with the
        // speed's percentage in its name.
        Assert.Equal(["speed85", "outline"], rig.Missions.Missions.Single().Assists);
        Assert.NotNull(GameObject.Find("HUD/Assists On"));
        rig.AssertClean();
    }

    [Fact]
    public void The_hub_says_assists_on_while_any_is_stored_on()
    {
        using var rig = new FlowRig(p => p.SetString(StoreKeys.Lang, "Eng"), start: "Room");
        rig.RunFor(0.5);
        var mark = rig.Get<Text>("Canvas/Assists On");
        // The label is there from the start and only its Enabled flag changes, so Get finds it
        // even with no assist on.
        Assert.False(mark.Enabled);
        // The store is changed behind the open scene's back, so the hub has to notice it by itself
        // within half a second, both when an assist goes on and when it goes off.
        rig.Prefs.SetInt(StoreKeys.AssistOutline, 1);
        rig.RunFor(0.5);
        Assert.True(mark.Enabled);
        Assert.Equal("Assists on", mark.Content);
        rig.Prefs.SetInt(StoreKeys.AssistOutline, 0);
        rig.RunFor(0.5);
        Assert.False(mark.Enabled);
    }
}
