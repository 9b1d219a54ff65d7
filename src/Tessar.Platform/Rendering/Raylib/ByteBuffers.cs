namespace Tessar.Platform.Rendering;

/// <summary>Byte arrays for the font atlases' pixels, taken back when done and handed out again by their exact
/// length (atlases come in a few sizes). An atlas's pixels are megabytes: made anew for each size a text grows
/// into, they went to the large-object heap and started full collections in the middle of the fight. Safe to use
/// from the threads that rasterise sizes ahead.</summary>
internal sealed class ByteBuffers
{
    /// <summary>Free arrays kept per length, at most; one more given back is left to the collector.</summary>
    public const int KeptPerLength = 4;

    readonly Lock gate = new();
    readonly Dictionary<int, Stack<byte[]>> free = new();

    /// <summary>Arrays made because none of the length was free.</summary>
    public int Made { get; private set; }

    /// <summary>An array of exactly <paramref name="length"/> bytes; its contents are whatever it last held.</summary>
    public byte[] Rent(int length)
    {
        lock (gate)
        {
            if (free.TryGetValue(length, out var stack) && stack.Count > 0) return stack.Pop();
            Made++;
        }
        return new byte[length];
    }

    public void Return(byte[]? buffer)
    {
        if (buffer is null) return;
        lock (gate)
        {
            if (!free.TryGetValue(buffer.Length, out var stack)) free[buffer.Length] = stack = new Stack<byte[]>();
            if (stack.Count < KeptPerLength && !stack.Contains(buffer)) stack.Push(buffer);
        }
    }
}
