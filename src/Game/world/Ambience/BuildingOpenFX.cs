using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvek.World;

/// <summary>The fill over a ground being opened: it grows from empty to full over the opening's length, then hides.</summary>
public sealed class BuildingOpenFX : Behaviour, IOpeningFill
{
    /// <summary>The filled image that shows the opening's progress.</summary>
    public Image? ProgressImg { get; set; }

    public void StartFx()
    {
        if (ProgressImg is not { } fill)
        {
            Log.Error($"BuildingOpenFX \"{name}\" has no fill image; the opening shows no progress.");
            return;
        }

        Tweens.Kill(fill);
        fill.fillAmount = 0f;
        sceneObject.SetActive(true);
        Tween.To(() => fill.fillAmount, value => fill.fillAmount = value, 1f, Building.OpeningSeconds)
            .SetTarget(fill)
            .OnComplete(() =>
            {
                sceneObject.SetActive(false);
                fill.fillAmount = 0f;
            });
    }
}
