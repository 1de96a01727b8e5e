namespace Marvek.Model;

/// <summary>Advertising state of one run: first tips, failures and wins. Nothing of it is stored.</summary>
public sealed class AdDataModelManager : IDisposable
{
    private bool isFail;

    public AdDataModelManager() => IsFirstTips = true;

    public bool IsFirstTips { get; set; }

    public bool IsFailAgain { get; set; }

    public int WinTimes { get; set; }

    /// <summary>Local time of the first failure.</summary>
    public DateTime lastRestartTime { get; private set; }

    /// <summary>Setting it after a failure only marks a second failure; otherwise it also notes the time.</summary>
    public bool IsFail
    {
        get => isFail;
        set
        {
            if (isFail)
            {
                IsFailAgain = true;
                return;
            }

            isFail = value;
            lastRestartTime = ModelClock.Now;
        }
    }

    /// <summary>The seconds component (0 to 59) of the time since the first failure.</summary>
    public int RestartGameDiff() => (ModelClock.Now - lastRestartTime).Seconds;

    public void Dispose()
    {
    }
}
