using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.UI;
using Yield = Odonata.Engine.Wait;

namespace Odonata.Game.Effects;

/// <summary>
/// The start scene's logo: pops out of nothing while fading in, swells slowly, then collapses;
/// its two eyes open and close once along the way. Stepped every physics step.
/// </summary>
public sealed class LogoSC : Behaviour
{
    public Image? _Logo;
    public Transform? _LogoTR;
    public float _Delay;
    public Color _C = Color.White;
    public Transform? _EyaRight;
    public Transform? _EyaLeft;
    public AudioSource? _SX;

    protected override void Awake()
    {
        _LogoTR = Transform;
        _Logo = GetComponent<Image>();
        _SX = GetComponent<AudioSource>();
    }

    protected override void Start() => Invoke(Go, _Delay);

    public void Go()
    {
        StartRoutine(Step1());
        Invoke(Eyas, 0.3f);
    }

    private static float H => Time.FixedDeltaTime;

    /// <summary>
    /// Seconds from <see cref="Go"/> until the logo has gone, from a scene scale of 0: the pop to 0.3
    /// at 5 a second, the swell to 0.5 at 0.02 a second, the collapse at 3 a second, and a step of
    /// slack for each.
    /// </summary>
    public static float RunSeconds(float step) => 0.3f / 5f + 0.2f * 50f + 0.5f / 3f + 3f * step;

    // 5 × 0.02 in floats is a hair under 0.1: three steps stop short of 0.3 and a fourth would
    // overshoot to 0.4. The targets are met within this much.
    private const float Slack = 1e-4f;

    public IEnumerator<Yield> Step1()
    {
        while (_LogoTR!.LocalScale.X < 0.3f - Slack)
        {
            Grow(_LogoTR, 5f * H);
            if (_Logo is not null) _Logo.Color = new Color(_C.R, _C.G, _C.B, 3f * _LogoTR.LocalScale.X);
            yield return Yield.FixedStep;
        }
        StartRoutine(Step2());
    }

    public IEnumerator<Yield> Step2()
    {
        while (_LogoTR!.LocalScale.X < 0.5f - Slack)
        {
            Grow(_LogoTR, H / 50f);
            yield return Yield.FixedStep;
        }
        StartRoutine(Step3());
    }

    public IEnumerator<Yield> Step3()
    {
        while (_LogoTR!.LocalScale.X > 0f)
        {
            Grow(_LogoTR, -3f * H);
            yield return Yield.FixedStep;
        }
        _LogoTR.LocalScale = new Vector3(0f, 0f, 1f);
    }

    public void Eyas() => StartRoutine(EyaUp());

    public IEnumerator<Yield> EyaUp()
    {
        if (_EyaLeft is null) yield break;
        while (_EyaLeft.LocalScale.X < 1f - Slack)
        {
            Grow(_EyaLeft, 2f * H);
            CopyEye();
            yield return Yield.FixedStep;
        }
        StartRoutine(EyaDown());
    }

    public IEnumerator<Yield> EyaDown()
    {
        // The last step may leave the eye a hair below zero; nothing shows it.
        while (_EyaLeft!.LocalScale.X > 0f)
        {
            Grow(_EyaLeft, -2f * H);
            CopyEye();
            yield return Yield.FixedStep;
        }
    }

    private void CopyEye()
    {
        if (_EyaRight is not null) _EyaRight.LocalScale = _EyaLeft!.LocalScale;
    }

    /// <summary>Changes x and y by <paramref name="by"/>; z stays as the scene has it.</summary>
    private static void Grow(Transform t, float by)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(s.X + by, s.Y + by, s.Z);
    }
}
