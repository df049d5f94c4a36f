/*
 * Checks the shared art library through the paths that game code loads. Path tables feed the
 * theories: sprites and bursts are loaded through the templates of a fresh engine, so art that is
 * painted but not registered fails too, while the paths left out are looked up in the library
 * directly. The remaining tests cover which pieces cast shadows and what each kind of registered
 * key returns. The library is shared by the tests, but an engine belongs to the one test that
 * creates and disposes it.
 */
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Game.Content.Art;

namespace Odonata.Game.Tests.Art;

/// <summary>Every projectile, enemy, scenery, burst, object and weapon path the missions load has its art.</summary>
public class ContentPathTests
{
    /// <summary>Sprites by path with the size range (larger side, world units) the game's distances call for.</summary>
    public static TheoryData<string, float, float> Sprites => new()
    {
        { "Bullets/BuletSimple", 0.1f, 0.3f },
        { "Bullets/HeroBullet", 0.15f, 0.4f },
        { "Bullets/HeroRocket", 0.2f, 0.45f },
        { "Bullets/HeroRocketB", 0.35f, 0.65f },
        { "Bullets/CatBullet", 0.12f, 0.3f },
        { "Bullets/CatBulletSmall", 0.06f, 0.18f },
        { "Bullets/Napalm", 0.2f, 0.4f },
        { "Bullets/BagBulet", 0.15f, 0.3f },
        { "Bullets/BeeBulet", 0.15f, 0.3f },
        { "Bullets/TowerBulletS", 0.12f, 0.3f },
        { "Bullets/BagBulet2", 0.3f, 0.45f },
        { "Bullets/BagBulet3", 0.18f, 0.3f },
        { "Bullets/Boss2Bullet", 0.2f, 0.36f },
        { "Bullets/Yazk", 0.95f, 1.05f },
        { "Bullets/MouseRay", 0.8f, 1.1f },
        { "Bullets/BossImpactShard", 0.15f, 0.3f },

        { "Enemys/SwampBagM", 0.3f, 0.55f },
        { "Enemys/StoneBagM", 0.3f, 0.55f },
        { "Enemys/SandBagM", 0.3f, 0.55f },
        { "Enemys/OnionBagM", 0.3f, 0.55f },
        { "Enemys/RiverBagM", 0.3f, 0.55f },
        { "Enemys/SwampBagB", 0.65f, 1f },
        { "Enemys/StoneBagB", 0.65f, 1f },
        { "Enemys/SandBagB", 0.65f, 1f },
        { "Enemys/OnionBagB", 0.65f, 1f },
        { "Enemys/RiverBagB", 0.65f, 1f },
        { "Enemys/SwampBee", 0.4f, 0.7f },
        { "Enemys/StoneBee", 0.4f, 0.7f },
        { "Enemys/SandBee", 0.4f, 0.7f },
        { "Enemys/Bee", 0.4f, 0.7f },
        { "Enemys/RiverBee", 0.4f, 0.7f },
        { "Enemys/Fly", 0.25f, 0.5f },
        { "Enemys/Mosquito", 0.35f, 0.6f },
        { "Enemys/MosquitoBlack", 0.35f, 0.6f },
        { "Enemys/Mouse", 0.5f, 0.9f },
        { "Enemys/Laser", 0.3f, 0.7f },
        // Bosses: at least twice a bomber's length, under half the view's width.
        { "Enemys/Boss1", 1.8f, 2.6f },
        { "Enemys/Boss2", 1.8f, 2.6f },
        { "Enemys/Boss3", 1.8f, 2.7f },
        { "Enemys/Boss4", 1.8f, 2.6f },
        { "Enemys/Boss5", 1.8f, 2.6f },
        { "Enemys/Boss6", 1.8f, 2.6f },

        { "Environment/Tree", 1.5f, 2.5f },
        { "Environment/Torf", 0.7f, 1.5f },
        { "Environment/WaterSplash", 0.8f, 1.6f },
        { "Environment/Stones", 0.6f, 1.4f },
        { "Environment/StoneSplash", 0.7f, 1.4f },
        { "Environment/StonesStone", 0.8f, 1.6f },
        { "Environment/Skelet", 1.3f, 2.3f },
        { "Environment/StoneTree", 1.3f, 2.2f },
        { "Environment/SandSplash", 0.6f, 1.3f },
        { "Environment/SandSplash2", 0.8f, 1.6f },
        { "Environment/Palm", 1.5f, 2.5f },
        { "Environment/SandTree", 1.4f, 2.3f },
        { "Environment/OnionSplash", 0.6f, 1.4f },
        { "Environment/OnionSplash2", 0.6f, 1.4f },
        { "Environment/Kust", 0.9f, 1.7f },
        { "Environment/StonesRiver", 0.45f, 1.1f },
        { "Environment/StonesRiver2", 0.8f, 1.7f },
        { "Environment/TowerSwamp", 0.9f, 1.6f },
        { "Environment/TowerStone", 0.9f, 1.6f },
        { "Environment/TowerSand", 0.9f, 1.6f },
        { "Environment/TowerOnion", 0.9f, 1.6f },
        { "Environment/TowerRiver", 0.9f, 1.6f },

        { "Objects/Bonus", 0.3f, 0.6f },
        { "Objects/Fugas", 0.35f, 0.65f },
        { "Objects/Box", 0.4f, 0.75f },
        { "Objects/Guest", 0.55f, 0.9f },
        { "Objects/Guest2", 0.55f, 0.9f },
        { "Objects/Guest3", 0.55f, 0.9f },
        { "Objects/Helper", 0.6f, 1f },
        { "Objects/PlaceXSwamp", 1.1f, 1.8f },
        { "Objects/PlaceXStone", 1.1f, 1.8f },
        { "Objects/PlaceXSand", 1.1f, 1.8f },
        { "Objects/PlaceXOnion", 1.1f, 1.8f },
        { "Objects/PlaceXRiver", 1.1f, 1.8f },
        { "Objects/Boss2Splash", 2f, 3.2f },
        { "Objects/BonusBag", 0.7f, 1.1f },

        { "Weapons/DobleBullet", 0.2f, 0.5f },
        { "Weapons/DobleRocket", 0.2f, 0.5f },
        { "Weapons/Catapult", 0.2f, 0.5f },
        { "Weapons/RocketBig", 0.2f, 0.5f },
        { "Weapons/RocketBigX", 0.2f, 0.5f },
        { "Weapons/Napalm", 0.2f, 0.5f },
        { "Weapons/Help", 0.35f, 0.8f },
    };

