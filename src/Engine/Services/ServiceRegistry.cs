using System.Diagnostics.CodeAnalysis;

namespace Branchline.Engine;

/// <summary>
/// One runtime's services, one entry per type: what the parts of a game share without a
/// process-wide static, so that two runtimes can live side by side in one process.
/// Scene entries go when their scene unloads; session entries stay until the runtime ends.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, (object Service, ServiceLifetime Lifetime)> _entries = [];
    private readonly List<IFrameService> _ticked = [];

    /// <summary>Puts <paramref name="service"/> in place of any earlier entry of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T service, ServiceLifetime lifetime = ServiceLifetime.Scene)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Drop(typeof(T));
        _entries[typeof(T)] = (service, lifetime);
        if (service is IFrameService ticked)
            _ticked.Add(ticked);
    }

    /// <summary>The entry of type <typeparamref name="T"/>; throws when there is none.</summary>
    public T Get<T>()
        where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"this runtime has no {typeof(T).Name} service");

    public bool TryGet<T>([NotNullWhen(true)] out T? service)
        where T : class
    {
        if (_entries.TryGetValue(typeof(T), out var entry))
        {
            service = (T)entry.Service;
            return true;
        }
        service = null;
        return false;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, put in place by <paramref name="make"/> when there is none.</summary>
    public T GetOrAdd<T>(Func<T> make, ServiceLifetime lifetime = ServiceLifetime.Scene)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        if (TryGet<T>(out var service))
            return service;
        service = make();
        Set(service, lifetime);
        return service;
    }

    /// <summary>Takes the entry of type <typeparamref name="T"/> away; false when there was none.</summary>
    public bool Remove<T>()
        where T : class => Drop(typeof(T));

    /// <summary>Empties the scene entries; the runtime calls it when a scene unloads.</summary>
    internal void ClearScene()
    {
        List<Type>? gone = null;
        foreach (var (type, entry) in _entries)
        {
            if (entry.Lifetime == ServiceLifetime.Scene)
                (gone ??= []).Add(type);
        }
        if (gone is null)
            return;
        foreach (var type in gone)
            Drop(type);
    }

    /// <summary>Ticks every entry that asks for it, in the order they were set.</summary>
    internal void Tick(Runtime runtime)
    {
        // By index: a tick may set or remove entries.
        for (var i = 0; i < _ticked.Count; i++)
            _ticked[i].Tick(runtime);
    }

    internal void Clear()
    {
        _entries.Clear();
        _ticked.Clear();
    }

    private bool Drop(Type type)
    {
        if (!_entries.Remove(type, out var entry))
            return false;
        if (entry.Service is IFrameService ticked)
            _ticked.Remove(ticked);
        return true;
    }
}
