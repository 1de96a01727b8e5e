using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>
/// Shows the picture of the current language on an image and follows a language change. It listens only
/// while its object is active and catches up each time it is shown again.
/// </summary>
public sealed class UIImageBindEra : Behaviour
{
    private bool listening;

    /// <summary>Picture paths for simplified Chinese, traditional Chinese and English.</summary>
    public string? scSprite { get; set; }

    public string? tcSprite { get; set; }

    public string? enSprite { get; set; }

    /// <summary>The image to set.</summary>
    public Image? _img { get; set; }

    public override void OnEnable()
    {
        ListenerManager.Add(GEventType.ChangeEraScene, OnChangeEra);
        listening = true;
        Refresh();
    }

    // Also runs when only this component is destroyed, so a dead binding is never called.
    public override void OnDisable()
    {
        if (listening)
        {
            ListenerManager.Remove(GEventType.ChangeEraScene, OnChangeEra);
            listening = false;
        }
    }

    /// <summary>Sets the picture of the current language; any other language value changes nothing.</summary>
    public void Refresh()
    {
        if (!EngineObject.IsAlive(_img))
        {
            return;
        }

        switch (GameControl.LanguageType)
        {
            case LanguageEnum.SimplifiedChinese:
                _img!.sprite = scSprite;
                break;
            case LanguageEnum.TraditionalChinese:
                _img!.sprite = tcSprite;
                break;
            case LanguageEnum.English:
                _img!.sprite = enSprite;
                break;
        }
    }

    private void OnChangeEra(GEventData? data) => Refresh();
}
