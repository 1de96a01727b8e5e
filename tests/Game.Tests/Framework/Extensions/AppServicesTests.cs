/*
 * Checks the services reached through App once an application is booted: the timers and thread
 * runner, the cipher settings, hashing, the byte cipher and ini files. The booted app provides the
 * live application, the log capture records what the services report, and a temporary folder holds
 * the files. All three are released after each test.
 */
using Library;
using IOAESCrypt = Library.IO.IOAESCrypt;
using LocalDisk = Library.IO.LocalDisk;

namespace Marvek.Game.Tests.Framework.Extensions;

using LogCapture = Marvek.Game.Tests.Framework.Periphery.LogCapture;

public sealed class AppServicesTests : IDisposable
{
    private readonly BootedApp app = new();
    private readonly LogCapture log = new();
    private readonly string folder = Directory.CreateTempSubdirectory("marvek-settings-").FullName;

    public void Dispose()
    {
        log.Dispose();
        app.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void TheRunners_AreLoadedIntoTheApplication_OncePerApplication()
    {
        var runner = App.TimeRunner;
        int calls = 0;
        // The two-frame delay runs out within the three steps below, and the count of 1 shows the
        // task does not repeat.
        App.TimeQueue.Task(() => calls++).DelayFrame(2).Play();

        app.Host.Step(3);

        Assert.Equal(1, calls);
        Assert.Same(runner, App.TimeRunner);
        // Each read of TimeQueue gives a new queue, so code that adds to one queue in several
        // steps has to keep the reference.
        Assert.NotSame(App.TimeQueue, App.TimeQueue);
        Assert.Same(App.Thread, App.Thread);
        Assert.Same(App.Ini, App.Ini);
        // The thread runner was loaded into the application when first used, so loading it by hand
        // counts as a duplicate.
        Assert.Throws<RuntimeException>(() => app.Application.Load(App.Thread));
    }

    [Fact]
    public void TheCipherSettings_ComeFromTheEnvironmentBeforeTheLocalFile()
    {
        string file = Path.Combine(folder, "settings.local.json");
        File.WriteAllText(file, """{ "fileCipher": { "key": "file-key", "iv": "file-iv" } }""");
        // Only the key is set here. Each value falls back on its own, so the IV still comes from
        // the file.
        var env = new Dictionary<string, string> { ["P_FILE_CIPHER_KEY"] = "env-key" };

        var settings = FileCipherSettings.Read(file, env.GetValueOrDefault, "P_");

        Assert.Equal(("env-key", "file-iv"), (settings?.Key, settings?.Iv));
        // The fixed phrase itself contains "key", so it is cut out first; a leaked "env-key" would
        // still be caught.
        Assert.DoesNotContain("key", settings!.ToString().Replace("key and IV set", string.Empty));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void MissingCipherSettings_DisableTheFeatureWithOneWarning()
    {
        var settings = FileCipherSettings.Read(Path.Combine(folder, "none.json"), _ => null, "P_");

        Assert.Null(settings);
        var warning = Assert.Single(log.Messages);
        Assert.Contains("File cipher disabled", warning);
        Assert.Contains("P_FILE_CIPHER_KEY", warning);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheHashService_HoldsACost16Salt_AndTheByteCipherWaitsForItsKey()
    {
        Assert.StartsWith("$2a$16$", App.Hash.GenerateSalt);
        // The adapter is already in place on this shared service, so only the key and the IV are
        // missing.
        Assert.Equal("crypt key or iv is invalid", Assert.Throws<RuntimeException>(() => App.Crypt.Encrypt([1])).Message);
        App.Crypt.SetKey(new string('k', 32));
        App.Crypt.SetIV(Convert.ToBase64String(new byte[16]));
        Assert.Equal([1, 2], App.Crypt.Decrypt(App.Crypt.Encrypt([1, 2])));
    }

    [Fact]
    public void AnIniFile_OnTheCipheredDisk_IsReadAndSavedCiphered()
    {
        string key = Convert.ToBase64String(Enumerable.Repeat((byte)7, 32).ToArray());
        // This cipher wants 32 bytes for both the key and the vector, so one value can serve as
        // both.
        var disk = new LocalDisk(folder, new IOAESCrypt(key, key));
        disk.File("engine.ini")!.Create("[render]\nshadows=on\n"u8.ToArray());

        var ini = App.Ini.Load(disk.File("engine.ini")!);
        ini.Set("render", "fog", "off");
        ini.Save();

        // Reading through the disk deciphers the file, while the plain read below sees the stored
        // bytes.
        Assert.Equal("[render]\nshadows=on\nfog=off\n", System.Text.Encoding.UTF8.GetString(disk.File("engine.ini")!.Read()));
        Assert.DoesNotContain("shadows", File.ReadAllText(Path.Combine(folder, "engine.ini")));
    }
}
