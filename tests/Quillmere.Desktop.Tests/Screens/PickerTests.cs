/*
 * Tests the server picker and the test-environment picker by what a player sees and does. Showing
 * a picker returns a task that stays open until a click, a cancellation or the view's destruction
 * ends it, and test.Await drives the engine to the result. Start prepares an engine with the
 * built-in templates; the template test makes a bare one instead, to provoke the failures. RouteOf
 * supplies the servers, out of order on purpose, and EveryScreen uses it too.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.UI.Loading;
using Quillmere.Framework;
using Quillmere.Testing;
using static Quillmere.AOT.Boot.StartupAccessDirectory;

namespace Quillmere.Desktop.Tests.Screens;

public sealed class PickerTests
{
    [Fact]
    public void Servers_are_listed_in_order_with_their_state_and_only_an_open_one_can_be_chosen()
    {
        using var test = Start();
        var choice = StartupAccessServerSelectionView.ShowAsync(RouteOf(Qa), "b", "device", "player", default);
        test.Step();

        // Alpha and Beta tie at sortOrder 1, yet Alpha comes first although the route lists it
        // later, so the tie is not settled by the route's order. The markup in Alpha's name is
        // shown as typed, and the server whose name cannot be drawn goes by its id, "c".
        string[] listed = ["<u>Alpha</u>（维护中）", "Beta · 上次 · 推荐", "c"];
        Assert.Equal(["选择 QA 服务器", "请选择要连接的游戏服务器", .. listed], test.Texts().TakeLast(5));
        Assert.Empty(test.UnreadableTexts());

        // A server under maintenance ignores the click and leaves the task open.
        test.Click(listed[0]);
        Assert.False(choice.IsCompleted);
        test.Click(listed[1]);
        var chosen = test.Await(choice);
        // The QA profile answers with empty ids although a device and a player were passed in.
        Assert.Equal(("b", "", ""), (chosen.Server.serverId, chosen.DeviceId, chosen.PlayerId));
        Assert.False(test.Sees("选择 QA 服务器"));
    }

    /// <summary>
    /// Both ids are trimmed and only one is returned: with nothing typed " device " gives "device",
    /// and with " player " typed the device id comes back empty.
    /// </summary>
    [Theory]
    [InlineData("", "device", "")]
    [InlineData(" player ", "", "player")]
    public void In_the_editor_profile_a_typed_player_id_wins_over_the_device_id(string typed, string deviceId, string playerId)
    {
        using var test = Start();
        var choice = StartupAccessServerSelectionView.ShowAsync(RouteOf(Editor), "", " device ", default);
        test.Click(test.Engine.Scenes.FindObject("PlayerId")!);
        test.Type(typed);
        test.Click("c");

        var chosen = test.Await(choice);
        Assert.Equal((deviceId, playerId), (chosen.DeviceId, chosen.PlayerId));
    }

    [Fact]
    public void Cancelling_or_destroying_the_picker_cancels_the_choice()
    {
        using var test = Start();
        using var cancellation = new CancellationTokenSource();
        var cancelled = StartupAccessServerSelectionView.ShowAsync(RouteOf(Qa), "", "", cancellation.Token);
        cancellation.Cancel();
        // The task and the scene are checked only after a step, which gives the engine its turn to
        // act on the cancellation.
        test.Step();
        Assert.True(cancelled.IsCanceled);
        Assert.Null(test.Engine.Scenes.Find<StartupAccessServerSelectionView>());

        // The default token can never be cancelled, so here only the destruction can end the task.
        var destroyed = StartupAccessServerSelectionView.ShowAsync(RouteOf(Qa), "", "", default);
        test.Engine.Scenes.Find<StartupAccessServerSelectionView>()!.Owner.Destroy();
        test.Step();
        Assert.True(destroyed.IsCanceled);
    }

    [Fact]
    public void A_missing_or_incomplete_template_fails_the_call_and_leaves_nothing_behind()
    {
        using var test = new TestEngine();
        Assert.Equal("access_selection_prefab_missing", FailureCode());

        // The root has the view but none of the children that it needs, which makes the template
        // present but invalid.
        test.Engine.Resources.RegisterTemplate(
            StartupAccessServerSelectionView.ResourcePath, () => new SceneObject("Bare").Add<StartupAccessServerSelectionView>().Owner);
        Assert.Equal("access_selection_prefab_invalid", FailureCode());
        // The rejected instance is looked for only after a step, when its removal has taken
        // effect.
        test.Step();
        Assert.Null(test.Engine.Scenes.FindObject("Bare"));

        // The lambda drops the task, so this passes only if the call itself throws; a failure
        // stored in the task would go unnoticed.
        static string FailureCode() =>
            Assert.Throws<Failure>(() => { _ = StartupAccessServerSelectionView.ShowAsync(RouteOf(Qa), "", "", default); }).Code;
    }

    [Fact]
    public void The_environment_view_replaces_an_earlier_one_clears_accounts_and_answers_with_the_choice()
    {
        using var test = Start();
        var presenter = new StartupEnvironmentSelectionPresenter(new());
        var catalog = StartupEnvironmentSelectionService.ParseCatalog(
            """{"environments":[{"name":"One","address":"http://one"},{"name":"Two","address":"http://two/"}]}""");
        // Left unanswered on purpose. Were it not replaced by the second call, its title would
        // still be seen at the end of the test.
        _ = presenter.Show(catalog, null, "Android");
        var selection = presenter.Show(catalog, null, "Android");
        test.Step();

        test.Click("Switch Account");
        Assert.True(test.Sees("Account cleared. Select an environment to create a new guest account."));
        // A button's text is the name and the address on two lines, and the address has lost the
        // catalog's trailing slash.
        test.Click("Two\nhttp://two");

        Assert.Equal("http://two", test.Await(selection).RuntimeConfig.apiBaseUrl);
        Assert.False(test.Sees("Select Test Environment"));
    }

    private static TestEngine Start()
    {
        var test = new TestEngine();
        DesktopApplication.InstallBuiltIns(test.Engine);
        AotLoadingStatusView.EnsureGlobalView();
        return test;
    }

    // No font has a glyph for the first server's name.
    internal static Route RouteOf(string profile) => new()
    {
        accessProfile = profile,
        servers =
        [
            new() { serverId = "c", name = "\U0010FFFD", status = "open", sortOrder = 2 },
            new() { serverId = "b", name = "Beta", status = "open", sortOrder = 1, recommended = true },
            new() { serverId = "a", name = "<u>Alpha</u>", status = "maintenance", sortOrder = 1 },
        ],
    };
}
