using System.Globalization;
using StreetChase.Engine;

namespace StreetChase.Game.Tests;

[Collection("Game")]
public sealed class PreferenceTests : IDisposable
{
    const string Salt = "Qm4tR8vX2kP7wZ1nB5cJ9hL3sD6";
    readonly KitTestWorld world = new();

    public void Dispose() => world.Dispose();

    static PMH_Preference Pref => PMH_Preference.getInstance();
    StoredSettings Settings => world.World.Settings;

    // Adler-32 over UTF-16 units, written independently of the store.
    static string Checksum(string encoded)
    {
        long a = 1, b = 0;
        foreach (char c in encoded + Salt) { a = (a + c) % 65521; b = (b + a) % 65521; }
        return (b * 65536 + a).ToString(CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Encoding_constants_are_pinned_because_saved_games_depend_on_them()
    {
        var enc = Pref.pEncoding;
        Assert.NotNull(enc);
        Assert.Equal(31, enc!.nBase);
        Assert.Equal(5, enc.nSwapDistance);
        Assert.Equal(Salt, enc.sSalt);
    }

    [Fact]
    public void Get_instance_returns_one_store()
    {
        Assert.Same(PMH_Preference.getInstance(), PMH_Preference.getInstance());
    }

    [Theory]
    [InlineData(-7)]
    [InlineData(0)]
    [InlineData(1234)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(991)]
    [InlineData(992)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Whole_numbers_round_trip(int value)
    {
        Pref._Set("k", value);
        Assert.Equal(value, Pref._Get("k", 99));
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(-0.5f)]
    [InlineData(100f)]
    [InlineData(0f)]
    [InlineData(123456f)]
    [InlineData(1e8f)]
    [InlineData(-1.5e-7f)]
    [InlineData(3.25e20f)]
    public void Reals_round_trip(float value)
    {
        Pref._Set("r", value);
        Assert.Equal(value, Pref._Get("r", 99f));
    }

    [Theory]
    [InlineData("plain text")]
    [InlineData("runner@street@night")]
    [InlineData("Paramètres, Español, 日本語")]
    [InlineData("{\"list\":[1,2,3],\"name\":\"x\"}")]
    [InlineData("ab")]
    [InlineData("")]
    public void Texts_round_trip(string value)
    {
        Pref._Set("t", value);
        Assert.Equal(value, Pref._Get("t", "default"));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1234567.5)]
    [InlineData(-98765.4321)]
    [InlineData(251234567890.0)]
    public void Timers_as_doubles_round_trip(double value)
    {
        Pref._Set("d", value);
        Assert.Equal(value, Pref._Get("d", -1.0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flags_round_trip(bool value)
    {
        Pref._Set("f", value);
        Assert.Equal(value, Pref._Get("f", !value));
    }

    [Fact]
    public void Stored_form_is_the_numeral_then_at_then_the_checksum()
    {
        Pref._Set("n", 1234);
        // 1234 = 25 + 8 x 31 + 1 x 31^2, least significant digit first.
        Assert.Equal("p81@" + Checksum("p81"), Settings.GetString("n", ""));

        Pref._Set("neg", -7);
        Assert.Equal("-7@" + Checksum("-7"), Settings.GetString("neg", ""));

        Pref._Set("real", -0.5f);
        Assert.Equal("-0.5@" + Checksum("-0.5"), Settings.GetString("real", ""));
    }

    [Theory]
    // first value, second value, whether the second write is a change to save
    [InlineData(5L, 5L, false)]
    [InlineData(5L, 6L, true)]
    [InlineData(-7L, 7L, true)]
    [InlineData(long.MinValue, long.MinValue, false)]
    [InlineData(long.MaxValue, long.MinValue, true)]
    public void A_whole_number_written_again_is_a_change_only_when_its_stored_text_is(long first, long second, bool changed)
    {
        string Stored(long v)
        {
            string encoded = Pref.EncodeInteger(v, 31);
            return encoded + "@" + Checksum(encoded);
        }
        Pref._Set("w", first);
        Assert.True(Settings.Save());
        Pref._Set("w", second);
        Assert.Equal(changed, Settings.HasUnsavedChanges);
        Assert.Equal(Stored(second), Settings.GetString("w", ""));
        // Read (its text made) and written once more with the same value: nothing more to save.
        Assert.True(Settings.Save());
        Pref._Set("w", second);
        Assert.False(Settings.HasUnsavedChanges);
        Assert.Equal(second, Pref._Get("w", 0L));

        // A new world reads the saved text; the same value written over it changes nothing, as for an int and a short.
        Pref._Set("i", (int)(second % 1000));
        Pref._Set("s", (short)(second % 100));
        Pref._SaveAll();
        World.Reset();
        GameStatics.ResetAll();
        using var again = new World(new WorldOptions { PersistentDataPath = world.DataPath, ResourcesRoot = KitTestWorld.GameResources });
        var pref = PMH_Preference.getInstance();
        pref._Set("w", second);
        pref._Set("i", (int)(second % 1000));
        pref._Set("s", (short)(second % 100));
        Assert.False(again.Settings.HasUnsavedChanges);
        Assert.Equal(Stored(second), again.Settings.GetString("w", ""));
        Assert.Equal((int)(second % 1000), pref._Get("i", -1));
        Assert.Equal((short)(second % 100), pref._Get("s", (short)-1));
    }

    [Fact]
    public void Top_digit_may_be_the_base_itself()
    {
        // 31 x 32 - 1 stays in the short form: digit 30, then 31 (written 'v').
        Assert.Equal("uv", Pref._Encode_Int(31 * 32 - 1));
        Assert.Equal(31 * 32 - 1, Pref._Decode_Int("uv"));
    }

    [Theory]
    [InlineData("abcde", "edcba")]            // shorter than D + 1: only reversed
    [InlineData("abcdef", "aedcbf")]          // exactly D + 1: one swap of 0 and D
    [InlineData("abcdefgh", "cbaedhgf")]
    public void Text_scramble_reverses_then_swaps_at_the_distance(string text, string scrambled)
    {
        Assert.Equal(scrambled, Pref._Encode_String(text));
        Assert.Equal(text, Pref._Decode_String(scrambled));
        Pref._Set("s", text);
        Assert.Equal(scrambled + "@" + Checksum(scrambled), Settings.GetString("s", ""));
    }

    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "first encoded character", s => (s[0] == 'x' ? 'y' : 'x') + s[1..] },
        { "last encoded character", s => { int at = s.LastIndexOf('@'); return s[..(at - 1)] + (s[at - 1] == '1' ? '2' : '1') + s[at..]; } },
        { "last checksum digit", s => s[..^1] + (s[^1] == '0' ? '1' : '0') },
        { "leading zero on the checksum", s => s.Insert(s.LastIndexOf('@') + 1, "0") },
        { "sign on the checksum", s => s.Insert(s.LastIndexOf('@') + 1, "+") },
        { "no separator", s => s.Replace("@", "") },
        { "checksum cut off", s => s[..(s.LastIndexOf('@') + 1)] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_reads_as_the_default_and_stays_unchanged(string what, Func<string, string> damage)
    {
        Assert.NotNull(what);
        Pref._Set("i", 1234);
        Pref._Set("t", "hello world");
        Pref._Set("r", 2.5f);
        foreach (var k in new[] { "i", "t", "r" }) Settings.SetString(k, damage(Settings.GetString(k, "")));
        var stored = new[] { "i", "t", "r" }.Select(k => Settings.GetString(k, "")).ToArray();

        Assert.Equal(-1, Pref._Get("i", -1));
        Assert.Equal("def", Pref._Get("t", "def"));
        Assert.Equal(-1f, Pref._Get("r", -1f));
        Assert.Equal(stored, new[] { "i", "t", "r" }.Select(k => Settings.GetString(k, "")).ToArray());
    }

    [Theory]
    [InlineData("p8!")]        // not a digit
    [InlineData("-")]          // sign only
    [InlineData("")]           // nothing
    [InlineData("zzzzzzzzzz")] // beyond 32 bits
    public void An_intact_checksum_over_a_bad_numeral_gives_the_default(string numeral)
    {
        Settings.SetString("i", numeral + "@" + Checksum(numeral));
        Assert.Equal(42, Pref._Get("i", 42));
    }

    [Fact]
    public void A_plain_value_of_another_class_reads_as_the_default()
    {
        Settings.SetString("kgetnickname", "Runner");
        Settings.SetInt("plainInt", 5);
        Assert.Equal("def", Pref._Get("kgetnickname", "def"));
        Assert.Equal(3, Pref._Get("plainInt", 3));
    }

    [Fact]
    public void A_missing_key_gives_the_default_and_writes_nothing()
    {
        double tiny = 0.1 + 0.2;
        Assert.Equal(17, Pref._Get("missing", 17));
        Assert.Equal(-0.5f, Pref._Get("missing", -0.5f));
        Assert.Equal("d", Pref._Get("missing", "d"));
        Assert.Equal(tiny, Pref._Get("missing", tiny));
        Assert.Equal(0.0, Pref._Get("missing", 0.0));
        Assert.False(Pref._isKey_AlreadyPresent("missing"));
        Assert.Equal(0, Settings.Count);
        Assert.False(Settings.HasUnsavedChanges);
    }

    [Fact]
    public void Delete_all_removes_plain_values_too_and_delete_removes_one()
    {
        Pref._Set("a", 1);
        Pref._Set("b", 2);
        Settings.SetString("kgetnickname", "Runner");
        Pref._Delete_GivenKey("a");
        Assert.False(Pref._isKey_AlreadyPresent("a"));
        Assert.True(Pref._isKey_AlreadyPresent("b"));
        Assert.True(Pref._isKey_AlreadyPresent("kgetnickname"));
        Pref._deleteAll();
        Assert.Equal(0, Settings.Count);
    }

    [Fact]
    public void Saved_values_survive_a_new_world_on_the_same_folder()
    {
        Pref._Set("coins", 4321);
        Pref._Set("name", "Ève@1");
        Pref._SaveAll();
        World.Reset();
        GameStatics.ResetAll();
        using var again = new World(new WorldOptions { PersistentDataPath = world.DataPath, ResourcesRoot = KitTestWorld.GameResources });
        Assert.Equal(4321, PMH_Preference.getInstance()._Get("coins", 0));
        Assert.Equal("Ève@1", PMH_Preference.getInstance()._Get("name", ""));
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData((short)5, 0)]
    [InlineData(5L, 0)]
    [InlineData(5f, 1)]
    [InlineData("x", 2)]
    [InlineData(5.0, 3)]
    [InlineData(true, 3)]
    public void Value_classes(object value, int expected)
    {
        Assert.Equal(expected, Pref.getDataType(value));
    }

    [Fact]
    public void Byte_scramble_is_undone_in_place()
    {
        var bytes = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        var same = Pref._Encrypt_ByteArray(bytes);
        Assert.Same(bytes, same);
        Assert.NotEqual(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, bytes);
        Pref._Decrypt_ByteArray(bytes);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, bytes);
        Assert.Null(Pref._ReverseGivenByteArray(null));
    }

    [Fact]
    public void Self_test_logs_a_sample_that_decodes_back()
    {
        Pref._checkEndecode();
        string sample = Log.Entries.First(e => e.Message.StartsWith("String : ")).Message["String : ".Length..];
        string decoded = Log.Entries.First(e => e.Message.StartsWith("decoded str: ")).Message["decoded str: ".Length..];
        Assert.NotEmpty(sample);
        Assert.Equal(sample, decoded);
        Assert.True(Log.Contains("encoded string : "));
    }

    [Theory]
    [InlineData("{\"base\": 36, \"swapDistance\": 5, \"salt\": \"Qm4tR8vX2kP7wZ1nB5cJ9hL3sD6\"}")]
    [InlineData("{\"base\": 31, \"swapDistance\": 0, \"salt\": \"Qm4tR8vX2kP7wZ1nB5cJ9hL3sD6\"}")]
    [InlineData("{\"base\": 31, \"swapDistance\": 5, \"salt\": \"short\"}")]
    [InlineData("{\"base\": 31}")]
    [InlineData("not json")]
    public void Unusable_constants_are_refused(string json)
    {
        Assert.Null(PMH_PreferenceEncoding.Parse(json));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("PMH_Preference"));
    }
}

[Collection("Game")]
public sealed class PreferenceWithoutConstantsTests : IDisposable
{
    readonly KitTestWorld world;

    public PreferenceWithoutConstantsTests()
    {
        string empty = Path.Combine(Path.GetTempPath(), "sc-kit-nores-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        world = new KitTestWorld(resourcesRoot: empty);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Without_the_constants_nothing_is_written_and_reads_give_defaults()
    {
        world.World.Settings.SetString("coins", "kept as it was");
        var pref = PMH_Preference.getInstance();
        pref._Set("coins", 5);
        pref._Set("other", 6);
        Assert.Equal("kept as it was", world.World.Settings.GetString("coins", ""));
        Assert.False(world.World.Settings.HasKey("other"));
        Assert.Equal(9, pref._Get("coins", 9));
        Assert.True(Log.Contains("Config/Preference"));
    }
}
