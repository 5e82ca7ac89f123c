using System.Buffers;
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Rendering;

/// <summary>
/// Bytes outside the managed heap, given back the moment they are disposed. A page read late lives only until its
/// upload; as a managed array it would stay resident until a collection that steady play never causes.
/// </summary>
public sealed unsafe class NativeBytes : MemoryManager<byte>
{
    private byte* data;
    private readonly int length;

    public NativeBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.length = length;
        data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    public override Span<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(data == null, this);
        return new Span<byte>(data, length);
    }

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ObjectDisposedException.ThrowIf(data == null, this);
        return new MemoryHandle(data + elementIndex);
    }

    public override void Unpin()
    {
    }

    protected override void Dispose(bool disposing)
    {
        if (data != null)
        {
            NativeMemory.Free(data);
            data = null;
        }
    }
}
