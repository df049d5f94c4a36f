using Odonata.Engine.Backend;
using Odonata.Engine.Storage;
using Odonata.Game.Core;

namespace Odonata.Game.App;

/// <summary>What a key or a pad button does in a mission.</summary>
public enum ControlAction
{
    Up,
    Down,
    Left,
    Right,
    Fire,
    NextWeapon,
    PreviousWeapon,
    LastWeapon,
    Pause,
}

/// <summary>One action: its remappable key, the keys that always do it too, its pad buttons (fixed) and the words naming it.</summary>
public sealed record Binding(ControlAction Action, Key Default, Key[] Fixed, string Pad, string TextKey)
{
    /// <summary>The store key holding the player's choice (a key name); absent means <see cref="Default"/>.</summary>
    public string StoreKey => StoreKeys.Binding(Action.ToString());
}

/// <summary>
/// The mission's keys. Each action has one key the player may change on the controls page, kept in
/// the store under "Bind" + the action's name (the key's name as text), and fixed keys that always
/// work beside it (arrows, Space, Esc), so a player who remaps badly can still fly and pause.
/// Taking a key another action has swaps the two, so no key ever does two things.
/// </summary>
public static class Bindings
{
    public const string StorePrefix = StoreKeys.BindingPrefix;

    public static readonly IReadOnlyList<Binding> All =
    [
        new(ControlAction.Up, Key.W, [Key.Up], "CtlStick", "CtlUp"),
        new(ControlAction.Down, Key.S, [Key.Down], "CtlStick", "CtlDown"),
        new(ControlAction.Left, Key.A, [Key.Left], "CtlStick", "CtlLeft"),
        new(ControlAction.Right, Key.D, [Key.Right], "CtlStick", "CtlRight"),
        new(ControlAction.Fire, Key.J, [Key.Space], "A / RT", "CtlFire"),
        new(ControlAction.NextWeapon, Key.E, [], "RB", "CtlNext"),
        new(ControlAction.PreviousWeapon, Key.Q, [], "LB", "CtlPrevious"),
        new(ControlAction.LastWeapon, Key.Tab, [], "Y", "CtlLast"),
        new(ControlAction.Pause, Key.P, [Key.Escape], "Start", "CtlPause"),
    ];

    /// <summary>Keys that keep their own meaning everywhere and cannot be given to an action.</summary>
    public static bool Reserved(Key key) => key is Key.None or Key.Escape or Key.Enter or Key.F11 or Key.F12
        or Key.Up or Key.Down or Key.Left or Key.Right or Key.Space;

    /// <summary>Bumped on every change, so readers that keep the keys know to read them again.</summary>
    public static int Version { get; private set; }

    public static Binding Of(ControlAction action) => All[(int)action];

    /// <summary>The key the player chose for <paramref name="action"/>, or its default when none (or a key name we do not know) is stored.</summary>
    public static Key KeyOf(IPreferenceStore prefs, ControlAction action)
    {
        var b = Of(action);
        var name = prefs.GetString(b.StoreKey, "");
        return name.Length > 0 && InputScript.TryParseKey(name, out var key) && !Reserved(key) ? key : b.Default;
    }

    /// <summary>Gives <paramref name="key"/> to <paramref name="action"/>; the action that had it takes this action's old key.</summary>
    public static bool Set(IPreferenceStore prefs, ControlAction action, Key key)
    {
        if (Reserved(key)) return false;
        var old = KeyOf(prefs, action);
        if (old == key) return true;
        foreach (var other in All)
        {
            if (other.Action == action || KeyOf(prefs, other.Action) != key) continue;
            prefs.SetString(other.StoreKey, old.ToString());
        }
        prefs.SetString(Of(action).StoreKey, key.ToString());
        Version++;
        return true;
    }

    /// <summary>Every action back to its own key: the stored choices are removed.</summary>
    public static void Reset(IPreferenceStore prefs)
    {
        foreach (var b in All)
            if (prefs.HasKey(b.StoreKey)) prefs.DeleteKey(b.StoreKey);
        Version++;
    }

    /// <summary>How a key is written on screen: arrows as arrows, letters as themselves.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "⌫",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString(),
    };
}

/// <summary>
/// The keys of the store's actions as held now, read again only when the bindings change: a
/// mission asks every frame.
/// </summary>
public sealed class BoundKeys
{
    private readonly Key[] _keys = new Key[Bindings.All.Count];
    private int _version = -1;
    private IPreferenceStore? _prefs;

    public Key this[ControlAction action] => _keys[(int)action];

    public void Refresh(IPreferenceStore prefs)
    {
        if (_version == Bindings.Version && ReferenceEquals(prefs, _prefs)) return;
        _version = Bindings.Version;
        _prefs = prefs;
        foreach (var b in Bindings.All) _keys[(int)b.Action] = Bindings.KeyOf(prefs, b.Action);
    }

    public bool Held(InputState input, ControlAction action)
    {
        if (input.GetKey(_keys[(int)action])) return true;
        foreach (var k in Bindings.Of(action).Fixed)
            if (input.GetKey(k)) return true;
        return false;
    }

    public bool Pressed(InputState input, ControlAction action)
    {
        if (input.GetKeyDown(_keys[(int)action])) return true;
        foreach (var k in Bindings.Of(action).Fixed)
            if (input.GetKeyDown(k)) return true;
        return false;
    }

    public bool Released(InputState input, ControlAction action)
    {
        if (input.GetKeyUp(_keys[(int)action])) return true;
        foreach (var k in Bindings.Of(action).Fixed)
            if (input.GetKeyUp(k)) return true;
        return false;
    }
}
