namespace Vesk.Tests.presentation;

/// <summary>A presentation host on a window scene, with the fixtures' window folder and built-in resources.</summary>
public abstract class WindowHost : PresentationHost
{
    protected WindowHost(string scene = "Scenes/Windows") : base(fixedStep: 0.1f)
    {
        VAssetManager.DefaultAssetType = eAssetType.BuiltinResources;
        VWindow_base.GuiPath = "Windows/";
        Host.LoadScene(scene);
        _manager = VWindowManager.Instance!;
    }

    protected readonly VWindowManager _manager;
}
