namespace Vesk.Platform;

/// <summary>The ear of positional channels; the last one enabled is used. Without one, distance has no effect.</summary>
public sealed class AudioListener : Behaviour
{
    internal override void EngineEnable() => AudioMixer.Current?.SetListener(this);
    internal override void EngineDisable() => AudioMixer.Current?.ClearListener(this);
}
