/*
 * Pins down how WebLog.Redact rewrites a URL before it is logged, with each case giving an input
 * and the exact text expected.
 */
namespace Vesk.Platform.Tests.Web;

public class WebLogTests
{
    /// <summary>
    /// A secret's name stays and its value becomes ***, whatever the name's case and even when the
    /// value is empty. A comma ends a value only where another name=value pair follows:
    /// "abc,lang=ko" is split, while "a,b" is hidden whole.
    /// </summary>
    [Theory]
    [InlineData("http://h/api/game/login?loginId=kim&loginPw=secret1", "http://h/api/game/login?loginId=kim&loginPw=***")]
    [InlineData("https://h/x?access_token=t1&page=2&apiKey=k1", "https://h/x?access_token=***&page=2&apiKey=***")]
    [InlineData("http://h/x?uuid=ab-12&stageNum=3&sessionId=s9", "http://h/x?uuid=***&stageNum=3&sessionId=***")]
    [InlineData("http://user:pass@h:8080/x?PASSWORD=p", "http://***@h:8080/x?PASSWORD=***")]
    [InlineData("http://h/x?flag&pw=1", "http://h/x?flag&pw=***")]
    [InlineData("http://h/api/user?id=7,password=abc,lang=ko", "http://h/api/user?id=7,password=***,lang=ko")] // pairs joined with ","
    [InlineData("http://h/x?loginPw=a,b&page=2", "http://h/x?loginPw=***&page=2")]                            // a comma inside a secret
    [InlineData("http://h/x?a=1;token=t9", "http://h/x?a=1;token=***")]
    [InlineData("http://h/x?pw=&n=1", "http://h/x?pw=***&n=1")]
    [InlineData("http://h/plain/path", "http://h/plain/path")]
    [InlineData("not a url", "(malformed URL)")]
    public void Secret_looking_query_values_and_user_info_are_hidden(string url, string logged) =>
        Assert.Equal(logged, WebLog.Redact(url));
}
