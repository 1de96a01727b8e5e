using System.Numerics;
using Engine;
using Engine.Mvc;
using Engine.UI;
using Library;
using Library.API.Event;

namespace Marvek.UI.Hub;

public sealed class GlobalPanelRoot : PanelRoot
{
    public override void Awake() => _ = new GlobalPanelContext(this);
}

public sealed class GlobalPanelContext : PanelContext
{
    public GlobalPanelContext(ContextView view)
        : base(view)
    {
    }

    protected override void mapBindings() => mediationBinder.Bind<GlobalPanelView>().To<GlobalPanelMediator>();
}

/// <summary>
/// The hub: three tabs, each a toggle with its highlight, its unselected look and its content. Showing a tab
/// tells every panel context which tab is up; the tabs' own mediators open or close their contents.
/// </summary>
public sealed class GlobalPanelView : PanelView
{
    private static readonly string[] TabEvents =
    [
        GlobalPanelEvent.OPEN_TOTAL_BUILDING,
        GlobalPanelEvent.OPEN_TOTAL_MANAGE,
        GlobalPanelEvent.OPEN_TOTAL_DETAILS,
    ];

    private const float NotchDrop = 40f;

    private bool started;

    public Toggle? toggle1 { get; set; }

    public Toggle? toggle2 { get; set; }

    public Toggle? toggle3 { get; set; }

    public SceneObject?[] maskList { get; set; } = new SceneObject?[3];

    public SceneObject?[] grayList { get; set; } = new SceneObject?[3];

    public SceneObject?[] contentList { get; set; } = new SceneObject?[3];

    public AudioClip? BtnAdio { get; set; }

    public AudioClip? OpenAdio { get; set; }

    public AudioClip? CloseAdio { get; set; }

    public bool isPlayVideo { get; set; } = true;

    public Transform? par { get; private set; }

    public Vector3 defaultPos { get; private set; }

    /// <summary>The tab shown last, 1 to 3; 0 before any.</summary>
    public int shownTab { get; private set; }

    public override void OnEnable()
    {
        base.OnEnable();
        PlaySound(OpenAdio);
        par = transform.parent;
        if (par is not null)
        {
            defaultPos = par.localPosition;
            // Notch screens exist only on phones; the desktop leaves the hub where its template put it.
            if (Engine.Application.platform == RuntimePlatform.IPhonePlayer && PlatformManager.IsLiuHai())
            {
                par.localPosition = defaultPos - new Vector3(0f, NotchDrop, 0f);
            }
        }

        // A hub shown again from the cache rebuilds the tab it left on, as its rows went back to the pool.
        if (started && shownTab > 0)
        {
            ShowPanel(shownTab);
        }
    }

    // The tabs' mediators exist from here on; a hub opened without a chosen tab shows the first.
    public override void Start()
    {
        base.Start();
        started = true;
        if (shownTab == 0)
        {
            OpenToggle(1);
        }
    }

    /// <summary>Selects tab 1, 2 or 3; any other number is ignored.</summary>
    public void OpenToggle(int i)
    {
        if (ToggleOf(i) is not { } toggle)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(true);
        ShowPanel(i);
    }

    public void ShowPanel1(bool value) => ShowPanel(1);

    public void ShowPanel2(bool value) => ShowPanel(2);

    public void ShowPanel3(bool value) => ShowPanel(3);

    /// <summary>The close button, and the unlock tab once it has opened a ground.</summary>
    public void ClosePanel()
    {
        UIManager.Instance?.CloseUI(true);
        PlaySound(CloseAdio);
        if (par is not null)
        {
            par.localPosition = defaultPos;
        }
    }

    public void PlayVideo() => PlaySound(BtnAdio);

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is not null)
        {
            AudioManager.Instance?.PlayAudio(clip, true, 1f);
        }
    }

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    private Toggle? ToggleOf(int i) => i switch
    {
        1 => toggle1,
        2 => toggle2,
        3 => toggle3,
        _ => null,
    };

    // The content is shown before its tab hears the event, so a list laid out on opening measures its shown area.
    private void ShowPanel(int n)
    {
        shownTab = n;
        for (int i = 0; i < maskList.Length; i++)
        {
            SetActive(maskList[i], i == n - 1);
            SetActive(grayList.ElementAtOrDefault(i), i != n - 1);
            SetActive(contentList.ElementAtOrDefault(i), i == n - 1);
        }

        dispatcher.Dispatch(TabEvents[n - 1]);
    }
}

/// <summary>Passes the tab events on to every panel context and selects the tab other screens ask for.</summary>
public sealed class GlobalPanelMediator : PanelMediator
{
    [Inject]
    public GlobalPanelView? view { get; set; }

    public IEventHandler? OpenToggleHandler { get; private set; }

    public override void OnRegister()
    {
        if (view is null)
        {
            Log.Error("GlobalPanelMediator was registered without its view; the hub's tabs stay as they are.");
            return;
        }

        view.dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, OnOpenBuilding);
        view.dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, OnOpenDetails);
        view.dispatcher.AddListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, OnOpenManage);
        OpenToggleHandler = App.Instance?.On(GlobalPanelEvent.TRIGGER_SHOW_TOGGLE, OnTriggerShowToggle);
        dispatcher.AddListener(GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE, OnHighlightShowToggle);
    }

    public override void OnRemove()
    {
        OpenToggleHandler?.Cancel();
        OpenToggleHandler = null;
        dispatcher.RemoveListener(GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE, OnHighlightShowToggle);
        if (view is not null)
        {
            view.dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_BUILDING, OnOpenBuilding);
            view.dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_DETAILS, OnOpenDetails);
            view.dispatcher.RemoveListener(GlobalPanelEvent.OPEN_TOTAL_MANAGE, OnOpenManage);
        }
    }

    private static int? TabNumber(object? value) => value is int tab ? tab : null;

    private void OnOpenBuilding() => dispatcher.Dispatch(GlobalPanelEvent.OPEN_TOTAL_BUILDING);

    private void OnOpenDetails() => dispatcher.Dispatch(GlobalPanelEvent.OPEN_TOTAL_DETAILS);

    private void OnOpenManage() => dispatcher.Dispatch(GlobalPanelEvent.OPEN_TOTAL_MANAGE);

    private void OnTriggerShowToggle(object? sender, EventArgs e) => Select(TabNumber(sender), GlobalPanelEvent.TRIGGER_SHOW_TOGGLE);

    private void OnHighlightShowToggle(Engine.Mvc.IEvent e) => Select(TabNumber(e.data), GlobalPanelEvent.HIGHTLIGHT_SHOW_TOGGLE);

    private void Select(int? tab, string eventName)
    {
        if (tab is { } number)
        {
            view?.OpenToggle(number);
        }
        else
        {
            Log.Warning($"GlobalPanelMediator: \"{eventName}\" came without a tab number; the hub keeps its tab.");
        }
    }
}
