namespace Vesk.Platform;

public enum NavigationMode
{
    /// <summary>The arrow keys never leave this selectable.</summary>
    None = 0,
    /// <summary>Left and right go to the nearest selectable that way; up and down do nothing.</summary>
    Horizontal = 1,
    /// <summary>Up and down go to the nearest selectable that way; left and right do nothing.</summary>
    Vertical = 2,
    /// <summary>Every arrow goes to the nearest selectable that way on the screen.</summary>
    Automatic = 3,
    /// <summary>Each arrow goes to the neighbour named for it (none: the arrow does nothing).</summary>
    Explicit = 4,
}

/// <summary>
/// Where the arrow keys take the selection from a selectable. In a template:
/// "navigation": { "mode": "Explicit", "selectOnDown": "#next", "selectOnUp": "#previous" }.
/// </summary>
public sealed class Navigation
{
    public NavigationMode mode = NavigationMode.Automatic;
    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    public Selectable? Explicit(MoveDirection dir) => dir switch
    {
        MoveDirection.Up => selectOnUp,
        MoveDirection.Down => selectOnDown,
        MoveDirection.Left => selectOnLeft,
        MoveDirection.Right => selectOnRight,
        _ => null,
    };
}
