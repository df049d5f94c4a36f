using Odonata.Game.Content.Art;

namespace Odonata.Game.Core;

/// <summary>
/// Resource paths of painted things that the content folders do not name themselves: the hero's
/// looks, the shield, the effect sprites, the ground tiles and the interface kit.
/// </summary>
public static class ArtPaths
{
    public static string Hero(HeroLook look) => "Hero/" + look;

    public const string ShieldCircle = "Hero/Shield/Circle";
    public const string ShieldPoint = "Hero/Shield/Point";
    public const string ShieldStar = "Hero/Shield/Star";

    public const string ButterFly = ResourcePaths.Enemys.ButterFly;
    public const string TowerBag = ResourcePaths.Enemys.TowerBag;

    /// <summary>The laser gate's left emitter; the gate's own path.</summary>
    public const string Laser = ResourcePaths.Enemys.Laser;
    public const string LaserRight = "Enemys/Laser/Right";
    /// <summary>The arc between the emitters: a texture that repeats along the line.</summary>
    public const string LaserBeam = "Enemys/Laser/Beam";

    /// <summary>The tintable ring of a delivery point (red when off, green when on).</summary>
    public static string PlaceMark(string placePath) => placePath + "/Mark";

    /// <summary>
    /// Another painting of a scenery piece, so copies on one screen differ: look 0 is the piece's
    /// own path, looks 1 up hang under it.
    /// </summary>
    public static string Look(string path, int look) => look == 0 ? path : $"{path}/Look{look}";

    /// <summary>Seamless ground of a world, a texture that repeats.</summary>
    public static string Ground(World world) => "Ground/" + world;

    /// <summary>The open water of a world that has it.</summary>
    public static string Water(World world) => "Water/" + world;

    public const string ParticleDot = "Particles/Dot";
    public const string ParticleSpark = "Particles/Spark";
    public const string ParticleSmoke = "Particles/Smoke";
    public const string ParticleChip = "Particles/Chip";
    public const string ParticleFlame = "Particles/Flame";
    public const string ParticleRing = "Particles/Ring";
    public const string ParticleFlash = "Particles/Flash";
    public const string ParticleCoin = "Particles/Coin";
    public const string ParticleHeart = "Particles/Heart";
    public const string ParticleStar = "Particles/Star";
    public const string ParticleSplinter = "Particles/Splinter";
    public const string ParticleDroplet = "Particles/Droplet";
    public const string ParticleWing = "Particles/Wing";

    /// <summary>The chevron by the hero that points at what hit it; white, tinted where it shows.</summary>
    public const string HitMark = "Effects/HitMark";

    /// <summary>A few soft glints of light, for bonuses and the shield.</summary>
    public const string EffectGlint = "Effects/Glint";
    public const string NapalmFire = "Bullets/Napalm/Fire";
    public const string NapalmTrace = "Bullets/Napalm/Trace";

    public const string UiPanel = "UI/Panel";
    public const string UiButton = "UI/Button/Normal";
    public const string UiButtonPressed = "UI/Button/Pressed";
    public const string UiButtonDisabled = "UI/Button/Disabled";
    public const string UiButtonQuiet = "UI/Button/Quiet";
    public const string UiLivesFrame = "UI/Bar/Lives/Frame";
    public const string UiLivesFill = "UI/Bar/Lives/Fill";
    public const string UiLostFrame = "UI/Bar/Lost/Frame";
    public const string UiLostFill = "UI/Bar/Lost/Fill";
    public const string UiBossFrame = "UI/Bar/Boss/Frame";
    public const string UiBossFill = "UI/Bar/Boss/Fill";
    public const string UiCoin = "UI/Icon/Coin";
    public const string UiCrystal = "UI/Icon/Crystal";
    public const string UiBullets = "UI/Icon/Bullets";
    public const string UiRockets = "UI/Icon/Rockets";
    public const string UiDoubleRockets = "UI/Icon/DoubleRockets";
    public const string UiShells = "UI/Icon/CatapultShells";
    public const string UiNapalm = "UI/Icon/Napalm";
    public const string UiHeart = "UI/Icon/Lives";
    public const string UiSkull = "UI/Icon/Lost";
    public const string UiPause = "UI/Pause";
    public const string UiCountdown = "UI/Countdown";
    public const string UiMessage = "UI/Message";
}

/// <summary>Resource paths of the mission HUD's own pieces.</summary>
public static class HudPaths
{
    public const string HitFlash = "UI/Hud/HitFlash";
    public const string DeadVeil = "UI/Hud/DeadVeil";
    public const string LostFlash = "UI/Hud/LostFlash";
    public const string TopShade = "UI/Hud/TopShade";
    public const string Mystery = "UI/Hud/Mystery";
    public const string Rays = "UI/Hud/Rays";
    public const string Next = "UI/Hud/Next";
    public const string Trophy = "UI/Hud/Trophy";
    public const string Spinner = "UI/Hud/Spinner";
    public const string Ribbon = "UI/Hud/Ribbon";
    public const string Star = "UI/Hud/Star";
    public const string Plate = "UI/Hud/Plate";
}

/// <summary>Resource paths of the hazards' own pictures.</summary>
public static class HazardPaths
{
    /// <summary>The arc's second look: a white-hot bolt with a fork, repeating along the line.</summary>
    public const string ArcBolt = "Exp/ElectricArc/Bolt";
}

/// <summary>Resource paths of the ambient pictures: drifting clouds and flickering light.</summary>
public static class AmbientPaths
{
    /// <summary>The two clouds that drift over a mission's landscape, each with its shadow.</summary>
    public const string Cloud1 = ResourcePaths.Environment.Cloud1;
    public const string Cloud2 = ResourcePaths.Environment.Cloud2;

    /// <summary>The hub's sailing cloud; its shadow is a picture of its own for the second child.</summary>
    public const string RoomCloud = ResourcePaths.Environment.RoomCloud;

    /// <summary>A warm glow whose opacity a flickering light drives.</summary>
    public const string RoomLight = ResourcePaths.Environment.RoomLight;
}
