using System.Collections;
using Engine;
using Library;

namespace Marvek.UI.Building;

/// <summary>Whether the free normal recruit can be used or is cooling down.</summary>
public enum ExpertRecruitState
{
    Ready = 0,
    Colding = 1,
}

/// <summary>
/// The coach recruiting's scene state: the cool-down after a free normal recruit and the coach-offer event
/// on show. The cool-down counts game seconds in memory only, so a new school scene starts ready.
/// </summary>
public sealed class ExpertRecruitController : Behaviour
{
    /// <summary>The seconds a free recruit cools down before the next one.</summary>
    public const int COLDING_DURATION = 300;

    /// <summary>Raised once a second while the cool-down runs, and once more when it ends.</summary>
    public const string UpdateColdingEvent = "UPDATE_LOW_RECRUIT_COLDING";

    public ExpertRecruitState CurLowRecruitState { get; private set; }

    /// <summary>Seconds left of the cool-down; 0 while ready.</summary>
    public int CurColdingDuration { get; private set; }

    /// <summary>The id of the coach-offer random event now shown.</summary>
    public int CurExpertRandomEventID { get; set; }

    public override void Start()
    {
        CurLowRecruitState = ExpertRecruitState.Ready;
        CurColdingDuration = 0;
    }

    /// <summary>Starts the cool-down; a cool-down already running goes on unchanged.</summary>
    public void StartColding()
    {
        if (CurLowRecruitState != ExpertRecruitState.Ready)
        {
            return;
        }

        CurLowRecruitState = ExpertRecruitState.Colding;
        CurColdingDuration = COLDING_DURATION;
        StartCoroutine(Colding());
    }

    private IEnumerator Colding()
    {
        while (true)
        {
            App.Instance?.Trigger(UpdateColdingEvent);
            if (CurColdingDuration <= 0)
            {
                CurLowRecruitState = ExpertRecruitState.Ready;
                CurColdingDuration = 0;
                yield break;
            }

            yield return new WaitForSeconds(1f);
            CurColdingDuration--;
        }
    }
}
