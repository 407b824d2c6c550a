/*
 * Checks how assets are loaded, cached and copied into the scene through the static calls of
 * VAssetManager, against the fixture assets of a headless host. The cache, the default source type
 * and the event tables are class-wide, so the tests rely on the reset that PresentationHost does
 * in its constructor and in Dispose. Asynchronous requests are driven to their end by Complete,
 * which runs frames, or checked by Done where no frame may be needed. None of the tests calls
 * ExpectErrors, so an error-level log line fails them even when their own asserts hold.
 */
using Vesk.Platform;

namespace Vesk.Tests.presentation;

public sealed class VAssetManagerTests : PresentationHost
{
    private const eAssetType Builtin = eAssetType.BuiltinResources;

    [Fact]
    public void Load_by_name_returns_the_stored_asset_and_none_for_a_missing_name_without_throwing()
    {
        // The name carries its folder but no file extension.
        Assert.NotNull(VAssetManager.Load<Template>(Builtin, "Assets/Marked"));
        Assert.Equal("note text", VAssetManager.Load<TextAsset>(Builtin, "Assets/note")!.text);
        Assert.Null(VAssetManager.Load<Template>(Builtin, "Assets/Missing"));
        Assert.Null(VAssetManager.Instantiate(Builtin, "Assets/Missing", Vec3.zero, Quat.identity));
    }

    [Theory]
    [InlineData(eAssetType.AddressableAsset)]
    [InlineData(eAssetType.AssetBundle)]
    [InlineData(eAssetType.VBinary)]
    [InlineData(eAssetType.Json)]
    public void Source_types_other_than_builtin_resources_yield_none(eAssetType type)
    {
        // The requests below name no type, so they go through this default. The same name loads
        // under BuiltinResources, so a null here comes from the type and not from a missing
        // fixture.
        VAssetManager.DefaultAssetType = type;
        Assert.Null(VAssetManager.Load<Template>("Assets/Marked"));
        Assert.Null(VAssetManager.Instantiate<Marker>("Assets/Marked"));
        Assert.Null(Complete(VAssetManager.InstantiateAsync<Marker>("Assets/Marked")));
        // A null result alone would not show that nothing was made: a copy lacking the requested
        // component also gives null but stays among the roots.
        Assert.DoesNotContain(Host.Engine.Roots, r => r.name == "Marked");
    }

    [Fact]
    public void Default_type_starts_as_addressable_so_untyped_requests_yield_none_until_it_is_set()
    {
        // Holds whatever test ran before, because the base constructor has just reset the static
        // state.
        Assert.Equal(eAssetType.AddressableAsset, VAssetManager.DefaultAssetType);
        Assert.Null(VAssetManager.Load<Template>("Assets/Marked"));
        VAssetManager.DefaultAssetType = Builtin;
        Assert.NotNull(VAssetManager.Load<Template>("Assets/Marked"));
    }

    [Fact]
    public void Cache_is_keyed_by_name_alone_and_lives_until_released()
    {
        VAsset first = VAssetManager.GetAsset(Builtin, "Assets/Marked", caching: true);
        // The type is not part of the key: a Json request finds the record made for
        // BuiltinResources, and that record keeps the type it was first made with.
        Assert.Same(first, VAssetManager.GetAsset(eAssetType.Json, "Assets/Marked", caching: true));
        Assert.Equal(Builtin, VAssetManager.GetAsset(eAssetType.Json, "Assets/Marked", caching: true).AssetType);
        // Without caching the existing record is passed over, and two such requests in a row give
        // two records.
        Assert.NotSame(first, VAssetManager.GetAsset(Builtin, "Assets/Marked"));
        Assert.NotSame(VAssetManager.GetAsset(Builtin, "Assets/Plain"), VAssetManager.GetAsset(Builtin, "Assets/Plain"));

        // Releasing one asset leaves its record in the cache, so the next cached request gets the
        // same object. Only the release of the whole cache below makes a new record necessary.
        VAssetManager.ReleaseAsset("Assets/Marked");
        Assert.Same(first, VAssetManager.GetAsset(Builtin, "Assets/Marked", caching: true));

        VAssetManager.ReleaseCachingAssets();
        Assert.Empty(VAssetManager.CachingAssets);
        Assert.NotSame(first, VAssetManager.GetAsset(Builtin, "Assets/Marked", caching: true));
    }

    [Fact]
    public void Asynchronous_load_completes_on_a_later_frame_with_the_asset_and_marks_a_cached_record_loaded()
    {
        Task<Template?> load = VAssetManager.LoadAsync<Template>(Builtin, "Assets/Marked", caching: true);
        Assert.False(load.IsCompleted);
        // The record enters the cache when the request starts, not when it ends, so its presence
        // does not mean the asset is there; IsLoaded tells the two apart.
        Assert.False(VAssetManager.CachingAssets["Assets/Marked"].IsLoaded);
        // Taken after the request has started, so a higher count later proves that at least one
        // frame ran before the load ended.
        long frame = Time.frameCount;

        Assert.NotNull(Complete(load));
        Assert.True(Time.frameCount > frame);
        Assert.True(VAssetManager.CachingAssets["Assets/Marked"].IsLoaded);
        Assert.Null(Complete(VAssetManager.LoadAsync<Template>(Builtin, "Assets/Missing")));
    }

