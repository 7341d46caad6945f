namespace Platform;

/// <summary>
/// The instance a static facade forwards to: the process's own, unless a scope opened in the calling flow puts
/// another in its place. A scope is async-local: it follows the flow into the calls, awaits and tasks started inside
/// it and nowhere else, so tests that each open one run side by side, each with an instance of its own.
/// </summary>
/// <remarks>
/// The host sets <see cref="Process"/> (or leaves the one made on first use); a test opens a scope with
/// <see cref="Use"/> around the engine it builds. Threads that were not started from inside a scope, such as a signal
/// handler's, see the process's instance.
/// </remarks>
public sealed class AmbientInstance<T> where T : class
{
    private readonly AsyncLocal<T?> _scoped = new();
    private readonly Func<T> _create;
    private T? _process;

    public AmbientInstance(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
    }

    /// <summary>The instance of the innermost open scope of this flow, otherwise the process's.</summary>
    public T Current => _scoped.Value ?? Process;

    /// <summary>The instance outside every scope; made on first use unless the host sets one before.</summary>
    public T Process
    {
        get => Volatile.Read(ref _process) ?? LazyInitializer.EnsureInitialized(ref _process, _create);
        set => Volatile.Write(ref _process, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// Makes <paramref name="instance"/> current in this flow until the scope is disposed, which brings back the one
    /// that was current before. Open it where the work starts and dispose it there, as with a <c>using</c>.
    /// </summary>
    public Scope Use(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var previous = _scoped.Value;
        _scoped.Value = instance;
        return new Scope(this, instance, previous);
    }

    /// <summary>An open <see cref="Use"/>; disposing it twice, or after an inner scope was left open, changes nothing.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly AmbientInstance<T>? _owner;
        private readonly T? _instance;
        private readonly T? _previous;

        internal Scope(AmbientInstance<T> owner, T instance, T? previous)
        {
            _owner = owner;
            _instance = instance;
            _previous = previous;
        }

        /// <summary>The instance this scope made current.</summary>
        public T? Instance => _instance;

        public void Dispose()
        {
            if (_owner is not null && ReferenceEquals(_owner._scoped.Value, _instance)) _owner._scoped.Value = _previous;
        }
    }
}
