using Odonata.Engine.Backend;

namespace Odonata.Engine.Tests.Core;

public class ButtonMergeTests
{
    // One line per change a witness tells: "E" the event stream, "e" the same with the press not on
    // our window (or without focus), "S" the polled state; then D or U and the time in seconds.
    // The expected string is what reaches the game, in order.
    [Theory]
    // A tap whose press and release fall between two polls: the state never shows it.
    [InlineData("E D 0; E U 0", "DU")]
    // A held press told by both, either first: delivered once.
    [InlineData("E D 0; S D 0.016; E U 0.5; S U 0.516", "DU")]
    [InlineData("S D 0; E D 0.01; S U 0.4; E U 0.41", "DU")]
    // The state saw the press and the events the release first.
    [InlineData("E D 0; S D 0.01; S U 0.2; E U 0.21", "DU")]
    // Without focus the events do not deliver the press; the state does, and the release is not doubled.
    [InlineData("e D 0; S D 0.01; E U 0.2; S U 0.21", "DU")]
    [InlineData("S D 0; e D 0.01; E U 0.05; S U 0.06; E D 0.1; E U 0.1", "DUDU")]
    // A tap the state missed, then a held press soon after that both see: two clicks.
    [InlineData("E D 0; E U 0; S D 0.1; E D 0.11; S U 0.25; E U 0.26", "DUDU")]
    // Five quick taps in a row.
    [InlineData("E D 0; E U 0; E D 0.05; E U 0.05; E D 0.1; E U 0.1; E D 0.15; E U 0.15; E D 0.2; E U 0.2", "DUDUDUDUDU")]
    // The state's word for a click the events never told does not swallow a later tap.
    [InlineData("S D 0; S U 0.2; E D 1; E U 1", "DUDU")]
    // A release that comes with nothing held is no change.
    [InlineData("E U 0; S U 0.01", "")]
    public void Each_change_reaches_the_game_once_in_order(string told, string delivered)
    {
        var merge = new ButtonMerge();
        var got = "";
        foreach (var line in told.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split(' ');
            var down = p[1] == "D";
            var at = double.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture);
            var deliver = p[0] == "S" ? merge.FromState(down, at) : merge.FromEvents(down, at, ours: p[0] == "E");
            if (deliver) got += p[1];
        }
        Assert.Equal(delivered, got);
        Assert.Equal(delivered.EndsWith('D'), merge.Held);
    }
}
