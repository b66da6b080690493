/*
 * Saves scalars, vectors, colours and arrays in the engine's preference store under string keys
 * and reads them back with a check. Accepted sets end in Write, which stores the value, then its
 * digest and check key index, then adds the key to the list. Scalar getters rebuild the same
 * digest from the value they read and fall back to the default when it differs. Vectors and arrays
 * are packed into a byte block, turned into Base64 and passed through SetString and GetString, so
 * the string check covers them too. A write and its later read must therefore agree on tag, text
 * form, block layout and GamePrefsSettings.
 */
using System.Buffers.Binary;
using System.Text;
using Color = Kelvaron.Engine.Color;

namespace KV.Core.Prefs;

/// <summary>The code in the first byte of every packed array block.</summary>
public enum PrefArrayType : byte
{
    /// <summary>
    /// These numbers are saved inside the blocks, so renumbering a member makes blocks already on a
    /// device fail the type test. A single vector, quaternion or colour is saved under Float; the
    /// codes from Vector2 on mark arrays of those types.
    /// </summary>
    Float = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
    Vector2 = 4,
    Vector3 = 5,
    Quaternion = 6,
    Color = 7,
}

/// <summary>
/// The one gateway to values kept on the device. Beside every value it writes a check digest and the index of
/// the check key used, so a value edited outside the game reads back as the caller's default; it also keeps the
/// list of every key it wrote. Main thread only.
/// </summary>
public static partial class GamePrefs
{
    /// <summary>
    /// Both suffixes are part of stored entry names: key "a" also owns "a_encryption_check" and
    /// "a_used_key". Changing either one orphans the existing check entries, and the values beside
    /// them then read as defaults.
    /// </summary>
    private const string CheckSuffix = "_encryption_check";
    private const string UsedKeySuffix = "_used_key";

    /// <summary>The engine store of the calling thread's host.</summary>
    private static Preferences Store => EngineHost.RequireCurrent().Preferences;

    // ---- scalars -------------------------------------------------------------------------------------------

    public static bool SetBool(string key, bool value) =>
        Write(key, s => s.SetInt(key, value ? 1 : 0), "bool", BoolText(value));

    public static bool GetBool(string key, bool defaultValue)
    {
        var store = Store;
        if (!store.HasKey(key)) return defaultValue;
        // Any number but 1 reads as false. An entry written as true and changed to 5 is therefore
        // checked as "False" and does not match the digest made from "True".
        var value = store.GetInt(key) == 1;
        return VerifyCheck(key, "bool", BoolText(value)) ? value : defaultValue;
    }

    public static bool SetInt(string key, int value) =>
        Write(key, s => s.SetInt(key, value), "int", IntText(value));

    public static int GetInt(string key, int defaultValue = 0)
    {
        var store = Store;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetInt(key);
        // The tag is part of the digest, so a value must be read with the type it was written
        // with: 1 saved by SetInt and read by GetBool is checked as "bool" with "True" and gives
        // the default.
        return VerifyCheck(key, "int", IntText(value)) ? value : defaultValue;
    }

