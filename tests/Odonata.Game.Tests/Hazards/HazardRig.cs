using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Enemies;
using Odonata.Game.Tests.Hero;

namespace Odonata.Game.Tests.Hazards;

/// <summary>Standing targets for the hero's heavier effects: enemies that stay where they are put, children of "EnemysSpawner".</summary>
internal static class HazardRig
{
    /// <summary>Keeps the mission's own waves out of a test: the spawner releases nothing more and its enemies go.</summary>
    public static HeroRig Quiet(HeroRig rig)
    {
        if (GameObject.Find("EnemysSpawner") is { } spawner)
        {
            foreach (var b in spawner.GetComponents<Behaviour>()) b.StopAllRoutines();
            foreach (var child in spawner.Transform.Children) GameObject.Destroy(child.GameObject);
        }
        rig.Frames(1);
        return rig;
    }

    public static Transform Spawner(Odonata.Engine.Engine engine) =>
        GameObject.Find("EnemysSpawner")?.Transform ?? new GameObject(engine, "EnemysSpawner").Transform;

    /// <summary>A big beetle that does not move; its kind is set before it wakes.</summary>
    public static Enemy Beetle(Odonata.Engine.Engine engine, Vector2 at)
    {
        var obj = new GameObject(engine, "Beetle", Spawner(engine));
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<SpriteRenderer>().Sprite = Templates.LoadAsset<Sprite>("Enemys/Fly");
        var body = obj.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        var circle = obj.AddComponent<CircleCollider2D>();
        circle.Radius = 0.3f;
        circle.IsTrigger = true;
        var enemy = obj.AddComponent<Enemy>();
        enemy._EnemyType = EnemyType.BagBig;
        obj.SetActive(true);
        enemy._Speed = 0f;
        return enemy;
    }
}
