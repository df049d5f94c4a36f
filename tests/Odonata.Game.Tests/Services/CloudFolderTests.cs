/*
 * Exercises the cloud folder against real files in a temporary directory that each test instance
 * creates and deletes. Copies are built with CloudFolder.Encode and read back through Open, which
 * picks one record and hands out the copies it saw; Commit takes that same list when it writes the
 * next save. The last test lets a separate probe process write into the directory, kills it and
 * checks what Open finds.
 */
using System.Diagnostics;
using System.Text;
using Odonata.Game.Platform;

namespace Odonata.Game.Tests.Services;

public sealed class CloudFolderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees files left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("odonata-cloud-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string file, TimeSpan played, string data) =>
        File.WriteAllBytes(Path.Combine(_dir, file), CloudFolder.Encode(played, "copy " + file, Encoding.UTF8.GetBytes(data), DateTime.UtcNow));

    [Fact]
    public void Copies_side_by_side_resolve_to_the_longest_played_and_a_commit_retires_the_rest()
    {
        Write("Game.odsave", TimeSpan.FromMinutes(10), "short");
        Write("Game (conflicted copy 2026-12-24).odsave", TimeSpan.FromMinutes(30), "long");
        Write("Game.sync-conflict-20261224-101010-ABC.odsave", TimeSpan.FromMinutes(20), "middle");
        // A longer copy that is damaged (its data no longer matches its checksum) never wins.
        var damaged = CloudFolder.Encode(TimeSpan.FromHours(9), "torn", "torn!"u8.ToArray(), DateTime.UtcNow);
        // Flipping one bit keeps the length intact, so only a check of the content can reject this
        // copy; by played time alone its nine hours would beat the thirty minutes.
        damaged[^1] ^= 0x20;
        File.WriteAllBytes(Path.Combine(_dir, "Game (2).odsave"), damaged);
        // Another saved game's file and a foreign file are none of its copies.
        Write("Gamer.odsave", TimeSpan.FromHours(5), "other");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "hello");

        var folder = new CloudFolder(_dir);
        var game = folder.Open("Game", out var copies);

        Assert.Equal("long", Encoding.UTF8.GetString(game.Data));
        Assert.Equal(TimeSpan.FromMinutes(30), game.PlayedTime);
        // The damaged copy is counted along with the three good ones: it cannot win, but it must
        // be in the list for the commit to clear it away.
        Assert.Equal(4, copies.Count);

        // Passing on the list from Open tells the commit which files the new save replaces. The
        // new played time is 30 + 1 = 31 minutes.
        folder.Commit("Game", game.PlayedTime + TimeSpan.FromMinutes(1), "new", "newest"u8.ToArray(), DateTime.UtcNow, copies);
        Assert.Equal(["Game.odsave", "Gamer.odsave", "notes.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var again = folder.Open("Game", out _);
        Assert.Equal("newest", Encoding.UTF8.GetString(again.Data));
        Assert.Equal(TimeSpan.FromMinutes(31), again.PlayedTime);
    }

    [Theory]
    [InlineData("nothing at all")]
    [InlineData("cut short")]
    [InlineData("no blank line")]
    public void A_file_that_is_not_a_whole_copy_reads_as_no_saved_game(string damage)
    {
        var whole = CloudFolder.Encode(TimeSpan.FromMinutes(3), "d", "1/2/3"u8.ToArray(), DateTime.UtcNow);
        // The three cases are an empty file, a copy without its last two bytes, and a copy whose
        // double line break is collapsed into a single one.
        var bytes = damage switch
        {
            "nothing at all" => [],
            "cut short" => whole[..^2],
            _ => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(whole).Replace("\n\n", "\n", StringComparison.Ordinal)),
        };
        File.WriteAllBytes(Path.Combine(_dir, "Game.odsave"), bytes);
        var game = new CloudFolder(_dir).Open("Game", out _);
        // Having no saved game is reported as empty data and zero time, not as an exception or
        // null.
        Assert.Empty(game.Data);
        Assert.Equal(TimeSpan.Zero, game.PlayedTime);
    }

    [Fact]
    public void A_name_that_could_reach_outside_the_folder_is_refused()
    {
        var folder = new CloudFolder(_dir);
        // Besides path separators and the empty name, a space inside the name is refused too,
        // although the file names of conflicted copies may contain spaces.
        foreach (var name in new[] { "../Game", "Game/x", "", "Ga me" })
            Assert.ThrowsAny<ArgumentException>(() => folder.Open(name, out _));
    }

    [Fact]
    public async Task Killed_at_any_moment_of_a_save_the_folder_holds_the_old_record_or_the_new_one()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Odonata.CloudProbe.dll");
        Assert.True(File.Exists(probe), $"the probe should be built next to the tests: {probe}");
        // The fixed seed repeats the same delays on each run, but the exact point of the kill
        // still depends on how the system schedules the probe.
        var random = new Random(25);
        // The rounds share one directory, so each new probe starts from whatever the killed one
        // before it left behind.
        for (var round = 0; round < 50; round++)
        {
            var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(probe);
            start.ArgumentList.Add(_dir);
            using var process = Process.Start(start)!;
            var committed = 0;
            try
            {
                // Let it write for a while, then kill it mid-stream at a random moment.
                var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.True(first is not null && first.StartsWith("committed ", StringComparison.Ordinal), $"probe said {first ?? "nothing"}");
                committed = Committed(first!);
                await Task.Delay(random.Next(0, 40));
            }
            finally
            {
                // Killing in the finally block leaves no probe running when the first read fails
                // or times out. Waiting for the exit makes sure nothing writes to the folder while
                // it is examined.
                process.Kill();
                await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            }
            // Lines the probe printed before it died can still sit in the pipe; the last of them
            // gives the highest number it reported.
            while (await process.StandardOutput.ReadLineAsync() is { } line)
                committed = Committed(line);

            var game = new CloudFolder(_dir).Open("Game", out var copies);
            var values = Encoding.UTF8.GetString(game.Data).Split('/');
            // The probe's record has 26 values that are all the same number, so a file mixed from
            // two saves would show more than one distinct value.
            Assert.Equal(26, values.Length);
            Assert.Single(values.Distinct());
            // The last save it reported, or the one it finished but was killed before reporting.
            Assert.InRange(int.Parse(values[0], System.Globalization.CultureInfo.InvariantCulture), committed, committed + 1);
            Assert.True(copies.Count <= 1, $"round {round}: {copies.Count} copies left");
        }
    }

    private static int Committed(string line) => int.Parse(line["committed ".Length..], System.Globalization.CultureInfo.InvariantCulture);

    private static string DotnetHost()
    {
        // Prefers the host named by the environment, then the current process if that is itself
        // dotnet, and otherwise leaves it to the system to find dotnet on the path.
        var host = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = System.Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
