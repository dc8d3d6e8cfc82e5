/*
 * Runs StartupRestartService once per row and checks which way out it takes. The fake host and the
 * two callbacks write what they did into one shared list, so the list shows both the choice and
 * that no other way was used as well. The request ends in StartupProcessRestartRequiredException
 * whichever way was taken.
 */
using Quillmere.AOT.Boot;
using Quillmere.AOT.Services;
using Quillmere.Framework.Hosting;
using Quillmere.Testing;
using static Quillmere.AOT.Services.StartupRestartReason;

namespace Quillmere.Launcher.Tests.Boot;

public sealed class RestartServiceTests
{
    private const int Absent = 0;
    private const int InStandby = 1;
    /// <summary>
    /// Seeded before the request; 7 differs from 0 and 1, so a preference left alone can be told
    /// from one cleared or set.
    /// </summary>
    private const int Untouched = 7;

    [Theory]
    [InlineData(AccountChanged, "reset", "reset", Absent)]
    [InlineData(AccountStandby, "reset", "reset", InStandby)]
    [InlineData(AccountStandby, "host", "standby screen", InStandby)]
    [InlineData(LocalDataCleared, "host", "restart", Absent)]
    [InlineData(LocalDataCleared, "nothing", "dialog", Absent)]
    [InlineData(ContentSelectionChanged, "reset", "restart", Untouched)]
    [InlineData(SessionInvalidated, "reset", "dialog", Untouched)]
    public void A_request_takes_the_cheapest_way_that_works(StartupRestartReason reason, string bestThatWorks, string taken, int standby)
    {
        using var test = new TestEngine();
        var (state, done) = (new StartupProcessState(), new List<string>());
        test.Engine.Host.Activity = new ScriptedActivity();
        test.Engine.Host.Restart = new Host(done, works: bestThatWorks != "nothing");
        test.Engine.Preferences.SetInt(StartupProcessState.AccountStandbyKey, Untouched);
        var service = new StartupRestartService(state, _ => done.Add("dialog"), (_, _) =>
        {
            // With "host" or "nothing" no entry is added, and an empty list makes the callback
            // answer false.
            if (bestThatWorks == "reset")
                done.Add("reset");
            return done.Count > 0;
        });

        var request = service.RequestRestartAsync(reason, "test", default);

        Assert.Equal(reason, Assert.Throws<StartupProcessRestartRequiredException>(() => test.Await(request)).Reason);
        Assert.Equal([taken], done);
        // A reset leaves RestartRequested open; the other ways complete it.
        Assert.Equal(taken != "reset", state.RestartRequested.IsCompleted);
        Assert.Equal(standby, test.Engine.Preferences.GetInt(StartupProcessState.AccountStandbyKey));
    }

    private sealed class Host(List<string> done, bool works) : IHostRestart
    {
        /// <summary>
        /// The throw comes before Add can run, so a failing restart leaves no entry and "dialog"
        /// stays the only one.
        /// </summary>
        public void Restart() => done.Add(works ? "restart" : throw new HostException("no"));

        public void ShowAccountStandby() => done.Add("standby screen");
    }
}
