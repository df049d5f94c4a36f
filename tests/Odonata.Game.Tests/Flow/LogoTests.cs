using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.UI;
using Odonata.Game.Effects;

namespace Odonata.Game.Tests.Flow;

public class LogoTests
{
    private sealed class Rig : IDisposable
    {
        public Rig(float startScale, float delay = 0.5f)
        {
            Log.ToStderr = false;
            Test = new TestEngine(new EngineOptions { Backend = new HeadlessBackend(1.0 / 60.0), Seed = 1 });
            Engine.Scenes.Register("Logo", scene =>
            {
                var ui = new UIFactory(scene.Engine);
                var canvas = ui.Canvas("Canvas");
                var image = ui.Image(canvas.Transform, "Logo", new Vector2(1000f), Color.White);
                image.Transform.LocalScale = new Vector3(startScale, startScale, 7f);
                var left = ui.Element(image.Transform, "Left", new Vector2(100f));
                var right = ui.Element(image.Transform, "Right", new Vector2(100f));
                left.Transform.LocalScale = right.Transform.LocalScale = new Vector3(0f, 0f, 1f);
                Logo = image.GameObject.AddComponent<LogoSC>();
                Logo._Delay = delay;
                Logo._C = new Color(0.2f, 0.4f, 0.6f);
                Logo._EyaLeft = left.Transform;
                Logo._EyaRight = right.Transform;
            });
            Engine.Scenes.Start("Logo");
        }

        /// <summary>The strict engine: disposing the rig fails the test if a behaviour threw.</summary>
        public TestEngine Test { get; }
        public Odonata.Engine.Engine Engine => Test.Engine;
        public LogoSC Logo { get; private set; } = null!;
        public Vector3 Scale => Logo.Transform.LocalScale;

        public void Dispose() => Test.Dispose();
    }

    [Fact]
    public void The_logo_pops_in_fading_swells_slowly_collapses_and_its_eyes_blink_once()
    {
        using var rig = new Rig(0f);
        rig.Engine.RunFor(0.45);
        Assert.Equal(0f, rig.Scale.X);

        // Pop-out: 0 to 0.3 in about 0.06 s, the alpha rising with it.
        rig.Engine.RunFor(0.15);
        // Three steps of 0.1 make 0.3 in floats only roughly; a fourth step must not follow.
        Assert.InRange(rig.Scale.X, 0.3f, 0.32f);
        var image = rig.Logo.GetComponent<Image>()!;
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.InRange(image.Color.A, 0.9f, 0.96f);
        Assert.Equal(7f, rig.Scale.Z);

        // The eyes: open over 0.5 s from 0.3 s after the start, shut over the next 0.5 s, then never again.
        var widest = 0f;
        var openings = 0;
        var wasOpen = false;
        var end = rig.Engine.Clock.GameTime + 12;
        var swellStart = rig.Engine.Clock.GameTime;
        var swellEnd = double.NaN;
        while (rig.Engine.Clock.GameTime < end)
        {
            rig.Engine.RunFrame();
            var eye = rig.Logo._EyaLeft!.LocalScale.X;
            Assert.Equal(rig.Logo._EyaLeft.LocalScale, rig.Logo._EyaRight!.LocalScale);
            widest = MathF.Max(widest, eye);
            var open = eye > 0.05f;
            if (open && !wasOpen) openings++;
            wasOpen = open;
            if (double.IsNaN(swellEnd) && rig.Scale.X >= 0.5f) swellEnd = rig.Engine.Clock.GameTime;
        }
        Assert.Equal(1, openings);
        Assert.InRange(widest, 1f, 1.05f);
        // 0.3 to 0.5 at 0.02 a second.
        Assert.InRange(swellEnd - swellStart, 9.7, 10.1);
        // Gone, and set to exactly (0, 0, 1) at the end, not left a step below zero.
        Assert.Equal(new Vector3(0f, 0f, 1f), rig.Scale);
    }

    [Theory]
    [InlineData(0.35f, 0.4, 0.352f)]
    [InlineData(0.5f, 0.1, 0.2f)]
    public void A_logo_already_grown_skips_the_steps_it_is_past(float start, double after, float expected)
    {
        using var rig = new Rig(start, delay: 0f);
        rig.Engine.RunFor(after);
        // At 0.35 it swells from where it is; at 0.5 it collapses at once (3 a second).
        Assert.InRange(rig.Scale.X, expected - 0.03f, expected + 0.03f);
        Assert.Equal(1f, rig.Logo.GetComponent<Image>()!.Color.A);
    }
}
