/*
 * Checks the disk layer against a real temporary folder: path resolution, file and folder handles,
 * renaming, moving, copying, and plain, ciphered and asynchronous content. Tests act through
 * LocalDisk handles and verify mostly with System.IO, so a mistake in the layer cannot hide
 * itself. The log is captured for each test, because a refused path and a failing cipher show up
 * there as errors. Dispose releases the capture and then deletes the folder.
 */
using System.Security.Cryptography;
using System.Text;
using Library.API.IO;
using IOAESCrypt = Library.IO.IOAESCrypt;
using IODESCrypt = Library.IO.IODESCrypt;
using LocalDisk = Library.IO.LocalDisk;
using SysFile = System.IO.File;

namespace Marvek.Game.Tests.Framework.Extensions;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

public sealed class LocalDiskTests : IDisposable
{
    /// <summary>
    /// Both the key and the initialisation vector are 32 bytes long, passed as Base64 text.
    /// </summary>
    private static readonly string Key = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
    private static readonly string Iv = Convert.ToBase64String(new byte[32]);

    private readonly string root = Directory.CreateTempSubdirectory("marvek-disk-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Each read of this property builds a new disk on the same root, so two handles obtained
    /// through it share nothing but the folder itself. The ciphered variant works the same way.
    /// </summary>
    private LocalDisk Plain => new(root, null);

    private LocalDisk Ciphered => new(root, new IOAESCrypt(Key, Iv));

    /// <summary>
    /// Writes with System.IO directly, creating parent folders first, so the set-up does not depend
    /// on the layer under test and the text is stored without a cipher.
    /// </summary>
    private string Put(string relative, string text)
    {
        string file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        SysFile.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Leading and trailing slashes are ignored for relative paths. "conf/../../x.txt" climbs one
    /// level above the root and yields null, as does a drive letter. Attribute arguments must be
    /// constants, so "{root}" stands for the temporary folder and is replaced in the test.
    /// </summary>
    [Theory]
    [InlineData("conf/a.ini", PathTypes.Relative, "{root}/conf/a.ini")]
    [InlineData("/conf/a.ini/", PathTypes.Relative, "{root}/conf/a.ini")]
    [InlineData("/tmp/x.txt", PathTypes.Absolute, "/tmp/x.txt")]
    [InlineData("../x.txt", PathTypes.Relative, null)]
    [InlineData("conf/../../x.txt", PathTypes.Relative, null)]
    [InlineData("C:/x.txt", PathTypes.Relative, null)]
    public void FilePaths_JoinTheRoot_AndRelativePathsNeverLeaveIt(string path, PathTypes type, string? expected)
    {
        var file = Plain.File(path, type);

        Assert.Equal(expected?.Replace("{root}", root), file?.FullName);
        // A refusal is reported through the log and a null result, not an exception: exactly one
        // error for a refused path, none for an accepted one.
        Assert.Equal(expected is null ? 1 : 0, log.Errors.Count(e => e.Contains("was refused")));
    }

    /// <summary>
    /// The dot in the folder "lang.en" must not count. For "a.tar.gz" only ".gz" is the extension,
    /// and a name without a dot has an empty one.
    /// </summary>
    [Theory]
    [InlineData("a.tar.gz", ".gz", "a.tar")]
    [InlineData("README", "", "README")]
    [InlineData("conf/lang.en/zh.ini", ".ini", "zh")]
    public void FileNames_SplitAtTheLastDotOfTheLastElement(string path, string extension, string bare)
    {
        var file = Plain.File(path)!;

        Assert.Equal(extension, file.Extension);
        Assert.Equal(bare, file.NameWithoutExtension);
        Assert.Equal(bare + extension, file.Name);
        Assert.Equal(Path.GetDirectoryName(root + "/" + path), file.Directory.Path);
    }

    [Fact]
    public void DirectoryPaths_AreGuarded()
    {
        var empty = Assert.Throws<IOException>(() => Plain.Directory(string.Empty));
        Assert.Equal("all directory paths are expected to not end with a leading slash. ( i.e. the '/' character )", empty.Message);
        Assert.Throws<IOException>(() => new LocalDisk(root + "/", null).Root);
        Assert.Equal("a path can not be null or empty when searching the project", Assert.Throws<IOException>(() => Plain.Root.Create(string.Empty)).Message);
        // This path goes into a, back to the root and then above it. Unlike File, which returns
        // null, Create throws for a path that leaves the root.
        Assert.Throws<ArgumentException>(() => Plain.Root.Create("a/../../out"));
        // The two handles come from different LocalDisk instances, so they can only be equal by
        // what they point to.
        Assert.Equal(Plain.Root, Plain.File("a")!.Directory);
    }

    [Fact]
    public void Snapshots_StayUntilTheHandleChangesOrRefreshes()
    {
        // The first read of Exists fixes this handle's view of the file. The cast gives access to
        // Refresh, which is what renews that view at the end.
        var watcher = (Library.IO.File)Plain.File("save/notes.txt")!;
        Assert.False(watcher.Exists);
        // The folder has to be there first, since creating a file does not create its parent
        // folder.
        Directory.CreateDirectory(root + "/save");

        var writer = Plain.File("save/notes.txt")!;
        writer.Create("abc"u8.ToArray());

        Assert.True(writer.Exists);
        Assert.Equal(3, writer.Length);
        // The file exists by now, but only the handle that created it has noticed.
        Assert.False(watcher.Exists);
        Assert.True(watcher.Refresh().Exists);
    }

    [Fact]
    public void Directories_CreateNestedFolders_ListFilesAndTellEmptyTrees()
    {
        var a = Plain.Root.Create("a");
        var c = a.Create("/b/c");
        Assert.Equal(root + "/a/b/c", c.Path);
        Assert.True(Directory.Exists(root + "/a/b/c"));
        // Folder a already contains b/c, so a tree counts as empty as long as it holds no files at
        // any depth.
        Assert.True(a.IsEmpty);
        // A missing folder is an error when asked whether it is empty, but simply lists no files.
        Assert.Throws<DirectoryNotFoundException>(() => Plain.Directory("missing")!.IsEmpty);
        Assert.Empty(Plain.Directory("missing")!.GetFiles(SearchOption.AllDirectories));

        Put("a/one.ini", "1");
        Put("a/b/two.ini", "2");
        Put("a/b/c/three.txt", "3");

        Assert.False(a.IsEmpty);
        Assert.Equal(["one.ini"], a.GetFiles("*.ini", SearchOption.TopDirectoryOnly).Select(f => f.Name));
        // Sorted before comparing, because the order in which a file system lists entries is not
        // guaranteed.
        Assert.Equal(["one.ini", "two.ini"], a.GetFiles("*.ini", SearchOption.AllDirectories).Select(f => f.Name).Order());
        Assert.Equal(["three.txt"], a.GetFiles("thre?.*", SearchOption.AllDirectories).Select(f => f.Name));
        var walked = new List<string>();
        a.Walk(f => walked.Add(f.FullName), SearchOption.AllDirectories);
        Assert.Equal(3, walked.Count);
        Assert.Contains(root + "/a/b/c/three.txt", walked);
        Assert.Equal("2", Encoding.UTF8.GetString(a["b"].File("two.ini")!.Read()));
    }

    [Fact]
    public void Delete_IgnoresMissingTargets_ButASubPathMustExist()
    {
        Plain.File("nothing.txt")!.Delete();
        Plain.Directory("nothing")!.Delete();

        var notFound = Assert.Throws<DirectoryNotFoundException>(() => Plain.Root.Delete("x"));
        // The message gives the path from the disk's root, not the full path.
        Assert.Equal("a directory was not found at /x", notFound.Message);

        Put("d/e/f.txt", "f");
        Plain.Root.Delete("d");
        Assert.False(Directory.Exists(root + "/d"));
    }

    /// <summary>
    /// The refusal has to come from the library: a Unix file system would itself accept characters
    /// such as '&lt;' or ':' in a name.
    /// </summary>
    [Theory]
    [InlineData('/')]
    [InlineData('\\')]
    [InlineData('<')]
    [InlineData('>')]
    [InlineData(':')]
    [InlineData('|')]
    [InlineData('"')]
    public void Renaming_ToANameWithAnInvalidCharacter_FailsAndChangesNothing(char bad)
    {
        Put("dir/a.txt", "a");
        var file = Plain.File("dir/a.txt")!;
        var dir = Plain.Directory("dir")!;
        string name = "b" + bad + "c";

        Assert.Equal("the name '" + name + "' contains invalid characters", Assert.Throws<ArgumentException>(() => file.Rename(name)).Message);
        Assert.Equal("the name '" + name + "' contains invalid characters", Assert.Throws<ArgumentException>(() => dir.Rename(name)).Message);
        // The handle must still name the old file, and the folder must hold nothing new, so the
        // check has to run before anything is touched.
        Assert.Equal(root + "/dir/a.txt", file.FullName);
        Assert.Equal(["a.txt"], Directory.GetFiles(root + "/dir").Select(Path.GetFileName));
    }

    [Fact]
    public void RenamingAndMoving_KeepTheHandleOnTheFile()
    {
        Put("dir/a.txt", "a");
        Put("dir/taken.txt", "t");
        var file = Plain.File("dir/a.txt")!;

        Assert.Equal("duplicate file name:taken.txt", Assert.Throws<ArgumentException>(() => file.Rename("taken.txt")).Message);
        file.Rename("b.cfg");
        Assert.Equal((root + "/dir/b.cfg", ".cfg"), (file.FullName, file.Extension));

        // For a file, MoveTo takes the target folder, creates it if missing and keeps the file's
        // current name.
        file.MoveTo(root + "/other/deep");
        Assert.Equal(root + "/other/deep/b.cfg", file.FullName);
        Assert.Equal("a", SysFile.ReadAllText(file.FullName));

        var dir = Plain.Directory("other")!;
        dir.Rename("renamed");
        Assert.Equal(root + "/renamed", dir.Path);
        // For a folder, MoveTo takes the full new path including the folder's own new name, and
        // creates the missing parents x and y.
        dir.MoveTo(root + "/x/y/moved");
        Assert.True(SysFile.Exists(root + "/x/y/moved/deep/b.cfg"));
        // An empty name raises ArgumentNullException, and its message shows the path the handle
        // has after the move.
        var empty = Assert.Throws<ArgumentNullException>(() => dir.Rename(string.Empty));
        Assert.Contains("trying to rename " + root + "/x/y/moved", empty.Message);
    }

    [Fact]
    public void CopyingAFolder_Overwrites_CopyingAFile_DoesNot()
    {
        Put("src/a.txt", "new");
        Put("src/sub/b.txt", "b");
        Put("dst/a.txt", "old");

        // The copy merges into the existing folder: a.txt is replaced and sub is added. The
        // returned handle points to the target.
        var copy = Plain.Directory("src")!.CopyTo(root + "/dst");

        Assert.Equal("new", SysFile.ReadAllText(root + "/dst/a.txt"));
        Assert.Equal("b", SysFile.ReadAllText(root + "/dst/sub/b.txt"));
        Assert.Equal(root + "/dst", copy.Path);
        // Copying a folder into its own subtree is refused before the target is created; otherwise
        // the copy could keep finding its own output.
        Assert.Throws<ArgumentException>(() => Plain.Directory("src")!.CopyTo(root + "/src/sub/backup"));
        Assert.False(Directory.Exists(root + "/src/sub/backup"));

        var file = Plain.File("src/a.txt")!;
        // Given a folder, the copy keeps the name a.txt, which dst already contains, so it fails
        // instead of overwriting. Given a path, as below, it takes the new name and creates the
        // folders.
        Assert.Throws<IOException>(() => file.CopyTo(copy));
        var fresh = file.CopyTo(root + "/new/place/a2.txt");
        Assert.Equal("new", SysFile.ReadAllText(fresh.FullName));
    }

    [Fact]
    public void PlainFiles_AreCreatedOnceAppendedAndRead()
    {
        var file = Plain.File("log.txt")!;
        Assert.Equal("file is not exists : " + root + "/log.txt", Assert.Throws<IOException>(() => file.Read()).Message);
        Assert.Equal("file is not exists : " + root + "/log.txt", Assert.Throws<IOException>(() => file.Append([1])).Message);

        file.Create("ab"u8.ToArray());
        file.Append("cd"u8.ToArray());

        Assert.Equal("abcd", SysFile.ReadAllText(root + "/log.txt"));
        // Create never replaces content; extending an existing file is the job of Append.
        Assert.Equal("file is exists", Assert.Throws<IOException>(() => file.Create([1])).Message);
        Assert.Throws<DirectoryNotFoundException>(() => Plain.File("no/folder.txt")!.Create([1]));
    }

    [Fact]
    public void ACipheredFile_IsStoredCiphered_AndReadsBackWholeAfterAppends()
    {
        var file = Ciphered.File("notes.dat")!;

        file.Create("first part, "u8.ToArray());
        file.Append("second part"u8.ToArray());

        byte[] stored = SysFile.ReadAllBytes(root + "/notes.dat");
        // The ciphertext comes in whole 32-byte blocks, also after the append.
        Assert.Equal(0, stored.Length % 32);
        // Latin-1 maps every byte to one character, so any readable remainder of either write
        // would be found; both contain "part".
        Assert.DoesNotContain("part", Encoding.Latin1.GetString(stored));
        // A new disk and handle read the file, so nothing remembered from writing can help.
        Assert.Equal("first part, second part", Encoding.UTF8.GetString(Ciphered.File("notes.dat")!.Read()));
    }

    [Fact]
    public void ACipheredFile_ReadWithAnotherKey_FailsClearly()
    {
        Ciphered.File("notes.dat")!.Create("secret"u8.ToArray());
        // Only the key differs; the initialisation vector is the same, so the failure comes from
        // the key.
        var otherKey = new LocalDisk(root, new IOAESCrypt(Convert.ToBase64String(new byte[32]), Iv));

        var wrong = Assert.Throws<CryptographicException>(() => otherKey.File("notes.dat")!.Read());

        Assert.Contains("another key", wrong.Message);
    }

    [Fact]
    public void AnEmptyBuffer_IsWrittenEmpty_AndAFailingCipherWritesNothing()
    {
        // Kept in a variable because the cipher is exchanged on this same disk below; the property
        // would return a new disk each time.
        var disk = Ciphered;
        disk.File("empty.dat")!.Create([]);
        // No bytes go in and none are stored, not even a padding block, and reading such a file
        // returns an empty array.
        Assert.Equal(0, new FileInfo(root + "/empty.dat").Length);
        Assert.Empty(disk.File("empty.dat")!.Read());

        disk.IOCrypt = new IODESCrypt(Convert.ToBase64String(new byte[16]), Convert.ToBase64String(new byte[8]));
        // The cipher has to run before the file is opened for writing, so a failure leaves no
        // empty or partial file behind.
        Assert.Throws<CryptographicException>(() => disk.File("des.dat")!.Create([1, 2, 3]));
        Assert.False(SysFile.Exists(root + "/des.dat"));
        Assert.Contains(log.Errors, e => e.StartsWith("IODESCrypt:"));
    }

    [Fact]
    public void AsyncWritesAndReads_FinishOnAPoolThread_Ciphered()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var disk = Ciphered;
        var file = disk.File("async.dat")!;
        using var written = new ManualResetEventSlim();
        using var appended = new ManualResetEventSlim();
        using var read = new ManualResetEventSlim();
        // Starts as the main thread's id, so the comparison at the end fails unless the callback
        // really ran elsewhere.
        int callbackThread = mainThread;
        byte[]? content = null;

        file.CreateAsync("one "u8.ToArray(), written.Set);
        // Each step needs the previous one finished, since an append requires the file to exist.
        // The time limit turns a lost callback into a failed assertion instead of a hang.
        Assert.True(written.Wait(TimeSpan.FromSeconds(30)));
        file.AppendAsync("two"u8.ToArray(), appended.Set);
        Assert.True(appended.Wait(TimeSpan.FromSeconds(30)));
        file.ReadAsync(bytes =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            content = bytes;
            read.Set();
        });
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)));

        Assert.Equal("one two", Encoding.UTF8.GetString(content!));
        Assert.NotEqual(mainThread, callbackThread);
        // The existence checks run on the calling thread, so these exceptions come straight out of
        // the call. Their messages carry no path, unlike the one from Read.
        Assert.Equal("file is exists", Assert.Throws<IOException>(() => disk.File("async.dat")!.CreateAsync([], null)).Message);
        Assert.Equal("file is not exists", Assert.Throws<IOException>(() => disk.File("none.dat")!.ReadAsync(_ => { })).Message);
        Assert.Empty(log.Errors);
    }
}
