/*
 * Checks that a TestEngine turns exceptions caught from behaviours into a failure when it is
 * disposed. Each test adds a behaviour that throws from Update or OnDestroy, then calls Dispose
 * inside Record.Exception to examine the fault. The engines are held without using, because the
 * throw from Dispose is the result under test.
 */
namespace Odonata.Engine.Tests.Core;

/// <summary>The test engine itself: a behaviour that throws must fail the test that ran it.</summary>
public class StrictEngineTests
{
    private sealed class ThrowsEachFrame : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("thrown on purpose");
    }

    private sealed class ThrowsOnQuit : Behaviour
    {
        protected override void OnDestroy() => throw new InvalidOperationException("thrown while shutting down");
    }

    [Theory]
    [InlineData(3, null, true)]  // thrown, not declared
    [InlineData(3, 3, false)]    // declared exactly
    [InlineData(3, 2, true)]     // more than declared
    [InlineData(0, 1, true)]     // declared, never thrown
    [InlineData(0, null, false)]
    public void Disposal_fails_unless_the_caught_exceptions_are_exactly_the_declared_ones(int frames, int? declared, bool fails)
    {
        var t = new TestEngine();
        // A null leaves the count undeclared, which behaves as expecting none.
        if (declared is { } n) t.ExpectExceptions(n);
        new GameObject(t.Engine, "bad").AddComponent<ThrowsEachFrame>();
        // The behaviour throws once per frame, so the frame count is also the exception count: 3
        // frames with 2 declared must report 3 caught.
        t.RunFrames(frames);
        var fault = Record.Exception(t.Dispose);
        if (!fails)
        {
            Assert.Null(fault);
            return;
        }
        var caught = Assert.IsType<CaughtExceptionsFault>(fault);
        Assert.Contains($"caught {frames} exception(s)", caught.Message);
        if (frames > 0) Assert.Contains("thrown on purpose", caught.Message);
        Assert.Null(Record.Exception(t.Dispose)); // once is enough
    }

    [Fact]
    public void An_exception_thrown_while_the_engine_shuts_down_counts_too()
    {
        var t = new TestEngine();
        new GameObject(t.Engine, "bad").AddComponent<ThrowsOnQuit>();
        t.RunFrames(1);
        // Nothing has been thrown up to here, so the fault below can come only from OnDestroy
        // running during Dispose.
        t.AssertNoExceptions();
        Assert.IsType<CaughtExceptionsFault>(Record.Exception(t.Dispose));
    }

    [Fact]
    public void A_failed_assertion_is_not_hidden_by_the_fault_disposal_throws_after_it()
    {
        var t = new TestEngine();
        new GameObject(t.Engine, "bad").AddComponent<ThrowsEachFrame>();
        t.RunFrames(1);
        // The assertion is recorded here and never handed to the engine, yet Dispose must still
        // report it as the inner exception.
        var assertion = Record.Exception(() => Assert.Equal(1, 2));
        var fault = Assert.IsType<CaughtExceptionsFault>(Record.Exception(t.Dispose));
        Assert.Same(assertion, fault.InnerException);
        Assert.Contains("the test failed as well", fault.Message);
    }
}
