/*
 * Maps a screen name to an action that brings that screen up on a test engine. ScreenLayoutTests
 * turns the names into test cases, and runs an action once the built-in resources are installed
 * and before it steps the engine. Tasks that the prompts return are dropped, because they wait for
 * an answer that no player gives here; the screen only has to stay up long enough to be inspected.
 * Screens that take clicks or passing time to reach go through the helpers below the table.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Host;
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Platform;
using Quillmere.Testing;
using static Quillmere.AOT.Updates.UpdateText;

namespace Quillmere.Desktop.Tests.Screens;

/// <summary>How to bring up each screen that a player can meet, on an engine that has only the built-in resources.</summary>
internal static class EveryScreen
{
    /// <summary>
    /// Each key also becomes part of a screenshot's file name, so it must hold only characters that
    /// a file name allows. The actions run later, one per engine, so nothing here touches an engine
    /// while the table is built.
    /// </summary>
    public static IReadOnlyDictionary<string, Action<TestEngine>> ByName { get; } = new Dictionary<string, Action<TestEngine>>
    {
        ["loading"] = _ => AotLoadingStatusView.SetGlobalStage(Get("start.prepare"), "", -1),
        ["loading-download"] = _ => AotLoadingStatusView.SetGlobalDownloadProgress(734_500_000, 1_320_000_000),
        ["gate"] = _ => AotLoadingStatusView.WaitForLoginRetryAsync(cancelledByUser: true, CancellationToken.None),
        ["gate-after-failures"] = ShowGateAfterFailedLoginAndLink,
        ["age-rating"] = test => test.Click(AotLoadingStatusView.EnsureGlobalView().ageRatingButton.Owner),

        ["retry"] = _ => new AotLoadingRetryService(new()).WaitForRetryAsync("maintenance"),
        ["restart-required"] = _ => AotLoadingRetryService.ShowTerminalFailure(Get("error.verify")),
        ["download-confirmation"] = _ => Prompts.ConfirmDownloadAsync(new("", 3_400_000, 52_000, 734_500_000, 0), CancellationToken.None),
        ["update-from-store"] = test => OpenUpdateLink(test, "market://details?id=quillmere", "action.open_store"),
        ["update-from-website"] = test => OpenUpdateLink(test, "https://quillmere.example/quillmere.apk", "action.download_apk"),
        ["update-without-link"] = _ => Prompts.RequestReinstallAsync("", "", CancellationToken.None),
        ["update-permission"] = _ =>
            AotLoadingStatusView.ShowGlobalRequired(Get("update.new_version"), Get("update.install_permission"), Get("action.retry"), Idle),
        ["download-progress"] = _ => ShowDownloadProgress(),
        ["agreement"] = _ => UpdateDialogPresenter.ShowStartupAgreement(new SceneObject("Entry").Add<StartupAgreementRow>(), Idle, Idle),

        ["account-choice"] = _ => Account.ChooseAsync(Get("update.reopen"), "account.ok", "action.cancel", CancellationToken.None),
        ["account-superseded"] = _ => Account.ConfirmSessionSupersededAsync(CancellationToken.None),
        ["account-busy"] = _ => Account.ShowBusy(),
        ["account-standby"] = _ => AccountStandbyScreen.Show(Idle, Idle),

        ["reconnecting"] = ShowLongReconnect,
        ["disconnected"] = _ => new RuntimeNetworkDisconnectPromptService().ShowDisconnected(Idle, Idle),

        ["sheet-consent"] = _ => PublisherSheets.Consent("2030-01", Idle, Idle),
        ["sheet-sign-in"] = _ => PublisherSheets.SignIn(_ => { }, Idle),
        ["sheet-payment"] = _ =>
            PublisherSheets.Payment(new() { productName = "A bottle of ink", amount = "6.00" }, SandboxAccount.All[0], Idle, Idle),
        ["sheet-account-centre"] = _ => PublisherSheets.AccountCentre(SandboxAccount.All[1], Idle, Idle),

        ["server-picker-qa"] = _ => ShowServerPicker(StartupAccessDirectory.Qa),
        ["server-picker-editor"] = _ => ShowServerPicker(StartupAccessDirectory.Editor),
    };

    /// <summary>
    /// Made anew at each use, so one screen's interaction object is not carried into the next
    /// engine.
    /// </summary>
    private static GameAccountInteraction Account => new();

    /// <summary>
    /// The launcher is read at each use and not once for the class, because the engine behind it
    /// changes from test to test.
    /// </summary>
    private static AotStartupUpdateInteraction Prompts => new(PlatformBootstrapMinimal.ExternalUrlLauncher);

    private static void Idle()
    {
    }

    /// <summary>
    /// Reaches the gate's second state: a login that failed without the player cancelling, then a
    /// click on the terms link. The assertion makes sure that the layout check really sees the
    /// link's failure message and not just the plain gate.
    /// </summary>
    private static void ShowGateAfterFailedLoginAndLink(TestEngine test)
    {
        AotLoadingStatusView.WaitForLoginRetryAsync(cancelledByUser: false, CancellationToken.None);
        test.Click(Get("login.terms"));
        Assert.True(test.Sees(Get("login.link_unavailable")));
    }

    /// <summary>
    /// The button key has to match the kind of address, since the click finds the button by its
    /// text: a market address goes with action.open_store, an apk address with action.download_apk.
    /// </summary>
    private static void OpenUpdateLink(TestEngine test, string url, string buttonKey)
    {
        // Replaced before the click, so that whatever the button asks of the host's system goes to
        // the scripted one.
        test.Engine.Host.System = new ScriptedSystem();
        Prompts.RequestReinstallAsync(url, "1.12.0", CancellationToken.None);
        test.Click(Get(buttonKey));
    }

    private static void ShowDownloadProgress()
    {
        UpdateDialogPresenter.Show(UpdateDialogKind.ForegroundDownload, Get("download.title"), Get("download.running"));
        // About 56 percent, so the bar is drawn partly filled; the dialog has to be shown first.
        UpdateDialogPresenter.SetProgress(734_500_000, 1_320_000_000);
    }

    /// <summary>
    /// The "b" names the server used last time, so Beta carries that mark as well as its
    /// recommendation.
    /// </summary>
    private static void ShowServerPicker(string profile) =>
        StartupAccessServerSelectionView.ShowAsync(PickerTests.RouteOf(profile), "b", "qm-install-0123456789abcdef", default);

    /// <summary>
    /// Lets the prompt run one step before four seconds pass, so it is seen as it looks after a
    /// wait and not as it first appears.
    /// </summary>
    private static void ShowLongReconnect(TestEngine test)
    {
        new RuntimeNetworkDisconnectPromptService().ShowReconnecting(Idle);
        test.Step();
        test.Advance(TimeSpan.FromSeconds(4));
    }
}
