using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.App;
using Odonata.Game.Core;

namespace Odonata.Game.Progression;

/// <summary>
/// The level chooser: one button per level, the opened ones live; a choice is remembered and the
/// confirm control reloads the hub with that level set up as a replay.
/// </summary>
public sealed class LevelToch : Behaviour
{
    public const int LevelCount = 20;

    public Color _DefColor = Color.White;
    public Color _ChooseColor = Color.Yellow;
    public Transform? _Levels;
    public Transform?[] _LevelsTR = new Transform?[LevelCount];
    public int _Open;
    public int _Level;

    protected override void Start()
    {
        _Levels ??= Transform;
        _Open = GameObject.Engine.Prefs.GetInt(StoreKeys.LevelOpen, 0);
        if (_Open == 0) return;
        var n = Math.Min(LevelCount, _Levels.ChildCount);
        for (var i = 0; i < n; i++) _LevelsTR[i] = _Levels.GetChild(i);
        for (var i = 0; i < Math.Min(_Open, n); i++)
        {
            var button = _LevelsTR[i]!;
            if (button.GameObject.GetComponent<Image>() is { } image) image.RaycastTarget = true;
            if (button.GameObject.GetComponent<Selectable>() is { } control) control.Interactable = true;
            if (button.ChildCount > 1) button.GetChild(1).GameObject.SetActive(false);
        }
    }

    /// <summary>Bound to each level button with its number, 1 to 20.</summary>
    public void SetLevel(int level)
    {
        for (var i = 0; i < Math.Min(_Open, LevelCount); i++) Paint(_LevelsTR[i], _DefColor);
        if (level >= 1 && level <= LevelCount) Paint(_LevelsTR[level - 1], _ChooseColor);
        GameObject.Engine.Prefs.SetInt(StoreKeys.ChooseL, level);
        _Level = level;
    }

    /// <summary>Bound to the chooser's confirm control.</summary>
    public void Go()
    {
        if (_Level == 0) return;
        GameObject.Find(ObjectNames.SceneManager)?.GetComponent<SceneSC>()?.ToRoomChoose(_Level);
    }

    private static void Paint(Transform? button, Color colour)
    {
        if (button is null) return;
        if (button.GameObject.GetComponent<Image>() is { } image) image.Color = colour;
        if (button.ChildCount > 0 && button.GetChild(0).GameObject.GetComponent<Text>() is { } number) number.Color = colour;
    }
}
