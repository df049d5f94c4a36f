using Odonata.Engine;

namespace Odonata.Testing;

/// <summary>
/// The log lines that mention <paramref name="marker"/> while it is open. The log is process-wide and
/// tests run in parallel: the marker keeps other tests' lines out, the lock keeps their threads safe.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly string _marker;
    private readonly List<string> _lines = [];

    public LogCapture(string marker)
    {
        _marker = marker;
        Log.LineWritten += OnLine;
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines) return [.. _lines];
        }
    }

    public int Count
    {
        get
        {
            lock (_lines) return _lines.Count;
        }
    }

    public int CountMentioning(string text)
    {
        lock (_lines) return _lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(string line)
    {
        if (!line.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add(line);
    }
}
