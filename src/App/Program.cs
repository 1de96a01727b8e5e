using Engine;
using Engine.Audio;
using Engine.RaylibBackend;
using Engine.RaylibBackend.Audio;
using Marvek.Desktop;
using Marvek.UI;

var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return ExitCodes.BadArguments;
}

if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return ExitCodes.Ok;
}

string saveFolder = Product.SaveFolder(options.DataDir);
SaveFolderLock saveLock;
try
{
    saveLock = SaveFolderLock.Claim(saveFolder);
}
catch (SaveInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return ExitCodes.AnotherCopyRunning;
}
catch (SaveUnusableException e)
{
    return StopBeforePlay(e.Message, options);
}

// The lock outlives the engine, so the quit path's last writes are still covered by it.
using (saveLock)
{
    using var engine = new GameEngine(Product.EngineOptions(saveFolder));
    Log.Info($"The save is in {saveFolder}.");
    ModelBoot.SkipTutorial = options.SkipTutorial;
    FirstCanvas.LevelAtBoot = options.Debug ? Library.DebugLevels.Dev : Library.DebugLevels.Auto;
    GameScenes.Register(engine);
    BootTiming.Watch(engine);
    engine.Scenes.LoadScene(SplashScene.Name);
    if (options.Input is { } steps)
    {
        ScriptedInput.Attach(engine, steps);
    }

    if (options.Step is not null)
    {
        // Timers on the clock (the vending machine, offers) then run at the pace the pictures show.
        var start = DateTime.Now;
        Marvek.Model.ModelClock.Use(() => start.AddSeconds(engine.Time.timeAsDouble));
    }

    return options.Headless ? HeadlessRun.Run(engine, options) : WindowRun(engine, options);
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
            FrameSeconds = options.Step,
            AtlasTextFile = engine.Resources.FindFile(DataManager.ResourcePath, [".json"]),
        }, message => Log.Info(message));
        return host.Run() switch
        {
            HostOutcome.ScreenshotFailed => ExitCodes.ScreenshotFailed,
            HostOutcome.NoWindow => ExitCodes.NoDisplay,
            _ => ExitCodes.Ok,
        };
    }
    finally
    {
        // Sources stop their voices while the device is still open, then the device closes.
        engine.Dispose();
        audio?.Dispose();
    }
}

// Nothing of the game starts: the reason is printed, and shown in the window until the player closes it.
static int StopBeforePlay(string reason, Options options)
{
    string text = $"""
        The save cannot be used, so the game has not started.

        {reason}

        The save has been left as it is. Make it usable again, move it away to start fresh, or pass --data-dir to use another folder.
        """;
    Console.Error.WriteLine(text);
    if (!options.Headless)
    {
        RaylibHost.ShowMessage($"{text}\n\nClose the window to quit.", new RaylibHostOptions
        {
            Title = GameScenes.Title,
            Frames = options.Frames ?? FramesFor(options.Seconds, RaylibHost.MessageFrameRate),
            ScreenshotPath = options.Screenshot,
        }, message => Log.Info(message));
    }

    return ExitCodes.SaveUnusable;
}

static int? FramesFor(float? seconds, int fps) => seconds is { } s ? Math.Max(1, (int)Math.Ceiling(s * Math.Max(1, fps))) : null;
