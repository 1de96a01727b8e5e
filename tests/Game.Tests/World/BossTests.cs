using Engine;
using Engine.Animation;
using Engine.Hosting;
using Marvek.World;

namespace Marvek.Game.Tests.World;

/// <summary>The boss at the office desk on a bare engine stepped in 50 ms frames.</summary>
public sealed class BossTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly HeadlessHost host = new(new EngineOptions { RandomSeed = 2 }, Frame);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheBoss_LeansBackThenTurnsToTheDeskAndBackEverySixtySeconds_NeverTwoDeskPosesInARow()
    {
        var figure = new SceneObject("Boss");
        var animator = figure.AddComponent<Animator>();
        animator.runtimeAnimatorController = StudentClips.CreateController();
        var boss = figure.AddComponent<BossRole>();
        string[] desk = [RoleConfig.BossState2, RoleConfig.BossState3];
        var seen = new HashSet<string>();

        for (int minute = 0; minute < 12; minute++)
        {
            // Sampled in the middle of each minute, so a change a frame early or late does not matter.
            host.RunFor(minute == 0 ? 30f : 60f);
            string clip = animator.GetCurrentClip()!.name;
            if (minute % 2 == 0)
            {
                Assert.Equal((BossState.State1, RoleConfig.BossState1), (boss.CurState, clip));
            }
            else
            {
                Assert.Equal(BossState.State2, boss.CurState);
                Assert.Contains(clip, desk);
                seen.Add(clip);
            }
        }

        Assert.Equal(desk.Order(), seen.Order());
    }
}
