namespace Vesk;

/// <summary>An object that knows how to copy itself (<see cref="VUtil.CloneProcedure"/> uses it).</summary>
public abstract class Prototype
{
    public abstract Prototype Clone();
}
