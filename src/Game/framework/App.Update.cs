using Library.API.Translation;
using Library.AutoUpdate;
using AutoUpdater = Library.AutoUpdate.AutoUpdate;
using TranslationService = Library.Translation.Translator;

namespace Library;

/// <summary>The update-list store, the auto-update and the translator, each created on first use.</summary>
public static partial class App
{
    private static AutoUpdater? _autoUpdate;
    private static UpdateFileStore? _updateFileStore;
    private static TranslationService? _translator;

    /// <summary>The one update-list store, over the plain asset disk.</summary>
    public static UpdateFileStore UpdateFileStore => _updateFileStore ??= new UpdateFileStore();

    /// <summary>The one auto-update, with no update API and the update address of the settings (none: auto-update is off).</summary>
    public static AutoUpdater AutoUpdate => _autoUpdate ??= CreateAutoUpdate();

    /// <summary>The one translator: files under "lang" on the plain asset disk, read as INI, Chinese first and English next.</summary>
    public static ITranslator Translator => _translator ??= TranslationService.CreateDefault(AssetDisk, Ini);

    private static AutoUpdater CreateAutoUpdate()
    {
        var autoUpdate = new AutoUpdater();
        autoUpdate.SetUpdateAPI(string.Empty);
        autoUpdate.SetUpdateURL(UpdateSettings.UpdateUrl());
        return autoUpdate;
    }
}
