namespace StreetChase.Game;

/// <summary>
/// The keyless scrambler of saved level blobs: reverse, then swap bytes a fixed distance apart.
/// Works in place on the caller's array.
/// </summary>
public class PMH_EncodeDecode
{
    /// <summary>Every blob ever written used this distance, so it can never change.</summary>
    public const int nSwapDistance = 7;

    public PMH_EncodeDecode() { }

    public static byte[] encrypt(byte[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        reverseByteArray(array);
        for (int i = 0; i + nSwapDistance < array.Length; i++)
            (array[i], array[i + nSwapDistance]) = (array[i + nSwapDistance], array[i]);
        return array;
    }

    public static byte[] decrypt(byte[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        for (int i = array.Length - 1 - nSwapDistance; i >= 0; i--)
            (array[i], array[i + nSwapDistance]) = (array[i + nSwapDistance], array[i]);
        reverseByteArray(array);
        return array;
    }

    static byte[]? reverseByteArray(byte[]? array)
    {
        if (array == null) return null;
        Array.Reverse(array);
        return array;
    }
}
