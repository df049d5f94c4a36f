using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Storage;
using Odonata.Game.Tests.Missions;

namespace Odonata.Game.Tests.Company;

/// <summary>A mission at <paramref name="level"/> with its enemy waves switched off, so only what a test sends touches the hero's company.</summary>
internal static class CompanyRig
{
    public static MissionRig Quiet(int level, Action<IPreferenceStore>? prefs = null, bool god = false)
    {
        var rig = new MissionRig(p =>
        {
            p.SetInt("Level", level);
            prefs?.Invoke(p);
        }, god: god);
        rig.Engine.RunFrame();
        // The waves and everything they released go with their spawner.
        rig.Find("EnemysSpawner").SetActive(false);
        return rig;
    }

    /// <summary>A small trigger body tagged <paramref name="tag"/> at <paramref name="at"/>, as a shot or a hazard would be.</summary>
    public static GameObject Poke(Odonata.Engine.Engine engine, string tag, Vector3 at, Action<GameObject>? more = null)
    {
        var obj = new GameObject(engine, "Poke " + tag) { Tag = tag };
        obj.Transform.Position = at;
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        body.GravityScale = 0f;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.05f;
        circle.IsTrigger = true;
        more?.Invoke(obj);
        return obj;
    }

    public static IEnumerable<GameObject> Live(MissionRig rig, Func<GameObject, bool> which) =>
        rig.Engine.ActiveScene.AllObjects().Where(o => !o.IsDestroyed && o.ActiveInHierarchy && which(o));
}
