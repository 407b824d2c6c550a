using Vesk.Platform;

namespace Vesk.Platform.Tests.Scene;

/// <summary>A behaviour that writes each hook it runs into a shared journal ("A.create", "A.enable" ...).</summary>
public class HookRecorder : ScriptBehaviour
{
    public static readonly List<string> Journal = [];
    public string Tag = "";
    public int Updates;

    private string Id => Tag.Length > 0 ? Tag : sceneObject.name;

    protected internal override void OnCreate() => Journal.Add($"{Id}.create");
    protected internal override void OnEnable() => Journal.Add($"{Id}.enable");
    protected internal override void OnDisable() => Journal.Add($"{Id}.disable");
    protected internal override void OnDestroy() => Journal.Add($"{Id}.destroy");
    protected internal override void OnStart() => Journal.Add($"{Id}.start");
    protected internal override void OnUpdate() { Updates++; Journal.Add($"{Id}.update"); }
}

/// <summary>A recorder that also does something to the scene from inside its creation, enable or disable hook (once each).</summary>
public sealed class ActingRecorder : HookRecorder
{
    public Action<ActingRecorder>? OnCreateDo, OnEnableDo, OnDisableDo;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        Action<ActingRecorder>? act = OnCreateDo; OnCreateDo = null; act?.Invoke(this);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Action<ActingRecorder>? act = OnEnableDo; OnEnableDo = null; act?.Invoke(this);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Action<ActingRecorder>? act = OnDisableDo; OnDisableDo = null; act?.Invoke(this);
    }
}

/// <summary>A second recorder kind that journals as "B" from its first hook on.</summary>
public sealed class RecorderB : HookRecorder
{
    public RecorderB() => Tag = "B";
}
