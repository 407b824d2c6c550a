/*
 * Casts one fixed ray into a square grid of box colliders, with the grid's size set by the
 * `Colliders` parameter and everything but the cast done in Setup.
 */
using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Engine;

/// <summary>RaycastAll cost against the number of colliders (report per collider: time / N).</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private HeadlessHost _host = null!;
    /// <summary>
    /// Reused by each call, so the benchmark adds no list of its own to the allocation figure.
    /// </summary>
    private readonly List<RaycastHit> _hits = new(64);
    private Ray _ray;

    [Params(100, 1000, 10000)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Path.GetTempPath());
        Log.ResetForTests();
        var root = SceneObject.Create("Level");
        // Rounding up leaves room for a count that is not a square: 1000 gives 32 columns, with 8
        // boxes in the last row.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        for (int i = 0; i < Colliders; i++)
        {
            var o = SceneObject.Create($"C{i}", root.transform);
            o.transform.localPosition = new Vec3(i % side * 1.5f, i / side * 1.5f, 0);
            o.AddComponent<BoxCollider>();
        }
        // x = y = 3 is the centre of column 2, row 2, as boxes stand 1.5 apart.
        _ray = new Ray(new Vec3(3, 3, -10), Vec3.forward); // hits one box
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RaycastAll() => Physics.RaycastAll(_ray, _hits, 100f);
}
