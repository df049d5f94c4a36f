using System.Globalization;
using Odonata.Engine.Storage;

namespace Odonata.StoreProbe;

/// <summary>
/// Usage: Odonata.StoreProbe lock &lt;data folder&gt;: takes the folder's instance lock, prints "locked" and waits.
/// Odonata.StoreProbe &lt;data folder&gt; &lt;int&gt; &lt;float bits, hex&gt; &lt;text&gt;.
/// Stores them as "probe.int", "probe.float" and "probe.text", prints "written" and then never returns,
/// so the test can kill it at a moment when nothing has been closed or flushed by us.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["lock", var folder])
        {
            var held = InstanceLock.TryTake(folder);
            Console.Out.WriteLine(held is { IsHeld: true } ? "locked" : "not locked");
            Console.Out.Flush();
            Thread.Sleep(Timeout.Infinite);
            GC.KeepAlive(held);
            return 0;
        }

        if (args.Length != 4)
        {
            Console.Error.WriteLine("usage: Odonata.StoreProbe <data folder> <int> <float bits, hex> <text>");
            return 2;
        }

        // Deliberately never disposed: the point is what survives without a clean close.
        var store = PreferenceStore.Open(args[0]);
        if (!store.IsPersistent)
        {
            Console.Error.WriteLine("store fell back to memory");
            return 1;
        }

        store.SetInt("probe.int", int.Parse(args[1], CultureInfo.InvariantCulture));
        store.SetFloat("probe.float", BitConverter.Int32BitsToSingle(int.Parse(args[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
        store.SetString("probe.text", args[3]);

        Console.Out.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
