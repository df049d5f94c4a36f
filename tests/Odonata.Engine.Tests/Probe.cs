/*
 * Lets tests check the order and number of lifecycle calls: callbacks pass through Note into
 * Journal, where Label tells apart probes that share one list.
 */
using Odonata.Engine;

namespace Odonata.Engine.Tests;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string>? Journal;
    public string Label = "p";
    public int Updates;
    public int FixedUpdates;
    public int LateUpdates;

    public int Pings;

    public void Ping() => Pings++;

    /// <summary>
    /// Without a journal nothing is written, but the counters still run.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        // The counter rises on each call, but only the first is noted, so the journal's length
        // does not depend on the frame count.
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
