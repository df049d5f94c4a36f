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

    private readonly TimeProvider _clock;
    private DateTimeOffset? _lastShown;

    public LocalAdverts(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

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
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Shows <paramref name="placement"/> if it is ready; says whether it did.</summary>
    public bool Show(string placement = RewardedVideo)
    {
        if (!IsReady(placement)) return false;
        _lastShown = _clock.GetUtcNow();
        if (Engine.Engine.CurrentOrNull is { } engine) Player?.Invoke(engine);
        return true;
    }
}
