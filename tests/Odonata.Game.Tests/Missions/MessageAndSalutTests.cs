/*
 * Plays a Message line and a Salut firework emitter on a headless Rig and checks what is on show
 * at chosen moments. Line and Fireworks build the object under test inside rig.Build, and Bursts
 * finds the live fireworks by name in the active scene. Each test owns its Rig, so nothing carries
 * over between them, and the assertions depend on the lengths of the runs between them.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Core;
using Odonata.Game.Effects;
using Odonata.Game.Progression;

namespace Odonata.Game.Tests.Missions;

public class MessageAndSalutTests
{
    /// <summary>
    /// Message is added last, so the Text and the configured Fade are already on the object when it
    /// arrives.
    /// </summary>
    private static Message Line(Rig rig) => rig.Build(() =>
    {
        var text = rig.Text("line");
        var fade = text.GameObject.AddComponent<Fade>();
        fade._TypeUI = Fade.TypeUI.Text;
        fade._Awake = false;
        fade._OnEnable = false;
        return text.GameObject.AddComponent<Message>();
    });

    [Fact]
    public void A_message_shows_for_its_time_then_fades_and_clear_empties_it()
    {
        using var rig = new Rig();
        var message = Line(rig);
        rig.RunFor(0.1);
        message.GetMessage("Level Completed", 4f);
        rig.RunFor(0.5);
        Assert.Equal("Level Completed", message._Text!.Content);
        Assert.Equal(1f, message._Text.Opacity, 3);
        // This is 3.8 s into a 4 s message, so it must still be opaque; at 4.4 s the fade must
        // have finished.
        rig.RunFor(3.3);
        Assert.Equal(1f, message._Text.Opacity, 3);
        rig.RunFor(0.6);
        Assert.Equal(0f, message._Text.Opacity, 3);
        message.Clear();
        Assert.Equal("", message._Text.Content);
        rig.AssertClean();
    }

    [Fact]
    public void A_new_message_is_not_cut_short_by_the_fade_still_due_from_the_last()
    {
        using var rig = new Rig();
        var message = Line(rig);
        rig.RunFor(0.1);
        message.GetMessage("Mission - Swamp\nLevel 2", 2f);
        // The first message's fade is due at 2 s, which is 0.5 s into the second message. Full
        // opacity 2.5 s into the second shows that the old fade did not run; its own comes at 3.5
        // s and is over by 4 s.
        rig.RunFor(1.5);
        message.GetMessage("Mission Filed !", 3.5f);
        rig.RunFor(2.5);
        Assert.Equal(1f, message._Text!.Opacity, 3);
        rig.RunFor(1.5);
        Assert.Equal(0f, message._Text.Opacity, 3);
    }

    private static Salut Fireworks(Rig rig, params Color[] colours)
    {
        rig.Engine.Templates.RegisterAsset(Salut.LookPath, ArtLibrary.Shared.Effect(Salut.LookPath));
        return rig.Build(() =>
        {
            var s = rig.Thing("Salut").AddComponent<Salut>();
            s._Colors.AddRange(colours);
            s._XRange = new Vector2(-1f, 1f);
            s._YRange = new Vector2(2f, 3f);
            s._Dalay = new Vector2(0.5f, 1f);
            return s;
        });
    }

    [Fact]
    public void Fireworks_go_off_in_the_range_in_the_given_colours_and_clear_away_until_switched_off()
    {
        using var rig = new Rig();
        Color[] colours = [new(1f, 0.2f, 0.2f), new(0.2f, 0.4f, 1f)];
        var salut = Fireworks(rig, colours);
        var seen = new Dictionary<long, (Vector3 At, Color Colour)>();
        var mostAtOnce = 0;
        void Watch()
        {
            var bursts = Bursts(rig);
            mostAtOnce = Math.Max(mostAtOnce, bursts.Count);
            // Keyed by instance id, so a burst that lives for many frames counts once, with the
            // place and colour of its first sighting.
            foreach (var b in bursts) seen.TryAdd(b.InstanceId, (b.Transform.Position, b.GetComponentInChildren<ParticleSystem>()!.StartColor));
        }
        // Gaps of 0.5 to 1 s over 20 s give about 21 to 41 bursts, so the count below has one to
        // spare at either end.
        rig.Watch(20, _ => Watch());

        // One at once, then one every 0.5 to 1 s; each gone once its sparks have died.
        Assert.InRange(seen.Count, 20, 42);
        Assert.InRange(mostAtOnce, 1, 5);
        Assert.All(seen.Values, b =>
        {
            Assert.InRange(b.At.X, -1f, 1f);
            Assert.InRange(b.At.Y, 2f, 3f);
            Assert.Equal(-1f, b.At.Z);
            Assert.Contains(b.Colour, colours);
        });
        Assert.Equal(colours.Length, seen.Values.Select(b => b.Colour).Distinct().Count());

        salut.Enabled = false;
        // Longer than the widest gap of 1 s, so a burst already due may still appear here; after
        // that the count must stand still.
        rig.Watch(1.1, _ => Watch());
        var count = seen.Count;
        rig.Watch(5, _ => Watch());
        Assert.Equal(count, seen.Count);
        Assert.Empty(Bursts(rig));
    }

    [Fact]
    public void Without_colours_there_are_no_fireworks()
    {
        using var rig = new Rig();
        Fireworks(rig);
        rig.RunFor(5);
        Assert.Empty(Bursts(rig));
    }

    /// <summary>
    /// Destroyed objects are left out, so an empty list means the bursts were removed and not just
    /// burnt out.
    /// </summary>
    private static List<GameObject> Bursts(Rig rig) => rig.Engine.ActiveScene.AllObjects().Where(o => o.Name == Salut.LookPath && !o.IsDestroyed).ToList();
}
