/*
 * Turns a key name into a Key by trying the cheapest reading first. TryParse handles one letter or
 * digit by arithmetic, then looks in the case-insensitive Words table, and last tries the names of
 * the Key enum itself.
 */
namespace Quorvale.Engine.Input;

/// <summary>Key names as game code writes them: single letters and digits, and words such as "space", "left shift", "escape", "up".</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Words = new(StringComparer.OrdinalIgnoreCase)
    {
        ["space"] = Key.Space,
        ["return"] = Key.Enter,
        ["enter"] = Key.Enter,
        ["escape"] = Key.Escape,
        ["backspace"] = Key.Backspace,
        ["tab"] = Key.Tab,
        ["delete"] = Key.Delete,
        ["up"] = Key.Up,
        ["down"] = Key.Down,
        ["left"] = Key.Left,
        ["right"] = Key.Right,
        ["left shift"] = Key.LeftShift,
        ["right shift"] = Key.RightShift,
        ["left ctrl"] = Key.LeftControl,
        ["right ctrl"] = Key.RightControl,
        ["left alt"] = Key.LeftAlt,
        ["right alt"] = Key.RightAlt,
    };

    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z')
            {
                // Needs Key.A to Key.Z to be consecutive: "c" becomes 'C', offset 2, giving Key.A
                // + 2.
                key = Key.A + (c - 'A');
                return true;
            }
            if (c is >= '0' and <= '9')
            {
                key = Key.Alpha0 + (c - '0');
                return true;
            }
        }
        // Single characters that are neither letter nor digit also come here.
        if (Words.TryGetValue(name, out key))
        {
            return true;
        }
        // Lets enum spellings missing from the table through, such as "LeftShift"; "None" parses
        // but is refused.
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
