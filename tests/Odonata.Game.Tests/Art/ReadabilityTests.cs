/*
 * Measures whether flyers and shots stand out from the ground they are seen over, and checks two
 * painters that affect this. The main test takes its pairs of sprite and world from Subjects, has
 * Readability compute the contrasts, prints them as tables and fails on pairs below
 * MinimumContrast. The other two examine the outline that Separation draws round a plain square,
 * and the alpha of the haze sprite at its middle and rim.
 */
using System.Numerics;
using System.Text;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Xunit.Abstractions;

namespace Odonata.Game.Tests.Art;

public class ReadabilityTests(ITestOutputHelper output)
{
    /// <summary>Each flyer and shot, and the worlds it is measured against.</summary>
    private static IEnumerable<(string Name, string Path, World World)> Subjects()
    {
        var worlds = Enum.GetValues<World>();
        foreach (var world in worlds)
        {
            yield return ("small beetle", Bestiary.SmallBeetle(world).Name, world);
            yield return ("big beetle", Bestiary.BigBeetle(world).Name, world);
            yield return ("bee", Bestiary.Bee(world).Name, world);
        }
        // Beetles and bees are measured only in their own world. Their paths are kept here so that
        // the sweep below does not pair them with every world again.
        var own = new HashSet<string>(worlds.SelectMany(w => new[] { Bestiary.SmallBeetle(w).Name, Bestiary.BigBeetle(w).Name, Bestiary.Bee(w).Name }));
        foreach (var e in ArtLibrary.Shared.Entries)
        {
            if (e.Group != AtlasGroup.Characters || own.Contains(e.Path)) continue;
            // Characters for which Separation has no entry are not measured.
            if (Separation.For(e.Path, AtlasGroup.Characters) is null) continue;
            foreach (var world in worlds) yield return (e.Path, e.Path, world);
        }
    }

    [Fact]
    public void EveryFlyerShotAndTheHeroStandOffEveryWorldsGround()
    {
        var art = ArtLibrary.Shared;
        var grounds = Enum.GetValues<World>().ToDictionary(w => w, w => Readability.MeanColour(art.Tile(ArtPaths.Ground(w))));
        var water = Readability.MeanColour(art.Tile(ArtPaths.Water(World.River)));
        var rows = new SortedDictionary<string, double[]>(StringComparer.Ordinal);
        var weak = new List<string>();
        foreach (var (name, path, world) in Subjects())
        {
            // Beetles and bees of different worlds share a row by name. Columns 0 to 4 follow the
            // numeric value of World and column 5 is river water, so River has to keep the value 4
            // for the reads of row[4] below.
            var row = rows.TryGetValue(name, out var r) ? r : rows[name] = new double[6];
            var sprite = art.Get(path);
            row[(int)world] = Readability.EdgeContrast(sprite, grounds[world]);
            if (world == World.River) row[5] = Readability.EdgeContrast(sprite, water);
            // The river world counts twice, once for its bank and once for its water, and a sprite
            // must stand out from both.
            foreach (var (c, ground) in world == World.River ? new[] { (row[4], grounds[world]), (row[5], water) } : new[] { (row[(int)world], grounds[world]) })
            {
                // A shot on dark ground is found by its glowing core, and its dark halo is its edge.
                var shot = path.StartsWith("Bullets/", StringComparison.Ordinal);
                // For a shot the better of the two values counts: edge 1.40 with core 5.00 passes,
                // while a flyer with edge 1.40 is weak.
                var seen = shot ? Math.Max(c, Readability.CoreContrast(sprite, ground)) : c;
                if (seen < MinimumContrast) weak.Add($"{path} over {world}: edge {c:0.00}, core {Readability.CoreContrast(sprite, ground):0.00}");
            }
        }
        var table = new StringBuilder("| | swamp | rocks | sands | meadows | river bank | river water |\n|---|---|---|---|---|---|---|\n");
        foreach (var (name, row) in rows) table.Append($"| {name} | {string.Join(" | ", row.Select(c => c.ToString("0.00")))} |\n");
        output.WriteLine(table.ToString());
        var cores = new StringBuilder("| core | swamp | rocks | sands | meadows | river bank | river water |\n|---|---|---|---|---|---|---|\n");
        foreach (var e in art.Entries.Where(e => e.Path.StartsWith("Bullets/", StringComparison.Ordinal) && e.Group == AtlasGroup.Characters))
            cores.Append($"| {e.Path} | {string.Join(" | ", grounds.Values.Append(water).Select(g => Readability.CoreContrast(art.Get(e.Path), g).ToString("0.00")))} |\n");
        output.WriteLine(cores.ToString());
        // Asserted only at the end, so the tables are printed and all weak pairs are listed even
        // when the test fails.
        Assert.True(weak.Count == 0, "too little contrast:\n" + string.Join("\n", weak));
    }

