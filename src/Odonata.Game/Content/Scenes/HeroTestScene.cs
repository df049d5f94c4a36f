using Odonata.Engine;
using Odonata.Engine.Rendering;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// A developer scene: the mission scene with the hero equipped by <see cref="HeroBuilder"/>, the way
/// the mission is to call it, for flying, firing and scripted runs.
/// </summary>
public static class HeroTestScene
{
    public const string Name = "HeroTest";

    public static void Build(Scene scene, RunOptions options)
    {
        MissionScene.Build(scene, options);
        var hero = GameObject.Find("Dragonfly");
        var camera = GameObject.Find("Main Camera")?.GetComponent<Camera>();
        if (hero is null || camera is null) return;
        HeroBuilder.Equip(hero, camera, options);
    }
}
