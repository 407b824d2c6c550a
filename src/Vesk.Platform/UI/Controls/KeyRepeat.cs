namespace Vesk.Platform;

/// <summary>Held editing keys repeat: after <see cref="Delay"/> seconds, every <see cref="Interval"/> seconds (real time).</summary>
internal sealed class KeyRepeat
{
    public const float Delay = 0.5f, Interval = 0.05f;
    private Key _key;
    private float _heldSince, _lastFire;

    /// <summary>True on the frames a held key repeats (never on the frame it went down).</summary>
    public bool Fires(Key key)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(key)) { _key = key; _heldSince = now; _lastFire = now; return false; }
        if (_key != key || !Input.GetKey(key)) { if (_key == key) _key = Key.None; return false; }
        if (now - _heldSince < Delay || now - _lastFire < Interval) return false;
        _lastFire = now;
        return true;
    }
}
