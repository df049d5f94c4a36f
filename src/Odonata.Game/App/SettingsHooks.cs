namespace Odonata.Game.App;

/// <summary>Keeps the volume slider's value in the store ("Volume"); the scene loader calls it on the way out.</summary>
public interface IVolumeSaver
{
    void SaveVolume();
}

/// <summary>The language menu the start scene opens on the first start.</summary>
public interface ILanguageMenu
{
    void ShowLangMenu();

    /// <summary>Closes the menu and switches the scene's texts to the chosen language.</summary>
    void HideLangMenu();
}
