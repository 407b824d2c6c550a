/*
 * Times a single `RunFrames(1)` on a headless engine whose scene is chosen by the `Scene`
 * parameter. Setup runs once per parameter value, builds the objects under one root and runs three
 * frames before measuring starts; Cleanup disposes that value's host.
 */
using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Engine;

/// <summary>One steady-state frame of the engine loop: behaviours with empty steps, and a level of sprites with colliders.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("2000 behaviours", "500 sprites")]
    public string Scene = "";

    public sealed class Idle : ScriptBehaviour
    {
        protected override void OnUpdate() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Path.GetTempPath());
        Log.ResetForTests();
        var root = SceneObject.Create("Root");
        var tex = Texture.Solid("px", 4, 4, new Color8(255, 255, 255, 255));
        var sprite = Sprite.FromTexture(tex);
        // The text must match the parameter above exactly, since anything else builds the sprite
        // level.
        if (Scene == "2000 behaviours")
            for (int i = 0; i < 2000; i++) SceneObject.Create($"B{i}", root.transform).AddComponent<Idle>();
        else
            for (int i = 0; i < 500; i++)
            {
                var o = SceneObject.Create($"S{i}", root.transform);
                // Lays out 20 rows of 25, each sprite at its own depth: i = 60 lands at (10, 2,
                // -0.06).
                o.transform.localPosition = new Vec3(i % 25, i / 25, -0.001f * i);
                o.AddComponent<SpriteRenderer>().sprite = sprite;
                o.AddComponent<BoxCollider>();
            }
        _host.RunFrames(3); // starts done, lists settled
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.RunFrames(1);
}
