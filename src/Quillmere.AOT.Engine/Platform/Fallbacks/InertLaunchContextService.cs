/*
 * Keeps at most one payload, which TryPeek shows without removing, and which TryConsume or Clear
 * removes for good.
 */
using Quillmere.AOT.Platform;

namespace Quillmere.Platform;

/// <summary>Holds a launch payload, and gives it up only once the gameplay entry has started.</summary>
public sealed class InertLaunchContextService(LaunchContextPayload? payload = null) : ILaunchContextService
{
    private const string ReleasingGate = "HotUpdateEntryStarted";

    private LaunchContextPayload? held = payload;

    public bool TryPeek(out LaunchContextPayload payload)
    {
        payload = held.GetValueOrDefault();
        return held.HasValue;
    }

    public bool TryConsume(string gateCode, out LaunchContextPayload payload)
    {
        payload = default;
        // A wrong gate code leaves the payload held for a later attempt and gives the caller a
        // default value. After one success the field is null, so a second call fails.
        if (gateCode != ReleasingGate || !TryPeek(out payload)) return false;
        held = null;
        return true;
    }

    public LaunchContextCleanupResult Clear(LaunchContextClearReason reason)
    {
        if (held is null) return LaunchContextCleanupResult.NothingToClear;
        held = null;
        return LaunchContextCleanupResult.Cleared;
    }
}
