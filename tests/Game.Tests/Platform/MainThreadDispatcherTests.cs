/*
 * Checks the queue that carries work from any thread to the game's main thread. Actions given to
 * MainThreadDispatcher.Current wait until the next Step and then run there, in the order each
 * thread queued them. Each Harness brings its own dispatcher, so the tests fetch Current only
 * while their game is alive.
 */
using System.Collections.Concurrent;
using Ridgehaul.Platform.Threading;

namespace Ridgehaul.Game.Tests.Platform;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Actions_from_many_threads_run_once_each_on_the_main_thread_next_frame_in_each_threads_order()
    {
        using var game = new Harness();
        var mainThread = Environment.CurrentManagedThreadId;
        Assert.True(MainThreadDispatcher.IsMainThread);
        var ran = new ConcurrentQueue<(int Thread, int Seq, int RanOn, long Frame)>();
        const int threads = 8, each = 250;

        // Each producer writes only its own slot, and the slots are read after Join, so the arrays
        // need no lock.
        var seen = new MainThreadDispatcher[threads];
        var producerIsMain = new bool[threads];
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var dispatcher = seen[t] = MainThreadDispatcher.Current;
            producerIsMain[t] = MainThreadDispatcher.IsMainThread;
            for (var i = 0; i < each; i++)
            {
                // The loop variable is shared by all closures of the loop. Without this copy,
                // actions that run later would all see its final value, 250.
                var seq = i;
                // An extra action that fails in the middle of one thread's work. It is not part of
                // the 8 × 250 = 2000 expected results, and all of those must still run.
                if (t == 3 && i == 100) dispatcher.Enqueue(() => throw new InvalidOperationException("the network said no"));
                dispatcher.Enqueue(() => ran.Enqueue((t, seq, Environment.CurrentManagedThreadId, game.Runtime.Clock.FrameCount)));
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        producers.ForEach(p => p.Join());

        Assert.DoesNotContain(true, producerIsMain);
        Assert.All(seen, d => Assert.Same(MainThreadDispatcher.Current, d));
        Assert.Empty(ran);
        game.Step();

        var frame = game.Runtime.Clock.FrameCount;
        Assert.Equal(threads * each, ran.Count);
        Assert.All(ran, r => Assert.Equal((mainThread, frame), (r.RanOn, r.Frame)));
        foreach (var group in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, each), group.Select(r => r.Seq));
        Assert.Contains(game.Errors, e => e.Contains("the network said no"));
    }

    [Fact]
    public void An_action_queued_by_a_queued_action_waits_for_the_next_frame()
    {
        using var game = new Harness();
        var dispatcher = MainThreadDispatcher.Current;
        var frames = new List<long>();
        dispatcher.Enqueue(() =>
        {
            frames.Add(game.Runtime.Clock.FrameCount);
            // Queued while the queue is being run, so it must land one frame later. Otherwise an
            // action that queues itself again would never let the frame end.
            dispatcher.Enqueue(() => frames.Add(game.Runtime.Clock.FrameCount));
        });

        game.Step();
        Assert.Single(frames);
        game.Step();

        Assert.Equal([frames[0], frames[0] + 1], frames);
    }

    [Fact]
    public void Frames_with_nothing_queued_allocate_nothing()
    {
        using var game = new Harness();
        var dispatcher = MainThreadDispatcher.Current;
        var count = 0;
        Action tick = () => count++;
        dispatcher.Enqueue(tick);
        // The warm-up frames run the single action and absorb first-use allocations, so the 60
        // measured frames show only the steady cost.
        game.Step(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, count);
    }

    [Fact]
    public void Each_game_has_its_own_dispatcher()
    {
        MainThreadDispatcher first;
        using (var game = new Harness())
        {
            first = MainThreadDispatcher.Current;
            Assert.Same(game.Runtime, first.Runtime);
        }
        using var next = new Harness();
        var ran = false;
        MainThreadDispatcher.Current.Enqueue(() => ran = true);
        next.Step();

        // A stale dispatcher would belong to a game that no longer steps, and its actions would
        // never run.
        Assert.NotSame(first, MainThreadDispatcher.Current);
        Assert.True(ran);
    }
}
