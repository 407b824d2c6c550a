namespace Vesk.Relicvale;

/// <summary>
/// The kind of an item to find and of a stage object. A <see cref="Structure"/> object hides others until it is
/// tapped and a <see cref="ChangeImage"/> object shows a series of pictures before it can be found.
/// </summary>
public enum eItemType
{
    People = 0,
    Item = 1,
    Structure = 2,
    ChangeImage = 3,
    /// <summary>The number of kinds; not a kind itself.</summary>
    Max = 4,
}

/// <summary>Checks and texts of the item kinds, shared by the tables and the authoring checks.</summary>
public static class RvItemTypes
{
    /// <summary>Whether a stored number is one of the kinds (0 to 3; <see cref="eItemType.Max"/> is a count).</summary>
    public static bool IsItemType(int value) => value >= (int)eItemType.People && value < (int)eItemType.Max;

    /// <summary>"0 People, 1 Item, 2 Structure, 3 ChangeImage": the kinds as an author writes them.</summary>
    public static string Choices { get; } = string.Join(", ",
        Enum.GetValues<eItemType>().Where(t => t != eItemType.Max).Select(t => $"{(int)t} {t}"));
}
