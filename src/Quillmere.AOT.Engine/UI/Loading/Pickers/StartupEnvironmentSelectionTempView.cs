/*
 * Offers the environments as buttons and hands the index of the chosen one to a callback, once.
 * Show destroys earlier views, stores the callbacks and then builds the layout, whose buttons lead
 * to Choose and ClearAccount. A non-null selectAction also marks the view as open: Choose and
 * OnDestroy clear it, and from then on both handlers return at once.
 */
using Quillmere.AOT.Boot;
using Quillmere.Framework;
using Quillmere.Framework.UI;

namespace Quillmere.AOT.UI.Loading;

/// <summary>The picker of test environments. It is built in code, and only the editor can reach it.</summary>
public sealed partial class StartupEnvironmentSelectionTempView : Component
{
    private readonly List<Button> optionButtons = [];
    private Action<int>? selectAction;
    private Func<string>? clearAccountAction;
    private Label accountStatus = null!;

    /// <summary>Replaces an earlier view. It has no controls for a login by device id, so the last two arguments go unused.</summary>
    public static void Show(
        StartupEnvironmentSelectionViewState state,
        Action<int> selectAction,
        Func<string>? clearAccountAction,
        Func<int, string?, (bool Accepted, string Message)>? loginWithDeviceIdAction,
        Func<string>? currentDeviceIdProvider)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(selectAction);

        // Inactive views are searched too, so a hidden one does not survive beside the new one.
        foreach (var earlier in Engine.Current.Scenes.FindAll<StartupEnvironmentSelectionTempView>(includeInactive: true))
            earlier.Owner.Destroy();
        AotLoadingStatusView.EnsureGlobalView();

        var view = CreateCanvas().Add<StartupEnvironmentSelectionTempView>();
        (view.selectAction, view.clearAccountAction) = (selectAction, clearAccountAction);
        view.Owner.KeepAcrossScenes();
        view.BuildLayout(state.Options);
    }

    protected override void OnDestroy() => (selectAction, clearAccountAction) = (null, null);

    private void Choose(int index)
    {
        if (selectAction is not { } select)
            return;

        // Cleared before the callback runs, so a second click, or a call back into this view from
        // the callback, finds nothing to select.
        selectAction = null;
        optionButtons.ForEach(button => button.Interactable = false);
        select(index);
        Owner.Destroy();
    }

    /// <summary>
    /// The callback's return value becomes the status text. An exception shows its type name alone,
    /// as in "Account clear failed: IOException", and the picker stays usable.
    /// </summary>
    private void ClearAccount()
    {
        if (selectAction is null)
            return;

        try
        {
            accountStatus.Text = clearAccountAction is null ? "Account switch is unavailable." : clearAccountAction();
        }
        catch (Exception error)
        {
            accountStatus.Text = $"Account clear failed: {error.GetType().Name}";
        }
    }
}
