/*
 * Plays whole launcher sessions against a sandbox backend, steering by the texts on the screen and
 * judging by console lines, requested files and stored preferences. Each test makes its own
 * device, launches it and plays to the home screen before it acts. The account tests tell a reset
 * inside the running process from a restart of the process by how often the boot line was printed.
 */
using Quillmere.Sandbox.Backend;

namespace Quillmere.EndToEnd.Tests;

public sealed class SessionTests
{
    private const string ProcessStarted = "[AppEntryBoot] Initialising.";

    [Fact]
    public void The_home_screen_uses_every_service()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();

        launch.Click("Send an echo");
        launch.WaitFor("The server echoed: Hello from Alder");
        launch.Click("Buy ink");
        launch.Click("Confirm");
        launch.WaitFor("Purchase complete.");

        // Checked before the visit, because the visit itself downloads the scene. Here it proves
        // that neither the start nor the echo and the purchase fetched it.
        Assert.DoesNotContain(device.Sandbox.RequestedFiles, file => file.Id == "bundle.merge-scene");
        launch.Click("Visit the workshop");
        launch.WaitFor("This scene was downloaded when you asked for it.");
        launch.Click("Back home");
        launch.PlayToHome();
        launch.Close();

        Assert.Empty(launch.Errors);
    }

    [Fact]
    public void An_account_switch_resets_in_process_again_and_again()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();

        launch.SwitchAccount("Birch");
        launch.SwitchAccount("Alder");
        launch.Close();

        // One process reaches home three times: once from the start and once after each of the two
        // switches, which also leave one reset line each.
        Assert.Equal(
            (1, 2, 3), (launch.CountLines(ProcessStarted), launch.CountLines("session reset;"), launch.CountLines("Home is ready.")));
        Assert.Empty(launch.Errors);
        // The first start fetches the code, and neither reset may ask for it again.
        Assert.Single(
            device.Sandbox.RequestedFiles, file => file.Path.EndsWith("/Quillmere.HotUpdate.dll.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Signing_out_returns_to_the_start_screen_and_asks_for_an_account_again()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();

        launch.Click(Words.AccountCentre);
        launch.Click("Sign out");
        // Without this wait, the steps below could still meet the home screen of the account that
        // is signing out.
        launch.WaitUntil(() => !launch.Sees(Words.Home), "the home screen to go");
        launch.Click("Birch");
        launch.PlayToHome("Welcome, Birch");
        launch.Close();

        Assert.Equal(1, launch.CountLines(ProcessStarted));
        Assert.DoesNotContain("AccountStandby", File.ReadAllText(Path.Combine(device.DataFolder, "preferences.json")));
    }

    [Fact]
    public void A_reset_that_finds_other_content_restarts_the_process()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();
        // Published only now, so that the running process already holds the older content and the
        // reset is the first to meet the new release.
        device.Sandbox.Play(Scenario.NewRelease);

        launch.SwitchAccount("Birch");

        Assert.True(launch.Sees("Content version 2"));
        Assert.Equal(2, launch.CountLines(ProcessStarted));
        launch.Close();
    }
}
