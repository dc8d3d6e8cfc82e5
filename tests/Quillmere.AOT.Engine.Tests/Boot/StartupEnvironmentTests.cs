/*
 * Checks how StartupEnvironmentSelectionService reads an environment catalog, picks a device id
 * and clears a local account, and how its presenter turns a login into a result. Cases that touch
 * preferences first create a TestEngine, through which test and service see the same stored
 * values. xUnit builds the class anew for each case, so the service field is not shared between
 * them.
 */
using System.Text;
using System.Text.Json;
using Quillmere.AOT.Boot;
using Quillmere.AOT.HotUpdate;
using Quillmere.Testing;
using static Quillmere.AOT.Boot.StartupEnvironmentSelectionService;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class StartupEnvironmentTests
{
    private const string Address = "https://qa.example/api";

    private readonly StartupEnvironmentSelectionService service = new();
    /// <summary>
    /// The service has to drop this trailing slash, or the hashes in the storage keys and the
    /// apiBaseUrl expected below would differ from those of Address.
    /// </summary>
    private readonly StartupEnvironmentDefinition environment = new() { name = "QA", address = Address + "/" };

    [Theory]
    [InlineData("[", "JSON is invalid.")]
    [InlineData("{}", "has no environments.")]
    [InlineData("{'environments':[null]}", "entry is null at index 0.")]
    [InlineData("{'environments':[{'name':' ','address':'http://a'}]}", "name is empty at index 0.")]
    [InlineData("{'environments':[{'name':'a','address':'http://a'},{'name':' A','address':'http://b'}]}", "name is duplicated: A.")]
    [InlineData("{'environments':[{'name':'a','address':'http://a'},{'name':'b','address':'HTTP://A/'}]}", "is duplicated: HTTP://A.")]
    [InlineData("{'environments':[{'name':'a','address':'http://me:secret@a'}]}", "without credentials")]
    [InlineData("{'environments':[{'name':'a','address':'http://a?b'}]}", "without credentials")]
    [InlineData("{'environments':[{'name':'a','address':'ftp://a'}]}", "absolute HTTP/HTTPS")]
    public void A_bad_catalog_is_refused_with_the_reason(string json, string reason) =>
        Assert.Contains(reason, Assert.Throws<InvalidOperationException>(() => ParseCatalog(json.Replace('\'', '"'))).Message);

    [Fact]
    public void A_catalog_holds_sixteen_environments_at_most()
    {
        Assert.Equal(16, ParseCatalog(CatalogOf(16)).environments!.Length);
        Assert.EndsWith("count of 16.", Assert.Throws<InvalidOperationException>(() => ParseCatalog(CatalogOf(17))).Message);

        static string CatalogOf(int count) => JsonSerializer.Serialize(
            new { environments = Enumerable.Range(0, count).Select(n => new { name = $"{n}", address = $"http://host{n}" }) });
    }

    [Fact]
    public void The_presenter_fails_at_the_call_outside_the_editor()
    {
        var presenter = new StartupEnvironmentSelectionPresenter(service);
        // The task is discarded, so this passes only if SelectAsync throws during the call itself;
        // an exception stored in the task would go unseen.
        var failure = Assert.Throws<InvalidOperationException>(() => { _ = presenter.SelectAsync(null, "Android"); });
        Assert.Equal("legacy_test_environment_catalog_editor_only", failure.Message);
    }

    [Fact]
    public void The_current_device_id_is_the_last_specified_then_the_configured_then_the_own()
    {
        using var test = new TestEngine();
        var config = new RuntimeHotUpdateManifestConfig { backendDeviceId = " configured " };

        // Each step adds a stronger source: the config wins over the install's own id, then the
        // stored preference wins over the config. Both given ids come back trimmed.
        Assert.StartsWith("qm-install-", service.ResolveCurrentDeviceId(new()));
        Assert.Equal("configured", service.ResolveCurrentDeviceId(config));
        test.Engine.Preferences.SetString(LastSpecifiedDeviceIdPreferencesKey, " specified ");
        Assert.Equal("specified", service.ResolveCurrentDeviceId(config));
    }

    [Fact]
    public void Clearing_an_account_deletes_the_keys_of_the_committed_player_and_no_other()
    {
        using var test = new TestEngine();
        var preferences = test.Engine.Preferences;
        // The key layout is spelled out by hand, so a change of format in the service fails here:
        // the space in "Android 9" becomes an underscore, and the address enters as a shortened
        // hash.
        var build = $"dev.host.Android_9.test-env-{Short(Address)}";
        var scope = $"{build}.api_{Short(Address)}";
        // The commit key names slot b, whose session belongs to "current", so that player's board
        // and log must go. The board of "earlier" stays, though that player's session in slot a is
        // deleted with the rest.
        var stored = new Dictionary<string, string>
        {
            [$"Quillmere.Backend.Session.{scope}.commit"] = "b",
            [$"Quillmere.Backend.Session.{scope}.slot.a"] = """{"playerId":"earlier"}""",
            [$"Quillmere.Backend.Session.{scope}.slot.b"] = """{"playerId":"current"}""",
            [$"qm:backend:{scope}.player_{Short("current")}.board.slot.a"] = "board",
            [$"qm:backend:{scope.Replace('.', ':')}:player_{Short("current")}:wal:checkpoint:b"] = "log",
            [$"Quillmere.Backend.Identity.{scope}.InstallId"] = "install",
            [$"Quillmere.Backend.DirectScene.Identity.{build}.https___qa.example_api.InstallId"] = "install",
            ["Quillmere.HotUpdate.LastKnownGoodManifest"] = "manifest.json",
            [$"qm:backend:{scope}.player_{Short("earlier")}.board.slot.a"] = "kept",
        };
        foreach (var (key, value) in stored)
            preferences.SetString(key, value);

        Assert.StartsWith("Account cleared", service.ClearLocalAccount(null, environment, "Android 9"));

        Assert.Equal(["kept"], stored.Keys.Select(key => preferences.GetString(key)).Where(value => value != ""));
    }

    [Fact]
    public void An_account_whose_removal_cannot_be_saved_is_not_reported_as_cleared()
    {
        using var test = new TestEngine();
        test.Engine.Preferences.SetString("Quillmere.HotUpdate.LastKnownGoodManifest", "manifest.json");
        // A folder of this name stands where the preferences file would be written, so the save
        // fails and the answer has to carry the exception type.
        Directory.CreateDirectory(Path.Combine(test.Engine.App.DataFolder, "preferences.json"));

        Assert.Equal("Account clear partially failed: IOException", service.ClearLocalAccount(null, environment, "Android 9"));
    }

    [Fact]
    public void A_device_login_is_remembered_and_completes_the_selection()
    {
        using var test = new TestEngine();
        var selection = new StartupEnvironmentSelectionPresenter.Selection(service, [environment], null, "Android");

        // The two refusals leave the selection open, which lets the third call complete it; index
        // 1 is past the single environment.
        Assert.Equal((false, "Please enter a deviceId."), selection.LoginWithDeviceId(0, " "));
        Assert.Equal((false, "Selected environment is unavailable."), selection.LoginWithDeviceId(1, "phone"));
        Assert.Equal((true, "Device login started: phone (environment QA)."), selection.LoginWithDeviceId(0, " phone "));

        var result = test.Await(selection.Result);
        var config = result.RuntimeConfig;
        Assert.Equal((Address, "phone", "phone"), (config.apiBaseUrl, config.backendDeviceId, config.backendInstallId));
        Assert.Equal("phone", service.ResolveCurrentDeviceId(null));
        Assert.True(result.EnvironmentChanged);
        // False because the login has already committed this environment, so choosing it again
        // changes nothing.
        Assert.False(service.CommitSelection(environment));
    }

    private static string Short(string text) => HashUtility.ComputeSha256(Encoding.UTF8.GetBytes(text))[..12];
}
