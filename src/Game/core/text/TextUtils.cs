namespace KV.Core.Text;

/// <summary>Turns configuration text into typed values and shapes texts for display.</summary>
public static partial class TextUtils
{
    /// <summary>The text in lower case with its first letter and every letter after a blank in upper case.</summary>
    public static string ToTitleCase(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        var chars = text.ToLowerInvariant().ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if ((i == 0 || chars[i - 1] == ' ') && char.IsLower(chars[i])) chars[i] = char.ToUpperInvariant(chars[i]);
        }
        return new string(chars);
    }
}
