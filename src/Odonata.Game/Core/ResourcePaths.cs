/*
 * Supplies the string keys that tie registered content to the code that loads it. A key is the
 * folder, a slash and the constant's own name, except for BImage.Folder, which is a bare prefix.
 * LivesAndBonuses shows the usual path: it picks a key, passes it to Templates.Load, and
 * instantiates the template if one came back. The compiler cannot check that a key is registered,
 * so a changed spelling must be changed on the registering side as well. Being constants, the
 * values are also built into the assemblies that use them, which need rebuilding after a change.
 */
namespace Odonata.Game.Core;

/// <summary>
/// Resource paths the templates and assets are registered under, one folder a class, spelled as the
/// game's data spells them: content registers under these names and behaviours load by them.
/// </summary>
public static class ResourcePaths
{
    /// <summary>Insects, bosses, the laser gate and the towers' gunners.</summary>
    public static class Enemys
    {
        public const string Bee = "Enemys/Bee";
        /// <summary>
        /// Six boss keys stand beside six boss rows in the level table, but the numbers are not
        /// level numbers: the boss levels are 1, 4, 8, 12, 16 and 20.
        /// </summary>
        public const string Boss1 = "Enemys/Boss1";
        public const string Boss2 = "Enemys/Boss2";
        public const string Boss3 = "Enemys/Boss3";
        public const string Boss4 = "Enemys/Boss4";
        public const string Boss5 = "Enemys/Boss5";
        public const string Boss6 = "Enemys/Boss6";
        public const string ButterFly = "Enemys/ButterFly";
        public const string Fly = "Enemys/Fly";
        /// <summary>
        /// A template path, not to be confused with ObjectNames.Laser, the plain name "Laser" by
        /// which a scene object is looked up.
        /// </summary>
        public const string Laser = "Enemys/Laser";
        public const string Mosquito = "Enemys/Mosquito";
        public const string MosquitoBlack = "Enemys/MosquitoBlack";
        public const string Mouse = "Enemys/Mouse";
        /// <summary>
        /// The prefixes Swamp, Stone, Sand, Onion and River recur through these classes. Each has a
        /// BagB and a BagM here, but Onion has no Bee of its own, so a key put together from prefix
        /// and kind does not exist for every pair.
        /// </summary>
        public const string OnionBagB = "Enemys/OnionBagB";
        public const string OnionBagM = "Enemys/OnionBagM";
        public const string RiverBagB = "Enemys/RiverBagB";
        public const string RiverBagM = "Enemys/RiverBagM";
        public const string RiverBee = "Enemys/RiverBee";
        public const string SandBagB = "Enemys/SandBagB";
        public const string SandBagM = "Enemys/SandBagM";
        public const string SandBee = "Enemys/SandBee";
        public const string StoneBagB = "Enemys/StoneBagB";
        public const string StoneBagM = "Enemys/StoneBagM";
        public const string StoneBee = "Enemys/StoneBee";
        public const string SwampBagB = "Enemys/SwampBagB";
        public const string SwampBagM = "Enemys/SwampBagM";
        public const string SwampBee = "Enemys/SwampBee";
        public const string TowerBag = "Enemys/TowerBag";
    }

    /// <summary>Shots: the hero's rounds and rockets, the enemies' and bosses'.</summary>
    public static class Bullets
    {
        /// <summary>
        /// Both "Bulet" and "Bullet" occur among these keys, and the spelling is part of the key.
        /// Correcting one here alone would part it from the name its content is registered under.
        /// </summary>
        public const string BagBulet = "Bullets/BagBulet";
        public const string BagBulet2 = "Bullets/BagBulet2";
        public const string BagBulet3 = "Bullets/BagBulet3";
        public const string BeeBulet = "Bullets/BeeBulet";
        public const string Boss2Bullet = "Bullets/Boss2Bullet";
        public const string BossImpact = "Bullets/BossImpact";
        public const string BossImpactBullet = "Bullets/BossImpactBullet";
        public const string BuletSimple = "Bullets/BuletSimple";
        public const string CatBullet = "Bullets/CatBullet";
        public const string CatBulletSmall = "Bullets/CatBulletSmall";
        public const string HeroBullet = "Bullets/HeroBullet";
        public const string HeroRocket = "Bullets/HeroRocket";
        public const string HeroRocketB = "Bullets/HeroRocketB";
        public const string MouseRay = "Bullets/MouseRay";
        /// <summary>
        /// Weapons has a Napalm too; the folder keeps the two keys apart, "Bullets/Napalm" and
        /// "Weapons/Napalm".
        /// </summary>
        public const string Napalm = "Bullets/Napalm";
        public const string TowerBulletS = "Bullets/TowerBulletS";
        public const string Yazk = "Bullets/Yazk";
    }

