namespace Quindle.Platform;

/// <summary>
/// Services plugged in by the app (SDK stand-ins, HTTP), looked up by their type. A service a component cannot
/// work without is fetched with <see cref="Require{T}"/>, which fails naming it; one a host may run without (a
/// test host, a demo mode) is fetched with <see cref="Optional{T}"/>, so the caller says what missing means.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service)
        where T : class => _services[typeof(T)] = service;

    /// <summary>The service, or null when this host was set up without one.</summary>
    public T? Optional<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>()
        where T : class => Optional<T>() ?? throw Missing(typeof(T), null);

    /// <summary>Fails, naming the service and <paramref name="neededBy"/>, unless a service of <paramref name="type"/> is set up.</summary>
    public void Require(Type type, string neededBy)
    {
        if (!_services.ContainsKey(type))
        {
            throw Missing(type, neededBy);
        }
    }

    private static InvalidOperationException Missing(Type type, string? neededBy) =>
        new(neededBy is null ? $"No {type.Name} service is set up." : $"No {type.Name} service is set up; {neededBy} needs it.");
}
