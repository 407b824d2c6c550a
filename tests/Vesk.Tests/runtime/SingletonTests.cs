/*
 * Checks two kinds of singleton with small sample classes: VSingleton, which finds or creates its
 * component and answers null after quit, and PersistentSingleton, which removes later copies of
 * itself. Each test has its own headless engine, built by the field initializer before the
 * constructor body clears the static instances of the two shared samples. The tests cover first
 * use, use from a worker thread, components already in the scene, duplicates, quitting,
 * destruction and a change of engine.
 */
using Vesk.Platform;

namespace Vesk.Tests.runtime;

public sealed class SampleManager : VSingleton<SampleManager>;

/// <summary>A manager whose own creation code uses the instance (must not recurse into a second creation).</summary>
public sealed class SelfReferencingManager : VSingleton<SelfReferencingManager>
{
    /// <summary>
    /// Written from inside the creation hook, so the test can compare what Instance gave there with
    /// what the outer call returned.
    /// </summary>
    public static SelfReferencingManager? SeenInOwnCreate;
    protected override void OnCreate()
    {
        base.OnCreate();
        SeenInOwnCreate = Instance;
    }
}

public sealed class SampleService : PersistentSingleton<SampleService>
{
    /// <summary>
    /// Counts the enable hook, which is how a test can tell that a rejected copy was not switched
    /// on.
    /// </summary>
    public int enables;
    protected override void OnEnable() { base.OnEnable(); enables++; }
}