    /// <summary>Particle looks: explosions, hits, pick-ups and celebrations.</summary>
    public static class Exp
    {
        public const string BossBigExp = "Exp/BossBigExp";
        public const string ExpBonusX2 = "Exp/ExpBonusX2";
        public const string ExpBullet = "Exp/ExpBullet";
        public const string ExpCatM = "Exp/ExpCatM";
        public const string ExpLives = "Exp/ExpLives";
        /// <summary>
        /// The 5 and 50 in this name and the next equal the coins that LivesAndBonuses.Bonus adds
        /// for "MonetSimple" and "MonetBig". They are plain text, so changing the amounts there
        /// does not change them.
        /// </summary>
        public const string ExpMonet5 = "Exp/ExpMonet5";
        public const string ExpMonet50 = "Exp/ExpMonet50";
        public const string ExpRocketBig = "Exp/ExpRocketBig";
        public const string ExpTowerS = "Exp/ExpTowerS";
        public const string ExpTowerSD = "Exp/ExpTowerSD";
        public const string ExpW2 = "Exp/ExpW2";
        /// <summary>
        /// LivesAndBonuses loads this one for the single large blast at the hero's death, into its
        /// field _ExplodeBig.
        /// </summary>
        public const string ExplodeBag = "Exp/ExplodeBag";
        public const string ExplodeBag2 = "Exp/ExplodeBag2";
        public const string ExplodeBee2 = "Exp/ExplodeBee2";
        public const string ExplodeBig = "Exp/ExplodeBig";
        public const string ExplodeBoss1 = "Exp/ExplodeBoss1";
        public const string ExplodeFly2 = "Exp/ExplodeFly2";
        public const string ExplodeMosquito2 = "Exp/ExplodeMosquito2";
        /// <summary>
        /// Used five times in the failure sequence, scattered up to 0.3 to each side of the place
        /// where the hero fell.
        /// </summary>
        public const string ExplodeSmall = "Exp/ExplodeSmall";
        public const string ExplodeSmall2 = "Exp/ExplodeSmall2";
        public const string Fire = "Exp/Fire";
        public const string FugasExp = "Exp/FugasExp";
        public const string Salut = "Exp/Salut";
        public const string SwampFire = "Exp/SwampFire";
        public const string WoodExplode = "Exp/WoodExplode";
    }

    /// <summary>Pick-ups, parcels, delivery points and the hero's helpers.</summary>
    public static class Objects
    {
        public const string Bonus = "Objects/Bonus";
        /// <summary>A numbered bag of the bag game.</summary>
        public const string BonusBag = "Objects/BonusBag";
        /// <summary>
        /// Stands in the level table as level 4's place. It is put into the scenery at 35 s like a
        /// delivery point, but PlaceOn does not switch it on.
        /// </summary>
        public const string Boss2Splash = "Objects/Boss2Splash";
        /// <summary>
        /// The template's path; the parcel in the scene is found under ObjectNames.Box, "Box",
        /// which is how Death removes it.
        /// </summary>
        public const string Box = "Objects/Box";
        public const string Fugas = "Objects/Fugas";
        /// <summary>
        /// The three guest templates belong to levels 10, 15 and 19 in that order. Level 19 creates
        /// two guests from the one template Guest3.
        /// </summary>
        public const string Guest = "Objects/Guest";
        public const string Guest2 = "Objects/Guest2";
        public const string Guest3 = "Objects/Guest3";
        /// <summary>
        /// One template serves both wingmen; SpawnEscort renames the copies "Helper1" and
        /// "Helper2".
        /// </summary>
        public const string Helper = "Objects/Helper";
        /// <summary>
        /// In the level table Swamp serves levels 2 and 3, Stone 5 to 7, Sand 9 to 11, Onion 13 to
        /// 15 and River 17 to 19. Stone and Onion therefore match the worlds called Rocks and
        /// Meadows in the World enum.
        /// </summary>
        public const string PlaceXOnion = "Objects/PlaceXOnion";
        public const string PlaceXRiver = "Objects/PlaceXRiver";
        public const string PlaceXSand = "Objects/PlaceXSand";
        public const string PlaceXStone = "Objects/PlaceXStone";
        public const string PlaceXSwamp = "Objects/PlaceXSwamp";
    }