    /// <summary>
    /// Paths that must load as an EffectLook, not as a Sprite. They have no size range, because the
    /// theory that uses them checks only that the look exists and which texture its emitters draw
    /// from.
    /// </summary>
    public static TheoryData<string> Bursts => new()
    {
        "Exp/BossBigExp", "Exp/ExpBonusX2", "Exp/ExpBullet", "Exp/ExpCatM", "Exp/ExpLives", "Exp/ExpMonet5", "Exp/ExpMonet50",
        "Exp/ExpRocketBig", "Exp/ExpTowerS", "Exp/ExpTowerSD", "Exp/ExpW2", "Exp/ExplodeBag", "Exp/ExplodeBag2", "Exp/ExplodeBee2",
        "Exp/ExplodeBig", "Exp/ExplodeBoss1", "Exp/ExplodeFly2", "Exp/ExplodeMosquito2", "Exp/ExplodeSmall", "Exp/ExplodeSmall2",
        "Exp/Fire", "Exp/FugasExp", "Exp/Salut", "Exp/SwampFire", "Exp/WoodExplode",
    };

    /// <summary>The bosses and their own projectiles are painted with the bosses, not here.</summary>
    public static TheoryData<string> LeftForTheBosses => new()
    {
        "Bullets/BossImpact", "Bullets/BossImpactBullet",
    };

