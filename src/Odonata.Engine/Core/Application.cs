namespace Odonata.Engine;

/// <summary>Application-wide calls: quitting, and what kind of run this is.</summary>
public static class Application
{
    /// <summary>Asks the running engine to stop after this frame; components hear OnApplicationQuit.</summary>
    public static void Quit() => Engine.Current.RequestQuit();

    public static bool IsHeadless => Engine.Current.Backend.IsHeadless;

    public static string? DataPath => Engine.Current.DataDirectory;
}
