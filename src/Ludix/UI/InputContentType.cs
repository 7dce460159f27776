namespace Ludix.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard = 0,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric = 1,

    /// <summary>Digits, with a leading minus sign.</summary>
    IntegerNumber = 2,
}
