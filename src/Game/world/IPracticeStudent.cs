namespace Marvek.World;

/// <summary>The student's move order as the ground reads and writes it.</summary>
public interface IQueueMoveModel
{
    /// <summary>The waiting line the student stands in, from 1.</summary>
    int queueIndex { get; }

    /// <summary>The field the student practises at, from 1.</summary>
    int filedIndex { get; set; }
}

/// <summary>What a ground needs of a student that lines up and practises on it.</summary>
public interface IPracticeStudent
{
    IQueueMoveModel? curMoveModel { get; }

    /// <summary>False once the student's scene object is gone.</summary>
    bool IsAlive { get; }

    void ShowMoneyPopup(double money, bool doubled, int multiple);

    void ShowGoodPointsPopup(int goodPoints);

    void ShowDiamondPopup(int diamonds);
}
