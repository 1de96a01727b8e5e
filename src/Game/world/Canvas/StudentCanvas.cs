/*
 * Forwards each request to the student it concerns, which finds or borrows its own canvas and
 * effects, so the class keeps no state. The three hide requests go to the canvas the student holds
 * and do nothing when it holds none.
 */
namespace Marvek.World;

/// <summary>The head-up canvas of every student in the school: each request runs on the student's own canvas and effects.</summary>
public sealed class StudentCanvas : IRoleCanvas
{
    public void ShowFinishBubble(Role role, int bubbleSetting) => role.talkCheckAndShow(bubbleSetting, BubbleType.Finish);

    public void StartWaitingTalk(Role role) => role.BindWaitingTalk();

    public void StopWaitingTalk(Role role) => role.unBindWaitingTalk();

    public void RunProgressBar(Role role, float seconds) => role.RunCanvasBar(seconds);

    public void RunCarProgressBar(Role role, Car car, float seconds) => role.RunCarBar(car, seconds);

    public void PlayEffect(Role role, string effect) => role.PlayFace(effect);

    public void ShowMoneyFX(Role role, double money, bool doubled, int multiple) => role.RiseMoney(money, doubled, multiple);

    public void ShowGoodPoints(Role role, int goodPoints) => role.RiseGoodPoints(goodPoints);

    public void ShowDiamonds(Role role, int diamonds) => role.RiseDiamonds(diamonds);

    /// <summary>
    /// Hiding the bar does not give the canvas back here; the canvas returns itself on a later
    /// update, once the bubble and its other parts are hidden too.
    /// </summary>
    public void HideSqueeze(Role role) => RoleCanvasCtl.SetShown(role.CanvasCtl?.squeezeImgBG, false);

    public void HideCarFire(Role role) => RoleCanvasCtl.SetShown(role.CanvasCtl?.carFireProgress, false);

    public void HideAll(Role role) => role.CanvasCtl?.HideAll();
}
