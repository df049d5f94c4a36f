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
}
