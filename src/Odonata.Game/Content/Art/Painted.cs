namespace Odonata.Game.Content.Art;

/// <summary>What one resource path looks like once painted: its frames and, for flyers, its shadow.</summary>
internal sealed class Painted
{
    public Painted(IReadOnlyList<Image> frames, Image? shadow = null, float framesPerSecond = 0f)
    {
        if (frames.Count == 0) throw new ArgumentException("a painted thing needs at least one frame", nameof(frames));
        Frames = frames;
        Shadow = shadow;
        FramesPerSecond = framesPerSecond;
    }

    public IReadOnlyList<Image> Frames { get; }

    public Image? Shadow { get; }

    /// <summary>Playback rate of the frames; 0 for a still.</summary>
    public float FramesPerSecond { get; }

    public static Painted Still(Sketch sketch, string name, bool shadow = false, float shadowOpacity = 0.38f, float shadowBlur = 0.025f)
    {
        var image = sketch.ToImage(name);
        return new Painted([image], shadow ? sketch.ShadowImage(name + "#shadow", shadowOpacity, shadowBlur) : null);
    }
}
