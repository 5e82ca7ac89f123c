using System.Text;

namespace Lumora.Ui;

public static class StringUtils
{
    /// <summary>"ColorBomb" as "Color Bomb": a space before every capital that follows a lower-case letter.</summary>
    public static string DisplayCamelCaseString(string text)
    {
        var result = new StringBuilder(text.Length + 4);
        for (var i = 0; i < text.Length; i++)
        {
            if (i > 0 && char.IsUpper(text[i]) && char.IsLower(text[i - 1]))
            {
                result.Append(' ');
            }

            result.Append(text[i]);
        }

        return result.ToString();
    }
}
