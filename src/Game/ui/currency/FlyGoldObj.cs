/*
 * Moves a coin with a small state machine: Play sets up the flight, SetState does the work of
 * entering a state, and Update runs one step of the current state per frame. A flight goes through
 * an optional Wait and then Burst, and from there through GoTarget or Down to End. The states
 * share SpeedV and AddV, the speed and its change per frame. Only the wait is measured in time, so
 * the length of the moves depends on the frame rate.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Marvek.UI;

public enum MpSoulState
{
    None = 0,
    Wait = 1,
    Burst = 2,
    GoTarget = 3,
    End = 4,
    Hide = 5,
    Down = 6,
}

/// <summary>
/// One flying coin: it bursts out along its start direction, optionally after a wait, then homes in on its
/// target or, with <see cref="OnlyBurst"/>, falls away mirrored; at the end it goes back under its parent and
/// calls back once. Speeds are in screen units per frame.
/// </summary>
public sealed class FlyGoldObj : Behaviour
{
    /// <summary>
    /// Compared with a squared length, so the burst ends above a speed of about 26.5 units per
    /// frame.
    /// </summary>
    private const float BurstSpeedLimit = 700f;

    /// <summary>
    /// Divides a unit direction to give the acceleration, so 0.5 means 2 units per frame each frame
    /// and a smaller value speeds up faster. It must not be zero.
    /// </summary>
    public float ReverseMul { get; set; } = 0.5f;
    /// <summary>
    /// Also a squared value: 100 stands for a speed of 10, and HomeStep uses it as the squared
    /// arrival distance too.
    /// </summary>
    public float MaxSpeed { get; set; } = 100f;
    public float MaxScale { get; set; } = 1.2f;
    public MpSoulState CurState { get; private set; } = MpSoulState.None;
    public Vector2 AddV { get; private set; }
    public Vector2 SpeedV { get; private set; }
    public Vector3 TargetPos { get; private set; }
    public bool OnlyBurst { get; private set; }
    public float WaitTime { get; private set; }
    public bool IsPause { get; private set; }
    public Action? EndCb { get; private set; }
    public float DownSpeedRate { get; private set; }
    public Vector2 DownSpeedV { get; private set; }
    public int DisY { get; set; } = 40;
    public float CurrY { get; private set; }
    public Transform? Parent { get; private set; }
    public float bustTime { get; set; } = 1f;

    public void Play(float x, float y, Vector2 startDir, float startMul, Vector3 targetPos, float waitTime, bool isAni, int soulValue,
        Action? cb, Transform? parent, bool onlyBurst, float downSpeedRate)
    {
        // Stops a scale tween left from an earlier flight, which would otherwise fight the scale
        // set below.
        transform.KillTweens();
        transform.position = new Vector3(x, y, transform.position.Z);
        WaitTime = waitTime;
        TargetPos = targetPos;
        OnlyBurst = onlyBurst;
        Parent = parent;
        EndCb = cb;
        DownSpeedRate = downSpeedRate;
        // startMul divides, so a larger value gives a slower start; it must not be zero.
        SpeedV = startDir / startMul;
        DownSpeedV = SpeedV;
        AddV = Normalised(SpeedV) / ReverseMul;
        // Keeps a waiting coin almost invisible; entering Burst sets the full scale.
        transform.localScale *= 0.01f;
        SetState(waitTime == 0f ? MpSoulState.Burst : MpSoulState.Wait);
    }

    public void SetState(MpSoulState newState)
    {
        // The entry work below runs only on a real change of state.
        if (newState == CurState)
        {
            return;
        }

        switch (newState)
        {
            case MpSoulState.Burst:
                transform.localScale = new Vector3(MaxScale, MaxScale, MaxScale);
                break;
            case MpSoulState.GoTarget:
                // Homing starts from rest, and the direction is worked out once here, so a later
                // change of target would not bend the path.
                SpeedV = Vector2.Zero;
                var toTarget = Normalised3(TargetPos - transform.position);
                AddV = new Vector2(toTarget.X, toTarget.Y) / ReverseMul;
                TweenController.instance?.DoScale(transform, 1f, 1f, 1f, 1f, null, Ease.OutSine);
                break;
            case MpSoulState.Down:
                AddV = Normalised(DownSpeedV) / ReverseMul;
                // The vertical speed at the start of the fall, from which FallStep measures the
                // drop.
                CurrY = SpeedV.Y;
                break;
            case MpSoulState.End:
            case MpSoulState.Hide:
                transform.KillTweens();
                sceneObject.SetActive(false);
                break;
        }

        CurState = newState;
    }

    public void Pause() => IsPause = true;

    public void Resume() => IsPause = false;

    public bool isEnd() => CurState == MpSoulState.End;

    /// <summary>
    /// Ends the flight without calling EndCb or moving the coin back under Parent.
    /// </summary>
    public void Hide() => SetState(MpSoulState.Hide);

    /// <summary>
    /// End and Hide deactivate the object and Play does not activate it, so a reused coin needs
    /// this call.
    /// </summary>
    public void Reset() => sceneObject.SetActive(true);

    public override void Update()
    {
        if (IsPause)
        {
            return;
        }

        switch (CurState)
        {
            case MpSoulState.Wait:
                WaitTime -= Time.deltaTime;
                if (WaitTime <= 0f)
                {
                    SetState(MpSoulState.Burst);
                }

                break;
            case MpSoulState.Burst:
                BurstStep();
                break;
            case MpSoulState.GoTarget:
                HomeStep();
                break;
            case MpSoulState.Down:
                FallStep();
                break;
        }
    }

    private void BurstStep()
    {
        SpeedV += AddV;
        // With a start speed of 10 and a gain of 2, the coin moves at 12, 14 and so on up to 26;
        // at 28 the square is 784, over 700, and the state changes without a move. A bustTime of
        // zero or less ends the burst on its first step.
        if (SpeedV.LengthSquared() > BurstSpeedLimit || bustTime <= 0f)
        {
            SetState(OnlyBurst ? MpSoulState.Down : MpSoulState.GoTarget);
            return;
        }

        MoveBy(SpeedV);
    }

    private void HomeStep()
    {
        if (SpeedV.LengthSquared() < MaxSpeed)
        {
            SpeedV += AddV;
        }

        // Tested before the move. With the defaults a step stays near 10 units, shorter than the
        // 20-unit width of the arrival zone, so the coin does not jump over it.
        if ((TargetPos - transform.position).LengthSquared() < MaxSpeed)
        {
            Arrive(stateFirst: false);
            return;
        }

        MoveBy(SpeedV);
    }

    // The fall mirrors the burst horizontally and ends once the vertical speed has dropped by DisY.
    private void FallStep()
    {
        // The downward pull itself grows by DownSpeedRate each frame, so the fall gets steeper.
        AddV = AddV with { Y = AddV.Y - DownSpeedRate };
        SpeedV += AddV;
        var p = transform.position;
        transform.position = new Vector3(p.X - SpeedV.X, p.Y + SpeedV.Y, p.Z);
        // If the fall began at a vertical speed of 20 and DisY is 40, it ends once the speed
        // reaches -20.
        if (CurrY - SpeedV.Y >= DisY)
        {
            Arrive(stateFirst: true);
        }
    }

    /// <summary>
    /// The flag sets what EndCb sees: after a fall the coin is already hidden and isEnd() is true,
    /// while after homing it is still in GoTarget and ends once the callback returns.
    /// </summary>
    private void Arrive(bool stateFirst)
    {
        if (stateFirst)
        {
            SetState(MpSoulState.End);
        }

        if (Parent is not null)
        {
            transform.SetParent(Parent, worldPositionStays: true);
        }

        EndCb?.Invoke();
        if (!stateFirst)
        {
            SetState(MpSoulState.End);
        }
    }

    private void MoveBy(Vector2 step)
    {
        var p = transform.position;
        transform.position = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
    }

    /// <summary>
    /// Normalising a zero vector would give NaN and spoil the position, so zero stays zero.
    /// </summary>
    private static Vector2 Normalised(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    private static Vector3 Normalised3(Vector3 v) => v == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(v);
}
