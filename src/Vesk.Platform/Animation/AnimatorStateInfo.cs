namespace Vesk.Platform;

/// <summary>Where a layer of an animator is: its state, the clip's length, the seconds spent and the normalized time.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, float elapsed, float normalizedTime, bool loop, int layer)
{
    public bool IsName(string stateName) => name == stateName;
}
