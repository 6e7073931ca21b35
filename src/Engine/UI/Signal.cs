namespace QuizGame.Engine.UI;

/// <summary>A list of listeners that can be added and removed; a failing listener is logged and the rest still run.</summary>
public sealed class Signal
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener in the order added; exceptions go to <paramref name="log"/>.</summary>
    public void Invoke(Logging.ProgramLog log)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}

/// <summary>A <see cref="Signal"/> whose listeners take one argument.</summary>
public sealed class Signal<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int Count => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Logging.ProgramLog log)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { log.Exception(e); }
        }
    }
}