    /// <summary>
    /// Builds an engine whose templates already know the shared library, so a test can load by path
    /// at once. The caller owns the result and must dispose it, which the tests do with using.
    /// </summary>
    private static TestEngine RegisteredEngine()
    {
        var harness = new TestEngine(new EngineOptions { Seed = 1 });
        ArtLibrary.Shared.RegisterInto(harness.Engine);
        return harness;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_path_has_a_painted_sprite_of_its_game_size(string path, float min, float max)
    {
        using var harness = RegisteredEngine();
        var engine = harness.Engine;
        var sprite = engine.Templates.LoadAsset<Sprite>(path);
        Assert.NotNull(sprite);
        // Checked before the size, so that a nearly blank sprite is reported with its path and not
        // as a puzzling number out of range.
        Assert.True(ArtAssert.OpaquePixels(sprite) > 100, $"{path} has almost nothing painted");
        var size = ArtAssert.VisibleSize(sprite);
        // Both ends are allowed. The tightest range, 0.95 to 1.05 for Bullets/Yazk, keeps that
        // sprite within 5 percent of one world unit.
        Assert.InRange(size, min, max);
        // Full-size sprites share one pixel density; shadows have their own, which the shadow test
        // below checks.
        Assert.Equal(Style.PixelsPerUnit, sprite.PixelsPerUnit);
    }

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Each_burst_has_an_effect_look_on_effect_sprites(string path)
    {
        using var harness = RegisteredEngine();
        var engine = harness.Engine;
        var look = engine.Templates.LoadAsset<EffectLook>(path);
        Assert.NotNull(look);
        // The particle dot stands for the effects atlas here: whichever texture it lies on is the
        // one the emitters are held to.
        var effectsAtlas = ArtLibrary.Shared.Get(ArtPaths.ParticleDot).Texture;
        // Compares references, so a sprite on another texture with equal pixels would still fail.
        Assert.All(look.Emitters, e => Assert.Same(effectsAtlas, e.Sprite.Texture));
    }

    /// <summary>
    /// Fails as soon as the library gains an entry for one of these paths, which is the sign to
    /// take it out of this list and give it a row in the tables above.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeftForTheBosses))]
    public void Boss_art_is_not_part_of_this_set(string path) => Assert.False(ArtLibrary.Shared.Contains(path));

    [Fact]
    public void Flyers_cast_a_soft_see_through_shadow_and_ground_pieces_do_not()
    {
        var art = ArtLibrary.Shared;
        // The folder does not decide who casts a shadow: Objects/Fugas does and Objects/PlaceXSand
        // does not, Bullets/CatBullet does and Bullets/BuletSimple does not. A new path therefore
        // has to be placed in the right list by hand.
        foreach (var path in new[] { "Enemys/SwampBagM", "Enemys/Fly", "Enemys/Mouse", "Objects/Helper", "Objects/Fugas", "Bullets/CatBullet", ArtPaths.Hero(HeroLook.Red) })
        {
            var shadow = art.Shadow(path);
            Assert.NotNull(shadow);
            // Alpha runs from 0 to 255, so the densest pixel must be roughly 16 to 55 percent
            // opaque (40 / 255 and 140 / 255). Bounding the peak keeps the whole shadow
            // see-through, while its edges may still fade to nothing.
            Assert.InRange(MaxAlpha(shadow!), 40, 140);
            Assert.Equal(Style.ShadowPixelsPerUnit, shadow!.PixelsPerUnit);
        }
        foreach (var path in new[] { "Environment/WaterSplash", "Objects/PlaceXSand", "Bullets/BuletSimple" })
            Assert.Null(art.Shadow(path));
    }

    /// <summary>
    /// Finds the highest alpha by scanning only the sprite's own rectangle, since its texture can
    /// hold other sprites as well. An empty rectangle gives 0.
    /// </summary>
    private static int MaxAlpha(Sprite s)
    {
        var max = 0;
        // Right and Bottom are exclusive. Pixels are stored row by row, four bytes each with alpha
        // last: in a texture 100 wide, the alpha of x 3, y 2 is at (2 * 100 + 3) * 4 + 3 = 815.
        for (var y = s.Rect.Y; y < s.Rect.Bottom; y++)
            for (var x = s.Rect.X; x < s.Rect.Right; x++)
                max = Math.Max(max, s.Texture.Pixels[(y * s.Texture.Width + x) * 4 + 3]);
        return max;
    }

    [Fact]
    public void Registered_keys_hold_frames_shadows_tiles_and_the_library()
    {
        using var harness = RegisteredEngine();
        var engine = harness.Engine;
        var t = engine.Templates;
        // A suffix on the key selects what comes back for one path: the bare path gives a sprite,
        // this one the whole list of frames, and the shadow suffix the shadow.
        var frames = t.LoadAsset<IReadOnlyList<Sprite>>("Enemys/Bee" + ArtLibrary.FramesSuffix);
        Assert.NotNull(frames);
        // The bare path must hand out the very object that opens the frame list, not a copy of it.
        Assert.Same(frames[0], t.LoadAsset<Sprite>("Enemys/Bee"));
        Assert.Same(ArtLibrary.Shared.Shadow("Enemys/Bee"), t.LoadAsset<Sprite>("Enemys/Bee" + ArtLibrary.ShadowSuffix));
        // Repeat starts the picture again beyond texture coordinates 0 to 1, so it can be tiled;
        // clamping would smear its border pixels instead.
        Assert.Equal(TextureWrap.Repeat, t.LoadAsset<Texture>(ArtPaths.Ground(World.Sands))!.Wrap);
        Assert.Equal(TextureWrap.Repeat, t.LoadAsset<Texture>(ArtPaths.LaserBeam)!.Wrap);
        // Code that holds only the engine can reach the library itself through this key.
        Assert.Same(ArtLibrary.Shared, t.LoadAsset<ArtLibrary>(ArtLibrary.LibraryAssetPath));
    }
}
