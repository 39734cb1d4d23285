/*
 * Runs registered callbacks in the order they were added, in one class without a value and one
 * that hands each callback the same value.
 */
namespace MergeDefense.Engine.UI;

/// <summary>A list of listeners (button clicks, toggle and slider changes). A listener that throws is logged by the caller's loop.</summary>
public class UIEvent
{
    private readonly List<Action> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Core.Log? log = null)
    {
        // The copy lets a listener add or remove listeners during the call without breaking the
        // loop; such changes count from the next Invoke.
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) when (log != null) { log.Exception(ex, "click listener"); }
        }
    }
}

public class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Core.Log? log = null)
    {
        foreach (var a in _listeners.ToArray())
        {
            // With no log the filter is false, so the exception leaves Invoke and the remaining
            // listeners are not called.
            try { a(value); }
            catch (Exception ex) when (log != null) { log.Exception(ex, "value listener"); }
        }
    }
}
