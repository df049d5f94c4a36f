using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Environment;

namespace Odonata.Game.Tests.Environment;

public class SceneryLookTests
{
    /// <summary>What a player sees of a copy: which painting, mirrored how, turned how far.</summary>
    private static (Sprite? Sprite, bool Mirror, float Turn) Seen(GameObject copy)
    {
        var look = copy.GetComponent<SceneryLook>()!;
        var picture = look.Picture!;
        // Upside down is mirrored and half turned.
        return (picture.Sprite, picture.FlipX != picture.FlipY, (look.Turn + (picture.FlipY ? 180f : 0f)) % 360f);
    }

    [Theory]
    // Sands and meadows, several seeds: patches ("…Splash") and stone groups ("…Splash2").
    [InlineData(9, 1UL, "SandSplash", "SandSplash2")]
    [InlineData(11, 4UL, "SandSplash", "SandSplash2")]
    [InlineData(12, 7UL, "SandSplash", "SandSplash2")]
    [InlineData(13, 2UL, "OnionSplash", "OnionSplash2")]
    [InlineData(15, 5UL, "OnionSplash", "OnionSplash2")]
    [InlineData(16, 9UL, "OnionSplash", "OnionSplash2")]
    public void No_two_patches_or_stone_groups_within_a_screen_look_and_lie_alike(int level, ulong seed, string patch, string stones)
    {
        using var rig = new LandscapeRig(level, seed);
        var looks = new HashSet<(Sprite?, bool)>();
        var seen = 0;
        var frame = 0;
        rig.Watch(150, () =>
        {
            if (frame++ % 15 != 0) return;
            foreach (var name in new[] { patch, stones })
            {
                var copies = rig.Copies(name);
                for (var i = 0; i < copies.Count; i++)
                {
                    var a = Seen(copies[i]);
                    looks.Add((a.Sprite, a.Mirror));
                    seen++;
                    for (var j = i + 1; j < copies.Count; j++)
                    {
                        if (MathF.Abs(copies[i].Transform.Position.Y - copies[j].Transform.Position.Y) >= Camera.DefaultViewHeight) continue;
                        var b = Seen(copies[j]);
                        var alike = a.Sprite == b.Sprite && a.Mirror == b.Mirror && SceneryDresser.Apart(a.Turn, b.Turn) < SceneryDresser.AlikeDegrees;
                        Assert.False(alike, $"at {rig.Now:0.0} s two {name} within a screen wear {a.Sprite?.Name} {a.Mirror} at {a.Turn:0} and {b.Turn:0} degrees");
                    }
                }
            }
        });
        Assert.True(seen > 100, $"only {seen} sightings: the stream did not run");
        // The looks are really used: most of the paintings, mirrored and not, of both kinds show up.
        Assert.True(looks.Count >= 10, $"only {looks.Count} looks in 150 s");
        rig.AssertClean();
    }
}
