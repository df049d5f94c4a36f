/*
 * Limits the native arenas, registers the Raylib window for Cli to create on demand, then runs the
 * command line and returns its exit code.
 */
using Odonata.Commands;
using Odonata.Engine.Raylib;
using Odonata.Hosting;

namespace Odonata;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.MemoryCompaction.LimitNativeArenas();
        WindowBackendFactory.Create = static options =>
            new RaylibBackend(options.DataDirectory, fullscreen: options.Fullscreen, sound: !options.Mute, open: !options.OpenLater);
        return Cli.Run(args, Console.Out, Console.Error);
    }
}
