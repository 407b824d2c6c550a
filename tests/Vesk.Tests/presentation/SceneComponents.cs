namespace Vesk.Tests.presentation;

/// <summary>A scene that writes its enable and disable hooks to a shared journal.</summary>
public class RecordingScene : VScene
{
    public static readonly List<string> Journal = [];

    protected override void OnEnable()
    {
        base.OnEnable();
        Journal.Add("enable " + Name);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Journal.Add("disable " + Name);
    }
}

/// <summary>A scene class whose simple name is also its object's name, for switching by class.</summary>
public sealed class GameScene : RecordingScene;
