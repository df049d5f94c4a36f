using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Game.App;
using Odonata.Game.Content.Audio;
using AppRadio = Odonata.Game.App.Radio;

namespace Odonata.Game.Content.Scenes;

/// <summary>The pieces every scene with sound places: the master volume and music on the camera, and the radio.</summary>
public static class SceneSound
{
    private static AudioClip? Clip(Engine.Engine engine, string name) => engine.Templates.LoadAsset<AudioClip>(GameContent.SoundsFolder + name);

    /// <summary>The radio chatter on an object of its own named "Radio".</summary>
    public static AppRadio Radio(Engine.Engine engine)
    {
        var obj = new GameObject(engine, "Radio");
        obj.AddComponent<AudioSource>();
        var radio = obj.AddComponent<AppRadio>();
        radio._Radio1 = Clip(engine, Sfx.RadioChatterA);
        radio._Radio2 = Clip(engine, Sfx.RadioChatterB);
        return radio;
    }

    /// <summary>
    /// The scene's volume control on <paramref name="camera"/> with a music player that loops
    /// <paramref name="theme"/> (a menu, say); null leaves the player for a <see cref="LevelMelody"/>.
    /// </summary>
    public static AudioVolume Volume(GameObject camera, string? theme, AppRadio? radio)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var engine = camera.Engine;
        var player = camera.GetComponent<AudioSource>() ?? camera.AddComponent<AudioSource>();
        if (theme is not null)
        {
            player.Clip = Clip(engine, theme);
            player.PlayOnAwake = true;
        }
        var audio = camera.AddComponent<AudioVolume>();
        audio._Melody = player;
        audio._Radio = radio;
        audio._BossClip = Clip(engine, Music.Boss);
        audio._ComplictClip = Clip(engine, Music.MissionComplete);
        return audio;
    }

    /// <summary>
    /// The master volume alone, for a scene whose sounds are played by its own parts: every scene
    /// comes in from silence (the last one went out to it) and rises to the stored volume.
    /// </summary>
    public static AudioVolume Ramp(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return camera.AddComponent<AudioVolume>();
    }

    /// <summary>The world's music of "Level" on the camera's player.</summary>
    public static LevelMelody Melody(GameObject camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var engine = camera.Engine;
        if (camera.GetComponent<AudioSource>() is null) camera.AddComponent<AudioSource>();
        var melody = camera.AddComponent<LevelMelody>();
        melody._Mission1 = Clip(engine, Music.Swamp);
        melody._Mission2 = Clip(engine, Music.Rocks);
        melody._Mission3 = Clip(engine, Music.Sands);
        melody._Mission4 = Clip(engine, Music.Meadows);
        melody._Mission5 = Clip(engine, Music.River);
        return melody;
    }
}
