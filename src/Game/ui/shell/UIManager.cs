using System.Globalization;
using Engine;
using Library;
using Library.Resources;
using Marvek.Battle;
using Marvek.Model;

namespace Marvek.UI;

/// <summary>
/// Opens and closes every panel by name. A panel's template is loaded on first use and the panel is kept
/// for as long as the manager lives; closing only hides it. The open list holds the open panels, oldest
/// first, with the request each was last shown by. The same component runs the model's one-second tick.
/// </summary>
public sealed class UIManager : Behaviour
{
    public const string MainPanel = "Main";
    private const string PanelPathFormat = "prefabs/ui/{0}/{1}View";

    private readonly Dictionary<string, SceneObject> cache = new(StringComparer.Ordinal);
    private readonly List<SceneObject> stack = new();
    private readonly List<UIConfig> configs = new();

    /// <summary>The one panel manager; null before it wakes and after it is destroyed.</summary>
    public static UIManager? Instance { get; private set; }

    /// <summary>
    /// Whether pinch and other two-finger input may act on the world: on while the main screen is on top.
    /// It is the engine's input switch, which the world's gesture input reads.
    /// </summary>
    public static bool multiTouchEnabled
    {
        get => GameEngine.Current?.Input.multiTouchEnabled ?? true;
        private set
        {
            if (GameEngine.Current is { } engine)
            {
                engine.Input.multiTouchEnabled = value;
            }
        }
    }

    /// <summary>Where loaded panels are placed; the manager's own transform when none is set.</summary>
    public Transform? uiContainer { get; set; }

    public Transform? transSelf { get; private set; }

    /// <summary>Every panel loaded or adopted, by name.</summary>
    public IReadOnlyDictionary<string, SceneObject> cachesUI => cache;

    /// <summary>The open panels, oldest first.</summary>
    public IReadOnlyList<SceneObject> openStack => stack;

    /// <summary>The request each open panel was last shown by, parallel to <see cref="openStack"/>.</summary>
    public IReadOnlyList<UIConfig> openConfig => configs;

    /// <summary>True while a template load is pending; requests made meanwhile are dropped.</summary>
    public bool opening { get; private set; }

    /// <summary>Raised with the panel's object each time a panel is shown, just before it is activated.</summary>
    public event Action<SceneObject>? onEventShowUI;

    /// <summary>The template path of a panel: its name in lower case, then the name and "View".</summary>
    public static string PanelPath(string name) =>
        string.Format(CultureInfo.InvariantCulture, PanelPathFormat, name.ToLowerInvariant(), name);

    public override void Awake()
    {
        Instance = this;
        transSelf = transform;
    }

    public override void Start() => InvokeRepeating(nameof(SecondCB), 1f, 1f);

    public override void OnDestroy()
    {
        foreach (var panel in cache.Values.Concat(stack))
        {
            EngineObject.Destroy(panel);
        }

        cache.Clear();
        stack.Clear();
        configs.Clear();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Shows the named panel, loading its template the first time; the callback gets the shown panel.</summary>
    public void OpenUI(UIConfig config, Action<SceneObject>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        DataVO.instance?.userModelManager?.SetIsMainview(false);
        if (opening)
        {
            return;
        }

        multiTouchEnabled = config.name == MainPanel;
        if (CachedPanel(config.name) is { } cached)
        {
            ShowAndNotify(cached, config, callback);
            return;
        }

        if (config.transform is null)
        {
            Load(config, callback);
        }
        else
        {
            config.transform.SetParent(Container, worldPositionStays: true);
            cache[config.name] = config.transform.sceneObject;
            ShowAndNotify(config.transform.sceneObject, config, callback);
        }
    }

    /// <summary>Puts the panel on top of the open list and shows it, replacing the request it was open by.</summary>
    public void ShowUI(SceneObject panel, UIConfig config)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(config);
        RaiseShown(panel);
        int index = IndexOf(config.name);
        panel.SetActive(true);
        panel.transform.SetAsLastSibling();
        config.transform = panel.transform;
        if (index >= 0)
        {
            configs.RemoveAt(index);
            stack.RemoveAt(index);
        }

        configs.Add(config);
        stack.Add(panel);
    }

    /// <summary>Hides the panel shown most recently.</summary>
    public void CloseUI(bool isBackToMain)
    {
        MarkBackToMain(isBackToMain);
        if (configs.Count == 0 || stack.Count == 0)
        {
            Log.Info(string.Empty);
            return;
        }

        int last = stack.Count - 1;
        var panel = stack[last];
        Hide(panel);
        stack.RemoveAt(last);
        configs.RemoveAt(last);
        JudgeIsOnlyMainView(isBackToMain);
    }

