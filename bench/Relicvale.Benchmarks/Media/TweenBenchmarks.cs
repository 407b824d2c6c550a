using BenchmarkDotNet.Attributes;
using Vesk.Platform;

namespace Relicvale.Benchmarks.Media;

/// <summary>
/// One frame of the tween system with 1,000 tweens running: floats with eases, transform moves and
/// sequences, all looping so none ends during the run. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost _host = null!;
    private TweenSystem _system = null!;
    private readonly float[] _values = new float[600];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _system = Tweens.System;
        Ease[] eases = Enum.GetValues<Ease>();
        for (int i = 0; i < _values.Length; i++)
        {
            int k = i;
            Tweens.To(() => _values[k], v => _values[k] = v, 1f, 0.5f + i % 7 * 0.25f)
                .SetEase(eases[i % eases.Length]).SetLoops(-1, LoopKind.Yoyo);
        }
        for (int i = 0; i < 300; i++)
            SceneObject.Create($"mover{i}").transform.MoveTo(new Vec3(i, 1, 0), 1f + i % 5).SetLoops(-1, LoopKind.Yoyo);
        for (int i = 0; i < 100; i++)
        {
            var sr = SceneObject.Create($"fader{i}").AddComponent<SpriteRenderer>();
            Tweens.Sequence().Append(sr.FadeTo(0f, 0.5f)).AppendCallback(static () => { }).Append(sr.FadeTo(1f, 0.5f)).SetLoops(-1);
        }
        _host.RunFrames(1); // tweens move from the frame after the one they were made in
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int StepThousandTweens()
    {
        _system.Step();
        return _system.Count;
    }
}
