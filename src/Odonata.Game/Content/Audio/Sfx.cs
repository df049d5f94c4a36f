/*
 * Catalogues the game's sound effects and builds them on request. A name constant leads through
 * Sfx.Find to an SfxEntry, which pairs a recipe delegate with its playback settings; Build then
 * runs the recipe and hands the raw samples to Finish.Loop or Finish.OneShot. The table is filled
 * once, when Sfx is initialised, but its entries hold delegates, so synthesis waits for Build.
 * Volume and About are carried for the caller and have no effect on the samples Build returns.
 */
namespace Odonata.Game.Content.Audio;

/// <summary>A named effect: how to make it, whether it loops, and how loud the game should play it.</summary>
/// <param name="LoopSeconds">0 for a one-shot; else the loop's length (the recipe renders a little more to cross-fade).</param>
/// <param name="Volume">The level to play it at, since every clip is normalised to the same peak.</param>
public sealed record SfxEntry(string Name, Func<float[]> Recipe, double LoopSeconds, float Volume, string About, float FadeOut = 0.012f)
{
    /// <summary>
    /// Decides which finishing path Build takes; zero, and a negative length as well, counts as a
    /// one-shot.
    /// </summary>
    public bool IsLoop => LoopSeconds > 0;

    /// <summary>
    /// Runs the recipe again on each call and keeps no copy, so a caller that plays a sound often
    /// needs to hold on to the array. The loop path passes the wanted length, which is shorter than
    /// what the recipe rendered: WingBuzz renders 1.0 s plus Finish.LoopOverlap, and 1.0 s is asked
    /// for here. FadeOut reaches one-shots only; setting it on a loop changes nothing.
    /// </summary>
    public float[] Build() => IsLoop
        ? Finish.Loop(Recipe(), Synth.Frames(LoopSeconds))
        : Finish.OneShot(Recipe(), fadeOut: FadeOut);
}

/// <summary>Every sound effect by name: mono, 44.1 kHz, peaking at <see cref="Finish.PeakDb"/>.</summary>
public static class Sfx
{
    /// <summary>
    /// nameof ties the text to the identifier, so renaming a constant also renames the key that
    /// Find matches.
    /// </summary>
    public const string HeroFire = nameof(HeroFire);
    public const string Hit = nameof(Hit);
    public const string SmallExplosion = nameof(SmallExplosion);
    public const string BigExplosion = nameof(BigExplosion);
    public const string BossExplosion = nameof(BossExplosion);
    public const string Coin = nameof(Coin);
    public const string BonusPickup = nameof(BonusPickup);
    public const string EmptyClick = nameof(EmptyClick);
    public const string ShieldSpark = nameof(ShieldSpark);
    public const string WingBuzzLoop = nameof(WingBuzzLoop);
    public const string LaserBeep = nameof(LaserBeep);
    public const string LaserCrackleLoop = nameof(LaserCrackleLoop);
    public const string MotorHumLoop = nameof(MotorHumLoop);
    public const string RainLoop = nameof(RainLoop);
    public const string ThunderFlash = nameof(ThunderFlash);
    public const string RocketLaunch = nameof(RocketLaunch);
    public const string NapalmWhoosh = nameof(NapalmWhoosh);
    public const string MineExplosion = nameof(MineExplosion);
    public const string UiClick = nameof(UiClick);
    public const string Purchase = nameof(Purchase);
    public const string DailyGift = nameof(DailyGift);
    public const string ErrorDenied = nameof(ErrorDenied);
    public const string Equip = nameof(Equip);
    public const string CountdownTick = nameof(CountdownTick);
    public const string MissionFail = nameof(MissionFail);
    public const string RadioChatterA = nameof(RadioChatterA);
    public const string RadioChatterB = nameof(RadioChatterB);
    public const string BagPop = nameof(BagPop);
    public const string BagRunLoop = nameof(BagRunLoop);
    public const string BagOpen = nameof(BagOpen);
    public const string BossRoar = nameof(BossRoar);
    public const string FrogTongue = nameof(FrogTongue);
    public const string FrogSplash = nameof(FrogSplash);
    public const string BatRay = nameof(BatRay);

