namespace Vesk;

/// <summary>When a <see cref="VObject"/> undoes one of its event registrations by itself.</summary>
public enum eEntityEventAutoRemove
{
    /// <summary>Never: the registration stays until unregistered explicitly.</summary>
    None = 0,
    /// <summary>When the object is disabled (or destroyed while enabled).</summary>
    Disable = 1,
    /// <summary>When the object is destroyed.</summary>
    Destroy = 2,
}
