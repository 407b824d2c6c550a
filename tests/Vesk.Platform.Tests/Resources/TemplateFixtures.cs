/*
 * Supplies the components and settings that template tests fill from JSON. StageHolder and Spawner
 * log their hooks to the static StageHolder.Journal, which outlives a test and must be cleared
 * before its order is compared.
 */
using Vesk.Platform;

namespace Vesk.Platform.Tests.Resources;

public enum ItemKind { People = 0, Item = 1, Structure = 2 }

/// <summary>A nested settings record whose constructor defaults must survive a partial fill.</summary>
public sealed class NStageSetting
{
    public int GameTime = 90;
    public float Speed = 2f;
    public string Title = "기본";
    public ItemKind Kind = ItemKind.Item;
    public Transform[] Levels = [];
}

public sealed class StageHolder : ScriptBehaviour
{
    public NStageSetting Setting = new();
    public SceneObject? Target;
    public SpriteRenderer? Art;
    public List<int> Keys = [];
    public Vec3 Offset;
    public ColorF Tint = ColorF.white;
    /// <summary>
    /// A private field, filled because of its attribute; 7 remains when a template leaves it out.
    /// </summary>
    [Serialized] private int _hidden = 7;
    public int Hidden => _hidden;
    public static readonly List<string> Journal = [];

    /// <summary>
    /// Logging the target's name shows whether references were already set when the hook ran.
    /// </summary>
    protected internal override void OnCreate() => Journal.Add($"create:{name}:{(Target is null ? "no-target" : Target.name)}");
    protected internal override void OnEnable() => Journal.Add($"enable:{name}");
}

/// <summary>Copies another template under itself from inside its creation hook.</summary>
public sealed class Spawner : ScriptBehaviour
{
    public string SpawnPath = "";

    protected internal override void OnCreate()
    {
        // Logged before the copy is made, so this entry precedes those of the spawned objects.
        StageHolder.Journal.Add($"create:{name}");
        Engine.Current.Resources.Load<Template>(SpawnPath)!.Instantiate(transform);
    }

    protected internal override void OnEnable() => StageHolder.Journal.Add($"enable:{name}");
}
