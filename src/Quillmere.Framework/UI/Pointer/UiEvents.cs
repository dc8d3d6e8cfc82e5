namespace Quillmere.Framework.UI;

/// <summary>
/// The event system: each frame it runs the first enabled <see cref="InputModule"/> on its object. Without one the UI takes
/// no input; of several, only <see cref="Current"/> runs.
/// </summary>
public sealed class UiEvents : Component
{
    /// <summary>The one that has been enabled longest, if any is.</summary>
    public static UiEvents? Current => Engine.Current.Ui.Events.FirstOrDefault();

    protected override void OnEnable() => Engine.Current.Ui.Events.Add(this);

    protected override void OnDisable() => Engine.Current.Ui.Events.Remove(this);

    internal void Dispatch() => Owner.Components.OfType<InputModule>().FirstOrDefault(module => module.Enabled)?.Dispatch();
}

/// <summary>Turns one kind of input into UI events, for the <see cref="UiEvents"/> on its object.</summary>
public abstract class InputModule : Component
{
    protected internal abstract void Dispatch();
}
