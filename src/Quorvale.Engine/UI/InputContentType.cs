namespace Quorvale.Engine.UI;

/// <summary>What an input field accepts; anything else typed or pasted is dropped.</summary>
public enum InputContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,

    /// <summary>Any text, shown as asterisks.</summary>
    Password,
}
