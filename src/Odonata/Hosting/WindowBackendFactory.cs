using Odonata.Engine.Backend;

namespace Odonata.Hosting;

/// <summary>What `odonata play` asked for, handed to the window backend.</summary>
/// <param name="OpenLater">The caller opens the window itself (<see cref="IOpensLater"/>), on the thread that runs the frames.</param>
public sealed record PlayOptions(string Scene, int? Level, string DataDirectory, ulong? Seed, bool Fullscreen, bool Mute, bool OpenLater = false);

/// <summary>
/// The window backend plugs in here at start-up; until one does, `play` says so and stops.
/// </summary>
public static class WindowBackendFactory
{
    public static Func<PlayOptions, IBackend>? Create { get; set; }
}
