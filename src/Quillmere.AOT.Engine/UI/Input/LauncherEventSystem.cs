using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Input;

/// <summary>Keeps exactly one event system alive for the whole process, whatever the scenes bring along.</summary>
internal static class LauncherEventSystem
{
    private static SceneDirector Scenes => Engine.Current.Scenes;

    // Kept per engine, like the rest of the start-up screens' state: a fresh engine owns no event system yet.
    private static UiEvents? ownedEventSystem
    {
        get => Engine.Current.State<Ownership>().EventSystem;
        set => Engine.Current.State<Ownership>().EventSystem = value;
    }

    /// <param name="name">For the object that is created when there is none to adopt.</param>
    public static void Ensure(string name)
    {
        // Every status update comes here; the full pass walks every scene tree.
        if (IsOwnedAndGuarded())
            return;

        var events = FindCandidate() ?? new SceneObject(name).Add<UiEvents>();
        events.Owner.ActiveSelf = true;
        events.Enabled = true;
        GuardPointer(events.Owner);
        Own(events);
    }

    /// <summary>
    /// The owned system takes the input, stays at the top across scene loads and reads the guarded pointer. Another system that
    /// code added since takes no input while the owned one is current; it goes with the next scene load.
    /// </summary>
    private static bool IsOwnedAndGuarded() =>
        ownedEventSystem is { IsAlive: true, Owner: { ActiveSelf: true, Parent: null } target } events
        && UiEvents.Current == events
        && target.Get<FinitePointerBaseInput>() is { Enabled: true } source
        && target.Get<PointerModule>() is { Enabled: true } pointer
        && pointer.SourceOverride == source
        && target.Components.OfType<InputModule>().All(module => module == pointer || !module.Enabled);

    private static UiEvents? FindCandidate()
    {
        if ((ownedEventSystem is { IsAlive: true } ? ownedEventSystem : UiEvents.Current) is { } known)
            return known;

        var all = Scenes.FindAll<UiEvents>(includeInactive: true);
        return all.FirstOrDefault(events => events.Owner.ActiveInHierarchy) ?? all.LastOrDefault();
    }

    private static void GuardPointer(SceneObject target)
    {
        var source = target.GetOrAdd<FinitePointerBaseInput>();
        source.Enabled = true;

        var pointer = target.GetOrAdd<PointerModule>();
        pointer.SourceOverride = source;
        foreach (var module in target.Components.OfType<InputModule>())
            module.Enabled = module == pointer;
    }

    private static void Own(UiEvents events)
    {
        events.Owner.KeepAcrossScenes();
        ownedEventSystem = events;

        Scenes.SceneLoaded -= OnSceneLoaded;
        Scenes.SceneLoaded += OnSceneLoaded;
        RemoveDuplicateEventSystems();
    }

    private static void OnSceneLoaded(Scene scene, SceneLoadMode mode) => RemoveDuplicateEventSystems();

    private static void RemoveDuplicateEventSystems()
    {
        if (ownedEventSystem is not { IsAlive: true })
        {
            Scenes.SceneLoaded -= OnSceneLoaded;
            return;
        }

        foreach (var duplicate in Scenes.FindAll<UiEvents>(includeInactive: true).Where(events => events != ownedEventSystem))
        {
            duplicate.Enabled = false;
            foreach (var module in duplicate.Owner.Components.OfType<InputModule>())
                module.Enabled = false;
            duplicate.Owner.Discard();
        }
    }

    private sealed class Ownership
    {
        public UiEvents? EventSystem { get; set; }
    }
}
