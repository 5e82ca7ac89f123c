using System.Buffers;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Rendering;

/// <summary>Bytes someone else keeps, handed on where an owner is asked for: disposing them does nothing.</summary>
internal sealed class BorrowedBytes(ReadOnlyMemory<byte> bytes) : IMemoryOwner<byte>
{
    public Memory<byte> Memory { get; } = MemoryMarshal.AsMemory(bytes);

    public void Dispose()
    {
    }
}