    public static bool SetFloat(string key, float value) =>
        Write(key, s => s.SetFloat(key, value), "float", FloatText(value));

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        var store = Store;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetFloat(key);
        // The digest covers FloatText of the value, while the caller gets the float exactly as the
        // store returned it, not the rounded form.
        return VerifyCheck(key, "float", FloatText(value)) ? value : defaultValue;
    }

    public static bool SetString(string key, string value)
    {
        // Null is replaced before the lambda captures the variable, so the stored text and the
        // digested text are the same.
        value ??= string.Empty;
        return Write(key, s => s.SetString(key, value), "string", value);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        var store = Store;
        if (!store.HasKey(key)) return defaultValue;
        var value = store.GetString(key);
        // The array readers call this without a default, so a failed check reaches them as empty
        // text, which they report as a corrupt block.
        return VerifyCheck(key, "string", value) ? value : defaultValue;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>
    /// Removes the value together with both companion entries, then takes the key out of the list.
    /// WriteCheck adds a key only when it is absent, so removing one occurrence is enough: "|a|b"
    /// without a becomes "|b".
    /// </summary>
    public static void DeleteKey(string key)
    {
        var store = Store;
        store.DeleteKey(key);
        store.DeleteKey(key + CheckSuffix);
        store.DeleteKey(key + UsedKeySuffix);
        var pieces = SplitKeyList(store).ToList();
        pieces.Remove(key);
        store.SetString(KEYS_LIST, string.Join('|', pieces));
    }

    /// <summary>The pieces of the key list split at each vertical bar, empty pieces kept.</summary>
    public static string[] GetKeyList() => SplitKeyList(Store);

    // ---- check entries -------------------------------------------------------------------------------------

    /// <summary>The digest of a value: MD5 of "tag_salt_key_text" as 32 lowercase hexadecimal digits.</summary>
    internal static string Digest(string tag, int keyIndex, string text)
    {
        // The settings are those of the calling thread at this moment. Salt, key table and index
        // all enter the hash, so a digest matches only while the same settings are in force as
        // when it was written. keyIndex must lie within CHECK_KEYS.
        var settings = GamePrefsSettings.Current;
        return GameUtils.Md5Hex(tag + "_" + settings.CHECK_SALT + "_" + settings.CHECK_KEYS[keyIndex] + "_" + text);
    }

    private static bool VerifyCheck(string key, string tag, string text)
    {
        var store = Store;
        var index = store.GetInt(key + UsedKeySuffix);
        // The index comes from the store, so it is tested before it is used on the key table; a
        // number outside 0 to 10 counts as a failed check instead of throwing.
        if (index < 0 || index >= GamePrefsSettings.CheckKeyCount) return false;
        var checkKey = key + CheckSuffix;
        // A value without a check entry is rejected just like one whose digest differs. The
        // comparison is ordinal, so the hexadecimal digits must match exactly, case included.
        return store.HasKey(checkKey) && string.Equals(store.GetString(checkKey), Digest(tag, index, text), StringComparison.Ordinal);
    }

    private static void WriteCheck(Preferences store, string key, string tag, string text)
    {
        // A fresh key on every write, so rewriting the same value changes both check entries. It is drawn apart from
        // the game's shared random source: a setting written while a fight runs (a sign-in answer arriving) must not
        // move the fight's seeded draws.
        var index = System.Random.Shared.Next(0, GamePrefsSettings.CheckKeyCount);
        // Digest and index belong together: the reader picks the check key by the stored index, so
        // a digest left beside the index of another write does not verify.
        store.SetString(key + CheckSuffix, Digest(tag, index, text));
        store.SetInt(key + UsedKeySuffix, index);
        var pieces = SplitKeyList(store);
        // The list is rewritten only for a new key. Adding c to "a|b" gives "a|b|c"; splitting an
        // empty text yields one empty piece, so a first key a gives "|a", and GetKeyList then
        // returns an empty piece before it.
        if (Array.IndexOf(pieces, key) < 0) store.SetString(KEYS_LIST, string.Join('|', pieces) + "|" + key);
    }

    /// <summary>
    /// Common end of the setters. The tag and text must be the ones the matching getter passes to
    /// VerifyCheck, otherwise the value is stored but reads back as the default.
    /// </summary>
    private static bool Write(string key, Action<Preferences> writeValue, string tag, string text)
    {
        // Tested outside the try block, so a null key throws to the caller, while a failure in the
        // store becomes a false result.
        ArgumentNullException.ThrowIfNull(key);
        var store = Store;
        try
        {
            writeValue(store);
            WriteCheck(store, key, tag, text);
            return true;
        }
        catch (Exception)
        {
            // A failing store leaves the value without a fresh check; the caller learns it from the result.
            return false;
        }
    }

    private static string[] SplitKeyList(Preferences store) => store.GetString(KEYS_LIST).Split('|');

    /// <summary>
    /// These exact texts enter the digest, so changing them makes stored bools fail their check.
    /// </summary>
    internal static string BoolText(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the digest text the same when the device's language changes
    /// between the write and the read.
    /// </summary>
    internal static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>floor(value × 1000) in single precision, written like an integer.</summary>
    internal static string FloatText(float value)
    {
        // Floor goes down, not towards zero: 1.25 becomes 1250 and -0.2505 becomes -251.
        float scaled = MathF.Floor(value * 1000f);
        // The limit lies just under the largest long, about 9.223e18, so the cast below cannot
        // overflow. NaN and the infinities fail the test as well.
        if (float.IsFinite(scaled) && MathF.Abs(scaled) < 9.2e18f)
        {
            return ((long)scaled).ToString(CultureInfo.InvariantCulture);
        }
        // Reached by huge and non-finite values; these use the float's own text, such as "NaN",
        // which is the same on write and read.
        return scaled.ToString("R", CultureInfo.InvariantCulture);
    }

    // ---- composite values ----------------------------------------------------------------------------------

    public static bool SetVector2(string key, float x, float y) => SetFloatBlock(key, [x, y]);

    public static bool SetVector3(string key, float x, float y, float z) => SetFloatBlock(key, [x, y, z]);

    public static bool SetQuaternion(string key, float x, float y, float z, float w) => SetFloatBlock(key, [x, y, z, w]);

    public static bool SetColor(string key, float r, float g, float b, float a) => SetFloatBlock(key, [r, g, b, a]);

    /// <summary>
    /// Reads the float block written by SetVector2. A missing key, a failed check or fewer than two
    /// floats gives zero; further floats are ignored.
    /// </summary>
    public static Vector2 GetVector2(string key)
    {
        var f = GetFloatArray(key);
        return f.Length >= 2 ? new Vector2(f[0], f[1]) : Vector2.Zero;
    }

    /// <summary>
    /// The default stands in for a missing key only. When the key exists but its block cannot be
    /// read, the result is the zero vector of the other overload.
    /// </summary>
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => HasKey(key) ? GetVector2(key) : defaultValue;

    public static Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length >= 3 ? new Vector3(f[0], f[1], f[2]) : Vector3.Zero;
    }

    public static Vector3 GetVector3(string key, Vector3 defaultValue) => HasKey(key) ? GetVector3(key) : defaultValue;

    /// <summary>
    /// An unreadable or missing block gives the identity rotation rather than four zeros, so the
    /// result is still a valid rotation.
    /// </summary>
    public static Quaternion GetQuaternion(string key)
    {
        var f = GetFloatArray(key);
        return f.Length >= 4 ? new Quaternion(f[0], f[1], f[2], f[3]) : Quaternion.Identity;
    }

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => HasKey(key) ? GetQuaternion(key) : defaultValue;

    /// <summary>
    /// The fallback is all zeros, which includes alpha, so a missing or unreadable colour comes
    /// back fully transparent.
    /// </summary>
    public static Color GetColor(string key)
    {
        var f = GetFloatArray(key);
        return f.Length >= 4 ? new Color(f[0], f[1], f[2], f[3]) : new Color(0, 0, 0, 0);
    }

    public static Color GetColor(string key, Color defaultValue) => HasKey(key) ? GetColor(key) : defaultValue;

    /// <summary>
    /// Has the same layout and type code as SetFloatArray, which is why the single-value getters go
    /// through GetFloatArray. GetVector2Array and its siblings reject such a block because they
    /// expect their own code.
    /// </summary>
    private static bool SetFloatBlock(string key, float[] components) =>
        SetValueArray(key, components, PrefArrayType.Float, 1, (w, v) => w.Float(v));

    // ---- numeric arrays ------------------------------------------------------------------------------------

    public static bool SetFloatArray(string key, float[] values) =>
        SetValueArray(key, values, PrefArrayType.Float, 1, (w, v) => w.Float(v));

    public static bool SetIntArray(string key, int[] values) =>
        SetValueArray(key, values, PrefArrayType.Int32, 1, (w, v) => w.Int(v));

    public static bool SetVector2Array(string key, Vector2[] values) =>
        SetValueArray(key, values, PrefArrayType.Vector2, 2, (w, v) => { w.Float(v.X); w.Float(v.Y); });

    public static bool SetVector3Array(string key, Vector3[] values) =>
        SetValueArray(key, values, PrefArrayType.Vector3, 3, (w, v) => { w.Float(v.X); w.Float(v.Y); w.Float(v.Z); });

    public static bool SetQuaternionArray(string key, Quaternion[] values) =>
        SetValueArray(key, values, PrefArrayType.Quaternion, 4, (w, v) => { w.Float(v.X); w.Float(v.Y); w.Float(v.Z); w.Float(v.W); });

    public static bool SetColorArray(string key, Color[] values) =>
        SetValueArray(key, values, PrefArrayType.Color, 4, (w, v) => { w.Float(v.R); w.Float(v.G); w.Float(v.B); w.Float(v.A); });

    public static float[] GetFloatArray(string key) => GetValueArray(key, PrefArrayType.Float, 1, r => r.Float());

    /// <summary>
    /// The filled array is returned only when the key is missing; an entry that exists but cannot
    /// be read gives an empty array, so callers cannot rely on getting count items. The other
    /// overloads with a count behave alike.
    /// </summary>
    public static float[] GetFloatArray(string key, float defaultValue, int count) =>
        HasKey(key) ? GetFloatArray(key) : Filled(defaultValue, count);

    public static int[] GetIntArray(string key) => GetValueArray(key, PrefArrayType.Int32, 1, r => r.Int());

    public static int[] GetIntArray(string key, int defaultValue, int count) =>
        HasKey(key) ? GetIntArray(key) : Filled(defaultValue, count);

    /// <summary>
    /// C# evaluates arguments from left to right, so the reads follow the X, Y order of the writes.
    /// Swapping them on one side would exchange the components of saved data.
    /// </summary>
    public static Vector2[] GetVector2Array(string key) =>
        GetValueArray(key, PrefArrayType.Vector2, 2, r => new Vector2(r.Float(), r.Float()));

    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int count) =>
        HasKey(key) ? GetVector2Array(key) : Filled(defaultValue, count);

    public static Vector3[] GetVector3Array(string key) =>
        GetValueArray(key, PrefArrayType.Vector3, 3, r => new Vector3(r.Float(), r.Float(), r.Float()));

    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int count) =>
        HasKey(key) ? GetVector3Array(key) : Filled(defaultValue, count);

    public static Quaternion[] GetQuaternionArray(string key) =>
        GetValueArray(key, PrefArrayType.Quaternion, 4, r => new Quaternion(r.Float(), r.Float(), r.Float(), r.Float()));

    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int count) =>
        HasKey(key) ? GetQuaternionArray(key) : Filled(defaultValue, count);

    public static Color[] GetColorArray(string key) =>
        GetValueArray(key, PrefArrayType.Color, 4, r => new Color(r.Float(), r.Float(), r.Float(), r.Float()));

    public static Color[] GetColorArray(string key, Color defaultValue, int count) =>
        HasKey(key) ? GetColorArray(key) : Filled(defaultValue, count);

    private static T[] Filled<T>(T value, int count)
    {
        // A negative count gives an empty array instead of an exception.
        var array = new T[Math.Max(0, count)];
        Array.Fill(array, value);
        return array;
    }

    /// <summary>
    /// Packs a type code byte followed by the components of each item, 4 bytes apiece. The
    /// components argument must equal the number of values the delegate writes: fewer leaves
    /// trailing zeros, more runs past the block and throws.
    /// </summary>
    private static bool SetValueArray<T>(string key, T[] values, PrefArrayType code, int components, Action<BlockWriter, T> write)
    {
        // A refused array returns before the store is touched, so an earlier value under the key
        // stays in place.
        if (values is null || values.Length == 0)
        {
            Log.Error("The " + code + " array cannot have 0 entries when setting " + key);
            return false;
        }
        // Two Vector3 items need 1 + 2 * 3 * 4 = 25 bytes. The writer is a class, so its cursor
        // moves on from one delegate call to the next.
        var writer = new BlockWriter(new byte[1 + values.Length * components * 4]);
        writer.Block[0] = (byte)code;
        foreach (var v in values) write(writer, v);
        return SetString(key, Convert.ToBase64String(writer.Block));
    }

    private static T[] GetValueArray<T>(string key, PrefArrayType code, int components, Func<BlockReader, T> read)
    {
        if (!HasKey(key)) return [];
        var block = DecodeOrEmpty(GetString(key));
        int stride = components * 4;
        // The bytes after the type code must form whole items. For Vector3 the stride is 12: 25
        // bytes pass as two items, 27 are rejected. Length 0 covers a failed check and text that
        // is not Base64.
        if (block.Length == 0 || (block.Length - 1) % stride != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (block[0] != (byte)code)
        {
            Log.Error(key + " is not a " + code + " array");
            return [];
        }
        var reader = new BlockReader(block);
        var result = new T[(block.Length - 1) / stride];
        for (int i = 0; i < result.Length; i++) result[i] = read(reader);
        return result;
    }

    // ---- bool and string arrays ----------------------------------------------------------------------------

    public static bool SetBoolArray(string key, bool[] values)
    {
        if (values is null || values.Length == 0)
        {
            Log.Error("The bool array cannot have 0 entries when setting " + key);
            return false;
        }
        // One type byte, four bytes of count, then one bit per item rounded up to whole bytes: 10
        // items take 5 + 17 / 8 = 7 bytes. The count is stored because the padding bits of the
        // last byte look like false items.
        var block = new byte[5 + (values.Length + 7) / 8];
        block[0] = (byte)PrefArrayType.Bool;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1, 4), values.Length);
        for (int i = 0; i < values.Length; i++)
        {
            // The lowest bit comes first: item 9 is bit 1 of byte 6. The reader uses the same
            // arithmetic.
            if (values[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
        }
        return SetString(key, Convert.ToBase64String(block));
    }

    public static bool[] GetBoolArray(string key)
    {
        if (!HasKey(key)) return [];
        var block = DecodeOrEmpty(GetString(key));
        // Six bytes is the smallest block the setter makes: type, count and one byte of bits.
        if (block.Length < 6)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (block[0] != (byte)PrefArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return [];
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1, 4));
        if (count < 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        var result = new bool[count];
        for (int i = 0; i < count; i++)
        {
            int at = 5 + i / 8;
            // Items whose bit would lie past the end of the block read as false instead of
            // throwing.
            result[i] = at < block.Length && (block[at] & (1 << (i % 8))) != 0;
        }
        return result;
    }

    public static bool[] GetBoolArray(string key, bool defaultValue, int count) =>
        HasKey(key) ? GetBoolArray(key) : Filled(defaultValue, count);

    /// <summary>
    /// Saves the type code and one length byte per string as Base64, then a bar, then the strings
    /// joined without separators. For "ab" and "cde" the bytes are 3, 2, 3 and the text is
    /// "AwID|abcde". A null or overlong entry refuses the whole array before anything is stored.
    /// </summary>
    public static bool SetStringArray(string key, string?[] values)
    {
        if (values is null || values.Length == 0)
        {
            Log.Error("The string array cannot have 0 entries when setting " + key);
            return false;
        }
        var block = new byte[1 + values.Length];
        block[0] = (byte)PrefArrayType.String;
        var all = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            var s = values[i];
            if (s is null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            // Each length has a single byte, so 255 UTF-16 units is the largest that survives the
            // cast below.
            if (s.Length > 255)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            block[1 + i] = (byte)s.Length;
            all.Append(s);
        }
        return SetString(key, Convert.ToBase64String(block) + "|" + all);
    }

    public static string[] GetStringArray(string key)
    {
        if (!HasKey(key)) return [];
        var text = GetString(key);
        // Base64 contains no bar, so the first one is the separator even when the strings hold
        // bars themselves.
        int bar = text.IndexOf('|');
        // The shortest Base64 group has 4 characters. The test also catches -1, when there is no
        // bar, and the empty text of a failed check.
        if (bar < 4)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        var block = DecodeOrEmpty(text[..bar]);
        if (block.Length == 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (block[0] != (byte)PrefArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return [];
        }
        var result = new string[block.Length - 1];
        int pos = bar + 1;
        for (int i = 0; i < result.Length; i++)
        {
            int length = block[1 + i];
            // Lengths that reach beyond the text discard the whole result, so a caller does not
            // get a partly filled array.
            if (pos + length > text.Length)
            {
                Log.Error("Corrupt preference file for " + key);
                return [];
            }
            result[i] = text.Substring(pos, length);
            pos += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int count) =>
        HasKey(key) ? GetStringArray(key) : Filled(defaultValue, count);

    /// <summary>
    /// Turns malformed Base64 into an empty block. The callers treat length 0 as corrupt, so bad
    /// text ends in a logged error and an empty array, not an exception.
    /// </summary>
    private static byte[] DecodeOrEmpty(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return [];
        }
    }

    /// <summary>Writes 4-byte little-endian values at a cursor that starts after the type code.</summary>
    private sealed class BlockWriter(byte[] block)
    {
        /// <summary>
        /// Starts at 1 because byte 0 holds the type code, which SetValueArray sets itself.
        /// </summary>
        private int _cursor = 1;
        public byte[] Block { get; } = block;

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(Block.AsSpan(_cursor, 4), v);
            _cursor += 4;
        }

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(Block.AsSpan(_cursor, 4), v);
            _cursor += 4;
        }
    }

    /// <summary>
    /// Counterpart of BlockWriter with the same start and byte order. It does no length test of its
    /// own beyond the span bounds; GetValueArray has already made sure that the block holds whole
    /// items.
    /// </summary>
    private sealed class BlockReader(byte[] block)
    {
        private int _cursor = 1;

        public float Float()
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(_cursor, 4));
            _cursor += 4;
            return v;
        }

        public int Int()
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(_cursor, 4));
            _cursor += 4;
            return v;
        }
    }
}
