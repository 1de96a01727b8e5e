using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Web;
using Library.API.IO;
using Library.Hash;
using Library.IO;

namespace Library.AutoUpdate;

/// <summary>
/// Keeps the asset folder in step with an update server: fetches the server's update list, deletes the
/// files an earlier update stored that the server no longer lists, downloads new and changed files and reports each step on the
/// application's bus (<see cref="AutoUpdateEvents"/>). A download is kept only when its size and MD5 match
/// the list, and it replaces the old file only then, so a failed or stopped run leaves the previous files
/// in place; the local list always names exactly the unchanged files and those fetched so far, so the next
/// run fetches only what is still missing. Paths from a list must stay inside the asset folder. All steps
/// are routines on the application object.
/// </summary>
public sealed class AutoUpdate
{
    private const string VersionFile = "version";
    private const string PartialSuffix = ".part";

    private readonly string? assetPath;
    private UpdateFileStore? store;
    private IDisk? disk;
    private bool isUpdate;
    private string? updateAPI;
    private string? updateURL;
    private bool autoDownload;
    private Routine? run;
    private object? runToken;

    /// <param name="assetPath">The asset folder to keep up to date; by default the environment's, with the plain asset disk over it.</param>
    public AutoUpdate(string? assetPath = null) => this.assetPath = assetPath;

    /// <summary>The plain disk over the asset folder, taken on first use.</summary>
    public IDisk Disk => disk ??= assetPath is null ? App.AssetDisk : new LocalDisk(assetPath, null);

    /// <summary>True while a run is under way.</summary>
    public bool IsUpdate => isUpdate;

    private string AssetPath => Util.StandardPath(assetPath ?? App.Env.AssetPath).TrimEnd('/');

    private UpdateFileStore Store => store ??= new UpdateFileStore(Disk);

    private static string PlatformFolder => App.Env.PlatformToName(App.Env.SwitchPlatform);

    private static Application RequireApp() =>
        App.Instance ?? throw new RuntimeException("AutoUpdate needs App.Instance: the boot object must create the application first.");

    public void SetUpdateAPI(string? api)
    {
        if (!string.IsNullOrEmpty(api))
        {
            updateAPI = api;
        }
    }

    public void SetUpdateURL(string? url)
    {
        if (!string.IsNullOrEmpty(url))
        {
            updateURL = url;
        }
    }

    /// <summary>Starts a run unless one is under way; <paramref name="autoDownload"/> false holds the downloads until <see cref="StartDownload"/>.</summary>
    public void UpdateAsset(bool autoDownload)
    {
        this.autoDownload = autoDownload;
        var app = RequireApp();
        if (isUpdate)
        {
            return;
        }

        // Without the driver's component a routine would run to its end at once and spin on its first wait.
        if (app.DriverComponent is null)
        {
            Log.Error("AutoUpdate: the application has no driver component to run the update over frames; nothing is updated.");
            return;
        }

        var token = new object();
        runToken = token;
        var started = app.StartCoroutine(Guarded(StartUpdate(), token));
        run = ReferenceEquals(runToken, token) ? started : null;
    }

    /// <summary>Lets a run that waits for permission go on at its next frame.</summary>
    public void StartDownload() => autoDownload = true;

    /// <summary>Ends the run: no further step runs and no further event is raised; the files stored so far stay, and a new run may start.</summary>
    public void StopDownload()
    {
        if (runToken is null)
        {
            return;
        }

        if (run is { } routine)
        {
            RequireApp().StopCoroutine(routine);
        }

        EndRun();
        Log.Info("AutoUpdate: the update run was stopped.");
    }

    /// <summary>
    /// The routine that copies the shipped asset files into the persistent data folder, once per application
    /// version (always with <paramref name="force"/>); <paramref name="prog"/> hears progress from 0 to 1.
    /// A shipped list or file that cannot be loaded ends the copy with an error and no version stored, so the
    /// next start tries again.
    /// </summary>
    public IEnumerator CopyStreamingAssets(Action<float> prog, bool force)
    {
        ArgumentNullException.ThrowIfNull(prog);
        return Guarded(CopyRoutine(prog, force), null);
    }

