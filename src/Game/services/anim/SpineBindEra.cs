using Engine;
using Engine.Animation;

/// <summary>
/// Shows the skeleton data of the current language on its object's skeleton graphic, again whenever the
/// language changes. It listens only while its object is live, so a disabled or destroyed one is never called.
/// </summary>
public sealed class SpineBindEra : Behaviour
{
    private readonly Action<GEventData?> onChangeEra;
    private bool started;
    private bool subscribed;

    public SpineBindEra() => onChangeEra = _ => Refresh();

    /// <summary>Where the current language is read; the boot points it at the model.</summary>
    public static Func<LanguageEnum> CurrentLanguage { get; set; } = static () => default;

    public SkeletonData? spineSc { get; set; }

    public SkeletonData? spineTc { get; set; }

    public SkeletonData? spineEn { get; set; }

    public SkeletonGraphic? skeletonGraphic { get; private set; }

    public override void Start()
    {
        skeletonGraphic = GetComponent<SkeletonGraphic>();
        started = true;
        Subscribe();
        Refresh();
    }

    public override void OnEnable()
    {
        // The first enable comes before Start, which subscribes; later ones catch up on a change missed while off.
        if (started)
        {
            Subscribe();
            Refresh();
        }
    }

    public override void OnDisable() => Unsubscribe();

    public override void OnDestroy() => Unsubscribe();

    /// <summary>Puts the current language's data on the graphic (other languages keep what it has) and restarts it.</summary>
    public void Refresh()
    {
        if (skeletonGraphic == null)
        {
            return;
        }

        var language = CurrentLanguage();
        if (Enum.IsDefined(language))
        {
            SetData(skeletonGraphic, language);
        }

        skeletonGraphic.Reinitialise();
    }

    private void SetData(SkeletonGraphic graphic, LanguageEnum language)
    {
        var data = language switch
        {
            LanguageEnum.SimplifiedChinese => spineSc,
            LanguageEnum.TraditionalChinese => spineTc,
            _ => spineEn,
        };
        if (data is null)
        {
            Log.Error($"SpineBindEra on \"{name}\" has no skeleton data for {language}; it keeps the one it shows.");
            return;
        }

        graphic.skeletonDataAsset = data;
    }

    private void Subscribe()
    {
        if (!subscribed)
        {
            ListenerManager.Add(GEventType.ChangeEraScene, onChangeEra);
            subscribed = true;
        }
    }

    private void Unsubscribe()
    {
        if (subscribed)
        {
            ListenerManager.Release(GEventType.ChangeEraScene, onChangeEra);
            subscribed = false;
        }
    }
}
