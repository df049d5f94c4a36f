namespace Odonata.Game;

/// <summary>Facts about the game build that the content caches key on.</summary>
public static class GameInfo
{
    public const string Title = "Odonata";

    /// <summary>Bumped whenever painted art or synthesised sound changes, so cached content is redone.</summary>
    public const int ContentVersion = 1;
}
