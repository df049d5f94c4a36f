/*
 * Checks how the data folder is chosen: an explicit override first, then the environment variable,
 * then the platform's own location. Each case feeds Resolve a made-up environment and platform, so
 * the results do not depend on the machine's variables; a separate test creates a real folder and
 * removes it.
 */
using Odonata.Engine.Storage;
using static Odonata.Engine.Storage.DataFolder;

namespace Odonata.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// The columns are the reason shown on failure, the override, the environment as name=value
    /// pairs split by semicolons, the platform name and the expected path.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> Cases => new()
    {
        { "override beats everything", "/games/odo", "ODONATA_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/u", "Linux", "/games/odo" },
        { "environment variable next", null, "ODONATA_DATA_DIR=/env;XDG_DATA_HOME=/xdg;HOME=/home/u", "Windows", "/env" },
        { "blank override is no override", "  ", "ODONATA_DATA_DIR=/env", "Linux", "/env" },
        { "blank variable is no variable", null, "ODONATA_DATA_DIR=;XDG_DATA_HOME=/xdg", "Linux", "/xdg/odonata" },
        { "linux, XDG_DATA_HOME", null, "XDG_DATA_HOME=/xdg;HOME=/home/u", "Linux", "/xdg/odonata" },
        { "linux, no XDG_DATA_HOME", null, "HOME=/home/u", "Linux", "/home/u/.local/share/odonata" },
        { "linux, relative XDG_DATA_HOME is ignored", null, "XDG_DATA_HOME=rel/data;HOME=/home/u", "Linux", "/home/u/.local/share/odonata" },
        { "windows, APPDATA", null, "APPDATA=/roaming;HOME=/home/u", "Windows", "/roaming/Odonata" },
        { "macos", null, "HOME=/Users/u;XDG_DATA_HOME=/xdg", "MacOS", "/Users/u/Library/Application Support/Odonata" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_in_order_override_environment_platform(string why, string? overridePath, string environment, string platform, string expected)
    {
        // Splitting at the first equals sign only keeps later ones in the value, and
        // "ODONATA_DATA_DIR=" becomes a variable that is set but empty.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1]);

        // A name missing from the dictionary gives null, which stands for an unset variable.
        var resolved = Resolve(overridePath, name => variables.GetValueOrDefault(name), Enum.Parse<Platform>(platform));

        Assert.True(expected == resolved, $"{why}: expected {expected}, got {resolved}");
    }

    [Fact]
    public void A_relative_override_becomes_absolute_and_can_be_created()
    {
        var relative = Path.Combine("odonata-tests", Guid.NewGuid().ToString("N"), "nested");
        var resolved = Resolve(relative, _ => null, Platform.Linux);
        try
        {
            Assert.True(Path.IsPathFullyQualified(resolved));
            Assert.Equal(resolved, EnsureCreated(resolved));
            Assert.True(Directory.Exists(resolved));
        }
        finally
        {
            // Removes the GUID folder above "nested", so nothing else under odonata-tests is
            // touched.
            Directory.Delete(Path.GetDirectoryName(resolved)!, recursive: true);
        }
    }
}
