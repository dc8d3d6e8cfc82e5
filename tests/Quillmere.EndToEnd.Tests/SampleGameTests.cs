/*
 * Plays the sample game through refusals and server failures, and checks that the player gets a
 * message and can carry on in the same process. Faults are injected into the sandbox server either
 * before the launch or once the home screen is up, so that the start itself succeeds.
 */
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;

namespace Quillmere.EndToEnd.Tests;

/// <summary>How the sample game behaves when things go wrong, since that is copied too.</summary>
public sealed class SampleGameTests
{
    [Fact]
    public void Withheld_consent_and_a_failed_session_exchange_can_each_be_tried_again()
    {
        using var device = new Device();
        // One failure only, so the session exchange after Retry succeeds and the server counts two
        // requests in all.
        device.Sandbox.Server.Inject(ReleasePaths.Session, Faults.Status(503), times: 1);
        using var launch = device.Launch();

        launch.PlayUntil("Decline");
        launch.Click("Decline");
        launch.ClickUntilGone(Words.Retry);
        launch.PlayUntil(() => launch.CountLines("[Quillmere.StartupRetry] backend_unavailable") == 1, "the retry prompt");
        launch.Click(Words.Retry);
        launch.PlayToHome();
        launch.Close();

        Assert.Equal(2, device.Sandbox.Server.Count(ReleasePaths.Session));
        Assert.Empty(launch.Errors);
    }

    [Fact]
    public void A_failed_action_is_shown_and_logged_and_the_buttons_work_again()
    {
        using var device = new Device();
        using var launch = device.Launch();
        launch.PlayToHome();
        // The predicate matches every request, so whatever the buttons ask for fails until
        // ClearFaults.
        device.Sandbox.Server.Inject(_ => true, Faults.Status(404));

        launch.Click("Send an echo");
        launch.WaitFor("The server did not answer. Please try again.");
        launch.Click("Visit the workshop");
        launch.WaitFor("The workshop could not be opened. Please try again.");
        launch.Click("Buy ink");
        launch.Click("Cancel");
        launch.WaitFor("Purchase cancelled.");

        device.Sandbox.Server.ClearFaults();
        launch.Click("Visit the workshop");
        launch.WaitFor("This scene was downloaded when you asked for it.");
        launch.Close();

        // The echo and the first workshop visit account for the two errors; a cancelled purchase
        // must not be logged as one.
        Assert.Equal(2, launch.Errors.Count(line => line.Contains("[SampleGame]")));
    }
}