    /// <summary>
    /// A looping entry repeats a length that its recipe also fixes, and the two must agree: Rain is
    /// 3.0 here and calls Loop(3.0) there. If only this number grew, the recipe would return too
    /// few frames for the cross-fade. A long FadeOut suits a recipe whose tail still sounds when
    /// its buffer ends: BossExplosion's last blast runs past the end and gets 0.3.
    /// LastBossSounds.All is read while this initialiser runs, so its own initialiser must not read
    /// Sfx.All, which is still null then.
    /// </summary>
    public static readonly IReadOnlyList<SfxEntry> All =
    [
        new(HeroFire, SfxRecipes.HeroFire, 0, 0.35f, "soft quick pew, fired many times a second"),
        new(Hit, SfxRecipes.Hit, 0, 0.5f, "an enemy takes damage"),
        new(SmallExplosion, SfxRecipes.SmallExplosion, 0, 0.7f, "an insect bursts", 0.05f),
        new(BigExplosion, SfxRecipes.BigExplosion, 0, 0.85f, "something large goes up", 0.1f),
        new(BossExplosion, SfxRecipes.BossExplosion, 0, 1f, "a boss falls apart, rumbling", 0.3f),
        new(Coin, SfxRecipes.Coin, 0, 0.5f, "a coin collected"),
        new(BonusPickup, SfxRecipes.BonusPickup, 0, 0.6f, "a bonus collected", 0.05f),
        new(EmptyClick, SfxRecipes.EmptyClick, 0, 0.5f, "trigger with no ammunition", 0.005f),
        new(ShieldSpark, SfxRecipes.ShieldSpark, 0, 0.5f, "a shot glances off the shield"),
        new(WingBuzzLoop, SfxRecipes.WingBuzz, 1.0, 0.25f, "the dragonfly's soft wing hum"),
        new(LaserBeep, SfxRecipes.LaserBeep, 0, 0.45f, "the laser arms"),
        new(LaserCrackleLoop, SfxRecipes.LaserCrackle, 1.0, 0.4f, "the laser beam burning"),
        new(MotorHumLoop, SfxRecipes.MotorHum, 1.0, 0.35f, "an engine idling"),
        new(RainLoop, SfxRecipes.Rain, 3.0, 0.4f, "steady rain"),
        new(ThunderFlash, SfxRecipes.Thunder, 0, 0.8f, "lightning close by, then the roll", 0.3f),
        new(RocketLaunch, SfxRecipes.RocketLaunch, 0, 0.6f, "a rocket leaves its rail", 0.08f),
        new(NapalmWhoosh, SfxRecipes.NapalmWhoosh, 0, 0.6f, "a sheet of fire", 0.1f),
        new(MineExplosion, SfxRecipes.MineExplosion, 0, 0.8f, "a mine's clank and blast", 0.1f),
        new(UiClick, SfxRecipes.UiClick, 0, 0.5f, "a menu button", 0.005f),
        new(Purchase, SfxRecipes.Purchase, 0, 0.6f, "the shop's till rings", 0.08f),
        new(DailyGift, SfxRecipes.DailyGift, 0, 0.6f, "the gift of the day is collected", 0.15f),
        new(ErrorDenied, SfxRecipes.ErrorDenied, 0, 0.5f, "not allowed, not enough money"),
        new(Equip, SfxRecipes.Equip, 0, 0.55f, "a weapon or extra locks into place", 0.03f),
        new(CountdownTick, SfxRecipes.CountdownTick, 0, 0.55f, "a countdown second"),
        new(MissionFail, SfxRecipes.MissionFail, 0, 0.7f, "the mission is lost", 0.1f),
        new(RadioChatterA, () => Radio.Chatter(seed: 3, pitch: 118f, seconds: 3.2f), 0, 0.6f, "radio: a low voice through static", 0.03f),
        new(RadioChatterB, () => Radio.Chatter(seed: 17, pitch: 176f, seconds: 2.5f), 0, 0.6f, "radio: a higher voice through static", 0.03f),
        new(BagPop, SfxRecipes.BagPop, 0, 0.55f, "a bag of the bag game pops in"),
        new(BagRunLoop, SfxRecipes.BagRun, 1.0, 0.35f, "the bags' feet pattering on sand"),
        new(BagOpen, SfxRecipes.BagOpen, 0, 0.6f, "the chosen bag opens", 0.05f),
        new(BossRoar, BossSounds.Roar, 0, 0.9f, "a great beast roars as it comes", 0.2f),
        new(FrogTongue, BossSounds.Tongue, 0, 0.7f, "a frog's tongue flicks out and slurps back", 0.05f),
        new(FrogSplash, BossSounds.Splash, 0, 0.7f, "a big frog dives or surfaces", 0.08f),
        new(BatRay, BossSounds.Ray, 0, 0.6f, "a bat's rays: five falling chirps", 0.05f),
        .. LastBossSounds.All,
    ];

    /// <summary>
    /// Scans from the top and compares names exactly, case included. If two entries shared a name
    /// the earlier would win, so an entry from LastBossSounds can't override one listed above it.
    /// An unknown name throws, so callers never have to check for null.
    /// </summary>
    public static SfxEntry Find(string name) =>
        All.FirstOrDefault(e => e.Name == name) ?? throw new KeyNotFoundException($"no sound effect called '{name}'");
}
