/*
 * Pins the byte scrambling used for saved blobs: the array is reversed, then each byte is swapped
 * in ascending order with the one seven places on. Both directions work in place and return the
 * array they were given, and decrypting undoes encrypting for lengths below, at and above the
 * distance.
 */
namespace StreetChase.Game.Tests;

public sealed class EncodeDecodeTests
{
    const int D = PMH_EncodeDecode.nSwapDistance;

    /// <summary>
    /// The cast wraps, so in the run of 300 the value 256 becomes 0 and the values repeat from
    /// there.
    /// </summary>
    static byte[] Counting(int n) => Enumerable.Range(1, n).Select(i => (byte)i).ToArray();

    [Fact]
    public void Swap_distance_is_pinned_because_saved_blobs_depend_on_it()
    {
        Assert.Equal(7, D);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(D)]
    [InlineData(D + 1)]
    [InlineData(2 * D)]
    [InlineData(2 * D + 3)]
    [InlineData(5 * D + 1)]
    [InlineData(300)]
    public void Unscrambling_restores_every_length_in_place(int n)
    {
        byte[] original = Counting(n);
        byte[] work = (byte[])original.Clone();

        Assert.Same(work, PMH_EncodeDecode.encrypt(work));
        Assert.Same(work, PMH_EncodeDecode.decrypt(work));
        Assert.Equal(original, work);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(D)]
    public void A_short_array_is_only_reversed(int n)
    {
        byte[] a = Counting(n);
        Assert.Equal(Counting(n).Reverse().ToArray(), PMH_EncodeDecode.encrypt(a));
    }

    [Fact]
    public void One_byte_past_the_distance_gets_exactly_one_swap()
    {
        // 1..8 reversed is 8,7,...,1; then bytes 0 and 7 trade places.
        Assert.Equal(new byte[] { 1, 7, 6, 5, 4, 3, 2, 8 }, PMH_EncodeDecode.encrypt(Counting(D + 1)));
    }

    [Fact]
    public void Swaps_run_in_order_so_the_first_byte_travels_on()
    {
        // Reversed 15..1; swap 0<->7, then 1<->8, ..., 7<->14: the byte at 0 moves to 7, then on to 14.
        byte[] a = PMH_EncodeDecode.encrypt(Counting(2 * D + 1));
        Assert.Equal(15, a[14]);
        // Byte 8 stood at index 7 and came forward in the first swap; byte 1 came from index 14 in
        // the last.
        Assert.Equal(8, a[0]);
        Assert.Equal(1, a[7]);
    }
}
