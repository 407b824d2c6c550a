using Vesk.Platform;

namespace Vesk.Tests.presentation;

/// <summary>
/// A headless host on the presentation fixtures, with the framework's class-wide state of this area reset before
/// and after each test.
/// </summary>
public abstract class PresentationHost : IDisposable
{
    public static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "presentation", "Fixtures");

    protected PresentationHost(float fixedStep = 1f / 60f, int width = 1920, int height = 1080, string? contentRoot = null)
    {
        ResetStatics();
        Host = new HeadlessHost(contentRoot ?? FixtureRoot, fixedStep, width, height);
    }

    protected HeadlessHost Host { get; }

    private bool _errorsExpected;

    /// <summary>Allows error-level log lines in this test; otherwise one fails it (a broken fixture shows up at once).</summary>
    protected void ExpectErrors() => _errorsExpected = true;

    protected int LogCount(string fragment) => Host.LogLines.Messages().Count(m => m.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Runs frames until the operation ends, however many that takes; the test fails only when the operation
    /// has not ended within the host's real-time safety limit.
    /// </summary>
    protected T Complete<T>(Task<T> task)
    {
        Assert.True(RunUntilDone(() => task.IsCompleted), "the operation did not complete");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of an operation that must already have ended within the call that started it.</summary>
    protected static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the operation should have completed within the call");
        return task.GetAwaiter().GetResult();
    }

    protected bool RunUntilDone(Func<bool> done) => Host.RunUntilDone(done);

    private static void ResetStatics()
    {
        VAssetManager.ResetForTests();
        VScene.ResetCurrentForTests();
        VSceneManager.ResetForTests();
        VEngineBase.ResetToDefaultsForTests();
        VEventHandler.ResetTablesForTests();
        VWindowManager.ResetSingletonForTests();
        VHeadUpDisplayManager.ResetSingletonForTests();
        VWindow_base.ResetForTests();
        VWindow_Loading.ResetInstanceForTests();
        VSoundManager.ResetForTests();
    }

    public virtual void Dispose()
    {
        string[] errors = Host.LogLines.Messages(LogLevel.Error).ToArray();
        Host.Dispose();
        ResetStatics();
        if (!_errorsExpected) Assert.Empty(errors);
    }
}
