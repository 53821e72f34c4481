namespace Hush.Engine.Scenes;

/// <summary>
/// Asset names that become file paths inside the content folder (templates, scenes). Level data and the settings
/// store are outside input, so a name is only ever a plain name, never a way to reach another file on the disk.
/// </summary>
public static class ContentNames
{
    /// <summary>Longest asset name, in characters.</summary>
    public const int MaxLength = 128;

    /// <summary>
    /// Null when <paramref name="name"/> is a plain asset name: letters, digits, '-', '_' and ' ', with '/' between
    /// the parts of a sub-folder path; no empty part, no "." or "..", no leading '/', no drive, no NUL. Otherwise what
    /// is wrong, for a message.
    /// </summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "an asset name cannot be empty";
        if (name.Length > MaxLength) return $"an asset name has at most {MaxLength} characters";
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0 || part is "." or "..")
                return "an asset name is a plain name such as 'Bed' or 'doors/Front', not a path out of the content folder";
            foreach (char c in part)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ' '))
                    return $"an asset name holds only letters, digits, '-', '_', spaces and '/' between sub-folders, not {Describe(c)}";
            }
        }
        return null;
    }

    private static string Describe(char c) => char.IsControl(c) ? $"the control character U+{(int)c:X4}" : $"'{c}'";
}
