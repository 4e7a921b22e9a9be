using System.Runtime.InteropServices;

namespace Tessaroo.Media.Sound;

/// <summary>
/// A buffer of samples, silent at first, needed only while a clip is made. It lives in the C library's heap, so
/// its memory goes back the moment it is disposed of; an array of its size would stay until the collector next
/// went through the large objects, which a short run may never see.
/// </summary>
internal sealed unsafe class NativeSamples(int length) : IDisposable
{
    private float* data = (float*)NativeMemory.AllocZeroed((nuint)length, sizeof(float));

    public Span<float> Span => data is null ? throw new ObjectDisposedException(nameof(NativeSamples)) : new(data, length);

    public void Dispose()
    {
        NativeMemory.Free(data);
        data = null;
    }
}
