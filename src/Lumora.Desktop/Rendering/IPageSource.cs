using System.Buffers;

namespace Lumora.Desktop.Rendering;

/// <summary>The pages of a packed atlas, to be read again later.</summary>
public interface IPageSource
{
    /// <summary>
    /// The bytes of page <paramref name="page"/>, exactly as first loaded, for the caller to dispose once used; null
    /// when they can no longer be had.
    /// </summary>
    IMemoryOwner<byte>? Read(int page);
}
