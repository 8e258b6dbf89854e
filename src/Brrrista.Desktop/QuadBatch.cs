using Microsoft.Xna.Framework.Graphics;

namespace Brrrista.Desktop;

/// <summary>
/// Textured quads waiting to go to the GPU in one draw call: the batch is drawn when its texture changes,
/// when it is full, or when the renderer's state is about to change (<see cref="Flush"/>).
/// </summary>
internal sealed class QuadBatch(GraphicsDevice device, Func<Texture2D, Effect> prepare)
{
    const int MaxQuads = 2048;

    static readonly short[] QuadIndices = MakeIndices();

    int _quadsThisFrame, _batchesThisFrame;

    /// <summary>Four vertices per quad: top-left, top-right, bottom-left, bottom-right.</summary>
    public VertexPositionColorTexture[] Vertices { get; } = new VertexPositionColorTexture[MaxQuads * 4];

    public int Count { get; private set; }

    /// <summary>The texture of the quads waiting, or null when none are.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Quads sent to the GPU in the last frame, and how many draw calls they took.</summary>
    public int QuadsLastFrame { get; private set; }
    public int BatchesLastFrame { get; private set; }

    public void NextFrame()
    {
        QuadsLastFrame = _quadsThisFrame;
        BatchesLastFrame = _batchesThisFrame;
        _quadsThisFrame = _batchesThisFrame = 0;
    }

    /// <summary>Index of a free quad for this texture, drawing the waiting ones first when the texture changes or the batch is full.</summary>
    public int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, Texture) || Count == MaxQuads)
        {
            Flush();
            Texture = texture;
        }
        return Count++;
    }

    /// <summary>Draws the waiting quads with the effect and states the renderer prepares for their texture.</summary>
    public void Flush()
    {
        if (Count == 0) return;
        // SetData and GetData bind their texture on GL's texture unit behind MonoGame's back, so the slot it
        // believes bound may hold another texture: clearing the slot makes the effect bind ours again.
        device.Textures[0] = null;
        prepare(Texture!).CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, Vertices, 0, Count * 4, QuadIndices, 0, Count * 2);
        _quadsThisFrame += Count;
        _batchesThisFrame++;
        Count = 0;
    }

    static short[] MakeIndices()
    {
        var indices = new short[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (short)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
        return indices;
    }
}
