namespace Odonata.Engine.Audio;

/// <summary>The engine's sound: one mixer per engine; without a device it keeps time silently.</summary>
public sealed class AudioSystem : EngineSystem
{
    public AudioMixer Mixer { get; } = new();

    protected internal override void PrepareDraw()
    {
        if (!Mixer.DeviceAttached) Mixer.Advance(Engine.Clock.UnscaledDeltaTime);
    }

    protected internal override void SceneUnloaded() => Mixer.StopAll();

    protected internal override void Shutdown() => Mixer.StopAll();
}

/// <summary>The master volume that scales every sound of the running engine.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Engine.Current.GetSystem<AudioSystem>().Mixer.MasterVolume;
        set => Engine.Current.GetSystem<AudioSystem>().Mixer.MasterVolume = value;
    }
}
