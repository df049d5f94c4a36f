using System.Globalization;
using System.Text;
using Odonata.Game.Platform;

namespace Odonata.CloudProbe;

/// <summary>
/// Usage: Odonata.CloudProbe &lt;folder&gt;. Commits the saved game "Game" over and over, the n-th
/// time with a record of 26 copies of n and n minutes of played time, printing "committed n" after
/// each, so the test can kill it at any moment of a write.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Odonata.CloudProbe <folder>");
            return 2;
        }
        var folder = new CloudFolder(args[0]);
        for (var n = 1; ; n++)
        {
            var game = folder.Open("Game", out var copies);
            var record = Encoding.UTF8.GetBytes(string.Join('/', Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture), 26)));
            folder.Commit("Game", game.PlayedTime + TimeSpan.FromMinutes(1), "probe " + n, record, DateTime.UtcNow, copies);
            Console.Out.WriteLine("committed " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
