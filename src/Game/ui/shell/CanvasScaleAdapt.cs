using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>Matches the canvas to the screen's height on screens at least as wide as 9:16, else to its width.</summary>
public sealed class CanvasScaleAdapt : Behaviour
{
    public override void Awake()
    {
        if (GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.matchWidthOrHeight = MatchFor(Engine.Screen.width, Engine.Screen.height);
        }
    }

    public static float MatchFor(int width, int height) =>
        height > 0 && (float)width / height >= Theme.MatchHeightAspect ? 1f : 0f;
}
