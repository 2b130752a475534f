using System.Diagnostics;
using System.Reflection;
using Jitter2.Parallelization;
using Parallel = Jitter2.Parallelization.Parallel;
using JWorld = Jitter2.World;

namespace Engine.Physics;

/// <summary>
/// Room made ahead on the threads that step a world on Jitter2's workers, so that a heap of ragdolls solved there
/// allocates nothing. Jitter2's thread pool reuses its task objects (one pool for the process) but makes new ones the
/// first time a step hands out more batches at once than ever before; and every thread that solves contacts and
/// joints keeps, per world, a queue of those it put off while another thread held their bodies, made on its first
/// step and grown as that contention peaks. Both are made here, on every thread, before the first step on the
/// workers after the room for contacts grew (see PhysicsWorld.Reserve) or the number of threads changed. The queues
/// are reached by name, looked up once.
/// </summary>
internal static class JitterThreads
{
    // A step hands out at most three batches per thread at once (contacts, joints and small joints solved together)
    // and four for continuous collision; Jitter2 makes batches of at least 64 items.
    const int TasksPerThread = 4, SmallestBatch = 64;

    static readonly FieldInfo[] s_putOffQueues =
    [
        JitterReserve.Field(typeof(JWorld), "deferredContacts"), JitterReserve.Field(typeof(JWorld), "deferredConstraints"),
        JitterReserve.Field(typeof(JWorld), "deferredSmallConstraints"),
    ];

    static readonly Action<Parallel.Batch> s_nothing = static _ => { }, s_sizeQueues = SizeQueuesOfThisThread;
    static int s_tasksMadeFor;

    // The sizing under way: the world's queues, the room each gets, and how many threads have taken their task.
    static readonly ThreadLocal<Queue<int>>?[] s_queues = new ThreadLocal<Queue<int>>?[3];
    static int s_room, s_threads, s_started;

    /// <summary>
    /// Task objects for <paramref name="threads"/> threads, and on each of them queues for its share of
    /// <paramref name="items"/> contacts or joints. Call it between steps, on the thread that steps the world, with the
    /// pool set to that many threads.
    /// </summary>
    public static void Reserve(JWorld world, int threads, int items)
    {
        if (threads > s_tasksMadeFor)
        {
            Parallel.ForBatch(0, TasksPerThread * threads, TasksPerThread * threads, s_nothing);
            s_tasksMadeFor = threads;
        }
        for (int i = 0; i < s_putOffQueues.Length; i++) s_queues[i] = (ThreadLocal<Queue<int>>?)s_putOffQueues[i].GetValue(world);
        // A batch of n items among t threads holds max(64, n / t) of them, and a thread puts off at most its batch.
        s_room = Math.Min(items, Math.Max(SmallestBatch, items / threads + 1));
        s_threads = threads;
        s_started = 0;
        Parallel.ForBatch(0, threads, threads, s_sizeQueues);
        Array.Clear(s_queues);
    }

    // One task per thread. Each waits until every thread has taken one, so that none takes a second; should a worker
    // be late, the calling thread takes its task after a moment and that worker's queues grow on their own.
    static void SizeQueuesOfThisThread(Parallel.Batch _)
    {
        Interlocked.Increment(ref s_started);
        long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 50;
        var spin = new SpinWait();
        while (Volatile.Read(ref s_started) < s_threads && Stopwatch.GetTimestamp() < giveUp) spin.SpinOnce(sleep1Threshold: -1);
        foreach (var queues in s_queues) queues?.Value?.EnsureCapacity(s_room);
    }
}
