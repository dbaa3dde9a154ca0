/*
 * Writes JSON files from exact bytes into a temporary folder and loads them through a
 * ResourceStore, as an ObjectTemplate and as a TextAsset. StoreWith writes the file first and then
 * returns a new store over the folder. xUnit builds a new instance for each test, so the tests
 * never share a folder, and Dispose removes it.
 */
using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// JSON resources are parsed from their bytes when those are plain UTF-8 and through their text
/// otherwise: every encoding a file may come in reads the same, and a broken file says the same.
/// </summary>
public sealed class ResourceEncodingTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "sc-encoding-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The comment and the trailing comma are outside strict JSON, so this loads only if the reader
    /// allows both. The accented letter takes two bytes in UTF-8, so a wrong decoding shows up in
    /// the name.
    /// </summary>
    const string Good = "{ \"name\": \"Caf\u00e9\", \"tag\": \"Box\", // a comment\n \"layer\": 0, }";
    const string Broken = "{ \"name\": \"Caf\u00e9\",\n  \"tag\": \"Box\" \"layer\": 0 }";

    /// <summary>
    /// GetBytes writes no byte order mark, so the marks are put in front by hand.
    /// </summary>
    static readonly (string name, Func<string, byte[]> encode)[] Encodings =
    [
        ("utf-8", s => Encoding.UTF8.GetBytes(s)),
        ("utf-8 with its mark", s => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(s)]),
        ("utf-16 little-endian", s => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(s)]),
        ("utf-16 big-endian", s => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(s)]),
    ];

    ResourceStore StoreWith(string file, byte[] bytes)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return new ResourceStore(root);
    }

    [Fact]
    public void Every_encoding_reads_the_same_and_a_broken_file_says_the_same()
    {
        var messages = new List<string>();
        foreach (var (name, encode) in Encodings)
        {
            var store = StoreWith($"{name}/Good.json", encode(Good));
            var template = store.Load<ObjectTemplate>($"{name}/Good");
            Assert.True(template != null, name);
            Assert.Equal(("Caf\u00e9", "Box"), (template!.Root.Name, template.Root.Tag));
            Assert.Equal(Good, store.Load<TextAsset>($"{name}/Good")!.Text);

            store = StoreWith($"{name}/Broken.json", encode(Broken));
            var e = Assert.Throws<ResourceFormatException>(() => store.Load<ObjectTemplate>($"{name}/Broken"));
            // The folder is named after the encoding; left in, it would make the messages differ
            // by path alone.
            messages.Add(e.Message.Replace(name + "/", ""));
        }
        // Counted from 1, character 16 of the second line is the quote that opens "layer", where a
        // comma was due.
        Assert.Contains("Broken.json: line 2, position 16:", messages[0]);
        Assert.All(messages, m => Assert.Equal(messages[0], m));
    }

    [Fact]
    public void A_file_with_a_broken_sequence_reads_as_its_text_does()
    {
        // The byte 0xFF can't occur in UTF-8, so decoding puts one U+FFFD in its place, in the
        // parsed name and in the text alike.
        byte[] bytes = [.. "{ \"name\": \"A"u8, 0xFF, .. "B\" }"u8];
        var store = StoreWith("Odd.json", bytes);
        Assert.Equal("A\uFFFDB", store.Load<ObjectTemplate>("Odd")!.Name);
        Assert.Equal("{ \"name\": \"A\uFFFDB\" }", store.Load<TextAsset>("Odd")!.Text);
    }
}
