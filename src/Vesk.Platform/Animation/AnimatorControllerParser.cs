/*
 * Turns JSON text into a finished AnimatorController, or throws at the first fault, so a caller
 * gets a whole controller or none. Parse reads the parameters first, because conditions refer to
 * them by index, then hands the root and each extra layer to ReadLayer, which builds states with
 * their clips before linking transitions between them. A path text such as "layers[0].states[1]"
 * travels down through the readers and grows at each level, so that Bad can name the place. The
 * parser keeps no state between calls; AnimatorControllerLoader feeds it file text and the store
 * that sprite keys load from.
 */
namespace Vesk.Platform;

/// <summary>
/// Reads ".anim.json" animator controllers. The format:
/// <code>
/// { "parameters": [ { "name": "Idle", "kind": "Trigger" }, { "name": "Speed", "kind": "Float", "default": 0 } ],
///   "defaultState": "Idle",
///   "states": [
///     { "name": "Idle", "speed": 1,
///       "clip": { "length": 1.0, "loop": true, "tracks": [
///         { "property": "position", "path": "", "keys": [ { "time": 0, "value": [0, 0, 0] },
///                                                        { "time": 0.5, "value": [0, 0.2, 0], "ease": "InOutSine" } ] },
///         { "property": "sprite", "path": "Body", "keys": [ { "time": 0, "sprite": "06. Animator/frames/a" } ] } ] },
///       "transitions": [ { "to": "Walk", "exitTime": 1.0, "conditions": [ { "parameter": "Speed", "mode": "Greater", "threshold": 0.1 } ] } ] } ],
///   "layers": [ { "name": "Blink", "defaultState": "...", "states": [ ... ] } ] }
/// </code>
/// The top-level "states" are layer 0 ("Base"); "layers" adds more. Properties: position, rotation (Euler
/// offsets in degrees), scale, color (factors), alpha (a factor) and sprite. "value" is a number or an array of
/// 3 (position, rotation, scale) or 3-4 (color) numbers. A clip's length defaults to its last key's time, its
/// loop flag to true; a state's default speed is 1. Faults throw <see cref="InvalidDataException"/> naming the
/// place ("states[1].clip.tracks[0].keys[2].time").
/// </summary>
internal static class AnimatorControllerParser
{
    public static AnimatorController Parse(string json, string name, ResourceStore? store)
    {
        JsonTree root = JsonTree.Parse(json);
        if (!root.isObject) throw Bad("", "the file must hold a JSON object");

        // This same list goes to the layers and into the controller, so an index stored in a
        // condition fits the controller's parameters. Names must be unique because lookups stop at
        // the first match and a second one could never be reached.
        var parameters = new List<AnimatorParameter>();
        JsonTree ps = root["parameters"];
        for (int i = 0; i < ps.Count; i++)
        {
            string at = $"parameters[{i}]";
            string pname = Text(ps[i]["name"], at + ".name");
            if (parameters.Any(p => p.name == pname)) throw Bad(at + ".name", $"parameter \"{pname}\" is named twice");
            var kind = Enum<AnimatorParameterKind>(ps[i]["kind"], at + ".kind", AnimatorParameterKind.Trigger);
            parameters.Add(new AnimatorParameter(pname, kind, ps[i]["default"].AsFloat()));
        }

        // The root object doubles as layer 0 with an empty path prefix. Extra layers carry a
        // prefix ending in a dot, so ReadLayer can append "states[0]" in both cases.
        var layerTrees = new List<(JsonTree tree, string at, string name)> { (root, "", "Base") };
        JsonTree extra = root["layers"];
        // Without a name, the first entry of "layers" becomes "Layer 1", matching its index in the
        // finished list, where "Base" holds index 0.
        for (int i = 0; i < extra.Count; i++) layerTrees.Add((extra[i], $"layers[{i}].", extra[i]["name"].AsString($"Layer {i + 1}")!));

        var layers = new List<AnimatorLayer>();
        foreach (var (tree, at, layerName) in layerTrees)
            layers.Add(ReadLayer(tree, at, layerName, parameters, store));
        return new AnimatorController(name, parameters, layers);
    }

