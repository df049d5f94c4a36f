using System.Diagnostics;
using System.Globalization;
using System.Text;
using Odonata.Engine;

namespace Odonata.Commands;

/// <summary>
/// Where a start's time goes: seconds since the process started at each step of `play`, written
/// to the log in one line once the first frame is up.
/// </summary>
internal sealed class StartupTrace
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime;
    private readonly List<(string Step, double Seconds)> _steps = new();
    private bool _done;

    public void Mark(string step)
    {
        lock (_steps)
            if (!_done) _steps.Add((step, (DateTime.Now - _processStart).TotalSeconds));
    }

    /// <summary>The last mark; logs the line once.</summary>
    public void FirstFrame()
    {
        if (_done) return;
        Mark("first frame");
        lock (_steps) _done = true;
        var line = new StringBuilder("start:");
        var previous = 0.0;
        foreach (var (step, seconds) in _steps)
        {
            line.Append(CultureInfo.InvariantCulture, $" {step} {seconds:0.000} s (+{(seconds - previous) * 1000:0} ms),");
            previous = seconds;
        }
        line.Length--;
        Log.Info(line.ToString());
    }
}
