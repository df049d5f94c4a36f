/*
 * Runs the main menu with its local game service on a headless engine and checks what saving,
 * loading, awards and scores do to the preferences, the saved-game file and the status line.
 * ServicesRig fills the preferences, installs the catalog, replaces the service's clock, signs in
 * and starts the menu. Tests then call GPGServices, advance the engine so that answers can arrive,
 * and read the outcome from _LastStatus, the store or the screens. The last test works on
 * ServiceBook directly, without an engine.
 */
using System.Text;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Platform;
using Odonata.Game.Services;
using Odonata.Testing;

namespace Odonata.Game.Tests.Services;

/// <summary>The main menu with the game service on a headless engine, its data folder a temporary one.</summary>
internal sealed class ServicesRig : IDisposable
{
    public ServicesRig(bool offline = false, bool signIn = true, Action<IPreferenceStore>? prefs = null, string? cloud = null)
    {
        Log.ToStderr = false;
        Dir = Directory.CreateTempSubdirectory("odonata-services-").FullName;
        Prefs = new MemoryPreferenceStore();
        // The preferences are filled before the engine exists, so the menu already finds them when
        // it starts, for instance the language its labels are built in.
        prefs?.Invoke(Prefs);
        // No data folder: the painted art would be cached into each test's own (a hundred megabytes);
        // the saved games go to a folder of the test's.
        _test = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Prefs = Prefs, Seed = 3 });
        Engine = _test.Engine;
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        // Without an explicit cloud folder the path must be the same one that CloudFile builds, or
        // tests would look for the saved game in the wrong place.
        catalog.Install(Engine, new RunOptions { Headless = true, Platform = new PlatformSettings { Offline = offline, CloudDirectory = cloud ?? Path.Combine(Dir, LocalGameService.SavedGameFolder) } });
        Service = Engine.GetSystem<LocalGameService>();
        // The delegate reads Clock on each call, so a test lengthens the run simply by adding to
        // Clock. StartDataTime is set to the same moment, which makes the played time begin at
        // zero.
        Service.Now = () => Clock;
        Service.StartDataTime = Clock;
        if (signIn) Service.SignIn(_ => { });
        Engine.Scenes.Start(MenuScene.Name);
        Engine.RunFrames(2);
    }

    private readonly TestEngine _test;

    public string Dir { get; }
    public Odonata.Engine.Engine Engine { get; }
    public MemoryPreferenceStore Prefs { get; }
    public LocalGameService Service { get; }
    /// <summary>
    /// Fixed rather than taken from the machine, so that tests can compare the stored CloudDate
    /// with a literal text.
    /// </summary>
    public DateTime Clock { get; set; } = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Looked up again on each access because a load replaces the menu scene; a reference kept from
    /// before would belong to the old scene. It throws when the active scene has no such component.
    /// </summary>
    public GPGServices Gpgs => Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<GPGServices>()).First(g => g is not null)!;

    public string CloudFile => Path.Combine(Dir, LocalGameService.SavedGameFolder, "Game" + CloudFolder.Extension);

    public string StatusText => Gpgs._GPGSTask!.GetComponent<Text>()!.Content;

    public void Run(double seconds) => Engine.RunFor(seconds);

    public void Dispose()
    {
        // The engine goes first so that it no longer holds files in the folder. An IOException
        // from the deletion is swallowed, since leftover temporary files should not fail a test.
        _test.Dispose();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public class GameServiceTests
{
    /// <summary>
    /// Values that differ from the fallbacks, so they can be recognised in the record: 4200 and 777
    /// come first, W3 is the ninth value, and 9 and 6 are the two before the last.
    /// </summary>
    private static void Progress(IPreferenceStore p)
    {
        p.SetInt("Score", 4200);
        p.SetInt("Monets", 777);
        p.SetInt("Level", 9);
        p.SetInt("Rank", 6);
        p.SetInt("W3", 1);
    }

    [Fact]
    public void A_save_then_a_load_brings_the_progress_back_through_the_folder_and_reloads_the_menu()
    {
        using var rig = new ServicesRig(prefs: Progress);
        // True saves and false loads; the result is known only after the engine has run on.
        rig.Gpgs.OpenData(true);
        rig.Run(0.5);

        Assert.Equal("Save", rig.Gpgs._LastStatus);
        Assert.Equal("Data saved successfully", rig.StatusText);
        Assert.Equal("25/12/2026", rig.Prefs.GetString("CloudDate"));
        var saved = CloudFolder.Decode("Game", File.ReadAllBytes(rig.CloudFile))!;
        Assert.Equal("4200/777/0/0/0/0/0/0/1/0/0/0/0/0/20/30/10/15/5/8/3/100/1/9/6/0", Encoding.UTF8.GetString(saved.Data));
        Assert.StartsWith("Save game at", saved.Description, StringComparison.Ordinal);

        // Changes the store after the save, so that only a load that really writes can bring back
        // 777 and 9.
        rig.Prefs.SetInt("Monets", 1);
        rig.Prefs.SetInt("Level", 2);
        rig.Gpgs.OpenData(false);
        rig.Run(0.5);
        Assert.Equal("Load", rig.Gpgs._LastStatus);
        Assert.Equal(777, rig.Prefs.GetInt("Monets"));
        Assert.Equal(9, rig.Prefs.GetInt("Level"));

        // The reload follows the load with a delay. The scene is captured while the old one is
        // still active, and the longer run below then has to replace it with a new instance of the
        // same name.
        var menu = rig.Engine.ActiveScene;
        rig.Run(2.5);
        Assert.NotSame(menu, rig.Engine.ActiveScene);
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Each_save_adds_the_whole_run_to_the_played_time_already_saved()
    {
        using var rig = new ServicesRig();
        rig.Clock += TimeSpan.FromMinutes(10);
        rig.Gpgs.OpenData(true);
        rig.Run(0.3);
        rig.Clock += TimeSpan.FromMinutes(5);
        // The run is measured from StartDataTime again and not from the previous save, so this
        // save adds 15 minutes rather than 5.
        rig.Gpgs.OpenData(true);
        rig.Run(0.3);

        // 10 minutes, then 15 minutes of this run on top of the 10 already saved.
        Assert.Equal(TimeSpan.FromMinutes(25), CloudFolder.Decode("Game", File.ReadAllBytes(rig.CloudFile))!.PlayedTime);
    }

    [Fact]
    public void Loading_when_nothing_was_ever_saved_says_so_and_changes_nothing()
    {
        using var rig = new ServicesRig(prefs: Progress);
        // Taken after the menu has started, so anything written during start-up does not count as
        // a change.
        var before = rig.Prefs.Snapshot();
        rig.Gpgs.OpenData(false);
        rig.Run(0.5);
        Assert.Equal("NoSave", rig.Gpgs._LastStatus);
        Assert.Equal("No cloud saves", rig.StatusText);
        Assert.Equal(before, rig.Prefs.Snapshot());
    }

    [Fact]
    public void A_damaged_record_in_the_saved_game_is_refused_and_the_store_is_left_as_it_was()
    {
        using var rig = new ServicesRig(prefs: Progress);
        var folder = new CloudFolder(Path.GetDirectoryName(rig.CloudFile)!);
        folder.Open("Game", out var copies);
        // The file itself is whole and its checksum fits, so the folder hands it out; only the
        // record inside is malformed. This puts the refusal on the parsing of the record, not on
        // the reading of the file.
        folder.Commit("Game", TimeSpan.FromHours(1), "elsewhere", "1/2/3/oops"u8.ToArray(), DateTime.UtcNow, copies);
        var before = rig.Prefs.Snapshot();

        rig.Gpgs.OpenData(false);
        // Runs as long as the successful load above needs to reload the menu, so a wrongly
        // triggered reload would have happened by now.
        rig.Run(3);

        Assert.Equal("Error", rig.Gpgs._LastStatus);
        Assert.Equal(before, rig.Prefs.Snapshot());
        Assert.Equal(MenuScene.Name, rig.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Offline_every_operation_ends_in_an_error_at_once_and_nothing_is_lost()
    {
        using var rig = new ServicesRig(offline: true, prefs: Progress);
        var before = rig.Prefs.Snapshot();
        // The rig did call SignIn, but offline that does not make the player authenticated.
        Assert.False(rig.Gpgs.Authenticated());
        foreach (var operation in new Action[] { () => rig.Gpgs.OpenData(true), () => rig.Gpgs.OpenData(false), rig.Gpgs.UploadGPGS, rig.Gpgs.SyncScore })
        {
            // Cleared each time, or the error left by the previous operation would satisfy the
            // assertion.
            rig.Gpgs._LastStatus = "";
            operation();
            // No frame has run since the call, so the error has to be set within the call itself.
            // The run that follows gives the operation time to finish before the next one starts.
            Assert.Equal("Error", rig.Gpgs._LastStatus);
            rig.Run(2.5);
        }
        Assert.False(rig.Gpgs.GetFearLess());
        Assert.Equal("Operation error", rig.StatusText);
        Assert.Equal(before, rig.Prefs.Snapshot());
        Assert.False(File.Exists(rig.CloudFile));
        Assert.False(rig.Gpgs._SaveBtn!.Interactable);
    }

    [Fact]
    public void The_invulnerable_series_steps_from_one_to_five_and_stops()
    {
        using var rig = new ServicesRig();
        for (var level = 1; level <= 5; level++)
        {
            Assert.True(rig.Gpgs.GetInvulnerable(level));
            Assert.Equal(level, rig.Prefs.GetInt("Invulnerable"));
        }
        // Levels outside one to five give false and leave the stored 5 alone.
        Assert.False(rig.Gpgs.GetInvulnerable(6));
        Assert.False(rig.Gpgs.GetInvulnerable(0));
        Assert.Equal(5, rig.Prefs.GetInt("Invulnerable"));
        // Each level is an achievement of its own, so the series completes five of them, not one
        // in five steps.
        Assert.Equal(5, rig.Service.Achievements().Count(a => a.Completed));
    }

    [Fact]
    public void A_confirmation_that_comes_after_the_call_gives_false_but_still_stores_the_honour()
    {
        using var rig = new ServicesRig();
        // The service now answers two frames after the report, which is later than the return of
        // GetFearLess. The call can therefore only say false, and the answer stores the 1 when it
        // arrives; three frames are enough for that.
        rig.Service.ReportAnswerFrames = 2;
        Assert.False(rig.Gpgs.GetFearLess());
        Assert.Equal(0, rig.Prefs.GetInt("Fearless"));
        rig.Engine.RunFrames(3);
        Assert.Equal(1, rig.Prefs.GetInt("Fearless"));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 4)]
    [InlineData(new int[0], 0)]
    public void Restoring_awards_takes_the_highest_level_the_service_has_even_downwards(int[] merciless, int expected)
    {
        using var rig = new ServicesRig(prefs: p =>
        {
            p.SetInt("Merciles", 5);
            p.SetInt("Invulnerable", 3);
        });
        // Levels count from one and the id list from zero, hence the minus one. The levels 1, 2
        // and 4 leave a gap on purpose: the result must be the highest level, 4, and not the
        // number of awards, 3.
        foreach (var level in merciless) rig.Service.ReportProgress(rig.Service.Ids.Merciless[level - 1], 100, _ => { });
        rig.Gpgs.UploadGPGS();
        rig.Run(0.5);
        Assert.Equal("Achiv", rig.Gpgs._LastStatus);
        Assert.Equal(expected, rig.Prefs.GetInt("Merciles"));
        // The service has no award of this series, so the local 3 drops to 0.
        Assert.Equal(0, rig.Prefs.GetInt("Invulnerable"));
    }

    [Fact]
    public void Synchronising_raises_a_lower_local_best_and_posts_a_higher_one()
    {
        using var rig = new ServicesRig(prefs: p => p.SetInt("Score", 100));
        // No entry of this player yet: nothing is raised and nothing is sent.
        rig.Gpgs.SyncScore();
        rig.Run(0.3);
        Assert.Empty(rig.Service.BestScores());

        // Gives the player an entry of 500, reached at level 3, which is above the local best of
        // 100. The synchronisation must then raise the local value.
        rig.Service.ReportScore(rig.Service.Ids.BestScore, 500, 3);
        rig.Gpgs.SyncScore();
        rig.Run(2.5);
        Assert.Equal("Score", rig.Gpgs._LastStatus);
        Assert.Equal(500, rig.Prefs.GetInt("Score"));

        // Now the local best is the higher one, so the same call has to work in the other
        // direction and send 900 over the stored 500.
        rig.Prefs.SetInt("Score", 900);
        rig.Gpgs.SyncScore();
        rig.Run(2.5);
        Assert.Equal(900, rig.Service.BestScores()[0].Value);
    }

    [Fact]
    public void The_leaderboard_shows_the_ten_best_with_their_levels_and_the_achievements_screen_lights_what_is_unlocked()
    {
        using var rig = new ServicesRig(prefs: p => p.SetString("Lang", "Rus"));
        // Twelve scores from 100 to 1200 for a list of ten: the best comes first and the tenth is
        // 300, so 200 and 100 drop out.
        for (var i = 1; i <= 12; i++) rig.Service.ReportScore(rig.Service.Ids.BestScore, i * 100, i);
        rig.Gpgs.GetMerciles(1);
        rig.Gpgs.GetMerciles(2);
        rig.Gpgs.GetBestFriend();

        rig.Gpgs.ShowLiders();
        rig.Run(0.2);
        var scores = rig.Gpgs._LidersScreen!.GetComponent<ScoresScreen>()!;
        Assert.Equal(10, scores._Shown);
        Assert.Equal(("1200", "Уровень 12"), (scores._Scores[0].Content, scores._Levels[0].Content));
        Assert.Equal("300", scores._Scores[9].Content);

        rig.Gpgs.ShowAchivment();
        rig.Run(0.2);
        var board = rig.Gpgs._AchiveScreen!.GetComponent<AchievementsScreen>()!;
        // Two levels of one series and the single friend award make three.
        Assert.Equal(3, board._Unlocked);
        Assert.Equal("2 / 5", board._MercilessProgress!.Content);
        Assert.Equal("0 / 5", board._InvulnerableProgress!.Content);
        Assert.Equal(AchievementsScreen.Lit, board._Icons[5].Color);
        Assert.Equal(AchievementsScreen.Dim, board._Icons[7].Color);
        Assert.Equal(AchievementsScreen.Lit, board._Icons[11].Color);
        // The expected day comes from the machine's clock, not from the rig's Clock.
        Assert.Equal(DateTime.Now.ToString("dd.MM.yyyy", System.Globalization.CultureInfo.InvariantCulture), board._Dates[5].Content);
    }

    [Fact]
    public void The_status_is_shown_in_the_players_language_and_an_unknown_code_leaves_the_line_as_it_was()
    {
        using (var rig = new ServicesRig(prefs: p => p.SetString("Lang", "Rus")))
        {
            rig.Gpgs.OpenData(true);
            rig.Run(0.5);
            Assert.Equal("Данные успешно сохранены", rig.StatusText);
        }
        using (var rig = new ServicesRig(prefs: p => p.SetString("Lang", "Klingon")))
        {
            // A marker text: if it is still there after the save, the status line was not touched.
            // The stored CloudDate below proves that the save itself went through without a text
            // for this language.
            rig.Gpgs._GPGSTask!.GetComponent<Text>()!.Content = "as built";
            rig.Gpgs.OpenData(true);
            rig.Run(0.5);
            Assert.Equal("as built", rig.StatusText);
            Assert.Equal("25/12/2026", rig.Prefs.GetString("CloudDate"));
        }
    }

    [Fact]
    public void The_panels_speak_the_players_language_from_the_start()
    {
        using var rig = new ServicesRig(prefs: p => p.SetString("Lang", "Ger"));
        rig.Gpgs.ShowSaveMenu();
        rig.Run(0.5);
        // Reads the caption from the button's child named Label; a missing child or component
        // fails the test with an exception.
        string Label(GameObject button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content;
        var menu = rig.Gpgs._SaveMenu!.Transform;
        Assert.Equal("Speichern", Label(menu.Find("Save")!.GameObject));
        Assert.Equal("Laden", Label(menu.Find("Load")!.GameObject));
        // Nothing has been saved in this store yet, so the panel shows question marks in place of
        // a date.
        Assert.Equal("???", rig.Gpgs._CloudDate!.Content);
        Assert.Equal("Erfolge", Label(rig.Gpgs._AchiveBtn!.GameObject));
    }

    [Fact]
    public void The_round_trip_check_wipes_every_key_and_keeps_only_what_the_record_carries()
    {
        using var rig = new ServicesRig(prefs: p =>
        {
            Progress(p);
            p.SetString("Lang", "Fra");
            p.SetInt("Privacy", 1);
        });
        // Taken before the wipe, because afterwards there is nothing else to compare the restored
        // store with.
        var record = rig.Gpgs.DataToByte();
        rig.Gpgs.TestSave();
        rig.Run(0.2);

        // Lang and Privacy are not among the record's fields, so the wipe removes them for good,
        // while Monets comes back from the record.
        Assert.False(rig.Prefs.HasKey("Lang"));
        Assert.False(rig.Prefs.HasKey("Privacy"));
        Assert.Equal(record, CloudRecord.DataToByte(rig.Prefs));
        Assert.Equal(777, rig.Prefs.GetInt("Monets"));
    }

    [Fact]
    public void Achievements_and_scores_outlast_the_engine_in_the_services_file()
    {
        var dir = Directory.CreateTempSubdirectory("odonata-book-").FullName;
        try
        {
            // The first book is closed before the second is opened on the same folder, so what the
            // second one returns must have come from disk.
            using (var book = ServiceBook.Open(dir))
            {
                // Checked first, so that a book without lasting storage fails here and not later
                // as missing data.
                Assert.True(book.IsDurable);
                book.Unlock("odonata-fearless01", new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
                book.AddScore("odonata-leader-001", new ScoreEntry("local:me", 321, 4, DateTime.UtcNow));
            }
            using (var book = ServiceBook.Open(dir))
            {
                Assert.Equal(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), book.Unlocked["odonata-fearless01"]);
                Assert.Equal(321, book.Best("odonata-leader-001", "local:me", 10).Single().Value);
                // Scores are kept per player: another player's id finds nothing on the same
                // leaderboard.
                Assert.Empty(book.Best("odonata-leader-001", "local:other", 10));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
