using Quillmere.AOT.Boot;
using Quillmere.AOT.UI.Loading;
using Quillmere.AOT.Updates;
using Quillmere.Desktop.Screens;
using Quillmere.Framework;
using Quillmere.Testing;
using static Quillmere.AOT.Updates.UpdateText;

namespace Quillmere.Desktop.Tests.Screens;

/// <summary>How to bring up each screen that a player can meet, on an engine that has only the built-in resources.</summary>
internal static class EveryScreen
{
    public static IReadOnlyDictionary<string, Action<TestEngine>> ByName { get; } = new Dictionary<string, Action<TestEngine>>
    {
        ["download-progress"] = _ => ShowDownloadProgress(),
        ["agreement"] = _ => UpdateDialogPresenter.ShowStartupAgreement(new SceneObject("Entry").Add<StartupAgreementRow>(), Idle, Idle),

        ["account-choice"] = _ => Account.ChooseAsync(Get("update.reopen"), "account.ok", "action.cancel", CancellationToken.None),
        ["account-superseded"] = _ => Account.ConfirmSessionSupersededAsync(CancellationToken.None),
        ["account-busy"] = _ => Account.ShowBusy(),
        ["account-standby"] = _ => AccountStandbyScreen.Show(Idle, Idle),

        ["reconnecting"] = ShowLongReconnect,
        ["disconnected"] = _ => new RuntimeNetworkDisconnectPromptService().ShowDisconnected(Idle, Idle),

        ["server-picker-qa"] = _ => ShowServerPicker(StartupAccessDirectory.Qa),
        ["server-picker-editor"] = _ => ShowServerPicker(StartupAccessDirectory.Editor),
    };

    private static GameAccountInteraction Account => new();

    private static void Idle()
    {
    }

    private static void ShowDownloadProgress()
    {
        UpdateDialogPresenter.Show(UpdateDialogKind.ForegroundDownload, Get("download.title"), Get("download.running"));
        UpdateDialogPresenter.SetProgress(734_500_000, 1_320_000_000);
    }

    private static void ShowServerPicker(string profile) =>
        StartupAccessServerSelectionView.ShowAsync(PickerTests.RouteOf(profile), "b", "qm-install-0123456789abcdef", default);

    private static void ShowLongReconnect(TestEngine test)
    {
        new RuntimeNetworkDisconnectPromptService().ShowReconnecting(Idle);
        test.Step();
        test.Advance(TimeSpan.FromSeconds(4));
    }
}
