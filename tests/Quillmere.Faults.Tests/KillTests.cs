/*
 * Kills the launcher at many moments of an install, an update or the promotion after either, and
 * checks that the next start recovers. Each phase is first rehearsed without a kill, to learn how
 * many moments its Tripwire counts. Kills are then drawn from that range, and KillAndRecover plays
 * the phase on a new device, notes what the kill left and launches again. That launch must reach
 * the game without warnings or repeated downloads and clear the old temporary files. A second test
 * plants such files itself instead of relying on a kill to leave them.
 */
using System.Collections.Concurrent;
using Quillmere.Framework;
using Quillmere.Sandbox.Publishing;
using Quillmere.Testing;
using Xunit.Abstractions;

namespace Quillmere.Faults.Tests;

public sealed class KillTests(ITestOutputHelper output)
{
    private const int Seed = 1;

    private static readonly ReleaseOptions FirstRelease = new() { FillerBundles = 6 };
    private static readonly ReleaseOptions NextRelease = FirstRelease with { Version = 2, FillerBundleSize = 1_000_000 };

    private static readonly Phase[] Phases =
    [
        new(IsUpdate: false, IsPromotion: false), new(IsUpdate: true, IsPromotion: false),
        new(IsUpdate: false, IsPromotion: true), new(IsUpdate: true, IsPromotion: true),
    ];

    [Fact]
    public void After_a_kill_at_any_moment_the_next_start_reaches_the_game_with_what_was_already_cached()
    {
        var lengths = new ConcurrentDictionary<Phase, int>();
        // All rehearsals must be over before a kill is drawn, since each draw needs the length of
        // its phase. They run on several threads, hence the concurrent dictionary.
        Rounds.Play(Phases, phase => lengths[phase] = Rehearse(phase));

        var random = new Random(Seed);
        // The remainder shares the kills out evenly: 8 give each of the four phases 2, and 200
        // give each 50. The moment lies between 1 and the length of the phase: a draw of 0.5 with
        // 40 moments gives 21. The delay is drawn from -20 to 19 and cut off at 0, so about half
        // of the kills come with no delay and the rest up to 19 milliseconds later.
        var kills = Enumerable.Range(0, Campaign.Size(shortForm: 8, longForm: 200))
            .Select(number => Phases[number % Phases.Length])
            .Select(phase => new Kill(phase, Moment: 1 + (int)(random.NextDouble() * lengths[phase]), Math.Max(0, random.Next(-20, 20))));
        var wrecks = new ConcurrentBag<Wreck>();
        Rounds.Play(kills, kill => wrecks.Add(KillAndRecover(kill)));

        foreach (var phase in wrecks.GroupBy(wreck => wreck.Phase))
        {
            // Only a report of where the kills fell. No check depends on it.
            output.WriteLine($"{phase.Key}, {lengths[phase.Key]} moments: {phase.Count()} kills, "
                + $"{phase.Count(wreck => wreck.IsMidWrite)} in mid-write, {phase.Count(wreck => wreck.IsPromoted)} after the promotion");
        }
    }

