/*
 * A do-nothing IRoleCanvas for tests, whose methods ignore their arguments and whose event
 * starters refuse, so a subclass overrides only what it records.
 */
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>A student canvas that shows nothing; tests override the parts they watch.</summary>
internal class SilentCanvas : IRoleCanvas
{
    public virtual void ShowFinishBubble(Role role, int bubbleSetting)
    {
    }

    public virtual void StartWaitingTalk(Role role)
    {
    }

    public virtual void StopWaitingTalk(Role role)
    {
    }

    public virtual void RunProgressBar(Role role, float seconds)
    {
    }

    public virtual void PlayEffect(Role role, string effect)
    {
    }

    public virtual void ShowMoneyFX(Role role, double money, bool doubled, int multiple)
    {
    }

    public virtual void ShowGoodPoints(Role role, int goodPoints)
    {
    }

    public virtual void ShowDiamonds(Role role, int diamonds)
    {
    }

    /// <summary>
    /// False tells the caller that no event was started, and end is dropped uncalled; an override
    /// that returns true takes on calling it.
    /// </summary>
    public virtual bool StartSqueeze(Role fat, Action end) => false;

    public virtual bool StartCarFire(Role role, Action end) => false;
}
