using Odonata.Game.Content;

namespace Odonata.Tests.Cli;

/// <summary>A sim run's own mark of the assists it started with, and the slower clock it then runs on.</summary>
[Collection(CliCollection.Name)]
public sealed class SimAssistsTests : IDisposable
{
    private readonly CliHarness _cli = new();

    public SimAssistsTests() => GameContent.AddTo(_cli.Scenes);

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void A_run_with_assists_names_them_at_the_top_and_takes_more_frames_for_the_same_game_time()
    {
        Assert.Equal(0, _cli.Run("sim", "--scene", "Mission", "--level", "1", "--seconds", "3", "--int", "AssistSpeed=70", "--int", "AssistOutline=1",
            "--report", _cli.PathOf("slow.json")).Code);
        var slow = _cli.ReadJson("slow.json");
        Assert.Equal(["speed70", "outline"], slow.GetProperty("assists").EnumerateArray().Select(e => e.GetString()));
        // 3 s of game time at 70 %: 3 / 0.7 s of frames at sixty a second.
        Assert.InRange(slow.GetProperty("frames").GetInt64(), 256, 259);

        Assert.Equal(0, _cli.Run("sim", "--scene", "Mission", "--level", "1", "--seconds", "3", "--report", _cli.PathOf("plain.json")).Code);
        var plain = _cli.ReadJson("plain.json");
        Assert.False(plain.TryGetProperty("assists", out _));
        Assert.Equal(180, plain.GetProperty("frames").GetInt64());
    }
}
