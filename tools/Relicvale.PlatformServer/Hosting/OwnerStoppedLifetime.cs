using Microsoft.Extensions.Hosting;

namespace Relicvale.PlatformServer.Hosting;

/// <summary>A host lifetime that listens to no process signals: the program that started the server stops it.</summary>
internal sealed class OwnerStoppedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
