/*
 * Runs the gallery from the command line to an exit code. Arguments are parsed first, so errors
 * and help end the program before an engine is created; then the language table is loaded, the
 * scene registered and loaded, and the host run.
 */
using Engine;
using Engine.RaylibBackend;
using Marvek.Tools.Gallery;

// Every UI widget in its states, in a window, in the look of the style page.
var (options, error) = GalleryOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(GalleryOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(GalleryOptions.Usage);
    return 0;
}

using var engine = new GameEngine(new EngineOptions { DataFolderName = "marvek-gallery" });
// The path may be null, which LanguageTable.Load logs and answers with no rows.
string? table = engine.Resources.FindFile(LanguageTable.ResourcePath, [".json"]);
var rows = LanguageTable.Load(table);
engine.Scenes.Register("gallery", 0, _ => GalleryScreen.Build(rows, options.Scroll ? GalleryScreen.GridPage : options.Page, options.Scroll));
engine.Scenes.LoadScene("gallery");

var host = new RaylibHost(engine, new RaylibHostOptions
{
    Title = "Widget gallery",
    Frames = options.Frames,
    ScreenshotPath = options.Screenshot,
    AtlasTextFile = table,
}, message => Log.Info(message));
return host.Run() switch
{
    HostOutcome.ScreenshotFailed => 1,
    HostOutcome.NoWindow => 5,
    _ => 0,
};
