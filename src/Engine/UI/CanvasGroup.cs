namespace Engine.UI;

/// <summary>
/// Fades, shields or locks a whole subtree at once: its alpha multiplies into every graphic below, and the
/// flags of the groups above an object add up unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, IUiSubtree
{
    private float alphaValue = 1f;

    /// <summary>0 (invisible) to 1 (opaque).</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below refuse input.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>False lets pointer hits pass through every graphic below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>True makes the subtree ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }

    float IUiSubtree.Alpha => alpha;

    bool IUiSubtree.BlocksRaycasts => blocksRaycasts;

    bool IUiSubtree.Interactable => interactable;

    bool IUiSubtree.IgnoreParentGroups => ignoreParentGroups;

    public override void OnEnable() => Canvas.TreeChanged(this);

    public override void OnDisable() => Canvas.TreeChanged(this);

    /// <summary>Whether the live groups on the object and above it let its controls take input.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var node = obj.transform; node is not null; node = node.parent)
        {
            var holder = node.sceneObject;
            if (holder.UiSubtreeCount == 0)
            {
                continue;
            }

            bool lastGroup = false;
            var components = holder.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiSubtree { isActiveAndEnabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    lastGroup |= group.IgnoreParentGroups;
                }
            }

            if (lastGroup)
            {
                return true;
            }
        }

        return true;
    }
}
