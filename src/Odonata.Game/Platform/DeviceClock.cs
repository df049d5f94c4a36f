using System.Net.NetworkInformation;
using Odonata.Engine;

namespace Odonata.Game.Platform;

/// <summary>What the command line tells the game about the device and its services.</summary>
public sealed record PlatformSettings
{
    /// <summary>No network: the device reports no reachability, the game service fails every call.</summary>
    public bool Offline { get; init; }

    /// <summary>Where saved games live; the data folder's "cloud" when null.</summary>
    public string? CloudDirectory { get; init; }

    /// <summary>The local day the game sees instead of today's (the time of day stays the real one).</summary>
    public DateOnly? Date { get; init; }
}

/// <summary>
/// The device as the game sees it: the local date and time, which a run can be given, and whether
/// the network can be reached, which the operating system tells unless the run is offline.
/// </summary>
public sealed class DeviceClock : EngineSystem
{
    private PlatformSettings _settings = new();

    /// <summary>The operating system's answer; a test can put its own in place.</summary>
    public Func<bool> Reachability { get; set; } = OperatingSystemReachability;

    /// <summary>The real local time; a test can put its own in place.</summary>
    public Func<DateTime> RealNow { get; set; } = () => DateTime.Now;

    public void Configure(PlatformSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>Now, on the day the run was given, if any.</summary>
    public DateTime Now()
    {
        var now = RealNow();
        return _settings.Date is { } day ? day.ToDateTime(TimeOnly.FromDateTime(now), DateTimeKind.Local) : now;
    }

    public bool IsNetworkReachable() => !_settings.Offline && Reachability();

    private static bool OperatingSystemReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException e)
        {
            Log.Warn($"network reachability unknown ({e.Message}); taken as reachable");
            return true;
        }
    }
}
