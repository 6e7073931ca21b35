using System.Formats.Nrbf;

namespace 序列化统一;

/// <summary>Member readers for one decode: each checks the record's class and the array bounds before building anything.</summary>
internal sealed class NrbfReadContext(NrbfLimits limits)
{
    private const string LibraryName = "序列化统一";
    private int depth;

    /// <summary>Fails unless the record is the named class of our library and declares every member.</summary>
    public void Expect(ClassRecord record, NrbfClassLayout layout, bool anyLibrary = false)
    {
        if (record.TypeName.FullName != layout.TypeName)
        {
            throw new RecordFormatException($"A {record.TypeName.FullName} where a {layout.TypeName} was expected.");
        }

        if (!anyLibrary && layout.Library is not null && record.TypeName.AssemblyName?.Name != LibraryName
            && layout.Library != WireLayouts.SystemLibrary)
        {
            throw new RecordFormatException($"{layout.TypeName} from the library {record.TypeName.AssemblyName?.FullName}.");
        }

        foreach (var member in layout.Members)
        {
            if (!record.HasMember(member.Name))
            {
                throw new RecordFormatException($"{layout.TypeName} lacks its member {member.Name}.");
            }
        }
    }

    /// <summary>The value of an enumeration member written in place.</summary>
    public int ReadEnum(ClassRecord owner, string member, NrbfClassLayout layout)
    {
        var value = owner.GetClassRecord(member)
            ?? throw new RecordFormatException($"The enumeration member {member} is null.");
        Expect(value, layout);
        return value.GetInt32("value__");
    }

    /// <summary>A string array member, null when the member is null.</summary>
    public string?[]? ReadStrings(ClassRecord owner, string member) => owner.GetArrayRecord(member) switch
    {
        null => null,
        SZArrayRecord<string> strings => CheckLength(strings).GetArray(),
        var other => throw new RecordFormatException($"{member} is a {other.TypeName.FullName}, not a string array."),
    };

    /// <summary>A primitive array member, null when the member is null.</summary>
    public T[]? ReadPrimitives<T>(ClassRecord owner, string member)
        where T : unmanaged => owner.GetArrayRecord(member) switch
        {
            null => null,
            SZArrayRecord<T> values => CheckLength(values).GetArray(),
            var other => throw new RecordFormatException($"{member} is a {other.TypeName.FullName}, not a {typeof(T).Name} array."),
        };

    /// <summary>A vector member, null when the member is null.</summary>
    public Vector3? ReadVector(ClassRecord owner, string member) => ToVector(owner.GetClassRecord(member));

    /// <summary>The animator parameter list of a real-time record.</summary>
    public List<动作参数class?>? ReadActionList(ClassRecord owner, string member)
    {
        if (owner.GetClassRecord(member) is not { } list)
        {
            return null;
        }

        Enter();
        Expect(list, WireLayouts.ActionList);
        var items = ReadRecords(list, "_items");
        int size = list.GetInt32("_size");
        if (size < 0 || size > items.Length)
        {
            throw new RecordFormatException($"A list claims {size} of {items.Length} items.");
        }

        var result = new List<动作参数class?>(size);
        for (int i = 0; i < size; i++)
        {
            result.Add(ToActionParameter(items[i]));
        }

        Leave();
        return result;
    }

    /// <summary>The position queue of a real-time record, oldest first.</summary>
    public Queue<Vector3?>? ReadVectorQueue(ClassRecord owner, string member)
    {
        if (owner.GetClassRecord(member) is not { } queue)
        {
            return null;
        }

        Enter();
        Expect(queue, WireLayouts.VectorQueue, anyLibrary: true);
        var items = ReadRecords(queue, "_array");
        int head = queue.GetInt32("_head");
        int size = queue.GetInt32("_size");
        if (size < 0 || size > items.Length || head < 0 || (head >= items.Length && size > 0))
        {
            throw new RecordFormatException($"A queue claims {size} items from {head} in {items.Length} slots.");
        }

        var result = new Queue<Vector3?>(size);
        for (int i = 0; i < size; i++)
        {
            result.Enqueue(ToVector(items[(head + i) % items.Length] as ClassRecord));
        }

        Leave();
        return result;
    }

    private SerializationRecord?[] ReadRecords(ClassRecord owner, string member) => owner.GetArrayRecord(member) switch
    {
        null => [],
        SZArrayRecord<SerializationRecord> records => CheckLength(records).GetArray(),
        var other => throw new RecordFormatException($"{member} is a {other.TypeName.FullName}, not an array of records."),
    };

    private Vector3? ToVector(ClassRecord? record)
    {
        if (record is null)
        {
            return null;
        }

        Expect(record, WireLayouts.Vector);
        return new Vector3(record.GetSingle("x"), record.GetSingle("y"), record.GetSingle("z"));
    }

    private 动作参数class? ToActionParameter(SerializationRecord? record)
    {
        if (record is null)
        {
            return null;
        }

        if (record is not ClassRecord parameter)
        {
            throw new RecordFormatException($"A {record.RecordType} record where an animator parameter was expected.");
        }

        Expect(parameter, WireLayouts.ActionParameter);
        return new 动作参数class
        {
            动作参数名 = parameter.GetString("动作参数名"),
            类型 = (AnimatorControllerParameterType)ReadEnum(parameter, "类型", WireLayouts.ParameterTypeEnum),
            // Only plain values are kept; a nested record in the value is not ours to interpret.
            值 = parameter.GetRawValue("值") is SerializationRecord ? null : parameter.GetRawValue("值"),
        };
    }

    private TArray CheckLength<TArray>(TArray array)
        where TArray : ArrayRecord
    {
        int length = array.Lengths[0];
        if (array.Rank != 1 || length > limits.MaxArrayLength)
        {
            throw new RecordFormatException($"An array of {length} elements exceeds the limit of {limits.MaxArrayLength}.");
        }

        return array;
    }

    private void Enter()
    {
        if (++depth > limits.MaxDepth)
        {
            throw new RecordFormatException($"Records nest deeper than {limits.MaxDepth}.");
        }
    }

    private void Leave() => depth--;
}
