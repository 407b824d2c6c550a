/*
 * Advance moves every layer on by one step: it tries the current state's transitions, adds the
 * scaled time and then calls Apply, while Play enters a state directly and applies at once. Apply
 * works through slots, one for each animated property of each target. The layers sample their
 * clips into the slots, and Write combines each slot's value with its base. The slots are bound at
 * the first Apply after a controller is set, when the bases are read. Parameters are shared by all
 * layers, and setting the controller starts parameters, layers and slots afresh, so it comes
 * before Play or the setters.
 */
namespace Vesk.Platform;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the children its tracks name.
/// Each layer is in one state at a time, starting in the layer's default state; <see cref="Play"/> switches at
/// once (no blending), transitions switch when their conditions hold. Each frame the state's clip is sampled at
/// the time spent in it times <see cref="speed"/> and the state's speed (0 freezes), looping or holding its end.
/// <para>
/// Tracks are offsets and factors on the object's own pose and colour: position and rotation are added, scale,
/// colour and alpha multiply, so one controller fits objects placed anywhere. When other code moves an animated
/// property, the animator takes the new value as the base it animates from. A property that the current states
/// do not animate goes back to its base. Sprite tracks show frames; without one the object's own sprite returns.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    /// <summary>
    /// Same order and count as the controller's layers, so one index serves both.
    /// </summary>
    private LayerState[] _layers = [];
    /// <summary>
    /// Every kind is held as a float, at the index of its parameter in the controller: bools and
    /// triggers as 0 or 1, ints as rounded values.
    /// </summary>
    private float[] _parameters = [];
    /// <summary>
    /// Null until the first Apply binds it, and again after a controller change; null therefore
    /// means that nothing has been written to the objects.
    /// </summary>
    private List<Slot>? _slots;
    /// <summary>
    /// Scratch for one track's sample, reused to avoid an allocation per track; four floats fit the
    /// widest property, a colour.
    /// </summary>
    private readonly float[] _sample = new float[4];

    /// <summary>Speed factor of every layer; 0 freezes the animation where it is.</summary>
    public float speed = 1f;

    private sealed class LayerState
    {
        public AnimatorState? state;
        /// <summary>
        /// Clip seconds with speed already applied, neither wrapped nor clamped here;
        /// AnimationClip.TimeAt does that when sampling. It falls when the speed is negative.
        /// </summary>
        public double elapsed;
    }

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            // Setting the same controller again keeps its states, times and parameters instead of
            // restarting them.
            if (ReferenceEquals(_controller, value)) return;
            // Must run while the old slots still exist. Otherwise the objects would keep their
            // last offsets, and the next Bind would read those as the base.
            RestoreBase();
            _controller = value;
            _slots = null;
            // Triggers start unset whatever their default value says.
            _parameters = value is null ? [] : value.parameters.Select(p => p.kind == AnimatorParameterKind.Trigger ? 0f : p.defaultValue).ToArray();
            _layers = value is null ? [] : value.layers.Select(l => new LayerState { state = l.defaultState }).ToArray();
        }
    }

    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorParameter> parameters => _controller?.parameters ?? [];
    public AnimatorParameter GetParameter(int index) => parameters[index];
    public int layerCount => _layers.Length;

    /// <summary>Switches a layer to a state, <paramref name="normalizedTime"/> (fractions of the clip) into it.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (_controller is null) { Log.Notice($"Animator on {this}: no controller; \"{stateName}\" does not play."); return; }
        // The cast turns a negative layer into a huge number, so one comparison refuses both ends:
        // -1 becomes 4294967295.
        if ((uint)layer >= (uint)_layers.Length) { Log.Notice($"Animator on {this}: controller \"{_controller.name}\" has no layer {layer}; nothing changes."); return; }
        AnimatorState? state = _controller.layers[layer].Find(stateName);
        if (state is null) { Log.Notice($"Animator on {this}: controller \"{_controller.name}\" has no state \"{stateName}\" on layer {layer}; nothing changes."); return; }
        // Entering the state that is already playing restarts it. For a clip of 2 seconds, 0.25
        // starts it at 0.5 seconds.
        Enter(_layers[layer], state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        // Shows the new pose now rather than at the next Advance.
        Apply();
    }

    public AnimatorStateInfo GetCurrentState(int layer = 0)
    {
        if ((uint)layer >= (uint)_layers.Length || _layers[layer].state is not { } s) return new AnimatorStateInfo("", 0, 0, 0, false, layer);
        float length = s.clip.length;
        double elapsed = _layers[layer].elapsed;
        // The normalized time counts loops and is not wrapped: 3 seconds into a 2-second clip
        // gives 1.5. It also passes 1 on a clip that holds its end, and is 0 for a clip without
        // length.
        return new AnimatorStateInfo(s.name, length, (float)elapsed, length > 0 ? (float)(elapsed / length) : 0f, s.clip.loop, layer);
    }

    public string currentStateName => GetCurrentState().name;
    public float currentStateLength => GetCurrentState().length;
    public float currentStateElapsed => GetCurrentState().elapsed;
    public float currentNormalizedTime => GetCurrentState().normalizedTime;

    public void SetFloat(string name, float value) => SetParameter(name, value, AnimatorParameterKind.Float);
    public void SetInteger(string name, int value) => SetParameter(name, value, AnimatorParameterKind.Int);
    public void SetBool(string name, bool value) => SetParameter(name, value ? 1 : 0, AnimatorParameterKind.Bool);
    public void SetTrigger(string name) => SetParameter(name, 1, AnimatorParameterKind.Trigger);
    public void ResetTrigger(string name) => SetParameter(name, 0, AnimatorParameterKind.Trigger);
    /// <summary>
    /// An unknown name or a missing controller reads as 0, without a notice.
    /// </summary>
    public float GetFloat(string name) => Index(name) is var i and >= 0 ? _parameters[i] : 0f;
    /// <summary>
    /// The cast drops the fraction, so a float parameter of 1.9 reads as 1.
    /// </summary>
    public int GetInteger(string name) => (int)GetFloat(name);
    public bool GetBool(string name) => GetFloat(name) != 0;

    private void SetParameter(string name, float value, AnimatorParameterKind kind)
    {
        int i = Index(name);
        if (i < 0) { Log.Notice($"Animator on {this}: no parameter \"{name}\"."); return; }
        AnimatorParameterKind actual = _controller!.parameters[i].kind;
        // Kinds must match, except that SetFloat may also write an int parameter, which is then
        // rounded.
        if (actual != kind && !(kind == AnimatorParameterKind.Float && actual == AnimatorParameterKind.Int))
        {
            Log.Notice($"Animator on {this}: parameter \"{name}\" is a {actual}, not a {kind}.");
            return;
        }
        _parameters[i] = actual == AnimatorParameterKind.Int ? MathF.Round(value) : value;
    }

    /// <summary>
    /// Gives -1 without a controller, which is why SetParameter may use the controller once the
    /// index is known not to be negative.
    /// </summary>
    private int Index(string name) => _controller?.ParameterIndex(name) ?? -1;

    private static void Enter(LayerState layer, AnimatorState state, float normalizedTime)
    {
        layer.state = state;
        layer.elapsed = normalizedTime * (double)state.clip.length;
    }

    internal void Advance(float dt)
    {
        if (_controller is null) return;
        for (int l = 0; l < _layers.Length; l++)
        {
            LayerState layer = _layers[l];
            if (layer.state is null) continue;
            // Transitions are tested on the time reached by the previous step. If one is taken,
            // the step below already uses the new state's speed, so the new state is shown dt into
            // its clip and not at its start.
            TakeTransition(layer);
            double step = (double)dt * speed * layer.state.speed;
            if (double.IsFinite(step)) layer.elapsed += step; // a speed of NaN or infinity holds, instead of spoiling the time for good
        }
        Apply();
    }

    /// <summary>
    /// Takes at most one transition per call; the first in list order that passes wins, so the
    /// order is the priority.
    /// </summary>
    private void TakeTransition(LayerState layer)
    {
        AnimatorState s = layer.state!;
        float length = s.clip.length;
        // Not wrapped, so on a looping clip an exit time of 0.9 stays passed in later loops. A
        // clip without length stays at 0 and never reaches an exit time above 0.
        double normalized = length > 0 ? layer.elapsed / length : 0;
        for (int i = 0; i < s.transitions.Count; i++)
        {
            AnimatorTransition t = s.transitions[i];
            if (t.exitTime is { } exit && normalized < exit) continue;
            bool pass = true;
            // A transition without conditions passes as soon as its exit time, if any, is reached.
            for (int c = 0; c < t.conditions.Count; c++) pass &= Holds(t.conditions[c]);
            if (!pass) continue;
            // Triggers are cleared only when the whole transition passes, so one set too early
            // waits for the exit time. As parameters are shared, a trigger used up by one layer is
            // gone for the layers after it.
            for (int c = 0; c < t.conditions.Count; c++)
                if (_controller!.parameters[t.conditions[c].parameter].kind == AnimatorParameterKind.Trigger) _parameters[t.conditions[c].parameter] = 0; // used up
            Enter(layer, t.to, 0f);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        float v = _parameters[c.parameter];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            _ => v != c.threshold,
        };
    }

    // ---- Writing the pose ----

    /// <summary>One animated property of one object, with the base value it animates from.</summary>
    private sealed class Slot(AnimatedProperty property, Transform target, SpriteRenderer? renderer)
    {
        public readonly AnimatedProperty Property = property;
        public readonly Transform Target = target;
        public readonly SpriteRenderer? Renderer = renderer;
        public ColorF Base;            // position/rotation/scale in r, g, b; colour as is
        public ColorF Written;         // what the animator last wrote (read back)
        /// <summary>
        /// Kept apart from Value because Apply resets Value before Write needs the previous offset
        /// to work out a new base.
        /// </summary>
        public ColorF Offset;          // the offset or factor last applied
        public Sprite? BaseSprite, WrittenSprite;
        public bool HasWritten;
        public bool Touched;           // animated this frame
        public ColorF Value;           // offset or factor for this frame
        public Sprite? SpriteValue;
        public string PathKey = "";
        public bool PathMatches(string path) => PathKey == path;
    }

    private void Apply()
    {
        if (_controller is null || !IsAttached) return;
        List<Slot> slots = _slots ??= Bind();
        // Starting from the identity makes a slot that no track touches come out as its plain
        // base.
        foreach (Slot s in slots) { s.Touched = false; s.Value = Identity(s.Property); s.SpriteValue = null; }
        // Layers do not add up: where two animate the same property, the later one replaces the
        // value of the earlier.
        for (int l = 0; l < _layers.Length; l++)
        {
            if (_layers[l].state is not { } state) continue;
            float t = state.clip.TimeAt(_layers[l].elapsed);
            IReadOnlyList<AnimationTrack> tracks = state.clip.tracks;
            for (int k = 0; k < tracks.Count; k++)
            {
                AnimationTrack track = tracks[k];
                Slot? slot = Find(slots, track);
                if (slot is null) continue;
                slot.Touched = true;
                if (track.property == AnimatedProperty.Sprite) { slot.SpriteValue = track.SampleSprite(t); continue; }
                track.Sample(t, _sample);
                // Sets only the alpha, keeping r, g and b from a colour track sampled earlier; a
                // colour track sampled afterwards replaces all four.
                if (track.property == AnimatedProperty.Alpha) slot.Value.a = _sample[0];
                else if (track.property == AnimatedProperty.Color) slot.Value = new ColorF(_sample[0], _sample[1], _sample[2], _sample[3]);
                else slot.Value = new ColorF(_sample[0], _sample[1], _sample[2], 0);
            }
        }
        // Untouched slots are written too, which is what brings them back to their base.
        foreach (Slot s in slots) Write(s);
    }

    private static Slot? Find(List<Slot> slots, AnimationTrack track)
    {
        // Alpha shares the colour slot, since two slots writing the same renderer colour would
        // each take the other's write for an outside change.
        AnimatedProperty p = track.property == AnimatedProperty.Alpha ? AnimatedProperty.Color : track.property;
        foreach (Slot s in slots) if (s.Property == p && s.PathMatches(track.path)) return s;
        return null;
    }

    private List<Slot> Bind()
    {
        var slots = new List<Slot>();
        var missing = new HashSet<string>();
        // Covers every state, not just the current ones, so each base is read before any animation
        // has altered it.
        foreach (AnimatorLayer layer in _controller!.layers)
        foreach (AnimatorState state in layer.states)
        foreach (AnimationTrack track in state.clip.tracks)
        {
            AnimatedProperty p = track.property == AnimatedProperty.Alpha ? AnimatedProperty.Color : track.property;
            if (slots.Exists(s => s.Property == p && s.PathMatches(track.path))) continue;
            Transform? target = track.path.Length == 0 ? transform : transform.Find(track.path);
            // The set limits the notice to one per missing path, however many tracks name it.
            if (target is null) { if (missing.Add(track.path)) Log.Notice($"Animator on {this}: no child \"{track.path}\" for controller \"{_controller.name}\"."); continue; }
            SpriteRenderer? renderer = p is AnimatedProperty.Color or AnimatedProperty.Sprite ? target.GetComponent<SpriteRenderer>() : null;
            if (p is AnimatedProperty.Color or AnimatedProperty.Sprite && renderer is null) continue;
            var slot = new Slot(p, target, renderer) { PathKey = track.path };
            slot.Base = Read(slot);
            slot.BaseSprite = renderer?.sprite;
            slots.Add(slot);
        }
        return slots;
    }

    private static ColorF Identity(AnimatedProperty p) =>
        p is AnimatedProperty.Scale or AnimatedProperty.Color ? new ColorF(1, 1, 1, 1) : new ColorF(0, 0, 0, 0);

    private static ColorF Read(Slot s) => s.Property switch
    {
        AnimatedProperty.Position => V(s.Target.localPosition),
        AnimatedProperty.Rotation => V(s.Target.localEulerAngles),
        AnimatedProperty.Scale => V(s.Target.localScale),
        AnimatedProperty.Color => s.Renderer!.color,
        _ => default,
    };

    private static ColorF V(Vec3 v) => new(v.x, v.y, v.z, 0);
    private static Vec3 V3(ColorF c) => new(c.r, c.g, c.b);

    private static void Write(Slot s)
    {
        if (s.Target.isDestroyed || (s.Renderer?.isDestroyed ?? false)) return;
        if (s.Property == AnimatedProperty.Sprite)
        {
            // A sprite that differs from the last one written came from other code and becomes the
            // new base.
            if (s.HasWritten && !ReferenceEquals(s.Renderer!.sprite, s.WrittenSprite)) s.BaseSprite = s.Renderer.sprite; // set from outside
            s.Renderer!.sprite = s.Touched ? s.SpriteValue ?? s.BaseSprite : s.BaseSprite;
            s.WrittenSprite = s.Renderer.sprite;
            s.HasWritten = true;
            return;
        }
        ColorF current = Read(s);
        // Example: base x 2 and offset 3 wrote 5. If other code then sets 7, the base becomes 7 -
        // 3 = 4, and a next offset of 3.5 gives 7.5.
        if (s.HasWritten && !Near(current, s.Written)) s.Base = Rebase(s.Property, current, s.Offset); // moved from outside
        ColorF value = Combine(s.Property, s.Base, s.Value);
        switch (s.Property)
        {
            case AnimatedProperty.Position: s.Target.localPosition = V3(value); break;
            case AnimatedProperty.Rotation: s.Target.localEulerAngles = V3(value); break;
            case AnimatedProperty.Scale: s.Target.localScale = V3(value); break;
            default: s.Renderer!.color = value; break;
        }
        s.Offset = s.Value;
        // Read back instead of copying the computed value, so a property that returns another form
        // of what was set is not mistaken for an outside move.
        s.Written = Read(s);
        s.HasWritten = true;
    }

    private static ColorF Combine(AnimatedProperty p, ColorF b, ColorF o) => p is AnimatedProperty.Position or AnimatedProperty.Rotation
        ? new ColorF(b.r + o.r, b.g + o.g, b.b + o.b, 0)
        : new ColorF(b.r * o.r, b.g * o.g, b.b * o.b, p == AnimatedProperty.Color ? b.a * o.a : 0);

    /// <summary>
    /// The inverse of Combine; the two must change together.
    /// </summary>
    private static ColorF Rebase(AnimatedProperty p, ColorF current, ColorF offset) => p is AnimatedProperty.Position or AnimatedProperty.Rotation
        ? new ColorF(current.r - offset.r, current.g - offset.g, current.b - offset.b, 0)
        : new ColorF(Div(current.r, offset.r), Div(current.g, offset.g), Div(current.b, offset.b), Div(current.a, offset.a));

    /// <summary>
    /// A factor of about 0 cannot be divided out, so the current value itself becomes the base:
    /// with a factor of 0.5, 1.5 gives 3, but with 0 it stays 1.5.
    /// </summary>
    private static float Div(float v, float factor) => MathF.Abs(factor) > 1e-6f ? v / factor : v;

    /// <summary>
    /// The tolerance absorbs float rounding; without it, small errors would be taken as moves and
    /// shift the base frame by frame.
    /// </summary>
    private static bool Near(ColorF a, ColorF b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f && MathF.Abs(a.a - b.a) < 1e-4f;

    /// <summary>Puts every animated property back to its base (when the controller changes).</summary>
    private void RestoreBase()
    {
        if (_slots is null) return;
        // Goes through Write so that a change made by other code since the last frame is still
        // taken into the base.
        foreach (Slot s in _slots) { s.Touched = false; s.Value = Identity(s.Property); Write(s); }
    }

    internal override void EngineEnable() => Engine.Current.GetService<AnimatorSystem>()?.Add(this);
    /// <summary>
    /// Disabling does not restore the base, so the object keeps the pose last written.
    /// </summary>
    internal override void EngineDisable() => Engine.Current.GetService<AnimatorSystem>()?.Remove(this);
}