    /// <summary>Hides the named panel wherever it stands in the open list.</summary>
    public void CloseUI(string uiName, bool isBackToMain)
    {
        MarkBackToMain(isBackToMain);
        int index = IndexOf(uiName);
        if (index < 0)
        {
            Log.Error("界面不存在");
            return;
        }

        var panel = stack[index];
        stack.RemoveAt(index);
        configs.RemoveAt(index);
        Hide(panel);
        JudgeIsOnlyMainView(isBackToMain);
    }

    /// <summary>Back on the main screen alone: the promotion guide, multi-touch and the income toast.</summary>
    public void JudgeIsOnlyMainView(bool isBackToMain)
    {
        var shown = configs.Where((_, i) => IsShowing(stack[i])).Select(c => c.name).ToList();
        if (shown is not [MainPanel] || !isBackToMain)
        {
            return;
        }

        App.Instance?.Trigger(GameEvent.SHOW_PROMOTION_GUIDE);
        multiTouchEnabled = true;
        if (DataVO.instance is not { userModelManager: { } users, buildingManager: { } buildings })
        {
            return;
        }

        double start = users.GetStartMintureMoney();
        buildings.ReCalculatTotalMinuteMoney();
        if (start < buildings.TotalMinuteMoney)
        {
            App.Instance?.Trigger(GameEvent.SHOW_MINTURE_MONEY_TIPS);
        }
    }

    /// <summary>
    /// Whether the main screen is the only loaded panel showing, outside a driving level. It looks at every
    /// cached panel, open or not, by object name.
    /// </summary>
    public bool IsInMainview()
    {
        if (GameControl.isDriving)
        {
            return false;
        }

        var showing = cache.Values.Where(IsShowing).Select(p => p.name).ToList();
        return showing is [var only] && only.Contains(MainPanel, StringComparison.Ordinal);
    }

    /// <summary>Does nothing: the main screen's task button calls it before it opens the building panel.</summary>
    public void CloseUIExcludeMain()
    {
    }

    /// <summary>The model's one-second tick, repeated from one second after the manager starts.</summary>
    public void SecondCB() => DataVO.instance?.userModelManager?.SecondCB();

    private Transform Container => uiContainer ?? transform;

    private static bool IsShowing(SceneObject panel) => EngineObject.IsAlive(panel) && panel.activeSelf;

    private static void MarkBackToMain(bool isBackToMain)
    {
        if (isBackToMain)
        {
            DataVO.instance?.userModelManager?.SetIsMainview(true);
        }
    }

    private static void Hide(SceneObject panel)
    {
        if (EngineObject.IsAlive(panel))
        {
            panel.SetActive(false);
        }
    }

    private static void Notify(Action<SceneObject>? callback, SceneObject panel)
    {
        try
        {
            callback?.Invoke(panel);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"the open callback of panel \"{panel.name}\"");
        }
    }

    private int IndexOf(string name) => configs.FindIndex(c => c.name == name);

    // A cached panel that was destroyed (a scene took it along) is dropped, so the name loads anew.
    private SceneObject? CachedPanel(string name)
    {
        if (!cache.TryGetValue(name, out var panel))
        {
            return null;
        }

        if (EngineObject.IsAlive(panel))
        {
            return panel;
        }

        cache.Remove(name);
        Log.Warning($"UIManager: the cached panel \"{name}\" was destroyed; its template is loaded again.");
        return null;
    }

    private void Load(UIConfig config, Action<SceneObject>? callback)
    {
        string path = PanelPath(config.name);
        opening = true;
        App.Res.LoadAsync<Template>(path, handle => OnTemplateLoaded(handle, path, config, callback), LoadTypes.AssetBundle);
    }

    private void OnTemplateLoaded(IObject handle, string path, UIConfig config, Action<SceneObject>? callback)
    {
        try
        {
            if (CachedPanel(config.name) is not null)
            {
                return;
            }

            if (handle.Get<Template>(this) is not { } template)
            {
                Log.Error("Can not find the object from path " + path);
                return;
            }

            var panel = Engine.Templates.Instantiate(template, Container);
            cache[config.name] = panel;
            ShowAndNotify(panel, config, callback);
        }
        finally
        {
            opening = false;
        }
    }

    private void ShowAndNotify(SceneObject panel, UIConfig config, Action<SceneObject>? callback)
    {
        ShowUI(panel, config);
        Notify(callback, panel);
    }

    private void RaiseShown(SceneObject panel)
    {
        if (onEventShowUI is null)
        {
            return;
        }

        foreach (var handler in onEventShowUI.GetInvocationList().Cast<Action<SceneObject>>())
        {
            try
            {
                handler(panel);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"a handler of UIManager.onEventShowUI for \"{panel.name}\"");
            }
        }
    }
}
