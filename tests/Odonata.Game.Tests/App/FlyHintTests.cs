/*
 * Runs a mission in a rig and reads the Shown text of its FlyHint component to check the first
 * mission's flying hint. Preferences are set before the rig is built, since they decide whether
 * the hint exists and in which language. The tests queue input on the backend, run a few frames
 * and read the hint again.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Game.App;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.App;

/// <summary>The first mission's flying hint: where it shows, in which words, and when it goes.</summary>
public sealed class FlyHintTests
{
    /// <summary>
    /// Null when the active scene has no FlyHint, which is what the test of other missions and
    /// replays asserts; the other tests use ! and would fail on it.
    /// </summary>
    private static FlyHint? Hint(MissionRig rig) =>
        rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<FlyHint>()).FirstOrDefault(h => h is not null);

    private static void Frames(MissionRig rig, int n)
    {
        for (var i = 0; i < n; i++) rig.Engine.RunFrame();
    }

    [Fact]
    public void On_the_first_mission_it_speaks_of_the_device_used_last_until_the_hero_first_moves()
    {
        using var rig = new MissionRig(p => p.SetInt("Level", 1));
        Frames(rig, 3);
        var hint = Hint(rig)!;
        Assert.Equal("Drag to fly", hint.Shown);
        // A key that flies nothing: the words turn to the keys as bound, arrows beside them.
        rig.Prefs.SetString("BindUp", "I");
        rig.Backend.Next(input => input.PushKey(Key.LeftShift, true));
        Frames(rig, 2);
        Assert.Equal("↑←↓→ / IASD to fly", hint.Shown);
        rig.Backend.Next(input => input.PushPadButton(PadButton.X, true));
        Frames(rig, 2);
        Assert.Equal("Left stick to fly", hint.Shown);
        rig.RunFor(3);
        Assert.NotNull(hint.Shown);
        // The first move takes it away for good, whatever the device after.
        rig.Backend.Next(input => input.PushKey(Key.Up, true));
        Frames(rig, 10);
        rig.Backend.Next(input => input.PushKey(Key.Up, false));
        Frames(rig, 2);
        Assert.Null(hint.Shown);
        Assert.True(hint.Done);
        // A touch would bring back "Drag to fly" if the hint still followed the device.
        rig.Backend.Next(input => input.PushPointer(PointerPhase.Down, new Vector2(500f, 1500f)));
        Frames(rig, 2);
        Assert.Null(hint.Shown);
        rig.AssertClean();
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(14, 0)]
    [InlineData(1, 1)]
    public void Other_missions_and_replays_have_none(int level, int replay)
    {
        // The third row keeps level 1 and changes LevelChoose, so a replay alone is enough to
        // remove the hint.
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            p.SetInt("LevelChoose", replay);
            p.SetInt("ChooseL", 1);
        });
        Frames(rig, 3);
        Assert.Null(Hint(rig));
        rig.AssertClean();
    }

    [Fact]
    public void It_speaks_the_players_language()
    {
        using var rig = new MissionRig(p =>
        {
            p.SetInt("Level", 1);
            p.SetString("Lang", "Ger");
        });
        Frames(rig, 3);
        Assert.Equal("Ziehen zum Fliegen", Hint(rig)!.Shown);
        rig.AssertClean();
    }
}
