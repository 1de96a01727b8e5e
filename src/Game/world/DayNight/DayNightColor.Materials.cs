using Engine;
using Engine.Rendering;

namespace Marvek.World;

public sealed partial class DayNightColor
{
    /// <summary>The renderer's own material instances, taken when the component is enabled and when it starts.</summary>
    public Material[] materials { get; private set; } = [];

    private bool HasMaterials => materials.Length > 0;

    private void TakeMaterials() => materials = GetComponent<MeshRenderer>()?.materials ?? [];

    // A material ignores a tint it does not declare, so no check of our own is needed; colour tweens
    // call this for thousands of parts a frame after a flip of the clock.
    private void SetMaterialTints(Color color)
    {
        foreach (var material in materials)
        {
            material.SetTints(color);
        }
    }

    private void SetMaterialFloat(string property, float value)
    {
        foreach (var material in materials)
        {
            material.SetFloat(property, value);
        }
    }
}