    /// <summary>The shipped assets' folder as a loadable address.</summary>
    public string GetStreamingAssetsPath()
    {
        var facts = GameEngine.RequireCurrent().Application;
        string path = facts.streamingAssetsPath;
        if (facts.isMobilePlatform)
        {
            return facts.platform == RuntimePlatform.IPhonePlayer ? "file://" + path : path;
        }

        return "file:///" + path;
    }

    /// <summary>Builds the local list by hashing every file below the asset folder (".meta" files aside) and saves it there.</summary>
    public UpdateFile CreateUpdateFile()
    {
        string root = AssetPath;
        var folder = Disk.Directory();
        folder.Create();
        var list = new UpdateFile();
        foreach (var file in folder.GetFiles("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal))
        {
            string name = Util.StandardPath(file.FullName);
            if (!name.EndsWith(".meta", StringComparison.Ordinal))
            {
                list.Append(name[(root.Length + 1)..], Md5.ParseFile(file.FullName), file.Length);
            }
        }

        Store.Save(root, list);
        return list;
    }

    private static bool Failed(HttpRequest request) => request.isNetworkError || request.responseCode != 200;

    private static int VersionCompare(string mine, string theirs)
    {
        string[] a = mine.Split('.');
        string[] b = theirs.Split('.');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            int compared = Part(a, i).CompareTo(Part(b, i));
            if (compared != 0)
            {
                return Math.Sign(compared);
            }
        }

        return 0;
    }

    private static long Part(string[] parts, int i) =>
        i < parts.Length && parts[i].Length > 0 ? long.Parse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;

    // A local path is used only when it is relative and stays below its folder.
    private static bool IsSafePath(string path)
    {
        if (ResourceStore.IsSafe(path) && !path.StartsWith('/'))
        {
            return true;
        }

        Log.Error($"AutoUpdate: the listed path \"{path}\" was refused: it must stay inside its folder (no \"..\", absolute path or drive letter).");
        return false;
    }

    private void Raise(string eventName, EventArgs? args = null) => RequireApp().Trigger(eventName, this, args);

    private void EndRun()
    {
        isUpdate = false;
        run = null;
        runToken = null;
    }

    /// <summary>
    /// Steps a routine and the routines it yields, giving only waits to the engine; stops when the run is no
    /// longer the live one, and turns an error inside a step into a logged end of the run.
    /// </summary>
    private IEnumerator Guarded(IEnumerator body, object? token)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        while (stack.Count > 0)
        {
            if (token is not null && !ReferenceEquals(token, runToken))
            {
                yield break;
            }

            bool moved;
            try
            {
                moved = stack.Peek().MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"AutoUpdate: {(token is null ? "the copy of the shipped assets" : "the update run")} ended on an error: {e.Message}");
                if (token is not null && ReferenceEquals(token, runToken))
                {
                    EndRun();
                }

                yield break;
            }

            if (!moved)
            {
                stack.Pop();
            }
            else if (stack.Peek().Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                yield return stack.Peek().Current;
            }
        }

