namespace Vesk.Platform;

/// <summary>
/// Held editing keys repeat: after <see cref="Delay"/> seconds, every <see cref="Interval"/> seconds (real time),
/// unless the host repeats the key itself (as typed characters), which <see cref="HostRepeats"/> reports.
/// </summary>
internal sealed class KeyRepeat
{
    public const float Delay = 0.5f, Interval = 0.05f;
    private Key _key;
    private float _heldSince, _lastFire;
    private bool _hostRepeats;

    /// <summary>The host delivers this key's repeats in the typed text: stop repeating it until it is pressed again.</summary>
    public void HostRepeats(Key key) { if (_key == key) _hostRepeats = true; }

    /// <summary>True on the frames a held key repeats (never on the frame it went down).</summary>
    public bool Fires(Key key)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(key)) { _key = key; _heldSince = now; _lastFire = now; _hostRepeats = false; return false; }
        if (_key != key || !Input.GetKey(key)) { if (_key == key) _key = Key.None; return false; }
        if (_hostRepeats) return false;
        if (now - _heldSince < Delay || now - _lastFire < Interval) return false;
        _lastFire = now;
        return true;
    }
}
