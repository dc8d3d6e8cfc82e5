using System.Diagnostics.CodeAnalysis;

namespace Quillmere.AOT.Services;

/// <summary>
/// Finds a service by the exact contract type it was registered under; base and derived types are not searched. Main thread only.
/// </summary>
public interface IServiceRegistry
{
    /// <summary>Sets the service of a contract, replacing any earlier one.</summary>
    void Register<TService>(TService service);

    bool TryGet<TService>([NotNullWhen(true)] out TService? service);

    /// <exception cref="InvalidOperationException">Nothing is registered under the contract.</exception>
    TService Get<TService>();

    bool TryGet(Type serviceType, [NotNullWhen(true)] out object? service);
}

/// <summary>Holds references to services without owning them: nothing is ever disposed here.</summary>
public sealed class ServiceRegistry : IServiceRegistry
{
    private readonly Dictionary<Type, object> services;

    public ServiceRegistry() => services = [];

    private ServiceRegistry(ServiceRegistry parent) => services = new(parent.services);

    public void Register<TService>(TService service) =>
        services[typeof(TService)] = service ?? throw new ArgumentNullException(nameof(service));

    public bool TryGet<TService>([NotNullWhen(true)] out TService? service)
    {
        if (TryGet(typeof(TService), out var instance))
        {
            service = (TService)instance;
            return true;
        }

        service = default;
        return false;
    }

    public TService Get<TService>() => TryGet<TService>(out var service)
        ? service
        : throw new InvalidOperationException($"Service is not registered: {typeof(TService).FullName}");

    public bool TryGet(Type serviceType, [NotNullWhen(true)] out object? service)
    {
        ArgumentNullException.ThrowIfNull(serviceType);
        return services.TryGetValue(serviceType, out service);
    }

    public bool Unregister<TService>() => services.Remove(typeof(TService));

    /// <summary>A registry with the same instances. Later changes to either one do not reach the other.</summary>
    public ServiceRegistry CreateChildCopy() => new(this);
}
