using System.Globalization;
using System.Text;
using System.Text.Json;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The fixed constants of the stored-value encoding. Every saved value of an install is checked
/// and decoded with them, so they live in "Config/Preference" and never change.
/// </summary>
public sealed class PMH_PreferenceEncoding
{
    public const string ResourcePath = "Config/Preference";
    public const int SaltLength = 27;

    /// <summary>The numeral base B (2 to 35: the top digit may be B itself).</summary>
    public int nBase { get; }
    /// <summary>The swap distance D of the text scramble (at least 1).</summary>
    public int nSwapDistance { get; }
    /// <summary>Appended before the checksum is taken; never stored.</summary>
    public string sSalt { get; }

    public PMH_PreferenceEncoding(int numeralBase, int swapDistance, string salt)
    {
        nBase = numeralBase;
        nSwapDistance = swapDistance;
        sSalt = salt;
    }

    /// <summary>
    /// Tells one set of constants from another without giving the salt away: the first 16 hex
    /// digits of a SHA-256 over the three values.
    /// </summary>
    public string Fingerprint
    {
        get
        {
            var text = nBase.ToString(CultureInfo.InvariantCulture) + "|" + nSwapDistance.ToString(CultureInfo.InvariantCulture) + "|" + sSalt;
            var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(text));
            return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
        }
    }

    /// <summary>The constants from the resources, or null (with a warning) when missing or unusable.</summary>
    public static PMH_PreferenceEncoding? Load() => Load(out _);

    /// <summary>As <see cref="Load()"/>, with what is wrong when it gives null.</summary>
    public static PMH_PreferenceEncoding? Load(out string? fault)
    {
        var world = World.CurrentOrNull;
        if (world == null) { fault = "no world"; Log.Warning("PMH_Preference: no world, the stored-value encoding is unavailable"); return null; }
        string? text;
        try { text = world.Resources.LoadText(ResourcePath); }
        catch (Exception e) { fault = e.Message; Log.Warning($"PMH_Preference: cannot read {ResourcePath}: {e.Message}"); return null; }
        if (text == null) { fault = "missing"; Log.Warning($"PMH_Preference: {ResourcePath} is missing; stored values are left untouched"); return null; }
        return Parse(text, out fault);
    }

    /// <summary>Reads {"base", "swapDistance", "salt"}; null (with a warning) when any is missing or out of range.</summary>
    public static PMH_PreferenceEncoding? Parse(string json) => Parse(json, out _);

    public static PMH_PreferenceEncoding? Parse(string json, out string? fault)
    {
        fault = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("base", out var b) || !b.TryGetInt32(out int nb)
                || !root.TryGetProperty("swapDistance", out var d) || !d.TryGetInt32(out int nd)
                || !root.TryGetProperty("salt", out var s) || s.ValueKind != JsonValueKind.String)
            {
                fault = "lacks base, swapDistance or salt";
                Log.Warning($"PMH_Preference: {ResourcePath}: {fault}");
                return null;
            }
            string salt = s.GetString() ?? "";
            if (nb < 2 || nb > 35 || nd < 1 || salt.Length != SaltLength || salt.Any(c => c > 127))
            {
                fault = "holds values out of range";
                Log.Warning($"PMH_Preference: {ResourcePath}: {fault}");
                return null;
            }
            return new PMH_PreferenceEncoding(nb, nd, salt);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            fault = $"not valid JSON: {e.Message}";
            Log.Warning($"PMH_Preference: {ResourcePath}: {fault}");
            return null;
        }
    }
}

/// <summary>
/// The player's saved settings. Every value is stored as its encoded text, "@" and a checksum of
/// that text, so a damaged or hand-edited value reads as the caller's default.
/// </summary>
public sealed class PMH_Preference
{
    public static PMH_Preference? pPMH_Pref;

    /// <summary>Digit alphabet; the character at index i stands for the digit value i.</summary>
    public string key = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// The stored fingerprint of the constants the values were written with (a plain text value).
    /// Values written with other constants read as defaults, so writing over them would lose them.
    /// </summary>
    public const string kEncodingCheck = "pmh_encodingcheck";

    const string MissingAnswer = "Null";
    const string CheckEndecodeSample = "{\"coins\":[12,345,6789],\"name\":\"runner@street\"}";

