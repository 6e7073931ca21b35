namespace 序列化统一;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorControllerParameterType
{
    /// <summary>Float parameter.</summary>
    Float = 1,

    /// <summary>Integer parameter.</summary>
    Int = 3,

    /// <summary>Boolean parameter.</summary>
    Bool = 4,

    /// <summary>Trigger parameter.</summary>
    Trigger = 9,
}
