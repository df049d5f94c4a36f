namespace Odonata.Game.Platform;

/// <summary>
/// The service's identifiers of this game's leaderboard and twelve achievement levels: configuration
/// kept in the table beside this file, not in code, so another service account means another table.
/// </summary>
public sealed class GameServiceIds
{
    private GameServiceIds(IReadOnlyDictionary<string, string> roles)
    {
        string Role(string name) => roles.TryGetValue(name, out var id) ? id : throw new InvalidDataException($"game-services identifiers: no '{name}'");
        BestScore = Role(nameof(BestScore));
        FearLess = Role(nameof(FearLess));
        BestFriend = Role(nameof(BestFriend));
        Invulnerable = [.. Enumerable.Range(1, 5).Select(i => Role("Invulnerable" + i))];
        Merciless = [.. Enumerable.Range(1, 5).Select(i => Role("Merciless" + i))];
        var all = new[] { BestScore, FearLess, BestFriend }.Concat(Invulnerable).Concat(Merciless).ToList();
        if (all.Distinct(StringComparer.Ordinal).Count() != all.Count) throw new InvalidDataException("game-services identifiers: two roles share an identifier");
    }

    public static GameServiceIds Default { get; } = Load();

    public string BestScore { get; }
    public string FearLess { get; }
    public string BestFriend { get; }

    /// <summary>Levels 1 to 5, at index level − 1.</summary>
    public IReadOnlyList<string> Invulnerable { get; }

    /// <summary>Levels 1 to 5, at index level − 1.</summary>
    public IReadOnlyList<string> Merciless { get; }

    /// <summary>The twelve achievements in the order the game shows them.</summary>
    public IEnumerable<string> Achievements => Invulnerable.Concat(Merciless).Append(FearLess).Append(BestFriend);

    internal static GameServiceIds Parse(TextReader reader)
    {
        var roles = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (cells.Length != 2 || cells[1].Length == 0) throw new InvalidDataException($"game-services identifiers: bad line '{line}'");
            if (!roles.TryAdd(cells[0], cells[1])) throw new InvalidDataException($"game-services identifiers: '{cells[0]}' twice");
        }
        return new GameServiceIds(roles);
    }

    private static GameServiceIds Load()
    {
        var assembly = typeof(GameServiceIds).Assembly;
        var resource = assembly.GetManifestResourceNames().Single(n => n.EndsWith("GameServiceIds.txt", StringComparison.Ordinal));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
        return Parse(reader);
    }
}
