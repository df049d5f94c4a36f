using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Hero;

namespace Odonata.Game.Enemies;

/// <summary>A boss going down: three chains of delayed explosions scattered round its spot, running side by side.</summary>
public sealed class FInalBossExp : Behaviour
{
    public Template? _Exp1;
    public Template? _Exp2;
    public Template? _Exp3;

    private CameraSC? _camera;

    protected override void Start()
    {
        _camera = Camera.Main?.GetComponent<CameraSC>();
        _Exp1 = Templates.Load(ResourcePaths.Exp.ExplodeBoss1);
        _Exp2 = Templates.Load(ResourcePaths.Exp.ExplodeBig);
        _Exp3 = Templates.Load(ResourcePaths.Exp.WoodExplode);
        StartRoutine(Exp1());
        StartRoutine(Exp2());
        StartRoutine(Exp3());
    }

    public IEnumerator<Wait> Exp1() => Chain(_Exp1, 4, 2f, 0.2f, 0.5f);

    public IEnumerator<Wait> Exp2() => Chain(_Exp2, 5, 1f, 0.2f, 0.5f);

    public IEnumerator<Wait> Exp3() => Chain(_Exp3, 10, 1f, 0.03f, 0.1f);

    private IEnumerator<Wait> Chain(Template? template, int copies, float dx, float shortest, float longest)
    {
        for (var i = 0; i < copies; i++)
        {
            var offset = new Vector3(GameRandom.Range(-dx, dx), GameRandom.Range(-0.5f, 0.5f), 0f);
            if (template is not null) GameObject.Instantiate(template, Transform.Position + offset, Quaternion.Identity);
            // Each blast of the chain thumps the picture; the camera itself stays put.
            _camera?.Kick(0.05f + 0.02f * dx, 0.16f);
            yield return Wait.Seconds(GameRandom.Range(shortest, longest));
        }
    }
}
