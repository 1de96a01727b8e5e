using Engine;
using Engine.Hosting;
using Engine.Mvc;
using Engine.UI;
using Library;
using Marvek.Game.Tests.Framework;
using Marvek.Model;
using Marvek.UI;

namespace Marvek.Game.Tests.UI;

/// <summary>
/// The game booted as the desktop program boots it (a finished tutorial), with its UI canvas and panel
/// templates, the engine's error and warning lines, and probe panels registered under made-up names.
/// </summary>
public sealed class BootedShell : IDisposable
{
    private readonly string dataFolder = Directory.CreateTempSubdirectory("marvek-shell-").FullName;
    private readonly Dictionary<string, int> builds = new();

    public BootedShell()
    {
        Log.EchoLevel = null;
        // A model root left by another test would be taken over by the boot.
        _ = new DataVO();
        Log.MessageReceived += OnLog;
        Host = new HeadlessHost(new EngineOptions { RandomSeed = 5, PersistentDataPath = dataFolder });
        ModelBoot.SkipTutorial = true;
        GameScenes.Register(Host.Engine);
        Host.Engine.Scenes.LoadScene(GameScenes.Start);
        Host.ToSchool();
    }

    public HeadlessHost Host { get; }

    public UIManager Panels => UIManager.Instance ?? throw new InvalidOperationException("The boot built no panel manager.");

    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    /// <summary>How often the template of a probe panel was built.</summary>
    public int BuildsOf(string name) => builds.GetValueOrDefault(name);

    /// <summary>Registers a probe panel under the name's path: a root, a <typeparamref name="TView"/> and a window node.</summary>
    public void Probe<TView>(string name, bool openAni = true)
        where TView : PanelView, new()
    {
        Host.Engine.Templates.Register(UIManager.PanelPath(name), root =>
        {
            builds[name] = BuildsOf(name) + 1;
            RectTransform.Of(root);
            root.AddComponent<ProbeRoot>();
            var view = root.AddComponent<TView>();
            view.openAni = openAni;
            view.ctlNode = PanelBuilder.Node(root.transform, "Window").transform;
        });
    }

    /// <summary>Opens the panel with a fresh request, as every caller does, and gives the panel shown (null when none was).</summary>
    public SceneObject? Open(string name)
    {
        SceneObject? shown = null;
        Panels.OpenUI(new UIConfig { name = name, hideAllBefore = false }, panel => shown = panel);
        return shown;
    }

    public void Dispose()
    {
        ModelBoot.SkipTutorial = false;
        GameControl.isDriving = false;
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    private void OnLog(string message, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception)
        {
            Errors.Add(message);
        }
        else if (kind == LogKind.Warning)
        {
            Warnings.Add(message);
        }
    }
}

internal sealed class ProbeRoot : PanelRoot
{
    public override void Awake() => _ = new ProbeContext(this);
}

internal sealed class ProbeContext(ContextView view) : PanelContext(view)
{
    protected override void mapBindings()
    {
        mediationBinder.Bind<ProbeView>().To<ProbeMediator>();
        mediationBinder.Bind<CallsBaseHookView>().To<ProbeMediator>();
        mediationBinder.Bind<OwnHookView>().To<ProbeMediator>();
    }
}

/// <summary>Keeps the base showing hook.</summary>
internal sealed class ProbeView : PanelView
{
}

/// <summary>Replaces the showing hook and runs the base one in it.</summary>
internal sealed class CallsBaseHookView : PanelView
{
    public int Shown { get; private set; }

    public override void OnEnable()
    {
        Shown++;
        base.OnEnable();
    }
}

/// <summary>Replaces the showing hook without the base one: it never animates.</summary>
internal sealed class OwnHookView : PanelView
{
    public int Shown { get; private set; }

    public override void OnEnable() => Shown++;
}

internal sealed class ProbeMediator : PanelMediator
{
    [Inject]
    public PanelView? view { get; set; }
}
