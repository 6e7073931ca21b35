namespace 序列化统一;

/// <summary>How one member's type is declared in a class record.</summary>
internal enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>Element and value types of the binary format.</summary>
internal enum NrbfPrimitive : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
}

/// <summary>One declared member: its name, kind, and the primitive or class its kind needs.</summary>
internal sealed record NrbfMember(string Name, NrbfMemberKind Kind, NrbfPrimitive Primitive = NrbfPrimitive.None, string? ClassName = null, string? ClassLibrary = null)
{
    public static NrbfMember Boolean(string name) => new(name, NrbfMemberKind.Primitive, NrbfPrimitive.Boolean);

    public static NrbfMember Int32(string name) => new(name, NrbfMemberKind.Primitive, NrbfPrimitive.Int32);

    public static NrbfMember Single(string name) => new(name, NrbfMemberKind.Primitive, NrbfPrimitive.Single);

    public static NrbfMember String(string name) => new(name, NrbfMemberKind.String);

    public static NrbfMember Object(string name) => new(name, NrbfMemberKind.Object);

    public static NrbfMember StringArray(string name) => new(name, NrbfMemberKind.StringArray);

    public static NrbfMember PrimitiveArray(string name, NrbfPrimitive element) => new(name, NrbfMemberKind.PrimitiveArray, element);

    public static NrbfMember Class(string name, string className, string library) => new(name, NrbfMemberKind.Class, ClassName: className, ClassLibrary: library);

    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfMemberKind.SystemClass, ClassName: className);
}

/// <summary>A class as the stream declares it: full type name, library (null for the core library) and members in order.</summary>
internal sealed record NrbfClassLayout(string TypeName, string? Library, IReadOnlyList<NrbfMember> Members);
