using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Marvek.World;

/// <summary>
/// Tints the materials of one renderer with a day or a night colour, tweened over two seconds on each flip
/// of the clock, and carries the highlight switches of upgrade-item and car models: the glow of a selected
/// item and the flash of a previewed or new one. A student's parts never take the night colour.
/// </summary>
public sealed partial class DayNightColor : Behaviour
{
    public const float TweenSeconds = 2f;

    private bool listening;

    /// <summary>The scene-wide flag: true at night.</summary>
    public static bool isNight { get; set; }

    public Color dayColor { get; set; } = Color.white;

    public Color nightColor { get; set; } = Color.white;

    public Role? role { get; private set; }

    public bool xShan { get; private set; }

    public bool addkaiguan { get; private set; }

    /// <summary>Sets the scene's day or night and tells every tinted object.</summary>
    public static void SetIsNight(bool night)
    {
        isNight = night;
        ListenerManager.Trigger(GEventType.DayNightChange);
    }

    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.DayNightChange, OnDayNightChange);
        listening = true;
        TakeMaterialsAndStudent();
    }

    public override void Start() => TakeMaterialsAndStudent();

    public override void OnDisable()
    {
        if (listening)
        {
            ListenerManager.Remove(GEventType.DayNightChange, OnDayNightChange);
            listening = false;
        }
    }

    public override void OnDestroy() => role = null;

    public void OnDayNightChange(GEventData? data)
    {
        if (isNight)
        {
            ToNightColor(true);
        }
        else
        {
            ToDayColor(true);
        }
    }

    public void ToNightColor(bool isDoTween)
    {
        if (role is not null || !HasMaterials)
        {
            return;
        }

        TintTo(dayColor, nightColor, isDoTween);
    }

    public void ToDayColor(bool isDoTween)
    {
        if (!HasMaterials)
        {
            return;
        }

        TintTo(nightColor, dayColor, isDoTween);
    }

    public void SetColor(Color color) => SetMaterialTints(color);

    /// <summary>The selection glow.</summary>
    public void SetAddkaiguan(bool on)
    {
        addkaiguan = on;
        SetMaterialFloat(ShaderProperty.Glow, on ? 1f : 0f);
    }

    /// <summary>Lets the flash run, or stops it.</summary>
    public void SetXShanKaiguan(bool isAct) => SetMaterialFloat(ShaderProperty.FlashSwitch, isAct ? 1f : 0f);

    /// <summary>The flash: on shows the day colour at once; off goes back to the colour of the hour.</summary>
    public void SetXShan(bool on)
    {
        xShan = on;
        if (on)
        {
            SetColor(dayColor);
        }
        else
        {
            OnDayNightChange(null);
        }

        SetMaterialFloat(ShaderProperty.Flash, on ? 1f : 0f);
    }

    // A tween always starts from the other colour; the one started last wins each frame.
    private void TintTo(Color from, Color to, bool isDoTween)
    {
        if (!isDoTween)
        {
            SetColor(to);
            return;
        }

        // The start is read once, when the tween starts, so the setter need not keep it.
        Tween.To(() => from, SetColor, to, TweenSeconds).SetTarget(this);
    }

    private void TakeMaterialsAndStudent()
    {
        TakeMaterials();
        if (HasMaterials)
        {
            SetColor(isNight ? nightColor : dayColor);
        }

        role = transform.parent?.GetComponent<Role>();
        if (role is not null)
        {
            ToDayColor(false);
        }
    }
}
