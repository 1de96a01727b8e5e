using Engine.Web;

namespace Library.AutoUpdate;

/// <summary>The string events of an update run, raised on the application's bus with the <see cref="AutoUpdate"/> as sender.</summary>
public static class AutoUpdateEvents
{
    public const string ON_GET_UPDATE_URL_FAILD = "autoupdate.get.update.url.faild";
    public const string ON_UPDATE_START = "autoupdate.update.start";
    public const string ON_UPDATE_LIST_FAILED = "autoupdate.update.list.falid";
    public const string ON_SCANNING_DISK_FILE_HASH_START = "autoupdate.disk.file.hash.start";
    public const string ON_SCANNING_DISK_FILE_HASH_END = "autoupdate.disk.file.hash.end";
    public const string ON_DELETE_DISK_OLD_FILE_START = "autoupdate.disk.delete.old.file.start";
    public const string ON_DELETE_DISK_OLD_FILE_ACTION = "autoupdate.disk.delete.old.file.action";
    public const string ON_DELETE_DISK_OLD_FILE_END = "autoupdate.disk.delete.file.end";
    public const string ON_UPDATE_FILE_START = "autoupdate.update.file.start";
    public const string ON_UPDATE_FILE_ACTION = "autoupdate.update.file.action";
    public const string ON_UPDATE_FILE_END = "autoupdate.update.file.end";
    public const string ON_UPDATE_FILE_FAILD = "autoupdate.update.file.faild";
    public const string ON_UPDATE_COMPLETE = "autoupdate.uupdate.complete";
}

/// <summary>The files the download step is about to fetch, so a listener can show their number and size.</summary>
public sealed class UpdateFileStartEventArgs : EventArgs
{
    public UpdateFileStartEventArgs(UpdateFile updateFile) => UpdateFile = updateFile;

    public UpdateFile UpdateFile { get; }
}

/// <summary>The file being fetched and its request, which tells how far the download is.</summary>
public sealed class UpdateFileActionEventArgs : EventArgs
{
    public UpdateFileActionEventArgs(UpdateFileField updateFileField, WebRequestOperation webRequestAsyncOp)
    {
        UpdateFileField = updateFileField;
        WebRequestAsyncOp = webRequestAsyncOp;
    }

    public UpdateFileField UpdateFileField { get; }

    public WebRequestOperation WebRequestAsyncOp { get; }
}
