namespace Vesk.Platform;

/// <summary>Which volume setting a channel's sound follows besides the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Cues, one-shots and ambient sound.</summary>
    Effects = 0,
    /// <summary>Background music.</summary>
    Music = 1,
}
