using Engine.Mvc;

namespace Marvek.UI;

/// <summary>The root component of a panel: each XRoot creates its XContext with itself as the view when it wakes.</summary>
public abstract class PanelRoot : ContextView
{
}