    /// <summary>The hero's weapon mounts.</summary>
    public static class Weapons
    {
        public const string Catapult = "Weapons/Catapult";
        public const string DobleBullet = "Weapons/DobleBullet";
        public const string DobleRocket = "Weapons/DobleRocket";
        public const string Help = "Weapons/Help";
        public const string Napalm = "Weapons/Napalm";
        public const string RocketBig = "Weapons/RocketBig";
        public const string RocketBigX = "Weapons/RocketBigX";
    }

    /// <summary>Scenery, weather and the towers.</summary>
    public static class Environment
    {
        public const string Cloud1 = "Environment/Cloud1";
        public const string Cloud2 = "Environment/Cloud2";
        public const string Grain = "Environment/Grain";
        public const string GroundShade = "Environment/GroundShade";
        public const string Haze = "Environment/Haze";
        public const string Kust = "Environment/Kust";
        public const string Leaf = "Environment/Leaf";
        /// <summary>
        /// The ground pieces do not follow one pattern: Onion and Sand have a second variant, Stone
        /// has one, and there is no key with Swamp or River before Splash.
        /// </summary>
        public const string OnionSplash = "Environment/OnionSplash";
        public const string OnionSplash2 = "Environment/OnionSplash2";
        public const string Palm = "Environment/Palm";
        public const string RoomCloud = "Environment/RoomCloud";
        public const string RoomLight = "Environment/RoomLight";
        public const string SandSplash = "Environment/SandSplash";
        public const string SandSplash2 = "Environment/SandSplash2";
        public const string SandTree = "Environment/SandTree";
        public const string Seed = "Environment/Seed";
        public const string Skelet = "Environment/Skelet";
        public const string StoneSplash = "Environment/StoneSplash";
        public const string StoneTree = "Environment/StoneTree";
        public const string Stones = "Environment/Stones";
        public const string StonesRiver = "Environment/StonesRiver";
        public const string StonesRiver2 = "Environment/StonesRiver2";
        public const string StonesStone = "Environment/StonesStone";
        public const string Sunlight = "Environment/Sunlight";
        public const string Torf = "Environment/Torf";
        /// <summary>
        /// The towers do cover all five prefixes, Onion, River, Sand, Stone and Swamp.
        /// </summary>
        public const string TowerOnion = "Environment/TowerOnion";
        public const string TowerRiver = "Environment/TowerRiver";
        public const string TowerSand = "Environment/TowerSand";
        public const string TowerStone = "Environment/TowerStone";
        public const string TowerSwamp = "Environment/TowerSwamp";
        public const string Tree = "Environment/Tree";
        public const string WaterSplash = "Environment/WaterSplash";
    }

    /// <summary>Honour pictures and the icon template.</summary>
    public static class GPGS
    {
        public const string Fearless = "GPGS/Fearless";
        /// <summary>
        /// Differs from the next key only in the capital S. Compared exactly they are two different
        /// keys, and ChekAchivment uses this one.
        /// </summary>
        public const string FriendShip = "GPGS/FriendShip";
        public const string Friendship = "GPGS/Friendship";
        /// <summary>
        /// The template that AddIcon instantiates for every honour; the other keys in this class
        /// supply the picture put on it.
        /// </summary>
        public const string GPGSIcon = "GPGS/GPGSIcon";
        /// <summary>
        /// A prefix, like M_ below: ChekAchivment appends the step from 1 to 5, so step 3 gives
        /// "GPGS/In_3". The bare key is not loaded there.
        /// </summary>
        public const string In_ = "GPGS/In_";
        public const string M_ = "GPGS/M_";
    }

    /// <summary>The bag game's prize pictures (a prize's picture is the folder and its name) and its table row.</summary>
    public static class BImage
    {
        /// <summary>
        /// Ends in the slash so that a prize's name can be appended directly; the name "Null" would
        /// give the same key as the constant below.
        /// </summary>
        public const string Folder = "BImage/";
        public const string Null = "BImage/Null";
        /// <summary>A row's amount text, "x " and the amount.</summary>
        public const string BCointText = "BImage/BCointText";
    }

    /// <summary>Rank badges.</summary>
    public static class Rank
    {
        public const string R = "Rank/R";
    }
}
