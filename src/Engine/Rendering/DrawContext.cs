using System.Numerics;

namespace QuizGame.Engine.Rendering;

/// <summary>Where and how one object draws: its local-to-canvas transform, its size, and the alpha handed down the tree.</summary>
public readonly struct DrawContext
{
    internal DrawContext(Affine2D transform, Vector2 size, float alpha, float saturation)
    {
        Transform = transform;
        Size = size;
        Alpha = alpha;
        Saturation = saturation;
    }

    /// <summary>Local space (y down, centred on the object) to canvas space.</summary>
    public Affine2D Transform { get; }
    public Vector2 Size { get; }
    /// <summary>Product of the canvas-group alphas above the object.</summary>
    public float Alpha { get; }
    /// <summary>The scene's saturation adjustment, -100..100.</summary>
    public float Saturation { get; }

    /// <summary><paramref name="c"/> with the inherited alpha and the scene's saturation applied.</summary>
    public Rgba Tint(Rgba c)
    {
        if (Saturation != 0)
        {
            float grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            float k = 1 + Math.Clamp(Saturation, -100, 100) / 100f;
            c = new Rgba(Mix(grey, c.R, k), Mix(grey, c.G, k), Mix(grey, c.B, k), c.A);
        }
        return Alpha >= 1 ? c : c.Faded(Alpha);
    }

    private static byte Mix(float grey, byte v, float k) => (byte)Math.Clamp(MathF.Round(grey + (v - grey) * k), 0, 255);

    /// <summary>The transform of a shape centred at <paramref name="offset"/> (local, y down) of this object.</summary>
    public Affine2D At(Vector2 offset) => Affine2D.Translation(offset.X, offset.Y).Then(Transform);
}
