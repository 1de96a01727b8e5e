using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;

namespace Marvek.World;

/// <summary>
/// A car in the repair shop and its mechanic, who repairs it for a random while, walks back along the way
/// points to the tool bench (point 0), works there for <see cref="ToolSeconds"/>, walks out again to the
/// car and starts over, for as long as the shop stands.
/// </summary>
public sealed class RepairCar : Behaviour
{
    public const float ToolSeconds = 5f;

    /// <summary>The mechanic's animator.</summary>
    public Animator? animator { get; set; }

    /// <summary>The mechanic.</summary>
    public Transform? role { get; set; }

    /// <summary>The way points from the tool bench (index 0) to the car.</summary>
    public Transform[] posList { get; set; } = [];

    /// <summary>The way point the mechanic stands at.</summary>
    public int roleMoveId { get; set; }

    public float minRepairTime { get; private set; }

    public float maxRepairTime { get; private set; }

    public float moveSpeed { get; private set; }

    public string aniToolName { get; set; } = "role_npc_tool";

    public string aniRepairName { get; set; } = RoleConfig.RepairAnima;

    public string aniWalkName { get; set; } = RoleConfig.WalkAnima;

    /// <summary>Starts the cycle with a repair where the mechanic stands; a cycle already running is dropped.</summary>
    public void StartRepair(float minRepair, float maxRepair, float move)
    {
        minRepairTime = minRepair;
        maxRepairTime = maxRepair;
        moveSpeed = move;
        CancelInvoke();
        role?.KillTweens();
        if (role is null || posList.Length == 0 || posList.Any(p => p is null) || roleMoveId < 0 || roleMoveId >= posList.Length)
        {
            Log.Error($"RepairCar \"{name}\": the mechanic or the way points are missing, or the mechanic's point {roleMoveId} is not one of its {posList.Length} points; the mechanic stays still.");
            return;
        }

        Repair();
    }

    public void OnRepairFinish() => WalkBack(roleMoveId - 1);

    public void OnToolFinish() => WalkOut(roleMoveId + 1);

    private void Repair()
    {
        Face(transform.position);
        animator?.Play(aniRepairName, 0, 0f);
        Invoke(nameof(OnRepairFinish), Engine.Random.Range(minRepairTime, maxRepairTime));
    }

    private void WalkBack(int index)
    {
        if (index < 0)
        {
            AtBench();
            return;
        }

        Walk(index, () => WalkBack(index - 1));
    }

    private void AtBench()
    {
        roleMoveId = 0;
        role!.localRotation = posList[0].localRotation;
        animator?.Play(aniToolName, 0, 0f);
        Invoke(nameof(OnToolFinish), ToolSeconds);
    }

    private void WalkOut(int index)
    {
        if (index >= posList.Length)
        {
            roleMoveId = posList.Length - 1;
            Repair();
            return;
        }

        Walk(index, () => WalkOut(index + 1));
    }

    // A leg's time is the point's distance from the car, not from the mechanic, over the walking speed.
    private void Walk(int index, Action next)
    {
        var point = posList[index].position;
        animator?.Play(aniWalkName, 0, 0f);
        Face(point);
        float seconds = Vector3.Distance(transform.position, point) / moveSpeed;
        role!.TweenPosition(point, seconds).SetEase(Ease.Linear).OnComplete(next);
    }

    // Turns the mechanic about the vertical only, so a point above or below never tips the figure over.
    private void Face(Vector3 point) => role!.LookAt(point with { Y = role.position.Y });
}
