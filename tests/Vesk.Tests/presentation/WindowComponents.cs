namespace Vesk.Tests.presentation;

/// <summary>A window of the fixtures that counts its enable and disable hooks.</summary>
public class TestWindow : VWindow_base
{
    public int enables, disables;
    protected override void OnEnable() { base.OnEnable(); enables++; }
    protected override void OnDisable() { base.OnDisable(); disables++; }
}

public sealed class DerivedTestWindow : TestWindow;

/// <summary>A window class with its own asset folder.</summary>
public sealed class ElsewhereWindow : VWindow_base
{
    public static new string GuiPath => "Elsewhere/";
}

/// <summary>A window class without an asset.</summary>
public sealed class MissingWindow : VWindow_base;

/// <summary>A list entry of the fixtures.</summary>
public sealed class TestListItem : VListItem_base
{
    public int number;
    public int enables;
    protected override void OnEnable() { base.OnEnable(); enables++; }
}
