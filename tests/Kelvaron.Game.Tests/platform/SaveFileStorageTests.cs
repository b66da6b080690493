/*
 * Runs SaveFileStorage on real files to check which key a save is written and read under, and when
 * a read must fail. A file carries the salt its key came from, so a storage can open a save whose
 * salt is not the one it writes with. xUnit makes a new instance for each test, so each works in
 * its own folder, made by the constructor and deleted by Dispose.
 */
using KV.Platform;

namespace Kelvaron.Game.Tests.Platform;

public sealed class SaveFileStorageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-storage-tests", Guid.NewGuid().ToString("N"));

    public SaveFileStorageTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// KeyCount is static and asked by password, so a fresh one keeps other tests' keys out of the
    /// counts.
    /// </summary>
    private static string NewPassword() => "pw-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void Storages_of_one_run_share_the_write_key_and_read_each_others_saves()
    {
        var password = NewPassword();
        var first = new SaveFileStorage(password);
        var second = new SaveFileStorage(password);

        first.Write(PathOf("a.data"), "one");
        second.Write(PathOf("b.data"), "two");

        Assert.Equal("two", first.Read(PathOf("b.data")));
        Assert.Equal("one", second.Read(PathOf("a.data")));
        Assert.Equal(1, SaveFileStorage.KeyCount(password));
        // Bytes 4 to 19 hold the salt; equal salts under one password mean one derived key.
        Assert.Equal(File.ReadAllBytes(PathOf("a.data"))[4..20], File.ReadAllBytes(PathOf("b.data"))[4..20]);
    }

    [Fact]
    public void A_save_of_another_run_is_read_with_its_own_salt_and_a_prepared_key_is_made_once()
    {
        var password = NewPassword();
        var path = PathOf("old.data");
        File.WriteAllBytes(path, EarlierRunSave.Make(password, "from before"));

        var storage = new SaveFileStorage(password);
        // The missing path must neither throw nor add a key to the count below.
        storage.Prepare([path, PathOf("missing.data")]);
        Assert.Equal("from before", storage.Read(path));
        Assert.Equal("from before", new SaveFileStorage(password).Read(path));

        Assert.Equal(2, SaveFileStorage.KeyCount(password)); // this run's write salt and the old file's
    }

    [Fact]
    public void A_changed_byte_or_another_password_still_fails_the_read()
    {
        var password = NewPassword();
        var path = PathOf("save.data");
        new SaveFileStorage(password).Write(path, "gold=10");
        Assert.Throws<SaveFileCorruptException>(() => new SaveFileStorage(NewPassword()).Read(path));

        var bytes = File.ReadAllBytes(path);
        // One flipped bit at the end of the ciphertext no longer matches the authentication tag.
        bytes[^1] ^= 1;
        File.WriteAllBytes(path, bytes);
        Assert.Throws<SaveFileCorruptException>(() => new SaveFileStorage(password).Read(path));
    }
}
