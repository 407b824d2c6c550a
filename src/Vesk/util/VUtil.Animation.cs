using Vesk.Platform;

namespace Vesk;

/// <summary>Animator state queries and particle switching.</summary>
public static partial class VUtil
{
    /// <summary>Plays the current state again from <paramref name="normalTime"/> (fractions of its clip); nothing without a state.</summary>
    public static void SetAnimationTime(Animator animator, float normalTime)
    {
        ArgumentNullException.ThrowIfNull(animator);
        string current = animator.currentStateName;
        if (current.Length > 0) animator.Play(current, 0, normalTime);
    }

    /// <summary>Plays the state <paramref name="name"/> from <paramref name="normalTime"/>.</summary>
    public static void SetAnimationTime(Animator animator, string name, float normalTime)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Play(name, 0, normalTime);
    }

    /// <summary>The current state's name; empty without one.</summary>
    public static string GetCurrentAnimationName(Animator animator) => animator.GetCurrentState().name;

    /// <summary>The current clip's length in seconds; 0 without one.</summary>
    public static float GetAnimationDuration(Animator animator) => animator.GetCurrentState().length;

    /// <summary>The time into the current clip: its length times the normalised time; 0 without one.</summary>
    public static float GetAnimationTime(Animator animator)
    {
        AnimatorStateInfo info = animator.GetCurrentState();
        return info.length * info.normalizedTime;
    }

    public static float GetAnimationNormalTime(Animator animator) => animator.GetCurrentState().normalizedTime;

    /// <summary>Activates the object when asked, then plays or pauses every particle effect under it (inactive ones included).</summary>
    public static void SetParticlesActive(SceneObject go, bool active)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (active) go.SetActive(true);
        foreach (ParticleEffect effect in go.GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            if (active) effect.Play();
            else effect.Pause();
        }
    }
}