        if (token is not null && ReferenceEquals(token, runToken))
        {
            run = null;
            runToken = null;
        }
    }

    private IEnumerator StartUpdate()
    {
        isUpdate = true;
        string baseUrl = string.Empty;
        if (updateAPI is not null)
        {
            var api = HttpRequest.Get(updateAPI);
            yield return api.SendWebRequest();
            if (!Failed(api))
            {
                baseUrl = AcceptedBase(api.downloadHandler?.text ?? string.Empty);
            }
        }

        if (baseUrl.Length == 0)
        {
            baseUrl = updateURL ?? string.Empty;
        }

        if (baseUrl.Length == 0)
        {
            isUpdate = false;
            Raise(AutoUpdateEvents.ON_GET_UPDATE_URL_FAILD);
            yield break;
        }

        yield return UpdateList(baseUrl);
    }

    // The API's answer comes from the network: only an http or https address is taken as the base.
    private static string AcceptedBase(string text)
    {
        if (text.Length == 0 || (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)))
        {
            return text;
        }

        Log.Warning($"AutoUpdate: the update API answered \"{text}\", which is no http or https address; using the update address instead.");
        return string.Empty;
    }

    private IEnumerator UpdateList(string resUrl)
    {
        Raise(AutoUpdateEvents.ON_UPDATE_START);
        string downloadUrl = resUrl + "/" + PlatformFolder;
        var request = HttpRequest.Get(downloadUrl + "/" + UpdateFileStore.FILE_NAME);
        yield return request.SendWebRequest();
        if (Failed(request))
        {
            isUpdate = false;
            Raise(AutoUpdateEvents.ON_UPDATE_LIST_FAILED);
            yield break;
        }

        Raise(AutoUpdateEvents.ON_SCANNING_DISK_FILE_HASH_START);
        var newLst = Store.LoadFromBytes(request.downloadHandler?.data ?? []);
        var localLst = LocalList(out bool ownsFiles);
        Raise(AutoUpdateEvents.ON_SCANNING_DISK_FILE_HASH_END);
        localLst.Comparison(newLst, out var needUpdate, out var needDelete);
        yield return DeleteOldAsset(localLst, needDelete, needUpdate, ownsFiles, notify: true);
        yield return UpdateAssetFromUrl(localLst, needUpdate, downloadUrl);
        if (isUpdate)
        {
            isUpdate = false;
            Raise(AutoUpdateEvents.ON_UPDATE_COMPLETE);
        }
    }

    /// <summary>
    /// The stored local list, or one built by hashing the folder. A built list names whatever lies in the
    /// folder (with the default asset folder, the player's save among it), so its files are not the
    /// update's to delete: <paramref name="ownsFiles"/> is false then.
    /// </summary>
    private UpdateFile LocalList(out bool ownsFiles)
    {
        var stored = Store.LoadFromPath(AssetPath);
        ownsFiles = stored is not null;
        return stored ?? CreateUpdateFile();
    }

    /// <summary>
    /// Unlists every entry to delete; deletes the files the newer list no longer names when an earlier
    /// update put them there, and keeps a changed file until its verified replacement is stored, so no
    /// failure can leave it missing.
    /// </summary>
    private IEnumerator DeleteOldAsset(UpdateFile localLst, UpdateFile needDeleteLst, UpdateFile needUpdateLst, bool ownsFiles, bool notify)
    {
        if (notify)
        {
            Raise(AutoUpdateEvents.ON_DELETE_DISK_OLD_FILE_START);
        }

        foreach (var entry in needDeleteLst)
        {
            if (!IsSafePath(entry.Path))
            {
                continue;
            }

            if (ownsFiles && needUpdateLst.Find(entry.Path) is null)
            {
                DeleteLocal(entry, notify);
            }

            localLst.Delete(entry);
        }

        yield return null;
        Store.Save(AssetPath, localLst);
        if (notify)
        {
            Raise(AutoUpdateEvents.ON_DELETE_DISK_OLD_FILE_END);
        }
    }

    private void DeleteLocal(UpdateFileField entry, bool notify)
    {
        var file = Disk.File(AssetPath + "/" + entry.Path, PathTypes.Absolute);
        if (file is not { Exists: true })
        {
            return;
        }

        if (notify)
        {
            Raise(AutoUpdateEvents.ON_DELETE_DISK_OLD_FILE_ACTION);
        }

        file.Delete();
    }

    private IEnumerator UpdateAssetFromUrl(UpdateFile localLst, UpdateFile needUpdateLst, string downloadUrl)
    {
        Raise(AutoUpdateEvents.ON_UPDATE_FILE_START, new UpdateFileStartEventArgs(needUpdateLst));
        while (!autoDownload)
        {
            yield return null;
        }

        var listFile = Store.GetFile(AssetPath);
        foreach (var entry in needUpdateLst)
        {
            if (!IsSafePath(entry.Path))
            {
                continue;
            }

            var request = HttpRequest.Get(downloadUrl + "/" + entry.Path);
            var operation = request.SendWebRequest();
            Raise(AutoUpdateEvents.ON_UPDATE_FILE_ACTION, new UpdateFileActionEventArgs(entry, operation));
            yield return operation;
            if (Failed(request) || !Matches(entry, request.downloadHandler?.data ?? []))
            {
                isUpdate = false;
                Raise(AutoUpdateEvents.ON_UPDATE_FILE_FAILD);
                yield break;
            }

            StoreFile(AssetPath, entry.Path, request.downloadHandler!.data!);
            localLst.Append(entry);
            Store.Append(listFile, entry);
        }

        Raise(AutoUpdateEvents.ON_UPDATE_FILE_END);
    }

    private static bool Matches(UpdateFileField entry, byte[] bytes)
    {
        if (bytes.LongLength != entry.Size)
        {
            Log.Error($"AutoUpdate: \"{entry.Path}\" arrived with {bytes.LongLength} bytes but the list says {entry.Size}; it is not stored.");
            return false;
        }

        string md5 = Md5.ParseByte(bytes);
        if (!string.Equals(md5, entry.MD5, StringComparison.OrdinalIgnoreCase))
        {
            Log.Error($"AutoUpdate: \"{entry.Path}\" arrived with MD5 {md5} but the list says {entry.MD5}; it is not stored.");
            return false;
        }

        return true;
    }

    // Written beside the target and moved over it, so the old file stays whole until the new one is complete.
    private static void StoreFile(string folder, string path, byte[] bytes)
    {
        string target = folder + "/" + path;
        System.IO.Directory.CreateDirectory(target[..target.LastIndexOf('/')]);
        string partial = target + PartialSuffix;
        System.IO.File.WriteAllBytes(partial, bytes);
        System.IO.File.Move(partial, target, overwrite: true);
    }

    private IEnumerator CopyRoutine(Action<float> prog, bool force)
    {
        if (isUpdate)
        {
            Log.Error("AutoUpdate: the shipped assets are not copied while an update run is under way; both rewrite the local list.");
            yield break;
        }

        string persistent = Util.StandardPath(App.Env.PersistentDataPath).TrimEnd('/');
        string appVersion = GameEngine.RequireCurrent().Application.version;
        var persistentDisk = App.IO.Disk(persistent, null);
        var version = persistentDisk.File(VersionFile)!;
        if (version.Exists)
        {
            if (!force && VersionCompare(appVersion, Encoding.UTF8.GetString(version.Read())) <= 0)
            {
                yield break;
            }

            version.Delete();
        }

        string shipped = GetStreamingAssetsPath() + "/" + PlatformFolder;
        byte[]? listBytes = null;
        yield return LoadShipped(persistentDisk, shipped + "/" + UpdateFileStore.FILE_NAME, bytes => listBytes = bytes);
        if (listBytes is null)
        {
            Log.Error($"AutoUpdate: the shipped update list at {shipped} could not be loaded; nothing is copied.");
            yield break;
        }

        prog(0.01f);
        var newLst = Store.LoadFromBytes(listBytes);
        var localLst = LocalList(out bool ownsFiles);
        var listFile = Store.GetFile(AssetPath);
        localLst.Comparison(newLst, out var needUpdate, out var needDelete);
        yield return DeleteOldAsset(localLst, needDelete, needUpdate, ownsFiles, notify: false);
        var entries = needUpdate.Fields;
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry.Path.Length == 0 || !IsSafePath(entry.Path))
            {
                continue;
            }

            byte[]? bytes = null;
            yield return LoadShipped(persistentDisk, shipped + "/" + entry.Path, loaded => bytes = loaded);
            if (bytes is null)
            {
                Log.Error($"AutoUpdate: the shipped file \"{entry.Path}\" could not be loaded; the copy stops here and runs again next start.");
                yield break;
            }

            StoreFile(persistent, entry.Path, bytes);
            Store.Append(listFile, entry);
            prog((i + 1) / (float)entries.Length);
        }

        prog(1f);
        version.Create(Encoding.UTF8.GetBytes(appVersion));
    }

    /// <summary>Loads a shipped file: "file://" and plain paths from the disk, other addresses over the network; null when it cannot be loaded.</summary>
    private static IEnumerator LoadShipped(IDisk persistentDisk, string address, Action<byte[]?> done)
    {
        if (!address.Contains("://", StringComparison.Ordinal) || address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            var file = persistentDisk.File(LocalPathOf(address), PathTypes.Absolute);
            done(file is { Exists: true } ? file.Read() : null);
            yield break;
        }

        var request = HttpRequest.Get(address);
        yield return request.SendWebRequest();
        done(Failed(request) ? null : request.downloadHandler?.data ?? []);
    }

    private static string LocalPathOf(string address)
    {
        if (!address.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            return address;
        }

        string rest = address["file://".Length..].TrimStart('/');
        return OperatingSystem.IsWindows() ? rest : "/" + rest;
    }
}
