/*
 * Stages short-lived moments of the game in a real window and saves them as PNG files. A table
 * pairs each moment with a level, a language and a staging method, and each chosen one gets its
 * own engine, so nothing staged earlier shows in a later picture. The staging methods share one
 * pattern: let the mission settle, spawn an enemy, run frames until a time or a condition, then
 * take the shot. All waiting is in game time, and nothing happens in the game between those calls,
 * since only they run frames.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Raylib;
using Odonata.Engine.Storage;
using Odonata.Game.Content;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Core;
using Odonata.Game.Enemies;
using Odonata.Game.Hero;

namespace Odonata.Bench;

/// <summary>
/// Pictures of moments that are over in a blink, staged in the window: a dive's and a shot's
/// warning half-way through, the mark a hit leaves, a big kill's silhouette and kick, a boss's
/// death, the first mission's flying hint. The waves run as in play, the hero unhurt and not
/// firing, so the staged enemy lives long enough to be seen; each moment saves one PNG.
/// </summary>
public static class Stills
{
    /// <summary>
    /// The name is both what --only is compared with and the start of the file name. Stage receives
    /// the path without an extension, so that a moment with several pictures can add its own
    /// endings.
    /// </summary>
    private sealed record Moment(string Name, int Level, string Lang, Action<Odonata.Engine.Engine, RaylibBackend, string> Stage);

    /// <summary>
    /// A null filter stages the whole table. Otherwise the name must match exactly, case included.
    /// </summary>
    public static int Run(string folder, string? only)
    {
        Directory.CreateDirectory(folder);
        // Level and template go together in each row: the same staging is repeated with another
        // level's enemy.
        Moment[] moments =
        [
            new("dive-swamp", 1, "Eng", (e, b, f) => Dive(e, b, f, "Enemys/SwampBagM")),
            new("dive-sands", 9, "Eng", (e, b, f) => Dive(e, b, f, "Enemys/SandBagM")),
            new("charge-swamp", 1, "Eng", (e, b, f) => Charge(e, b, f, "Enemys/SwampBagB", 2.5f)),
            new("charge-sands", 9, "Eng", (e, b, f) => Charge(e, b, f, "Enemys/SandBagB", 2.5f)),
            new("charge-meadows", 13, "Eng", (e, b, f) => Charge(e, b, f, "Enemys/OnionBagB", 2f)),
            new("aimed-tower-rocks", 5, "Eng", (e, b, f) => Aimed(e, b, f, "Enemys/TowerBag", new Vector3(-1.2f, 1.2f, 1f), 0.2)),
            new("aimed-bee-sands", 9, "Eng", (e, b, f) => Aimed(e, b, f, "Enemys/SandBee", new Vector3(1.2f, 2.5f, 3f), 0.08)),
            new("hit-mark", 5, "Eng", (e, b, f) => HitMark(e, b, f, "Enemys/StoneBagB")),
            new("hit-mark-sands", 9, "Eng", (e, b, f) => HitMark(e, b, f, "Enemys/SandBagB")),
            new("big-kill", 9, "Eng", BigKill),
            new("boss-death-swamp", 1, "Eng", (e, b, f) => BossDeath(e, b, f, "Enemys/Boss1")),
            new("boss-death-sands", 12, "Eng", (e, b, f) => BossDeath(e, b, f, "Enemys/Boss4")),
            new("hint-eng", 1, "Eng", (e, b, f) => Hint(e, b, f, false)),
            new("hint-rus", 1, "Rus", (e, b, f) => Hint(e, b, f, false)),
            new("hint-keys", 1, "Eng", (e, b, f) => Hint(e, b, f, true)),
        ];
        foreach (var m in moments)
        {
            // Skipping comes before the backend is made, so no window opens for a moment that was
            // not asked for.
            if (only is not null && m.Name != only) continue;
            var backend = new RaylibBackend(Path.Combine(Path.GetTempPath(), "odonata-stills"), 540, 960, sound: false);
            using var engine = Start(backend, m.Level, m.Lang);
            m.Stage(engine, backend, Path.Combine(folder, m.Name));
            Console.WriteLine(m.Name);
        }
        return 0;
    }

    /// <summary>
    /// Preferences live in memory and the seed is fixed, so a player's saved progress has no part
    /// in the picture. The mission scene is started here, but its frames are left to the staging
    /// method.
    /// </summary>
    private static Odonata.Engine.Engine Start(RaylibBackend backend, int level, string lang)
    {
        Log.ToStderr = false;
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoreKeys.Level, level);
        prefs.SetInt(StoreKeys.LevelChoose, 0);
        prefs.SetString("Lang", lang);
        var engine = new Odonata.Engine.Engine(new EngineOptions { Backend = backend, Prefs = prefs, Seed = 7 });
        // A software-drawn window is slow: at most a sixtieth of a second a frame, so moments last as many frames as in play.
        engine.Clock.MaximumDeltaTime = 1f / 60f;
        var catalog = new SceneCatalog();
        GameContent.AddTo(catalog);
        catalog.Install(engine, new RunOptions { God = true, ContentCacheDirectory = MissionBench.CacheFolder });
        engine.Scenes.Start(MissionScene.Name);
        return engine;
    }

    /// <summary>
    /// The seconds count from now, not from the start of the mission. Whole frames are run, so the
    /// wait rounds up: at a sixtieth of a second each, 0.04 s takes at least three frames.
    /// </summary>
    private static void RunTo(Odonata.Engine.Engine engine, double seconds)
    {
        var end = engine.Clock.GameTime + seconds;
        while (engine.Clock.GameTime < end) engine.RunFrame();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs none. The limit is
    /// in game seconds and ends the wait whether or not the condition came true.
    /// </summary>
    private static void Until(Odonata.Engine.Engine engine, Func<bool> done, double limit = 30)
    {
        var end = engine.Clock.GameTime + limit;
        while (!done() && engine.Clock.GameTime < end) engine.RunFrame();
    }

    private static void Shot(Odonata.Engine.Engine engine, RaylibBackend backend, string path)
    {
        // The request must come before the frame that is to be saved. Each shot therefore also
        // moves the game on by one frame, which counts in the timing of a series.
        backend.RequestScreenshot(path + ".png");
        engine.RunFrame();
    }

    /// <summary>Into the waves, the title gone, the hero holding its fire.</summary>
    private static void Settle(Odonata.Engine.Engine engine, double seconds = 6)
    {
        // The first tenth of a second gives the scene time to put the hero in place before it is
        // looked up. The main wait starts after that, so the default settling takes about 6.1 s in
        // all.
        RunTo(engine, 0.1);
        GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>()?.StopFire();
        RunTo(engine, seconds);
    }

    /// <summary>
    /// The enemy goes under the game's own spawner. Its position is set after it is created,
    /// replacing whatever the template gave it. The lookups are expected to succeed; a missing
    /// spawner throws here.
    /// </summary>
    private static Enemy Spawn(string path, Vector3 at)
    {
        var spawner = GameObject.Find("EnemysSpawner")!.Transform;
        var obj = GameObject.Instantiate(Templates.Load(path)!, spawner);
        obj.Transform.Position = at;
        return obj.GetComponent<Enemy>()!;
    }

    /// <summary>
    /// Looked up at each use rather than kept, because every moment has its own engine and a stored
    /// component would belong to an earlier one.
    /// </summary>
    private static StrikeTells Tells => GameObject.Find(ObjectNames.Tells)!.GetComponent<StrikeTells>()!;

    private static void Dive(Odonata.Engine.Engine engine, RaylibBackend backend, string path, string template)
    {
        Settle(engine);
        var beetle = Spawn(template, new Vector3(0.9f, 0.3f, 1f));
        // The time is read only when a tell is showing for this very beetle. A dive due at 10.00
        // is caught on the first frame after 9.88, with the warning still up.
        Until(engine, () => Tells.Showing(beetle, TellLook.Dive, out _, out var at) && at - engine.Clock.GameTime < 0.12);
        Shot(engine, backend, path);
        // The second picture waits for the attack itself, then a few frames more for the pop to
        // become visible.
        Until(engine, () => beetle._Attack);
        RunTo(engine, 0.04);
        Shot(engine, backend, path + "-pop");
    }

    /// <summary>
    /// The height comes from the caller because it differs between the templates; the side is the
    /// same for all.
    /// </summary>
    private static void Charge(Odonata.Engine.Engine engine, RaylibBackend backend, string path, string template, float y)
    {
        Settle(engine);
        var beetle = Spawn(template, new Vector3(-0.8f, y, 1f));
        Until(engine, () => Tells.Showing(beetle, TellLook.Charge, out _, out var at) && at - engine.Clock.GameTime < 0.12, 15);
        Shot(engine, backend, path);
    }

    /// <summary>An aimed shot's glow, <paramref name="before"/> seconds before it leaves.</summary>
    private static void Aimed(Odonata.Engine.Engine engine, RaylibBackend backend, string path, string template, Vector3 at, double before)
    {
        Settle(engine);
        var enemy = Spawn(template, at);
        // The glow is short, so the lead time is chosen per enemy: 0.08 s leaves at most about
        // five frames before the shot. The wait is the longest of the stagings, up to 60 s.
        Until(engine, () => Tells.Showing(enemy, TellLook.Charge, out _, out var due) && due - engine.Clock.GameTime < before, 60);
        Shot(engine, backend, path);
    }

    private static void HitMark(Odonata.Engine.Engine engine, RaylibBackend backend, string path, string template)
    {
        Settle(engine);
        var hero = GameObject.Find(ObjectNames.Dragonfly)!;
        var shooter = Spawn(template, new Vector3(-1.7f, -0.6f, 1f));
        RunTo(engine, 0.3);
        // The hit is dealt directly instead of waiting for a real shot to land. Its point lies up
        // and to the left of the hero, and the spawned enemy is named as the shooter.
        hero.GetComponent<Dragonfly>()!.Hit(1, hero.Transform.Position + new Vector3(-0.2f, 0.2f, 0f), Shooter.Of(shooter));
        RunTo(engine, 0.08);
        // Marks are children of the tells object. Only those with an enabled sprite renderer are
        // counted, so the printed number tells whether the picture about to be saved has one to
        // show.
        var marks = GameObject.Find(ObjectNames.Tells)!.Transform;
        var showing = 0;
        for (var i = 0; i < marks.ChildCount; i++)
            if (marks.GetChild(i).GameObject.Name == "HitMark" && marks.GetChild(i).GameObject.GetComponent<Odonata.Engine.Rendering.SpriteRenderer>() is { Enabled: true }) showing++;
        Console.WriteLine($"{Path.GetFileName(path)}: {showing} mark(s) showing");
        Shot(engine, backend, path);
    }

    private static void BigKill(Odonata.Engine.Engine engine, RaylibBackend backend, string path)
    {
        Settle(engine);
        var beetle = Spawn("Enemys/SandBagB", new Vector3(0.5f, 1.5f, 1f));
        RunTo(engine, 0.5);
        Shot(engine, backend, path + "-before");
        // The damage is dealt between frames, so the shot that follows runs the first frame after
        // the kill.
        beetle.Hit(100_000);
        Shot(engine, backend, path);
        // Read before another frame runs, so the printed offset belongs to the picture just taken.
        // The share of the view height is scaled to the window's 960 pixels: a hundredth of the
        // view is 9.6 px.
        var kick = Odonata.Engine.Rendering.Camera.Main!.PictureOffset;
        Console.WriteLine($"big-kill: the picture stands {kick.Y:F3} units up ({kick.Y / Odonata.Engine.Rendering.Camera.DefaultViewHeight * 960:F1} px of 960)");
        RunTo(engine, 0.04);
        Shot(engine, backend, path + "-after");
    }

    private static void BossDeath(Odonata.Engine.Engine engine, RaylibBackend backend, string path, string template)
    {
        Settle(engine, 4);
        // The boss is placed high up and given four seconds before it is hit.
        var boss = Spawn(template, new Vector3(0f, 6f, 1f));
        RunTo(engine, 4);
        boss.Hit(1_000_000);
        // The waits add up: the pictures fall roughly 0.12, 0.4 and 0.75 s after the blow, with
        // the shots' own frames included.
        RunTo(engine, 0.12);
        Shot(engine, backend, path + "-1");
        RunTo(engine, 0.25);
        Shot(engine, backend, path + "-2");
        RunTo(engine, 0.35);
        Shot(engine, backend, path + "-3");
    }

    /// <summary>
    /// There is no settling here, as the hint belongs to the mission's first seconds and needs no
    /// enemy.
    /// </summary>
    private static void Hint(Odonata.Engine.Engine engine, RaylibBackend backend, string path, bool keys)
    {
        RunTo(engine, 5);
        if (keys)
        {
            // The key is pressed and not released, so it is still down in the picture. The short
            // run afterwards lets the game react to the keyboard before the shot.
            engine.Input.PushKey(Key.LeftShift, true);
            RunTo(engine, 0.1);
        }
        Shot(engine, backend, path);
    }
}
