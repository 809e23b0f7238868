namespace GateRally.Engine;

/// <summary>
/// State that lives as long as one runtime and is seen by nothing else: one object per type, made on first
/// use. The per-game services (settings, steering and camera choices, the asset cache) keep their values here,
/// reached through the runtime they belong to, so two runtimes in one process never share them.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> items = new();

    // A background scene preparation may ask from its worker thread while the frame runs.
    private readonly Lock gate = new();

    /// <summary>This runtime's object of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() => Get(static () => new T());

    /// <summary>This runtime's object of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        lock (gate)
        {
            if (items.TryGetValue(typeof(T), out var hit))
                return (T)hit;
            var made = create();
            items[typeof(T)] = made;
            return made;
        }
    }
}
