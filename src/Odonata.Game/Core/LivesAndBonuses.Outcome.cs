/*
 * Ends a mission along one of two paths and stores what it earned. A win enters through
 * MissionCoplict, whose routine Complete plays the closing steps and opens the reward panel; the
 * panel calls ChekAchivment, which grants honours and goes on to NextScene unless icons are
 * waiting to be shown. A loss enters through Death, which Hit and EnemyLost in the other half
 * call, and its routine Failure leads to the room "Filed". Both paths silence the guns through
 * StopFire and copy the final numbers into Record with Report, while _GameOver keeps a loss from
 * running twice.
 */
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Automation;

namespace Odonata.Game.Core;

/// <summary>How a mission ends: the complete and failed sequences, honours, and the next scene.</summary>
public sealed partial class LivesAndBonuses
{
    /// <summary>
    /// Winning one of these levels leads to the "Bonus" scene instead of the room "New". Level 20
    /// is not listed because Complete loads its ending scene directly.
    /// </summary>
    private static readonly int[] BonusGameLevels = [1, 4, 8, 12, 16];

    /// <summary>Every gun stops: the hero's, the mounted weapon's and the wingmen's.</summary>
    public void StopFire()
    {
        // This ends the component's routines as a whole, so anything else Dragonfly runs as a
        // routine stops here too.
        GetComponent<Hero.Dragonfly>()?.StopAllRoutines();
        GetComponent<Hero.Weapons>()?.StopFire();
        if (_Helper1.Exists()) _Helper1!.GetComponent<Objectives.Helper>()?.StopFire();
        if (_Helper2.Exists()) _Helper2!.GetComponent<Objectives.Helper>()?.StopFire();
    }

    public void MissionCoplict()
    {
        // Report copies the numbers but not the outcome, so the outcome has to be set separately.
        if (Record is not null) Record.Outcome = MissionOutcome.Won;
        Report();
        StartRoutine(Complete());
    }

    /// <summary>
    /// Without a boss the waits add up to 1 + 1 + 2 + 2.5 = 6.5 s before the panel opens; a boss
    /// makes the first wait 3 s, 8.5 s in all.
    /// </summary>
    private IEnumerator<Wait> Complete()
    {
        StopFire();
        // The boss's escort streams end with the mission.
        _Spawner?.StopAllRoutines();
        yield return Wait.Seconds(_BossInLevel ? 3f : 1f);
        _Audio?.Comlict();
        yield return Wait.Seconds(1f);
        _Massage?.GetMessage(MissionTexts.Completed(_lang), 4f);
        yield return Wait.Seconds(2f);
        _Foreground?.FadeIn(0f);
        yield return Wait.Seconds(2.5f);
        if (_Level < 20)
        {
            // The panel pays the reward and then calls ChekAchivment.
            _MCImage?.GameObject.SetActive(true);
        }
        else
        {
            _Scene?.LoadScene("EndWorld");
        }
        // No wait separates this from the branch above, so the score is stored in the same step
        // that opens the panel or asks for the ending scene.
        GameObject.Engine.Prefs.SetInt(StoreKeys.Score, _Score);
        _GPGS?.SendScore(_Score);
    }

