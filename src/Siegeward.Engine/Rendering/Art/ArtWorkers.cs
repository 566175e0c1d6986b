using System.Runtime.CompilerServices;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>
/// A fixed set of threads for making art (rasterising, packing, the cache's PNG work). On the shared thread pool every
/// rebuild after a resize blocked a few workers on the groups' inner loops, the pool made new threads for the rest,
/// and each new thread kept its stack and native heap: the process grew with every new scale. These threads are made
/// once, on the first work, and the loops of a group share them, so a start still uses several cores.
/// </summary>
public sealed class ArtWorkers : TaskScheduler
{
    private readonly LinkedList<Task> _queue = new();
    private readonly SemaphoreSlim _ready = new(0);
    private readonly Thread[] _threads;
    private int _started;

    public ArtWorkers(int threadCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threadCount, 1);
        _threads = new Thread[threadCount];
    }

    /// <summary>The art's own workers: a thread for each core but the main thread's, at least two and at most twelve.</summary>
    public static ArtWorkers Shared { get; } = new(Math.Clamp(Environment.ProcessorCount - 1, 2, 12));

    public override int MaximumConcurrencyLevel => _threads.Length;

    /// <summary>Options for a loop over these threads, no wider than they are.</summary>
    public ParallelOptions LoopOptions => new() { TaskScheduler = this, MaxDegreeOfParallelism = _threads.Length };

    /// <summary>Runs <paramref name="work"/> on one of these threads.</summary>
    public Task Run(Action work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, this);

    /// <summary>Runs <paramref name="work"/> on one of these threads and gives its result.</summary>
    public Task<T> Run<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.DenyChildAttach, this);

    protected override void QueueTask(Task task)
    {
        StartThreads();
        lock (_queue)
        {
            _queue.AddLast(task);
        }

        _ready.Release();
    }

    // A thread waiting on a loop's part that no worker has taken yet runs it itself: loops nested in a group's work
    // cannot leave every worker waiting on parts still queued, and a page decoded for a draw does not wait behind a
    // rebuild.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) =>
        (!taskWasPreviouslyQueued || TryDequeue(task)) && TryExecuteTask(task);

    protected override bool TryDequeue(Task task)
    {
        lock (_queue)
        {
            return _queue.Remove(task);
        }
    }

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_queue)
        {
            return [.. _queue];
        }
    }

    private void StartThreads()
    {
        if (Volatile.Read(ref _started) != 0 || Interlocked.Exchange(ref _started, 1) != 0)
        {
            return;
        }

        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"art worker {i + 1}" };
            _threads[i].Start();
        }
    }

    private void Work()
    {
        while (true)
        {
            _ready.Wait();
            RunNext();
        }
    }

    // Apart from the loop, so no frame of a waiting thread still holds the last task: its closure can hold a whole
    // group's pictures, which the collection after the upload is meant to give back.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunNext()
    {
        Task? task;
        lock (_queue)
        {
            task = _queue.First?.Value;
            if (task != null)
            {
                _queue.RemoveFirst();
            }
        }

        // Null when a waiting worker ran the task inline after it was counted.
        if (task != null)
        {
            TryExecuteTask(task);
        }
    }
}
