using System.Numerics;
using Engine;
using Engine.Gestures;
using Marvek.Engine.Tests.UI;

namespace Marvek.Engine.Tests.Gestures;

/// <summary>One object carrying all six recognizers, each report written to <see cref="Seen"/> as it comes.</summary>
public abstract class GestureFixture : UiFixture
{
    protected GestureFixture()
    {
        Hub = new SceneObject("Hub");
        Tap = Hub.AddComponent<TapRecognizer>();
        Tap.Recognized += Seen.Add;
        LongPress = Hub.AddComponent<LongPressRecognizer>();
        LongPress.Recognized += Seen.Add;
        Drag = Hub.AddComponent<DragRecognizer>();
        Drag.Recognized += Seen.Add;
        Pinch = Hub.AddComponent<PinchRecognizer>();
        Pinch.Recognized += Seen.Add;
        Twist = Hub.AddComponent<TwistRecognizer>();
        Twist.Recognized += Seen.Add;
        Swipe = Hub.AddComponent<SwipeRecognizer>();
        Swipe.Recognized += Seen.Add;
        Step();
    }

    /// <summary>A point of the screen where no UI lies.</summary>
    protected static Vector2 World => new(270f, 480f);

    protected SceneObject Hub { get; }

    protected TapRecognizer Tap { get; }

    protected LongPressRecognizer LongPress { get; }

    protected DragRecognizer Drag { get; }

    protected PinchRecognizer Pinch { get; }

    protected TwistRecognizer Twist { get; }

    protected SwipeRecognizer Swipe { get; }

    protected List<Gesture> Seen { get; } = new();

    protected List<T> All<T>()
        where T : Gesture => Seen.OfType<T>().ToList();

    /// <summary>The kinds and phases heard, in order, as "Drag.Started".</summary>
    protected List<string> Reports() => Seen.Select(static g => $"{g.GetType().Name.Replace("Gesture", "")}.{g.Phase}").ToList();

    /// <summary>Press, hold for some frames without moving, release.</summary>
    protected void Hold(Vector2 at, int frames, int button = 0)
    {
        Host.PointerDown(at, button);
        Step(frames);
        Host.PointerUp(at, button);
        Step();
    }
}
