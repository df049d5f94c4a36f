using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.Tests.Rendering;

/// <summary>
/// An additive sprite that lights what lies below it in their own draws: which vertices it
/// lights, where its picture lands, and when it is drawn as triangles after all.
/// </summary>
public class LayerLightTests
{
    private static SpriteRenderer Light(RenderFixture f, Texture texture, int order = 70)
    {
        // 4 × 8 units at 16 texels a unit, pivot at the centre.
        var r = f.AddSprite("Sun", new Vector3(0f, 0f, 1f), new Sprite(texture, null, null, 16f), order);
        r.Blend = BlendMode.Additive;
        r.Color = new Color(1f, 1f, 1f, 0.85f);
        r.LightsBelow = true;
        return r;
    }

    private static int[] VerticesOf(DrawLayer layer, Texture texture, BlendMode? blend = null)
    {
        var indices = new List<int>();
        foreach (var b in layer.Batches)
            if (b.Texture == texture && (blend is null || b.Blend == blend))
                for (var i = b.FirstIndex; i < b.FirstIndex + b.IndexCount; i++) indices.Add(layer.Indices[i]);
        return indices.Distinct().ToArray();
    }

    [Fact]
    public void The_light_draws_nothing_itself_and_lights_the_alpha_draws_below_it_only()
    {
        using var f = new RenderFixture();
        var sun = new Texture(64, 128, "sun");
        var ground = RenderFixture.Plain(32, "ground");
        var flyer = RenderFixture.Plain(32, "flyer");
        var glint = RenderFixture.Plain(32, "glint");
        var cloud = RenderFixture.Plain(32, "cloud");
        f.AddSprite("Ground", new Vector3(0f, 0f, 10f), new Sprite(ground, null, null, 4f), -100);
        // Two flyers of one texture on either side of the light, apart: the merge puts them in one batch.
        f.AddSprite("Below", new Vector3(-1.5f, 1f, 0f), new Sprite(flyer, null, null, 64f), 10);
        f.AddSprite("Above", new Vector3(1.5f, -1f, 0f), new Sprite(flyer, null, null, 64f), 80);
        f.AddSprite("Glint", new Vector3(0f, 2f, 0f), new Sprite(glint, null, null, 64f), 20).Blend = BlendMode.Additive;
        f.AddSprite("Cloud", new Vector3(0f, -2f, 0f), new Sprite(cloud, null, null, 64f), 90);
        Light(f, sun);
        f.Engine.RunFrames(1);

        var layer = f.World;
        var light = Assert.IsType<LayerLight>(layer.Light);
        Assert.Empty(VerticesOf(layer, sun));
        Assert.Equal(new Color32(255, 255, 255, 217), light.Color);
        var flyers = VerticesOf(layer, flyer);
        Assert.Single(layer.Batches.ToArray(), b => b.Texture == flyer);
        foreach (var v in VerticesOf(layer, ground)) Assert.True(light.Lights(v, BlendMode.Alpha));
        // The flyer below is lit and the one above is not, in one merged batch.
        Assert.Equal(4, flyers.Count(v => light.Lights(v, BlendMode.Alpha)));
        Assert.All(flyers.Where(v => light.Lights(v, BlendMode.Alpha)), v => Assert.True(layer.Vertices[v].Position.X < 0f));
        foreach (var v in VerticesOf(layer, cloud)) Assert.False(light.Lights(v, BlendMode.Alpha));
        // An additive draw below sits on lit pixels already.
        foreach (var v in VerticesOf(layer, glint)) Assert.False(light.Lights(v, BlendMode.Additive));

        // The picture lands where the sprite's own quad would put it: corners, centre, and uv outside it beyond.
        Assert.Equal(new Vector2(0f, 0f), light.UvAt(new Vector2(-2f, 4f)));
        Assert.Equal(new Vector2(1f, 1f), light.UvAt(new Vector2(2f, -4f)));
        Assert.Equal(new Vector2(0.5f, 0.5f), light.UvAt(Vector2.Zero));
        Assert.True(light.UvAt(new Vector2(2.5f, 0f)).X > 1f);
    }

    [Fact]
    public void A_flipped_light_mirrors_its_picture_as_the_flipped_sprite_would()
    {
        using var f = new RenderFixture();
        var r = Light(f, new Texture(64, 128, "sun"));
        r.FlipX = true;
        r.Transform.Position = new Vector3(0.5f, -1f, 1f);
        f.AddSprite("Ground", new Vector3(0f, 0f, 10f), new Sprite(RenderFixture.Plain(), null, null, 4f), -100);
        f.Engine.RunFrames(1);

        var light = Assert.IsType<LayerLight>(f.World.Light);
        Assert.Equal(new Vector2(1f, 0f), light.UvAt(new Vector2(-1.5f, 3f)));
        Assert.Equal(new Vector2(0.25f, 0.75f), light.UvAt(new Vector2(1.5f, -3f)));
    }

    public static TheoryData<string> Refusals => new() { "turned", "second", "alpha" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Where_it_cannot_light_the_layer_the_sprite_draws_its_own_quad(string why)
    {
        using var f = new RenderFixture();
        var sun = new Texture(64, 128, "sun");
        f.AddSprite("Ground", new Vector3(0f, 0f, 10f), new Sprite(RenderFixture.Plain(), null, null, 4f), -100);
        var r = Light(f, sun);
        switch (why)
        {
            case "turned":
                r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
                break;
            case "second":
                // The first light keeps the layer; this one comes after it.
                Light(f, new Texture(64, 128, "first"), order: 60);
                break;
            case "alpha":
                r.Blend = BlendMode.Alpha;
                break;
        }
        f.Engine.RunFrames(1);

        Assert.Equal(why == "second", f.World.Light is not null);
        Assert.Equal(4, VerticesOf(f.World, sun).Length);
    }

    [Fact]
    public void The_light_goes_with_the_frame_it_was_drawn_in()
    {
        using var f = new RenderFixture();
        var r = Light(f, new Texture(64, 128, "sun"));
        f.AddSprite("Ground", new Vector3(0f, 0f, 10f), new Sprite(RenderFixture.Plain(), null, null, 4f), -100);
        f.Engine.RunFrames(1);
        Assert.NotNull(f.World.Light);
        r.GameObject.SetActive(false);
        f.Engine.RunFrames(1);
        Assert.Null(f.World.Light);
    }
}
