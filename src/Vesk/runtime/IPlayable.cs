namespace Vesk;

/// <summary>Something that runs over time and can be started, paused, resumed, stopped or run to its end at once.</summary>
public interface IPlayable
{
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void Finish();
}
