using Library.AutoUpdate;
using AutoUpdater = Library.AutoUpdate.AutoUpdate;

namespace Library;

/// <summary>The update-list store and the auto-update, each created on first use.</summary>
public static partial class App
{
    private static AutoUpdater? _autoUpdate;
    private static UpdateFileStore? _updateFileStore;

    /// <summary>The one update-list store, over the plain asset disk.</summary>
    public static UpdateFileStore UpdateFileStore => _updateFileStore ??= new UpdateFileStore();

    /// <summary>The one auto-update, with no update API and the update address of the settings (none: auto-update is off).</summary>
    public static AutoUpdater AutoUpdate => _autoUpdate ??= CreateAutoUpdate();

    private static AutoUpdater CreateAutoUpdate()
    {
        var autoUpdate = new AutoUpdater();
        autoUpdate.SetUpdateAPI(string.Empty);
        autoUpdate.SetUpdateURL(UpdateSettings.UpdateUrl());
        return autoUpdate;
    }
}
