/*
 * Generates a level's JSON once in Setup, then times parsing, instantiating and destroying it. The
 * JSON refers to an image that Setup writes to a temporary folder, which is also the host's
 * content root, so the folder has to outlive the host.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Engine;

/// <summary>Parse and instantiate a 500-object level template (sprite, collider and position per object).</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    private HeadlessHost _host = null!;
    private string _json = "";
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("relicvale-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "Art"));
        File.WriteAllBytes(Path.Combine(_root, "Art/dot.png"), Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg=="));
        var sb = new StringBuilder("{ \"name\": \"Level\", \"children\": [\n");
        for (int i = 0; i < 500; i++)
        {
            // The separator goes before each object but the first, because JSON allows no trailing
            // comma.
            if (i > 0) sb.Append(",\n");
            // Three-digit padding keeps the depths in order: i = 7 gives -0.007 and i = 42 gives
            // position [17, 1, -0.042].
            sb.Append($$"""{ "id": "o{{i}}", "name": "Obj{{i}}", "position": [{{i % 25}}, {{i / 25}}, -0.{{i:000}}], "components": [ { "type": "Vesk.Platform.SpriteRenderer", "sprite": "@Art/dot", "sortingOrder": {{i}} }, { "type": "Vesk.Platform.BoxCollider", "size": [1, 1, 0.1] } ] }""");
        }
        sb.Append("] }");
        _json = sb.ToString();
        _host = new HeadlessHost(_root);
        Log.ResetForTests();
    }

    [GlobalCleanup]
    public void Cleanup() { _host.Dispose(); Directory.Delete(_root, true); }

    [Benchmark]
    public SceneObject LoadAndInstantiate()
    {
        SceneObject level = Template.Parse(_json, "Levels/Bench").Instantiate();
        // Destroyed inside the measured call so levels do not pile up between calls; the figure
        // therefore includes the teardown.
        SceneObject.DestroyImmediate(level);
        return level;
    }
}
