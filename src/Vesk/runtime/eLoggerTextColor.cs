namespace Vesk;

/// <summary>Colour of a <see cref="VLogger"/> line, written as a rich-text colour tag.</summary>
public enum eLoggerTextColor
{
    RED_ERROR = 0,
    YELLOW_NOTICE = 1,
    GREEN_GAMELOGIC = 2,
    BLACK_NORMAL = 3,
    CYAN_TEST = 4,
    BLUE = 5,
}
