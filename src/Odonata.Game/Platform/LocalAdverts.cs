using System.Globalization;
using Odonata.Engine;

namespace Odonata.Game.Platform;

/// <summary>
/// The advert service as a desktop build has it: our own, with one video, the game's trailer. It is
/// always supported; like a network's frequency cap it has a video ready at most once per
/// <see cref="FrequencyCap"/> of real time; showing one plays the trailer over the current screen.
/// One service per engine, found at <see cref="AssetPath"/>.
/// </summary>
public sealed class LocalAdverts
{
    public const string AssetPath = "Services/Adverts";

    /// <summary>The only placement the game shows.</summary>
    public const string RewardedVideo = "rewardedVideo";

    public static readonly TimeSpan FrequencyCap = TimeSpan.FromMinutes(5);

    /// <summary>The file in the data folder that keeps the cap across runs, as a network keeps it per device.</summary>
    public const string StateFile = "adverts.txt";

    private readonly TimeProvider _clock;
    private readonly string? _statePath;
    private DateTimeOffset? _lastShown;

    /// <param name="clock">Real time; the system's unless a test moves its own.</param>
    /// <param name="statePath">Where the last showing is kept between runs; none keeps it for this run only.</param>
    public LocalAdverts(TimeProvider? clock = null, string? statePath = null)
    {
        _clock = clock ?? TimeProvider.System;
        _statePath = statePath;
        _lastShown = ReadState();
    }

    /// <summary>Plays the video on the running engine; the content sets it to the trailer.</summary>
    public Action<Engine.Engine>? Player { get; set; }

    public bool Initialized { get; private set; }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>The service on the running engine, if the content installed one.</summary>
    public static LocalAdverts? Current => Engine.Engine.CurrentOrNull?.Templates.LoadAsset<LocalAdverts>(AssetPath);

    public bool IsSupported() => true;

    /// <summary>Starts the service; the identifier is the numeric one the service issues.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId) || !long.TryParse(gameId, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw new ArgumentException("the game identifier is a number", nameof(gameId));
        GameId = gameId;
        TestMode = testMode;
        Initialized = true;
    }

    public bool IsReady(string placement = RewardedVideo) => Initialized && placement == RewardedVideo && UntilReady() == TimeSpan.Zero;

    /// <summary>Real time until the next video may be shown; zero when one may be shown now.</summary>
    public TimeSpan UntilReady()
    {
        if (_lastShown is not { } last) return TimeSpan.Zero;
        var left = last + FrequencyCap - _clock.GetUtcNow();
        // A clock put back must not hold the next video for longer than the cap itself.
        return left <= TimeSpan.Zero ? TimeSpan.Zero : left > FrequencyCap ? FrequencyCap : left;
    }

    /// <summary>Shows <paramref name="placement"/> if it is ready; says whether it did.</summary>
    public bool Show(string placement = RewardedVideo)
    {
        if (!IsReady(placement)) return false;
        _lastShown = _clock.GetUtcNow();
        WriteState(_lastShown.Value);
        if (Engine.Engine.CurrentOrNull is { } engine) Player?.Invoke(engine);
        return true;
    }

    private DateTimeOffset? ReadState()
    {
        if (_statePath is null) return null;
        try
        {
            if (!File.Exists(_statePath)) return null;
            var text = File.ReadAllText(_statePath).Trim();
            // Anything but the one timestamp this service writes counts as never shown.
            return DateTimeOffset.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at) ? at : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void WriteState(DateTimeOffset at)
    {
        if (_statePath is null) return;
        try
        {
            var temp = _statePath + ".tmp";
            File.WriteAllText(temp, at.ToString("O", CultureInfo.InvariantCulture));
            File.Move(temp, _statePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cap then holds for this run only.
            Log.Warn("adverts: the last showing could not be kept: " + e.Message);
        }
    }
}
