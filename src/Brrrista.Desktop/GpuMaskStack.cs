using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;

namespace Brrrista.Desktop;

/// <summary>
/// The open masks as stencil levels: a mask's shape raises the stencil by one where its texels pass an
/// alpha test and the outer masks already hold, the content inside draws where the stencil equals the
/// depth, and closing the mask draws the shape again to lower it back. Each target has a stencil of its
/// own: a capture drawn inside a mask opens its masks from an empty stencil, and the interrupted
/// target's masks carry on after it.
/// </summary>
internal sealed class GpuMaskStack : IDisposable
{
    readonly GraphicsDevice _device;
    readonly QuadBatch _batch;
    readonly AlphaTestEffect _alphaTest;
    readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    readonly DepthStencilState?[] _raise = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    readonly DepthStencilState?[] _inside = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    readonly DepthStencilState?[] _lower = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    // Per open mask, counted over the nested targets too (a capture inside a mask opens its own).
    readonly int[] _shapeStart = new int[4 * MaskNesting.MaxDepth + 1];
    readonly byte[] _shapeReference = new byte[4 * MaskNesting.MaxDepth + 1];
    int _levelBase;      // masks open in the targets this one interrupted

    // The quads of the open masks' shapes, kept to draw them again when each mask closes.
    VertexPositionColorTexture[] _shapeVertices = new VertexPositionColorTexture[64 * 4];
    Texture2D[] _shapeTextures = new Texture2D[64];
    int _shapeQuads;

    MaskNesting _masks;
    bool _stencilCleared;

    public GpuMaskStack(GraphicsDevice device, QuadBatch batch)
    {
        _device = device;
        _batch = batch;
        _alphaTest = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            World = XMatrix.Identity,
            View = XMatrix.Identity,
        };
    }

    /// <summary>What the quads drawn now do: raise a shape, draw inside, lower a shape, or nothing.</summary>
    public MaskPass Pass => _masks.Pass;

    public bool AnyOpen => _masks.AnyOpen;

    // The innermost open mask among all targets.
    int Level => _levelBase + _masks.Depth;

    /// <summary>A new target starts with no mask open; <paramref name="cleared"/> when its stencil was just cleared.</summary>
    public void StartTarget(bool cleared)
    {
        _masks = default;
        _stencilCleared = cleared;
    }

    /// <summary>Sets the masks of the target drawn now aside for a capture drawn in the middle of it.</summary>
    public MaskNesting Interrupt()
    {
        var open = _masks;
        _levelBase += open.Depth;
        return open;
    }

    /// <summary>Takes up the masks of the target the capture interrupted, inside their content again.</summary>
    public void Resume(MaskNesting open)
    {
        _masks = open;
        _levelBase -= open.Depth;
        _masks.EndShape();
        _stencilCleared = true;
    }

    public void SetProjection(in XMatrix projection) => _alphaTest.Projection = projection;

    public void Push(float alphaThreshold)
    {
        _batch.Flush();
        // Too deep: this mask and the ones inside it are left out; its shape is not drawn.
        if (!_masks.Push(room: Level + 1 < _shapeStart.Length)) return;
        if (!_stencilCleared)
        {
            // A target drawn without a clear colour still starts its masks from an empty stencil. MonoGame's
            // Clear opens the scissor and the stencil state for the clear and puts them back afterwards.
            _device.Clear(ClearOptions.Stencil, XColor.Transparent, 0, 0);
            _stencilCleared = true;
        }
        _shapeStart[Level] = _shapeQuads;
        _shapeReference[Level] = Color32.ToByte(alphaThreshold);
    }

    public void EndShape()
    {
        _batch.Flush();
        _masks.EndShape();
    }

    public void Pop()
    {
        _batch.Flush();
        // The shape again, lowering the stencil where it raised it.
        if (!_masks.Pop()) return;
        var start = _shapeStart[Level];
        for (var q = start; q < _shapeQuads; q++)
        {
            var i = _batch.Reserve(_shapeTextures[q]) * 4;
            Array.Copy(_shapeVertices, q * 4, _batch.Vertices, i, 4);
        }
        _batch.Flush();
        Array.Clear(_shapeTextures, start, _shapeQuads - start);
        _shapeQuads = start;
        _masks.Lowered();
    }

    /// <summary>Keeps a quad of the shape being raised, from the batch's vertices, to lower it with later.</summary>
    public void KeepShapeQuad(Texture2D texture, int vertex)
    {
        if (_shapeQuads == _shapeTextures.Length)
        {
            Array.Resize(ref _shapeTextures, _shapeQuads * 2);
            Array.Resize(ref _shapeVertices, _shapeQuads * 2 * 4);
        }
        _shapeTextures[_shapeQuads] = texture;
        Array.Copy(_batch.Vertices, vertex, _shapeVertices, _shapeQuads * 4, 4);
        _shapeQuads++;
    }

    /// <summary>While a shape is raised or lowered: the alpha test that draws it, with its states set; null otherwise.</summary>
    public Effect? ShapeEffect(Texture2D texture)
    {
        if (_masks.Pass is not (MaskPass.Raise or MaskPass.Lower)) return null;
        _alphaTest.Texture = texture;
        _alphaTest.ReferenceAlpha = _shapeReference[Level];
        _device.BlendState = _noColour;
        return _alphaTest;
    }

    /// <summary>The stencil test and operation of the pass drawn now.</summary>
    public DepthStencilState StencilState()
    {
        var d = _masks.Depth;
        return _masks.Pass switch
        {
            MaskPass.Raise => _raise[d] ??= Stencil(d - 1, StencilOperation.Increment),
            MaskPass.Inside => _inside[d] ??= Stencil(d, StencilOperation.Keep),
            MaskPass.Lower => _lower[d] ??= Stencil(d, StencilOperation.Decrement),
            _ => DepthStencilState.None,
        };
    }

    // Passes where the stencil equals the level, then applies the operation there.
    static DepthStencilState Stencil(int level, StencilOperation pass) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        ReferenceStencil = level,
        StencilPass = pass,
        StencilFail = StencilOperation.Keep,
        StencilDepthBufferFail = StencilOperation.Keep,
        StencilMask = 0xff,
        StencilWriteMask = 0xff,
    };

    public void Dispose()
    {
        _alphaTest.Dispose();
        _noColour.Dispose();
        foreach (var states in new[] { _raise, _inside, _lower })
            foreach (var state in states) state?.Dispose();
    }
}
