/*
 * Receives event JSON and publishes what parses to the attached router. Attach creates the single
 * receiver through EnsureCreated, which reuses a scene object of the expected name if there is
 * one, and then stores the router. The static instance is shared by creation and destruction, so
 * those two callbacks must keep it in step.
 */
using Quillmere.Framework;

namespace Quillmere.Platform.UnionSdk;

/// <summary>A second way in, for a host that sends whole event records as JSON. It is idle until the gameplay module attaches it.</summary>
public sealed class UnionSdkCallbackReceiver : Component
{
    public const string CallbackObjectName = "UnionSdkCallbackReceiver";

    private static UnionSdkCallbackReceiver? instance;

    private UnionSdkEventRouter? router;

    public static UnionSdkCallbackReceiver EnsureCreated()
    {
        if (instance is not null)
            return instance;

        var owner = Engine.Current.Scenes.FindObject(CallbackObjectName) ?? new SceneObject(CallbackObjectName);
        owner.KeepAcrossScenes();
        return instance = owner.GetOrAdd<UnionSdkCallbackReceiver>();
    }

    /// <summary>
    /// Null is ignored and leaves the earlier router attached.
    /// </summary>
    public static void Attach(UnionSdkEventRouter? eventRouter)
    {
        if (eventRouter is not null)
            EnsureCreated().router = eventRouter;
    }

    /// <summary>
    /// Text that does not parse, or that arrives before a router is attached, is dropped silently.
    /// </summary>
    public void OnUnionSdkEvent(string json)
    {
        if (UnionSdkEventPayload.TryParse(json, out var payload))
            router?.Publish(payload);
    }

    protected override void OnCreate()
    {
        // A second receiver removes its whole object and leaves the first registered.
        if (instance is not null && instance != this)
        {
            Owner.Destroy();
            return;
        }

        instance = this;
        Owner.Name = CallbackObjectName;
        Owner.KeepAcrossScenes();
    }

    protected override void OnDestroy()
    {
        // The check keeps a destroyed duplicate from clearing the reference to the surviving
        // receiver.
        if (instance == this)
            instance = null;
    }
}
