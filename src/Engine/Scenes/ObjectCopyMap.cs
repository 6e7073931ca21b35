namespace QuizGame.Engine.Scenes;

/// <summary>Original → copy for every object and component of one template copy.</summary>
public sealed class ObjectCopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it was inside the copied tree; otherwise the original itself.</summary>
    public T Map<T>(T original) where T : class =>
        original is not null && _map.TryGetValue(original, out var c) && c is T t ? t : original!;
}
