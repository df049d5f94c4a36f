/*
 * Fails as soon as GameInfo.ContentVersion is zero or negative.
 */
using Odonata.Game;

namespace Odonata.Game.Tests;

public class GameInfoTests
{
    [Fact]
    public void The_content_version_is_positive_so_caches_can_key_on_it() => Assert.True(GameInfo.ContentVersion > 0);
}
