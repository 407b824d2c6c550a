using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Engine;

/// <summary>
/// The UI event system's ray cast over 1,000 graphics (reported per graphic), and text layout of a 500-character
/// Korean paragraph: laid out from scratch, and the per-frame path when the text has not changed (no allocation).
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private const int Graphics = 1000;
    private HeadlessHost _host = null!;
    private UIScene _scene = null!;
    private readonly List<Graphic> _hits = [];
    private Text _text = null!;
    private TextLayout _layout = null!;
    private UIDrawList _drawList = null!;
    private string _paragraph = "";

    /// <summary>The canvas kind: over the screen, or in front of a camera (the game's main canvas).</summary>
    [Params("overlay", "camera")]
    public string Mode = "overlay";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Path.GetTempPath());
        Log.ResetForTests();
        var camObj = SceneObject.Create("Camera");
        camObj.transform.position = new Vec3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        cam.isMain = true;
        var canvasObj = SceneObject.Create("Canvas");
        Canvas canvas = canvasObj.AddComponent<Canvas>();
        if (Mode == "camera") { canvas.renderMode = CanvasRenderMode.Camera; canvas.worldCamera = cam; }
        canvasObj.AddComponent<CanvasScaler>();
        // A 40 x 25 grid of 40-pixel images under a group and a mask, like a long scrolled list.
        var list = SceneObject.Create("List", canvasObj.transform).AddComponent<RectTransform>();
        list.Stretch();
        list.sceneObject.AddComponent<OpacityGroup>();
        list.sceneObject.AddComponent<RectMask>();
        for (int i = 0; i < Graphics; i++)
        {
            var img = SceneObject.Create($"I{i}", list).AddComponent<Image>();
            RectTransform rt = img.rectTransform;
            rt.anchorMin = rt.anchorMax = Vec2.zero;
            rt.sizeDelta = new Vec2(40, 40);
            rt.anchoredPosition = new Vec2(30 + i % 40 * 46, 30 + i / 40 * 42);
        }
        var label = SceneObject.Create("Paragraph", canvasObj.transform).AddComponent<RectTransform>();
        label.sizeDelta = new Vec2(900, 1000);
        _text = label.sceneObject.AddComponent<Text>();
        _text.fontSize = 32;
        const string sentence = "옛날 옛적에 우리 조상들은 커다란 돌을 다듬어 고인돌을 세웠습니다. ";
        while (_paragraph.Length < 500) _paragraph += sentence;
        _paragraph = _paragraph[..500];
        _text.text = _paragraph;
        _layout = new TextLayout();
        _drawList = new UIDrawList();
        _scene = UIScene.Current;
        _host.RunFrames(3);
        _text.GetMesh();
        UIRenderer.Build(_drawList);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One ray cast at a point over the grid; the figure is per graphic walked.</summary>
    [Benchmark(OperationsPerInvoke = Graphics)]
    public int RaycastPerGraphic()
    {
        _scene.RaycastAll(new Vec2(960, 540), _hits);
        return _hits.Count;
    }

    /// <summary>The same ray cast in a frame where some rectangle changed size, so every graphic's screen bounds are recomputed.</summary>
    [Benchmark(OperationsPerInvoke = Graphics)]
    public int RaycastPerGraphicAfterLayoutChange()
    {
        RectTransform label = _text.rectTransform;
        label.sizeDelta = label.sizeDelta.x == 900 ? new Vec2(901, 1000) : new Vec2(900, 1000);
        _scene.RaycastAll(new Vec2(960, 540), _hits);
        return _hits.Count;
    }

    [Benchmark]
    public int KoreanParagraphLayout()
    {
        _layout.Run(_paragraph, _text.settings, UIFonts.Current, _text.rectTransform.rect);
        return _layout.Lines.Count;
    }

    /// <summary>What a frame costs a text whose content did not change: nothing to lay out, nothing allocated.</summary>
    [Benchmark]
    public int UnchangedParagraphPerFrame()
    {
        _text.text = _paragraph;
        return _text.GetMesh().Count;
    }

    /// <summary>The whole draw list of the scene (1,000 images and the paragraph) for one frame.</summary>
    [Benchmark]
    public int DrawListBuild()
    {
        UIRenderer.Build(_drawList);
        return _drawList.VertexCount;
    }
}
