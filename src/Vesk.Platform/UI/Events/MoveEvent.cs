namespace Vesk.Platform;

public enum MoveDirection { None = 0, Left = 1, Up = 2, Right = 3, Down = 4 }

/// <summary>An arrow key pressed (or repeating) while an object is selected.</summary>
public sealed class MoveEvent(EventSystem? eventSystem) : UIEventData(eventSystem)
{
    public MoveDirection moveDir;

    /// <summary>The direction as a screen vector (y up).</summary>
    public Vec2 moveVector => Vector(moveDir);

    public static Vec2 Vector(MoveDirection dir) => dir switch
    {
        MoveDirection.Left => new Vec2(-1, 0),
        MoveDirection.Right => new Vec2(1, 0),
        MoveDirection.Up => new Vec2(0, 1),
        MoveDirection.Down => new Vec2(0, -1),
        _ => Vec2.zero,
    };
}
