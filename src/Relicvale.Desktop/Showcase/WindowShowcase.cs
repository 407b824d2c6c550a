using System.Collections;
using Vesk;
using Vesk.Platform;

namespace Relicvale.Desktop.Showcase;

/// <summary>
/// A scene behaviour that walks through the framework's windows in the real window: the loading window follows
/// the asynchronous loads of <see cref="Assets"/> (paced by <see cref="StepSeconds"/> so the bar can be seen),
/// then the screen fades out and in around opening <see cref="PanelAsset"/>, then the shared message box asks a
/// question. Used by the showcase scene and its end-to-end check.
/// </summary>
public class WindowShowcase : ScriptBehaviour
{
    /// <summary>Window folder for this scene (the game root sets its own).</summary>
    public string GuiFolder = "01. Gui/Templates/";
    /// <summary>Assets loaded asynchronously while the loading window shows.</summary>
    public List<string> Assets = [];
    /// <summary>Pause between two loads, in seconds.</summary>
    public float StepSeconds = 0.4f;
    /// <summary>Template shown between the fades (a panel under the base canvas).</summary>
    public string PanelAsset = "";
    public float FadeSeconds = 1f;
    public string Question = "창이 잘 보이나요?";
    public string Thanks = "고맙습니다!";

    /// <summary>Which step the walk has reached (for checks).</summary>
    public string Stage { get; private set; } = "waiting";

    protected override void OnStart()
    {
        base.OnStart();
        VAssetManager.DefaultAssetType = eAssetType.BuiltinResources;
        VWindow_base.GuiPath = GuiFolder;
        StartTask(Walk());
    }

    private IEnumerator Walk()
    {
        VWindowManager manager = VWindowManager.Instance!;
        Stage = "loading";
        Task<VWindow_Loading?> open = manager.OpenWindowAsync<VWindow_Loading>();
        yield return open;
        VWindow_Loading? loading = open.Result;
        var loads = new List<Task>();
        foreach (string asset in Assets)
        {
            loads.Add(VAssetManager.LoadAsync<object>(asset));
            loading?.SetProgress((float)loads.Count(l => l.IsCompleted) / Math.Max(1, Assets.Count));
            yield return new WaitSeconds(StepSeconds);
        }
        if (loading is not null) yield return loading.TrackProgress(loads);
        yield return new WaitSeconds(StepSeconds);

        Stage = "fading";
        yield return manager.FadeOutIn(FadeSeconds, () =>
        {
            loading?.Close();
            if (PanelAsset.Length > 0 && manager.BaseCanvas is { } canvas
                && VAssetManager.Instantiate<RectTransform>(PanelAsset, Vec3.zero, Quat.identity, canvas.transform) is { } panel)
            {
                panel.localPosition = Vec3.zero;
                panel.localScale = Vec3.one;
            }
        });

        Stage = "asking";
        manager.ShowMessageBox(eMessageBoxType.YESNO, Question, _ =>
        {
            Stage = "answered";
            manager.ShowMessageBox(eMessageBoxType.OK, Thanks);
        });
    }
}
