/*
 * Checks PreferenceStore against real files in a temporary folder of its own for each test. Most
 * tests write through one store and read back through a second opened on the same folder, which
 * stands for a restart of the game. The failure tests spoil or obstruct the file before the store
 * opens, or pass in a stream factory that returns a FailingStream. Log.BeginCapture is opened
 * before the step under test, so that the warnings and errors it causes can be counted.
 */
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Storage;

namespace Ludo.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    // A backslash and a quote are plain characters of a folder name here: the store must not read them as anything else.
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo prefs \\ \"q\" " + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, so a test that left none behind must not
        // fail here.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Values_survive_a_restart_and_a_key_holds_one_kind_at_a_time()
    {
        var store = new PreferenceStore(_folder);
        // Zero is stored and later read with a default of 1, so a lost value cannot pass for a
        // kept one.
        store.SetInt("pref::is::music::on", 0);
        store.SetString("Language", "हिन्दी \"quoted\" {braces}");
        store.SetInt("Character", 3);
        // Writing text under a key that held a number drops the number: GetInt later falls back to
        // its default of -1 instead of finding the old 3.
        store.SetString("Character", "Roro");
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        var reopened = new PreferenceStore(_folder);

        Assert.Equal(0, reopened.GetInt("pref::is::music::on", 1));
        Assert.Equal("हिन्दी \"quoted\" {braces}", reopened.GetString("Language"));
        Assert.Equal("Roro", reopened.GetString("Character"));
        Assert.Equal(-1, reopened.GetInt("Character", -1));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal(1, reopened.GetInt("pref::is::sound::effects::on", 1));
    }

    /// <summary>
    /// Broken syntax, an empty file, a root that is not an object, a value of the wrong type, and a
    /// bare null, which is valid JSON but holds no settings.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("null")]
    public void A_corrupt_file_gives_defaults_one_warning_and_the_next_write_succeeds(string content)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        // Capture starts before the store is built, because the file is read, and the warning
        // logged, in the constructor.
        using var capture = Log.BeginCapture();

        var store = new PreferenceStore(_folder);

        Assert.Equal(1, store.GetInt("pref::is::music::on", 1));
        Assert.Single(capture.At(LogLevel.Warning));
        store.SetInt("pref::is::music::on", 0);
        Assert.Equal(0, new PreferenceStore(_folder).GetInt("pref::is::music::on", 1));
        // The unreadable content is kept unchanged beside the new file, so the write that repairs
        // the store does not destroy what was there.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        // Still one warning: the write added none, and neither did the second store, which found a
        // readable file.
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_file_gives_defaults_without_a_warning()
    {
        // No file is the normal state on a first start, so it must not be reported as damage.
        using var capture = Log.BeginCapture();

        var store = new PreferenceStore(_folder);

        Assert.Equal("English", store.GetString("Language", "English"));
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_the_old_file_whole_and_no_temporary_file()
    {
        var good = new PreferenceStore(_folder);
        good.SetInt("coins", 100);
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        var before = File.ReadAllText(path);
        using var capture = Log.BeginCapture();
        // The factory receives the path of the temporary file and wraps a real file there, so five
        // bytes do reach the disk before the write fails.
        var failing = new PreferenceStore(_folder, temporary => new FailingStream(File.Create(temporary), failAfterBytes: 5));

        // The failure must not reach the caller: SetInt returns normally and the store logs one
        // error instead.
        failing.SetInt("coins", 250);

        // The old file stays whole because new content goes to a temporary file first and takes
        // the real name only once complete. The folder listing then shows that the partial file
        // was removed.
        Assert.Equal(before, File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_folder));
        // Memory and disk now differ: this store answers 250, while a fresh one reads the old 100.
        Assert.Equal(250, failing.GetInt("coins"));
        Assert.Single(capture.At(LogLevel.Error));
        Assert.Equal(100, new PreferenceStore(_folder).GetInt("coins"));
    }

    [Fact]
    public void A_value_kept_in_memory_after_a_failed_write_goes_out_with_the_next_write()
    {
        var attempts = 0;
        // Only the first stream opened fails, and it does so before a single byte is written;
        // later ones are plain files.
        var store = new PreferenceStore(_folder, temporary =>
            ++attempts == 1 ? new FailingStream(File.Create(temporary), 0) : File.Create(temporary));

        store.SetInt("first", 1);
        // This write has to carry the earlier change as well, since "first" exists only in memory
        // after its own write failed.
        store.SetInt("second", 2);

        var reopened = new PreferenceStore(_folder);
        Assert.Equal(1, reopened.GetInt("first"));
        Assert.Equal(2, reopened.GetInt("second"));
    }

    [Fact]
    public void Two_copies_of_the_game_on_one_file_keep_each_others_changes()
    {
        new PreferenceStore(_folder).SetInt("Character", 2);
        // Both stores load the file while it holds only Character, so each is out of date as soon
        // as the other writes.
        var first = new PreferenceStore(_folder);
        var second = new PreferenceStore(_folder);

        first.SetInt("pref::is::music::on", 0);
        second.SetString("Language", "Hindi");
        second.DeleteKey("Character");
        // The first store still remembers Character from loading. If it wrote out its whole
        // memory, the deleted key would return and Language would be lost, so a write may apply
        // only the store's own changes to what the file holds now.
        first.SetString("Name", "Asha");

        var reopened = new PreferenceStore(_folder);
        Assert.Equal(0, reopened.GetInt("pref::is::music::on", 1));
        Assert.Equal("Hindi", reopened.GetString("Language"));
        Assert.Equal("Asha", reopened.GetString("Name"));
        Assert.False(reopened.HasKey("Character"));
        // A copy sees the other's stored values once it has written again itself.
        Assert.Equal("Hindi", first.GetString("Language"));
    }

    [Fact]
    public void A_null_text_in_the_file_reads_as_unset()
    {
        Directory.CreateDirectory(_folder);
        // The null must be dropped by itself: Language next to it still has to load, which
        // treating the whole file as corrupt would prevent.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), """{"strings":{"name":null,"Language":"Hindi"}}""");

        var store = new PreferenceStore(_folder);

        Assert.Equal("Guest", store.GetString("name", "Guest"));
        Assert.False(store.HasKey("name"));
        Assert.Equal("Hindi", store.GetString("Language"));
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_reported_and_does_not_block()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        // mkfifo refuses a path that already exists, while File.Delete accepts a missing file as
        // long as its folder is there.
        File.Delete(path);
        // Opening a named pipe for reading waits until someone opens it for writing, so the store
        // has to check the kind of file before opening it; otherwise this test would hang. The
        // command comes from Unix systems and must be on the path.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
        {
            mkfifo.WaitForExit();
        }
        using var capture = Log.BeginCapture();

        var store = new PreferenceStore(_folder);

        Assert.Contains("not a regular file", Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        // The write puts a regular file where the pipe was, so the next store can load the value.
        store.SetInt("pref::is::music::on", 0);
        Assert.Equal(0, new PreferenceStore(_folder).GetInt("pref::is::music::on", 1));
    }

    [Fact]
    public void A_folder_where_the_file_should_be_is_named_and_the_game_goes_on_in_memory()
    {
        // CreateDirectory makes the parents too, so a folder now occupies the very name the store
        // wants for its file.
        Directory.CreateDirectory(Path.Combine(_folder, PreferenceStore.FileName));
        using var capture = Log.BeginCapture();

        var store = new PreferenceStore(_folder);
        store.SetInt("pref::is::music::on", 0);

        var warning = Assert.Single(capture.At(LogLevel.Warning)).Message;
        Assert.Contains("is a folder", warning, StringComparison.Ordinal);
        Assert.Contains("will not be kept", warning, StringComparison.Ordinal);
        // A null FilePath marks a store that lives in memory only. It no longer tries to write,
        // which is why SetInt above logs no error.
        Assert.Null(store.FilePath);
        Assert.Equal(0, store.GetInt("pref::is::music::on", 1));
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_a_store_in_memory_and_one_warning()
    {
        Directory.CreateDirectory(_folder);
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        using var capture = Log.BeginCapture();

        // A folder cannot be created beneath a regular file, whatever rights the user has, so this
        // fails on any account.
        var store = new PreferenceStore(Path.Combine(file, "ludo"));
        store.SetString("Language", "Hindi");
        store.SetInt("pref::is::music::on", 0);

        // Two values were set, yet there is one message: the loss is announced when the store
        // opens and not again for each write.
        Assert.Contains("will not be kept", Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Empty(capture.At(LogLevel.Error));
        Assert.Equal("Hindi", store.GetString("Language"));
    }

    /// <summary>Writes a few bytes through, then fails like a full disk.</summary>
    private sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
    {
        /// <summary>
        /// Bytes passed on so far over all calls; the limit applies to this total, not to a single
        /// write.
        /// </summary>
        private int _written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // With a limit of 5, a first write of 12 bytes passes 5 on and then throws. Later
            // non-empty writes pass none and throw again, whereas a write that exactly fits
            // succeeds.
            var allowed = Math.Max(0, Math.Min(count, failAfterBytes - _written));
            inner.Write(buffer, offset, allowed);
            _written += allowed;
            if (allowed < count)
            {
                // Pushes the partial bytes out of the inner stream's buffer before failing, so the
                // file really is cut short, as on a full disk.
                inner.Flush();
                throw new IOException("No space left on device");
            }
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // The factory hands the file over to this stream, so nothing else would close it.
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