    [Fact]
    public void A_cached_template_is_copied_within_the_call_and_an_uncached_request_loads_again()
    {
        int loadedEvents = 0;
        // The event counts real loads: the miss raises it to 1, the hit leaves it at 1 and the
        // uncached request raises it to 2.
        VEventHandler.RegisterEvent<Template?>(VEvents.OnSceneObjectAssetLoaded, _ => loadedEvents++);

        Task<SceneObject?> miss = VAssetManager.InstantiateAsync(Builtin, "Assets/Marked", Vec3.zero, Quat.identity, null, caching: true);
        Assert.False(miss.IsCompleted);
        Assert.NotNull(Complete(miss));
        Assert.Equal(1, loadedEvents);

        Task<SceneObject?> hit = VAssetManager.InstantiateAsync(Builtin, "Assets/Marked", Vec3.zero, Quat.identity, null, caching: true);
        // Done runs no frames, so this fails if a cached template ever needs one.
        Assert.NotNull(Done(hit));
        Assert.Equal(1, loadedEvents);

        Task<SceneObject?> uncached = VAssetManager.InstantiateAsync(Builtin, "Assets/Marked", Vec3.zero, Quat.identity, null, caching: false);
        Assert.False(uncached.IsCompleted);
        Assert.NotNull(Complete(uncached));
        Assert.Equal(2, loadedEvents);
        // The uncached request neither used the cached record nor added one of its own.
        Assert.Single(VAssetManager.CachingAssets);
    }

    [Fact]
    public void InstantiateAsync_gives_the_copy_itself_or_its_component_and_a_copy_without_the_component_stays()
    {
        SceneObject? copy = Complete(VAssetManager.InstantiateAsync<SceneObject>(Builtin, "Assets/Marked"));
        Assert.Equal("Marked", copy!.name);

        Marker? marker = Complete(VAssetManager.InstantiateAsync<Marker>(Builtin, "Assets/Marked", new Vec3(1, 2, 3), Quat.identity));
        Assert.Equal("from template", marker!.label);
        Assert.Equal(new Vec3(1, 2, 3), marker.transform.position);

        // The copy is made before its component is looked up, so a null result still leaves an
        // object in the scene that the caller gets no reference to.
        Assert.Null(Complete(VAssetManager.InstantiateAsync<Unused>(Builtin, "Assets/Marked")));
        // One copy from each of the three requests, the one that returned null included.
        Assert.Equal(3, Host.Engine.Roots.Count(r => r.name == "Marked"));
    }

    [Fact]
    public void Instantiate_places_the_copy_under_the_parent_and_its_creation_hooks_have_run()
    {
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vec3(10, 0, 0);
        // The position is in world space: 12 under a parent at 10 gives a local x of 2.
        Marker? marker = VAssetManager.Instantiate<Marker>(Builtin, "Assets/Marked", new Vec3(12, 0, 0), Quat.identity, parent.transform);
        Assert.NotNull(marker);
        Assert.Same(parent.transform, marker!.transform.parent);
        Assert.Equal(new Vec3(2, 0, 0), marker.transform.localPosition);
        Assert.True(marker.isActiveAndEnabled);
    }

    [Fact]
    public void An_empty_name_gives_none_without_touching_the_cache()
    {
        Assert.Null(VAssetManager.Instantiate(Builtin, "", Vec3.zero, Quat.identity));
        // Asks for caching on purpose, to show that an empty name leaves no record behind.
        Assert.Null(Complete(VAssetManager.InstantiateAsync(Builtin, "", Vec3.zero, Quat.identity, null, caching: true)));
        Assert.Empty(VAssetManager.CachingAssets);
    }

    [Fact]
    public void Copying_an_asset_that_is_not_a_template_throws_synchronously_and_is_a_notice_asynchronously()
    {
        VAsset note = VAssetManager.GetAsset(Builtin, "Assets/note", caching: true);
        // Loads the record as text first, so the failure below comes from the kind of asset and
        // not from a missing one.
        Assert.NotNull(note.Load<TextAsset>());
        Assert.Throws<InvalidOperationException>(() => note.Instantiate(Vec3.zero, Quat.identity));

        // A cached record made for a text asset is reused by a template request of the same name.
        SceneObject? copy = Complete(VAssetManager.InstantiateAsync(Builtin, "Assets/note", Vec3.zero, Quat.identity, null, caching: true));
        Assert.Null(copy);
        // The asynchronous path turns the failure into a null result and a single log line. That
        // line must stay below error level, or Dispose would fail the test.
        Assert.Equal(1, LogCount("<color=yellow>[VAsset][Assets/note]"));
    }

    [Fact]
    public void Scene_object_loads_raise_the_loaded_event_with_the_template_or_none_and_other_loads_do_not()
    {
        // Holds null where the event carried no template, so failed loads can be told from loads
        // that raised nothing.
        var seen = new List<string?>();
        VEventHandler.RegisterEvent<Template?>(VEvents.OnSceneObjectAssetLoaded, t => seen.Add(t?.name));

        VAssetManager.Load<Template>(Builtin, "Assets/Marked");
        VAssetManager.Load<Template>(Builtin, "Assets/Missing");
        VAssetManager.Load<TextAsset>(Builtin, "Assets/note");
        // Each asynchronous request is completed before the next call, which keeps the order of
        // the list fixed.
        Complete(VAssetManager.LoadAsync<Template>(Builtin, "Assets/Plain"));
        Complete(VAssetManager.InstantiateAsync(Builtin, "Assets/Marked"));
        VAssetManager.Load<Template>(eAssetType.Json, "Assets/Marked");

        // Six requests give five entries. The text asset raises nothing, while the missing name
        // and the Json type each raise the event with none.
        Assert.Equal(["Marked", null, "Plain", "Marked", null], seen);
    }
}
