using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Marvek.World;

/// <summary>The amount a collection pays, shown on a label that rises for a second, then hides back where it began.</summary>
public static class RisingLabel
{
    public const float Rise = 350f;
    public const float Seconds = 1f;

    public static void Play(Text? label, string text)
    {
        if (!EngineObject.IsAlive(label))
        {
            return;
        }

        var t = label!.transform;
        // A rise still running ends first, so the label always starts from its resting height.
        t.KillTweens(complete: true);
        label.text = text;
        label.sceneObject.SetActive(true);
        float y = t.localPosition.Y;
        t.TweenLocalMove(t.localPosition with { Y = y + Rise }, Seconds).OnComplete(() =>
        {
            t.localPosition = new Vector3(0, y, 0);
            label.sceneObject.SetActive(false);
        });
    }
}
