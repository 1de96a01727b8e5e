using Engine.Mvc;

namespace Marvek.UI;

/// <summary>
/// A panel's mediator: subscribes in <c>OnRegister</c> and cancels in <c>OnRemove</c>. Panels are cached, so a
/// hidden panel's mediator keeps listening.
/// </summary>
public abstract class PanelMediator : Mediator
{
}
