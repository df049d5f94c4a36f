namespace Odonata.Game.Enemies;

/// <summary>
/// How one kind of enemy starts out. Lives and speed may grow with the level: the lives by the level
/// itself, the speed by the level over <see cref="SpeedLevelDivisor"/>.
/// </summary>
public sealed record EnemyKind
{
    public required int Lives { get; init; }
    public bool LivesGrowWithLevel { get; init; }
    /// <summary>Units a second; none keeps the speed the template set (the tower beetle does not move).</summary>
    public float? Speed { get; init; }
    /// <summary>The speed gains the level divided by this; 0 for a speed that stays.</summary>
    public float SpeedLevelDivisor { get; init; }
    /// <summary>The template of its explosion.</summary>
    public required string Explode { get; init; }
    /// <summary>How far its death kicks the camera.</summary>
    public required float ExpForce { get; init; }
    /// <summary>How much it takes from the hero on contact.</summary>
    public required int HitForce { get; init; }
    /// <summary>What killing it scores.</summary>
    public required int Score { get; init; }
    /// <summary>What letting it through adds to the lost count.</summary>
    public required int Lost { get; init; }

    public int LivesAt(int level) => LivesGrowWithLevel ? level + Lives : Lives;

    public float SpeedAt(int level, float current) =>
        Speed is not { } speed ? current : SpeedLevelDivisor > 0f ? speed + level / SpeedLevelDivisor : speed;
}

/// <summary>Every kind's start, by its type.</summary>
public static class EnemyKinds
{
    private const float BossExpForce = 0.08f;
    private const int BossHitForce = 100;
    private const int BossLost = 25;

    public static readonly IReadOnlyDictionary<EnemyType, EnemyKind> All = new Dictionary<EnemyType, EnemyKind>
    {
        [EnemyType.BagSmall] = new() { Lives = 5, Speed = 1.2f, SpeedLevelDivisor = 200f, Explode = ResourcePaths.Exp.ExplodeSmall2, ExpForce = 0.04f, HitForce = 3, Score = 3, Lost = 15 },
        [EnemyType.BagBig] = new() { Lives = 50, LivesGrowWithLevel = true, Speed = 0.4f, SpeedLevelDivisor = 50f, Explode = ResourcePaths.Exp.ExplodeBag2, ExpForce = 0.06f, HitForce = 10, Score = 15, Lost = 35 },
        [EnemyType.Fly] = new() { Lives = 1, Speed = 5f, Explode = ResourcePaths.Exp.ExplodeFly2, ExpForce = 0.03f, HitForce = 1, Score = 1, Lost = 7 },
        [EnemyType.Bee] = new() { Lives = 40, LivesGrowWithLevel = true, Speed = 3f, Explode = ResourcePaths.Exp.ExplodeBee2, ExpForce = 0.04f, HitForce = 5, Score = 6, Lost = 20 },
        [EnemyType.Mosquito] = new() { Lives = 1, Speed = 8f, Explode = ResourcePaths.Exp.ExplodeMosquito2, ExpForce = 0.02f, HitForce = 1, Score = 1, Lost = 4 },
        [EnemyType.ButterFly] = new() { Lives = 60, Speed = 0.8f, Explode = ResourcePaths.Exp.ExplodeBag2, ExpForce = 0.06f, HitForce = 10, Score = 15, Lost = 35 },
        [EnemyType.TowerBag] = new() { Lives = 70, LivesGrowWithLevel = true, Explode = ResourcePaths.Exp.ExpTowerS, ExpForce = 0.08f, HitForce = 10, Score = 50, Lost = 30 },
        [EnemyType.Boss1] = new() { Lives = 600, Speed = 1f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 150, Lost = BossLost },
        [EnemyType.Boss2] = new() { Lives = 1000, Speed = 1f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 350, Lost = BossLost },
        [EnemyType.Boss3] = new() { Lives = 1400, Speed = 3f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 450, Lost = BossLost },
        [EnemyType.Boss4] = new() { Lives = 1600, Speed = 4f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 550, Lost = BossLost },
        [EnemyType.Boss5] = new() { Lives = 1800, Speed = 6f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 650, Lost = BossLost },
        [EnemyType.Boss6] = new() { Lives = 3000, Speed = 6f, Explode = ResourcePaths.Exp.BossBigExp, ExpForce = BossExpForce, HitForce = BossHitForce, Score = 650, Lost = BossLost },
    };
}