public sealed class SingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SingletonTests()
    {
        SampleManager.ResetSingletonForTests();
        SampleService.ResetSingletonForTests();
    }

    /// <summary>
    /// The sample instances are static and are not cleared here; the constructor does that for the
    /// next test.
    /// </summary>
    public void Dispose() => _host.Dispose();

    [Fact]
    public void VSingleton_without_one_in_scene_creates_object_named_with_full_class_name_once()
    {
        SampleManager a = SampleManager.Instance!;
        SampleManager b = SampleManager.Instance!;

        Assert.Same(a, b);
        Assert.Equal("Vesk.Tests.runtime.SampleManager", a.sceneObject.name);
        Assert.True(a.sceneObject.survivesSceneChange);
        Assert.Single(_host.Engine.Roots, r => r.name == "Vesk.Tests.runtime.SampleManager");
    }

    [Fact]
    public void First_use_on_a_worker_thread_is_a_clear_error_and_creates_nothing()
    {
        Exception? managerError = null, serviceError = null;
        var worker = new Thread(() =>
        {
            // The exceptions are recorded on the worker and checked after the join, because one
            // that escapes a plain thread would end the whole test process.
            managerError = Record.Exception(() => _ = SampleManager.Instance);
            serviceError = Record.Exception(() => _ = SampleService.Instance);
        });
        worker.Start();
        worker.Join();

        Assert.Contains("worker thread", Assert.IsType<InvalidOperationException>(managerError).Message);
        Assert.Contains("worker thread", Assert.IsType<InvalidOperationException>(serviceError).Message);
        Assert.False(SampleManager.HasInstance);
        Assert.False(SampleService.HasInstance);
        // Looks for left-over objects under both naming rules: the full class name for VSingleton
        // and the short one for PersistentSingleton.
        Assert.DoesNotContain(_host.Engine.Roots, r => r.name is "Vesk.Tests.runtime.SampleManager" or "SampleService");
    }

    [Fact]
    public void Once_created_on_the_main_thread_a_worker_thread_reads_the_same_instance()
    {
        SampleManager manager = SampleManager.Instance!;
        SampleService service = SampleService.Instance;
        SampleManager? seenManager = null;
        SampleService? seenService = null;
        // Reading an existing instance creates nothing, so it is allowed off the main thread.
        var worker = new Thread(() => { seenManager = SampleManager.Instance; seenService = SampleService.Instance; });
        worker.Start();
        worker.Join();

        Assert.Same(manager, seenManager);
        Assert.Same(service, seenService);
    }

    [Fact]
    public void VSingleton_creation_code_that_reads_Instance_sees_the_new_component()
    {
        // The constructor resets just the other two samples, so this class has to be cleared here,
        // or an instance from an earlier engine could remain.
        SelfReferencingManager.ResetSingletonForTests();
        SelfReferencingManager m = SelfReferencingManager.Instance!;
        Assert.Same(m, SelfReferencingManager.SeenInOwnCreate);
        // The object carries the namespace in its name, hence the match on the ending. A second
        // creation from within the hook would show up as a second root.
        Assert.Single(_host.Engine.Roots, r => r.name.EndsWith(nameof(SelfReferencingManager), StringComparison.Ordinal));
    }

    [Fact]
    public void VSingleton_prefers_scene_component_and_reports_duplicates()
    {
        // The component added first becomes the instance. The second is reported as an error but
        // stays alive, unlike a second PersistentSingleton.
        var first = new SceneObject("A").AddComponent<SampleManager>();
        var second = new SceneObject("B").AddComponent<SampleManager>();

        Assert.Same(first, SampleManager.Instance);
        Assert.False(first.sceneObject.survivesSceneChange); // a found instance is not marked
        Assert.False(second.isDestroyed);
        Assert.True(_host.LogLines.Contains("There is more than one SampleManager in the scene.", LogLevel.Error));
    }

    [Fact]
    public void VSingleton_takes_existing_object_named_after_class()
    {
        // An empty object with the full class name is taken over: the component is added to it and
        // it is marked to survive scene changes, which does not happen to a component found in the
        // scene.
        var named = new SceneObject("Vesk.Tests.runtime.SampleManager");
        SampleManager m = SampleManager.Instance!;
        Assert.Same(named, m.sceneObject);
        Assert.True(named.survivesSceneChange);
    }

    [Fact]
    public void VSingleton_after_quit_notification_answers_null_and_creates_nothing()
    {
        _ = SampleManager.Instance;
        _host.Engine.NotifyQuit();
        // Counted after the quit, so a difference can come from nothing but the read of Instance
        // below.
        int roots = _host.Engine.Roots.Count;

        Assert.Null(SampleManager.Instance);
        Assert.Equal(roots, _host.Engine.Roots.Count);
    }

    [Fact]
    public void VSingleton_never_used_before_quit_is_not_created_while_quitting()
    {
        _host.Engine.NotifyQuit();
        int roots = _host.Engine.Roots.Count;

        Assert.Null(SampleManager.Instance);
        Assert.Equal(roots, _host.Engine.Roots.Count);
    }

    [Fact]
    public void VSingleton_recreates_after_its_object_was_destroyed()
    {
        SampleManager a = SampleManager.Instance!;
        // Destroys at once, without a frame in between, so the next read meets a reference to a
        // destroyed component and must replace it.
        SceneObject.DestroyImmediate(a.sceneObject);
        SampleManager b = SampleManager.Instance!;
        Assert.NotSame(a, b);
        Assert.False(b.isDestroyed);
    }

    [Fact]
    public void PersistentSingleton_has_no_instance_until_first_use_then_creates_short_named_object()
    {
        Assert.False(SampleService.HasInstance);
        SampleService s = SampleService.Instance;
        Assert.True(SampleService.HasInstance);
        Assert.Same(s, SampleService.Instance);
        Assert.Equal("SampleService", s.sceneObject.name);
        Assert.True(s.sceneObject.survivesSceneChange);
    }

    [Fact]
    public void PersistentSingleton_second_copy_is_switched_off_and_destroyed_first_stays()
    {
        var first = new SceneObject("Scene1").AddComponent<SampleService>();
        var dupHost = new SceneObject("Scene2");
        var dup = dupHost.AddComponent<SampleService>();

        Assert.Same(first, SampleService.Instance);
        Assert.True(first.sceneObject.survivesSceneChange);
        Assert.Equal(0, dup.enables); // no enable hook for the copy
        // The copy loses its whole object, not just the component, and this needs one frame to
        // take effect.
        _host.RunFrames(1);
        Assert.True(dupHost.isDestroyed);
        Assert.False(first.isDestroyed);
        Assert.Same(first, SampleService.Instance);
    }

    [Fact]
    public void Singletons_start_clean_on_a_new_engine()
    {
        SampleManager oldManager = SampleManager.Instance!;
        SampleService oldService = SampleService.Instance;
        // The first engine is still running here. Instances belong to the engine they were made
        // on, so the new one must start without them and without any reset call.
        using var next = new HeadlessHost();

        Assert.False(SampleService.HasInstance);
        Assert.NotSame(oldManager, SampleManager.Instance);
        Assert.NotSame(oldService, SampleService.Instance);
    }

    [Fact]
    public void BaseBehaviour_transform_is_the_objects_transform()
    {
        SampleService s = SampleService.Instance;
        Assert.Same(s.sceneObject.transform, s.transform);
    }
}
