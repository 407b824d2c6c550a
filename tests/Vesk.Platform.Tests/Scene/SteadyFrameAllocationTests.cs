using System.Collections;
using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

/// <summary>A steady frame of behaviours, sprites, colliders and waiting tasks allocates nothing on the main thread.</summary>
public class SteadyFrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public sealed class Busy : ScriptBehaviour
    {
        private readonly List<RaycastHit> _hits = new(16);
        public int Frames;

        protected internal override void OnCreate() { StartTask(EveryFrame()); StartTask(Seconds()); }
        protected internal override void OnUpdate()
        {
            Frames++;
            Vesk.Platform.Physics.RaycastAll(new Ray(new Vec3(3, 3, -10), Vec3.forward), _hits, 100f);
            transform.localPosition = new Vec3(Frames % 7, 0, 0);
        }
        protected internal override void OnAfterUpdate() { }

        private static IEnumerator EveryFrame() { while (true) yield return null; }
        private static IEnumerator Seconds() { var wait = new WaitSeconds(0.5f); while (true) yield return wait; }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var root = SceneObject.Create("Level");
        var sprite = Sprite.FromTexture(Texture.Solid("px", 4, 4, new Color8(255, 255, 255, 255)));
        for (int i = 0; i < 200; i++)
        {
            var o = SceneObject.Create($"O{i}", root.transform);
            o.transform.localPosition = new Vec3(i % 20, i / 20, 0);
            o.AddComponent<SpriteRenderer>().sprite = sprite;
            o.AddComponent<BoxCollider>();
            if (i % 4 == 0) o.AddComponent<Busy>();
        }
        // The headless audio capture grows its buffer (by doubling) up to its limit: not part of a steady frame.
        _host.Engine.GetService<AudioMixer>()!.MixEachFrame = false;
        _host.RunFrames(120); // starts done, lists settled, every code path run once

        int windows = Allocations.AssertNonePerStep(() => _host.RunFrames(1), 100, "a steady frame");
        Assert.Equal(120 + 100 * windows, root.GetComponentInChildren<Busy>()!.Frames);
        Assert.Equal(100, _host.Engine.TaskCount);
    }
}
