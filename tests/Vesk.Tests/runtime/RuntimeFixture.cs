/*
 * Clears static scheduler, event and main-context state before building the engine, because
 * statics outlive a test.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

/// <summary>A fresh headless engine and clean framework tables for each test.</summary>
public abstract class RuntimeFixture : IDisposable
{
    protected readonly HeadlessHost Host;

    protected RuntimeFixture(float fixedStep = 0.1f)
    {
        VScheduler.ResetSchedulerForTests();
        VEventHandler.ResetTablesForTests();
        VMainContextUtil.ResetForTests();
        Host = new HeadlessHost(fixedStep: fixedStep);
    }

    /// <summary>
    /// Created on first read, so a test that needs to start without a scheduler must not touch
    /// this.
    /// </summary>
    protected VScheduler Scheduler => VScheduler.Instance;

    public virtual void Dispose()
    {
        Host.Dispose();
        VEventHandler.ResetTablesForTests();
        VScheduler.ResetSchedulerForTests();
    }
}
