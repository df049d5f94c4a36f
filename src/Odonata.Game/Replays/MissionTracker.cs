using Odonata.Engine;
using Odonata.Game.Automation;
using Odonata.Game.Core;

namespace Odonata.Game.Replays;

/// <summary>
/// Keeps hold of the mission in play (its controller and its record), so whoever closes it, a
/// recorder or a playback, reads how it ended the same way.
/// </summary>
public sealed class MissionTracker : EngineSystem
{
    private LivesAndBonuses? _controller;
    private MissionRecord? _record;

    /// <summary>The reporter the controller is to use: the run's own, with the record kept here as well.</summary>
    public IMissionReporter Track(LivesAndBonuses controller, IMissionReporter inner)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(inner);
        _controller = controller;
        _record = null;
        return new Tee(this, inner);
    }

    public MissionRecord? Record => _record;

    /// <summary>How the tracked mission stands now (the hero where it is, the score as last reported).</summary>
    public ReplayResult Result()
    {
        var r = _record;
        var hero = _controller is { IsDestroyed: false } c ? c.Transform.Position : System.Numerics.Vector3.Zero;
        return r is null
            ? ReplayResult.Unknown with { Hero = hero, GameSeconds = Engine.Clock.GameTime }
            : new ReplayResult(r.Outcome, r.Score, r.Lives, r.Lost, hero, Engine.Clock.GameTime);
    }

    protected override void SceneUnloaded()
    {
        _controller = null;
        _record = null;
    }

    private sealed class Tee(MissionTracker tracker, IMissionReporter inner) : IMissionReporter
    {
        public MissionRecord Begin(int level)
        {
            var record = inner.Begin(level);
            record.Assists = Core.Assists.Read(tracker.Engine.Prefs).Names();
            return tracker._record = record;
        }
    }
}
