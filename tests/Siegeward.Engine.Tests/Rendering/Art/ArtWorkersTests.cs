using System.Collections.Concurrent;
using Siegeward.Engine.Rendering.Art;

namespace Siegeward.Engine.Tests;

public sealed class ArtWorkersTests
{
    // Every worker busy with a group whose inner loop has parts queued behind the other groups: the waiting workers
    // must run those parts themselves, and all of it must stay on the fixed threads, never on new pool threads.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 8)]
    public async Task NestedLoopsFinishOnTheFixedThreads(int threads, int groups)
    {
        var workers = new ArtWorkers(threads);
        var seen = new ConcurrentDictionary<int, bool>();
        var done = new int[groups];
        var tasks = Enumerable.Range(0, groups).Select(g => workers.Run(() => Parallel.For(0, 40, workers.LoopOptions, _ =>
        {
            seen[Environment.CurrentManagedThreadId] = Thread.CurrentThread.IsThreadPoolThread;
            Interlocked.Increment(ref done[g]);
        }))).ToArray();

        // A deadlock fails here instead of hanging the run.
        await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(done, n => Assert.Equal(40, n));
        Assert.InRange(seen.Count, 1, threads);
        Assert.DoesNotContain(true, seen.Values);
    }

    [Fact]
    public async Task AFailingJobReportsItsErrorAndTheWorkersGoOn()
    {
        var workers = new ArtWorkers(1);
        var failing = workers.Run(() => throw new InvalidDataException("broken page"));
        var next = workers.Run(() => { });

        await Assert.ThrowsAsync<InvalidDataException>(() => failing);
        await next;
        Assert.True(next.IsCompletedSuccessfully);
    }
}
