/*
 * Plays scenes frame by frame and checks which clip is on, how loud the listener is and when the
 * radio speaks. A test stores its preferences first, because the scene takes volume, level and
 * radio choice from them, then runs the engine and reads the components on the camera and the
 * radio. Ranges are used while a ramp is moving, exact values once it has ended.
 * AudioListener.Volume is static, so it outlives an engine and one test's value can reach the
 * next.
 */
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Game.App;
using Odonata.Game.Content;
using Odonata.Game.Content.Audio;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Tests.Missions;
using Radio = Odonata.Game.App.Radio;

namespace Odonata.Game.Tests.App;

public class SoundTests
{
    private static AudioVolume Volume(MissionRig rig) => rig.Find("Main Camera").GetComponent<AudioVolume>()!;

    /// <summary>
    /// The tests compare clips by reference, so this lookup has to return the very object the scene
    /// plays, not an equal copy.
    /// </summary>
    private static AudioClip Sound(string name) => GameContent.Sounds.Get(name);

    /// <summary>A main menu as the flow places one: menu music on the camera, the radio beside it.</summary>
    private static MissionRig MenuRig(int radio) => new(
        prefs: p => p.SetInt("Radio", radio),
        setUp: engine => engine.Scenes.Register("Menu", scene =>
        {
            var camera = new GameObject(scene.Engine, "Main Camera");
            camera.AddComponent<Camera>();
            SceneSound.Volume(camera, Music.Menu, SceneSound.Radio(scene.Engine));
        }),
        start: "Menu");

    [Fact]
    public void A_scene_opened_with_volume_0_stays_silent()
    {
        using var rig = new MissionRig(prefs: p => p.SetFloat("Volume", 0f));
        var loudest = 0f;
        for (var i = 0; i < 240; i++)
        {
            rig.Engine.RunFrame();
            // The peak is kept over all 240 frames; a look at the last frame alone would miss a
            // short burst at the start.
            loudest = MathF.Max(loudest, AudioListener.Volume);
        }
        Assert.Equal(0f, loudest);
        // The first ramp found nothing to do and ended.
        Assert.Equal(0, Volume(rig).RunningRoutineCount);
        rig.AssertClean();
    }

    [Fact]
    public void The_volume_ramps_up_a_step_a_frame_to_exactly_the_stored_value_and_down_twice_as_fast_on_leaving()
    {
        using var rig = new MissionRig(prefs: p => p.SetFloat("Volume", 0.5f));
        rig.Engine.RunFrames(20);
        // The upward step is near 0.01 a frame: 20 frames give about 0.2 and 0.5 is reached after
        // about 50, so 60 frames leave room to see that the ramp stops there without overshoot.
        Assert.InRange(AudioListener.Volume, 0.15f, 0.25f);
        rig.Engine.RunFrames(40);
        Assert.Equal(0.5f, AudioListener.Volume);

        Volume(rig).VolDownFast();
        rig.Engine.RunFrames(12);
        // Downwards the step is near 0.02: 12 frames take 0.5 to about 0.26, and 27 frames would
        // take off 0.54, so the ramp has to stop at 0 and not go below.
        Assert.InRange(AudioListener.Volume, 0.2f, 0.3f);
        rig.Engine.RunFrames(15);
        Assert.Equal(0f, AudioListener.Volume);
        rig.AssertClean();
    }

