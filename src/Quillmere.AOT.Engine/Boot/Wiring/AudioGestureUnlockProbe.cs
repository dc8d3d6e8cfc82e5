using Quillmere.AOT.Platform;
using Quillmere.Framework;

namespace Quillmere.AOT.Boot;

/// <summary>Reports the player's first touch or click to the audio service, and leaves once audio is unlocked.</summary>
public sealed class AudioGestureUnlockProbe : Component
{
    private static AudioGestureUnlockProbe? activeProbe;

    private IAudioOutputService? outputService;
    private bool ownsHost;

    // Ahead of gameplay code, so that a sound played for the very first tap is heard.
    protected override int ExecutionOrder => -10000;

    /// <summary>Null when there is nothing to unlock.</summary>
    public static AudioGestureUnlockProbe? Ensure(IAudioOutputService? service)
    {
        if (service is null || service.Capability.IsUnlocked)
            return null;

        if (activeProbe is not { IsAlive: true })
        {
            var owner = new SceneObject("Quillmere Audio Gesture");
            owner.KeepAcrossScenes();
            activeProbe = owner.Add<AudioGestureUnlockProbe>(probe => probe.ownsHost = true);
        }

        activeProbe.Configure(service);
        return activeProbe;
    }

    public void Configure(IAudioOutputService? service)
    {
        outputService = service;
        Enabled = service is not null;
    }

    protected override void OnUpdate()
    {
        if (outputService is not { } service)
            return;

        var input = Engine.Current.Input;
        if (!service.Capability.IsUnlocked && (input.Touches.Count > 0 || input.MousePressed))
            service.NotifyUserGesture(UserGestureSourceCode.GameplayTap);
        if (!service.Capability.IsUnlocked)
            return;

        Configure(null);
        if (ownsHost)
            Owner.Destroy();
    }

    protected override void OnDestroy()
    {
        outputService = null;
        if (activeProbe == this)
            activeProbe = null;
    }
}
