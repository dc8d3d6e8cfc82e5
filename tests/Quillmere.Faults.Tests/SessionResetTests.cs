using Quillmere.Testing;
using Xunit.Abstractions;

namespace Quillmere.Faults.Tests;

public sealed class SessionResetTests(ITestOutputHelper output)
{
    private const int Window = 4;

    // Room for a promotion that is still writing, and for pools and caches that let go a little later. Nothing else may grow at all.
    private static readonly Dictionary<string, long> Slack = new()
    {
        [Census.OpenFiles] = 2,
        [Census.Sockets] = 2,
        [Census.ImageCacheBytes] = 200 << 10,
        [Census.HeapBytes] = 1536 << 10,
        [Census.ResidentBytes] = 6 << 20,
    };

    [Fact]
    public void Session_resets_leave_objects_handles_sockets_and_memory_flat()
    {
        var resets = Campaign.Size(shortForm: 10, longForm: 50);
        using var device = new Device();

        // Two things would hide a leak under tens of MiB that are none: the runtime compiles again whatever has run thirty times,
        // and the C library keeps freed pixels in a heap for each thread that has drawn.
        using var launch = device.Launch(("DOTNET_TieredCompilation", "0"), ("MALLOC_ARENA_MAX", "1"));
        launch.PlayToHome();
        var censuses = Enumerable.Range(0, resets).Select(session => PlayAndReset(launch, session)).ToList();
        launch.Close();

        Assert.Equal((1, resets), (launch.CountLines("Initialising."), launch.CountLines("session reset;")));
        Assert.Empty(launch.Errors);
        Assert.All(censuses[0].Keys, figure =>
        {
            // A single census may catch a file or a connection at work. Only a leak raises the lowest of several.
            var series = censuses.ConvertAll(census => census[figure]);
            var (early, late) = (series[1..(1 + Window)].Min(), series[^Window..].Min());
            output.WriteLine($"{figure}: {early:N0} at first, {late:N0} after {resets} resets");
            Assert.True(late <= early + Slack.GetValueOrDefault(figure), $"Growing: {string.Join(", ", series)}");
        });
    }

    private static Dictionary<string, long> PlayAndReset(Launch launch, int session)
    {
        var (player, nextPlayer) = session % 2 == 0 ? ("Alder", "Birch") : ("Birch", "Alder");
        launch.Click("Visit the workshop");
        launch.Click("Back home");
        launch.Click("Send an echo");
        launch.WaitFor($"The server echoed: Hello from {player}");
        launch.SwitchAccount(nextPlayer);
        return launch.TakeCensus();
    }
}
