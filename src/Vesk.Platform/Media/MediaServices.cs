namespace Vesk.Platform;

/// <summary>
/// Attaches the media subsystems to every engine when it is made: the audio mixer, the tween, animator and
/// particle systems, and the resource loaders for sounds (".wav", ".ogg") and animator controllers (".anim.json").
/// Headless hosts additionally mix each frame into memory, so tests can read what was heard.
/// </summary>
internal static class MediaServices
{
    static MediaServices() => HeadlessHost.HostStarted += host =>
    {
        if (host.Engine.GetService<AudioMixer>() is { } mixer) mixer.MixEachFrame = true;
    };

    public static void Attach(Engine engine)
    {
        Install(engine, new AudioMixer());
        Install(engine, new TweenSystem());
        Install(engine, new AnimatorSystem());
        Install(engine, new ParticleEffectSystem());
        Register(engine.Resources);
    }

    private static void Install<T>(Engine engine, T system) where T : class, IFrameSystem
    {
        engine.SetService(system);
        engine.AddSystem(system);
    }

    /// <summary>Adds the media file loaders to a resource store.</summary>
    public static void Register(ResourceStore store)
    {
        store.AddLoader(new AudioClipLoader());
        store.AddLoader(new AnimatorControllerLoader());
    }
}
