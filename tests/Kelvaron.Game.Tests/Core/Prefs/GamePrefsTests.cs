/*
 * Pins how GamePrefs keeps typed values in a plain key store and how it notices that one was
 * altered. A write leaves the value under its key, an MD5 digest under the key plus
 * "_encryption_check", the index of the check key used under the key plus "_used_key", and the
 * name in "Keys List". The tests go in through GamePrefs, then read or change the host's raw Store
 * behind its back and read again through GamePrefs. The check settings are static and shared, so
 * they are put back after each test.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Core;
using KV.Core.Prefs;
using Color = Kelvaron.Engine.Color;

namespace Kelvaron.Game.Tests.Core.Prefs;

public sealed class GamePrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one has its own host. The
    /// key list tests depend on that: they expect the first write to give exactly "|a".
    /// </summary>
    private readonly CoreTestHost _host = new();

    public void Dispose()
    {
        // Current is static and outlives the test instance, so a salt or key set swapped in by one
        // test would otherwise make the digests of the next one differ.
        GamePrefsSettings.Current = GamePrefsSettings.Default;
        _host.Dispose();
    }

    [Fact]
    public void SetInt_writes_the_value_its_check_entries_and_the_key_list()
    {
        Assert.True(GamePrefs.SetInt("k", 5));
        Assert.Equal(5, GamePrefs.GetInt("k", 9));

        var store = _host.Store;
        Assert.Equal(5, store.GetInt("k"));
        Assert.Matches("^[0-9a-f]{32}$", store.GetString("k_encryption_check"));
        // The fallback of -1 lies outside the range, so a missing index fails here instead of
        // passing as 0. The upper bound 10 is the last index of eleven check keys.
        Assert.InRange(store.GetInt("k_used_key", -1), 0, 10);
        Assert.Contains("k", GamePrefs.GetKeyList());
    }

    [Fact]
    public void The_digest_is_the_md5_of_tag_salt_key_and_value_text()
    {
        GamePrefs.SetFloat("f", 1.2345f);
        var store = _host.Store;
        var settings = GamePrefsSettings.Default;
        // The index is drawn at write time and can't be predicted, so the test reads it back to
        // digest with the same check key. 1.2345 times 1000 is 1234.5, and its floor gives the
        // text 1234.
        var index = store.GetInt("f_used_key");
        var expected = GameUtils.Md5Hex("float_" + settings.CHECK_SALT + "_" + settings.CHECK_KEYS[index] + "_1234");
        Assert.Equal(expected, store.GetString("f_encryption_check"));
        // Only the digest works on the floored text; the stored float keeps its full precision and
        // comes back as 1.2345, not 1.234.
        Assert.Equal(1.2345f, GamePrefs.GetFloat("f", 0f));
    }

    [Theory]
    [InlineData(1.5f, "1500")]
    [InlineData(-0.0004f, "-1")]
    [InlineData(0f, "0")]
    [InlineData(2.0009f, "2000")]
    public void Float_check_text_is_the_floor_of_a_thousand_times(float value, string text)
    {
        // Floor and truncation differ below zero: -0.0004 becomes -0.4 and then -1, where a cast
        // to int would give 0. Going over to a cast would change the digest text of negative
        // values already stored.
        Assert.Equal(text, GamePrefs.FloatText(value));
    }

    [Fact]
    public void A_value_changed_outside_the_game_reads_as_the_default()
    {
        GamePrefs.SetInt("k", 5);
        // A direct store write leaves the check entries alone, so the digest still covers 5 while
        // the value now says 6.
        _host.Store.SetInt("k", 6);
        Assert.Equal(9, GamePrefs.GetInt("k", 9));
        // A failed check only changes what the caller gets. The altered 6 stays in the store; the
        // read neither deletes nor repairs it.
        Assert.Equal(6, _host.Store.GetInt("k"));
    }

    [Theory]
    [InlineData("digest")]
    [InlineData("index out of range")]
    [InlineData("index removed")]
    [InlineData("digest removed")]
    public void Altered_check_entries_make_the_read_give_the_default(string alteration)
    {
        GamePrefs.SetString("s", "value");
        var store = _host.Store;
        switch (alteration)
        {
            case "digest": store.SetString("s_encryption_check", new string('0', 32)); break;
            // With eleven check keys the last index is 10, so 11 is the first one out of range;
            // the read has to give the default and not throw.
            case "index out of range": store.SetInt("s_used_key", 11); break;
            case "index removed":
                // The index reads as 0 when absent: the check passes only if key 0 was drawn.
                var drawn = store.GetInt("s_used_key");
                // The drawn index is taken before the delete, because afterwards it would read 0
                // whichever key was used. The expected text varies from run to run, so this case
                // asserts for itself and returns before the shared check below.
                store.DeleteKey("s_used_key");
                Assert.Equal(drawn == 0 ? "value" : "fallback", GamePrefs.GetString("s", "fallback"));
                return;
            case "digest removed": store.DeleteKey("s_encryption_check"); break;
        }
        Assert.Equal("fallback", GamePrefs.GetString("s", "fallback"));
    }

    [Fact]
    public void A_value_written_without_check_entries_reads_as_the_default()
    {
        // Written straight to the store, the 3 has neither digest nor index, and a value without
        // them counts as altered. A key that is wholly absent takes the same way out, to the
        // caller's default.
        _host.Store.SetInt("raw", 3);
        Assert.Equal(7, GamePrefs.GetInt("raw", 7));
        Assert.True(GamePrefs.GetBool("rawMissing", true));
    }

    [Fact]
    public void A_key_read_as_another_type_gives_that_types_default()
    {
        GamePrefs.SetInt("k", 5);
        // The digested text begins with a type tag, such as "float_", so check entries made for an
        // int do not vouch for a float or a string under the same key.
        Assert.Equal(0.25f, GamePrefs.GetFloat("k", 0.25f));
        Assert.Equal("d", GamePrefs.GetString("k", "d"));
    }

    /// <summary>
    /// A bool is held as an int, and a 2 in its place reads as false. Where false was written the
    /// check entries agree with that, so false wins over the default true. Where true was written
    /// they disagree, and the default comes back.
    /// </summary>
    [Fact]
    public void A_bool_entry_neither_0_nor_1_reads_false_only_when_false_was_written()
    {
        GamePrefs.SetBool("b", false);
        _host.Store.SetInt("b", 2);
        Assert.False(GamePrefs.GetBool("b", true));

        GamePrefs.SetBool("c", true);
        _host.Store.SetInt("c", 2);
        // One read giving true could be the stored value. Asking again with the opposite default
        // shows that the caller's default is what comes back.
        Assert.True(GamePrefs.GetBool("c", true));
        Assert.False(GamePrefs.GetBool("c", false));
    }

    [Fact]
    public void Other_salt_and_keys_treat_earlier_entries_as_altered()
    {
        GamePrefs.SetInt("k", 5);
        GamePrefsSettings.Current = new GamePrefsSettings
        {
            CHECK_SALT = "ABCDEFGHIJ0123456789",
            CHECK_KEYS = Enumerable.Range(0, 11).Select(i => $"key-{i:D2}-aaaaaaaaaaaa").ToArray(),
        };
        // The digest of 5 was made with the former salt and keys, so it no longer matches.
        // Changing either one makes every value saved earlier read as its default until it is
        // written again, as the 6 is below.
        Assert.Equal(9, GamePrefs.GetInt("k", 9));
        GamePrefs.SetInt("k", 6);
        Assert.Equal(6, GamePrefs.GetInt("k", 9));
    }

    [Fact]
    public void Settings_need_eleven_check_keys()
    {
        // The setter checks the key count before it takes the object, so a refused assignment
        // leaves the former settings in force.
        Assert.Throws<ArgumentException>(() => GamePrefsSettings.Current = new GamePrefsSettings { CHECK_KEYS = ["one"] });
        Assert.Same(GamePrefsSettings.Default, GamePrefsSettings.Current);
    }

    [Fact]
    public void The_first_key_starts_the_list_with_a_bar_and_delete_removes_it()
    {
        GamePrefs.SetBool("a", true);
        Assert.Equal("|a", _host.Store.GetString("Keys List"));
        // Writing a key that is already listed does not add it again, so the list reads "|a|b" and
        // not "|a|a|b".
        GamePrefs.SetBool("a", false);
        GamePrefs.SetInt("b", 1);
        Assert.Equal("|a|b", _host.Store.GetString("Keys List"));
        // Each name is preceded by a bar, so splitting "|a|b" yields an empty first item. Code
        // that walks the key list must expect that "".
        Assert.Equal(["", "a", "b"], GamePrefs.GetKeyList());

        GamePrefs.DeleteKey("a");
        // Deleting removes the value together with both check entries, and the name and its bar
        // leave the list.
        Assert.False(_host.Store.HasKey("a") || _host.Store.HasKey("a_encryption_check") || _host.Store.HasKey("a_used_key"));
        Assert.Equal("|b", _host.Store.GetString("Keys List"));
        GamePrefs.DeleteKey("b");
        Assert.Equal("", _host.Store.GetString("Keys List"));
    }

    /// <summary>
    /// Vectors, quaternions and colours are stored as the same block of floats without a record of
    /// which they were. A reader takes as many floats as it needs: three are enough for a Vector2,
    /// which uses the first two, but too few for a Quaternion or Color, which fall back to their
    /// defaults.
    /// </summary>
    [Fact]
    public void Composite_values_share_the_float_block()
    {
        Assert.True(GamePrefs.SetVector3("v", 1f, 2f, 3f));
        Assert.Equal(new Vector2(1f, 2f), GamePrefs.GetVector2("v"));
        Assert.Equal(new Vector3(1f, 2f, 3f), GamePrefs.GetVector3("v"));
        Assert.Equal(Quaternion.Identity, GamePrefs.GetQuaternion("v"));
        Assert.Equal(new Color(0, 0, 0, 0), GamePrefs.GetColor("v"));

        GamePrefs.SetColor("c", 0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), GamePrefs.GetColor("c", new Color(1, 1, 1, 1)));
        Assert.Equal(new Vector2(7, 8), GamePrefs.GetVector2("absent", new Vector2(7, 8)));
    }

    [Fact]
    public void Numeric_arrays_round_trip_in_little_endian_blocks()
    {
        Assert.True(GamePrefs.SetIntArray("i", [1, -2, int.MaxValue]));
        Assert.Equal([1, -2, int.MaxValue], GamePrefs.GetIntArray("i"));
        var block = Convert.FromBase64String(_host.Store.GetString("i"));
        // One leading byte marks the element type, then each int takes four bytes, lowest first: 1
        // is 01 00 00 00, -2 is FE FF FF FF and int.MaxValue is FF FF FF 7F. That makes 13 bytes,
        // kept as Base64 text.
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F }, block);

        GamePrefs.SetVector2Array("v2", [new Vector2(1, 2), new Vector2(3, 4)]);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], GamePrefs.GetVector2Array("v2"));
        GamePrefs.SetQuaternionArray("q", [new Quaternion(1, 2, 3, 4)]);
        Assert.Equal([new Quaternion(1, 2, 3, 4)], GamePrefs.GetQuaternionArray("q"));
        GamePrefs.SetColorArray("col", [new Color(1, 0, 0, 1)]);
        Assert.Equal([new Color(1, 0, 0, 1)], GamePrefs.GetColorArray("col"));
        GamePrefs.SetFloatArray("fl", [0.5f]);
        Assert.Equal([0.5f], GamePrefs.GetFloatArray("fl"));
        GamePrefs.SetVector3Array("v3", [Vector3.One]);
        Assert.Equal([Vector3.One], GamePrefs.GetVector3Array("v3"));
    }

    [Fact]
    public void Array_getters_with_defaults_fill_only_when_the_key_is_absent()
    {
        // The fill value comes before the length: 4 and 3 mean three fours. The fill stands in for
        // an absent key only; an entry that exists but can't be decoded gives an empty array.
        Assert.Equal([4, 4, 4], GamePrefs.GetIntArray("none", 4, 3));
        _host.Store.SetString("bad", "not base64!");
        Assert.Empty(GamePrefs.GetIntArray("bad", 4, 3));
    }

    [Fact]
    public void Array_errors_are_logged_and_yield_empty()
    {
        using var log = Log.Capture();
        Assert.False(GamePrefs.SetIntArray("e", []));
        Assert.Contains("The Int32 array cannot have 0 entries when setting e", log.Messages);

        GamePrefs.SetFloatArray("floats", [1f, 2f]);
        // The leading type byte of a float block differs from that of an int block, so the
        // mismatch is reported before any bytes are taken as ints.
        Assert.Empty(GamePrefs.GetIntArray("floats"));
        Assert.Contains("floats is not a Int32 array", log.Messages);

        // After the leading byte only two bytes remain, and a float needs four, so the block can't
        // hold a whole number of elements.
        GamePrefs.SetString("short", Convert.ToBase64String(new byte[] { 0, 1, 2 }));
        Assert.Empty(GamePrefs.GetFloatArray("short"));
        Assert.Contains("Corrupt preference file for short", log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void Bool_arrays_pack_eight_values_per_byte()
    {
        bool[] values = [true, false, true, true, false, false, false, false, true];
        Assert.True(GamePrefs.SetBoolArray("b", values));
        var block = Convert.FromBase64String(_host.Store.GetString("b"));
        // A type byte 2 is followed by the count 9 in four bytes, then the flags, lowest bit
        // first. Flags 0, 2 and 3 give 1101, and the ninth starts a second byte. The count is
        // needed because the padding bits of the last byte look like false values.
        Assert.Equal(new byte[] { 2, 9, 0, 0, 0, 0b0000_1101, 0b0000_0001 }, block);
        Assert.Equal(values, GamePrefs.GetBoolArray("b"));

        using var log = Log.Capture();
        GamePrefs.SetIntArray("ints", [1, 2]);
        Assert.Empty(GamePrefs.GetBoolArray("ints"));
        Assert.Contains("ints is not a boolean array", log.Messages);
        Assert.False(GamePrefs.SetBoolArray("none", []));
        Assert.Contains("The bool array cannot have 0 entries when setting none", log.Messages);
    }

    [Fact]
    public void String_arrays_store_lengths_then_the_texts()
    {
        Assert.True(GamePrefs.SetStringArray("s", [""]));
        // The Base64 header holds a type byte 3 and one length byte for each string, here 0 for
        // the empty one. The first bar ends the header, which is unambiguous because Base64 has no
        // bar in its alphabet.
        Assert.Equal(Convert.ToBase64String(new byte[] { 3, 0 }) + "|", _host.Store.GetString("s"));
        Assert.Equal([""], GamePrefs.GetStringArray("s"));

        GamePrefs.SetStringArray("t", ["ab", "c|d", "é"]);
        // The texts are cut apart by their stored lengths and not by a separator, so a bar inside
        // "c|d" survives.
        Assert.Equal(["ab", "c|d", "é"], GamePrefs.GetStringArray("t"));
    }

    [Fact]
    public void String_array_faults_store_nothing()
    {
        using var log = Log.Capture();
        // Each length must fit one byte, so 255 characters is the limit and 256 is the first
        // length refused.
        Assert.False(GamePrefs.SetStringArray("long", [new string('x', 256)]));
        Assert.Contains("Strings cannot be longer than 255 characters when setting long", log.Messages);
        Assert.False(GamePrefs.SetStringArray("null", ["a", null]));
        Assert.Contains("Can't save null entries in the string array when setting null", log.Messages);
        // The entries are checked before anything is written, so the good "a" ahead of the null
        // leaves no partial value behind.
        Assert.False(_host.Store.HasKey("long") || _host.Store.HasKey("null"));

        // The header promises five characters but only two follow. The next case has no bar at
        // all, hence no header to read. Both are logged as corrupt and give an empty array.
        GamePrefs.SetString("cut", Convert.ToBase64String(new byte[] { 3, 5 }) + "|ab");
        Assert.Empty(GamePrefs.GetStringArray("cut"));
        GamePrefs.SetString("nobar", "abc");
        Assert.Empty(GamePrefs.GetStringArray("nobar"));
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Corrupt preference file for ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rewriting_a_value_draws_a_fresh_check_key()
    {
        // The value never changes, so different indexes can only come from a new draw at each
        // write. An index kept from the first write would leave one entry in this set.
        var indexes = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            GamePrefs.SetInt("k", 1);
            indexes.Add(_host.Store.GetInt("k_used_key"));
            Assert.Equal(1, GamePrefs.GetInt("k"));
        }
        Assert.True(indexes.Count > 3);
    }
}
