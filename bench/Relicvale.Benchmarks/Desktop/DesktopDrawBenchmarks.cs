using BenchmarkDotNet.Attributes;
using Vesk.Platform;
using Vesk.Platform.Desktop;

namespace Relicvale.Benchmarks.Desktop;

/// <summary>
/// The desktop host drawing 2,000 sprites and 2,000 Korean glyphs a frame in a real window (run under
/// xvfb-run on a machine without a display). <see cref="DrawPath"/> is the CPU time of one frame's drawing
/// (sorting, batching, vertex building and the GL calls, without presenting); <see cref="WholeFrame"/> adds the
/// engine step and the swap, where a software GL (Mesa llvmpipe under Xvfb) also rasterises.
/// </summary>
[MemoryDiagnoser]
public class DesktopDrawBenchmarks
{
    private const int Sprites = 2000;
    private const int Texts = 40;
    private const string Line = "유물골의숨은보물을찾아보세요가나다라마바사아자차카타파하거너더러머버서어저처커터퍼허고노도로모보소"; // 50 Hangul
    private DesktopHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new DesktopHost(new DesktopHostOptions
        {
            ScenePath = null,
            ContentRoot = Path.GetTempPath(),
            VSync = false,
            FixedStep = 1f / 60f,
        });
        _host.RunOneFrame(); // opens the window and the drawing backend
        BuildScene();
        _host.RunOneFrame(); // uploads the textures and rasterises the glyphs once
        _host.RunOneFrame();
    }

    private static void BuildScene()
    {
        var cam = new SceneObject("Camera");
        cam.transform.position = new Vec3(0, 0, -10);
        Camera camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 3.6f;
        camera.isMain = true;
        Texture[] textures = [Texture.Solid("a", 32, 32, new Color8(230, 111, 81, 255)), Texture.Solid("b", 32, 32, new Color8(42, 157, 143, 200))];
        var random = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject($"Sprite{i}");
            o.transform.position = new Vec3(random.NextSingle() * 12 - 6, random.NextSingle() * 7 - 3.5f, random.NextSingle());
            o.transform.rotation = Quat.Euler(0, 0, random.NextSingle() * 360);
            SpriteRenderer sr = o.AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.FromTexture(textures[i % 8 < 6 ? 0 : 1]);
            sr.sortingOrder = i % 3;
            sr.color = new ColorF(1, 1, 1, 0.9f);
        }
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        for (int i = 0; i < Texts; i++)
        {
            var o = new SceneObject($"Text{i}");
            o.transform.SetParent(canvasObject.transform, false);
            RectTransform rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = new Vec2(0.5f, 1);
            rt.sizeDelta = new Vec2(1000, 18);
            rt.anchoredPosition = new Vec2(0, -10 - i * 17.5f);
            Text t = o.AddComponent<Text>();
            t.fontSize = 15;
            t.text = Line;
        }
    }

    [Benchmark]
    public void DrawPath() => _host!.DrawFrame();

    [Benchmark]
    public void WholeFrame() => _host!.RunOneFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"draw calls in the last frame: {_host!.Batch!.DrawCalls}");
        _host?.Exit();
        _host?.Dispose();
    }
}
