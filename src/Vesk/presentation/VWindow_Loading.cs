using System.Collections;
using System.Globalization;
using Vesk.Platform;

namespace Vesk;

/// <summary>The loading window: a progress bar and a percent text ("46 %"), reset to 0 each time it opens.</summary>
public class VWindow_Loading : VWindow_base
{
    public static VWindow_Loading? Instance { get; private set; }

    public Slider? LoadingSlider;
    public Text? LoadingPercent;

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetProgress(0f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="progress"/> (0 to 1) on the bar and as a whole percent, halves rounded away from zero.</summary>
    public void SetProgress(float progress)
    {
        if (LoadingSlider is not null) LoadingSlider.value = progress;
        if (LoadingPercent is not null) LoadingPercent.text = string.Format(CultureInfo.InvariantCulture, "{0:0} %", progress * 100f);
    }

    /// <summary>
    /// Shows the share of <paramref name="operations"/> that have finished, once per frame, until all have; then
    /// calls <paramref name="done"/>. Ends with the window.
    /// </summary>
    public MainLoopTask TrackProgress(IReadOnlyList<Task> operations, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(operations);
        return StartTask(Track(operations, done));
    }

    private IEnumerator Track(IReadOnlyList<Task> operations, Action? done)
    {
        while (true)
        {
            int finished = operations.Count(o => o.IsCompleted);
            SetProgress(operations.Count == 0 ? 1f : (float)finished / operations.Count);
            if (finished == operations.Count) break;
            yield return null;
        }
        done?.Invoke();
    }

    public static void ResetInstanceForTests() => Instance = null;
}