    private static AnimatorLayer ReadLayer(JsonTree tree, string at, string layerName, List<AnimatorParameter> parameters, ResourceStore? store)
    {
        JsonTree statesTree = tree["states"];
        var states = new List<AnimatorState>();
        for (int i = 0; i < statesTree.Count; i++)
        {
            string sat = $"{at}states[{i}]";
            JsonTree s = statesTree[i];
            string sname = Text(s["name"], sat + ".name");
            if (states.Any(x => x.name == sname)) throw Bad(sat + ".name", $"state \"{sname}\" is named twice");
            float speed = Number(s["speed"], sat + ".speed", 1f);
            states.Add(new AnimatorState(sname, speed, ReadClip(s["clip"], sat + ".clip", store)));
        }
        // Transitions need a second pass because they may lead to a state listed later, or back to
        // their own. Index i fits both lists since the first pass adds exactly one state per entry
        // or throws.
        for (int i = 0; i < statesTree.Count; i++)
            states[i].transitions = ReadTransitions(statesTree[i]["transitions"], $"{at}states[{i}].transitions", states, parameters);

        // The first listed state is the default unless "defaultState" names another; a layer
        // without states has null.
        AnimatorState? defaultState = states.Count > 0 ? states[0] : null;
        if (tree["defaultState"].AsString() is { } d)
            defaultState = states.Find(s => s.name == d) ?? throw Bad(at + "defaultState", $"no state named \"{d}\"");
        return new AnimatorLayer(layerName, states, defaultState);
    }

    private static AnimationClip ReadClip(JsonTree clip, string at, ResourceStore? store)
    {
        // A state without a clip still gets one: zero length, looping and with no tracks, so its
        // clip is never null.
        if (clip.isMissing) return new AnimationClip(0, true, []);
        var tracks = new List<AnimationTrack>();
        JsonTree ts = clip["tracks"];
        float lastKey = 0;
        for (int i = 0; i < ts.Count; i++)
        {
            AnimationTrack t = ReadTrack(ts[i], $"{at}.tracks[{i}]", store);
            // Key times never decrease within a track, so its last time is its largest. Tracks
            // ending at 0.5 and 0.8 give a default length of 0.8.
            if (t.keyCount > 0) lastKey = MathF.Max(lastKey, t.Times[^1]);
            tracks.Add(t);
        }
        float length = Number(clip["length"], at + ".length", lastKey);
        if (length < 0) throw Bad(at + ".length", "a clip cannot be shorter than 0 seconds");
        return new AnimationClip(length, clip["loop"].AsBool(true), tracks);
    }

    private static AnimationTrack ReadTrack(JsonTree track, string at, ResourceStore? store)
    {
        var property = Enum<AnimatedProperty>(track["property"], at + ".property", null);
        string path = track["path"].AsString("")!;
        // Floats stored per key. A colour track with 3 keys gets 12 values, and key 1 fills
        // indexes 4 to 7; a sprite track has width 0 and keeps its keys in the sprites array
        // instead.
        int width = property switch { AnimatedProperty.Color => 4, AnimatedProperty.Alpha => 1, AnimatedProperty.Sprite => 0, _ => 3 };
        JsonTree keys = track["keys"];
        if (keys.Count == 0) throw Bad(at + ".keys", "a track needs at least one key");
        var times = new float[keys.Count];
        var values = new float[keys.Count * width];
        var eases = new Ease[keys.Count];
        Sprite?[]? sprites = property == AnimatedProperty.Sprite ? new Sprite?[keys.Count] : null;
        for (int k = 0; k < keys.Count; k++)
        {
            string kat = $"{at}.keys[{k}]";
            JsonTree key = keys[k];
            times[k] = Number(key["time"], kat + ".time", null);
            // Equal neighbours pass: 0, 0.5, 0.5 is accepted, while 0.5 followed by 0.4 throws.
            if (times[k] < 0 || (k > 0 && times[k] < times[k - 1])) throw Bad(kat + ".time", "key times must not go back");
            eases[k] = Enum<Ease>(key["ease"], kat + ".ease", Ease.Linear);
            if (sprites is not null)
            {
                string spritePath = Text(key["sprite"], kat + ".sprite").TrimStart('@');
                // Sprites load while parsing, so one that yields null fails the whole controller;
                // with a null store, any sprite key does.
                sprites[k] = store?.Load<Sprite>(spritePath) ?? throw Bad(kat + ".sprite", $"sprite \"{spritePath}\" not found");
                continue;
            }
            ReadValue(key["value"], kat + ".value", property, values.AsSpan(k * width, width));
        }
        return new AnimationTrack(property, path, times, values, width, eases, sprites);
    }

