namespace Lumora.Desktop.Rendering;

/// <summary>The pages of a packed atlas, to be read again later.</summary>
public interface IPageSource
{
    /// <summary>The bytes of page <paramref name="page"/>, exactly as first loaded; null when they can no longer be had.</summary>
    ReadOnlyMemory<byte>? Read(int page);
}