    /// <summary>The weakest edge a flyer or a shot may have against a ground, as a contrast ratio.</summary>
    private const double MinimumContrast = 2.0;

    [Fact]
    public void TheOutlineGrowsThePictureRoundTheSamePivotWithADarkLineAndALightRim()
    {
        // A mid-grey square, 12 by 12, its pivot off centre.
        var t = new Texture(12, 12, "square");
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 128;
            t.Pixels[i + 3] = 255;
        }
        var image = new Image(t, new Vector2(0.25f, 0.75f), 200f);
        var weight = Separation.Weight.Normal;
        var outlined = Separation.Outline(image, weight);
        var o = outlined.Texture;
        // Assumes equal growth on both sides: a result 20 wide would mean a pad of 4.
        var pad = (o.Width - 12) / 2;
        Assert.True(pad >= weight.Line, $"grown by {pad}");
        Assert.Equal(o.Width, o.Height);
        // The pivot still sits on the painted point 3 pixels in from the left and 3 down from the top.
        Assert.Equal(3f + pad, outlined.Pivot.X * o.Width, 3);
        // Pivot Y counts from the bottom, where 0.75 * 12 = 9 up is 3 down from the top. With a
        // pad of 4 the pivot would have to become 13 / 20 = 0.65.
        Assert.Equal(9f + pad, outlined.Pivot.Y * o.Height, 3);

        Color At(int x, int y) => o.GetPixel(x, y);
        var centre = At(pad + 6, pad + 6);
        // This is the outermost column of the square itself, which must be lightened; the dark
        // line starts one pixel further out, at pad - 1.
        var rim = At(pad, pad + 6);
        var line = At(pad - 1, pad + 6);
        var far = At(0, 0);
        Assert.Equal(128 / 255f, centre.R, 2);
        Assert.True(rim.R > centre.R + 0.1f, $"rim {rim.R} against {centre.R}");
        Assert.True(line.A > 0.8f && line.R < 0.15f, $"line {line}");
        Assert.True(far.A < 0.1f, $"corner {far}");
    }

    [Fact]
    public void The_haze_gathers_at_the_rims_and_leaves_the_middle_of_the_fight_clear()
    {
        var haze = ArtLibrary.Shared.Get(TerrainPainter.Haze);
        // Takes fractions of the sprite's size; the - 1 makes 1 land on the last pixel instead of
        // one past it.
        float Alpha(float u, float v)
        {
            var x = haze.Rect.X + (int)(u * (haze.Rect.Width - 1));
            var y = haze.Rect.Y + (int)(v * (haze.Rect.Height - 1));
            return haze.Texture.Pixels[(y * haze.Texture.Width + x) * 4 + 3] / 255f;
        }
        var middle = 0f;
        var at = (0f, 0f);
        // Keeps the densest sample and its position, so a failure names the spot.
        for (var v = 0.3f; v <= 0.8f; v += 0.05f)
            for (var u = 0.3f; u <= 0.7f; u += 0.05f)
                if (Alpha(u, v) > middle) { middle = Alpha(u, v); at = (u, v); }
        Assert.True(middle < 0.05f, $"haze {middle:0.00} over the middle at {at}");
        Assert.True(Alpha(0.02f, 0.5f) > 0.3f, "no mist at the rim");
    }
}
