using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

public class DrawOrderTests
{
    // A is always created before B; each has its own texture, so the batches show who is drawn first.
    [Theory]
    [InlineData(0, 0f, 0, 0f, "A")]   // a tie: creation order
    [InlineData(1, 0f, 0, 0f, "B")]   // sorting order beats creation
    [InlineData(1, 5f, 0, -5f, "B")]  // sorting order beats z (A is farther but sorts later)
    [InlineData(0, 0f, 0, 5f, "B")]   // same order: farther (larger z) first, beating creation
    [InlineData(0, -2f, 0, -1f, "B")] // negative depths too
    [InlineData(-3, -1f, 2, 9f, "A")]
    public void Sorting_order_beats_depth_which_beats_creation(int orderA, float zA, int orderB, float zB, string first)
    {
        using var f = new RenderFixture();
        f.AddSprite("A", new Vector3(0, 0, zA), new Sprite(RenderFixture.Plain(name: "A")), orderA);
        f.AddSprite("B", new Vector3(0.2f, 0, zB), new Sprite(RenderFixture.Plain(name: "B")), orderB);
        f.Engine.RunFrames(1);
        var batches = f.World.Batches;
        Assert.Equal(2, batches.Length);
        Assert.Equal(first, batches[0].Texture!.Name);
    }

    [Fact]
    public void Changing_order_or_depth_re_sorts_and_a_quiet_frame_does_not()
    {
        using var f = new RenderFixture();
        var a = f.AddSprite("A", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "A")));
        var b = f.AddSprite("B", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "B")));
        var c = f.AddSprite("C", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "C")));
        f.Engine.RunFrames(1);
        Assert.Equal("ABC", Order(f));
        var sorts = f.Render.SortCount;

        a.SortingOrder = 5;
        f.Engine.RunFrames(1);
        Assert.Equal("BCA", Order(f));

        c.Transform.Position = new Vector3(0, 0, 3);
        f.Engine.RunFrames(1);
        Assert.Equal("CBA", Order(f));

        var afterChanges = f.Render.SortCount;
        Assert.Equal(sorts + 2, afterChanges);
        b.Transform.Position = new Vector3(1, 1, 0); // moving in x and y keeps the order
        f.Engine.RunFrames(3);
        Assert.Equal(afterChanges, f.Render.SortCount);
        Assert.Equal("CBA", Order(f));
    }

    [Fact]
    public void A_disabled_or_destroyed_renderer_leaves_the_list_and_comes_back_in_its_place()
    {
        using var f = new RenderFixture();
        var a = f.AddSprite("A", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "A")));
        f.AddSprite("B", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "B")));
        var c = f.AddSprite("C", Vector3.Zero, new Sprite(RenderFixture.Plain(name: "C")));
        a.Enabled = false;
        f.Engine.RunFrames(1);
        Assert.Equal("BC", Order(f));
        a.Enabled = true;
        GameObject.Destroy(c.GameObject);
        f.Engine.RunFrames(2);
        Assert.Equal("AB", Order(f));
    }

    private static string Order(RenderFixture f)
    {
        var s = "";
        foreach (var b in f.World.Batches) s += b.Texture!.Name;
        return s;
    }
}
