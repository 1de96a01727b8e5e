using System.Numerics;

namespace Marvek.World;

/// <summary>What the waiting lines need of a student that joins, waits in and leaves them.</summary>
public interface ILineStudent : IPracticeStudent
{
    new MoveModel? curMoveModel { get; }

    /// <summary>Set while the student stands in its line waiting to be sent in.</summary>
    bool isWaiting { get; set; }

    /// <summary>Whether the student's scene object is active.</summary>
    bool IsActive { get; }

    void PlayAnimation(string state);

    /// <summary>Walks to the point; a new walk replaces the pending arrival step.</summary>
    void WalkTo(Vector3 target, Action arrived);

    void TurnTo(Quaternion rotation);

    void StartWaitingTalk();

    /// <summary>Counts the student as enrolled in the school.</summary>
    void Enrol();

    /// <summary>Starts the practice at the order's field.</summary>
    void StartDoBuildingBusiness();

    /// <summary>The student's entering step; with the field flag it comes from the line rather than the entrance.</summary>
    void StartEnterBuilding(bool filedFlag);
}
