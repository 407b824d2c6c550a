using Relicvale.PlatformServer.Tests.Support;

namespace Relicvale.PlatformServer.Tests.Hosting;

public class StopTests
{
    /// <summary>A context like the game's main thread: posted work runs only when the owner drains it (never, here).</summary>
    private sealed class NeverDrainedContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) { }
    }

    [Fact]
    public async Task Dispose_on_a_thread_whose_context_never_drains_still_stops_the_server()
    {
        await using TestServer server = await TestServer.StartAsync();
        string url = server.Host.BaseUrl;
        var stopper = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(new NeverDrainedContext());
            server.Host.Dispose();
        }) { IsBackground = true }; // a deadlocked stopper must not keep the test run alive
        stopper.Start();
        Assert.True(stopper.Join(TimeSpan.FromSeconds(30)), "Dispose deadlocked on the caller's synchronization context");
        using var client = new HttpClient();
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url + "/api/game/login"));
    }
}
