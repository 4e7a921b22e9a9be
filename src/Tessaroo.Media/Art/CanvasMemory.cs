using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tessaroo.Media.Art;

/// <summary>
/// The canvases' pixels, outside the managed heap: a canvas takes a block that an earlier one gave back when one
/// is large enough (touching fresh pages costs more than painting them, and each painter thread paints one sprite
/// after another), and <see cref="Release"/> frees every block given back once the painting is done, so nothing
/// stays resident behind the pictures.
/// </summary>
internal static unsafe class CanvasMemory
{
    private static readonly ConcurrentBag<Block> Free = [];

    /// <summary>A block of at least <paramref name="count"/> pixels, cleared.</summary>
    public static Block Take(int count)
    {
        List<Block>? passed = null;
        Block? found = null;
        while (Free.TryTake(out var block))
        {
            if (block.Count >= count)
            {
                found = block;
                break;
            }
            (passed ??= []).Add(block);
        }
        foreach (var block in passed ?? [])
        {
            Free.Add(block);
        }
        var taken = found ?? new Block((Vector4*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Vector4)), count);
        new Span<Vector4>(taken.Pixels, count).Clear();
        return taken;
    }

    public static void Give(Block block) => Free.Add(block);

    /// <summary>Frees the blocks given back: the pictures are painted, for now.</summary>
    public static void Release()
    {
        while (Free.TryTake(out var block))
        {
            NativeMemory.Free(block.Pixels);
        }
    }

    internal sealed class Block(Vector4* pixels, int count)
    {
        public Vector4* Pixels { get; } = pixels;

        public int Count { get; } = count;
    }
}
