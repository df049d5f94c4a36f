using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Odonata.Commands;

/// <summary>
/// --memory-mark FILE: a given number of seconds after the first frame, the file appears holding
/// what the process holds (resident, the managed heap and the rest) as one JSON object. The memory
/// benchmark waits for it.
/// </summary>
internal sealed class MemoryMark(string? path, double after)
{
    private string? _path = path;
    private long _firstFrame = -1;

    public const double DefaultAfter = 10;

    /// <summary>
    /// Call after every frame with the scene on show; writes once, <c>after</c> seconds past the
    /// first. <paramref name="textureBytes"/> tells what the window's textures take on the GPU.
    /// </summary>
    public void AfterFrame(string? scene, Func<long>? textureBytes = null)
    {
        if (_path is null) return;
        var now = Stopwatch.GetTimestamp();
        if (_firstFrame < 0) _firstFrame = now;
        var seconds = Stopwatch.GetElapsedTime(_firstFrame, now).TotalSeconds;
        if (seconds < after) return;
        var part = _path + ".part";
        File.WriteAllText(part, Json(scene, seconds, textureBytes?.Invoke()));
        File.Move(part, _path, overwrite: true);
        _path = null;
    }

    internal static string Json(string? scene, double seconds, long? textureBytes = null)
    {
        var gc = GC.GetGCMemoryInfo();
        var status = ProcStatus();
        var sb = new StringBuilder("{");
        void Field(string name, double value) => sb.Append(CultureInfo.InvariantCulture, $"\"{name}\":{Math.Round(value, 1)},");
        sb.Append(CultureInfo.InvariantCulture, $"\"scene\":\"{scene}\",");
        Field("seconds", seconds);
        Field("rssMiB", status.GetValueOrDefault("VmRSS", Environment.WorkingSet / 1024.0) / 1024);
        Field("peakRssMiB", status.GetValueOrDefault("VmHWM", double.NaN) / 1024);
        Field("anonMiB", status.GetValueOrDefault("RssAnon", double.NaN) / 1024);
        Field("fileMiB", status.GetValueOrDefault("RssFile", double.NaN) / 1024);
        Field("gcHeapMiB", gc.HeapSizeBytes / 1048576.0);
        Field("gcCommittedMiB", gc.TotalCommittedBytes / 1048576.0);
        if (textureBytes is { } t) Field("textureMiB", t / 1048576.0);
        sb.Length--;
        return sb.Append('}').ToString();
    }

    /// <summary>The kB figures of /proc/self/status (empty where there is no such file).</summary>
    private static Dictionary<string, double> ProcStatus()
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        const string file = "/proc/self/status";
        if (!File.Exists(file)) return values;
        foreach (var line in File.ReadLines(file))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
            if (double.TryParse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var kb))
                values[line[..colon]] = kb;
        }
        return values;
    }
}
