/*
 * Checks the Animator component against a small controller written as JSON: loading it, playing
 * and switching states, and refusing faulty files. Each test gets its own temporary resource
 * folder and a headless host that advances 0.1 s per frame, so expected poses follow from the
 * frame count. Person builds the animated object; a test then sets parameters or calls Play, runs
 * frames and reads the transform, sprite and colour. Tracks act on what the object had before:
 * position adds to it, alpha multiplies it, and what the current state does not animate returns to
 * it.
 */
namespace Vesk.Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    // A 1 x 1 PNG: sprite frames only need a readable picture.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>
    /// Bob is a 1 s loop that rises to 1 at 0.5 s and falls again. Wave lasts 0.5 s, does not loop
    /// and leaves at its end (exitTime 1). Sit has no transitions, so only Play leaves it. The two
    /// ways out of Bob wait for the Wave trigger and the Sit bool; no transition reads the Speed
    /// parameter.
    /// </summary>
    private const string People = """
        { "parameters": [ { "name": "Bob", "kind": "Trigger" }, { "name": "Wave", "kind": "Trigger" },
                          { "name": "Sit", "kind": "Bool" }, { "name": "Speed", "kind": "Float" } ],
          "defaultState": "Bob",
          "states": [
            { "name": "Bob", "clip": { "length": 1, "tracks": [
                { "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 1, 0] }, { "time": 1, "value": [0, 0, 0] } ] } ] },
              "transitions": [ { "to": "Wave", "conditions": [ { "parameter": "Wave" } ] },
                               { "to": "Sit", "conditions": [ { "parameter": "Sit", "mode": "If" } ] } ] },
            { "name": "Wave", "clip": { "length": 0.5, "loop": false, "tracks": [
                { "property": "rotation", "path": "Arm", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 90], "ease": "InQuad" } ] },
                { "property": "alpha", "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 0.5 } ] } ] },
              "transitions": [ { "to": "Bob", "exitTime": 1 } ] },
            { "name": "Sit", "speed": 2, "clip": { "length": 1, "tracks": [
                { "property": "scale", "keys": [ { "time": 0, "value": [1, 0.5, 1] } ] },
                { "property": "sprite", "keys": [ { "time": 0, "sprite": "frames/a" }, { "time": 0.5, "sprite": "frames/b" } ] } ] } } ] }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("vesk-anim-").FullName;
    private readonly HeadlessHost _host;

    public AnimatorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "frames"));
        Directory.CreateDirectory(Path.Combine(_root, "anims"));
        File.WriteAllBytes(Path.Combine(_root, "frames", "a.png"), Png);
        File.WriteAllBytes(Path.Combine(_root, "frames", "b.png"), Png);
        // No track uses own.png, so a test can tell the object's own sprite from the frames of the
        // Sit clip.
        File.WriteAllBytes(Path.Combine(_root, "frames", "own.png"), Png);
        File.WriteAllText(Path.Combine(_root, "anims", "People_Animator.anim.json"), People);
        // At 0.1 s per frame, ten frames play the Bob clip once.
        _host = new HeadlessHost(_root, fixedStep: 0.1f);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// The place is not the origin, so a pose written as absolute would show: an offset of 0.4 must
    /// give y 2.4, not 0.4. The child has to be called Arm, because the rotation track finds it by
    /// that path. The controller is assigned after the values it animates from are in place.
    /// </summary>
    private (Animator anim, SceneObject person, SpriteRenderer body) Person()
    {
        SceneObject person = SceneObject.Create("Person");
        person.transform.localPosition = new Vec3(5, 2, 0);
        SceneObject.Create("Arm", person.transform);
        var body = person.AddComponent<SpriteRenderer>();
        body.sprite = _host.Resources.Load<Sprite>("frames/own");
        body.color = new ColorF(1, 0.5f, 1, 0.8f);
        var anim = person.AddComponent<Animator>();
        anim.controller = _host.Resources.Load<AnimatorController>("anims/People_Animator");
        return (anim, person, body);
    }

    [Fact]
    public void The_controller_loads_with_its_parameters_and_states()
    {
        AnimatorController c = _host.Resources.Load<AnimatorController>("anims/People_Animator")!;
        Assert.Equal(["Bob", "Wave", "Sit", "Speed"], c.parameters.Select(p => p.name));
        Assert.Equal(AnimatorParameterKind.Bool, c.parameters[2].kind);
        Assert.Equal(["Bob", "Wave", "Sit"], c.layers[0].states.Select(s => s.name));
        Assert.Equal("Bob", c.layers[0].defaultState!.name);
    }

    /// <summary>
    /// Two frames are 0.2 s, which is 0.2 / 0.5 = 0.4 of the way up to the peak. Eight frames are
    /// 0.3 s past the peak, so 1 - 0.3 / 0.5 gives 0.4 again.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0.4f)]
    [InlineData(5, 1f)]
    [InlineData(8, 0.4f)]
    [InlineData(12, 0.4f)]     // looped: 1.2 s shows 0.2 s
    [InlineData(15, 1f)]
    public void The_default_state_plays_its_looping_clip_as_an_offset_from_the_objects_place(int frames, float offsetY)
    {
        (Animator anim, SceneObject person, _) = Person();
        _host.RunFrames(frames);
        Assert.Equal(5f, person.transform.localPosition.x, 4);
        Assert.Equal(2f + offsetY, person.transform.localPosition.y, 4);
        Assert.Equal("Bob", anim.currentStateName);
        Assert.Equal(frames * 0.1f, anim.currentStateElapsed, 4);
        Assert.Equal(frames * 0.1f, anim.currentNormalizedTime, 4); // a 1 s clip: normalized time counts loops too
    }

    /// <summary>
    /// The start is a fraction of the state's length, which for this 1 s clip equals seconds. From
    /// 0 at double speed, two frames make 0.4 s and an offset of 0.8. The row with no frames shows
    /// that Play itself poses the object.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0, 1f)]
    [InlineData(0.3f, 1f, 2, 1f)]   // from 0.3 s, 0.2 s on
    [InlineData(0.3f, 0f, 5, 0.6f)] // speed 0 freezes
    [InlineData(0f, 2f, 2, 0.8f)]   // double speed
    public void Play_starts_at_a_fraction_of_the_state_and_speed_scales_time(float normalized, float speed, int frames, float offsetY)
    {
        (Animator anim, SceneObject person, _) = Person();
        anim.speed = speed;
        anim.Play("Bob", 0, normalized);
        Assert.Equal(normalized, anim.currentNormalizedTime, 4);
        _host.RunFrames(frames);
        Assert.Equal(2f + offsetY, person.transform.localPosition.y, 4);
        Assert.Equal(1f, anim.currentStateLength);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_speed_that_is_not_a_number_holds_the_pose_and_a_sound_speed_later_plays_on(float speed)
    {
        (Animator anim, SceneObject person, _) = Person();
        anim.Play("Bob", 0, 0.3f);
        anim.speed = speed;
        _host.RunFrames(3);
        // Offset 0.6 is the pose at 0.3 s. Had NaN or infinity got into the elapsed time, the two
        // frames below could not bring it to 0.5.
        Assert.Equal(2.6f, person.transform.localPosition.y, 4);
        anim.speed = 1f;
        _host.RunFrames(2);
        Assert.Equal(3f, person.transform.localPosition.y, 4);
        Assert.Equal(0.5f, anim.currentNormalizedTime, 4);
    }

    [Fact]
    public void Unknown_states_and_layers_log_a_notice_and_change_nothing()
    {
        (Animator anim, _, _) = Person();
        anim.Play("Bob", 0, 0.3f);
        anim.Play("Dance");
        anim.Play("Bob", 3);
        // The time is rounded because the tuple comparison is exact and takes no tolerance.
        Assert.Equal(("Bob", 0.3f), (anim.currentStateName, MathF.Round(anim.currentNormalizedTime, 4)));
        // The unknown state and the unknown layer give one notice each.
        Assert.Equal(2, _host.LogLines.Messages(LogLevel.Notice).Count(m => m.Contains("nothing changes")));
        Assert.Contains(_host.LogLines.Messages(LogLevel.Notice), m => m.Contains("no state \"Dance\""));
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_an_exit_time_moves_back()
    {
        (Animator anim, SceneObject person, SpriteRenderer body) = Person();
        Transform arm = person.transform.Find("Arm")!;
        _host.RunFrames(2);
        anim.SetTrigger("Wave");
        _host.RunFrames(1);
        Assert.Equal("Wave", anim.currentStateName);
        Assert.False(anim.GetBool("Wave")); // used up
        Assert.Equal(2f, person.transform.localPosition.y, 4); // Wave does not animate position: back to its place
        _host.RunFrames(3);                                      // the frame it switched in counts: 0.4 s into Wave
        // InQuad squares the fraction: 0.8 * 0.8 = 0.64, so the arm stands at 57.6 degrees. Alpha
        // has no ease and falls evenly from 1 to 0.5, so 0.4 s gives a factor of 0.6 and an alpha
        // of 0.48.
        Assert.Equal(90f * 0.64f, arm.localEulerAngles.z, 3);  // InQuad at 0.4 / 0.5
        Assert.Equal(0.8f * 0.6f, body.color.a, 4);             // alpha factor 0.6 on the sprite's own 0.8
        // Wave passes its 0.5 s in these frames. Bob has no alpha or rotation track, so both must
        // return to the object's own values.
        _host.RunFrames(3);
        Assert.Equal("Bob", anim.currentStateName);             // the non-looping clip reached its exit time
        Assert.Equal(0.8f, body.color.a, 4);
        Assert.Equal(0f, arm.localEulerAngles.z, 3);
    }

    [Fact]
    public void A_bool_condition_switches_and_sprite_frames_show_by_key_time()
    {
        (Animator anim, SceneObject person, SpriteRenderer body) = Person();
        Sprite own = body.sprite!;
        anim.SetBool("Sit", true);
        _host.RunFrames(1);
        Assert.Equal("Sit", anim.currentStateName);
        // One frame at speed 2 is 0.2 s into the clip, before the second key at 0.5, so frame a
        // shows.
        Assert.Equal("a", body.sprite!.name.Split('/')[^1]);
        Assert.Equal(0.5f, person.transform.localScale.y);
        _host.RunFrames(2); // speed 2: 0.6 s in the clip
        Assert.Equal("b", body.sprite!.name.Split('/')[^1]);
        // No frame runs between this call and the checks, so Play must restore the untouched
        // properties at once.
        anim.Play("Bob");
        Assert.Same(own, body.sprite);                           // no sprite track: the object's own sprite returns
        Assert.Equal(1f, person.transform.localScale.y);
    }

    [Fact]
    public void Moving_an_animated_object_from_outside_moves_the_base_it_animates_from()
    {
        (Animator anim, SceneObject person, _) = Person();
        _host.RunFrames(2);
        person.transform.localPosition = new Vec3(10, 10, 0);   // someone moves it
        _host.RunFrames(3);                                      // 0.5 s: offset 1
        // The move lands while the offset is 0.4, so a y of 10 means a base of 9.6, and the offset
        // of 1 at 0.5 s gives 10.6. The track's x offset is 0, so x stays at 10.
        Assert.Equal(new Vec3(10, 10 - 0.4f + 1f, 0).y, person.transform.localPosition.y, 4);
        Assert.Equal(10f, person.transform.localPosition.x, 4);
    }

    /// <summary>
    /// A template value that starts with @ is resolved as a resource path, so the component
    /// receives the loaded controller.
    /// </summary>
    [Fact]
    public void Templates_name_a_controller_by_path()
    {
        File.WriteAllText(Path.Combine(_root, "Scene.tpl.json"), """
            { "name": "Root", "children": [ { "name": "Villager", "components": [
                { "type": "Vesk.Platform.Animator", "controller": "@anims/People_Animator", "speed": 0.5 } ] } ] }
            """);
        SceneObject root = _host.LoadScene("Scene")!;
        Animator anim = root.GetComponentInChildren<Animator>()!;
        Assert.Equal("People_Animator", anim.controller!.name);
        Assert.Equal(4, anim.parameterCount);
        _host.RunFrames(2);
        // Two frames at the template's speed of 0.5 make 0.1 s of state time, which shows that the
        // speed was applied too.
        Assert.Equal(0.1f, anim.currentStateElapsed, 4);
    }

    /// <summary>
    /// Each row pairs one fault with text the message must hold, mostly a path into the JSON. In
    /// turn: an unknown property, a position with one number instead of three, key times that run
    /// backwards, a transition to a missing state, an unknown parameter kind, a missing sprite, a
    /// duplicate state name and JSON that ends too early.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        { """{ "states": [ { "name": "A", "clip": { "tracks": [ { "property": "wobble", "keys": [ { "time": 0, "value": 1 } ] } ] } } ] }""", "states[0].clip.tracks[0].property" },
        { """{ "states": [ { "name": "A", "clip": { "tracks": [ { "property": "position", "keys": [ { "time": 0, "value": [1] } ] } ] } } ] }""", "states[0].clip.tracks[0].keys[0].value" },
        { """{ "states": [ { "name": "A", "clip": { "tracks": [ { "property": "alpha", "keys": [ { "time": 1, "value": 1 }, { "time": 0.5, "value": 0 } ] } ] } } ] }""", "keys[1].time" },
        { """{ "states": [ { "name": "A", "transitions": [ { "to": "B", "exitTime": 1 } ] } ] }""", "states[0].transitions[0].to" },
        { """{ "parameters": [ { "name": "X", "kind": "Colour" } ] }""", "parameters[0].kind" },
        { """{ "states": [ { "name": "A", "clip": { "tracks": [ { "property": "sprite", "keys": [ { "time": 0, "sprite": "frames/none" } ] } ] } } ] }""", "sprite \"frames/none\" not found" },
        { """{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "named twice" },
        { """{ "states": [ { "name": "A" } """, "invalid JSON at line 1" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_faulty_controller_gives_no_controller_and_an_error_naming_the_file_and_place(string json, string where)
    {
        File.WriteAllText(Path.Combine(_root, "anims", "Bad.anim.json"), json);
        Assert.Null(_host.Resources.Load<AnimatorController>("anims/Bad"));
        // Exactly one line is allowed, so a fault must not set off follow-up errors.
        string line = Assert.Single(_host.LogLines.Messages(LogLevel.Error));
        Assert.Contains("Bad.anim.json", line);
        Assert.Contains(where, line);
    }
}
