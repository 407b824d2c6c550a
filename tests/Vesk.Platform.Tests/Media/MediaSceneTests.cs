using System.Collections;
using Vesk.Platform.Tests.Audio;
using Vesk.Platform.Tests.Particles;
using Vesk.Platform.Tests.Web;

namespace Vesk.Platform.Tests.Media;

/// <summary>
/// One scene from a template using every media subsystem together: an animated sprite, a burst of particles on a
/// tap, music cross-faded under overlapping cues read back from the mix, an opacity group faded in a sequence,
/// and a form posted to a local server whose JSON reply is read on the main thread.
/// </summary>
public class MediaSceneTests : IDisposable
{
    private const int PerFrame = 4410; // 0.1 s frames
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    private readonly string _root = Directory.CreateTempSubdirectory("vesk-scene-").FullName;
    private readonly LocalWebServer _server = new();
    private readonly HeadlessHost _host;

    public MediaSceneTests()
    {
        Write("pics/hero.png", Png);
        Write("sounds/musicA.wav", TestSounds.Wav(Enumerable.Repeat(0.2f, 44100).ToArray(), 1, 44100, TestSounds.Encoding.Float32));
        Write("sounds/musicB.wav", TestSounds.Wav(Enumerable.Repeat(0.4f, 22050).ToArray(), 1, 22050, TestSounds.Encoding.Float32));
        Write("sounds/cue.wav", TestSounds.Wav(Enumerable.Repeat(0.1f, 3 * PerFrame).ToArray(), 1, 44100, TestSounds.Encoding.Float32));
        Write("anims/Hero.anim.json", """
            { "parameters": [ { "name": "Hop", "kind": "Trigger" } ],
              "states": [ { "name": "Hop", "clip": { "length": 1, "tracks": [
                { "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 2, 0] }, { "time": 1, "value": [0, 0, 0] } ] } ] } } ] }
            """u8.ToArray());
        Write("Scene.tpl.json", """
            { "name": "Scene", "children": [
              { "name": "Hero", "position": [1, 0, 0], "components": [
                { "type": "Vesk.Platform.SpriteRenderer", "sprite": "@pics/hero" },
                { "type": "Vesk.Platform.Animator", "controller": "@anims/Hero" } ] },
              { "name": "Touch", "components": [
                { "type": "Vesk.Platform.ParticleEffect", "bursts": [ { "time": 0, "count": 12 } ], "emissionRate": 0,
                  "looping": false, "startSpeed": 0, "randomSeed": 3 } ] },
              { "name": "Music", "components": [ { "type": "Vesk.Platform.AudioChannel", "clip": "@sounds/musicA", "loop": true } ] },
              { "name": "Music2", "components": [ { "type": "Vesk.Platform.AudioChannel", "clip": "@sounds/musicB", "loop": true } ] },
              { "name": "Effects", "components": [ { "type": "Vesk.Platform.AudioChannel" } ] },
              { "name": "Banner", "components": [ { "type": "Vesk.Platform.OpacityGroup" } ] } ] }
            """u8.ToArray());
        _host = new HeadlessHost(_root, fixedStep: 0.1f, width: 1000, height: 1000);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        Directory.Delete(_root, true);
    }

    private void Write(string path, byte[] bytes)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static T On<T>(SceneObject root, string child) where T : Component => root.transform.Find(child)!.sceneObject.GetComponent<T>()!;

