using System.Text;

namespace StreetChase.Engine.Tests;

/// <summary>
/// Settings files whose bytes no longer decode as text (a flipped byte, half a surrogate pair) and
/// mutated files and scripts by the thousand: the file counts as damaged, never as a start-up stop.
/// </summary>
[Collection("Engine")]
public sealed class SettingsDecodingTests : IDisposable
{
    readonly PlatformTempFolder temp = new();

    public SettingsDecodingTests() => Log.Clear();

    public void Dispose() => temp.Dispose();

    string SettingsFile => temp.File(StoredSettings.FileName);

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Three entries around the damaged one; each case damages only the middle entry.</summary>
    static byte[] FileWith(byte[] middle) => Utf8("{\"format\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":7},")
        .Concat(middle).Concat(Utf8(",\"z\":{\"type\":\"string\",\"value\":\"zed\"}}}")).ToArray();

    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "invalid byte in a text value", FileWith(Utf8("\"m\":{\"type\":\"string\",\"value\":\"a").Concat(new byte[] { 0xC3, 0x28 }).Concat(Utf8("b\"}")).ToArray()) },
        { "invalid byte in a key", FileWith(Utf8("\"m").Concat(new byte[] { 0xFF }).Concat(Utf8("\":{\"type\":\"int\",\"value\":1}")).ToArray()) },
        { "lone surrogate escape in a text value", FileWith(Utf8("\"m\":{\"type\":\"string\",\"value\":\"\\ud800\"}")) },
        { "lone surrogate escape in a key", FileWith(Utf8("\"\\udc00m\":{\"type\":\"int\",\"value\":1}")) },
        { "lone surrogate escape in the type", FileWith(Utf8("\"m\":{\"type\":\"str\\ud800\",\"value\":\"x\"}")) },
        { "invalid byte in a top-level name", Utf8("{\"format\":1,").Concat(new byte[] { 0x22, 0xFE, 0x22 }).Concat(Utf8(":3,\"values\":{\"a\":{\"type\":\"int\",\"value\":7},\"z\":{\"type\":\"string\",\"value\":\"zed\"}}}")).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void A_value_that_does_not_decode_is_dropped_and_the_rest_kept(string damage, byte[] bytes)
    {
        File.WriteAllBytes(SettingsFile, bytes);

        var read = new StoredSettings(temp.Path);

        Assert.Equal(7, read.GetInt("a"));
        Assert.Equal("zed", read.GetString("z"));
        Assert.Equal(2, read.Count);
        var warnings = Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        if (damage == "invalid byte in a top-level name")
        {
            // An unknown name at the top is skipped as any other; nothing was lost.
            Assert.Empty(warnings);
            return;
        }
        Assert.Single(warnings);
        Assert.Contains("unreadable value", warnings[0].Message, StringComparison.Ordinal);

        // The next save keeps the file as it was and writes what was kept.
        Assert.True(read.Save());
        Assert.Equal(bytes, File.ReadAllBytes(SettingsFile + StoredSettings.DamagedSuffix));
        Log.Clear();
        var again = new StoredSettings(temp.Path);
        Assert.Equal(2, again.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// A few thousand files with bytes flipped, cut, dropped or doubled: loading never throws, every
    /// entry that ended before the first changed byte is there with its value, and whatever was
    /// kept saves and loads again whole.
    /// </summary>
    [Fact]
    public void Mutated_settings_files_never_throw_and_keep_every_entry_before_the_damage()
    {
        var written = new StoredSettings(temp.Path);
        for (int i = 0; i < 24; i++)
        {
            if (i % 3 == 0) written.SetString($"k{i:D2}", "välue " + new string('v', i) + "\u00e9\u4e2d");
            else if (i % 3 == 1) written.SetInt($"k{i:D2}", i * 1000 - 7);
            else written.SetFloat($"k{i:D2}", i + 0.25f);
        }
        Assert.True(written.Save());
        byte[] whole = File.ReadAllBytes(SettingsFile);
        string text = Encoding.UTF8.GetString(whole);
        // Where each entry's closing brace is, in bytes.
        var ends = written.Keys.ToDictionary(k => k, k =>
        {
            int at = text.IndexOf($"\"{k}\"", StringComparison.Ordinal);
            return Encoding.UTF8.GetByteCount(text[..(text.IndexOf('}', at) + 1)]);
        });

        var random = new SeededRandom(3601);
        var folder = temp.File("fuzz");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, StoredSettings.FileName);
        for (int round = 0; round < 3000; round++)
        {
            byte[] bad = Mutate(whole, random, out int firstChange);
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            File.WriteAllBytes(file, bad);

            StoredSettings read;
            try { read = new StoredSettings(folder); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"round {round}: loading threw {e.GetType().Name}: {e.Message}"); }

            foreach (var (key, end) in ends)
            {
                if (end > firstChange) continue;
                Assert.True(read.GetString(key, "-") == written.GetString(key, "-") && read.GetInt(key, -1) == written.GetInt(key, -1)
                    && read.GetFloat(key, -1).Equals(written.GetFloat(key, -1)), $"round {round}: '{key}' ended at {end}, before the change at {firstChange}, and was not kept");
            }
            int count = read.Count;
            read.SetInt("zz", round);
            Assert.True(read.Save(), $"round {round}: the kept values did not save");
            Assert.Equal(count + 1, new StoredSettings(folder).Count);
        }
    }

    /// <summary>One to four edits of the bytes; firstChange is the lowest byte any of them touched.</summary>
    static byte[] Mutate(byte[] source, SeededRandom random, out int firstChange)
    {
        var bytes = new List<byte>(source);
        firstChange = int.MaxValue;
        int edits = random.Range(1, 5);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Range(0, bytes.Count);
            firstChange = Math.Min(firstChange, at);
            switch (random.Range(0, 6))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Range(0, 8)); break;
                case 1: bytes[at] = (byte)random.Range(0, 256); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                case 3: bytes.RemoveAt(at); break;
                case 4: bytes.Insert(at, (byte)"\"{}[],:\\u0d8\xff"[random.Range(0, 13)]); break;
                default: bytes.InsertRange(at, Encoding.ASCII.GetBytes("\\ud800")); break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Mutated input scripts: each parses or fails with a format error that names its line; no
    /// other exception escapes, and a parsed script's entries are in time order with finite times.
    /// </summary>
    [Fact]
    public void Mutated_input_scripts_parse_or_fail_with_a_format_error()
    {
        const string seedScript = "0.5 tap 160 240\n1 swipe left\n1.5 swipe up 100 300\n2 hold 10 20 0.5\n2.5 key escape\n3 key a\n"
            + "3.5 tilt 0.1 -0.2 0.3\n4 background\n5 foreground\n# a comment\n6 swipe right 320 480; 7 tap 0 0\n";
        var random = new SeededRandom(3602);
        byte[] whole = Encoding.UTF8.GetBytes(seedScript);
        int parsed = 0, refused = 0;
        for (int round = 0; round < 4000; round++)
        {
            string text = Encoding.UTF8.GetString(Mutate(whole, random, out _));
            try
            {
                var script = InputScript.Parse(text, "fuzz.txt");
                for (int i = 0; i < script.Entries.Count; i++)
                {
                    Assert.True(double.IsFinite(script.Entries[i].Time) && script.Entries[i].Time >= 0, $"round {round}: time {script.Entries[i].Time}");
                    if (i > 0) Assert.True(script.Entries[i - 1].Time <= script.Entries[i].Time, $"round {round}: entries out of order");
                }
                parsed++;
            }
            catch (FormatException e)
            {
                Assert.Contains("fuzz.txt", e.Message, StringComparison.Ordinal);
                refused++;
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"round {round}: {e.GetType().Name} escaped for {text}: {e.Message}");
            }
        }
        Assert.True(parsed > 0 && refused > 0, $"the mutations were all of one kind: {parsed} parsed, {refused} refused");
    }
}
