namespace Odonata.Game.Core;

/// <summary>The tags contacts tell objects apart by, as the templates set them.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Tower = "Tower";
    /// <summary>The hero's primary rounds.</summary>
    public const string Bullet = "bullet";
    public const string Rocket = "Rocket";
    public const string Explode = "Explode";
    public const string Napalm = "Napalm";
    public const string Fugas = "Fugas";
    /// <summary>An enemy's shot.</summary>
    public const string BagBulet = "BagBulet";
    public const string Ray = "Ray";
    /// <summary>A hazard that hurts the hero on contact, as the laser gate.</summary>
    public const string Demage = "Demage";
    /// <summary>A delivery point.</summary>
    public const string Place = "Place";
    public const string Guest = "Guest";
    public const string Helper = "Helper";
    /// <summary>An in-flight bonus pod, which the hero's rounds open.</summary>
    public const string Bonus = "Bonus";
}
