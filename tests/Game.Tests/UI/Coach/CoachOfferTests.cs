/*
 * Opens the visiting coach's offer on a booted shell and plays it with real clicks. The
 * constructor subscribes to the event's success and failure before a test body runs, so either
 * outcome lands in the answers list with the id it was raised for. OpenOffer prepares a visitor
 * and triggers the panel with id 7, the tests press its buttons, and the checks read the answers,
 * the coach model, the open panels and the analytics lines. The last test leaves the offer aside
 * and follows the red point of the main screen through cool-down and free count.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.UI;
using Library;
using Marvek.Battle;
using Marvek.Game.Tests.Services;
using Marvek.Model;
using Marvek.UI;
using Marvek.UI.Building;
using Marvek.World;

namespace Marvek.Game.Tests.UI.Coach;

/// <summary>
/// The coach offer of the random event on the booted school, with a visiting coach sent out as the event
/// does, and the coach button's red point on the main screen.
/// </summary>
public sealed class CoachOfferTests : IDisposable
{
    private const int Visitor = 304;

    private readonly BootedShell shell = new();
    private readonly List<(string Name, object? Id)> answers = new();
    private readonly List<Library.API.Event.IEventHandler> handlers = new();

    public CoachOfferTests()
    {
        // The shell runs for a second first, because App.Instance and the game data are taken as
        // present from here on.
        shell.Host.RunFor(1f);
        var app = App.Instance!;
        handlers.Add(app.On(GameEvent.EVENT_SUCCESSS, (s, _) => answers.Add((GameEvent.EVENT_SUCCESSS, s))));
        handlers.Add(app.On(GameEvent.EVENT_FAILED, (s, _) => answers.Add((GameEvent.EVENT_FAILED, s))));
    }

    private static DataVO Data => DataVO.instance!;

    private static ExpertModelManager Experts => Data.expertModelManager!;

    public void Dispose()
    {
        // The handlers go before the shell, so nothing raised while it shuts down is still added
        // to the answers.
        foreach (var handler in handlers)
        {
            handler.Cancel();
        }

        shell.Dispose();
    }

    [Theory]
    [InlineData(RewardedVideoMode.Available, true)]
    [InlineData(RewardedVideoMode.Failing, false)]
    [InlineData(RewardedVideoMode.Unavailable, false)]
    public void OnlyAWatchedVideo_RevealsTheCoach_WhoseTakeButtonWaitsForTheCardsLoop(RewardedVideoMode mode, bool reveals)
    {
        var view = OpenOffer();
        Assert.Equal(Visitor, view.expertId);
        Assert.Equal("Hello", view.TipText!.text);
        UseVideos(mode);

        // The simulated video lasts zero seconds, so 0.3 seconds show the reveal but are too short
        // for the take button, which must still be hidden.
        Press(FindButton("Submit"));
        shell.Host.RunFor(0.3f);

        Assert.Equal(reveals, view.RewardCarPanel!.activeSelf);
        Assert.False(view.SaveBtn!.activeSelf);
        // Revealing grants nothing yet: the coach is added only when the take button is pressed.
        Assert.Equal(0, Experts.HasCount());
        if (reveals)
        {
            Assert.Equal(Visitor, view.RewardCard!.expertId);
            Assert.True(shell.Host.RunUntil(() => view.SaveBtn.activeSelf, 3f));
        }

        Assert.Empty(answers);
    }

    [Fact]
    public void TakingACoachAlreadyOwned_AddsItsFragments_AndTheEventSucceeds()
    {
        // Owning the coach beforehand turns the reward into fragments, repeatDebris of them,
        // instead of a second coach.
        Experts.AddExpert(Visitor);
        var view = OpenOffer();
        UseVideos(RewardedVideoMode.Available);
        Press(FindButton("Submit"));
        Assert.True(shell.Host.RunUntil(() => view.SaveBtn!.activeSelf, 3f));

        Press(view.SaveBtn!);

        Assert.Equal(Data.configDataManager!.GetRoleById(Visitor)!.repeatDebris, Experts.GetModelById(Visitor)!.fragmentNum);
        Assert.Equal([(GameEvent.EVENT_SUCCESSS, (object?)7)], answers);
        // Single also shows that the AddExpert call of the setup writes no recruit line of its
        // own.
        var recruit = AnalyticsLine.Read(shell.Host.Engine).Single(l => l.Event == "coach_recruit");
        Assert.False(recruit["is_first_get"].GetBoolean());
        Assert.Equal("教练招聘随机事件", recruit["recruit_type"].GetString());
        Assert.DoesNotContain(shell.Panels.openConfig, c => c.name == "ExpertRecruitEvent");
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void DecliningFailsTheEvent_ButClosingLeavesItStanding()
    {
        OpenOffer();
        // Closing raises neither outcome, so the same offer can be opened again and declined.
        Press(Close());
        Assert.Empty(answers);

        OpenOffer();
        Press(FindButton("Cancel"));

        Assert.Equal([(GameEvent.EVENT_FAILED, (object?)7)], answers);
        Assert.Equal(0, Experts.HasCount());
    }

    [Fact]
    public void AnOfferOpenedWithNoVisitor_ClosesWithoutGrantingAnything()
    {
        // OpenOffer is bypassed here, so no visitor exists when the event arrives, and the panel
        // has to be gone one step later.
        shell.Open("ExpertRecruitEvent");
        App.Instance!.Trigger(GameEvent.OPEN_EXPERT_RECRUIT_EVENT_PALNEL, (object)7);
        shell.Host.Step();

        Assert.DoesNotContain(shell.Panels.openConfig, c => c.name == "ExpertRecruitEvent");
        Assert.Equal(0, Experts.HasCount());
        Assert.Empty(shell.Errors);
    }

    [Fact]
    public void TheCoachButtonsRedPoint_ShowsWhileARecruitIsReadyAndSomeAreLeft()
    {
        var main = shell.Panels.GetComponentInChildren<MainView>()!;
        var users = Data.userModelManager!;
        shell.Host.Step(31);
        Assert.True(main.RedIcon!.activeSelf);

        GameControl.instance!.ExpertRecruitCtr!.StartColding();
        shell.Host.Step(31);
        Assert.False(main.RedIcon.activeSelf);

        // 301 seconds outlast the cool-down of 300, so from here on the free count alone decides:
        // 0 hides the point, 1 shows it.
        shell.Host.RunFor(301f);
        users.GetUserModel().epxetLowRecruitFreeCount = 0;
        shell.Host.Step(31);
        Assert.False(main.RedIcon.activeSelf);
        users.GetUserModel().epxetLowRecruitFreeCount = 1;
        shell.Host.Step(31);
        Assert.True(main.RedIcon.activeSelf);
    }

    // Sends out the visiting coach as the random event does, then opens its offer by the event's icon.
    private ExpertRecruitEventView OpenOffer()
    {
        var control = GameControl.instance!;
        var roles = control.RoleController!;
        // A visitor left from an earlier call in the same test is kept.
        if (roles.RandomEventExpert is null)
        {
            var visitor = shell.Host.Engine.Templates.Register("test/visitor", root => root.AddComponent<StandInVisitor>());
            // The previous lookup is kept and asked for every other name, so the remaining roles
            // still find their templates.
            var templates = roles.TemplateByName;
            roles.TemplateByName = name => name == "test/visitor" ? visitor : templates(name);
            roles.ExpertRecruitTip = "Hello";
            Assert.NotNull(roles.CreateRandomEventExpert(Visitor, control.RandomEventExpertStartNode!, "test/visitor", control.RandomEventExpertTargetNode!, control.BuildingNode, null));
        }

        shell.Open("ExpertRecruitEvent");
        App.Instance!.Trigger(GameEvent.OPEN_EXPERT_RECRUIT_EVENT_PALNEL, (object)7);
        shell.Host.RunFor(0.5f);
        return shell.Panels.GetComponentInChildren<ExpertRecruitEventView>()!;
    }

    private SceneObject Close() =>
        shell.Panels.GetComponentInChildren<ExpertRecruitEventView>()!.GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == "CloseButton").sceneObject;

    /// <summary>
    /// Only a button that is visible counts, and Single throws when none or more than one carries
    /// the name.
    /// </summary>
    private SceneObject FindButton(string name) =>
        shell.Panels.GetComponentInChildren<ExpertRecruitEventView>()!.GetComponentsInChildren<Button>().Single(b => b.sceneObject.name == name && b.sceneObject.activeInHierarchy).sceneObject;

    private void UseVideos(RewardedVideoMode mode) =>
        RewardedVideoSimulator.For(shell.Host.Engine).Settings = new RewardedVideoSettings { Mode = mode, VideoSeconds = 0f, AutoComplete = true };

    private void Press(SceneObject target)
    {
        // The vertical coordinate is flipped for the click: on a screen 1000 high, a centre at 300
        // is clicked at 700.
        var centre = RectTransform.Of(target).WorldRect().center;
        shell.Host.Click(new Vector2(centre.X, shell.Host.Engine.Screen.height - centre.Y));
        shell.Host.Step();
    }
}

/// <summary>The visiting coach's walker as the event drives it: it only keeps its coach id.</summary>
internal sealed class StandInVisitor : Behaviour, IRandomEventWalker
{
    public int RoleID { get; set; }

    /// <summary>
    /// Ignores the target and never calls end, so nothing that waits for the visitor's arrival
    /// runs.
    /// </summary>
    public void StartMove(Transform target, Action? end)
    {
    }
}
