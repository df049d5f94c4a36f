namespace Odonata.Engine.Storage;

/// <summary>Where the player's saves, settings and logs live.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "ODONATA_DATA_DIR";

    /// <summary>
    /// The override if given, else <c>ODONATA_DATA_DIR</c>, else the platform's per-user data folder:
    /// <c>$XDG_DATA_HOME/odonata</c> or <c>~/.local/share/odonata</c> on Linux, <c>%APPDATA%\Odonata</c> on Windows,
    /// <c>~/Library/Application Support/Odonata</c> on macOS. Always an absolute path; nothing is created.
    /// </summary>
    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>Creates the folder if needed and returns its absolute path.</summary>
    public static string EnsureCreated(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Directory.CreateDirectory(Path.GetFullPath(path)).FullName;
    }

    internal enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    internal static string Resolve(string? overridePath, Func<string, string?> environment, Platform platform)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
            return Path.GetFullPath(overridePath);

        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);

        switch (platform)
        {
            case Platform.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData))
                    appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.GetFullPath(Path.Combine(appData, "Odonata"));
            case Platform.MacOS:
                return Path.GetFullPath(Path.Combine(Home(environment), "Library", "Application Support", "Odonata"));
            default:
                // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
                var dataHome = environment("XDG_DATA_HOME");
                if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
                    dataHome = Path.Combine(Home(environment), ".local", "share");
                return Path.GetFullPath(Path.Combine(dataHome, "odonata"));
        }
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Without any home there is still the working folder; better than writing to the file system root.
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
    }

    private static Platform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;
}
