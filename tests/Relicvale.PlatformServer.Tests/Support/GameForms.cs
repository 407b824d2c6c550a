namespace Relicvale.PlatformServer.Tests.Support;

/// <summary>Request bodies as the game builds them, for tests that talk to a server without <see cref="TestServer"/>.</summary>
public static class GameForms
{
    public static FormUrlEncodedContent Login(string loginId, string password, int gameNo = TestServer.GameNo) =>
        new(new Dictionary<string, string> { ["gameNo"] = gameNo.ToString(), ["loginId"] = loginId, ["loginPw"] = password });
}
