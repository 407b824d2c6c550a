namespace Vesk.Platform.Tests.Particles;

/// <summary>What the game's touch effect does: on press move to the pointer and play, follow while held, stop on release.</summary>
public sealed class TouchFollower : ScriptBehaviour
{
    public ParticleEffect? Effect;
    public Camera? View;

    /// <summary>A follower with an orthographic camera of half-height 5 looking at the origin.</summary>
    public static TouchFollower Make(ParticleEffect fx)
    {
        var cam = SceneObject.Create("cam").AddComponent<Camera>();
        cam.orthographicSize = 5;
        cam.transform.position = new Vec3(0, 0, -10);
        var t = SceneObject.Create("touch").AddComponent<TouchFollower>();
        t.Effect = fx;
        t.View = cam;
        return t;
    }

    protected internal override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0)) { MoveToPointer(); Effect!.Play(); }
        else if (Input.GetMouseButton(0)) MoveToPointer();
        if (Input.GetMouseButtonUp(0)) Effect!.Stop();
    }

    private void MoveToPointer()
    {
        Vec3 p = View!.ScreenToWorldPoint(new Vec3(Input.mousePosition.x, Input.mousePosition.y, 0));
        p.z = 0;
        Effect!.transform.position = p;
    }
}
