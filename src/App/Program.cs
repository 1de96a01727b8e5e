using Engine;
using Engine.Audio;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Engine.Storage;
using Marvek.Desktop;
using Marvek.UI;

var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

string? dataDir = options.DataDir ?? Environment.GetEnvironmentVariable("MARVEK_DATA_DIR");
using var engine = new GameEngine(new EngineOptions
{
    PersistentDataPath = string.IsNullOrWhiteSpace(dataDir) ? null : Path.GetFullPath(dataDir),
});

try
{
    ModelBoot.SkipTutorial = options.SkipTutorial;
    GameScenes.Register(engine);
    engine.Scenes.LoadScene(GameScenes.Start);
    return options.Headless ? HeadlessRun.Run(engine, options) : WindowRun(engine, options);
}
catch (StoreUnavailableException e)
{
    Console.Error.WriteLine($"The save cannot be opened: {e.Message}");
    Console.Error.WriteLine("It has been left as it is. Move it away to start fresh, or pass --data-dir to use another folder.");
    return 3;
}

static int WindowRun(GameEngine engine, Options options)
{
    // Without a sound device the game stays on the silent backend.
    var audio = RaylibAudioBackend.TryOpen(message => Log.Warning(message));
    if (audio is not null)
    {
        AudioSystem.For(engine).Backend = audio;
    }

    try
    {
        var host = new RaylibHost(engine, new RaylibHostOptions
        {
            Title = GameScenes.Title,
            Frames = options.Frames ?? FramesFor(options.Seconds, engine.TargetFrameRate),
            ScreenshotPath = options.Screenshot,
        }, message => Log.Info(message));
        return host.Run();
    }
    finally
    {
        // Sources stop their voices while the device is still open, then the device closes.
        engine.Dispose();
        audio?.Dispose();
    }
}

static int? FramesFor(float? seconds, int fps) => seconds is { } s ? Math.Max(1, (int)Math.Ceiling(s * Math.Max(1, fps))) : null;
