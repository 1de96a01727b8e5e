using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.UI;

/// <summary>Builds the global tips box: a dark, rounded strip a little above the middle of the screen.</summary>
public static class TipsBox
{
    public const string ObjectName = "TipsBox";

    private static readonly Vector2 Size = new(560f, 88f);
    private static readonly Color Back = new(0.17f, 0.18f, 0.23f, 0.85f);

    public static TipsBoxCtl Build(Transform canvas)
    {
        var box = PanelBuilder.Place(PanelBuilder.Node(canvas, ObjectName), new Vector2(0.5f, 0.6f), Size);
        PanelBuilder.Fill(box, Back, Theme.ButtonRadius).raycastTarget = false;
        var text = PanelBuilder.Label(PanelBuilder.Stretch(PanelBuilder.Node(box.transform, "Text"), Theme.SpaceM), Theme.BodySize, Color.white);
        var ctl = box.sceneObject.AddComponent<TipsBoxCtl>();
        ctl.TipsText = text;
        return ctl;
    }
}