    // Some of these writes are too brief for a short campaign to hit.
    [Fact]
    public void The_temporary_files_of_a_killed_process_are_gone_after_the_next_start_wherever_they_lie()
    {
        using var device = new Device();
        device.Install();
        // The gameplay module's file cache also keeps a backup while it replaces an entry.
        string[] replacing = [device["QuillmereCache/entry"], device["temporary/QuillmereStaging/entry"]];
        // Each stored file gets one temporary file beside it. The two entries named above need not
        // exist; they get one too, and the next line adds the backup that goes with it.
        var leftovers = device.StoredFiles().Concat(replacing).Select(AtomicFile.TemporaryPathBeside).ToList();
        leftovers.AddRange(replacing.Select(AtomicFile.TemporaryPathBeside).Select(AtomicFile.BackupPathFor));
        foreach (var file in leftovers)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, "half of it");
        }

        using var launch = device.Launch();
        launch.PlayToHome();

        Assert.DoesNotContain(leftovers, File.Exists);
    }

    /// <summary>
    /// Plays the phase undisturbed and returns the number of its last moment, which is also their
    /// count, as the numbers rise from 1.
    /// </summary>
    private static int Rehearse(Phase phase)
    {
        using var device = DeviceBefore(phase);
        using var launch = device.Launch();
        var moments = 0;
        using var tripwire = phase.Watch(device, moment => moments = moment);
        launch.PlayUntil(device.HasPromotedTheRelease, "the promotion");
        launch.Close();
        // With a length of 0, each kill would be set for moment 1 and wait for something that does
        // not come.
        Assert.NotEqual(0, moments);
        return moments;
    }

    private static Wreck KillAndRecover(Kill kill)
    {
        using var device = DeviceBefore(kill.Phase);
        PlayUntilKilled(device, kill);
        // Gathered before the next launch, which changes both the caches and the temporary files.
        // ProveCaches also fails if the kill left a torn file under a finished name.
        var (cached, leftovers) = (device.ProveCaches(), device.TemporaryFiles());
        var wreck = new Wreck(kill.Phase, IsMidWrite: leftovers.Length > 0, device.HasPromotedTheRelease());
        device.Sandbox.Server.ClearRequests();

        using var next = device.Launch();
        next.PlayToHome();
        // Returns at once if the kill came after the promotion; otherwise this start has to make
        // up for it.
        next.WaitUntil(device.HasPromotedTheRelease, "the promotion");
        Assert.True(next.Sees($"Content version {device.Sandbox.Release.Version}"));
        next.Close();

        // Torn preferences, a torn index or a record that names a half-written slot would each be warned about.
        Assert.DoesNotContain(next.Console, line => !line.StartsWith("info", StringComparison.Ordinal));
        Assert.Empty(device.FetchedPayload().Intersect(cached));
        // Only the files left by the kill are looked for, so one that the new launch made itself
        // does not fail the round.
        Assert.Empty(device.TemporaryFiles().Intersect(leftovers));
        return wreck;
    }

    private static void PlayUntilKilled(Device device, Kill kill)
    {
        using var launch = device.Launch();
        // The handler runs on the watcher's thread, and the number must match exactly, so the kill
        // is made once. Changes that come during the sleep wait for the handler to return.
        using var tripwire = kill.Phase.Watch(device, moment =>
        {
            if (moment != kill.Moment)
                return;
            Thread.Sleep(kill.MillisecondsLater);
            launch.Kill();
        });

        // A run may have a few moments fewer than its rehearsal had.
        launch.PlayUntil(() => launch.HasEnded || device.HasPromotedTheRelease(), "the kill");
        // Ends the run as well when the promotion came before the chosen moment.
        launch.Kill();
        Assert.Empty(launch.Errors);
    }

    /// <summary>
    /// The caller owns the device and disposes it. For an update the first release is installed
    /// before the next is published, so that the launch under test is the first to find it.
    /// </summary>
    private static Device DeviceBefore(Phase phase)
    {
        var device = new Device(FirstRelease);
        if (phase.IsUpdate)
        {
            device.Install();
            device.Sandbox.Publish(_ => NextRelease);
        }

        return device;
    }

    /// <summary>A first install or an update: up to the game, or from there on.</summary>
    private sealed record Phase(bool IsUpdate, bool IsPromotion)
    {
        /// <summary>
        /// The flag stays set from the first path that contains the slot folder, so later changes
        /// elsewhere belong to the promotion too. For the changes a, b, slot, c, an install numbers
        /// a and b as 1 and 2, and a promotion numbers slot and c as 1 and 2. This relies on seeing
        /// all paths in order, and each watch has a flag of its own.
        /// </summary>
        public Tripwire Watch(Device device, Action<int> onMoment)
        {
            var isPromoting = false;
            return new Tripwire(device.DataFolder, path => (isPromoting |= path.Contains(Stored.Slots)) == IsPromotion, onMoment);
        }
    }

    private sealed record Kill(Phase Phase, int Moment, int MillisecondsLater);

    private sealed record Wreck(Phase Phase, bool IsMidWrite, bool IsPromoted);
}
