using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using GameEngine = Odonata.Engine.Engine;

namespace Odonata.Testing;

/// <summary>
/// A headless engine for one test. Disposing it fails the test when the engine caught an exception
/// from a behaviour, unless the test said beforehand how many it expects: a behaviour that throws
/// every frame must never go unnoticed because a test forgot to ask.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private int _expected;
    private bool _disposed;

    public TestEngine(double frameSeconds = 1.0 / 60.0, ulong seed = 1, IPreferenceStore? prefs = null)
        : this(new EngineOptions { Backend = new HeadlessBackend(frameSeconds), Seed = seed, Prefs = prefs })
    {
    }

    public TestEngine(EngineOptions options) => Engine = new GameEngine(options);

    public GameEngine Engine { get; }

    /// <summary>The headless backend, for pushing input; fails for an engine on another backend.</summary>
    public HeadlessBackend Backend => Engine.Backend as HeadlessBackend
        ?? throw new InvalidOperationException($"this engine runs on {Engine.Backend.GetType().Name}, not the headless backend");

    public static implicit operator GameEngine(TestEngine t) => t.Engine;

    public void RunFor(double seconds) => Engine.RunFor(seconds);
    public void RunFrames(int n) => Engine.RunFrames(n);

    /// <summary>
    /// Declares that the test makes behaviours throw on purpose, exactly <paramref name="count"/> times
    /// in all; disposal then fails on any other count.
    /// </summary>
    public void ExpectExceptions(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _expected = count;
    }

    /// <summary>Fails now, rather than at disposal, when the count is not what the test expects.</summary>
    public void AssertNoExceptions() => Check(Engine);

    private void Check(GameEngine engine)
    {
        if (engine.ExceptionCount == _expected) return;
        throw new CaughtExceptionsFault(_expected, engine.ExceptionCount, engine.ExceptionMessages);
    }

    /// <summary>Shuts the engine down (its quit and destroy calls count too), then checks the count.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        Check(Engine);
    }
}

/// <summary>The engine caught exceptions a test did not expect.</summary>
public sealed class CaughtExceptionsFault(int expected, int caught, IReadOnlyList<string> messages)
    : Exception($"the engine caught {caught} exception(s) from behaviours, the test expected {expected}"
        + (messages.Count > 0 ? ":\n" + string.Join("\n", messages) : ""));
