using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;
using Odonata.Game.Environment;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// A developer scene: the landscape of the level in the store (play --scene Landscape --level 7),
/// with a camera and no mission. Without a hero nothing counts down, so no towers come.
/// Keys: F freezes the landscape the way the end of a mission does; T drops the world's tower in
/// at the spawner, to look at it.
/// </summary>
public static class LandscapeScene
{
    public const string Name = "Landscape";

    public static void Build(Scene scene, RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = scene.Engine;
        var level = Levels.InPlay(engine.Prefs);
        var world = Levels.NearestWorldOf(level);
        var camera = new GameObject(engine, ObjectNames.MainCamera);
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().Background = Style.Of(world).GroundDark;
        var landscape = LandscapeBuilder.Build(scene);
        var keys = new GameObject(engine, "Landscape Keys").AddComponent<LandscapeKeys>();
        keys.Landscape = landscape;
        keys.Level = level;
    }

    private sealed class LandscapeKeys : Behaviour
    {
        public Landscape? Landscape;
        public int Level;

        protected override void Update()
        {
            var input = GameObject.Engine.Input;
            if (input.GetKeyDown(Key.F)) Freeze();
            if (input.GetKeyDown(Key.T)) DropTower();
        }

        /// <summary>What the mission controller does to the landscape when the clock runs out.</summary>
        private void Freeze()
        {
            GameObject.Find(ObjectNames.Grass)?.GetComponent<Water>()?.Stop();
            if (GameObject.Find(ObjectNames.SplashSpawner) is not { } spawner) return;
            spawner.GetComponent<WaterSpawner>()?.Stop();
            for (var i = 0; i < spawner.Transform.ChildCount; i++)
                spawner.Transform.GetChild(i).GameObject.GetComponent<Transforming>()?.Stop();
            if (Level > 16 && GameObject.Find(ObjectNames.River) is { } river)
                for (var i = 0; i < 2 && i < river.Transform.ChildCount; i++)
                    river.Transform.GetChild(i).GameObject.GetComponent<Transforming>()?.Stop();
        }

        private void DropTower()
        {
            if (Levels.WorldOf(Level) is not { } world) return;
            if (Templates.Load(Catalog.TowerPath(world)) is not { } template || Landscape is null) return;
            var tower = GameObject.Instantiate(template, Landscape.Spawner.Transform);
            tower.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        }
    }
}
