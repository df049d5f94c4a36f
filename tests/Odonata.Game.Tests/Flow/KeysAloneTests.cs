/*
 * Plays the game from the first start to the hub after one mission, once per input device, to
 * prove that no step needs a pointer. The test is written against IHands, and Keyboard and Gamepad
 * turn its four actions into device events on the rig's backend. Each screen is waited for and
 * then confirmed with a plain press, so the test also relies on the right control having the focus
 * by itself. The order of steps matters, because each one opens the next screen.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Objectives;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Flow;

/// <summary>
/// The whole way from a first start through a mission and back to the hub, with nothing but the
/// keyboard, and again with nothing but a gamepad: no pointer event at all.
/// </summary>
public class KeysAloneTests
{
    /// <summary>One way of playing: how it presses "yes", walks a list, scrolls and flies.</summary>
    private interface IHands
    {
        /// <summary>
        /// Press, Step and ScrollToEnd run the frames they need and have let go of the input when
        /// they return.
        /// </summary>
        void Press(FlowRig rig);
        void Step(FlowRig rig, MoveDirection way);
        void ScrollToEnd(FlowRig rig);
        /// <summary>
        /// Only queues input for the next frame, so the caller has to run one. RunUntil does so
        /// after each call of its condition. The direction is in world units with Y up, and a zero
        /// vector lets go of everything.
        /// </summary>
        void Fly(FlowRig rig, Vector2 way);
    }

    private sealed class Keyboard : IHands
    {
        public void Press(FlowRig rig) => rig.Key(Key.Enter);

        public void Step(FlowRig rig, MoveDirection way) => rig.Key(way switch
        {
            MoveDirection.Up => Key.Up,
            MoveDirection.Down => Key.Down,
            MoveDirection.Left => Key.Left,
            _ => Key.Right,
        });

        public void ScrollToEnd(FlowRig rig) => rig.Key(Key.End);

        /// <summary>
        /// The flying keys now down, kept between calls so that Fly sends only the changes. With A
        /// and W held and a way of (0.5, 0.5), A goes up, D goes down and W is left alone.
        /// </summary>
        private readonly HashSet<Key> _held = new();

        public void Fly(FlowRig rig, Vector2 way)
        {
            var want = new HashSet<Key>();
            // Offsets within 0.05 count as arrived on that axis, so the hero does not jitter
            // between opposite keys around the target.
            if (way.X < -0.05f) want.Add(Key.A);
            if (way.X > 0.05f) want.Add(Key.D);
            if (way.Y > 0.05f) want.Add(Key.W);
            if (way.Y < -0.05f) want.Add(Key.S);
            // ToList is needed: Except is lazy and the queued callback may run after _held has
            // been changed below, when it would find no differences.
            var up = _held.Except(want).ToList();
            var down = want.Except(_held).ToList();
            rig.Backend.Next(i =>
            {
                foreach (var k in up) i.PushKey(k, false);
                foreach (var k in down) i.PushKey(k, true);
            });
            _held.Clear();
            _held.UnionWith(want);
        }
    }

    private sealed class Gamepad : IHands
    {
        public void Press(FlowRig rig) => Button(rig, PadButton.A);

        public void Step(FlowRig rig, MoveDirection way) => Button(rig, way switch
        {
            MoveDirection.Up => PadButton.DpadUp,
            MoveDirection.Down => PadButton.DpadDown,
            MoveDirection.Left => PadButton.DpadLeft,
            _ => PadButton.DpadRight,
        });

        public void ScrollToEnd(FlowRig rig)
        {
            // The stick held down scrolls on and on, as a held key repeats.
            rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftY, 1f));
            rig.RunFor(3);
            // The stick stays where it was put until another value arrives, so it is centred and a
            // frame is run before the next press.
            rig.Backend.Next(i => i.PushPadAxis(PadAxis.LeftY, 0f));
            rig.Engine.RunFrame();
        }

        public void Fly(FlowRig rig, Vector2 way)
        {
            // The stick is pushed fully whatever the distance, and the length check keeps
            // Normalize from dividing by zero. A way of (3, 4) becomes (0.6, 0.8) and is sent as X
            // 0.6 and Y -0.8, because a positive LeftY means down.
            var v = way.Length() > 0.05f ? Vector2.Normalize(way) : Vector2.Zero;
            rig.Backend.Next(i =>
            {
                i.PushPadAxis(PadAxis.LeftX, v.X);
                i.PushPadAxis(PadAxis.LeftY, -v.Y);
            });
        }

        private static void Button(FlowRig rig, PadButton b)
        {
            rig.Backend.Next(i => i.PushPadButton(b, true));
            rig.Engine.RunFrame();
            rig.Backend.Next(i => i.PushPadButton(b, false));
            rig.Engine.RunFrame();
        }
    }

    public static TheoryData<string> Ways => new() { "keyboard", "gamepad" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void From_the_first_start_through_a_mission_back_to_the_hub(string way)
    {
        IHands hands = way == "keyboard" ? new Keyboard() : new Gamepad();
        // A short mission: level 2 lands on a delivery point; test mode makes it 40 s at ten times the speed.
        using var rig = new FlowRig(p =>
        {
            p.SetInt("Level", 2);
            p.SetInt("Test", 1);
        });
        var pointer = 0;
        // Counts pointer events at every poll, so a helper that taps, such as FlowRig.Tap, would
        // make the final check fail.
        rig.Engine.InputPolled += i => pointer += i.PointerEvents.Count;

        rig.RunFor(StartScene.PrivacyDelay + 0.5);
        // The test takes the scroll first and only then expects Accept to be usable.
        hands.ScrollToEnd(rig);
        rig.RunFor(0.2);
        Assert.True(rig.Get<Button>("Canvas/Privacy/Panel/Accept").IsInteractable());
        hands.Press(rig);
        Assert.Equal(1, rig.Prefs.GetInt("Privacy"));

        rig.RunFor(0.5);
        // Two steps down reach Spanish, and the store already holds "Esp" before the choice is
        // confirmed.
        hands.Step(rig, MoveDirection.Down);
        hands.Step(rig, MoveDirection.Down);
        Assert.Equal("Esp", rig.Prefs.GetString("Lang"));
        hands.Press(rig);
        rig.RunUntil(() => rig.Scene == MenuScene.Name, 3);

        rig.RunFor(0.5);
        hands.Press(rig);
        rig.RunUntil(() => rig.Scene == RoomScene.Name, 3);
        rig.RunFor(0.5);
        hands.Press(rig);
        rig.RunUntil(() => rig.Scene == MissionScene.Name, 3);

        // Fly with the keys (or the stick) onto the delivery point once it lights up.
        PlaceX? place = null;
        // The condition steers as well as tests: it runs before every frame and aims afresh from
        // the hero's current position. The first lit place found is kept, and until then the aim
        // is (0, -2). The limit of 300 s is game time, which test mode speeds up.
        rig.RunUntil(() =>
        {
            place ??= rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<PlaceX>()).FirstOrDefault(p => p is not null && p.IsOn());
            var hero = GameObject.Find("Dragonfly")!.Transform.Position;
            var target = place is null ? new Vector2(0f, -2f) : new Vector2(place.Transform.Position.X, place.Transform.Position.Y);
            hands.Fly(rig, target - new Vector2(hero.X, hero.Y));
            return GameObject.Find("Dragonfly")!.GetComponent<Odonata.Game.Hero.Dragonfly>()!._Landing;
        }, 300);
        // Lets go of the keys or the stick, so that no flying input is still held when the result
        // panel takes over.
        hands.Fly(rig, Vector2.Zero);

        var panel = rig.Engine.ActiveScene.AllObjects().Select(o => o.GetComponent<MC>()).Single(m => m is not null)!;
        rig.RunUntil(() => panel._Button!.IsInteractable(), 60);
        Assert.Equal("Continue", rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name);
        hands.Press(rig);
        // A mission flown without a hit and with nothing let past earns honours: their board has its "Continue" too.
        rig.RunUntil(() => rig.Scene == RoomScene.Name || rig.Any("HUD/Honours").ActiveInHierarchy, 10);
        if (rig.Scene != RoomScene.Name)
        {
            rig.RunFor(1);
            Assert.Equal("Continue", rig.Engine.GetSystem<UISystem>().Focused?.GameObject.Name);
            hands.Press(rig);
        }
        rig.RunUntil(() => rig.Scene == RoomScene.Name, 10);
        // The mission flown was level 2, so a success moves the stored level on to 3.
        Assert.Equal(3, rig.Prefs.GetInt("Level"));
        Assert.Equal(1, rig.Prefs.GetInt("LevelOpen"));
        Assert.Equal(0, pointer);
        // The list is compared in order, so a detour or a scene loaded twice would fail as well.
        Assert.Equal([StartScene.Name, MenuScene.Name, RoomScene.Name, MissionScene.Name, RoomScene.Name], rig.Scenes);
        rig.AssertClean();
    }
}
