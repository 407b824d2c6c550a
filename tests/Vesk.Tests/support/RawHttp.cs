using System.Net.Sockets;
using System.Text;

namespace Vesk.Tests.Support;

/// <summary>Talks to a local server over a bare socket, for requests no HTTP client would send.</summary>
public static class RawHttp
{
    /// <summary>Sends the bytes and answers the status line of the reply, or "" when the server closed without one.</summary>
    public static async Task<string> SendAsync(int port, string request, TimeSpan? limit = null)
    {
        using var cts = new CancellationTokenSource(limit ?? TimeSpan.FromSeconds(10));
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", port, cts.Token);
        NetworkStream stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request), cts.Token);
        return await ReadStatusLineAsync(stream, cts.Token);
    }

    public static async Task<string> ReadStatusLineAsync(Stream stream, CancellationToken ct)
    {
        var line = new StringBuilder();
        var one = new byte[1];
        while (true)
        {
            int n;
            try { n = await stream.ReadAsync(one, ct); }
            catch (IOException) { return line.ToString(); }   // reset by the server
            if (n == 0 || one[0] == '\n') return line.ToString().TrimEnd('\r');
            line.Append((char)one[0]);
        }
    }
}
