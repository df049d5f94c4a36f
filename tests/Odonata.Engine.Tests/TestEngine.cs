/*
 * Gives tests an engine on a headless backend with a fixed frame length and seed, and a component
 * that records its own lifecycle calls. A test creates a TestEngine, advances it with RunFor or
 * RunFrames and then calls AssertNoExceptions, which is where the engine's exception count is
 * checked. Probes given the same journal list write into it in the order they are called, so a
 * test can compare order across objects.
 */
using Odonata.Engine;
using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests;

/// <summary>A headless engine for one test: fixed seed, 60 frames a second, fails the test on caught exceptions.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(double frameSeconds = 1.0 / 60.0, ulong seed = 1)
    {
        Backend = new HeadlessBackend(frameSeconds);
        Engine = new Engine(new EngineOptions { Backend = Backend, Seed = seed });
    }

    public Engine Engine { get; }
    public HeadlessBackend Backend { get; }

    public static implicit operator Engine(TestEngine t) => t.Engine;

    public void RunFor(double seconds) => Engine.RunFor(seconds);
    public void RunFrames(int n) => Engine.RunFrames(n);

    public void AssertNoExceptions() =>
        Assert.True(Engine.ExceptionCount == 0, string.Join("\n", Engine.ExceptionMessages));

    public void Dispose()
    {
        Engine.Dispose();
    }
}

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// While this is null, calls are still counted but nothing is noted.
    /// </summary>
    public List<string>? Journal;
    public string Label = "p";
    public int Updates;
    public int FixedUpdates;
    public int LateUpdates;

    public int Pings;

    public void Ping() => Pings++;

    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        // The old count is compared, so only the first call is noted and the journal stays short
        // however many frames run.
        if (Updates++ == 0) Note("Update");
    }
    protected override void FixedUpdate()
    {
        if (FixedUpdates++ == 0) Note("FixedUpdate");
    }
    protected override void LateUpdate()
    {
        if (LateUpdates++ == 0) Note("LateUpdate");
    }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
