namespace Vesk.Platform;

public enum AnimatorParameterKind { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that transitions test.</summary>
public sealed record AnimatorParameter(string name, AnimatorParameterKind kind, float defaultValue);

/// <summary>
/// A set of animation states for <see cref="Animator"/>s, loaded from ".anim.json" (see <see cref="AnimatorControllerParser"/>
/// for the format). Immutable once loaded: many animators share one controller.
/// </summary>
[AssetType]
public sealed class AnimatorController
{
    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers)
    {
        this.name = name;
        this.parameters = parameters;
        this.layers = layers;
    }

    public string name { get; }
    public IReadOnlyList<AnimatorParameter> parameters { get; }
    public IReadOnlyList<AnimatorLayer> layers { get; }

    public int ParameterIndex(string parameterName)
    {
        for (int i = 0; i < parameters.Count; i++) if (parameters[i].name == parameterName) return i;
        return -1;
    }

    public override string ToString() => $"AnimatorController {name} ({parameters.Count} parameters, {layers.Count} layers)";
}

/// <summary>One layer of states; a later layer's tracks win over an earlier one's for the same property.</summary>
public sealed class AnimatorLayer(string name, IReadOnlyList<AnimatorState> states, AnimatorState? defaultState)
{
    public string name { get; } = name;
    public IReadOnlyList<AnimatorState> states { get; } = states;
    public AnimatorState? defaultState { get; } = defaultState;

    public AnimatorState? Find(string stateName)
    {
        foreach (AnimatorState s in states) if (s.name == stateName) return s;
        return null;
    }
}

/// <summary>A state: a clip played at a speed, and the transitions that leave it.</summary>
public sealed class AnimatorState(string name, float speed, AnimationClip clip)
{
    public string name { get; } = name;
    public float speed { get; } = speed;
    public AnimationClip clip { get; } = clip;
    public IReadOnlyList<AnimatorTransition> transitions { get; internal set; } = [];
}

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test of one parameter: triggers and bools with If/IfNot, numbers against a threshold.</summary>
public sealed record AnimatorCondition(int parameter, AnimatorConditionMode mode, float threshold);

/// <summary>Leaves a state for another when all conditions hold and, if set, the normalized time reached the exit time.</summary>
public sealed record AnimatorTransition(AnimatorState to, IReadOnlyList<AnimatorCondition> conditions, float? exitTime);
