using Engine.Mvc;

namespace Marvek.UI;

/// <summary>A panel's context: each XContext binds XView to XMediator in <c>mapBindings</c>.</summary>
public abstract class PanelContext : Context
{
    protected PanelContext(ContextView view)
        : base(view)
    {
    }
}