    PMH_PreferenceEncoding? encoding;
    bool encodingLoaded;
    /// <summary>Why the encoding constants could not be read; null while they are fine or not read yet.</summary>
    public string? EncodingFault;
    // The settings whose check value was compared, and whether they may be written.
    StoredSettings? checkedSettings;
    bool writesAllowed;

    public static PMH_Preference getInstance() => pPMH_Pref ??= new PMH_Preference();

    internal static void ResetStatics() => pPMH_Pref = null;

    /// <summary>The encoding constants, read from the resources on first use.</summary>
    public PMH_PreferenceEncoding? pEncoding
    {
        get
        {
            if (!encodingLoaded)
            {
                encoding = PMH_PreferenceEncoding.Load(out EncodingFault);
                // Without a world the next call may find one; a missing file is final.
                encodingLoaded = encoding != null || World.CurrentOrNull != null;
            }
            return encoding;
        }
    }

    static StoredSettings? Settings => World.CurrentOrNull?.Settings;

    // ---- typed access ---------------------------------------------------------------------------

    /// <summary>Writes the stored text of value under key; does not flush.</summary>
    public void _Set<T>(string key, T value)
    {
        try
        {
            var settings = Settings;
            var enc = pEncoding;
            if (settings == null || enc == null)
            {
                // Writing with unknown constants would make the value unreadable later.
                Log.Warning($"PMH_Preference: '{key}' not written, the store is unavailable");
                return;
            }
            if (!WritesAllowed(settings, enc)) return;
            if (enc.nBase >= 2 && (typeof(T) == typeof(int) || typeof(T) == typeof(long) || typeof(T) == typeof(short)))
            {
                // Specialised for each type: no boxing.
                long whole = typeof(T) == typeof(int) ? (int)(object)value! : typeof(T) == typeof(long) ? (long)(object)value! : (short)(object)value!;
                SetWhole(settings, enc, key, whole);
                return;
            }
            string? encoded = EncodeValue(value, typeof(T), enc);
            if (encoded == null)
            {
                Log.Warning($"PMH_Preference: '{key}' not written, its value cannot be stored");
                return;
            }
            settings.SetString(key, encoded + "@" + CRC(encoded).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Warning($"PMH_Preference: writing '{key}' failed: {e.Message}");
        }
    }

    /// <summary>The decoded value under key when present and intact, else defaulValue.</summary>
    public T _Get<T>(string key, T defaulValue)
    {
        try
        {
            var settings = Settings;
            var enc = pEncoding;
            if (settings == null || enc == null) return defaulValue;
            string stored = settings.GetString(key, MissingAnswer);
            if (stored == null || stored == MissingAnswer) return defaulValue;
            int at = stored.LastIndexOf('@');
            if (at < 0) return defaulValue;
            string encoded = stored[..at], check = stored[(at + 1)..];
            if (CRC(encoded).ToString(CultureInfo.InvariantCulture) != check) return defaulValue;
            Type type = typeof(T) == typeof(object) && defaulValue != null ? defaulValue.GetType() : typeof(T);
            return TryDecodeValue(encoded, type, enc, out object? value) && value is T typed ? typed : defaulValue;
        }
        catch (Exception e)
        {
            Log.Warning($"PMH_Preference: reading '{key}' failed: {e.Message}");
            return defaulValue;
        }
    }

    /// <summary>
    /// Whether values may be written with these constants. The first write stores their
    /// fingerprint; stored values beside a fingerprint of other constants make every write
    /// refused, with one error.
    /// </summary>
    /// <summary>Whether a value set now would be written: a store and its constants are there and the stored values were written with them.</summary>
    public bool WritesAllowed()
    {
        var settings = Settings;
        var enc = pEncoding;
        return settings != null && enc != null && WritesAllowed(settings, enc);
    }

    bool WritesAllowed(StoredSettings settings, PMH_PreferenceEncoding enc)
    {
        if (ReferenceEquals(checkedSettings, settings))
        {
            if (writesAllowed)
            {
                // Put back after the data-clearing action removed every key.
                if (!settings.HasKey(kEncodingCheck)) settings.SetString(kEncodingCheck, enc.Fingerprint);
                return true;
            }
            // Refused until the data-clearing action leaves nothing to lose.
            if (settings.HasKey(kEncodingCheck) || HasStoredValues(settings)) return false;
        }
        checkedSettings = settings;
        string print = enc.Fingerprint;
        string stored = settings.GetString(kEncodingCheck, "");
        // A store without a check value takes these constants' at its first write.
        bool matches = stored == print || !settings.HasKey(kEncodingCheck) || !HasStoredValues(settings);
        if (!matches)
        {
            writesAllowed = false;
            Log.Error($"PMH_Preference: the stored values were written with other constants than {PMH_PreferenceEncoding.ResourcePath} holds; nothing is written, so they are not lost");
            return false;
        }
        writesAllowed = true;
        if (stored != print) settings.SetString(kEncodingCheck, print);
        return true;
    }

    /// <summary>Texts in the stored form "encoded@checksum", the check value not counted.</summary>
    static IEnumerable<string> StoredValues(StoredSettings settings)
    {
        foreach (var k in settings.Keys)
        {
            if (k == kEncodingCheck) continue;
            string v = settings.GetString(k, MissingAnswer);
            int at = v.LastIndexOf('@');
            if (v == MissingAnswer || at < 0 || at == v.Length - 1) continue;
            bool digits = true;
            for (int i = at + 1; i < v.Length && digits; i++) digits = v[i] is >= '0' and <= '9';
            if (digits) yield return v;
        }
    }

    static bool HasStoredValues(StoredSettings settings) => StoredValues(settings).Any();

    public bool _isKey_AlreadyPresent(string key)
    {
        try { return Settings?.HasKey(key) ?? false; }
        catch (Exception e) { Log.Warning($"PMH_Preference: key test of '{key}' failed: {e.Message}"); return false; }
    }

    public void _SaveAll()
    {
        try { Settings?.Save(); }
        catch (Exception e) { Log.Warning($"PMH_Preference: saving failed: {e.Message}"); }
    }

    /// <summary>Deletes every key, plain values of other classes included.</summary>
    public void _deleteAll()
    {
        try { Settings?.DeleteAll(); }
        catch (Exception e) { Log.Warning($"PMH_Preference: delete-all failed: {e.Message}"); }
    }

    public void _Delete_GivenKey(string key)
    {
        try { Settings?.DeleteKey(key); }
        catch (Exception e) { Log.Warning($"PMH_Preference: deleting '{key}' failed: {e.Message}"); }
    }

    /// <summary>0 whole numbers, 1 32-bit reals, 2 texts, 3 anything else.</summary>
    public int getDataType(object? type) => type == null ? 3 : ClassOf(type.GetType());

    static int ClassOf(Type t)
    {
        if (t == typeof(int) || t == typeof(short) || t == typeof(long)) return 0;
        if (t == typeof(string)) return 2;
        if (t == typeof(float)) return 1;
        return 3;
    }

    string? EncodeValue<T>(T value, Type declared, PMH_PreferenceEncoding enc)
    {
        Type t = declared == typeof(object) && value != null ? value.GetType() : declared;
        switch (ClassOf(t))
        {
            case 0: return EncodeInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture), enc.nBase);
            case 1: return EncodeReal(Convert.ToSingle(value, CultureInfo.InvariantCulture), enc.nBase);
            case 2: return Scramble(value as string ?? "", enc.nSwapDistance);
            default:
                string text = value switch
                {
                    null => "",
                    double d => d.ToString("G15", CultureInfo.InvariantCulture),
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    _ => value.ToString() ?? "",
                };
                return Scramble(text, enc.nSwapDistance);
        }
    }

    bool TryDecodeValue(string encoded, Type t, PMH_PreferenceEncoding enc, out object? value)
    {
        value = null;
        switch (ClassOf(t))
        {
            case 0:
                if (!TryDecodeInteger(encoded, enc.nBase, out long whole)) return false;
                if (t == typeof(long)) { value = whole; return true; }
                if (t == typeof(int)) { if (whole < int.MinValue || whole > int.MaxValue) return false; value = (int)whole; return true; }
                if (whole < short.MinValue || whole > short.MaxValue) return false;
                value = (short)whole;
                return true;
            case 1:
                if (!TryDecodeReal(encoded, enc.nBase, out float real)) return false;
                value = real;
                return true;
            case 2:
                value = Unscramble(encoded, enc.nSwapDistance);
                return true;
            default:
                string text = Unscramble(encoded, enc.nSwapDistance);
                return TryParseAs(text, t, out value);
        }
    }

    static bool TryParseAs(string text, Type t, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(double))
        {
            if (!double.TryParse(text, NumberStyles.Float, inv, out double d)) return false;
            value = d; return true;
        }
        if (t == typeof(bool))
        {
            if (!bool.TryParse(text, out bool b)) return false;
            value = b; return true;
        }
        try
        {
            var target = Nullable.GetUnderlyingType(t) ?? t;
            value = target.IsEnum ? Enum.Parse(target, text) : Convert.ChangeType(text, target, inv);
            return true;
        }
        catch (Exception) { return false; }
    }

    // ---- integer numeral ------------------------------------------------------------------------

    public string _Encode_Int(int value) => pEncoding is { } enc ? EncodeInteger(value, enc.nBase) : "";

    /// <summary>The decoded whole number, or 0 when the text is not a numeral.</summary>
    public int _Decode_Int(string text)
    {
        if (pEncoding is { } enc && TryDecodeInteger(text, enc.nBase, out long v) && v >= int.MinValue && v <= int.MaxValue) return (int)v;
        return 0;
    }

    /// <summary>Least significant digit first; the top digit may be B itself.</summary>
    internal string EncodeInteger(long value, int b)
    {
        // Written on the stack (a kick or a throw saves its count during the run).
        Span<char> text = stackalloc char[EncodedIntegerRoom];
        if (b < 2) return EncodeIntegerInto(value, b, new StringBuilder());
        return new string(text[..EncodeIntegerTo(text, value, b, key)]);
    }

    /// <summary>The digits of <see cref="EncodeInteger"/> (b at least 2) written into text; their count.</summary>
    static int EncodeIntegerTo(Span<char> text, long value, int b, string alphabet)
    {
        // A sign, at most 64 digits of base 2 or more and the top digit fit the room.
        int n = 0;
        if (value < 0) text[n++] = '-';
        // The magnitude of the smallest value does not fit a signed 64-bit number.
        ulong m = value < 0 ? (ulong)(-(value + 1)) + 1UL : (ulong)value;
        ulong ub = (ulong)b;
        while (true)
        {
            text[n++] = alphabet[(int)(m % ub)];
            if (m < ub * (ub + 1)) break;
            m /= ub;
        }
        if (m >= ub) text[n++] = alphabet[(int)(m / ub)];
        return n;
    }

    const int EncodedIntegerRoom = 72;
    /// <summary>A stored whole number: its digits, "@" and the checksum's at most 20 digits.</summary>
    const int StoredWholeRoom = EncodedIntegerRoom + 1 + 20;

    // The makers of the whole numbers written to the settings below, one a key: a count saved at
    // each hit makes its stored text only when it is read or saved.
    readonly Dictionary<string, StoredWhole> wholes = new(StringComparer.Ordinal);
    StoredSettings? wholesOf;

    /// <summary>As writing the whole number's stored text ("encoded@checksum"); the text is made when read or saved.</summary>
    void SetWhole(StoredSettings settings, PMH_PreferenceEncoding enc, string key, long value)
    {
        if (!ReferenceEquals(wholesOf, settings))
        {
            // A maker stays with the settings it was set in.
            wholes.Clear();
            wholesOf = settings;
        }
        if (!wholes.TryGetValue(key, out var maker)) wholes[key] = maker = new StoredWhole();
        // Still waiting with this very value and encoding: writing the same text again changes nothing.
        if (settings.Holds(key, maker) && maker.Value == value && maker.Base == enc.nBase
            && ReferenceEquals(maker.Alphabet, this.key) && ReferenceEquals(maker.Salt, enc.sSalt)) return;
        maker.Value = value;
        maker.Base = enc.nBase;
        maker.Alphabet = this.key;
        maker.Salt = enc.sSalt;
        settings.SetLater(key, maker);
    }

    /// <summary>The stored text of a whole number, as <see cref="_Set"/> writes it, made when it is needed.</summary>
    sealed class StoredWhole : ILaterText
    {
        public long Value;
        public int Base;
        public string Alphabet = "", Salt = "";

        int Write(Span<char> text)
        {
            int n = EncodeIntegerTo(text, Value, Base, Alphabet);
            long check = CheckOf(text[..n], Salt);
            text[n++] = '@';
            check.TryFormat(text[n..], out int digits, default, CultureInfo.InvariantCulture);
            return n + digits;
        }

        public string Make()
        {
            Span<char> text = stackalloc char[StoredWholeRoom];
            return new string(text[..Write(text)]);
        }

        public bool Makes(string stored)
        {
            Span<char> text = stackalloc char[StoredWholeRoom];
            return text[..Write(text)].SequenceEqual(stored);
        }
    }

    /// <summary>The same digits for a base below 2, as they always were written.</summary>
    string EncodeIntegerInto(long value, int b, StringBuilder sb)
    {
        if (value < 0) sb.Append('-');
        ulong m = value < 0 ? (ulong)(-(value + 1)) + 1UL : (ulong)value;
        ulong ub = (ulong)b;
        while (true)
        {
            sb.Append(key[(int)(m % ub)]);
            if (m < ub * (ub + 1)) break;
            m /= ub;
        }
        if (m >= ub) sb.Append(key[(int)(m / ub)]);
        return sb.ToString();
    }

    internal static bool TryDecodeInteger(string text, int b, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        bool negative = text[0] == '-';
        int start = negative ? 1 : 0;
        if (start >= text.Length) return false;
        // Digits are summed exactly; the sum is checked against the 64-bit range as it grows.
        decimal sum = 0, weight = 1;
        for (int i = start; i < text.Length; i++)
        {
            int digit = DigitValue(text[i]);
            if (digit < 0) return false;
            sum += digit * weight;
            if (sum > (decimal)long.MaxValue + 1) return false;
            if (i + 1 < text.Length)
            {
                weight *= b;
                if (weight > (decimal)long.MaxValue * 40) return false;
            }
        }
        if (negative) sum = -sum;
        if (sum > long.MaxValue || sum < long.MinValue) return false;
        value = (long)sum;
        return true;
    }

    static int DigitValue(char c) =>
        c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'z' ? c - 87 : -1;

    // ---- real numeral ---------------------------------------------------------------------------

    public string _Encode_Float(float value) => pEncoding is { } enc ? EncodeReal(value, enc.nBase) ?? "" : "";

    /// <summary>The decoded real, or 0 when the text is not a real numeral.</summary>
    public float _Decode_Float(string text) => pEncoding is { } enc && TryDecodeReal(text, enc.nBase, out float v) ? v : 0f;

    /// <summary>Null for values without a finite numeral (infinities, not-a-number).</summary>
    internal string? EncodeReal(float value, int b)
    {
        if (!float.IsFinite(value)) return null;
        var sb = new StringBuilder();
        float v = value;
        if (v < 0) { sb.Append('-'); v = -v; }
        string general = v.ToString("G7", CultureInfo.InvariantCulture);
        int dot = general.IndexOf('.');
        if (dot >= 0)
        {
            if (!long.TryParse(general[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out long whole)) return null;
            sb.Append(EncodeInteger(whole, b)).Append('.').Append(general, dot + 1, general.Length - dot - 1);
            return sb.ToString();
        }
        // A whole value: digits by repeated real division; double keeps every digit exact.
        double r = v;
        do
        {
            sb.Append(key[(int)Math.Floor(r % b)]);
            r /= b;
        } while (r > b);
        if (r > 0) sb.Append(key[(int)Math.Floor(r)]);
        return sb.ToString();
    }

    internal static bool TryDecodeReal(string text, int b, out float value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        bool negative = text[0] == '-';
        string body = negative ? text[1..] : text;
        int dot = body.IndexOf('.');
        if (dot >= 0)
        {
            if (!TryDecodeInteger(body[..dot], b, out long whole) || whole < 0) return false;
            string plain = whole.ToString(CultureInfo.InvariantCulture) + "." + body[(dot + 1)..];
            if (!float.TryParse(plain, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return false;
            value = negative ? -f : f;
            return true;
        }
        if (body.Length == 0) return false;
        double sum = 0, weight = 1;
        foreach (char c in body)
        {
            int digit = DigitValue(c);
            if (digit < 0) return false;
            sum = Math.Truncate(sum + digit * weight);
            weight *= b;
        }
        if (double.IsInfinity(sum) || sum > float.MaxValue) return false;
        value = negative ? -(float)sum : (float)sum;
        return true;
    }

    // ---- text scramble --------------------------------------------------------------------------

    public string _Encode_String(string text) => pEncoding is { } enc ? Scramble(text ?? "", enc.nSwapDistance) : "";

    public string _Decode_String(string text) => pEncoding is { } enc ? Unscramble(text ?? "", enc.nSwapDistance) : "";

    public byte[] _Encrypt_ByteArray(byte[] bytes) => pEncoding is { } enc ? EncryptBytes(bytes, enc.nSwapDistance) : bytes;

    public byte[] _Decrypt_ByteArray(byte[] bytes) => pEncoding is { } enc ? DecryptBytes(bytes, enc.nSwapDistance) : bytes;

    public byte[]? _ReverseGivenByteArray(byte[]? bytes)
    {
        if (bytes == null) return null;
        Array.Reverse(bytes);
        return bytes;
    }

    internal byte[] EncryptBytes(byte[] bytes, int d)
    {
        _ReverseGivenByteArray(bytes);
        for (int i = 0; i + d < bytes.Length; i++) (bytes[i], bytes[i + d]) = (bytes[i + d], bytes[i]);
        return bytes;
    }

    internal byte[] DecryptBytes(byte[] bytes, int d)
    {
        for (int j = bytes.Length - 1; j >= d; j--) (bytes[j], bytes[j - d]) = (bytes[j - d], bytes[j]);
        _ReverseGivenByteArray(bytes);
        return bytes;
    }

    /// <summary>
    /// The scrambled bytes become one character each (code 0 to 255). For ASCII texts this is the
    /// same as reading them as UTF-8; for other texts it keeps every byte, where reading the
    /// scrambled bytes as UTF-8 would replace broken sequences and lose the text.
    /// </summary>
    internal string Scramble(string text, int d)
    {
        var bytes = EncryptBytes(System.Text.Encoding.UTF8.GetBytes(text), d);
        return System.Text.Encoding.Latin1.GetString(bytes);
    }

    internal string Unscramble(string encoded, int d)
    {
        bool bytesPerChar = encoded.All(c => c <= 0xFF);
        if (bytesPerChar)
        {
            var bytes = DecryptBytes(System.Text.Encoding.Latin1.GetBytes(encoded), d);
            if (TryStrictUtf8(bytes, out string? text)) return text!;
        }
        // A text whose scrambled bytes were read as UTF-8 when it was written.
        return System.Text.Encoding.UTF8.GetString(DecryptBytes(System.Text.Encoding.UTF8.GetBytes(encoded), d));
    }

    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static bool TryStrictUtf8(byte[] bytes, out string? text)
    {
        try { text = strictUtf8.GetString(bytes); return true; }
        catch (DecoderFallbackException) { text = null; return false; }
    }

    // ---- checksum -------------------------------------------------------------------------------

    /// <summary>Adler-32 over the UTF-16 code units of str followed by the salt.</summary>
    public long CRC(string str) => CheckOf(str, pEncoding?.sSalt ?? "");

    static long CheckOf(ReadOnlySpan<char> str, string salt)
    {
        const uint mod = 65521;
        uint s1 = 1, s2 = 0;
        foreach (char c in str) { s1 = (s1 + c) % mod; s2 = (s2 + s1) % mod; }
        foreach (char c in salt) { s1 = (s1 + c) % mod; s2 = (s2 + s1) % mod; }
        return (long)s2 * 65536 + s1;
    }

    /// <summary>Self-test of the text scramble, written to the log.</summary>
    public void _checkEndecode()
    {
        string encoded = _Encode_String(CheckEndecodeSample);
        Log.Info("String : " + CheckEndecodeSample);
        Log.Info("encoded string : " + encoded);
        Log.Info("decoded str: " + _Decode_String(encoded));
    }
}