    private static void ReadValue(JsonTree v, string at, AnimatedProperty property, Span<float> into)
    {
        if (property == AnimatedProperty.Alpha) { into[0] = Number(v, at, null); return; }
        if (!v.isArray) throw Bad(at, $"expected an array of {(property == AnimatedProperty.Color ? "3 or 4" : "3")} numbers");
        // Vectors may leave out their last number and colours their alpha.
        int min = property == AnimatedProperty.Color ? 3 : 2;
        if (v.Count < min || v.Count > into.Length) throw Bad(at, $"expected {(property == AnimatedProperty.Color ? "3 or 4" : "2 or 3")} numbers, found {v.Count}");
        // The neutral value for what was left out: scale [2, 3] becomes (2, 3, 1), colour [1, 0.5,
        // 0] gets alpha 1, and position [4, 5] gets z 0.
        float fill = property is AnimatedProperty.Scale or AnimatedProperty.Color ? 1f : 0f;
        for (int i = 0; i < into.Length; i++) into[i] = i < v.Count ? Number(v[i], $"{at}[{i}]", null) : fill;
    }

    private static IReadOnlyList<AnimatorTransition> ReadTransitions(JsonTree list, string at, List<AnimatorState> states, List<AnimatorParameter> parameters)
    {
        var result = new List<AnimatorTransition>();
        for (int i = 0; i < list.Count; i++)
        {
            string tat = $"{at}[{i}]";
            JsonTree t = list[i];
            string to = Text(t["to"], tat + ".to");
            // Only this layer's states are searched, so a transition cannot cross layers.
            AnimatorState target = states.Find(s => s.name == to) ?? throw Bad(tat + ".to", $"no state named \"{to}\" in this layer");
            var conditions = new List<AnimatorCondition>();
            JsonTree cs = t["conditions"];
            for (int c = 0; c < cs.Count; c++)
            {
                string cat = $"{tat}.conditions[{c}]";
                string pname = Text(cs[c]["parameter"], cat + ".parameter");
                int index = parameters.FindIndex(p => p.name == pname);
                if (index < 0) throw Bad(cat + ".parameter", $"no parameter named \"{pname}\"");
                var mode = Enum<AnimatorConditionMode>(cs[c]["mode"], cat + ".mode", AnimatorConditionMode.If);
                conditions.Add(new AnimatorCondition(index, mode, Number(cs[c]["threshold"], cat + ".threshold", 0f)));
            }
            float? exit = t["exitTime"].isNull ? null : Number(t["exitTime"], tat + ".exitTime", null);
            // An empty condition list holds trivially, so without an exit time nothing would delay
            // the transition. An exit time of 0 counts as set.
            if (conditions.Count == 0 && exit is null) throw Bad(tat, "a transition needs conditions or an exit time");
            result.Add(new AnimatorTransition(target, conditions, exit));
        }
        return result;
    }

    private static string Text(JsonTree v, string at) =>
        v.kind == JsonKind.String && v.AsString() is { Length: > 0 } s ? s : throw Bad(at, "expected a non-empty text");

    /// <summary>
    /// A null fallback makes the number required. The fallback covers only a missing value: a speed
    /// given as text throws instead of becoming 1.
    /// </summary>
    private static float Number(JsonTree v, string at, float? fallback)
    {
        if (v.isMissing && fallback is { } f) return f;
        // Non-finite values must stop here, since the key order test would let NaN or infinity
        // through.
        if (v.kind != JsonKind.Number || !float.IsFinite(v.AsFloat())) throw Bad(at, "expected a number");
        return v.AsFloat();
    }

    private static T Enum<T>(JsonTree v, string at, T? fallback) where T : struct, System.Enum
    {
        if (v.isMissing && fallback is { } f) return f;
        // TryParse also accepts numeric text, so "9" would parse as a parameter kind; IsDefined
        // rejects such values.
        if (v.AsString() is { } s && System.Enum.TryParse(s, ignoreCase: true, out T value) && System.Enum.IsDefined(value)) return value;
        throw Bad(at, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Bad(...)" and
    /// the compiler sees that the path ends.
    /// </summary>
    private static InvalidDataException Bad(string at, string what) => new(at.Length > 0 ? $"{at.TrimEnd('.')}: {what}" : what);
}

/// <summary>".anim.json" files of the resource store as <see cref="AnimatorController"/>s.</summary>
internal sealed class AnimatorControllerLoader : IResourceLoader
{
    public IReadOnlyList<string> Extensions { get; } = [".anim.json"];
    /// <summary>
    /// True for AnimatorController itself and for types it can be assigned to, such as object.
    /// </summary>
    public bool CanProduce(Type type) => type.IsAssignableFrom(typeof(AnimatorController));

    /// <summary>
    /// The controller is named after the last part of the resource path, not after anything in the
    /// JSON.
    /// </summary>
    public object Load(string filePath, string resourcePath, Type type, ResourceStore store) =>
        AnimatorControllerParser.Parse(File.ReadAllText(filePath), Path.GetFileName(resourcePath), store);
}