    /// <summary>
    /// The last two rows have LevelChoose on and another level in ChooseL. With Level 14 and
    /// ChooseL 2 the expected theme is still Meadows, so the music goes by Level and not by
    /// ChooseL.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, MusicNames.Swamp)]
    [InlineData(8, 0, 0, MusicNames.Rocks)]
    [InlineData(12, 0, 0, MusicNames.Sands)]
    [InlineData(14, 1, 2, MusicNames.Meadows)]
    [InlineData(20, 1, 6, MusicNames.River)]
    public void A_mission_plays_the_world_music_of_level_even_in_a_replay(int level, int replay, int chosen, string theme)
    {
        using var rig = new MissionRig(prefs: p =>
        {
            p.SetInt("Level", level);
            p.SetInt("LevelChoose", replay);
            p.SetInt("ChooseL", chosen);
        });
        rig.RunFor(0.5);
        var player = Volume(rig)._Melody!;
        Assert.Same(Sound(theme), player.Clip);
        Assert.True(player.Loop);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void The_boss_theme_takes_over_and_the_completion_tune_plays_once_with_the_radio_silent()
    {
        using var rig = new MissionRig();
        rig.RunFor(1);
        var audio = Volume(rig);
        var radio = rig.Find("Radio").GetComponent<Radio>()!;
        Assert.True(radio._Surse!.IsPlaying);
        audio.Boss();
        rig.RunFor(0.3);
        // The old theme fades before the clip is changed: at 0.3 s it is quieter but still Swamp,
        // and by 0.7 s the boss clip must be in. A swap made at once would fail here.
        Assert.True(AudioListener.Volume < 0.5f);
        Assert.Same(Sound(MusicNames.Swamp), audio._Melody!.Clip);
        rig.RunFor(0.4);
        Assert.Same(Sound(MusicNames.Boss), audio._Melody.Clip);
        Assert.True(audio._Melody.Loop);
        Assert.True(audio._BossImage!.GetComponent<Odonata.Engine.UI.Image>()!.Enabled);

        // A boss level waits 3 s before the tune.
        rig.LB.MissionCoplict();
        rig.RunFor(4.2);
        Assert.Same(Sound(MusicNames.MissionComplete), audio._Melody.Clip);
        Assert.False(audio._Melody.Loop);
        Assert.False(radio._Surse.IsPlaying);
        // Silenced for the tune, not switched off: the stored choice stays.
        Assert.True(radio._Start);
        Assert.Equal(1, rig.Prefs.GetInt("Radio", 1));
        rig.RunFor(2);
        Assert.Equal(0.5f, AudioListener.Volume);
        rig.AssertClean();
    }

    [Fact]
    public void Chatter_alternates_its_two_voices_10_to_24_s_apart()
    {
        // The hero cannot fall, so the mission lasts the whole minute.
        using var rig = new MissionRig(god: true);
        var radio = rig.Find("Radio").GetComponent<Radio>()!;
        var starts = new List<(double At, AudioClip Clip, float Volume)>();
        AudioClip? last = null;
        var playing = false;
        while (rig.Now < 60)
        {
            rig.Engine.RunFrame();
            var source = radio._Surse;
            // A start is a playing frame after a silent one, or one whose clip differs from the
            // last frame's, so two voices with no silent frame between them still count as two.
            if (source?.Clip is { } clip && source.IsPlaying && (!playing || clip != last)) starts.Add((rig.Now, clip, source.Volume));
            playing = source?.IsPlaying ?? false;
            last = source?.Clip;
        }
        // If the first voice comes at once, gaps of 24 s give starts at 0, 24 and 48, which is 3;
        // gaps of 10 s give 6 up to 50 s and a seventh at the edge of the minute.
        Assert.InRange(starts.Count, 3, 7);
        for (var i = 0; i < starts.Count; i++)
        {
            var (_, clip, volume) = starts[i];
            Assert.Same(i % 2 == 0 ? radio._Radio1 : radio._Radio2, clip);
            Assert.Equal(i % 2 == 0 ? 0.5f : 0.3f, volume);
            if (i > 0) Assert.InRange(starts[i].At - starts[i - 1].At, 9.99, 24.05);
        }
    }

    [Fact]
    public void With_radio_0_a_mission_is_quiet_but_the_main_menu_still_chatters_and_its_switch_stores_the_choice()
    {
        using (var mission = new MissionRig(prefs: p => p.SetInt("Radio", 0), god: true))
        {
            mission.RunFor(30);
            var quiet = mission.Find("Radio").GetComponent<Radio>()!;
            Assert.False(quiet._Start);
            Assert.False(quiet._Surse!.IsPlaying);
        }

        using var rig = MenuRig(radio: 0);
        rig.RunFor(0.5);
        var radio = rig.Find("Radio").GetComponent<Radio>()!;
        // The same stored 0 does not hold the menu's radio back; it plays until RadioStop is
        // called.
        Assert.True(radio._Start);
        Assert.True(radio._Surse!.IsPlaying);
        Assert.Same(Sound(MusicNames.Menu), rig.Find("Main Camera").GetComponent<AudioSource>()!.Clip);
        radio.RadioStop();
        // Here and after RadioStart the fallback is the opposite of the expected value, so a
        // switch that stored nothing would fail.
        Assert.Equal(0, rig.Prefs.GetInt("Radio", 1));
        Assert.False(radio._Surse.IsPlaying);
        radio.RadioStart();
        Assert.Equal(1, rig.Prefs.GetInt("Radio", 0));
        Assert.True(radio._Surse.IsPlaying);
        rig.AssertClean();
    }
}

/// <summary>The music's names as constants, for test attributes.</summary>
internal static class MusicNames
{
    public const string Swamp = Music.Swamp;
    public const string Rocks = Music.Rocks;
    public const string Sands = Music.Sands;
    public const string Meadows = Music.Meadows;
    public const string River = Music.River;
    public const string Boss = Music.Boss;
    public const string Menu = Music.Menu;
    public const string MissionComplete = Music.MissionComplete;
}

public class SceneVolumeTests
{
    /// <summary>Every scene of the game comes in from the silence the last one left and rises to the stored volume.</summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("Menu")]
    [InlineData("Room")]
    [InlineData("EndWorld")]
    [InlineData("Mission")]
    public void Each_scene_rises_from_silence_to_the_stored_volume(string name)
    {
        Log.ToStderr = false;
        var prefs = new Odonata.Engine.Storage.MemoryPreferenceStore();
        prefs.SetFloat("Volume", 0.7f);
        prefs.SetInt("Privacy", 1);
        prefs.SetString("Lang", "Eng");
        using var harness = new TestEngine(new EngineOptions { Backend = new Odonata.Engine.Backend.HeadlessBackend(1.0 / 60.0), Prefs = prefs, Seed = 2 });
        var engine = harness.Engine;
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { Headless = true, God = true });
        // Set by hand because the static volume may still hold what an earlier test left. It must
        // come before Start, so that the scene begins its ramp from silence.
        AudioListener.Volume = 0f;
        engine.Scenes.Start(name);
        engine.RunFrames(3);
        Assert.InRange(AudioListener.Volume, 0.005f, 0.05f);
        engine.RunFrames(90);
        // 93 frames at about 0.01 each would pass 0.7, so exact equality shows that the ramp ends
        // on the stored value.
        Assert.Equal(0.7f, AudioListener.Volume);
    }
}
