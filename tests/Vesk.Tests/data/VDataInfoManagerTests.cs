/*
 * Checks that a store can be rebuilt from a binary image and that a failed workbook load ends in
 * an error naming its cause. TestRow and TestStore form a small store that is written with the
 * binary formatter and read back through ReadAllBinaryDataInfos. The HTTP tests play the server
 * themselves with a loopback TcpListener. The manager and VNrbfNames carry static settings, so the
 * manager is reset around each test and changed values are restored in finally blocks.
 */
using System.Net;
using System.Net.Sockets;

namespace Vesk.Tests.data;

[Serializable]
public sealed class TestRow : VDataInfo
{
    public int Key;
    public string? Text;
}

[Serializable]
public sealed class TestStore : VDataInfoManager
{
    private Dictionary<int, TestRow> _rows = [];

    public Dictionary<int, TestRow> Rows => _rows;

    /// <summary>
    /// Takes the source's dictionary by reference, so after the call both stores work on the same
    /// rows.
    /// </summary>
    public override void CloneDataInfos(VDataInfoManager src) => _rows = RequireSameStore<TestStore>(src)._rows;
}

public sealed class VDataInfoManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this constructor and Dispose bracket every
    /// single run.
    /// </summary>
    public VDataInfoManagerTests() => VDataInfoManager.ResetForTests();
    public void Dispose() => VDataInfoManager.ResetForTests();

    [Theory]
    [InlineData("mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089")]
    [InlineData("System.Private.CoreLib, Version=10.0.0.0, Culture=neutral, PublicKeyToken=7cec85d7bea7798e")]
    public void Images_naming_either_core_library_spelling_are_read(string systemLibrary)
    {
        var written = new TestStore();
        foreach (int key in new[] { 5, 3, 9 }) written.Rows[key] = new TestRow { Key = key, Text = "행" + key };
        // Removing 3 frees the middle slot of the dictionary and the next new key, 4, reuses it,
        // so the keys enumerate as 5, 4, 9.
        written.Rows.Remove(3);
        written.Rows[4] = new TestRow { Key = 4 };
        byte[] image;
        try
        {
            VNrbfNames.SystemLibraryName = systemLibrary;
            var ms = new MemoryStream();
            VSerialization.MakeBinaryFormatter().Serialize(ms, written);
            image = ms.ToArray();
        }
        finally { VNrbfNames.SystemLibraryName = VNrbfNames.CoreLibrary; }
        // Confirms that the chosen library name really went into the image; otherwise both cases
        // could read the same bytes.
        Assert.Contains(systemLibrary.Split(',')[0], System.Text.Encoding.UTF8.GetString(image));
        var store = new TestStore();
        store.ReadAllBinaryDataInfos(image);
        Assert.Equal([5, 4, 9], store.Rows.Keys); // the pair array's order, which after a removal is not insertion order
        Assert.Equal("행9", store.Rows[9].Text);
    }

    [Fact]
    public async Task A_workbook_fetch_that_gets_an_http_error_reports_it_instead_of_opening_the_body()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        Task serve = Task.Run(async () =>
        {
            using TcpClient client = await server.AcceptTcpClientAsync();
            using NetworkStream stream = client.GetStream();
            var buffer = new byte[4096];
            _ = await stream.ReadAsync(buffer);
            // Content-Length is 9, the byte count of "not found", so the client receives a
            // complete response whose status alone marks the failure.
            byte[] reply = "HTTP/1.1 404 Not Found\r\nContent-Length: 9\r\nConnection: close\r\n\r\nnot found"u8.ToArray();
            await stream.WriteAsync(reply);
        });
        var e = await Assert.ThrowsAsync<IOException>(() => VDataInfoManager.LoadExcelAsync($"http://127.0.0.1:{port}/Relicvale.xlsx"));
        Assert.Contains("HTTP 404", e.Message);
        Assert.Contains("Relicvale.xlsx", e.Message);
        // Awaiting the server task brings out an exception raised in it, and the limit keeps a
        // stuck server from blocking the run.
        await serve.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void A_workbook_fetch_from_a_server_that_never_answers_gives_up_instead_of_hanging()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start(); // accepts the connection and never replies
        int port = ((IPEndPoint)server.LocalEndpoint).Port;
        TimeSpan before = VDataInfoManager.ExcelFetchTimeout;
        // The timeout is static, so the short value would reach other fetches if the finally block
        // did not restore it.
        VDataInfoManager.ExcelFetchTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            var e = Assert.Throws<TimeoutException>(() => VDataInfoManager.LoadExcel($"http://127.0.0.1:{port}/Relicvale.xlsx"));
            Assert.Contains("Relicvale.xlsx", e.Message);
        }
        finally { VDataInfoManager.ExcelFetchTimeout = before; }
    }

    [Fact]
    public void A_missing_local_workbook_raises_a_file_error()
    {
        Assert.Throws<FileNotFoundException>(() => VDataInfoManager.LoadExcel(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".xlsx")));
    }
}
