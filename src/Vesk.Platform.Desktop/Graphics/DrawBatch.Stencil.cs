using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vesk.Platform.Desktop;

/// <summary>
/// The stencil side of the batch, for masks that clip to a picture's shape: a mask starts by raising the stencil
/// by one where its picture is opaque enough (alpha-tested, no colour written), the masked graphics draw only
/// where the stencil equals their level, and the mask ends by lowering it again with the same triangles. Level 0
/// draws without the stencil. State objects are made once per level and kept (a bound state cannot change).
/// </summary>
public sealed partial class DrawBatch
{
    private const int MaxStencilLevel = 255;
    private readonly DepthStencilState?[] _drawAt = new DepthStencilState?[MaxStencilLevel + 1];
    private readonly DepthStencilState?[] _pushTo = new DepthStencilState?[MaxStencilLevel + 1];
    private readonly DepthStencilState?[] _popFrom = new DepthStencilState?[MaxStencilLevel + 1];
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    private AlphaTestEffect? _alphaTest;
    private UIDrawKind _stencilKind, _appliedKind;
    private int _stencilLevel, _appliedLevel;
    private float _threshold, _appliedThreshold;

    /// <summary>What the following triangles do to and with the stencil; pending triangles are drawn first.</summary>
    public void SetStencil(UIDrawKind kind, int level, float alphaThreshold)
    {
        level = Math.Clamp(level, 0, MaxStencilLevel);
        if (level == 0) kind = UIDrawKind.Draw;
        if (kind == _stencilKind && level == _stencilLevel && (kind == UIDrawKind.Draw || alphaThreshold == _threshold)) return;
        Flush();
        _stencilKind = kind;
        _stencilLevel = level;
        _threshold = alphaThreshold;
    }

    private void BeginStencil(Viewport vp)
    {
        _stencilKind = _appliedKind = UIDrawKind.Draw;
        _stencilLevel = _appliedLevel = 0;
        _alphaTest ??= new AlphaTestEffect(GraphicsDevice) { VertexColorEnabled = true, AlphaFunction = CompareFunction.GreaterEqual };
        _alphaTest.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _alphaTest.View = Matrix.Identity;
        _alphaTest.World = Matrix.Identity;
    }

    /// <summary>Puts the device in the stencil state of the pending triangles (only when it changed).</summary>
    private void ApplyStencil()
    {
        if (_stencilKind == _appliedKind && _stencilLevel == _appliedLevel && _threshold == _appliedThreshold) return;
        GraphicsDevice device = GraphicsDevice;
        bool wasWrite = _appliedKind != UIDrawKind.Draw, isWrite = _stencilKind != UIDrawKind.Draw;
        device.DepthStencilState = _stencilKind switch
        {
            UIDrawKind.MaskPush => _pushTo[_stencilLevel] ??= Stencil(_stencilLevel - 1, StencilOperation.Increment),
            UIDrawKind.MaskPop => _popFrom[_stencilLevel] ??= Stencil(_stencilLevel, StencilOperation.Decrement),
            _ when _stencilLevel == 0 => DepthStencilState.None,
            _ => _drawAt[_stencilLevel] ??= Stencil(_stencilLevel, StencilOperation.Keep),
        };
        if (isWrite)
        {
            device.BlendState = _noColour;
            _alphaTest!.ReferenceAlpha = (int)MathF.Round(Math.Clamp(_threshold, 0f, 1f) * 255f);
            _alphaTest.CurrentTechnique.Passes[0].Apply();
        }
        else if (wasWrite)
        {
            device.BlendState = BlendState.AlphaBlend;
            _effect.CurrentTechnique.Passes[0].Apply();
        }
        _appliedKind = _stencilKind;
        _appliedLevel = _stencilLevel;
        _appliedThreshold = _threshold;
    }

    private static DepthStencilState Stencil(int reference, StencilOperation pass) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        ReferenceStencil = reference,
        StencilPass = pass,
        StencilFail = StencilOperation.Keep,
        StencilDepthBufferFail = StencilOperation.Keep,
        StencilMask = 0xFF,
        StencilWriteMask = 0xFF,
    };

    /// <summary>Leaves the device drawing without the stencil, as the rest of the frame expects.</summary>
    private void EndStencil()
    {
        SetStencil(UIDrawKind.Draw, 0, 0);
        ApplyStencil();
    }

    private void DisposeStencil()
    {
        foreach (DepthStencilState? s in _drawAt) s?.Dispose();
        foreach (DepthStencilState? s in _pushTo) s?.Dispose();
        foreach (DepthStencilState? s in _popFrom) s?.Dispose();
        _noColour.Dispose();
        _alphaTest?.Dispose();
    }
}
