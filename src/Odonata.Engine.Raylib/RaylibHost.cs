namespace Odonata.Engine.Raylib;

/// <summary>Runs an engine in a window: the entry point the game's command line uses.</summary>
public static class RaylibHost
{
    /// <summary>An engine drawing into a new window, with its data (logs, screenshots) in <paramref name="dataFolder"/>.</summary>
    public static Engine CreateEngine(string dataFolder, ulong? seed = null, int width = 540, int height = 960)
    {
        Directory.CreateDirectory(dataFolder);
        return new Engine(new EngineOptions { Backend = new RaylibBackend(dataFolder, width, height), DataDirectory = dataFolder, Seed = seed });
    }

    /// <summary>
    /// Starts <paramref name="scene"/> and runs frames until the window closes or the game quits;
    /// with <paramref name="frames"/> above zero, stops after that many, writing the last one to
    /// <paramref name="screenshotPath"/> when given. Returns the number of frames run.
    /// </summary>
    public static long Run(Engine engine, string scene, int frames = 0, string? screenshotPath = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Backend is not RaylibBackend backend)
            throw new ArgumentException("the engine was not made with a RaylibBackend", nameof(engine));
        engine.Scenes.Start(scene);
        long run = 0;
        while (!engine.QuitRequested && (frames <= 0 || run < frames))
        {
            if (screenshotPath is not null && frames > 0 && run == frames - 1) backend.RequestScreenshot(screenshotPath);
            engine.RunFrame();
            run++;
        }
        engine.Shutdown();
        return run;
    }
}
