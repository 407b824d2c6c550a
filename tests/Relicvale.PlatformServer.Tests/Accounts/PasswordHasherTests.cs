/*
 * Checks password hashing by round trips through Hash and Verify, and then feeds Verify stored
 * strings that are not valid hashes.
 */
using Relicvale.PlatformServer.Accounts;

namespace Relicvale.PlatformServer.Tests.Accounts;

public sealed class PasswordHasherTests
{
    [Fact]
    public void A_hash_verifies_its_password_only_and_is_salted()
    {
        var first = PasswordHasher.Hash("비밀번호123", 1000);
        var second = PasswordHasher.Hash("비밀번호123", 1000);
        // The password and iteration count are the same in both calls, so only a fresh salt per
        // call can make the results differ.
        Assert.NotEqual(first, second);
        Assert.DoesNotContain("비밀번호123", first);
        Assert.True(PasswordHasher.Verify("비밀번호123", first));
        Assert.True(PasswordHasher.Verify("비밀번호123", second));
        Assert.False(PasswordHasher.Verify("비밀번호124", first));
        Assert.False(PasswordHasher.Verify("", first));
    }

    [Fact]
    public void A_hash_keeps_its_iteration_count_so_older_hashes_still_verify() =>
        Assert.True(PasswordHasher.Verify("pw", PasswordHasher.Hash("pw", 1234)) && PasswordHasher.Hash("pw", 1234).Contains("$1234$"));

    /// <summary>
    /// The rows include a zero iteration count, bad base64, an empty last field and another
    /// algorithm name. Verify has to return false for each, since an exception would fail the test
    /// too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain-text")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$not base64!$AAAA")]
    [InlineData("pbkdf2-sha256$1000$AAAA$")]
    [InlineData("md5$1000$AAAA$AAAA")]
    public void A_malformed_stored_hash_never_matches(string stored) => Assert.False(PasswordHasher.Verify("pw", stored));
}
