namespace Marvek.Model;

/// <summary>The revenue-growth bonus: an income bonus in percent bought with videos, running for a fixed time.</summary>
public sealed class GainData
{
    /// <summary>Steps of the bonus taken; "User_Gain_Cur_Step" (int), absent 0.</summary>
    public int curUpStep;

    /// <summary>Income bonus in percent; not stored, rebuilt at load as the step times the step size.</summary>
    public int curUp;

    /// <summary>Seconds left; not stored, rebuilt at load from the end time.</summary>
    public int leftTime;

    /// <summary>Videos watched for the bonus today; "User_Gain_Video_Times" (int), absent 0.</summary>
    public int videoTimes;

    /// <summary>Indices of the diamond rewards collected today; "User_Gain_Get_Rewark" (integer list text), absent empty.</summary>
    public List<int> getReward = new();

    /// <summary>Free steps left; "User_Gain_Free_Count" (int) is written only, and this is 0 after every load.</summary>
    public int freeCount;

    /// <summary>End of the bonus on the 32-bit second count, 0 when none runs; "User_Gain_End_Time" (int), absent 0.</summary>
    public int endTime;
}
