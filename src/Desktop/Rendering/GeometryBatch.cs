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

    private static readonly RasterizerState ClippedRasterizer = new()
    {
        CullMode = CullMode.None,
        ScissorTestEnable = true,
        Name = "clipped",
    };

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private readonly BasicEffect _effect;
    // Vertex colour alone: a large plain area then costs a software rasterizer no texture reads.
    private readonly BasicEffect _plainEffect;
    private bool _plain;
    private bool _plainOpaque;
    private int _vertexCount;
    private int _indexCount;
    private Texture2D _texture;
    // Textures that start with the shape masks, and the size of one of their texels in UV units.
    private readonly Dictionary<Texture2D, Vector2> _shapeTextures = new(ReferenceEqualityComparer.Instance);
    private CanvasBounds _bounds = CanvasBounds.Empty;
    private bool _measuring;

    public GeometryBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        Masks = CornerMasks.Take();
        ShapeTexture = new Texture2D(device, CornerMasks.RegionWidth, Masks.RegionHeight, false, SurfaceFormat.Color);
        Masks.Upload(ShapeTexture);
        RegisterShapeTexture(ShapeTexture);
        _texture = ShapeTexture;
        WholeMasks = new WholeMasks(Masks.WholeShapesTop, CornerMasks.WholeShapeRows);
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _plainEffect = new BasicEffect(device)
        {
            TextureEnabled = false,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    /// <inheritdoc/>
    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>The corner masks every shape texture starts with.</summary>
    public CornerMasks Masks { get; }

    /// <summary>Masks of whole small shapes, drawn into the shape textures as they are first needed.</summary>
    public WholeMasks WholeMasks { get; }

    /// <summary>Counts frames (calls of <see cref="Begin"/>).</summary>
    public int Frame { get; private set; }

    /// <summary>The shape masks alone: untextured shapes sample it when the current texture has no masks.</summary>
    public Texture2D ShapeTexture { get; }

    /// <summary>Canvas transform applied to the quads FontStashSharp hands over (text pixels to canvas units).</summary>
    public Affine2D QuadTransform { get; set; } = Affine2D.Identity;

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Where the vertices appended since the last <see cref="ResetBounds"/> lie, in canvas units.</summary>
    public CanvasBounds Bounds => _bounds;

    /// <summary>Starts collecting <see cref="Bounds"/> afresh.</summary>
    public void ResetBounds() => _bounds = CanvasBounds.Empty;

    /// <summary>
    /// Starts a frame drawing canvas units <paramref name="canvasSize"/> into the current viewport; with
    /// <paramref name="clipped"/>, nothing is drawn outside the device's scissor rectangle.
    /// </summary>
    public void Begin(System.Numerics.Vector2 canvasSize, bool clipped = false)
    {
        _measuring = false;
        var projection = Matrix.CreateOrthographicOffCenter(0, canvasSize.X, canvasSize.Y, 0, -1, 1);
        _effect.Projection = projection;
        _plainEffect.Projection = projection;
        (_plain, _plainOpaque) = (false, false);
        GraphicsDevice.BlendState = BlendState.AlphaBlend;
        GraphicsDevice.DepthStencilState = DepthStencilState.None;
        GraphicsDevice.RasterizerState = clipped ? ClippedRasterizer : RasterizerState.CullNone;
        GraphicsDevice.SamplerStates[0] = SamplerState.LinearClamp;
        DrawCalls = 0;
        Frame++;
        _vertexCount = 0;
        _indexCount = 0;
        _texture = ShapeTexture;
        TexelSize = _shapeTextures[ShapeTexture].ToNumerics();
    }

    /// <summary>Draws what is pending.</summary>
    public void End() => Flush();

    /// <summary>
    /// Starts a pass that draws nothing: shapes and text are laid out as usual, so <see cref="Bounds"/> says
    /// where they would go, but no triangle reaches the device. Ends at the next <see cref="Begin"/>.
    /// </summary>
    public void BeginMeasuring()
    {
        _measuring = true;
        (_plain, _plainOpaque) = (false, false);
        _vertexCount = 0;
        _indexCount = 0;
        _texture = ShapeTexture;
        TexelSize = _shapeTextures[ShapeTexture].ToNumerics();
    }

    /// <summary>Makes a new texture blank with the shape masks in its top-left; register it with <see cref="RegisterShapeTexture"/>.</summary>
    /// <returns>The part of the texture the masks take, which nothing else may draw into.</returns>
    public Rectangle UploadShapeMasks(Texture2D texture)
    {
        Masks.Upload(texture);
        return Masks.Reserved;
    }

    /// <summary>Writes <paramref name="texels"/> (rows of the rectangle's width) into <paramref name="area"/> of the shape region of every shape texture.</summary>
    public void WriteShapeTexels(Rectangle area, Color[] texels)
    {
        foreach (var texture in _shapeTextures.Keys)
            texture.SetData(0, area, texels, 0, area.Width * area.Height);
    }

    /// <summary>Marks <paramref name="texture"/> as starting with the shape masks, so shapes can be drawn from it without a texture switch.</summary>
    public void RegisterShapeTexture(Texture2D texture) =>
        _shapeTextures[texture] = new Vector2(1f / texture.Width, 1f / texture.Height);

    /// <summary>The size of a texel of the current texture, in UV units (locates the masks in it).</summary>
    public System.Numerics.Vector2 TexelSize { get; private set; }

    /// <summary>Where untextured shapes sample white in the current texture.</summary>
    public System.Numerics.Vector2 WhiteUv => TexelSize * (CornerMasks.WhiteSquare * 0.5f);

    /// <summary>
    /// Prepares for triangles that sample the shape masks: keeps the current texture if it has them (a glyph atlas does),
    /// so text and shapes interleave without breaking the batch.
    /// </summary>
    public void UseSolid()
    {
        UseTextured();
        if (!_shapeTextures.ContainsKey(_texture))
            UseTexture(ShapeTexture);
    }

    /// <summary>
    /// Prepares for triangles of plain colour, all at <see cref="WhiteUv"/>: they look the same with or without the
    /// texture, so they go on in whichever way the batch draws now.
    /// </summary>
    public void UseWhite()
    {
        if (_plain)
        {
            // Unblended drawing is only for what asked for it.
            if (_plainOpaque)
                UsePlain(opaque: false);
        }
        else if (!_shapeTextures.ContainsKey(_texture))
        {
            UseTexture(ShapeTexture);
        }
    }

    /// <summary>
    /// Draws later triangles by vertex colour alone, as if sampling white, for a large area of plain colour; with
    /// <paramref name="opaque"/> (their colour is opaque and they cover their pixels whole) without blending as well.
    /// </summary>
    public void UsePlain(bool opaque)
    {
        if (_plain && _plainOpaque == opaque)
            return;
        Flush();
        (_plain, _plainOpaque) = (true, opaque);
    }

    private void UseTextured()
    {
        if (!_plain)
            return;
        Flush();
        (_plain, _plainOpaque) = (false, false);
    }

    /// <summary>Switches the texture later triangles sample, drawing what was queued with the previous one.</summary>
    public void UseTexture(Texture2D texture)
    {
        UseTextured();
        if (ReferenceEquals(texture, _texture))
            return;
        Flush();
        _texture = texture;
        if (_shapeTextures.TryGetValue(texture, out var texel))
            TexelSize = texel.ToNumerics();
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
        _bounds = _bounds.Including(x, y);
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

    /// <summary>Fills the canvas rectangle from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>) with <paramref name="color"/> (premultiplied).</summary>
    public void FillRectangle(float left, float top, float right, float bottom, Color color)
    {
        UseWhite();
        ShadedQuad(left, top, right, bottom, color, color);
    }

    /// <summary>Fills the rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (premultiplied).</summary>
    public void FillVerticalGradient(float left, float topY, float right, float bottomY, Color top, Color bottom)
    {
        UseWhite();
        ShadedQuad(left, topY, right, bottomY, top, bottom);
    }

    /// <summary>Covers the rectangle, unblended, with opaque colours shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillOpaque(float left, float topY, float right, float bottomY, Color top, Color bottom)
    {
        UsePlain(opaque: true);
        ShadedQuad(left, topY, right, bottomY, top, bottom);
    }

    private void ShadedQuad(float left, float topY, float right, float bottomY, Color top, Color bottom)
    {
        var white = WhiteUv;
        int first = Reserve(4, 6);
        Vertex(left, topY, top, white.X, white.Y);
        Vertex(right, topY, top, white.X, white.Y);
        Vertex(left, bottomY, bottom, white.X, white.Y);
        Vertex(right, bottomY, bottom, white.X, white.Y);
        Triangle(first, first + 1, first + 2);
        Triangle(first + 1, first + 3, first + 2);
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

    /// <summary>Draws the queued triangles (drops them in a measuring pass).</summary>
    public void Flush()
    {
        if (_measuring)
        {
            // A measuring pass keeps the bounds and throws the triangles away.
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        if (_plain)
        {
            GraphicsDevice.BlendState = _plainOpaque ? BlendState.Opaque : BlendState.AlphaBlend;
            _plainEffect.CurrentTechnique.Passes[0].Apply();
        }
        else
        {
            GraphicsDevice.BlendState = BlendState.AlphaBlend;
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            GraphicsDevice.Textures[0] = _texture;
        }
        // Straight from the arrays: the driver copies only the vertices used. A dynamic buffer refilled with discard
        // made it allocate the whole buffer's storage afresh at every call, a few milliseconds a frame.
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _effect.Dispose();
        _plainEffect.Dispose();
        ShapeTexture.Dispose();
    }
}
