namespace 序列化统一;

/// <summary>A class as the stream declares it: full type name, library (null for the core library) and members in order.</summary>
internal sealed record NrbfClassLayout(string TypeName, string? Library, IReadOnlyList<NrbfMember> Members);
