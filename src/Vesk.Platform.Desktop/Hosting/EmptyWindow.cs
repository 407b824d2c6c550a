using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// A bare MonoGame window that only clears itself: the baseline that the host's start-up time is measured
/// against (same process, same window size, same swap).
/// </summary>
public sealed class EmptyWindow : Game
{
    private readonly long _frames;
    private long _frame;

    public EmptyWindow(int width, int height, long frames)
    {
        StartupTimeline.Mark("host");
        _frames = frames;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Window.Title = "Relicvale (empty window)";
    }

    public FrameStats Stats { get; } = new();

    protected override void Initialize()
    {
        base.Initialize();
        StartupTimeline.Mark("device");
    }

    protected override void Update(GameTime gameTime)
    {
        Stats.BeginUpdate();
        _frame++;
        Stats.EndUpdate();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Stats.BeginDraw();
        GraphicsDevice.Clear(Color.Black);
        Stats.EndDraw();
        if (_frame >= _frames) Exit();
        base.Draw(gameTime);
    }
}
