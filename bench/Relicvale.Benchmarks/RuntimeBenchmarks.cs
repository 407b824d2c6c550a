/*
 * Holds three independent benchmark classes for the event bus, the scheduler and the hand-over of
 * work to the main thread. Each one bumps a counter from a delegate made in Setup and returns that
 * counter, which gives the measured work a visible result. The counters are not reset between
 * calls, so their values mean nothing by themselves.
 */
using BenchmarkDotNet.Attributes;
using Vesk;
using Vesk.Platform;

namespace Relicvale.Benchmarks;

/// <summary>The event bus raise against a plain loop over the same 100 delegates.</summary>
[MemoryDiagnoser]
public class EventRaiseBenchmarks
{
    private const string EventName = "OnBenchmark";
    private readonly List<Action> _plain = [];
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        // Clears the static handler tables, so that handlers registered earlier in the process are
        // not raised too.
        VEventHandler.ResetTablesForTests();
        for (int i = 0; i < 100; i++)
        {
            Action handler = () => _counter++;
            // The same delegate goes into the list and the event, so both benchmarks do the same
            // 100 increments.
            _plain.Add(handler);
            VEventHandler.RegisterEvent(EventName, handler);
        }
    }

    [Benchmark(Baseline = true, Description = "100 delegates, plain loop")]
    public int PlainLoop()
    {
        foreach (Action a in _plain) a();
        return _counter;
    }

    [Benchmark(Description = "ExecuteEvent, 100 handlers, no arguments")]
    public int Raise()
    {
        VEventHandler.ExecuteEvent(EventName);
        return _counter;
    }
}

/// <summary>10,000 one-shot entries scheduled and run (one step fires them, the next takes them out of the list).</summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private HeadlessHost _host = null!;
    private Action _action = null!;
    private int _runs;

    [GlobalSetup]
    public void Setup()
    {
        VScheduler.ResetSchedulerForTests();
        _host = new HeadlessHost(fixedStep: 0.02f);
        // Touched here, before the two settling frames, so that any cost of first access falls
        // outside the measurement.
        _ = VScheduler.Instance;
        _host.RunFrames(2);
        _action = () => _runs++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "2 empty frames")]
    public int EmptyFrames()
    {
        // Runs as many frames as the scheduling benchmark, so the difference between the two is
        // the cost of the entries.
        _host.RunFrames(2);
        return _runs;
    }

    [Benchmark(Description = "Schedule 10,000 one-shots + 2 frames")]
    public int ScheduleAndRun()
    {
        VScheduler s = VScheduler.Instance;
        // Passes the stored delegate, so the allocation figure holds no delegate per entry.
        for (int i = 0; i < 10_000; i++) s.Schedule(0, _action);
        _host.RunFrames(2);
        return _runs;
    }
}

/// <summary>100,000 actions posted from 4 threads and drained on the main thread: the scheduler's hand-over against the engine's context queue.</summary>
[MemoryDiagnoser]
public class MainThreadHandOverBenchmarks
{
    private const int Threads = 4, PerThread = 25_000;
    private HeadlessHost _host = null!;
    private Action _action = null!;
    private int _runs;

    [GlobalSetup]
    public void Setup()
    {
        VScheduler.ResetSchedulerForTests();
        _host = new HeadlessHost();
        _ = VScheduler.Instance;
        _host.RunFrames(2);
        // A plain increment, exact only while a single thread runs the actions; the posting
        // threads just queue them.
        _action = () => _runs++;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "engine SyncContext.Post, 4 threads x 25,000 + drain")]
    public int EngineContext()
    {
        MainThreadContext ctx = _host.Engine.SyncContext;
        Action a = _action;
        PostFromThreads(() => ctx.Post(a));
        _host.RunFrames(1);
        return _runs;
    }

    [Benchmark(Description = "RunOnMainScheduler, 4 threads x 25,000 + drain")]
    public int SchedulerHandOver()
    {
        Action a = _action;
        PostFromThreads(() => VScheduler.RunOnMainScheduler(a));
        _host.RunFrames(1);
        return _runs;
    }

    /// <summary>
    /// Returns only after all four threads have ended, so the 100,000 posts are made before the
    /// caller runs the frame that drains them. Both benchmarks pay the same cost for starting and
    /// joining threads.
    /// </summary>
    private static void PostFromThreads(Action post)
    {
        var threads = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            threads[t] = new Thread(() => { for (int i = 0; i < PerThread; i++) post(); });
            threads[t].Start();
        }
        foreach (Thread t in threads) t.Join();
    }
}
