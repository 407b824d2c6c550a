/*
 * Covers the parts of VUtil that wait or read input: running a routine without frames, blocking in
 * WaitSync, and the pointer and wheel queries. The routine tests record their steps in a journal,
 * so order and stopping point can both be compared. The WaitSync tests first install the engine on
 * the test's thread, because the outcome depends on whether the caller is the main thread.
 */
using System.Collections;
using Vesk.Platform;

namespace Vesk.Tests.Util;

public sealed class VUtilThreadsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static IEnumerator Inner(List<string> journal)
    {
        journal.Add("inner 1");
        yield return null;
        journal.Add("inner 2");
    }

    /// <summary>
    /// Yielding Inner makes the runner finish the nested routine, past its null yield, before
    /// "outer 2" is written.
    /// </summary>
    private static IEnumerator Outer(List<string> journal, bool timed)
    {
        journal.Add("outer 1");
        yield return Inner(journal);
        journal.Add("outer 2");
        if (timed) yield return new WaitSeconds(1);
        journal.Add("outer 3");
    }

    /// <summary>
    /// With a timed wait the run stops there and answers false, so "outer 3" is missing; without
    /// one it reaches the end and answers true.
    /// </summary>
    [Theory]
    [InlineData(false, true, new[] { "outer 1", "inner 1", "inner 2", "outer 2", "outer 3" })]
    [InlineData(true, false, new[] { "outer 1", "inner 1", "inner 2", "outer 2" })]
    public void A_routine_runs_synchronously_through_nested_routines_up_to_the_first_timed_wait(bool timed, bool finished, string[] expected)
    {
        var journal = new List<string>();
        Assert.Equal(finished, VUtil.RunRoutineSynchronously(Outer(journal, timed)));
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void WaitSync_refuses_the_main_thread_and_returns_on_a_worker_once_the_condition_holds()
    {
        _host.Engine.Install();
        var never = new WaitUntil(() => false);
        Assert.Throws<InvalidOperationException>(() => VUtil.WaitSync(never));

        bool go = false;
        // The first condition stays false for good, so it is the second one, switched by go, that
        // lets the worker return.
        Task worker = Task.Run(() => VUtil.WaitSync(never, () => Volatile.Read(ref go), 1));
        Assert.False(worker.IsCompleted);
        Volatile.Write(ref go, true);
        Support.MainLoop.RunUntilDone(_host, worker);
        Assert.True(worker.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitSync_on_the_main_thread_returns_when_there_is_nothing_to_wait_for()
    {
        _host.Engine.Install();
        VUtil.WaitSync(new WaitUntil(() => true));
        VUtil.WaitSync(new WaitUntil(() => false), () => true);
    }

    [Fact]
    public void Pointer_tests_follow_the_user_interface_seam()
    {
        // The seam is static and shared with other code, so the previous delegates are saved here
        // and put back in the finally block, even after a failed assertion.
        Func<bool>? before = PointerOverUi.Query;
        Func<Vec2, bool>? beforeAt = PointerOverUi.QueryAt;
        try
        {
            PointerOverUi.Query = () => true;
            PointerOverUi.QueryAt = p => p.x < 100;
            Assert.True(VUtil.IsPointerOverUI());
            Assert.True(VUtil.IsPointerOverUIObject(new Vec2(50, 0)));
            Assert.False(VUtil.IsPointerOverUIObject(new Vec2(500, 0)));
            PointerOverUi.Query = null;
            PointerOverUi.QueryAt = null;
            Assert.False(VUtil.IsPointerOverUI());
        }
        finally
        {
            PointerOverUi.Query = before;
            PointerOverUi.QueryAt = beforeAt;
        }
        // The wheel movement is queued on the host and read after a frame has run.
        _host.Wheel(-2);
        _host.RunFrames(1);
        Assert.Equal(-2f, VUtil.MouseScroll);
        Assert.Equal(0, VUtil.GetStageInUrl());
    }
}
