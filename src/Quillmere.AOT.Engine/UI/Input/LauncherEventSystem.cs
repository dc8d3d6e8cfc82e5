using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Input;

/// <summary>Keeps exactly one event system alive for the whole process, whatever the scenes bring along.</summary>
internal static class LauncherEventSystem
{
    private static UiEvents? ownedEventSystem;

    private static SceneDirector Scenes => Engine.Current.Scenes;

    /// <param name="name">For the object that is created when there is none to adopt.</param>
    public static void Ensure(string name)
    {
        var events = FindCandidate() ?? new SceneObject(name).Add<UiEvents>();
        events.Owner.ActiveSelf = true;
        events.Enabled = true;
        GuardPointer(events.Owner);
        Own(events);
    }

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
}