    [Fact]
    public void Every_media_subsystem_works_in_one_scene()
    {
        SceneObject scene = _host.LoadScene("Scene")!;
        AudioMixer mixer = _host.Engine.GetService<AudioMixer>()!;
        Assert.Empty(_host.LogLines.Messages(LogLevel.Warning));

        // The animated sprite hops from where it stands.
        Transform hero = scene.transform.Find("Hero")!;
        _host.RunFrames(5);
        Assert.Equal(new Vec3(1, 2, 0), hero.localPosition);

        // A tap bursts particles where it landed.
        ParticleEffect touch = On<ParticleEffect>(scene, "Touch");
        TouchFollower.Make(touch);
        _host.Tap(250, 500);
        Assert.Equal(12, touch.particleCount);
        Assert.All(touch.particles.ToArray(), p => Assert.Equal(-2.5f, p.position.x, 3));

        // Music A plays; B fades in over 1 s while A fades out, and two cues overlap on the effect channel.
        AudioChannel a = On<AudioChannel>(scene, "Music"), b = On<AudioChannel>(scene, "Music2"), fx = On<AudioChannel>(scene, "Effects");
        AudioClip cue = _host.Resources.Load<AudioClip>("sounds/cue")!;
        a.Play();
        _host.RunFrames(1);
        b.volume = 0;
        b.Play();
        var faded = new List<string>();
        a.volume = 1;
        Tweens.To(() => a.volume, v => a.volume = v, 0f, 1f).SetLink(a).OnComplete(() => { a.Stop(); faded.Add("A out"); });
        Tweens.To(() => b.volume, v => b.volume = v, 1f, 1f).SetLink(b).OnComplete(() => faded.Add("B in"));
        mixer.Capture.Clear();
        _host.RunFrames(2);
        fx.PlayOneShot(cue);
        _host.RunFrames(1);
        fx.PlayOneShot(cue);
        _host.RunFrames(9);

        float Level(int frame) => mixer.Capture.Left(frame * PerFrame + PerFrame / 2);
        Assert.Equal(0.2f * 0.9f + 0.4f * 0.1f, Level(0), 4);               // fade under way
        Assert.Equal(0.2f * 0.7f + 0.4f * 0.3f + 0.1f, Level(2), 4);        // first cue
        Assert.Equal(0.2f * 0.6f + 0.4f * 0.4f + 0.2f, Level(3), 4);        // both cues overlap
        Assert.Equal(0.2f * 0.5f + 0.4f * 0.5f + 0.2f, Level(4), 4);
        Assert.Equal(0.2f * 0.4f + 0.4f * 0.6f + 0.1f, Level(5), 4);        // the first has ended
        Assert.Equal(0.4f, Level(10), 4);                                  // only B
        Assert.Equal(["A out", "B in"], faded);
        Assert.False(a.isPlaying);

        // The banner fades in through its opacity group in a sequence with start and completion callbacks.
        OpacityGroup banner = On<OpacityGroup>(scene, "Banner");
        var journal = new List<string>();
        Tweens.Sequence()
            .OnStart(() => { banner.alpha = 0; journal.Add("start"); })
            .Append(banner.FadeTo(1f, 0.8f).SetEase(Ease.InQuad))
            .OnComplete(() => journal.Add($"complete at {banner.alpha}"));
        _host.RunFrames(4);
        Assert.Equal(0.25f, banner.alpha, 4);
        _host.RunFrames(4);
        Assert.Equal(["start", "complete at 1"], journal);

        // A form goes to the local server; its JSON reply is read on the main thread; a dead address reports a connection error.
        var net = scene.AddComponent<Net>();
        net.StartTask(net.Login(_server.BaseUrl + "/form", RawTcpServer.RefusingUrl() + "/api/game/login"));
        Assert.True(_host.RunUntilDone(() => net.Uuid is not null && net.Failure is not null), "the requests never completed");
        Assert.Equal("uuid-학생 1", net.Uuid);
        Assert.Equal(Environment.CurrentManagedThreadId, net.ThreadId);
        Assert.Equal(WebResult.ConnectionError, net.Failure);
    }

    private sealed class Net : ScriptBehaviour
    {
        public string? Uuid;
        public int ThreadId;
        public WebResult? Failure;

        public IEnumerator Login(string url, string deadUrl)
        {
            WebRequest r = WebRequest.Post(url, new WebForm().Add("gameNo", 5).Add("loginId", "학생 1").Add("loginPw", "p&w=1"));
            yield return r;
            if (r.result == WebResult.Success) Uuid = JsonTree.Parse(r.text)["data"]["uuid"].AsString();
            ThreadId = Environment.CurrentManagedThreadId;
            WebRequest dead = WebRequest.Post(deadUrl, new WebForm().Add("gameNo", 5));
            yield return dead;
            Failure = dead.result;
        }
    }
}
