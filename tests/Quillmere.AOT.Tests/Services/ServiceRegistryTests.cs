/*
 * Checks a registry that maps a contract type to one service, and the child copies made from it.
 * Lookup goes by the exact type used at registration.
 */
using Quillmere.AOT.Services;

namespace Quillmere.AOT.Tests.Services;

public class ServiceRegistryTests
{
    private readonly ServiceRegistry services = new();

    [Fact]
    public void A_service_is_found_only_under_the_contracts_it_was_registered_for()
    {
        // Registered again below: the later service replaces this one without an error.
        services.Register<IComparable>("replaced");
        services.Register<IComparable>("service");
        services.Register<ICloneable>("service");

        Assert.True(services.Unregister<ICloneable>());
        Assert.Equal("service", services.Get<IComparable>());
        // The service is a string, but it was never registered as one, so its own type finds
        // nothing.
        Assert.False(services.TryGet<string>(out _));
        Assert.Equal(
            "Service is not registered: System.ICloneable",
            Assert.Throws<InvalidOperationException>(services.Get<ICloneable>).Message);
    }

    [Fact]
    public void A_null_service_is_refused_and_replaces_nothing()
    {
        services.Register("service");

        Assert.Throws<ArgumentNullException>("service", () => services.Register<string>(null!));
        Assert.Equal("service", services.Get<string>());
    }

    [Fact]
    public void A_child_copy_goes_its_own_way()
    {
        services.Register("process");
        var child = services.CreateChildCopy();
        Assert.Equal("process", child.Get<string>());

        // From here on, neither a replacement in the child nor an addition in the parent may show
        // on the other side.
        child.Register("session");
        services.Register(new Version());

        Assert.Equal("process", services.Get<string>());
        Assert.False(child.TryGet(typeof(Version), out _));
    }
}
