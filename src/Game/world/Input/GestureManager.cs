/*
 * Turns recognised touches into events that the rest of the school can subscribe to. Awake
 * publishes the hub and gives each recognizer the name of the public method here that it reports
 * to; that method raises the matching event. Only one live hub is wired at a time, and subscribers
 * are dropped when the hub is destroyed.
 */
using Engine;
using Engine.Gestures;

namespace Marvek.World;

/// <summary>
/// The one place where the school hears touch gestures: it keeps the six recognizers on its own object,
/// points each at its handler of the same gesture, and passes every recognised gesture on to its subscribers.
/// </summary>
public sealed class GestureManager : Behaviour
{
    public const string SecondHubError = "已经存在一个GestureController";

    public delegate void LongPressHandler(LongPressGesture gesture);

    public delegate void TapHandler(TapGesture gesture);

    public delegate void DragHandler(DragGesture gesture);

    public delegate void PinchHandler(PinchGesture gesture);

    public delegate void TwistHandler(TwistGesture gesture);

    public delegate void SwipeHandler(SwipeGesture gesture);

    public event LongPressHandler? On_LongPress;

    public event TapHandler? On_Tap;

    public event DragHandler? On_Drag;

    public event PinchHandler? On_Pinch;

    public event TwistHandler? On_Twist;

    public event SwipeHandler? On_Swipe;

    /// <summary>The hub published last; it may have been destroyed since.</summary>
    public static GestureManager? Instance { get; private set; }

    public override void Awake()
    {
        // A destroyed hub does not block a new one, so a reloaded scene can publish its own. A
        // second live hub returns before any recognizer is set up.
        if (Instance is { } live && !ReferenceEquals(live, this) && EngineObject.IsAlive(live))
        {
            DebugController.DebugError(SecondHubError);
            Log.Warning("GestureManager: " + SecondHubError + "; this hub stays inert.");
            return;
        }

        Instance = this;
        // The recognizer is given its handler as text, so nameof keeps the two in step when a
        // method is renamed.
        Ensure<LongPressRecognizer>().EventMessageName = nameof(OnLongPress);
        Ensure<TapRecognizer>().EventMessageName = nameof(OnTap);
        Ensure<DragRecognizer>().EventMessageName = nameof(OnDrag);
        Ensure<TwistRecognizer>().EventMessageName = nameof(OnTwist);
        Ensure<PinchRecognizer>().EventMessageName = nameof(OnPinch);
        Ensure<SwipeRecognizer>().EventMessageName = nameof(OnSwipe);
    }

    public override void OnDestroy()
    {
        // Releases the subscribers, so the static Instance does not keep them reachable through a
        // dead hub.
        On_LongPress = null;
        On_Tap = null;
        On_Drag = null;
        On_Pinch = null;
        On_Twist = null;
        On_Swipe = null;
    }

    public void OnTap(TapGesture gesture) => On_Tap?.Invoke(gesture);

    public void OnLongPress(LongPressGesture gesture) => On_LongPress?.Invoke(gesture);

    public void OnDrag(DragGesture gesture) => On_Drag?.Invoke(gesture);

    public void OnPinch(PinchGesture gesture) => On_Pinch?.Invoke(gesture);

    public void OnTwist(TwistGesture gesture) => On_Twist?.Invoke(gesture);

    public void OnSwipe(SwipeGesture gesture) => On_Swipe?.Invoke(gesture);

    /// <summary>
    /// Reuses a recognizer already on the object, which keeps its settings and avoids a second one
    /// reporting the same gesture.
    /// </summary>
    private T Ensure<T>()
        where T : GestureRecognizer, new() => GetComponent<T>() ?? sceneObject.AddComponent<T>();
}
