using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using QuizGame.Engine.Rendering;

namespace QuizGame.Desktop.Rendering;

/// <summary>
/// Collects textured, vertex-coloured triangles in canvas units and draws them in as few calls as the
/// texture changes allow, through BasicEffect (no compiled shader content). Colours are premultiplied.
/// Also the quad sink FontStashSharp draws text into, so text keeps its place in draw order.
/// </summary>
internal sealed class GeometryBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxIndices = MaxVertices * 3;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private readonly BasicEffect _effect;
    private int _vertexCount;
    private int _indexCount;
    private Texture2D _texture;
    private readonly DynamicVertexBuffer _vertexBuffer;
    private readonly DynamicIndexBuffer _indexBuffer;
    private readonly Dictionary<Texture2D, Vector2> _whiteSpots = new(ReferenceEqualityComparer.Instance);

    public GeometryBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData([Color.White]);
        _texture = White;
        _whiteSpots[White] = new Vector2(0.5f, 0.5f);
        _vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, MaxVertices, BufferUsage.WriteOnly);
        _indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.SixteenBits, MaxIndices, BufferUsage.WriteOnly);
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <inheritdoc/>
    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>A 1 × 1 white texture: untextured shapes sample it.</summary>
    public Texture2D White { get; }

    /// <summary>Canvas transform applied to the quads FontStashSharp hands over (text pixels to canvas units).</summary>
    public Affine2D QuadTransform { get; set; } = Affine2D.Identity;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame drawing canvas units <paramref name="canvasSize"/> into the current viewport.</summary>
    public void Begin(System.Numerics.Vector2 canvasSize)
    {
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, canvasSize.X, canvasSize.Y, 0, -1, 1);
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
        GraphicsDevice.DepthStencilState = DepthStencilState.None;
        GraphicsDevice.RasterizerState = RasterizerState.CullNone;
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        DrawCalls = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _texture = White;
        WhiteUv = new Vector2(0.5f, 0.5f);
    }

    /// <summary>Draws what is pending.</summary>
    public void End() => Flush();

    /// <summary>Marks a pure white texel of <paramref name="texture"/>, so shapes can be drawn from it without a texture switch.</summary>
    public void RegisterWhiteSpot(Texture2D texture, Vector2 uv) => _whiteSpots[texture] = uv;

    /// <summary>Where untextured shapes sample white in the current texture.</summary>
    public Vector2 WhiteUv { get; private set; } = new(0.5f, 0.5f);

    /// <summary>
    /// Prepares for an untextured shape: keeps the current texture if it has a white texel (a glyph atlas does),
    /// so text and shapes interleave without breaking the batch.
    /// </summary>
    public void UseSolid()
    {
        if (_whiteSpots.TryGetValue(_texture, out var uv))
            WhiteUv = uv;
        else
        {
            UseTexture(White);
            WhiteUv = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>Switches the texture later triangles sample, drawing what was queued with the previous one.</summary>
    public void UseTexture(Texture2D texture)
    {
        if (ReferenceEquals(texture, _texture))
            return;
        Flush();
        _texture = texture;
        if (_whiteSpots.TryGetValue(texture, out var uv))
            WhiteUv = uv;
    }

    /// <summary>Makes room for <paramref name="vertices"/> and <paramref name="indices"/> more, flushing if needed.</summary>
    /// <returns>The index the next vertex will get.</returns>
    public int Reserve(int vertices, int indices)
    {
        if (vertices > MaxVertices || indices > MaxIndices)
            throw new ArgumentOutOfRangeException(nameof(vertices), "one shape is larger than a whole batch");
        if (_vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
            Flush();
        return _vertexCount;
    }

    /// <summary>Appends a vertex at canvas position (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Vertex(float x, float y, Color color, float u, float v)
    {
        ref var slot = ref _vertices[_vertexCount++];
        slot.Position = new Vector3(x, y, 0);
        slot.Color = color;
        slot.TextureCoordinate = new Vector2(u, v);
    }

    /// <summary>Appends one triangle of vertex indices (absolute, as returned by <see cref="Reserve"/>).</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices[_indexCount++] = (short)a;
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)c;
    }

    /// <inheritdoc/>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        UseTexture(texture);
        int first = Reserve(4, 6);
        AddQuadCorner(ref topLeft);
        AddQuadCorner(ref topRight);
        AddQuadCorner(ref bottomLeft);
        AddQuadCorner(ref bottomRight);
        Triangle(first, first + 1, first + 2);
        Triangle(first + 1, first + 3, first + 2);
    }

    private void AddQuadCorner(ref VertexPositionColorTexture corner)
    {
        var m = QuadTransform;
        float x = corner.Position.X, y = corner.Position.Y;
        Vertex(x * m.M11 + y * m.M21 + m.Dx, x * m.M12 + y * m.M22 + m.Dy, corner.Color,
            corner.TextureCoordinate.X, corner.TextureCoordinate.Y);
    }

    /// <summary>Draws the queued triangles.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        GraphicsDevice.Textures[0] = _texture;
        // Dynamic buffers with discard: the driver renames the storage, so no upload waits for the GPU.
        _vertexBuffer.SetData(_vertices, 0, _vertexCount, SetDataOptions.Discard);
        _indexBuffer.SetData(_indices, 0, _indexCount, SetDataOptions.Discard);
        GraphicsDevice.SetVertexBuffer(_vertexBuffer);
        GraphicsDevice.Indices = _indexBuffer;
        GraphicsDevice.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _effect.Dispose();
        _vertexBuffer.Dispose();
        _indexBuffer.Dispose();
        White.Dispose();
    }
}
