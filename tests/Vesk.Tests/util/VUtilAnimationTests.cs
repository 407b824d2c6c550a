/*
 * Checks the animation and particle helpers of VUtil against a headless host. The constructor
 * writes an animator controller with two states into a temporary content folder and then starts
 * the host on that folder, so a test can load the controller by name. One test walks a single
 * animator from no controller to a chosen state and time; the other switches particle effects
 * below an inactive object on and off.
 */
using Vesk.Platform;
using Vesk.Tests.Support;

namespace Vesk.Tests.Util;

public sealed class VUtilAnimationTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly HeadlessHost _host;

    public VUtilAnimationTests()
    {
        // The clip lengths differ, 2 and 4 seconds, so a reported duration or time shows which
        // state it was taken from.
        File.WriteAllText(_content.File("bob.anim.json"), """
            { "defaultState": "Idle",
              "states": [
                { "name": "Idle", "clip": { "length": 2.0, "loop": true, "tracks": [
                    { "property": "position", "path": "", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 2, "value": [0, 1, 0] } ] } ] } },
                { "name": "Jump", "clip": { "length": 4.0, "loop": false, "tracks": [
                    { "property": "scale", "path": "", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 4, "value": [2, 2, 2] } ] } ] } } ] }
            """);
        _host = new HeadlessHost(contentRoot: _content.Path);
    }

    public void Dispose()
    {
        // The host goes first because its content root is the folder deleted next.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Animation_queries_follow_the_current_state_and_the_time_can_be_set()
    {
        Animator animator = SceneObject.Create("bob").AddComponent<Animator>();
        Assert.Equal("", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(0f, VUtil.GetAnimationDuration(animator));
        VUtil.SetAnimationTime(animator, 0.5f);   // no state: nothing happens

        animator.controller = _host.Resources.Load<AnimatorController>("bob");
        Assert.Equal("Idle", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(2f, VUtil.GetAnimationDuration(animator));

        // The time is a fraction of the clip, not seconds: 0.25 of the 4 second Jump clip reads
        // back as 1 second.
        VUtil.SetAnimationTime(animator, "Jump", 0.25f);
        Assert.Equal("Jump", VUtil.GetCurrentAnimationName(animator));
        Assert.Equal(0.25f, VUtil.GetAnimationNormalTime(animator), 3);
        Assert.Equal(1f, VUtil.GetAnimationTime(animator), 3);

        // Without a state name the current state stays, so 0.5 means half of Jump, 2 seconds; half
        // of Idle would give 1.
        VUtil.SetAnimationTime(animator, 0.5f);
        Assert.Equal(2f, VUtil.GetAnimationTime(animator), 3);
    }

    [Fact]
    public void Particles_are_played_with_their_object_activated_and_paused_again()
    {
        SceneObject go = SceneObject.Create("fx");
        ParticleEffect a = SceneObject.Create("a", go.transform).AddComponent<ParticleEffect>();
        ParticleEffect b = SceneObject.Create("b", go.transform).AddComponent<ParticleEffect>();
        go.SetActive(false);

        VUtil.SetParticlesActive(go, true);
        Assert.True(go.activeSelf);
        Assert.True(a.isPlaying && b.isPlaying);

        VUtil.SetParticlesActive(go, false);
        Assert.True(a.isPaused && b.isPaused);
        Assert.True(go.activeSelf);   // pausing leaves the object as it is
    }
}
