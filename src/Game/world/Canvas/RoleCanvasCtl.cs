using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Marvek.World;

/// <summary>
/// The head-up canvas a student borrows from the canvas pool while something shows over it: the talk bubble,
/// the practice bar, the squeeze and car-fire bars and the three rising counters. One part shows at a time
/// beside the bubble. While it is held it goes back to its owner's pool once every part and the bubble are
/// hidden, and it is drawn only while its point lies in the main camera's view (a run that draws no frames
/// leaves it as it is).
/// </summary>
public sealed class RoleCanvasCtl : Behaviour
{
    public const string CounterIconName = "Icon";
    public const float CounterIconSize = 60f;
    public const float CounterGap = 8f;

    /// <summary>How far right of the centre a counter's text sits, so the picture and the amount together stay centred.</summary>
    public const float CounterTextShift = (CounterIconSize + CounterGap) / 2f;

    private readonly Dictionary<Transform, Tween> running = new();
    private readonly Dictionary<Transform, Vector3> homes = new();
    private Camera? viewCamera;
    private TalkCtl? talkValue;
    private Transform? roleProgressBarValue;
    private Transform? squeezeImgBGValue;
    private Transform? moneyCountValue;
    private Transform? diamondsCountValue;
    private Transform? goodPointsCountValue;
    private Transform? carFireProgressValue;

    // Every held canvas asks each frame whether all is hidden, so the parts' objects are listed once per
    // change of parts, and the part found shown last time is looked at first: it is usually still showing.
    private SceneObject[]? partObjects;
    private SceneObject? lastShown;

    public TalkCtl? talk
    {
        get => talkValue;
        set => SetPart(ref talkValue, value);
    }

    /// <summary>The practice bar; its first child is the fill image.</summary>
    public Transform? roleProgressBar
    {
        get => roleProgressBarValue;
        set => SetPart(ref roleProgressBarValue, value);
    }

    /// <summary>The fat man's squeeze bar, where the squeeze game sits.</summary>
    public Transform? squeezeImgBG
    {
        get => squeezeImgBGValue;
        set => SetPart(ref squeezeImgBGValue, value);
    }

    public Transform? moneyCount
    {
        get => moneyCountValue;
        set => SetPart(ref moneyCountValue, value);
    }

    public Transform? diamondsCount
    {
        get => diamondsCountValue;
        set => SetPart(ref diamondsCountValue, value);
    }

    public Transform? goodPointsCount
    {
        get => goodPointsCountValue;
        set => SetPart(ref goodPointsCountValue, value);
    }

    /// <summary>The car-fire bar, where the fire game sits.</summary>
    public Transform? carFireProgress
    {
        get => carFireProgressValue;
        set => SetPart(ref carFireProgressValue, value);
    }

    public Canvas? canvas { get; private set; }

    /// <summary>The student holding the canvas; none while it waits in the pool.</summary>
    public Role? Owner { get; set; }

    public override void Start() => canvas = GetComponent<Canvas>();

    public override void Update()
    {
        if (Owner is { } owner && IsAllHide())
        {
            owner.ReturnCanvas();
            return;
        }

        // Whether the canvas is drawn matters only where frames are drawn; a world canvas takes no taps.
        if (Engine.CollectsDrawing)
        {
            UpdateVisibility();
        }
    }

    /// <summary>Hides every part but the talk bubble.</summary>
    public void HideAll()
    {
        SetShown(roleProgressBar, false);
        SetShown(squeezeImgBG, false);
        SetShown(moneyCount, false);
        SetShown(diamondsCount, false);
        SetShown(goodPointsCount, false);
        SetShown(carFireProgress, false);
    }

    /// <summary>True when the bubble and every part are hidden.</summary>
    public bool IsAllHide()
    {
        if (lastShown is { activeSelf: true })
        {
            return false;
        }

        foreach (var part in partObjects ??= ListPartObjects())
        {
            if (part.activeSelf)
            {
                lastShown = part;
                return false;
            }
        }

        return true;
    }

    /// <summary>The text a counter writes its amount in; none for a counter without one.</summary>
    public static Text? TextOf(Transform? counter) => counter?.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>Writes the amount on the counter and puts its picture just left of the text.</summary>
    public static void SetCount(Transform counter, string amount)
    {
        if (TextOf(counter) is not { } label)
        {
            return;
        }

        label.text = amount;
        if (counter.Find(CounterIconName) is { } icon)
        {
            RectTransform.Of(icon.sceneObject).anchoredPosition = new Vector2(CounterTextShift - label.preferredWidth / 2f - CounterGap - CounterIconSize / 2f, 0f);
        }
    }

    /// <summary>The fill image of the practice bar: its first child's image.</summary>
    public Image? ProgressFill() =>
        roleProgressBar is { childCount: > 0 } bar ? bar.GetChild(0).GetComponent<Image>() : null;

    /// <summary>Notes where the counters rest, so a rise cut short can put them back; called once the parts are set.</summary>
    public void RememberHomes()
    {
        foreach (var counter in new[] { moneyCount, diamondsCount, goodPointsCount })
        {
            if (counter is not null)
            {
                homes[counter] = counter.localPosition;
            }
        }
    }

    /// <summary>Runs the tween as the part's one tween, stopping the one it had running.</summary>
    public void Run(Transform part, Tween tween)
    {
        if (running.TryGetValue(part, out var old))
        {
            old.Kill();
        }

        running[part] = tween;
    }

    /// <summary>Stops every running rise, fill and pop-in and puts the counters back, so none of them lands on the canvas's next owner.</summary>
    public void KillTweens()
    {
        foreach (var tween in running.Values)
        {
            tween.Kill();
        }

        running.Clear();
        talk?.StopPopIn();
        foreach (var (counter, home) in homes)
        {
            counter.localPosition = home;
        }
    }

    public static void SetShown(Transform? part, bool shown)
    {
        if (part is not null && part.sceneObject.activeSelf != shown)
        {
            part.sceneObject.SetActive(shown);
        }
    }

    private void SetPart<T>(ref T? field, T? value)
        where T : Component
    {
        field = value;
        partObjects = null;
        lastShown = null;
    }

    private SceneObject[] ListPartObjects()
    {
        Component?[] parts = [talkValue, roleProgressBarValue, squeezeImgBGValue, moneyCountValue, diamondsCountValue, goodPointsCountValue, carFireProgressValue];
        return parts.OfType<Component>().Select(part => part.sceneObject).ToArray();
    }

    // Parts stay as they are while the canvas is switched off; only its drawing stops.
    private void UpdateVisibility()
    {
        if (canvas is null)
        {
            return;
        }

        if (viewCamera is not { isActiveAndEnabled: true })
        {
            viewCamera = Camera.main;
            if (viewCamera is null)
            {
                return;
            }
        }

        var v = viewCamera.WorldToViewportPoint(transform.position);
        bool inView = v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > viewCamera.nearClipPlane && v.Z < viewCamera.farClipPlane;
        if (canvas.enabled != inView)
        {
            canvas.enabled = inView;
        }
    }
}
