using System.Runtime.CompilerServices;
using System.Text;

namespace 序列化统一;

/// <summary>
/// A class declaration as bytes, from its type name to the last member type entry, made once per layout: writing a
/// declaration is then one copy, with the IDs of the libraries that member types name filled in afterwards.
/// </summary>
internal sealed class NrbfEncodedLayout
{
    private static readonly ConditionalWeakTable<NrbfClassLayout, NrbfEncodedLayout> Cache = new();

    // The wire's own layouts, found by reference before the weak table is asked.
    private static readonly NrbfEncodedLayout[] Known =
    [
        new(WireLayouts.TcpMessage), new(WireLayouts.OperationEnum), new(WireLayouts.NetInfo), new(WireLayouts.Vector),
        new(WireLayouts.ActionParameter), new(WireLayouts.ParameterTypeEnum), new(WireLayouts.ActionList),
        new(WireLayouts.VectorQueue), new(ChatEntryCodec.Layout),
    ];

    private RootStart? root;

    private NrbfEncodedLayout(NrbfClassLayout layout)
    {
        Layout = layout;
        var bytes = new List<byte>();
        var slots = new List<(int, string)>();
        AddText(bytes, layout.TypeName);
        AddInt32(bytes, layout.Members.Count);
        foreach (var member in layout.Members)
        {
            AddText(bytes, member.Name);
        }

        foreach (var member in layout.Members)
        {
            bytes.Add((byte)member.Kind);
        }

        foreach (var member in layout.Members)
        {
            switch (member.Kind)
            {
                case NrbfMemberKind.Primitive or NrbfMemberKind.PrimitiveArray:
                    bytes.Add((byte)member.Primitive);
                    break;
                case NrbfMemberKind.SystemClass:
                    AddText(bytes, member.ClassName!);
                    break;
                case NrbfMemberKind.Class:
                    AddText(bytes, member.ClassName!);
                    slots.Add((bytes.Count, member.ClassLibrary!));
                    AddInt32(bytes, 0);
                    break;
            }
        }

        Bytes = [.. bytes];
        LibrarySlots = [.. slots];
        MemberLibraries = [.. layout.Members.Where(m => m.ClassLibrary is not null).Select(m => m.ClassLibrary!)];
    }

    /// <summary>The layout encoded.</summary>
    public NrbfClassLayout Layout { get; }

    /// <summary>The declaration, with zero where a member type's library ID goes.</summary>
    public byte[] Bytes { get; }

    /// <summary>Where in <see cref="Bytes"/> each member type's library ID goes, and which library it is.</summary>
    public (int Offset, string Library)[] LibrarySlots { get; }

    /// <summary>The libraries member types name, in member order, repeats included.</summary>
    public string[] MemberLibraries { get; }

    /// <summary>The encoded form of the layout.</summary>
    public static NrbfEncodedLayout For(NrbfClassLayout layout)
    {
        foreach (var known in Known)
        {
            if (ReferenceEquals(known.Layout, layout))
            {
                return known;
            }
        }

        return Cache.GetValue(layout, static l => new NrbfEncodedLayout(l));
    }

    /// <summary>
    /// The start of a stream whose root is of this class, the same bytes every time: the header, the libraries the
    /// class needs, and its declaration as record 1.
    /// </summary>
    public RootStart Root
    {
        get
        {
            if (root is { } made)
            {
                return made;
            }

            using var writer = new NrbfWriter();
            writer.WriteHeader();
            writer.BeginClass(Layout, 1);
            string[] libraries = [.. new[] { Layout.Library }.Concat(MemberLibraries).OfType<string>().Distinct()];
            return root = new RootStart(writer.Written.ToArray(), libraries);
        }
    }

    /// <summary>The first bytes of a stream, and the libraries they name, in the order of their IDs from 2 on.</summary>
    internal sealed record RootStart(byte[] Bytes, string[] Libraries);

    private static void AddText(List<byte> bytes, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        uint remaining = (uint)utf8.Length;
        while (remaining >= 0x80)
        {
            bytes.Add((byte)(remaining | 0x80));
            remaining >>= 7;
        }

        bytes.Add((byte)remaining);
        bytes.AddRange(utf8);
    }

    private static void AddInt32(List<byte> bytes, int value) => bytes.AddRange(BitConverter.GetBytes(value));
}
