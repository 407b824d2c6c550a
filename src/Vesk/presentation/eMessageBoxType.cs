namespace Vesk;

/// <summary>Which buttons the message box shows.</summary>
public enum eMessageBoxType
{
    /// <summary>No button: the box stays until code closes it.</summary>
    None = 0,
    OK = 1,
    YESNO = 2,
}

/// <summary>The message-box button that closed the box.</summary>
public enum eMessageBoxButton
{
    OK = 0,
    YES = 1,
    NO = 2,
}