    /// <summary>The hero dies: <paramref name="lost"/> when too many enemies got past.</summary>
    public void Death(bool lost)
    {
        // A second death (a guest falling after the hero) would run the whole failure again.
        if (_GameOver) return;
        GameObject.Engine.Prefs.SetInt(StoreKeys.Score, _Score);
        // From here on Hit, EnemyLost and Score return at once, so the score just stored stays the
        // final one.
        _GameOver = true;
        if (_PauseBtn is not null) _PauseBtn.Interactable = false;

        // The hero is hidden and its colliders switched off rather than the object destroyed,
        // because Failure still runs on it and reads its position.
        if (_Sprite is not null) _Sprite.Enabled = false;
        // Shadow, shield and the held weapon; the last two may not be there.
        for (var i = 3; i <= 5 && i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.SetActive(false);
        if (GameObject.Find(ObjectNames.Box) is { } box) GameObject.Destroy(box);
        if (_Shadow is not null) _Shadow.Enabled = false;
        if (_Collider is not null) _Collider.Enabled = false;
        if (GetComponent<CircleCollider2D>() is { } circle) circle.Enabled = false;

        StopFire();
        StartRoutine(Failure(lost));
        if (Record is not null) Record.Outcome = MissionOutcome.Failed;
        Report();
    }

    private IEnumerator<Wait> Failure(bool lost)
    {
        // The position is copied once, so the later blasts stay around the place of death.
        var q = Transform.Position;
        if (_ExplodeBig is not null) GameObject.Instantiate(_ExplodeBig, q, Quaternion.Identity);
        yield return Wait.Seconds(0.07f);
        // Five blasts with 0.1 to 0.2 s after each take 0.5 to 1 s. With the fixed waits the
        // failure room is asked for about 4.6 to 5.1 s after death.
        for (var i = 0; i < 5; i++)
        {
            if (_ExplodeSmall is not null)
            {
                var offset = new Vector3(GameRandom.Range(-0.3f, 0.3f), GameRandom.Range(-0.3f, 0.3f), 0f);
                GameObject.Instantiate(_ExplodeSmall, q + offset, Quaternion.Identity);
            }
            yield return Wait.Seconds(GameRandom.Range(0.1f, 0.2f));
        }
        _Massage?.GetMessage(MissionTexts.Failed(_lang, lost), 3.5f);
        yield return Wait.Seconds(2f);
        _Audio?.VolDown();
        _Foreground?.FadeIn(0f);
        _DeadImage?.FadeOut(0f);
        yield return Wait.Seconds(2f);
        _Scene?.ToRoom("Filed");
    }

    /// <summary>After the reward panel: grants what this mission earned, then moves on.</summary>
    public void ChekAchivment()
    {
        var prefs = GameObject.Engine.Prefs;
        // A replayed level grants no honours and goes straight on.
        if (prefs.GetInt(StoreKeys.LevelChoose, 0) == 1)
        {
            NextScene();
            return;
        }

        if (_GPGS is not null && _GPGS.Authenticated())
        {
            if (_Lives == 100)
            {
                var t = prefs.GetInt(StoreKeys.Invulnerable, 0);
                // The stored number is the last step granted, 0 to 5. With 2 stored, step 3 is
                // asked for, and 3 is written only if the service accepts it; a refusal leaves 2,
                // so the same step is tried again after a later mission.
                if (t < 5 && _GPGS.GetInvulnerable(t + 1))
                {
                    AddIcon(ResourcePaths.GPGS.M_ + (t + 1).ToString(CultureInfo.InvariantCulture));
                    prefs.SetInt(StoreKeys.Invulnerable, t + 1);
                }
            }
            if (_EnemeyLost == 0)
            {
                var t = prefs.GetInt(StoreKeys.Merciles, 0);
                if (t < 5 && _GPGS.GetMerciles(t + 1))
                {
                    AddIcon(ResourcePaths.GPGS.In_ + (t + 1).ToString(CultureInfo.InvariantCulture));
                    prefs.SetInt(StoreKeys.Merciles, t + 1);
                }
            }
            // The service call stands last in the condition, so it is made only when the level,
            // the shield and the stored flag all allow the honour.
            if (_Level == 4 && !ShieldFitted() && prefs.GetInt(StoreKeys.Fearless, 0) == 0 && _GPGS.GetFearLess())
            {
                AddIcon(ResourcePaths.GPGS.Fearless);
                prefs.SetInt(StoreKeys.Fearless, 1);
            }
            if (_Helper1.Exists() && _Helper2.Exists() && prefs.GetInt(StoreKeys.Friend, 0) == 0 && _GPGS.GetBestFriend())
            {
                AddIcon(ResourcePaths.GPGS.FriendShip);
                prefs.SetInt(StoreKeys.Friend, 1);
            }
        }

        // The icons themselves are the signal: with at least one under _GPGSContent the board is
        // shown and the scene change is left to a later call of NextScene.
        if (_GPGSContent is not null && _GPGSContent.ChildCount > 0)
        {
            _GPGSBoard?.GameObject.SetActive(true);
            return;
        }
        NextScene();
    }

    /// <summary>
    /// The live component answers first. The stored setting is compared with 1 only when there is
    /// no Dragonfly component, since == binds tighter than ??.
    /// </summary>
    private bool ShieldFitted() => GetComponent<Hero.Dragonfly>()?.Hamlet() ?? GameObject.Engine.Prefs.GetInt(StoreKeys.HamletUse, 0) == 1;

    private void AddIcon(string sprite)
    {
        // Without a parent or template no icon appears, but the caller still records the honour.
        if (_GPGSContent is null || Templates.Load(ResourcePaths.GPGS.GPGSIcon) is not { } template) return;
        var icon = GameObject.Instantiate(template, _GPGSContent);
        var image = icon.GetComponent<Image>() ?? icon.GetComponentInChildren<Image>();
        // A missing picture leaves the icon's own look.
        if (image is not null && Templates.LoadAsset<Sprite>(sprite) is { } picture) image.Sprite = picture;
    }

    /// <summary>Writes the progress a won mission earns and leaves for the next scene.</summary>
    public void NextScene()
    {
        var prefs = GameObject.Engine.Prefs;
        var replay = prefs.GetInt(StoreKeys.LevelChoose, 0) != 0;
        if (Array.IndexOf(BonusGameLevels, _Level) >= 0)
        {
            // A replay returns to the menu before OpenNextLevel, so it leaves the campaign's
            // progress untouched.
            if (replay)
            {
                _Scene?.LoadScene("Menu");
                return;
            }
            OpenNextLevel();
            _Scene?.LoadScene("Bonus");
            return;
        }
        if (_Level >= 20) return;
        if (replay)
        {
            _Scene?.LoadScene("Menu");
            return;
        }
        OpenNextLevel();
        _Scene?.ToRoom("New");
    }

    private void OpenNextLevel()
    {
        var prefs = GameObject.Engine.Prefs;
        prefs.SetInt(StoreKeys.Level, _Level + 1);
        // LevelOpen grows by one per call and is capped: 7 becomes 8, while 20 stays 20. It is
        // counted up from its own stored value, not derived from _Level.
        var open = Math.Min(prefs.GetInt(StoreKeys.LevelOpen, 0) + 1, 20);
        prefs.SetInt(StoreKeys.LevelOpen, open);
        Log.Info("Level open - " + open.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The hero has reached the delivery point: guests and wingmen go home.</summary>
    public void GuestOff()
    {
        // Both guests of level 19 go home: the second must not stay behind on a dead spring.
        if (_Guest.Exists()) _Guest!.GetComponent<Objectives.Guest>()?.EndMission();
        if (_Guest2.Exists()) _Guest2!.GetComponent<Objectives.Guest>()?.EndMission();
        if (_Helper1.Exists()) _Helper1!.GetComponent<Objectives.Helper>()?.EndMission();
        if (_Helper2.Exists()) _Helper2!.GetComponent<Objectives.Helper>()?.EndMission();
    }
}
