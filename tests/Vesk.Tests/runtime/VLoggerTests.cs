/*
 * Checks the text VLogger writes: the colour tag of each writer, the filling of placeholders and
 * the masking of secret values. Every test gets its own sink, added to the shared Log in the
 * constructor and removed in Dispose, so Assert.Single also shows that one call makes one entry.
 * Messages are mostly compared whole, tags included.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class VLoggerTests : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public VLoggerTests() => Log.AddSink(_sink);
    public void Dispose() => Log.RemoveSink(_sink);

    public static TheoryData<Action<string, object?[]>, string> Writers => new()
    {
        { (l, a) => VLogger.Write_ERROR(l, a), "<color=red>" },
        { (l, a) => VLogger.Write_NOTICE(l, a), "<color=yellow>" },
        { (l, a) => VLogger.Write_GameLogic(l, a), "<color=green>" },
        { (l, a) => VLogger.Write_TEST(l, a), "<color=cyan>" },
        { (l, a) => VLogger.Write_NORMAL(l, a), "<color=black>" },
    };

    [Theory, MemberData(nameof(Writers))]
    public void Each_writer_wraps_in_its_colour_tag_at_information_level(Action<string, object?[]> write, string tag)
    {
        write("stage {0} of {1}", [2, 5]);
        LogEntry e = Assert.Single(_sink.Entries);
        // The error writer is logged at Info too, so only the colour tells the writers apart; a
        // filter by level would not.
        Assert.Equal(LogLevel.Info, e.Level);
        Assert.Equal(tag + "stage 2 of 5</color>", e.Message);
    }

    [Theory]
    [InlineData("file {name}.json")]
    [InlineData("{\"code\":200}")]
    [InlineData("unbalanced }{")]
    public void Text_without_values_is_written_as_it_stands(string text)
    {
        // With no values given the braces are not parsed. Run through string.Format, "unbalanced
        // }{" would throw.
        VLogger.Write_NORMAL(text);
        Assert.Equal("<color=black>" + text + "</color>", Assert.Single(_sink.Entries).Message);
    }

    [Fact]
    public void Masking_a_long_line_takes_linear_time()
    {
        // A long body logged in one line: a backtracking pattern took minutes on this.
        string body = "{\"img\":\"" + new string('a', 200_000) + "pw " + new string('b', 200_000) + "\",\"token\":\"x y\"}";
        // The "pw " amid the long run of letters has no = or : after it, so it is only a near
        // match. The search must get past it and still mask the token at the end.
        VLogger.Write_NORMAL("{0}", body);
        Assert.EndsWith("\"token\":\"***\"}</color>", Assert.Single(_sink.Entries).Message);
    }

    [Fact]
    public void Placeholder_without_value_is_a_format_error_for_the_caller()
    {
        // Two placeholders but one value: the exception comes before anything is written.
        Assert.Throws<FormatException>(() => VLogger.Write_NOTICE("{0} {1}", 1));
        Assert.Empty(_sink.Entries);
    }

    /// <summary>
    /// A quoted value is masked up to its closing quote, spaces and escaped quotes included; an
    /// unquoted one ends at a space or &amp;. A value cut off before its closing quote is masked to
    /// the end, and stopwatch stays although it contains pw.
    /// </summary>
    [Theory]
    [InlineData("login id=kim password=hunter2", "login id=kim password=***")]
    [InlineData("{\"userId\":\"kim\",\"password\":\"hunter2\"}", "{\"userId\":\"kim\",\"password\":\"***\"}")]
    [InlineData("header accessToken: abc.def.ghi end", "header accessToken: *** end")]
    [InlineData("form loginId=kim&loginPw=1234&pwd=xyz", "form loginId=kim&loginPw=***&pwd=***")]
    [InlineData("{\"gameNo\":\"5\",\"loginPw\":\"my pass word\"}", "{\"gameNo\":\"5\",\"loginPw\":\"***\"}")]
    [InlineData("password = 'two words' kept", "password = '***' kept")]
    [InlineData("{\"token\":\"a\\\"b c\"}", "{\"token\":\"***\"}")]
    [InlineData("user_pw: abc stopwatch=5", "user_pw: *** stopwatch=5")]
    [InlineData("client_secret = s3cr3t", "client_secret = ***")]
    [InlineData("cut off {\"password\":\"hunter2", "cut off {\"password\":\"***")]
    [InlineData("stage 3 cleared", "stage 3 cleared")]
    [InlineData("ends with password=", "ends with password=")]
    [InlineData("token=\"ab\\", "token=\"***")]
    [InlineData("note: password=abc", "note: password=***")]
    public void Values_of_secret_named_fields_never_reach_the_log(string line, string expected)
    {
        VLogger.Write_GameLogic("{0}", line);
        Assert.Equal("<color=green>" + expected + "</color>", Assert.Single(_sink.Entries).Message);
    }
}
