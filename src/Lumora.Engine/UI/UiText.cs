using System.Numerics;

namespace Lumora.Platform;

/// <summary>A line (or wrapped lines) of text inside the element's rectangle.</summary>
public sealed class UiText : UiElement
{
    private string text = "";
    private int number;
    private bool numberUnwritten;
    private string? numberWritten;

    public string Text
    {
        get
        {
            if (numberUnwritten)
            {
                text = numberWritten = number.ToString();
                numberUnwritten = false;
            }

            return text;
        }

        set
        {
            text = value;
            numberUnwritten = false;
            numberWritten = null;
        }
    }

    /// <summary>
    /// Shows a whole number. Its digits are written out when the text is next read (when the frame is drawn),
    /// so a count that changes many times in a frame, or on a host that draws nothing, makes no string for each change.
    /// </summary>
    public void SetNumber(int value)
    {
        if (!numberUnwritten && numberWritten != null && ReferenceEquals(text, numberWritten) && number == value)
        {
            return;
        }

        number = value;
        numberUnwritten = true;
    }

    public float FontSize { get; set; } = 36f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    /// <summary>Outline colour drawn around the glyphs; fully clear draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}
