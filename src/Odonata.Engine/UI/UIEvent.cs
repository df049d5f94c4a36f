/*
 * Keeps a control's listeners in an array that is replaced rather than edited: adding or removing
 * builds a new array and swaps the field, while Invoke walks the array it picked up at the start.
 * Listeners run in the order they were added, and an exception from one goes to the engine's
 * report with the owner and event name. The generic class works the same way and passes a value.
 */
namespace Odonata.Engine.UI;

/// <summary>
/// Listeners of a control's event. A listener that throws is reported for its control and the rest
/// still run. Listeners added or removed while the event runs take effect from the next time.
/// </summary>
public sealed class UIEvent
{
    private readonly Component _owner;
    private readonly string _name;
    private Action[] _listeners = [];

    public UIEvent(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // A listener added twice is stored twice, so it runs twice.
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        // Delegates match by target and method, and only the first match goes; an unknown listener
        // is ignored.
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        // The local keeps this run on the old array when a listener adds, removes or clears.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                // The owner's GameObject is read only on this path.
                _owner.GameObject.Engine.ReportException(_owner, _name, e);
            }
        }
    }
}

/// <summary>A control's event that carries its new value.</summary>
public sealed class UIEvent<T>
{
    private readonly Component _owner;
    private readonly string _name;
    private Action<T>[] _listeners = [];

    public UIEvent(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var list = _listeners.ToList();
        list.RemoveAt(i);
        _listeners = list.ToArray();
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        // Same snapshot as in the plain event: all listeners of this run get the same value.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                _owner.GameObject.Engine.ReportException(_owner, _name, e);
            }
        }
    }
}
