using System.Numerics;
using Quillmere.AOT.Services;
using Quillmere.AOT.UI.Input;
using Quillmere.AOT.Updates;
using Quillmere.Framework;
using Quillmere.Framework.UI;
using Quillmere.Platform.UI;

namespace Quillmere.AOT.UI.Loading;

/// <summary>
/// The one loading screen, shown from the first frame until the gameplay entry has run. Everyone reaches it through the static
/// members, on the main thread; those that need the screen create it.
/// </summary>
public sealed partial class AotLoadingStatusView : Component
{
    public const string LoadingEventSystemName = "AotLoadingEventSystem";
    public const string LoadingTemplateResourcePath = "Quillmere/Update/UpdateLoadingScreen";

    private const float SpinnerDegreesPerSecond = -90;

    // Kept per engine, like all of the start-up screens' state but the presenter's ModalDismissed: a fresh engine has no screen.
    private static AotLoadingStatusView? globalView
    {
        get => Engine.Current.State<Screen>().View;
        set => Engine.Current.State<Screen>().View = value;
    }

    internal Label statusText = null!;
    internal Label downloadText = null!;
    internal LoadingProgressBarView progressBar = null!;
    internal SceneObject progressRoot = null!;
    internal SceneObject waitingIndicator = null!;
    internal Button ageRatingButton = null!;
    internal StartupAgreementRow agreementRow = null!;
    internal SceneObject progressShadow = null!;

    private float spinnerDegrees;

    public static bool IsVisible => globalView is { IsAlive: true, Owner.ActiveInHierarchy: true };

    public static IStartupLoadingState StartupState { get; } = new LoadingState();

    private bool HasCompleteBindings =>
        statusText is not null && downloadText is not null
        && progressBar is { HasCompleteBindings: true } && progressRoot is not null && progressShadow is not null
        && waitingIndicator is not null && ageRatingButton is not null && agreementRow is { HasCompleteBindings: true };

    /// <summary>A start-up hook: the launcher's event system exists before any scene can bring its own.</summary>
    public static void InitializeEventSystemBeforeSceneLoad() => LauncherEventSystem.Ensure(LoadingEventSystemName);

    /// <exception cref="InvalidOperationException">The template, or a screen in a loaded scene, is missing or incomplete.</exception>
    public static AotLoadingStatusView EnsureGlobalView()
    {
        LauncherEventSystem.Ensure(LoadingEventSystemName);
        if (globalView is not { IsAlive: true })
            globalView = AdoptFromScene() ?? CreateFromTemplate();
        return globalView;
    }

    /// <summary>Removes the screen and any dialog, whose owner is told.</summary>
    public static void ClearGlobalStatus()
    {
        UpdateDialogPresenter.Dismiss(null);
        ReplaceGlobalView(null);
    }

    protected override void OnCreate()
    {
        if (!HasCompleteBindings)
            throw new InvalidOperationException("update_loading_prefab_bindings_missing");

        Owner.KeepAcrossScenes();
        ReplaceGlobalView(this);
        LoadingProgressBarView.RegisterStartupPresentation(Owner);
        ageRatingButton.Clicked += ShowAgeRatingDialog;
        SetStatus(UpdateText.Get("start.loading"));
    }

    protected override void OnLateUpdate()
    {
        TurnSpinner();
        if (pendingLoginStart is not null)
            SampleLoginPointer();
    }

    protected override void OnFocusChanged(bool focused) => ResetLoginPointer();

    protected override void OnPauseChanged(bool paused) => ResetLoginPointer();

    protected override void OnDisable() => pendingLoginStart?.TrySetCanceled();

    protected override void OnDestroy()
    {
        ageRatingButton?.Clicked -= ShowAgeRatingDialog;
        pendingLoginStart?.TrySetCanceled();
        if (globalView != this)
            return;

        globalView = null;
        LoadingProgressBarView.ReleaseStartupPresentation(Owner);
        UpdateDialogPresenter.Dismiss(null);
    }

    private static AotLoadingStatusView? AdoptFromScene()
    {
        if (Engine.Current.Scenes.Find<AotLoadingStatusView>() is not { } view)
            return null;
        if (!view.HasCompleteBindings)
            throw new InvalidOperationException("update_loading_scene_instance_invalid");

        view.Owner.KeepAcrossScenes();
        return view;
    }

    private static AotLoadingStatusView CreateFromTemplate()
    {
        var template = Engine.Current.Resources.Load<Template>(LoadingTemplateResourcePath)
            ?? throw new InvalidOperationException($"update_loading_prefab_missing:{LoadingTemplateResourcePath}");

        var instance = template.Instantiate();
        if (instance.Get<AotLoadingStatusView>() is { HasCompleteBindings: true } view)
            return view;

        instance.Discard();
        throw new InvalidOperationException($"update_loading_prefab_invalid:{LoadingTemplateResourcePath}");
    }

    // A screen outlives scene loads, so one that is merely forgotten would cover the game for ever.
    private static void ReplaceGlobalView(AotLoadingStatusView? successor)
    {
        (var former, globalView) = (globalView, successor);
        if (former is not { IsAlive: true })
            return;

        LoadingProgressBarView.ReleaseStartupPresentation(former.Owner);
        former.Owner.Discard();
    }

    private void TurnSpinner()
    {
        if (waitingIndicator is not { ActiveInHierarchy: true })
            return;

        spinnerDegrees = (spinnerDegrees + SpinnerDegreesPerSecond * Engine.Current.Time.Delta) % 360;
        waitingIndicator.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(spinnerDegrees));
    }

    private sealed class Screen
    {
        public AotLoadingStatusView? View { get; set; }
    }

    private sealed class LoadingState : IStartupLoadingState
    {
        public bool IsVisible => AotLoadingStatusView.IsVisible;
    }
}
