/*
 * Supplies the error texts that GameApi passes to Replies.Refuse; a text does not fix the code
 * sent with it, since LoginRefused, for one, goes out with either -1 or -2.
 */
namespace Relicvale.PlatformServer.Api;

/// <summary>The Korean texts the game shows the pupil unchanged.</summary>
internal static class Messages
{
    public const string WrongCredentials = "아이디 또는 비밀번호가 올바르지 않습니다.";
    public const string TooManyAttempts = "로그인 시도가 너무 많습니다. 잠시 후 다시 시도해 주세요.";
    public const string Blocked = "이용이 제한된 계정입니다. 선생님께 문의해 주세요.";
    public const string SessionInvalid = "로그인 정보가 만료되었거나 올바르지 않습니다. 다시 로그인해 주세요.";
    public const string WrongGame = "이 게임에서 사용할 수 없는 요청입니다.";
    public const string BadProgress = "진행 정보가 올바르지 않습니다.";
    public const string GuestProgress = "게스트 계정의 진행 정보는 저장하지 않습니다.";
    public const string LoginRefused = "지금은 로그인할 수 없습니다.";
}
