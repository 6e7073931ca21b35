namespace 序列化统一;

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
