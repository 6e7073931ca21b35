namespace 序列化统一;

/// <summary>Three floats travelling as a reference record, not a value.</summary>
public sealed class Vector3(float x, float y, float z) : IEquatable<Vector3>
{
    /// <summary>X component.</summary>
    public float x { get; set; } = x;

    /// <summary>Y component.</summary>
    public float y { get; set; } = y;

    /// <summary>Z component.</summary>
    public float z { get; set; } = z;

    /// <summary>Bit-exact equality, so NaN payloads and -0.0 compare as sent.</summary>
    public bool Equals(Vector3? other) =>
        other is not null
        && BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(other.x)
        && BitConverter.SingleToInt32Bits(y) == BitConverter.SingleToInt32Bits(other.y)
        && BitConverter.SingleToInt32Bits(z) == BitConverter.SingleToInt32Bits(other.z);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => Equals(obj as Vector3);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(
        BitConverter.SingleToInt32Bits(x), BitConverter.SingleToInt32Bits(y), BitConverter.SingleToInt32Bits(z));

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
