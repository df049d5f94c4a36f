namespace Odonata.Game;

/// <summary>Facts about the game build that the content caches key on.</summary>
public static class GameInfo
{
    public const string Title = "Odonata";

    /// <summary>Bumped whenever painted art or synthesised sound changes, so cached content is redone.</summary>
    public const int ContentVersion = 2;

    /// <summary>
    /// The identity of this build of the game's code (the same for the same source). Content caches
    /// check it too, so art or sound changed without a version bump is never served stale.
    /// </summary>
    public static Guid BuildId { get; } = typeof(GameInfo).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// The identity of everything that decides how a mission plays out frame by frame: the game's
    /// code, the engine's and the physics library's. The compiler derives each module's id from its
    /// source, so the same source gives the same identity and any change to it a new one; a replay
    /// is only played by the build that recorded it.
    /// </summary>
    public static string SimulationBuild { get; } = MakeSimulationBuild();

    private static string MakeSimulationBuild()
    {
        var bytes = new List<byte>(BuildId.ToByteArray());
        foreach (var id in Odonata.Engine.Engine.SimulationModules) bytes.AddRange(id.ToByteArray());
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes.ToArray()), 0, 8);
    }
}
