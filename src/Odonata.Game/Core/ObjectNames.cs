namespace Odonata.Game.Core;

/// <summary>
/// Names of the scene objects that behaviours look up by name (GameObject.Find): the scene builders
/// create them under these names, and the look-ups, the scene dump and saved scripts rely on them.
/// </summary>
public static class ObjectNames
{
    public const string MainCamera = "Main Camera";
    /// <summary>The hero, carrying LivesAndBonuses, Weapons and the rest of the mission's state.</summary>
    public const string Dragonfly = "Dragonfly";

    /// <summary>The mission's warnings, hit marks and kill flashes: drawing only.</summary>
    public const string Tells = "Tells";
    /// <summary>The touch area the player steers and fires through.</summary>
    public const string Toch = "Toch";
    public const string Hud = "HUD";
    public const string BossLives = "BossLives";
    public const string SceneManager = "SceneManager";
    public const string EnemysSpawner = "EnemysSpawner";
    /// <summary>The landscape's scenery spawner, which scrolls everything standing on the ground.</summary>
    public const string SplashSpawner = "SplashSpawner";
    public const string River = "River";
    public const string Grass = "Grass";
    /// <summary>The parcel the hero carries to a delivery point.</summary>
    public const string Box = "Box";
    public const string Laser = "Laser";
}
