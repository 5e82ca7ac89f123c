using System.Numerics;

namespace Lumora.Platform;

/// <summary>A line (or wrapped lines) of text inside the element's rectangle.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 36f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Wrap { get; set; }

    /// <summary>Outline colour drawn around the glyphs; fully clear draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}
