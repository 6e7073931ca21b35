using System.Text;

namespace 序列化统一;

/// <summary>The UTF-8 bytes a class declaration of one wire layout must match, worked out once.</summary>
internal sealed class NrbfClassShape
{
    public static readonly NrbfClassShape TcpMessage = new(WireLayouts.TcpMessage, 1);

    public static readonly NrbfClassShape OperationEnum = new(WireLayouts.OperationEnum, 2);

    public static readonly NrbfClassShape NetInfo = new(WireLayouts.NetInfo, 3);

    public static readonly NrbfClassShape Vector = new(WireLayouts.Vector, 4);

    private static readonly NrbfClassShape[] ByIndex = [TcpMessage, TcpMessage, OperationEnum, NetInfo, Vector];

    private NrbfClassShape(NrbfClassLayout layout, byte index)
    {
        Layout = layout;
        Index = index;
        TypeName = Encoding.UTF8.GetBytes(layout.TypeName);
        MemberNames = [.. layout.Members.Select(m => Encoding.UTF8.GetBytes(m.Name))];
        ClassNames = [.. layout.Members.Select(m => m.ClassName is null ? [] : Encoding.UTF8.GetBytes(m.ClassName))];
    }

    /// <summary>The layout the bytes come from.</summary>
    public NrbfClassLayout Layout { get; }

    /// <summary>Small number that stands for this shape in the ID table.</summary>
    public byte Index { get; }

    /// <summary>Full type name.</summary>
    public byte[] TypeName { get; }

    /// <summary>Member names in declared order.</summary>
    public byte[][] MemberNames { get; }

    /// <summary>Class names of class and system-class members, empty for the others.</summary>
    public byte[][] ClassNames { get; }

    /// <summary>The shape with the given index.</summary>
    public static NrbfClassShape FromIndex(byte index) => ByIndex[index];
}
