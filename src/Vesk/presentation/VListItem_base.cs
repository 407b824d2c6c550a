namespace Vesk;

/// <summary>Base of the entries that windows list under a container (book entries, item slots).</summary>
public class VListItem_base : VObject;
