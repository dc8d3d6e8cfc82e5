using System.Collections.Concurrent;

namespace Quillmere.Faults.Tests;

internal static class Rounds
{
    private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Plays the rounds a few at a time. The first failure stops the rest, and is reported with its round.</summary>
    public static void Play<TRound>(IEnumerable<TRound> rounds, Action<TRound> play)
    {
        var waiting = new ConcurrentQueue<TRound>(rounds);

        // Threads of their own: the pool's are needed by the servers.
        Task.WaitAll(Enumerable.Range(0, Lanes).Select(_ =>
            Task.Factory.StartNew(PlayInTurn, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));

        void PlayInTurn()
        {
            while (waiting.TryDequeue(out var round))
            {
                try
                {
                    play(round);
                }
                catch (Exception failure)
                {
                    waiting.Clear();
                    throw new InvalidOperationException($"This round failed: {round}", failure);
                }
            }
        }
    }
}
