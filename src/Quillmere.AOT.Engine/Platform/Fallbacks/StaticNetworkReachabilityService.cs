using System.Collections.Immutable;
using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>Answers that the state of the network is unknown, and never changes its mind.</summary>
public sealed class StaticNetworkReachabilityService : INetworkReachabilityService
{
    private Action<NetworkReachabilitySnapshot>? subscribers;

    public NetworkReachabilitySnapshot Current { get; } =
        new(NetworkReachabilityState.Unknown, "", IsMetered: null, "", "", PlatformTime.UnixNowMs());

    /// <summary>Never raised.</summary>
    public event Action<NetworkReachabilitySnapshot>? Changed
    {
        add => ImmutableInterlocked.Update(ref subscribers, current => current + value);
        remove => ImmutableInterlocked.Update(ref subscribers, current => current - value);
    }
}
